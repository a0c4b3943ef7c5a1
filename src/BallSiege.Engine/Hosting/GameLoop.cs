using BallSiege.Engine.Core;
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

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        var clock = Services.Clock;
        clock.Advance(realSeconds);
        var scene = Scene;

        // 1. Input, and the UI's claim on presses that land on controls.
        Services.Input.BeginFrame(Services.Screen.Height);
        UiSystem.HandlePointer(scene);
        if (Services.Input.KeyDown(MuteKey)) ToggleMute();

        // 2. First-frame steps.
        scene.RunFirstFrames();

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

        // 4. Frame steps, 5. routines, 6. tweens.
        scene.RunFrames();
        scene.Routines.Resume();
        scene.Tweens.Update();

        // 7. A scene load asked for during the frame.
        if (scene.PendingLoad is { } index)
        {
            // The old scene ends before the new one is built: its objects run their disable and destroy steps (so
            // listeners move to the new scene's components), its routines' finally blocks run, its physics is freed.
            scene.Unload();
            Scene = LoadScene(index);
        }
    }

    /// <summary>Turns the sound off or on (stored) and tells the player which.</summary>
    public void ToggleMute() => Services.Toast.Show(Services.Audio.ToggleMute() ? "Sound off (M)" : "Sound on");

    private Scene LoadScene(int index)
    {
        var scene = _factory.Build(index, Services);
        scene.FinishLoading();
        _physicsAccumulator = 0;
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
