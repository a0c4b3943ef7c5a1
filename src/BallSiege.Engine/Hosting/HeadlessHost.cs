using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Hosting;

/// <summary>Runs the game with no window at a fixed frame time, for tests, benchmarks and scripted runs.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A host over <paramref name="factory"/> with its own store (in memory unless given).
    /// <paramref name="prepare"/> sees the services before the first scene is built (a replay puts its start there).</summary>
    public HeadlessHost(ISceneFactory factory, StoredSettings? settings = null, float frameTime = 1f / 60f, int randomSeed = 12345,
        Action<EngineServices>? prepare = null)
    {
        FrameTime = frameTime;
        Services = new EngineServices(settings ?? StoredSettings.InMemory(), randomSeed);
        prepare?.Invoke(Services);
        Loop = new GameLoop(Services, factory);
        Pipeline = RenderPipeline.Headless(m => Services.Log(m), ShaderExists);
    }

    /// <summary>The render pipeline: it runs every pass's CPU side each frame and draws nothing.</summary>
    public RenderPipeline Pipeline { get; }

    /// <summary>Real and game seconds per frame.</summary>
    public float FrameTime { get; }

    /// <summary>The shared services.</summary>
    public EngineServices Services { get; }

    /// <summary>The loop.</summary>
    public GameLoop Loop { get; }

    /// <summary>The running scene.</summary>
    public Scene Scene => Loop.Scene;

    /// <summary>Frames run so far.</summary>
    public long Frames => Services.Clock.FrameCount;

    /// <summary>Runs one frame, then the render pipeline for the scene's view camera.</summary>
    public void Step()
    {
        Loop.Frame(FrameTime);
        if (!ReferenceEquals(Services.Renderer, Pipeline.Renderer)) Pipeline.SetRenderer(Services.Renderer);
        var scene = Scene;
        var screen = Services.Screen;
        var camera = Camera.Main(scene);
        var view = camera is null ? DefaultView(screen) : ViewState.Of(camera, screen.Width, screen.Height);
        Pipeline.Render(scene, view.ToCameraData(camera));
    }

    private static ViewState DefaultView(ScreenSize screen) => new()
    {
        Position = new Vector3(0, 8, -10),
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 500f,
        Width = screen.Width,
        Height = screen.Height,
    };

    private bool ShaderExists(string name) =>
        Services.Renderer?.ShaderDirectory is { } dir && File.Exists(Path.Combine(dir, name + ".fs"));

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws <see cref="TimeoutException"/> after
    /// <paramref name="timeoutSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        throw new TimeoutException($"Condition {what ?? "given"} did not hold within {timeoutSeconds} s of game time.");
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the running scene, active or not.</summary>
    public T Get<T>() where T : class =>
        Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>Presses the pointer at window pixel (x, y).</summary>
    public void PointerDown(float x, float y) => Services.Input.SetPointer(true, new Vector2(x, y));

    /// <summary>Moves a held pointer.</summary>
    public void PointerMove(float x, float y) => Services.Input.SetPointer(Services.Input.RawPointerHeld, new Vector2(x, y));

    /// <summary>Releases the pointer where it is.</summary>
    public void PointerUp() => Services.Input.SetPointer(false, Services.Input.RawPointerPosition);

    /// <summary>Holds the joystick axes at (h, v) until <see cref="ReleaseStick"/>.</summary>
    public void Stick(float horizontal, float vertical) => Services.Input.Joystick.Override = new Vector2(horizontal, vertical);

    /// <summary>Lets the joystick follow the pointer again.</summary>
    public void ReleaseStick() => Services.Input.Joystick.Override = null;

    /// <summary>A key goes down before the next frame.</summary>
    public void Key(string key) => Services.Input.PressKey(key);

    /// <inheritdoc />
    public void Dispose()
    {
        Scene.Physics.Dispose();
        Services.Settings.Dispose();
    }
}
