using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Destructibles;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;
using BallSiege.Scenes.Buildings;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes;

/// <summary>Builds the 3D world of the game scene (track, levels, leader, crowd, cameras, launchers) from Content/.</summary>
public static class WorldBuilder
{
    /// <summary>Pool size setting of the spawner: 400 normal balls, the largest crowd a level can hold.</summary>
    public const int TotalSpawn = 401;

    /// <summary>How far below the track the cannon waits until it is brought into place.</summary>
    public const float CannonHiddenY = -3f;

    private static readonly Vector3 PoolPlace = new(0f, -40f, -60f);

    /// <summary>Builds the world into a loading scene, with the one level of index <paramref name="levelIndex"/>.
    /// Every level file is checked first; a bad one is refused with a <see cref="LevelFormatException"/> before
    /// anything is built.</summary>
    public static WorldObjects Build(Scene scene, string contentDir, GameConfig config, int levelIndex, SceneParts parts)
    {
        var p = config.Palette;
        var files = LevelLoader.LoadAll(Path.Combine(contentDir, "levels"), config.Leader);
        var buildingFiles = BuildingLoader.LoadAll(Path.Combine(contentDir, "buildings"));
        var world = scene.CreateObject("World");
        var templates = scene.CreateObject("Templates", world.Transform);
        templates.SetActive(false);

        // The leader and what travels with it.
        var leader = scene.CreateObject("Leader", world.Transform);
        leader.Tag = "Player";
        leader.Transform.Position = new Vector3(0f, 0.5f, 0f);
        leader.Add<RigidBody>().IsKinematic = true;
        leader.Add<SphereCollider>().Radius = 0.5f;
        // The leader's bomb trigger reaches farther than its body, so that a leader steered for a bomb takes it from a
        // lane whose crowd clears the blades beside it.
        var reach = scene.CreateObject("BombReach", leader.Transform);
        reach.Tag = Bomb.ReachTag;
        var reachZone = reach.Add<SphereCollider>();
        reachZone.IsTrigger = true;
        reachZone.Radius = BombReach;
        var visual = scene.CreateObject("Body", leader.Transform);
        RoundBall(Shape(visual, Primitives.Sphere(), p.Leader, Vector3.Zero, new Vector3(0.95f)), p.Leader);
        visual.Add<BlobShadow>().Radius = 0.65f;
        Shape(scene.CreateObject("Band", visual.Transform), Primitives.Cylinder(), p.LeaderAccent, new Vector3(0f, 0.05f, 0f), new Vector3(1.05f, 0.16f, 1.05f));
        Shape(scene.CreateObject("Visor", visual.Transform), Primitives.Box(), p.LeaderAccent, new Vector3(0f, 0.18f, 0.4f), new Vector3(0.5f, 0.16f, 0.2f));

        // A ring over the leader, high enough that the rows trailing toward the camera never hide it: the player
        // always sees what they steer, however large the crowd.
        var marker = scene.CreateObject("LeaderMarker", leader.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, LeaderMarkerHeight, 0f);
        var ring = marker.Add<MeshRenderer>();
        ring.Mesh = MarkerMesh.Ring(0.4f, 0.14f, p.LeaderAccent);
        ring.Material = Primitives.Lit(Color.White);

        var crowdRoot = scene.CreateObject("Crowd", world.Transform);
        var activeParent = scene.CreateObject("Balls", crowdRoot.Transform);
        var pool = scene.CreateObject("Pool", world.Transform);
        pool.Transform.Position = PoolPlace;

        var movement = leader.Add(parts.Movement);
        movement.ball = visual.Transform;
        movement.parent = crowdRoot.Transform;
        movement.clampX = files[levelIndex].ClampX;
        var run = config.Leader;
        (movement.runDistance, movement.runSeconds) = (run.RunDistance, run.RunSeconds);
        (movement.creepDistance, movement.creepSeconds) = (run.CreepDistance, run.CreepSeconds);
        (movement.deadZone, movement.maxYaw) = (run.DeadZone, run.MaxYaw);
        movement.ease = new EaseCurve((0f, 0f), (0.35f, 0.15f), (0.75f, 0.7f), (1f, 1f));

        // The count above the crowd: a pill that travels with the leader.
        var countUI = scene.CreateObject("CrowdCount", leader.Transform);
        countUI.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var countText = countUI.Add<Text3D>();
        countText.Text = "0";
        countText.WorldSize = 0.8f;
        countText.ScreenShare = 0.05f; // about 48 px at 540 × 960, near or far
        countText.Color = Color.White;
        countText.Background = p.Pill;
        countUI.SetActive(false);

        var registry = crowdRoot.Add(parts.ActiveBalls);
        registry.balltxt = countText;
        var label = crowdRoot.Add<CrowdLabel>();
        label.registry = registry;
        label.text = countText;
        var spawner = crowdRoot.Add(parts.BallSpawner);
        spawner.ball = BuildBall(scene, p, templates.Transform, "Ball", 1f, parts.Main);
        spawner.ball2 = BuildBall(scene, p, templates.Transform, "BigBall", 1.6f, parts.Main);
        spawner.main = parts.Main;
        spawner.leader = movement;
        spawner.ballActiveParent = activeParent.Transform;
        spawner.ballInactiveParent = pool.Transform;
        spawner.totalSpawn = TotalSpawn;
        spawner.activeBalls = registry;
        spawner.normalSpeed = 12f;
        spawner.lowSpeed = 6f;

        var camera = scene.CreateObject("RunningCamera", world.Transform);
        var view = config.Camera;
        camera.Transform.Position = new Vector3(0f, view.Height, -view.Back);
        camera.Transform.LookAt(new Vector3(0f, 0f, view.LookAhead));
        camera.Add<Camera>().FieldOfView = view.FieldOfView;
        var follow = camera.Add(parts.CameraFollow);
        follow.target = leader.Transform;
        follow.height = view.Height;
        follow.back = view.Back;
        follow.lookAhead = view.LookAhead;
        follow.sideShare = view.SideShare;
        follow.rate = view.Rate;

        var controllerObject = scene.CreateObject("Launchers", world.Transform);
        var controller = controllerObject.Add(parts.ShooterController);
        controller.ballSpawner = spawner;

        var buildingRoot = scene.CreateObject("Buildings", world.Transform);
        var manager = buildingRoot.Add(parts.BuildingManager);
        for (int b = 0; b < buildingFiles.Length; b++)
            manager.buildings.Add(BuildBuilding(scene, buildingRoot.Transform, buildingFiles[b], b, parts.Main, parts.Money));

        var played = files[levelIndex];
        var level = BuildLevel(scene, p, config.Cannon, world.Transform, played, levelIndex, parts, out var cannon, out var building, out var end);
        var ending = BuildEndingCamera(scene, world.Transform, played, levelIndex, parts.EndingShake);

        return new WorldObjects
        {
            Leader = leader, RunningCamera = camera, ActiveBalls = registry, BallSpawner = spawner,
            ShooterController = controller, LevelIndex = levelIndex, Level = level, EndingCamera = ending, Shooter = cannon,
            CountUI = countUI, BuildingArea = building, BuildingManager = manager, BuildingFiles = buildingFiles, Ending = end,
            BuildLaunchers = index =>
            {
                var other = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Launchers of level {index}"), world.Transform);
                var shooter = BuildCannon(scene, p, config.Cannon, other.Transform, files[index], index, parts);
                return (shooter, BuildEndingCamera(scene, world.Transform, files[index], index, new CameraShake()));
            },
        };
    }

    /// <summary>The ball template: its own mesh (child 0), the display copy the player sees in the crowd, a kinematic
    /// body with a collider tagged "Ball", the two cut-piece holders, the break and splash effects and the
    /// animation controller whose "End" squashes it.</summary>
    public static GameObject BuildBall(Scene scene, Palette p, Transform parent, string name, float size, Main main)
    {
        var ball = scene.CreateObject(name, parent);
        ball.Tag = "Ball";
        ball.Add<OffsetValue>();
        var status = ball.Add<BallStatus>();
        var follow = ball.Add<Follow>();
        var body = ball.Add<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;
        body.ContinuousCollision = true;
        ball.Add<SphereCollider>().Radius = 0.5f * size;
        ball.Add<Animator>();

        var mesh = scene.CreateObject("Mesh", ball.Transform);
        RoundBall(Shape(mesh, Primitives.Sphere(), p.Ball, Vector3.Zero, new Vector3(size)), p.Ball).Enabled = false;
        mesh.Add<BlobShadow>().Radius = 0.55f;

        var display = scene.CreateObject("Display", ball.Transform);
        var displayMesh = scene.CreateObject("Mesh", display.Transform);
        RoundBall(Shape(displayMesh, Primitives.Sphere(), p.Ball, Vector3.Zero, new Vector3(size)), p.Ball).Enabled = false;
        displayMesh.Add<BlobShadow>().Radius = 0.55f;
        follow.newTransform = display.Transform;
        follow.speed = 12f;
        follow.rotateSpeed = 8f;
        follow.offset = 1.5f;
        follow.main = main;

        status.horizontal = BuildCut(scene, p, ball.Transform, "Horizontal", size, horizontal: true);
        status.vertical = BuildCut(scene, p, ball.Transform, "Vertical", size, horizontal: false);

        // The zone that collects building parts near a fired ball; the cannon opens it at the launch.
        var radius = scene.CreateObject("Radius", ball.Transform);
        var zone = radius.Add<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = RadiusZone;
        zone.Enabled = false;
        var radiusEnable = radius.Add<RadiusEnable>();
        radiusEnable.zone = zone;
        status.radiusEnable = radiusEnable;

        var squash = ball.Add<EndSquash>();
        squash.mesh = mesh.Transform;

        var burst = ball.Add<ParticleEffect>();
        burst.Count = 14;
        burst.Speed = 4.5f;
        burst.Lifetime = 0.45f;
        burst.Size = 0.22f * size;
        burst.StartColor = p.Ball;
        burst.EndColor = p.Ball.WithAlpha(0f);
        status.breakParticle = burst;

        var splash = scene.CreateObject("Splash", ball.Transform);
        var water = splash.Add<ParticleEffect>();
        water.Count = 12;
        water.Speed = 3.5f;
        water.Spread = 35f;
        water.Lifetime = 0.5f;
        water.StartColor = p.Splash;
        water.EndColor = p.Splash.WithAlpha(0f);
        status.waterParticle = water;
        return ball;
    }

    // Two halves of a ball. Each piece sits at the holder's origin (where the ball is reset to them) and carries its
    // half-shell a little apart from the cut, so the cut reads once the holder is shown.
    private static GameObject BuildCut(Scene scene, Palette p, Transform ball, string name, float size, bool horizontal)
    {
        var holder = scene.CreateObject(name, ball);
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? 1f : -1f;
            var piece = scene.CreateObject(k == 0 ? "PieceA" : "PieceB", holder.Transform);
            var half = scene.CreateObject("Half", piece.Transform);
            var offset = horizontal ? new Vector3(0.08f * side, 0.2f * side * size - 0.15f * size, 0f) : new Vector3(0.32f * side * size, -0.2f * size, 0f);
            var scale = horizontal ? new Vector3(size, 0.45f * size, size) : new Vector3(0.45f * size, size * 0.92f, size);
            Shape(half, Primitives.Sphere(), p.Ball, offset, scale);
            half.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(horizontal ? Vector3.UnitZ : Vector3.UnitX, 0.25f * side);
        }
        holder.SetActive(false);
        return holder;
    }

    private static GameObject BuildLevel(Scene scene, Palette p, CannonConfig cannon, Transform world, LevelFile file, int index,
        SceneParts parts, out Shooter shooter, out GameObject building, out Runner.Ending ending)
    {
        var level = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Level {index}"), world);
        float half = file.HalfWidth;
        float trackEnd = file.CannonZ + 5f;
        float trackStart = -12f;
        float trackLength = trackEnd - trackStart;
        float mid = (trackStart + trackEnd) * 0.5f;

        var track = scene.CreateObject("Track", level.Transform);
        Shape(track, Primitives.Box(), p.Track, new Vector3(0f, -0.15f, mid), new Vector3(2 * half, 0.3f, trackLength));
        track.Add<BoxCollider>(); // the floor for balls and bricks that fall under physics
        for (int s = -1; s <= 1; s += 2)
        {
            var rail = scene.CreateObject(s < 0 ? "RailLeft" : "RailRight", level.Transform);
            Shape(rail, Primitives.Box(), p.Rail, new Vector3(s * (half + 0.2f), 0.1f, mid), new Vector3(0.4f, 0.5f, trackLength));
        }
        for (int w = 0; w < file.Water.Count; w++) BuildWater(scene, p, level.Transform, file.Water[w], w);
        for (int w = 0; w < file.Walls.Count; w++) BuildWall(scene, p, level.Transform, file.Walls[w], half, w, parts);

        for (int g = 0; g < file.Gates.Count; g++) BuildGatePair(scene, p, level.Transform, file.Gates[g], half, g, parts.Main);
        for (int o = 0; o < file.Obstacles.Count; o++) BuildObstacle(scene, p, level.Transform, file.Obstacles[o], o, parts.Main);

        var gather = scene.CreateObject("Gather", level.Transform);
        gather.Transform.Position = new Vector3(0f, 0.4f, file.CannonZ - 2.5f);
        ending = BuildEndZone(scene, p, level.Transform, file, half, gather.Transform, parts.Main);

        shooter = BuildCannon(scene, p, cannon, level.Transform, file, index, parts);
        var slingshot = BombBuilder.Build(scene, p, level.Transform, file, parts);

        building = scene.CreateObject("BuildingArea", level.Transform);
        building.Transform.Position = new Vector3(0f, 0f, file.BuildingZ);
        var platform = scene.CreateObject("Platform", building.Transform);
        Shape(platform, Primitives.Box(), p.Platform, new Vector3(0f, -0.25f, 0f), new Vector3(2 * BuildingLoader.PlatformHalf, 0.5f, 2 * BuildingLoader.PlatformHalf));
        platform.Add<BoxCollider>();

        // The launcher controller fires this level's cannon and slingshot at this level's building.
        var controller = parts.ShooterController;
        parts.BuildingManager.place = building.Transform;
        controller.shooter = shooter;
        controller.shooterTransform = shooter.Transform;
        controller.endingPos = gather.Transform;
        controller.slingshot = slingshot;
        controller.slingshotTransform = slingshot?.Transform;
        level.SetActive(false);
        return level;
    }

    /// <summary>Radius of a fired ball's zone that collects building parts.</summary>
    public const float RadiusZone = 1.5f;

    private static void BuildWater(Scene scene, Palette p, Transform level, WaterData data, int index)
    {
        var water = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Water {index}"), level);
        water.Tag = "Water";
        Water(Shape(water, Primitives.Plane(), p.Water, new Vector3(data.X, -0.4f, data.Z), new Vector3(data.Width, 1f, data.Depth)), p.Water);
        // A slab just under the surface: whatever falls in passes through it once.
        var zone = water.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1f, 1.2f, 1f);
        zone.Center = new Vector3(0f, -0.6f, 0f);
    }

    /// <summary>Size of one brick of a wall.</summary>
    public static readonly Vector3 BrickSize = new(1.0f, 0.5f, 0.6f);

    private const int WallRows = 6;

    private static Brick BuildWall(Scene scene, Palette p, Transform level, WallData data, float half, int index, SceneParts parts)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Wall {index}"), level);
        // The wall stands at its x across its width, clipped to the track.
        float left = MathF.Max(-half, data.X - data.Width * 0.5f);
        float right = MathF.Min(half, data.X + data.Width * 0.5f);
        float centre = (left + right) * 0.5f;
        float span = right - left;
        go.Transform.Position = new Vector3(centre, 0f, data.Z);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(span, 3f, 0.6f);
        zone.Center = new Vector3(0f, 1.5f, -1.2f);
        var brick = go.Add<Brick>();
        brick.hp = data.Hp;
        var hit = scene.CreateObject("HitPos", go.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        brick.hitPos = hit.Transform;
        brick.activeBalls = parts.ActiveBalls;
        brick.movement = parts.Movement;
        brick.main = parts.Main;
        brick.cameraFollow = parts.CameraFollow;
        brick.ballSpawner = parts.BallSpawner;
        brick.money = parts.Money;

        // Running bond: every other row starts half a brick in, with half bricks at its ends.
        const float Gap = 0.05f;
        for (int row = 0; row < WallRows; row++)
        {
            float y = BrickSize.Y * (row + 0.5f);
            float x = -span * 0.5f;
            bool offset = row % 2 == 1;
            int k = 0;
            while (x < span * 0.5f - 0.01f)
            {
                float w = offset && k == 0 ? BrickSize.X * 0.5f : BrickSize.X;
                w = MathF.Min(w, span * 0.5f - x);
                var piece = scene.CreateObject("Brick", go.Transform);
                var tint = (row + k) % 3 == 0 ? p.BrickDark : p.Brick;
                Shape(piece, Primitives.Box(), tint, new Vector3(x + w * 0.5f, y, 0f), new Vector3(w - Gap, BrickSize.Y - Gap, BrickSize.Z));
                piece.Add<BlobShadow>().Radius = 0.55f;
                var body = piece.Add<RigidBody>();
                body.IsKinematic = true;
                body.Mass = 0.4f;
                piece.Add<BoxCollider>();
                var pays = piece.Add<BrickTrigger>();
                pays.money = parts.Money;
                pays.main = parts.Main;
                brick.fallBricks.Add(body);
                x += w;
                k++;
            }
        }
        var label = scene.CreateObject("Label", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, BrickSize.Y * WallRows + 0.9f, 0f);
        var text = label.Add<Text3D>();
        text.Text = data.Hp.ToString(CultureInfo.InvariantCulture);
        text.WorldSize = 1.0f;
        text.Color = Color.White;
        text.Background = p.Pill;
        brick.text = text;
        brick.safeColor = Color.White;
        brick.dangerColor = p.Danger;
        return brick;
    }

    /// <summary>Mass of one building part: light next to a 0.5 kg ball, so that a hit sends it flying.</summary>
    public const float PartMass = 0.3f;

    /// <summary>A building from its file: inactive, its parts kinematic boxes tagged "Building" that pay once when
    /// they reach water, through <paramref name="money"/> at <paramref name="main"/>'s money unit.</summary>
    public static GameObject BuildBuilding(Scene scene, Transform parent, BuildingFile file, int index, Main main, MoneySystem money)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Building {index} {file.Name}"), parent);
        var parts = go.Add<BuildingParts>();
        go.Add<NextBuilding>().id = file.Next;
        for (int k = 0; k < file.Blocks.Count; k++)
        {
            var block = file.Blocks[k];
            var part = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Part {k}"), go.Transform);
            part.Tag = "Building";
            Shape(part, Primitives.Box(), block.Color, block.Position, block.Size);
            part.Add<BlobShadow>().Radius = 0.6f;
            var body = part.Add<RigidBody>();
            body.IsKinematic = true;
            body.Mass = PartMass;
            part.Add<BoxCollider>();
            var pays = part.Add<BrickTrigger>();
            pays.money = money;
            pays.main = main;
            parts.buildingRigidBodies.Add(body);
        }
        go.SetActive(false);
        return go;
    }

    private static void BuildGatePair(Scene scene, Palette p, Transform level, GatePairData pair, float half, int index, Main main)
    {
        var holder = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"GatePair {index}"), level);
        holder.Add<GateParent>();
        holder.Transform.Position = new Vector3(0f, 0f, pair.Z);
        var left = BuildGate(scene, p, holder.Transform, pair.Left, -half * 0.5f, half, main);
        var right = BuildGate(scene, p, holder.Transform, pair.Right, half * 0.5f, half, main);
        left.otherSide = right.GameObject.Get<BoxCollider>();
        right.otherSide = left.GameObject.Get<BoxCollider>();
        // A post in the middle and at both edges frames the pair.
        for (int k = -1; k <= 1; k++)
        {
            var post = scene.CreateObject("Post", holder.Transform);
            Shape(post, Primitives.Box(), p.GatePost, new Vector3(k * half, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f));
        }
    }

    private static Gate BuildGate(Scene scene, Palette p, Transform holder, GateData data, float x, float half, Main main)
    {
        var go = scene.CreateObject(data.Status ? "GateGood" : "GateBad", holder);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(half - 0.1f, 3f, 0.6f);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var panel = scene.CreateObject("Panel", go.Transform);
        var color = data.Status ? p.GoodGate : p.BadGate;
        var r = panel.Add<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = Primitives.Transparent(color);
        panel.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
        panel.Transform.LocalScale = new Vector3(half - 0.25f, 2.7f, 0.1f);
        var label = scene.CreateObject("Label", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.45f, -0.1f);
        var text = label.Add<Text3D>();
        text.Text = Scenes.Levels.GateRules.Label(data.Value, data.Status, data.Multiplier);
        // As large as the panel allows: short labels ("X2") stand tall, long ones fill its width or height.
        text.WorldSize = 1.5f;
        text.Stacked = true; // "+10" over "balls": two short lines stand taller than one long one
        text.MaxWorldWidth = (half - 0.25f) * 0.92f;
        text.MaxWorldHeight = 2.3f;
        text.Color = Color.White;
        var gate = go.Add<Gate>();
        gate.value = data.Value;
        gate.status = data.Status;
        gate.multiplier = data.Multiplier;
        gate.parent = holder;
        gate.text = text;
        gate.main = main;
        return gate;
    }

    private static void BuildObstacle(Scene scene, Palette p, Transform level, ObstacleData data, int index, Main main)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Obstacle {index} type {data.Type}"), level);
        go.Transform.Position = new Vector3(data.X, 0f, data.Z);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(data.Width, 1.4f, data.Depth);
        zone.Center = new Vector3(0f, 0.7f, 0f);
        var trigger = go.Add<ObstacleTrigger>();
        trigger.type = data.Type;
        trigger.main = main;
        // A swinging obstacle sways across the whole track, so the crowd has to time its way past.
        if (data.Swing) go.Add<BackAndForth>();
        WarningPosts(scene, p, go.Transform, data.Width);
        switch (data.Type)
        {
            case ObstacleTrigger.HorizontalCut:
                // A blade sweeping across at ball height between two housings.
                for (int s = -1; s <= 1; s += 2)
                    Shape(scene.CreateObject("Housing", go.Transform), Primitives.Box(), p.Metal, new Vector3(s * (data.Width * 0.5f + 0.15f), 0.5f, 0f), new Vector3(0.3f, 1f, 0.5f));
                Shape(scene.CreateObject("Blade", go.Transform), Primitives.Box(), p.Blade, new Vector3(0f, 0.5f, 0f), new Vector3(data.Width, 0.06f, data.Depth * 0.8f));
                break;
            case ObstacleTrigger.VerticalCut:
                // Upright saw discs rising from a slot in the track.
                Shape(scene.CreateObject("Slot", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.02f, 0f), new Vector3(data.Width, 0.06f, data.Depth * 0.5f));
                int discs = Math.Max(1, (int)MathF.Round(data.Width / 1.2f));
                for (int k = 0; k < discs; k++)
                {
                    float x = (k + 0.5f) * data.Width / discs - data.Width * 0.5f;
                    var disc = scene.CreateObject("Disc", go.Transform);
                    Shape(disc, Primitives.Cylinder(), p.Blade, new Vector3(x, 0.45f, 0f), new Vector3(1.1f, 0.06f, 1.1f));
                    disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                }
                break;
            default:
                // A plain hazard: a low striped block.
                Shape(scene.CreateObject("Block", go.Transform), Primitives.Box(), p.Hazard, new Vector3(0f, 0.2f, 0f), new Vector3(data.Width, 0.4f, data.Depth));
                int stripes = Math.Max(1, (int)(data.Width / 0.8f));
                for (int k = 0; k < stripes; k++)
                {
                    float x = (k + 0.5f) * data.Width / stripes - data.Width * 0.5f;
                    Shape(scene.CreateObject("Stripe", go.Transform), Primitives.Box(), p.HazardStripe, new Vector3(x, 0.41f, 0f), new Vector3(0.3f, 0.02f, data.Depth * 1.01f));
                }
                break;
        }
    }

    // A striped post at each end of an obstacle, taller than the crowd, so the hazard reads from far down the track.
    private static void WarningPosts(Scene scene, Palette p, Transform obstacle, float width)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var post = scene.CreateObject("WarningPost", obstacle);
            post.Transform.LocalPosition = new Vector3(side * (width * 0.5f + 0.35f), 0f, 0f);
            Shape(scene.CreateObject("Pole", post.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.8f, 0f), new Vector3(0.14f, 1.6f, 0.14f));
            for (int band = 0; band < 3; band++)
                Shape(scene.CreateObject("Band", post.Transform), Primitives.Box(), band % 2 == 0 ? p.Hazard : p.HazardStripe,
                    new Vector3(0f, 1.1f + band * 0.22f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
            Shape(scene.CreateObject("Lamp", post.Transform), Primitives.Sphere(), p.HazardStripe, new Vector3(0f, 1.85f, 0f), new Vector3(0.32f));
        }
    }

    private static Runner.Ending BuildEndZone(Scene scene, Palette p, Transform level, LevelFile file, float half, Transform gather, Main main)
    {
        var go = scene.CreateObject("EndZone", level);
        go.Transform.Position = new Vector3(0f, 0f, file.EndZ);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2 * half, 3f, 1f);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var ending = go.Add<Runner.Ending>();
        ending.endingPos = gather;
        ending.main = main;
        // A chequered finish line.
        int squares = Math.Max(4, (int)(2 * half / 0.6f));
        float w = 2 * half / squares;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < squares; k++)
            {
                var color = (k + row) % 2 == 0 ? p.FinishDark : Color.White;
                Shape(scene.CreateObject("Square", go.Transform), Primitives.Plane(), color, new Vector3(-half + (k + 0.5f) * w, 0.011f, (row - 0.5f) * w), new Vector3(w, 1f, w));
            }
        return ending;
    }

    private const float BarrelTilt = 0.9f;

    /// <summary>Radius of the leader's bomb trigger: a bomb (0.9 across) is picked up while its middle is within about
    /// 1.45 of the leader's across the track.</summary>
    public const float BombReach = 1f;

    /// <summary>Height of the leader's marker ring above the leader's middle.</summary>
    public const float LeaderMarkerHeight = 1.25f;

    private static Shooter BuildCannon(Scene scene, Palette p, CannonConfig cannon, Transform level, LevelFile file, int index, SceneParts parts)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Cannon {index}"), level);
        go.Transform.Position = new Vector3(0f, CannonHiddenY, file.CannonZ);
        Shape(scene.CreateObject("Base", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 0.6f, 1.8f));
        var barrel = scene.CreateObject("Barrel", go.Transform);
        Shape(barrel, Primitives.Cylinder(), p.Metal, new Vector3(0f, 1.1f, 0.2f), new Vector3(0.8f, 1.8f, 0.8f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BarrelTilt);
        Shape(scene.CreateObject("Ring", barrel.Transform), Primitives.Cylinder(), p.LeaderAccent, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.12f, 1.1f));
        // The deformer: a band that runs up the barrel at each shot. Its parent's z axis lies along the barrel.
        var axis = scene.CreateObject("BarrelAxis", go.Transform);
        axis.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.2f);
        axis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BarrelTilt - MathF.PI / 2f);
        axis.Transform.LocalScale = new Vector3(0.55f);
        var deformer = scene.CreateObject("Deformer", axis.Transform);
        deformer.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var band = scene.CreateObject("Band", deformer.Transform);
        Shape(band, Primitives.Cylinder(), p.HazardStripe, Vector3.Zero, new Vector3(1.7f, 0.25f, 1.7f));
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var muzzle = scene.CreateObject("ShootingPosition", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.9f, 0.9f);
        var target = scene.CreateObject("TargetPos", go.Transform);
        target.Transform.LocalPosition = new Vector3(0f, cannon.AimY, file.BuildingZ - file.CannonZ);
        var label = scene.CreateObject("Count", go.Transform);
        label.Transform.LocalPosition = new Vector3(1.9f, 1.4f, -0.4f);
        var text = label.Add<Text3D>();
        text.WorldSize = 0.9f;
        text.ScreenShare = 0.05f; // the crowd's count, as readable as it was above the crowd
        text.Color = Color.White;
        text.Background = p.Pill;
        label.SetActive(false);
        var shooter = go.Add<Shooter>();
        shooter.shootingPosition = muzzle.Transform;
        shooter.targetPos = target.Transform;
        shooter.deformer = deformer.Transform;
        shooter.text = text;
        shooter.shooterController = parts.ShooterController;
        shooter.main = parts.Main;
        shooter.forceMultiplier = cannon.ForceMultiplier;
        shooter.clampX = cannon.ClampX;
        shooter.clampY = cannon.ClampY;
        shooter.popups.Add(label);
        var fire = muzzle.Add<ParticleEffect>();
        fire.Count = 16;
        fire.Speed = 3.5f;
        fire.Spread = 40f;
        fire.Lifetime = 0.4f;
        fire.Size = 0.35f;
        fire.Gravity = -0.2f;
        fire.StartColor = Color.White;
        fire.EndColor = Color.White.WithAlpha(0f);
        shooter.fire = fire;
        shooter.Enabled = false;
        return shooter;
    }

    // The ending camera frames the cannon in the lower third and the building area above it.
    private static GameObject BuildEndingCamera(Scene scene, Transform world, LevelFile file, int index, CameraShake shake)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"EndingCamera {index}"), world);
        go.Transform.Position = new Vector3(0f, 6f, file.CannonZ - 10f);
        go.Transform.LookAt(new Vector3(0f, 1.2f, file.CannonZ + 17f));
        var cam = go.Add<Camera>();
        cam.FieldOfView = 60f;
        cam.BlendSeconds = 1f;
        go.Add(shake);
        go.SetActive(false);
        return go;
    }

    private static readonly Dictionary<Color, Material> WaterMaterials = new();
    private static readonly Lock WaterLock = new();

    // Water planes share one material of the water shader (shimmer and a pale rim along their edges).
    private static MeshRenderer Water(MeshRenderer r, Color color)
    {
        lock (WaterLock)
        {
            if (!WaterMaterials.TryGetValue(color, out var m))
            {
                m = new Material("water", color, "water", 2000);
                WaterMaterials[color] = m;
            }
            r.Material = m;
        }
        return r;
    }

    // A uniformly scaled sphere drawn exactly round (the ball shader casts rays into the low-poly mesh).
    private static MeshRenderer RoundBall(MeshRenderer r, Color color)
    {
        r.Material = Primitives.Ball(color);
        return r;
    }

    /// <summary>Gives <paramref name="go"/> a mesh renderer of <paramref name="mesh"/> in <paramref name="color"/> (lit, or
    /// transparent when the colour is), placed and scaled locally.</summary>
    internal static MeshRenderer Shape(GameObject go, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale)
    {
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = color.A < 1f ? Primitives.Transparent(color) : Primitives.Lit(color);
        return r;
    }
}
