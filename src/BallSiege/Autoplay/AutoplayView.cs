using System.Numerics;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Slingshot;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Autoplay;

/// <summary>What the autoplayer can see of a scene: the track, the gates ahead with their values, the obstacles,
/// the bombs, the launcher and the level's state. It only reads; the scene's parts are gathered once per scene.</summary>
public sealed class AutoplayView
{
    private Scene? _scene;
    private readonly List<GatePair> _pairs = new();
    private readonly List<(Gate A, Gate B)> _gates = new();
    private readonly List<Obstacle> _obstacles = new();
    private readonly List<BoxCollider> _obstacleZones = new();
    // Each zone's swing place when last seen (NaN before), to tell which way it swings.
    private float[] _swingSeen = [];
    private readonly List<Bomb> _bombs = new();
    private readonly List<BombSpot> _bombSpots = new();
    private readonly List<Brick> _bricks = new();
    private readonly List<Wall> _walls = new();

    /// <summary>Where the leader is and how far it can steer.</summary>
    public readonly record struct Track(float LeaderX, float LeaderZ, float ClampMin, float ClampMax);

    /// <summary>One gate of a pair: the stretch of track it spans and what it does.</summary>
    public readonly record struct GateSide(float MinX, float MaxX, float Value, bool Adds, bool Multiplies);

    /// <summary>A gate pair not yet passed, at track position <see cref="Z"/>.</summary>
    public readonly record struct GatePair(float Z, GateSide A, GateSide B);

    /// <summary>The ground an obstacle zone covers now; a swinging one also says the world x its middle swings
    /// about and how far it is into its swing (seconds of <see cref="BackAndForth"/>'s two-way cycle, 0 at the
    /// holder's +x end).</summary>
    public readonly record struct Obstacle(float MinX, float MaxX, float MinZ, float MaxZ, bool Swings, float SwingCentre,
        float SwingTime = 0f);

    /// <summary>A brick wall: the stretch of track it spans, where its zone begins along the track and its number.</summary>
    public readonly record struct Wall(float MinX, float MaxX, float Z, int Hp);

    /// <summary>A bomb lying on the track.</summary>
    public readonly record struct BombSpot(float X, float Z);

    /// <summary>Which launcher the finishing phase uses now.</summary>
    public enum LauncherKind { None, Slingshot, Cannon }

    /// <summary>The launcher in use, whether it takes a new press now, and what it still holds.</summary>
    public readonly record struct Launcher(LauncherKind Kind, bool Ready, int Loaded);

    /// <summary>The level's state as the player sees it.</summary>
    public LevelState State(Scene scene) => Main(scene)?.State ?? LevelState.Start;

    /// <summary>The stored number of completed levels.</summary>
    public int StoredLevel(Scene scene) => Math.Max(0, scene.Settings.GetInt(Game.Main.LevelKey));

    /// <summary>The money balance the counter shows.</summary>
    public int Balance(Scene scene) => scene.Single<MoneySystem>()?.Money ?? 0;

    /// <summary>Balls in the crowd.</summary>
    public int Crowd(Scene scene) => scene.Single<ActiveBalls>()?.GetCount() ?? 0;

    /// <summary>The control of an upgrade the player can buy now, or null.</summary>
    public string? AffordableUpgrade(Scene scene)
    {
        var main = Main(scene);
        if (main is null) return null;
        var config = main.intialUpgrade;
        int money = Balance(scene);
        int count = main.SpawnCount;
        int income = main.GetMoneyValue();
        bool countOk = count < config.countMaxLevel && money > config.CountPrice(count);
        bool incomeOk = income < config.incomeMaxLevel && money > config.IncomePrice(income);
        // More balls win more levels; income is bought when the crowd is already the larger investment.
        if (countOk && (!incomeOk || config.CountPrice(count) <= config.IncomePrice(income) * 2)) return "upgrade-count";
        return incomeOk ? "upgrade-income" : null;
    }

    /// <summary>The leader's place and steering range.</summary>
    public Track TrackOf(Scene scene)
    {
        var leader = scene.Single<Movement>();
        if (leader is null) return new Track(0f, 0f, -3f, 3f);
        var p = leader.Transform.Position;
        return new Track(p.X, p.Z, leader.clampX.X, leader.clampX.Y);
    }

    /// <summary>Gate pairs whose gates can still be passed.</summary>
    public List<GatePair> GatePairs(Scene scene)
    {
        Gather(scene);
        _pairs.Clear();
        foreach (var (a, b) in _gates)
        {
            var za = a.GameObject.Get<BoxCollider>();
            if (za is null || !za.Enabled || !a.GameObject.ActiveInHierarchy) continue;
            _pairs.Add(new GatePair(a.Transform.Position.Z, Side(a), Side(b)));
        }
        return _pairs;
    }

    /// <summary>Obstacle zones, where they are this frame (some swing).</summary>
    public List<Obstacle> Obstacles(Scene scene)
    {
        Gather(scene);
        _obstacles.Clear();
        for (int i = 0; i < _obstacleZones.Count; i++)
        {
            var zone = _obstacleZones[i];
            if (!zone.GameObject.ActiveInHierarchy) continue;
            var t = zone.Transform;
            var (minX, maxX) = ExtentX(zone);
            float halfZ = MathF.Abs(zone.Size.Z * t.LossyScale.Z) * 0.5f;
            float cz = t.TransformPoint(zone.Center).Z;
            var swing = SwingOf(t);
            float centre = swing?.Transform.Parent is { } holder ? holder.Position.X : 0f;
            float time = swing is null ? 0f : SwingTime(i, swing.Transform.LocalPosition.X);
            _obstacles.Add(new Obstacle(minX, maxX, cz - halfZ, cz + halfZ, swing is not null, centre, time));
        }
        return _obstacles;
    }

    // The swing runs from +Reach to −Reach in one second, easing out, and back the same way: its place gives how far
    // it is into its way, and whether it has moved toward −Reach since it was last seen gives which way.
    private float SwingTime(int zone, float local)
    {
        float q = Math.Clamp((BackAndForth.Reach - local) / (2f * BackAndForth.Reach), 0f, 1f);
        float along = (1f - MathF.Sqrt(1f - q)) * BackAndForth.Seconds;
        bool returning = !float.IsNaN(_swingSeen[zone]) && local > _swingSeen[zone];
        _swingSeen[zone] = local;
        return returning ? 2f * BackAndForth.Seconds - along : along;
    }

    /// <summary>Brick walls on the track, with the number each shows now.</summary>
    public List<Wall> Walls(Scene scene)
    {
        Gather(scene);
        _walls.Clear();
        foreach (var brick in _bricks)
        {
            if (!brick.GameObject.ActiveInHierarchy || brick.GameObject.Get<BoxCollider>() is not { Enabled: true } zone) continue;
            var (minX, maxX) = ExtentX(zone);
            float halfZ = MathF.Abs(zone.Size.Z * zone.Transform.LossyScale.Z) * 0.5f;
            _walls.Add(new Wall(minX, maxX, zone.Transform.TransformPoint(zone.Center).Z - halfZ, brick.hp));
        }
        return _walls;
    }

    /// <summary>Balls in the crowd that no removal under way has claimed: the crowd once those removals are done.</summary>
    public int Staying(Scene scene) => scene.Single<BallSpawner>()?.Staying ?? Crowd(scene);

    /// <summary>Bombs lying on the track, not yet picked up.</summary>
    public List<BombSpot> Bombs(Scene scene)
    {
        Gather(scene);
        _bombSpots.Clear();
        foreach (var bomb in _bombs)
        {
            if (bomb.PickedUp || !bomb.GameObject.ActiveInHierarchy) continue;
            var p = bomb.Transform.Position;
            _bombSpots.Add(new BombSpot(p.X, p.Z));
        }
        return _bombSpots;
    }

    /// <summary>Bombs picked up this level.</summary>
    public int BombsCollected(Scene scene)
    {
        Gather(scene);
        int n = 0;
        foreach (var bomb in _bombs) if (bomb.PickedUp) n++;
        return n;
    }

    /// <summary>Bombs fired this level.</summary>
    public int BombsFired(Scene scene) => scene.Single<ShooterController>()?.slingshot is Slingshot sling ? sling.Fired : 0;

    /// <summary>Balls fired from the cannon this level.</summary>
    public int BallsFired(Scene scene) => scene.Single<ShooterController>()?.shooter?.Launched ?? 0;

    /// <summary>Building parts fallen this level.</summary>
    public int Fallen(Scene scene) => scene.Single<BuildingManager>()?.ShownParts?.FallenThisLevel ?? 0;

    /// <summary>The launcher of the finishing phase.</summary>
    public Launcher LauncherOf(Scene scene)
    {
        var controller = scene.Single<ShooterController>();
        if (controller is null) return new Launcher(LauncherKind.None, false, 0);
        if (controller.CannonChosen && controller.shooter is { } cannon)
            return new Launcher(LauncherKind.Cannon, cannon.IsReady && !cannon.Firing && cannon.GetCount() > 0, cannon.GetCount());
        if (controller.SlingshotChosen && scene.Single<Slingshot>() is { } sling)
            return new Launcher(LauncherKind.Slingshot, sling.IsReady && !sling.IsHolding && sling.GetCount() > 0, sling.GetCount());
        return new Launcher(LauncherKind.None, false, 0);
    }

    private static BackAndForth? SwingOf(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at.GameObject.Get<BackAndForth>() is { } swing) return swing;
        return null;
    }

    private static Main? Main(Scene scene) => scene.Single<Main>();

    private static GateSide Side(Gate g)
    {
        var (min, max) = ExtentX(g.GameObject.Get<BoxCollider>()!);
        return new GateSide(min, max, g.value, g.status, g.multiplier);
    }

    // The world x a box zone covers.
    private static (float Min, float Max) ExtentX(BoxCollider zone)
    {
        var t = zone.Transform;
        float half = MathF.Abs(zone.Size.X * t.LossyScale.X) * 0.5f;
        float c = t.TransformPoint(zone.Center).X;
        return (c - half, c + half);
    }

    private void Gather(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _gates.Clear();
        _obstacleZones.Clear();
        _bombs.Clear();
        _bricks.Clear();
        _bricks.AddRange(scene.FindObjectsOfType<Brick>(includeInactive: true));
        _bombs.AddRange(scene.FindObjectsOfType<Bomb>(includeInactive: true));
        var seen = new HashSet<Gate>();
        foreach (var gate in scene.FindObjectsOfType<Gate>(includeInactive: true))
        {
            if (seen.Contains(gate)) continue;
            Gate? partner = null;
            if (gate.otherSide is { } other) partner = other.GameObject.Get<Gate>();
            if (partner is null) continue;
            seen.Add(gate);
            seen.Add(partner);
            _gates.Add((gate, partner));
        }
        foreach (var o in scene.FindObjectsOfType<ObstacleTrigger>(includeInactive: true))
            if (o.GameObject.Get<BoxCollider>() is { } zone) _obstacleZones.Add(zone);
        _swingSeen = new float[_obstacleZones.Count];
        Array.Fill(_swingSeen, float.NaN);
    }
}
