using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Hosting;

/// <summary>Runs one frame in the fixed order of the game: input, first frames, physics, frame steps, routines,
/// tweens, then any scene load that was asked for. The mute key is read with the input. Rendering is the window
/// host's, after <see cref="Frame"/>.</summary>
public sealed class GameLoop
{
    /// <summary>Most physics steps in one frame; time beyond them is dropped so a stall cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>The key that turns the sound off and on.</summary>
    public const string MuteKey = "m";

    private readonly ISceneFactory _factory;
    private float _physicsAccumulator;
    private bool _inFrame;
    private int _hostMutes;
    private bool? _hostStore;
    private StoredSettings? _ownStore;

    /// <summary>A loop that loads scene 0 from <paramref name="factory"/>.</summary>
    public GameLoop(EngineServices services, ISceneFactory factory, int firstScene = 0)
    {
        Services = services;
        _factory = factory;
        Scene = LoadScene(firstScene);
    }

    /// <summary>The shared services.</summary>
    public EngineServices Services { get; }

    /// <summary>The scene now running.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Raised after a scene was loaded afresh (also for the first).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Times the phases of every frame. A host that draws begins the frame itself (so that polling, drawing
    /// and presenting count) and ends it; otherwise <see cref="Frame"/> does.</summary>
    public FrameProfiler Profiler { get; } = new();

    /// <summary>When set, every frame's duration and raw input are written to it before the input step.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>When set, every frame takes its duration and raw input from it instead of the host's.</summary>
    public ReplayPlayer? Replay { get; set; }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        var profiler = Profiler;
        bool ownFrame = !profiler.InFrame;
        if (ownFrame) profiler.BeginFrame();
        if (Replay is { } replay) realSeconds = replay.Apply(this);
        // Game code asks for a scene load during a frame and the frame's end carries it out, so one waiting now was
        // the host's (the pause menu's restart): like a mute from the menu, it goes into the recording.
        Recorder?.Capture(Services, realSeconds, Scene.PendingLoad, _hostMutes, _hostStore);
        _hostMutes = 0;
        _hostStore = null;
        _inFrame = true;
        var clock = Services.Clock;
        clock.Advance(realSeconds);
        var scene = Scene;

        // 1. Input, and the UI's claim on presses that land on controls.
        Services.Input.BeginFrame(Services.Screen.Height);
        UiSystem.HandlePointer(scene);
        if (Services.Input.KeyDown(MuteKey)) ToggleMute();
        profiler.Mark(ProfilePhase.Input);

        // 2. First-frame steps.
        scene.RunFirstFrames();
        profiler.Mark(ProfilePhase.Components);

        // 3. Physics at the fixed step.
        _physicsAccumulator += clock.DeltaTime;
        int steps = 0;
        float step = clock.PhysicsStep;
        while (_physicsAccumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            scene.RunPhysicsSteps();
            scene.Physics.Step(step);
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > step) _physicsAccumulator = 0;
        profiler.Mark(ProfilePhase.Physics);

        // 4. Frame steps, 5. routines, 6. tweens.
        scene.RunFrames();
        profiler.Mark(ProfilePhase.Components);
        scene.Routines.Resume();
        profiler.Mark(ProfilePhase.Routines);
        scene.Tweens.Update();
        profiler.Mark(ProfilePhase.Tweens);

        // 7. A scene load asked for during the frame.
        if (scene.PendingLoad is { } index)
        {
            // The old scene ends before the new one is built: its objects run their disable and destroy steps (so
            // listeners move to the new scene's components), its routines' finally blocks run, its physics is freed.
            scene.Unload();
            Scene = LoadScene(index);
        }
        _inFrame = false;
        profiler.Mark(ProfilePhase.Load);
        if (ownFrame) profiler.EndFrame();
    }

    /// <summary>Turns the sound off or on (stored) and tells the player which.</summary>
    public void ToggleMute()
    {
        if (!_inFrame) _hostMutes++;
        bool muted = Services.Audio.ToggleMute();
        if (Services.Texts is { } texts) Services.Toast.Show(muted ? texts.SoundOff : texts.SoundOn);
    }

    /// <summary>Host, between frames: from now on the game plays over an in-memory copy of its store as it is now,
    /// and the scene is built afresh over it at once. Nothing the game does then reaches the store, until
    /// <see cref="BackToOwnStore"/>. Goes into the recording.</summary>
    public void PlayOnCopy()
    {
        if (_inFrame) throw new InvalidOperationException("the store is switched between frames");
        if (_ownStore is not null) return;
        _ownStore = Services.Settings;
        Services.Settings = _ownStore.CopyInMemory();
        _hostStore = true;
        Reload();
    }

    /// <summary>Host, between frames: the copy is dropped, the game plays over its own store again, and the scene is
    /// built afresh over it at once, as the store left it. Goes into the recording.</summary>
    public void BackToOwnStore()
    {
        if (_inFrame) throw new InvalidOperationException("the store is switched between frames");
        if (_ownStore is not { } own) return;
        var copy = Services.Settings;
        Services.Settings = own;
        _ownStore = null;
        _hostStore = false;
        Reload();
        copy.Dispose();
    }

    private void Reload()
    {
        int index = Scene.Index;
        Scene.Unload();
        Scene = LoadScene(index);
    }

    private Scene LoadScene(int index)
    {
        var scene = _factory.Build(index, Services);
        scene.FinishLoading();
        _physicsAccumulator = 0;
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
