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
    // The player aims this many times past the lane, so that the leader closes on it sooner.
    private const float Overshoot = 6f;
    // Frames between two plans of the way ahead.
    private const int PlanEvery = 3;
    private const float ClickPause = 0.35f;   // seconds between two clicks, as a quick player would
    private const float NextPause = 1.5f;     // seconds the end panel is looked at before "Next Level"
    private const float SlingHold = 0.8f;     // seconds a bomb is held back before it is let go

    private readonly AutoplayView _reader = new();
    private readonly int? _limit;
    private readonly List<AutoplayLevel> _levels = new();
    private readonly LanePlanner _planner = new();
    private float _lane;
    private long _nextPlan;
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
        _nextPlan = 0;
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

    // The lane comes from a plan of the whole track ahead, made again every few frames as the crowd and the
    // swinging blades change.
    private float ChooseLane(Scene scene, AutoplayView.Track track)
    {
        if (_framesInLevel >= _nextPlan)
        {
            _lane = _planner.Choose(_reader, scene, track, _reader.Staying(scene), Overshoot);
            _nextPlan = _framesInLevel + PlanEvery;
        }
        return _lane;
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
