using System.Numerics;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Runner;

namespace BallSiege.Autoplay;

/// <summary>Plays the game by itself. Before every frame it looks at the scene (gates and their values, obstacles,
/// bombs, the launchers, the building) and then acts only as a player would: it presses, drags and releases the
/// pointer and clicks the on-screen controls. It never calls a game component.</summary>
/// <remarks>Used by <c>--autoplay</c> in the window and headless, and by the window's attract mode.</remarks>
public sealed class AutoPlayer
{
    // How far ahead of the leader (world units) a gate pair or a bomb is worth steering for.
    private const float GateLookAhead = 40f;
    private const float BombLookAhead = 18f;
    private const float ObstacleLookAhead = 16f;
    private const float BallRadius = 0.5f;
    // Rows sway a little behind the leader's sideways moves: keep this much more room beside an obstacle.
    private const float SwayMargin = 0.35f;
    private const float Overshoot = 3f;
    // How far inside a gate's edge the leader aims, so that its own width is inside too.
    private const float GateMargin = 0.6f;
    private const float ClickPause = 0.35f;   // seconds between two clicks, as a quick player would
    private const float NextPause = 1.5f;     // seconds the end panel is looked at before "Next Level"
    private const float SlingHold = 0.8f;     // seconds a bomb is held back before it is let go

    private readonly AutoplayView _reader = new();
    private readonly int? _limit;
    private readonly List<AutoplayLevel> _levels = new();
    private readonly List<AutoplayView.Obstacle> _blocked = new();
    private readonly List<float> _candidates = new();
    private readonly List<float> _bombLanes = new();
    private Scene? _scene;
    private bool _releaseNextFrame;
    private bool _holding;
    private float _waitUntil;
    private float _phaseStart;
    private AutoplayLevel? _current;
    private LevelState _lastState = LevelState.Start;
    private bool _buyTried;
    private long _framesInLevel;
    private int _shotsStarted;

    /// <summary>A player that plays on until it is stopped, or that stops after <paramref name="levels"/> levels.</summary>
    public AutoPlayer(int? levels = null) => _limit = levels;

    /// <summary>True once the levels asked for are played; the player then leaves the input alone.</summary>
    public bool Done { get; private set; }

    /// <summary>One row per level played so far; the last one may be unfinished.</summary>
    public IReadOnlyList<AutoplayLevel> Levels => _levels;

    /// <summary>The lane steered for in the last running frame (world x).</summary>
    public float LastLane { get; private set; }

    /// <summary>Levels finished and left through "Next Level" (counted when the next level's scene is first seen).</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>The level being played when it has taken more than <paramref name="maxFrames"/> frames without
    /// reaching its end panel, or null.</summary>
    public AutoplayLevel? Stuck(long maxFrames) =>
        _current is { reachedEndPanel: false } c && _framesInLevel > maxFrames ? c : null;

    /// <summary>Looks at <paramref name="scene"/> and sets this frame's pointer; call before every frame.</summary>
    public void BeforeFrame(Scene scene)
    {
        if (Done) return;
        var input = scene.Input;
        if (!ReferenceEquals(scene, _scene)) NewScene(scene);
        if (Done) return;
        _framesInLevel++;
        if (_current is not null) _current.frames = _framesInLevel;
        if (_releaseNextFrame)
        {
            input.SetPointer(false, input.RawPointerPosition);
            _releaseNextFrame = false;
            return;
        }
        var state = _reader.State(scene);
        if (state != _lastState) OnStateChanged(scene, state);
        _lastState = state;
        float now = scene.Clock.Time;
        if (now < _waitUntil) return;
        switch (state)
        {
            case LevelState.Start: StartScreen(scene); break;
            case LevelState.Running: Steer(scene); break;
            case LevelState.Finishing: Finish(scene, now); break;
            case LevelState.EndPanel: EndPanel(scene, now); break;
            case LevelState.Failed: Failed(scene, now); break;
        }
    }

    private void NewScene(Scene scene)
    {
        // A new scene after the end panel: "Next Level" has taken the player on.
        if (_current is { reachedEndPanel: true }) LevelsCompleted++;
        if (_limit is { } limit && LevelsCompleted >= limit)
        {
            Done = true;
            return;
        }
        _scene = scene;
        _holding = false;
        _releaseNextFrame = false;
        _buyTried = false;
        _waitUntil = scene.Clock.Time + ClickPause;
        _lastState = LevelState.Start;
        _framesInLevel = 0;
        _shotsStarted = 0;
        _current = new AutoplayLevel { level = _reader.StoredLevel(scene) };
        _levels.Add(_current);
    }

    private void OnStateChanged(Scene scene, LevelState state)
    {
        if (_current is null) return;
        _phaseStart = scene.Clock.Time;
        if (_holding) Release(scene);
        switch (state)
        {
            case LevelState.Running:
                _current.moneyAtStart = _reader.Balance(scene);
                break;
            case LevelState.Finishing:
                _current.bombs = _reader.BombsCollected(scene);
                break;
            case LevelState.EndPanel:
                _current.bombsFired = _reader.BombsFired(scene);
                _current.ballsFired = _reader.BallsFired(scene);
                _current.fallen = _reader.Fallen(scene);
                _current.money = _reader.Balance(scene) - _current.moneyAtStart;
                _current.reachedEndPanel = true;
                break;
        }
    }

    private void StartScreen(Scene scene)
    {
        if (!_buyTried)
        {
            _buyTried = true;
            var buy = _reader.AffordableUpgrade(scene);
            if (buy is not null && Click(scene, buy)) return;
        }
        Click(scene, "start");
    }

    private void EndPanel(Scene scene, float now)
    {
        if (now - _phaseStart < NextPause) return;
        Click(scene, "next");
    }

    // A run lost at a wall: "Try again", as a player would, once the panel has been read.
    private void Failed(Scene scene, float now)
    {
        if (now - _phaseStart < NextPause) return;
        Click(scene, "retry");
    }

    // The pointer is held low in the middle of the screen, and moved sideways so that the joystick's horizontal
    // axis points the leader at the chosen lane.
    private void Steer(Scene scene)
    {
        var track = _reader.TrackOf(scene);
        // The crowd that reaches the end zone is the last one seen while running: the end hands it to a launcher.
        if (_current is not null)
        {
            _current.crowd = _reader.Crowd(scene);
            _current.reached = track.LeaderZ;
        }
        float lane = ChooseLane(scene, track);
        LastLane = lane;
        // The leader closes on where the stick points by a fixed share of the gap each frame: aiming past the lane
        // gets there sooner, and the aim falls back onto the lane as the gap closes.
        float target = Math.Clamp(track.LeaderX + (lane - track.LeaderX) * Overshoot, track.ClampMin, track.ClampMax);
        float span = track.ClampMax - track.ClampMin;
        float axis = span <= 0f ? 0f : Math.Clamp((target - track.ClampMin) / span * 2f - 1f, -1f, 1f);
        // Within the leader's dead zone a small correction would be ignored: go a little past it instead.
        if (MathF.Abs(lane - track.LeaderX) > 0.2f && MathF.Abs(axis) < 0.12f) axis = axis < 0 ? -0.12f : 0.12f;
        Hold(scene, axis, 0f);
    }

    // The lane is chosen by counting balls: for each candidate x across the track, the crowd that the next gate pair
    // would leave if the leader passed there, less the balls that obstacles still to be passed would take from a
    // crowd whose rows stretch back from the leader. A bomb before that pair is picked up when it costs nothing.
    private float ChooseLane(Scene scene, AutoplayView.Track track)
    {
        float z = track.LeaderZ;
        int crowd = _reader.Crowd(scene);
        AutoplayView.GatePair? next = null;
        foreach (var pair in _reader.GatePairs(scene))
        {
            float dz = pair.Z - z;
            if (dz < -0.5f || dz > GateLookAhead || (next is { } n && pair.Z >= n.Z)) continue;
            next = pair;
        }
        _candidates.Clear();
        _candidates.Add(Math.Clamp(track.LeaderX, track.ClampMin, track.ClampMax));
        _candidates.Add(track.ClampMin);
        _candidates.Add(track.ClampMax);
        _candidates.Add(0.5f * (track.ClampMin + track.ClampMax));
        if (next is { } gates)
        {
            AddGateCandidates(gates.A, track);
            AddGateCandidates(gates.B, track);
        }
        float gateZ = next?.Z ?? float.MaxValue;
        _bombLanes.Clear();
        foreach (var bomb in _reader.Bombs(scene))
        {
            float dz = bomb.Z - z;
            if (dz < -0.5f || dz > BombLookAhead || bomb.Z > gateZ) continue;
            _bombLanes.Add(bomb.X);
            _candidates.Add(Math.Clamp(bomb.X, track.ClampMin, track.ClampMax));
        }
        float length = (crowd + 2) / 3 * BallSpawner.RowSpacing + 1f;
        _blocked.Clear();
        foreach (var o in _reader.Obstacles(scene))
        {
            if (o.MaxZ < z - length || o.MinZ > z + ObstacleLookAhead) continue;
            _blocked.Add(o);
            float reach = BallSpawner.RightColumn + BallRadius + SwayMargin + 0.05f;
            _candidates.Add(Math.Clamp(o.MinX - reach, track.ClampMin, track.ClampMax));
            _candidates.Add(Math.Clamp(o.MaxX + reach, track.ClampMin, track.ClampMax));
        }
        float bestX = _candidates[0];
        float bestScore = float.MinValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float x = _candidates[i];
            // Balls lost before the gate shrink what the gate works on; those lost after it come off the result.
            int before = (int)MathF.Ceiling(BallsLost(x, z, crowd, 0f, gateZ));
            float after = BallsLost(x, z, crowd, gateZ, float.MaxValue);
            int left = Math.Max(1, crowd - before);
            float score = (next is { } g ? GateOutcome(g, x, left) : left) - after
                - MathF.Abs(x - track.LeaderX) * 0.01f + (IsBombLane(x) ? 0.5f : 0f);
            if (score > bestScore) { bestScore = score; bestX = x; }
        }
        return bestX;
    }

    private void AddGateCandidates(AutoplayView.GateSide gate, AutoplayView.Track track)
    {
        float min = MathF.Max(track.ClampMin, gate.MinX + GateMargin);
        float max = MathF.Min(track.ClampMax, gate.MaxX - GateMargin);
        if (min > max) return;
        _candidates.Add(min);
        _candidates.Add(max);
        _candidates.Add(0.5f * (min + max));
    }

    // The crowd left by the gate of the pair that the leader at x passes through.
    private static int GateOutcome(AutoplayView.GatePair pair, float x, int crowd)
    {
        bool inA = x >= pair.A.MinX + GateMargin && x <= pair.A.MaxX - GateMargin;
        bool inB = x >= pair.B.MinX + GateMargin && x <= pair.B.MaxX - GateMargin;
        if (inA && !inB) return Outcome(pair.A, crowd);
        if (inB && !inA) return Outcome(pair.B, crowd);
        // Near a post either gate may be hit: count the worse.
        return Math.Min(Outcome(pair.A, crowd), Outcome(pair.B, crowd));
    }

    private static int Outcome(AutoplayView.GateSide gate, int crowd)
    {
        var (spawn, number) = GateRules.Effect(gate.Value, gate.Adds, gate.Multiplies, crowd);
        return spawn ? crowd + number : Math.Max(1, crowd - number);
    }

    // Balls the obstacles would take with the leader held at x, from the rows that have still to pass each obstacle
    // and the columns of the formation that overlap it.
    private float BallsLost(float x, float z, int crowd, float fromZ, float toZ)
    {
        int rows = (crowd + 2) / 3;
        float lost = 0f;
        foreach (var o in _blocked)
        {
            if (o.MinZ < fromZ || o.MinZ >= toZ) continue;
            float columns = o.Swings ? SweptColumns(o, x) : ColumnsIn(x, o.MinX, o.MaxX);
            if (columns == 0f) continue;
            // Row r rides r × RowSpacing behind the leader; rows already beyond the obstacle are safe.
            int passed = o.MaxZ < z ? (int)((z - o.MaxZ) / BallSpawner.RowSpacing) : 0;
            int toPass = Math.Max(0, rows - passed);
            // A ball taken from a column is replaced from the rows behind as the crowd closes up, so an obstacle in
            // the way of one column takes about two balls a row, and one in the way of two or three takes them all.
            lost += toPass * MathF.Min(3f, columns * 2f);
        }
        return MathF.Min(lost, crowd);
    }

    // Each column counts by how deep its balls reach into the obstacle; even a graze takes most of a column,
    // since the rows wobble as they follow and close up.
    private static float ColumnsIn(float x, float minX, float maxX)
    {
        float columns = 0f;
        for (int c = -1; c <= 1; c++)
        {
            float cx = x + c * BallSpawner.RightColumn;
            float overlap = MathF.Min(cx + BallRadius + SwayMargin, maxX) - MathF.Max(cx - BallRadius - SwayMargin, minX);
            if (overlap > 0f) columns += MathF.Min(1f, 0.3f + overlap / (2f * (BallRadius + SwayMargin)));
        }
        return columns;
    }

    // A swinging blade: the columns it overlaps averaged over its swing. The swing eases out on its way to the far
    // end and back in on its return, so it lingers at that end and hurries past the near one.
    private static float SweptColumns(AutoplayView.Obstacle o, float x)
    {
        const int Samples = 24;
        float half = (o.MaxX - o.MinX) * 0.5f;
        float sum = 0f;
        for (int i = 0; i < Samples; i++)
        {
            float t = (i + 0.5f) / Samples;
            float eased = 1f - (1f - t) * (1f - t);
            float middle = o.SwingCentre + BackAndForth.Reach - 2f * BackAndForth.Reach * eased;
            sum += ColumnsIn(x, middle - half, middle + half);
        }
        return sum / Samples;
    }

    // Whether x picks up one of the bombs ahead (the ones gathered by ChooseLane).
    private bool IsBombLane(float x)
    {
        foreach (float bombX in _bombLanes)
            if (MathF.Abs(bombX - x) < 0.6f) return true;
        return false;
    }

    private void Finish(Scene scene, float now)
    {
        var launcher = _reader.LauncherOf(scene);
        switch (launcher.Kind)
        {
            case AutoplayView.LauncherKind.Slingshot:
                // Press to grab the front bomb, hold while the sling pulls back and the aim settles, let go.
                if (!_holding)
                {
                    if (!launcher.Ready) return;
                    Hold(scene, 0f, 0f);
                    _phaseStart = now;
                    _shotsStarted++;
                    return;
                }
                // The aim alternates a little from shot to shot so the bombs spread over the building; a small push
                // up (the band eased a little forward) drops the bomb a touch below the building's middle.
                float side = (_shotsStarted % 3 - 1) * 0.3f;
                Hold(scene, side, 0.1f);
                if (now - _phaseStart > SlingHold)
                {
                    Release(scene);
                    _waitUntil = now + 0.3f;
                }
                break;
            case AutoplayView.LauncherKind.Cannon:
                if (!_holding)
                {
                    if (!launcher.Ready) return;
                    // The first press fires the whole load.
                    Hold(scene, 0f, 0f);
                    _phaseStart = now;
                    return;
                }
                if (launcher.Loaded == 0)
                {
                    Release(scene);
                    return;
                }
                // Keep holding and sweep the aim across the building, lower and higher in turn.
                float t = now - _phaseStart;
                Hold(scene, MathF.Sin(t * 2.4f) * 0.85f, MathF.Sin(t * 1.1f) * 0.5f);
                break;
        }
    }

    // Holds the pointer with the joystick knob at (h, v) of its travel; the first call presses.
    private void Hold(Scene scene, float h, float v)
    {
        var input = scene.Input;
        var screen = scene.Services.Screen;
        var basePoint = new Vector2(screen.Width * 0.5f, screen.Height * 0.78f);
        if (!_holding)
        {
            input.SetPointer(true, basePoint);
            _holding = true;
            return;
        }
        float r = input.Joystick.Radius;
        var at = input.Joystick.Active ? input.Joystick.Base : basePoint;
        input.SetPointer(true, at + new Vector2(h * r, -v * r));
    }

    private void Release(Scene scene)
    {
        scene.Input.SetPointer(false, scene.Input.RawPointerPosition);
        _holding = false;
    }

    // Presses the named control at its centre; it is released before the next frame.
    private bool Click(Scene scene, string control)
    {
        var centre = ControlCentre(scene, control);
        if (centre is null) return false;
        if (_holding) Release(scene);
        scene.Input.SetPointer(true, centre.Value);
        _releaseNextFrame = true;
        _waitUntil = scene.Clock.Time + ClickPause;
        return true;
    }

    /// <summary>The screen pixel at the centre of the named control, or null when it is not shown.</summary>
    public static Vector2? ControlCentre(Scene scene, string name)
    {
        var go = scene.Find(name);
        if (go is null || !go.ActiveInHierarchy) return null;
        var rt = go.Get<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null) return null;
        return canvas.ToScreen(rt.CanvasRect.Center);
    }
}
