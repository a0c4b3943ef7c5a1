using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using Raylib_cs;

namespace BallSiege.Engine.Hosting;

/// <summary>Plays the game in a desktop window through raylib: feeds the mouse, touch and keys to the input, runs the
/// game loop, then draws frame step 8 (world, particles, 3D labels, canvases, joystick).</summary>
/// <remarks>Raylib allows one window per process and every call must come from the thread that opened it. Start-up
/// problems (no display, no OpenGL 3.3, missing shaders or font) throw <see cref="PlatformNotSupportedException"/>
/// or <see cref="FileNotFoundException"/> with a one-line message, before anything native can crash.</remarks>
public sealed class WindowHost : IDisposable
{
    /// <summary>Default window width in pixels (portrait).</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default window height in pixels.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Frame time used when frames are counted rather than timed, in seconds.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Font file in Content/fonts.</summary>
    public const string FontFile = "Comfortaa-Bold.ttf";

    private static bool _open;
    private readonly SceneRenderer _world;
    private readonly UiRenderer _ui;
    private readonly Queue<string> _pendingShots = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;

    /// <summary>Opens the window (hidden when <paramref name="hidden"/>) and loads shaders and the font from
    /// <paramref name="contentDir"/>.</summary>
    public WindowHost(EngineServices services, string contentDir, bool hidden = false,
        int width = DefaultWidth, int height = DefaultHeight)
    {
        Services = services;
        if (DisplayProblem() is { } problem) throw new PlatformNotSupportedException(problem);
        string shaderDir = Path.Combine(contentDir, "shaders");
        string fontPath = Path.Combine(contentDir, "fonts", FontFile);
        foreach (var file in new[] { Path.Combine(shaderDir, "lit.vs"), Path.Combine(shaderDir, "lit.fs"),
                     Path.Combine(shaderDir, "lit_instanced.vs"), fontPath })
            if (!File.Exists(file)) throw new FileNotFoundException($"content file is missing: {file}", file);
        if (_open) throw new InvalidOperationException("a window is already open in this process");

        // Raylib's info lines would bury the game's own messages; its errors still come through.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Ball Siege");
        if (!Raylib.IsWindowReady())
            throw new PlatformNotSupportedException("cannot open a window: the display refused an OpenGL 3.3 context");
        _open = true;
        try
        {
            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
                throw new PlatformNotSupportedException("OpenGL 3.3 is not available on this display");
            Raylib.SetExitKey(KeyboardKey.Null);
            _world = new SceneRenderer(shaderDir, services.Log);
            _ui = new UiRenderer(fontPath);
        }
        catch
        {
            Raylib.CloseWindow();
            _open = false;
            throw;
        }
        services.Screen = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        services.CaptureScreenshot = RequestScreenshot;
    }

    /// <summary>Why no window can open here (no X or Wayland display), or null when one may.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x || wayland ? null : "no display: set DISPLAY (or run under xvfb-run) to open the game window";
    }

    /// <summary>The services this window feeds and draws for.</summary>
    public EngineServices Services { get; }

    /// <summary>True once the player asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>When false every renderer is drawn on its own; the picture must not change.</summary>
    public bool Instancing { get => _world.Instancing; set => _world.Instancing = value; }

    /// <summary>Draw calls of the last drawn frame.</summary>
    public int DrawCalls => _world.DrawCalls;

    /// <summary>When set, the pointer comes from here instead of the mouse (tests drive a real window with it).</summary>
    public (bool Held, Vector2 Position)? PointerOverride { get; set; }

    /// <summary>Plays until the window closes or, with <paramref name="frames"/>, for that many frames at the fixed
    /// frame time (saving the last one to <paramref name="screenshot"/> when given). <paramref name="beforeFrame"/>
    /// runs before each frame with the game time (scripted input). Returns false when a screenshot could not be saved.</summary>
    public bool Run(GameLoop loop, int? frames = null, string? screenshot = null, Action<float, Scene>? beforeFrame = null)
    {
        bool saved = true;
        for (int frame = 0; frames is null || frame < frames; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            if (frames is null) ApplyFrameRate();
            // A scripted run owns the pointer: the mouse must not release what the script holds.
            PollInput(pointer: beforeFrame is null);
            beforeFrame?.Invoke(Services.Clock.Time, loop.Scene);
            float dt = frames is null ? Raylib.GetFrameTime() : FixedFrameTime;
            loop.Frame(dt);
            bool last = frames is not null && frame == frames - 1;
            if (last && screenshot is not null) saved = DrawFrame(loop.Scene, dt, screenshot);
            else DrawFrame(loop.Scene, dt);
        }
        return saved;
    }

    /// <summary>Frame step 1's raw input: mouse button 0 or the first touch is the pointer; keys that went down are
    /// passed by lower-case name. With <paramref name="pointer"/> false only keys are read.</summary>
    public void PollInput(bool pointer = true)
    {
        var input = Services.Input;
        if (PointerOverride is { } o) input.SetPointer(o.Held, o.Position);
        else if (!pointer) { }
        else if (Raylib.GetTouchPointCount() > 0) input.SetPointer(true, Raylib.GetTouchPosition(0));
        else PollMouse(input);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeyName((KeyboardKey)key) is { } name) input.PressKey(name);
    }

    // Raylib keeps the button's state of now and of the last edge, so a click shorter than a frame (press and release
    // between two polls) reads as released-this-frame while not down, and a release and new press as pressed while
    // down. Both edges are passed on in the order they happened, so the frame's input holds them both.
    private static void PollMouse(Input.InputState input)
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && !input.RawPointerHeld && Raylib.IsMouseButtonReleased(MouseButton.Left)) input.SetPointer(true, position);
        if (down && input.RawPointerHeld && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(false, position);
        input.SetPointer(down, position);
    }

    /// <summary>Draws one frame of <paramref name="scene"/> and shows it; <paramref name="dt"/> moves particles and
    /// camera blends. With <paramref name="screenshot"/> the frame is also saved there as PNG (false if it could not be).</summary>
    public bool DrawFrame(Scene scene, float dt, string? screenshot = null)
    {
        // Game time moves particles and blends, so a paused game holds still; before any frame ran, the given dt.
        float step = scene.Clock.DeltaTime > 0 ? scene.Clock.DeltaTime : dt;
        var pools = scene.Registry<ParticlePool>();
        if (pools.Count > 0) pools[0].Step(step);
        Render(scene, step);
        bool saved = true;
        while (_pendingShots.Count > 0) saved &= Save(_pendingShots.Dequeue());
        if (screenshot is not null) saved &= Save(screenshot);
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>Draws one frame (particles are not moved) and returns its pixels, RGBA rows from the top (for tests).</summary>
    public unsafe byte[] DrawAndRead(Scene scene, float dt, out int width, out int height)
    {
        Render(scene, dt);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        width = image.Width;
        height = image.Height;
        var colors = Raylib.LoadImageColors(image);
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return bytes;
    }

    // Frame step 8 up to the point where the back buffer holds the finished picture (read it before EndDrawing).
    private void Render(Scene scene, float dt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Services.Screen = new ScreenSize(w, h);
        var view = _world.UpdateView(scene, w, h, dt);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRl(SceneRenderer.SkyBottom));
        _world.Draw(scene);
        _ui.Draw(scene, view);
        Rlgl.DrawRenderBatchActive();
    }

    // Game code asks during its frame; the picture is written when that frame has been drawn.
    private bool RequestScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        _pendingShots.Enqueue(path);
        return true;
    }

    private bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Services.Log($"could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Services.Log($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private void ApplyFrameRate()
    {
        int target = Services.Clock.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Raylib.SetTargetFPS(target <= 0 ? 0 : target);
    }

    private static string? KeyName(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => KeyNames[key - KeyboardKey.A],
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => DigitNames[key - KeyboardKey.Zero],
        KeyboardKey.Space => "space",
        KeyboardKey.Enter => "enter",
        KeyboardKey.Escape => "escape",
        KeyboardKey.Left => "left",
        KeyboardKey.Right => "right",
        KeyboardKey.Up => "up",
        KeyboardKey.Down => "down",
        KeyboardKey.F12 => "f12",
        _ => null,
    };

    private static readonly string[] KeyNames =
        ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r", "s", "t", "u", "v", "w", "x", "y", "z"];

    private static readonly string[] DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Closes the window; the store is the caller's (every set is already committed).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _world.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
