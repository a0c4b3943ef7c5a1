using System.Numerics;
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
    private const float GateLookAhead = 24f;
    private const float BombLookAhead = 18f;
    private const float ObstacleLookAhead = 16f;
    // Half the crowd's width: the formation is three balls of 1.1 apart, each half a unit across, and rows behind
    // the leader sway a little later than it does.
    private const float CrowdHalfWidth = 1.9f;
    private const float Overshoot = 3f;
    private const float ClickPause = 0.35f;   // seconds between two clicks, as a quick player would
    private const float NextPause = 1.5f;     // seconds the end panel is looked at before "Next Level"

    private readonly AutoplayView _reader = new();
    private readonly List<AutoplayLevel> _levels = new();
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

    /// <summary>One row per level played so far; the last one may be unfinished.</summary>
    public IReadOnlyList<AutoplayLevel> Levels => _levels;

    /// <summary>Levels whose "Next Level" has been clicked.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>The level being played when it has taken more than <paramref name="maxFrames"/> frames without
    /// reaching its end panel, or null.</summary>
    public AutoplayLevel? Stuck(long maxFrames) =>
        _current is { reachedEndPanel: false } c && _framesInLevel > maxFrames ? c : null;

    /// <summary>Looks at <paramref name="scene"/> and sets this frame's pointer; call before every frame.</summary>
    public void BeforeFrame(Scene scene)
    {
        var input = scene.Input;
        if (!ReferenceEquals(scene, _scene)) NewScene(scene);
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
        }
    }

    private void NewScene(Scene scene)
    {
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
        if (Click(scene, "next")) LevelsCompleted++;
    }

    // The pointer is held low in the middle of the screen, and moved sideways so that the joystick's horizontal
    // axis points the leader at the chosen lane.
    private void Steer(Scene scene)
    {
        var track = _reader.TrackOf(scene);
        // The crowd that reaches the end zone is the last one seen while running: the end hands it to a launcher.
        if (_current is not null) _current.crowd = _reader.Crowd(scene);
        float lane = ChooseLane(scene, track);
        // The leader closes on where the stick points by a fixed share of the gap each frame: aiming past the lane
        // gets there sooner, and the aim falls back onto the lane as the gap closes.
        float target = Math.Clamp(track.LeaderX + (lane - track.LeaderX) * Overshoot, track.ClampMin, track.ClampMax);
        float span = track.ClampMax - track.ClampMin;
        float axis = span <= 0f ? 0f : Math.Clamp((target - track.ClampMin) / span * 2f - 1f, -1f, 1f);
        // Within the leader's dead zone a small correction would be ignored: go a little past it instead.
        if (MathF.Abs(lane - track.LeaderX) > 0.2f && MathF.Abs(axis) < 0.12f) axis = axis < 0 ? -0.12f : 0.12f;
        Hold(scene, axis, 0f);
    }

    private float ChooseLane(Scene scene, AutoplayView.Track track)
    {
        float z = track.LeaderZ;
        int crowd = _reader.Crowd(scene);
        float best = 0f;
        bool chosen = false;
        // The nearest gate pair ahead: take the gate that leaves the larger crowd.
        float nearestPair = float.MaxValue;
        foreach (var pair in _reader.GatePairs(scene))
        {
            float dz = pair.Z - z;
            if (dz < -0.5f || dz > GateLookAhead || dz >= nearestPair) continue;
            nearestPair = dz;
            best = Outcome(pair.A, crowd) >= Outcome(pair.B, crowd) ? pair.A.X : pair.B.X;
            chosen = true;
        }
        if (!chosen)
        {
            float nearestBomb = float.MaxValue;
            foreach (var bomb in _reader.Bombs(scene))
            {
                float dz = bomb.Z - z;
                if (dz < -0.5f || dz > BombLookAhead || dz >= nearestBomb) continue;
                nearestBomb = dz;
                best = bomb.X;
                chosen = true;
            }
        }
        return AvoidObstacles(scene, track, best, z);
    }

    private static int Outcome(AutoplayView.GateSide gate, int crowd)
    {
        var (spawn, number) = Gate.Effect(gate.Value, gate.Adds, gate.Multiplies, crowd);
        return spawn ? crowd + number : Math.Max(1, crowd - number);
    }

    private float AvoidObstacles(Scene scene, AutoplayView.Track track, float lane, float z)
    {
        float x = lane;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            foreach (var o in _reader.Obstacles(scene))
            {
                if (o.MaxZ < z - 1f || o.MinZ > z + ObstacleLookAhead) continue;
                if (x + CrowdHalfWidth < o.MinX || x - CrowdHalfWidth > o.MaxX) continue;
                float left = o.MinX - CrowdHalfWidth - 0.2f;
                float right = o.MaxX + CrowdHalfWidth + 0.2f;
                bool leftFits = left >= track.ClampMin;
                bool rightFits = right <= track.ClampMax;
                if (leftFits && (!rightFits || MathF.Abs(left - x) <= MathF.Abs(right - x))) x = left;
                else if (rightFits) x = right;
                else x = o.MinX - track.ClampMin > track.ClampMax - o.MaxX ? track.ClampMin : track.ClampMax;
                moved = true;
            }
            if (!moved) break;
        }
        return Math.Clamp(x, track.ClampMin, track.ClampMax);
    }

    private void Finish(Scene scene, float now)
    {
        var launcher = _reader.LauncherOf(scene);
        switch (launcher.Kind)
        {
            case AutoplayView.LauncherKind.Slingshot:
                // Press, pull straight back (the stick reads "up" as away from the building), hold, let go.
                if (!_holding)
                {
                    if (!launcher.Ready) return;
                    Hold(scene, 0f, 0f);
                    _phaseStart = now;
                    _shotsStarted++;
                    return;
                }
                float held = now - _phaseStart;
                // A small sideways aim alternating shot by shot spreads the bombs across the building.
                float side = (_shotsStarted % 3 - 1) * 0.25f;
                Hold(scene, side, -1f);
                if (held > 0.8f)
                {
                    Release(scene);
                    _waitUntil = now + 0.3f;
                }
                break;
            case AutoplayView.LauncherKind.Cannon:
                if (!launcher.Ready && !_holding) return;
                // The first press fires the whole stream; keep holding and sweep the aim across the building.
                float t = now - _phaseStart;
                float sweep = MathF.Sin(t * 2.2f) * 0.8f;
                float lift = 0.2f + MathF.Sin(t * 1.3f) * 0.3f;
                Hold(scene, sweep, lift);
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
