using System.Numerics;
using BallSiege.Engine.Audio;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using Raylib_cs;

namespace BallSiege.Engine.Hosting;

/// <summary>Plays the game in a desktop window through raylib: feeds the mouse, touch, keys and a gamepad to the input,
/// runs the game loop, then draws frame step 8 (world, particles, 3D labels, canvases, joystick).</summary>
/// <remarks>The window keeps the desktop's conventions: it can be resized (the game keeps its 9:16 picture, with bars
/// where the window is wider or taller), F11 or Alt+Enter toggles full screen, Escape (or a gamepad's start button)
/// pauses with a small menu, F12 saves a screenshot beside the stored progress, and sound plays on the default device
/// when there is one.</remarks>
/// <remarks>Start-up: raylib allows one window per process and every call must come from the thread that opened it. Start-up
/// problems (no display, no OpenGL 3.3, a missing font) throw <see cref="PlatformNotSupportedException"/>
/// or <see cref="FileNotFoundException"/> with a one-line message, before anything native can crash.</remarks>
public sealed class WindowHost : IDisposable
{
    /// <summary>Default window width in pixels (portrait).</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default window height in pixels.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Frame time used when frames are counted rather than timed, in seconds.</summary>
    public const float FixedFrameTime = 1f / 60f;

    private static bool _open;
    private readonly SceneRenderer _world;
    private readonly RenderPipeline _pipeline;
    private static readonly Toast NoToast = new();
    private readonly GlRenderDevice _device;
    private readonly UiRenderer _ui;
    private readonly Queue<string> _pendingShots = new();
    private readonly OverlayRenderer _overlay;
    private readonly PauseMenu _menu = new();
    private readonly string _screenshotPrefix;
    private Letterbox _box;
    private bool _quit;
    private string? _keyShot;
    private int _appliedFrameRate = int.MinValue;
    private readonly Raylib_cs.Color _clear;
    private bool _disposed;
    private int _inputCount;
    // What the devices did since the last frame, read once a frame: keys that went down (raylib's queue, so a tap
    // inside one frame is there too) and the left button's edges in order (empty when the callback is missing).
    private readonly List<KeyboardKey> _frameKeys = new();
    private readonly List<bool> _frameEdges = new();
    private readonly Input.KeyStick _keyStick = new();
    private float _frameSeconds = FixedFrameTime;
    private volatile bool _stopRequested;
    private FrameProfiler? _profiler;

    /// <summary>Colour of the bars beside or above the game's picture.</summary>
    public static readonly Core.Color BarColor = Core.Color.FromHex("#1B1F2A");

    /// <summary>Smallest window, in pixels.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Stick travel a gamepad must pass before it steers.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>Opens the window (hidden when <paramref name="hidden"/>) with the game's title, and loads the game's
    /// font and shaders from <paramref name="contentDir"/> (its shaders/ folder beside the engine's built-in ones).</summary>
    public WindowHost(EngineServices services, string contentDir, WindowOptions options, bool hidden = false,
        int width = DefaultWidth, int height = DefaultHeight)
    {
        Services = services;
        services.Texts = options.Texts;
        _screenshotPrefix = options.ScreenshotPrefix;
        _clear = SceneRenderer.ToRl(options.ClearColor);
        if (DisplayProblem() is { } problem) throw new PlatformNotSupportedException(problem);
        string shaderDir = Path.Combine(contentDir, "shaders");
        string fontPath = Path.Combine(contentDir, "fonts", options.FontFile);
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"content file is missing: {fontPath}", fontPath);
        // The window OpenEarly opened is this host's, and gets its title now; else it opens now.
        if (_openedEarly)
        {
            _openedEarly = false;
            Raylib.SetWindowTitle(options.Title);
        }
        else OpenWindow(options.Title, hidden, width, height);
        try
        {
            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
                throw new PlatformNotSupportedException("OpenGL 3.3 is not available on this display");
            Raylib.SetExitKey(KeyboardKey.Null);
            // Through the services at each call: the log may be replaced after the window opens.
            StartupTrace.Mark("OpenGL checked");
            _world = new SceneRenderer(Directory.Exists(shaderDir) ? shaderDir : null, m => services.Log(m));
            _device = new GlRenderDevice(_world);
            _pipeline = new RenderPipeline(_device, m => services.Log(m));
            StartupTrace.Mark("renderer and pipeline");
            _ui = new UiRenderer(fontPath);
            StartupTrace.Mark("font");
            _device.InWorld = s => _ui.DrawLabels(s, _world.View);
            _overlay = new OverlayRenderer(_ui.Font);
        }
        catch
        {
            Raylib.CloseWindow();
            _open = false;
            throw;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon(Path.Combine(contentDir, "icons", "ballsiege-64.png"));
        UpdateLetterbox();
        if (!MouseButtonEvents.Install()) services.Log("mouse clicks shorter than a frame may be missed on this system");
        services.CaptureScreenshot = RequestScreenshot;
        StartupTrace.Mark("icon and mouse");
        if (RaylibAudioOutput.TryOpen() is { } audio) services.Audio.Attach(audio);
        else services.Log("no audio device: playing without sound");
        StartupTrace.Mark("audio");
    }

    private static bool _openedEarly;

    /// <summary>Opens the window now, with no title yet, before its host is made, so that the caller can finish its
    /// own start-up (a check of the content on another thread) while the display makes the OpenGL context; the host
    /// made next, with the same size and <paramref name="hidden"/>, takes it and gives it its title. Throws as the
    /// constructor does when no window can open.</summary>
    public static void OpenEarly(bool hidden, int width = DefaultWidth, int height = DefaultHeight)
    {
        if (DisplayProblem() is { } problem) throw new PlatformNotSupportedException(problem);
        OpenWindow("", hidden, width, height);
        _openedEarly = true;
    }

    /// <summary>Closes the window <see cref="OpenEarly"/> opened when no host took it (the start-up failed after it);
    /// does nothing otherwise.</summary>
    public static void CloseEarly()
    {
        if (!_openedEarly) return;
        _openedEarly = false;
        Raylib.CloseWindow();
        _open = false;
    }

    private static void OpenWindow(string title, bool hidden, int width, int height)
    {
        if (_open) throw new InvalidOperationException("a window is already open in this process");
        // Raylib's info lines would bury the game's own messages; its errors still come through.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new PlatformNotSupportedException("cannot open a window: the display refused an OpenGL 3.3 context");
        _open = true;
    }

    // The window's icon (the title bar, the task bar, the window switcher). A content folder without it keeps the
    // system's default; macOS takes the icon from the application bundle instead.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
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

    /// <summary>The characters of <paramref name="text"/> that the loaded font cannot draw.</summary>
    public IReadOnlyList<string> MissingGlyphs(string text) => _ui.Font.MissingGlyphs(text);

    /// <summary>When false every renderer is drawn on its own; the picture must not change.</summary>
    public bool Instancing { get => _world.Instancing; set => _world.Instancing = value; }

    /// <summary>Draw calls of the last drawn frame.</summary>
    public int DrawCalls => _world.DrawCalls;

    /// <summary>True when the program (or full-screen shader) <paramref name="name"/> loads, from the game's folder or
    /// built in; compile errors go to the log (for tests).</summary>
    internal bool ShaderLoads(string name) => _world.Shaders.Loads(name);

    /// <summary>The render pipeline every camera is drawn through.</summary>
    public RenderPipeline Pipeline => _pipeline;

    /// <summary>The debug view: null shows the final picture; the name of a global texture of the frame
    /// ("_CameraDepthNormalsTexture", "_ObjectIdTex") shows that texture over the whole window, without the UI.</summary>
    public string? ShownTexture { get => _pipeline.ShownTexture; set => _pipeline.ShownTexture = value; }

    /// <summary>Key that cycles the debug views.</summary>
    public const KeyboardKey ViewKey = KeyboardKey.F4;

    /// <summary>Moves the debug view on: the final picture, then each global texture of the last frame in the order it
    /// was bound, then the final picture again.</summary>
    public void CycleView()
    {
        string? next = null;
        bool passed = ShownTexture is null;
        foreach (var name in _pipeline.GlobalTextureNames)
        {
            if (passed) { next = name; break; }
            if (name == ShownTexture) passed = true;
        }
        ShownTexture = next;
        Services.Log($"view: {next ?? "final"}");
    }

    /// <summary>The pause menu; open while the game is paused.</summary>
    public PauseMenu Pause => _menu;

    /// <summary>Where the game's picture sits in the window now.</summary>
    public Letterbox Picture => _box;

    /// <summary>The profiler overlay over the game, for the loop last given to <see cref="Run"/>; F3 (or a scripted
    /// key "f3") shows and hides it.</summary>
    public ProfilerOverlay ProfilerOverlay { get; } = new();

    // A scene's objects go with it, but they have lived long enough to reach the GC's oldest generation, which only
    // a full collection looks at; left to itself the GC let several levels' worth pile up there (the heap and what it
    // keeps committed grew by about 10 MB a level in the window). A full collection, in the background, a second after
    // each scene change and after the start (when the new scene has settled: the crowd's pool is copied over its
    // first frames) keeps the heap to about one scene's.
    private const int CollectAfterFrames = 60;
    private int _collectIn = CollectAfterFrames;

    private void CollectOldScenes()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        // The old scene's physics world and meshes were native memory: the C heap gives the pages it no longer uses
        // back to the system (it keeps them otherwise, and they added up to about 10 MB over a few levels); 2 to 7 ms.
        MemoryTrace.Trim();
        MemoryTrace.Note("collected and trimmed", _world.UploadedMeshes);
    }

    /// <summary>Ends <see cref="Run"/> before its next frame, like closing the window; safe from any thread (a signal
    /// handler), so that a run stopped from outside still finishes what it writes.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Grows in each frame in which the player touched a device or chose on the pause menu (by one or more: a
    /// key and a held device in one frame count apart), so a change tells that there was input.</summary>
    public int InputCount => _inputCount;

    /// <summary>The pointer and the device press held now are not the game's until they are let go (the press that
    /// chose on the pause menu, or that ended the demo).</summary>
    public void HoldBackPresses()
    {
        _menuPointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        _menuPressHeld = true;
    }

    /// <summary>Asked each frame when <c>beforeFrame</c> is given to <see cref="Run"/>: true while it drives the
    /// pointer (the mouse is not read), false to let the player's devices drive it. Unset, it always drives it.</summary>
    public Func<bool>? ScriptOwnsPointer { get; set; }

    /// <summary>Asked when the window loses the focus in a played window: true pauses the game (a run under way). Unset,
    /// losing the focus changes nothing.</summary>
    public Func<bool>? PauseWhenUnfocused { get; set; }

    private bool _wasFocused;

    /// <summary>Asked each frame: true while the scene is a level editor's. Keys then reach the input by name with
    /// "ctrl+" and "shift+" in front while those are held ("ctrl+s"), the letters and arrows are keys rather than a
    /// stick, Space is no press, Delete, Backspace, Tab and F5 have names too, the volume keys are the editor's, and
    /// the wheel turns reach <see cref="Input.InputState.Wheel"/>. Unset, never.</summary>
    public Func<bool>? EditorKeys { get; set; }

    /// <summary>When true, Escape goes to the game's input as the key "escape" and never pauses (the level editor
    /// takes it to come back from playing).</summary>
    public bool EscapeToGame { get; set; }

    /// <summary>When set, the pointer comes from here instead of the mouse (tests drive a real window with it).</summary>
    public (bool Held, Vector2 Position)? PointerOverride { get; set; }

    /// <summary>Plays until the window closes or, with <paramref name="frames"/>, for that many frames at the fixed
    /// frame time (saving the last one to <paramref name="screenshot"/> when given). <paramref name="beforeFrame"/>
    /// runs before each frame with the game time (scripted input). A loop that plays a replay ends with its last
    /// recorded frame. Returns false when a screenshot could not be saved.</summary>
    public bool Run(GameLoop loop, int? frames = null, string? screenshot = null, Action<float, Scene>? beforeFrame = null)
    {
        bool saved = true;
        var profiler = _profiler = loop.Profiler;
        for (int frame = 0; frames is null || frame < frames; frame++)
        {
            if (Raylib.WindowShouldClose() || _quit || _stopRequested || loop.Replay is { Finished: true }) break;
            if (frames is null) ApplyFrameRate();
            profiler.BeginFrame();
            UpdateLetterbox();
            _frameSeconds = frames is null ? Raylib.GetFrameTime() : FixedFrameTime;
            GatherEvents();
            HandleWindowKeys(loop);
            bool focused = Raylib.IsWindowFocused();
            if (_wasFocused && !focused && frames is null && loop.Replay is null && !_menu.IsOpen
                && (PauseWhenUnfocused?.Invoke() ?? false))
                OpenPause();
            _wasFocused = focused;
            if (_menu.IsOpen)
            {
                // Paused: nothing moves; the menu takes the pointer and keys until it closes.
                HandlePauseMenu(loop);
                if (_quit) break;
                if (_menu.IsOpen)
                {
                    Services.Toast.Advance(_frameSeconds);
                    profiler.Mark(ProfilePhase.Input);
                    DrawFrame(loop.Scene, 0f);
                    profiler.EndFrame();
                    continue;
                }
            }
            // A scripted run owns the pointer: the mouse must not release what the script holds.
            NoteDeviceInput();
            PollInput(pointer: beforeFrame is null || !(ScriptOwnsPointer?.Invoke() ?? true));
            beforeFrame?.Invoke(Services.Clock.Time, loop.Scene);
            float dt = _frameSeconds;
            var before = loop.Scene;
            loop.Frame(dt);
            if (!ReferenceEquals(before, loop.Scene))
            {
                MemoryTrace.Note("scene change", _world.UploadedMeshes);
                _collectIn = CollectAfterFrames;
            }
            else if (_collectIn > 0 && --_collectIn == 0) CollectOldScenes();
            StartupTrace.Mark("first frame stepped");
            Services.Toast.Advance(dt);
            if (Services.Input.KeyDown("f3")) ProfilerOverlay.Toggle();
            bool last = frames is not null && frame == frames - 1
                || loop.Replay is { Finished: true } && screenshot is not null;
            if (last && screenshot is not null) saved = DrawFrame(loop.Scene, dt, screenshot);
            else DrawFrame(loop.Scene, dt);
            profiler.EndFrame();
        }
        // The overlay keeps showing the last loop's figures in frames drawn outside a run.
        return saved;
    }

    /// <summary>Frame step 1's raw input: mouse button 0 or the first touch is the pointer (in the game picture's
    /// pixels); keys that went down are passed by lower-case name; the arrow keys or a gamepad's left stick are the
    /// device stick, and Space or the gamepad's south button its press. With <paramref name="pointer"/> false the
    /// mouse and the device are not read (a script holds them).</summary>
    /// <remarks>Both edges of a click or a key tap inside one frame reach the input, in order. Called on its own (tests),
    /// it reads what the devices did since the last call.</remarks>
    public void PollInput(bool pointer = true)
    {
        if (!_gathered) GatherEvents();
        _gathered = false;
        var input = Services.Input;
        var origin = new Vector2(_box.X, _box.Y);
        if (PointerOverride is { } o) input.SetPointer(o.Held, o.Position);
        else if (!pointer) { }
        else if (Raylib.GetTouchPointCount() > 0) input.SetPointer(!_menuPointerHeld, Raylib.GetTouchPosition(0) - origin);
        else PollMouse(input, origin);
        bool editing = EditorKeys?.Invoke() ?? false;
        if (editing)
        {
            input.SetDevice(false, Vector2.Zero);
            input.AddWheel(Raylib.GetMouseWheelMove());
            PassEditorKeys(input);
        }
        else if (pointer)
        {
            // A press that chose on the pause menu is still held when the game goes on: it is not the game's.
            bool held = DeviceHeld();
            if (!held) _menuPressHeld = false;
            if (!_menuPressHeld)
            {
                var stick = DeviceStick();
                // Space let go within the frame: the press and its release both reach the input.
                if (!held && !input.RawDevicePress && Pressed(KeyboardKey.Space)) input.SetDevice(true, stick);
                input.SetDevice(held, stick);
            }
            else input.SetDevice(false, DeviceStick());
        }
        bool shift = ShiftDown();
        for (int i = 0; i < _frameKeys.Count && !editing; i++)
        {
            // W, A, S and D steer as the arrows do; with Shift they are the game's own letter keys.
            if (!shift && SteerLetter(_frameKeys[i])) continue;
            if (KeyName(_frameKeys[i]) is { } name) input.PressKey(name);
        }
        // The overlay is the host's, not the game's: F3 never reaches the game's input (nor a recording).
        if (Pressed(KeyboardKey.F3)) ProfilerOverlay.Toggle();
        // Nor do the debug views.
        if (Pressed(ViewKey)) CycleView();
        DropEvents();
    }

    private bool _gathered;

    // The editor's keys: every named key, with the modifiers held in front of its name. A shortcut typed faster than
    // a frame may show its modifier in one frame and its key, with the modifier already let go, in the next: a
    // modifier press that no key has used yet counts for the next key while the modifier is held and in the frame
    // after it is let go.
    private bool _ctrlUnused, _shiftUnused;

    private void PassEditorKeys(Input.InputState input)
    {
        bool ctrlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shiftDown = ShiftDown();
        bool ctrlNew = false, shiftNew = false;
        for (int i = 0; i < _frameKeys.Count; i++)
        {
            var key = _frameKeys[i];
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) { _ctrlUnused = ctrlNew = true; continue; }
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) { _shiftUnused = shiftNew = true; continue; }
            string prefix = (ctrlDown || _ctrlUnused ? "ctrl+" : "") + (shiftDown || _shiftUnused ? "shift+" : "");
            string? name = key switch
            {
                KeyboardKey.Delete => "delete",
                KeyboardKey.Backspace => "backspace",
                KeyboardKey.Tab => "tab",
                KeyboardKey.F5 => "f5",
                KeyboardKey.Minus or KeyboardKey.KpSubtract => "minus",
                KeyboardKey.Equal or KeyboardKey.KpAdd => "plus",
                _ => KeyName(key),
            };
            if (name is not null) input.PressKey(prefix.Length == 0 ? name : prefix + name);
            // The key uses up a modifier's press; one still held goes on counting as held.
            _ctrlUnused = _shiftUnused = ctrlNew = shiftNew = false;
        }
        // An unused press lasts while its modifier is held, and one frame more.
        _ctrlUnused &= ctrlNew || ctrlDown;
        _shiftUnused &= shiftNew || shiftDown;
    }

    // Once a frame: what the devices did since the last one.
    private void GatherEvents()
    {
        DropEvents();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _frameKeys.Add((KeyboardKey)key);
        for (int i = 0; i < MouseButtonEvents.Count; i++) _frameEdges.Add(MouseButtonEvents.Edge(i));
        MouseButtonEvents.Clear();
        _gathered = true;
        if (_frameKeys.Count > 0 || _frameEdges.Count > 0) NoteInput();
    }

    private void NoteInput()
    {
        _inputCount++;
    }

    // This frame's keys that went down, taps inside the frame included.
    private bool Pressed(KeyboardKey key) => _frameKeys.Contains(key);

    // This frame's events are used up (by the game's input, or the menu took them): nobody else reads them.
    private void DropEvents()
    {
        _frameKeys.Clear();
        _frameEdges.Clear();
    }

    // Anything the player does with a device counts, a mere mouse move included; the key queue is left for PollInput.
    private void NoteDeviceInput()
    {
        bool any = Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0f
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib.GetTouchPointCount() > 0 || DeviceHeld() || KeysHeld() || PadStick() != Vector2.Zero
            || (Raylib.IsGamepadAvailable(0) && Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown);
        if (any) NoteInput();
    }

    private static bool DeviceHeld() =>
        Raylib.IsKeyDown(KeyboardKey.Space) || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));

    private static bool KeysHeld() => Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.Right)
        || Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.Down)
        || Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.A)
        || Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.D);

    private static bool SteerLetter(KeyboardKey key) => key is KeyboardKey.W or KeyboardKey.A or KeyboardKey.S or KeyboardKey.D;

    private static bool ShiftDown() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    // The arrow keys move a stick that springs back (see KeyStick); an arrow tapped within the frame counts as held
    // for it. The gamepad's stick is read as it is, when no key stick is pushed.
    private Vector2 DeviceStick()
    {
        bool letters = !ShiftDown();
        var keys = _keyStick.Update(Arrow(KeyboardKey.Left) || letters && Arrow(KeyboardKey.A),
            Arrow(KeyboardKey.Right) || letters && Arrow(KeyboardKey.D), Arrow(KeyboardKey.Up) || letters && Arrow(KeyboardKey.W),
            Arrow(KeyboardKey.Down) || letters && Arrow(KeyboardKey.S), _frameSeconds);
        return keys == Vector2.Zero ? PadStick() : keys;
    }

    private bool Arrow(KeyboardKey key) => Raylib.IsKeyDown(key) || Pressed(key);

    private static Vector2 PadStick()
    {
        if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
        // The pad's y grows downwards; the game's up is positive.
        var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return pad.Length() < PadDeadZone ? Vector2.Zero : pad;
    }

    // The volume keys, on the main keys and the keypad alike.
    private bool VolumeDownKey() => Pressed(KeyboardKey.Minus) || Pressed(KeyboardKey.KpSubtract);

    private bool VolumeUpKey() => Pressed(KeyboardKey.Equal) || Pressed(KeyboardKey.KpAdd);

    // Keys that belong to the window rather than the game: full screen, screenshot, pause.
    private void HandleWindowKeys(GameLoop loop)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Pressed(KeyboardKey.F11) || (alt && Pressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Pressed(KeyboardKey.F12)) TakeScreenshot();
        if (!_menu.IsOpen && !(EditorKeys?.Invoke() ?? false))
        {
            if (VolumeDownKey()) ChangeVolume(-Audio.AudioService.VolumeStep);
            if (VolumeUpKey()) ChangeVolume(Audio.AudioService.VolumeStep);
        }
        bool pauseKey = Pressed(KeyboardKey.Escape) && !EscapeToGame
            || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
        if (!pauseKey) return;
        if (_menu.IsOpen) Choose(PauseMenu.Choice.Resume, loop);
        else OpenPause();
    }

    /// <summary>Pauses the game and shows the menu.</summary>
    public void OpenPause()
    {
        if (_menu.IsOpen) return;
        _menu.VolumePercent = Services.Audio.VolumePercent;
        _menu.Open();
        // What is held now must not reach the game as a press when it goes on, nor what opened the menu.
        Services.Input.SetPointer(false, Services.Input.RawPointerPosition);
        Services.Input.SetDevice(false, Vector2.Zero);
        DropEvents();
    }

    private void ShowReplayUnchanged()
    {
        if (Services.Texts is { } texts) Services.Toast.Show(texts.ReplayUnchanged);
    }

    /// <summary>Carries out a choice of the pause menu: resume, restart the level from its start, or quit (the run
    /// ends and the window closes).</summary>
    public void Choose(PauseMenu.Choice choice, GameLoop loop)
    {
        if (choice == PauseMenu.Choice.Volume)
        {
            // The volume row goes round by steps and keeps the menu open.
            int next = Services.Audio.VolumePercent + Audio.AudioService.VolumeStep;
            ChangeVolume(next > 100 ? -Services.Audio.VolumePercent : Audio.AudioService.VolumeStep);
            DropEvents();
            return;
        }
        _menu.Close();
        // The click or key that chose stays on the menu: this frame's events are the menu's, and what is still held is
        // not the game's until it is let go. A choice is input: the idle demo waits afresh.
        DropEvents();
        HoldBackPresses();
        NoteInput();
        switch (choice)
        {
            case PauseMenu.Choice.Restart:
                // A replay shows the recorded run: what the menu would change in it is not done.
                if (loop.Replay is null) loop.Scene.LoadScene(loop.Scene.Index);
                else ShowReplayUnchanged();
                break;
            case PauseMenu.Choice.Quit: _quit = true; break;
        }
    }

    private bool _menuPointerWasDown;
    private bool _menuPressHeld;
    private bool _menuPointerHeld;

    private void HandlePauseMenu(GameLoop loop)
    {
        int w = _box.Width, h = _box.Height;
        var mouse = Raylib.GetMousePosition() - new Vector2(_box.X, _box.Y);
        var hover = PauseMenu.RowAt(mouse, w, h);
        if (Raylib.GetMouseDelta() != Vector2.Zero && hover is { } over) _menu.Selected = over;
        // A row is chosen when the press that went down on it is let go on it; a click inside one frame is both edges.
        if (MouseButtonEvents.Installed)
        {
            for (int i = 0; i < _frameEdges.Count; i++)
                if (MenuEdge(_frameEdges[i], hover, loop)) return;
        }
        else
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != _menuPointerWasDown && MenuEdge(down, hover, loop)) return;
        }
        bool pad = Raylib.IsGamepadAvailable(0);
        if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.W) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))) _menu.Move(-1);
        if (Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.S) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))) _menu.Move(1);
        bool volumeRow = _menu.Selected == PauseMenu.Choice.Volume;
        if (VolumeDownKey() || volumeRow && (Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.A) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))))
            ChangeVolume(-Audio.AudioService.VolumeStep);
        if (VolumeUpKey() || volumeRow && (Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.D) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))))
            ChangeVolume(Audio.AudioService.VolumeStep);
        if (Pressed(KeyboardKey.M))
        {
            if (loop.Replay is null) loop.ToggleMute();
            else ShowReplayUnchanged();
        }
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.Space)
            || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)))
            Choose(_menu.Selected, loop);
        // Whatever else happened in this frame was the menu's.
        DropEvents();
    }

    // One edge of the left button on the open menu; true when it chose a row.
    private bool MenuEdge(bool down, PauseMenu.Choice? hover, GameLoop loop)
    {
        if (down)
        {
            _menuPointerWasDown = true;
            if (hover is { } pressed) _menu.Selected = pressed;
            return false;
        }
        bool wasDown = _menuPointerWasDown;
        _menuPointerWasDown = false;
        if (!wasDown || hover is not { } released || released != _menu.Selected) return false;
        Choose(released, loop);
        return true;
    }

    /// <summary>Moves the sound's volume by <paramref name="step"/> per cent (kept within 0..100 and stored), and says
    /// the new volume.</summary>
    public void ChangeVolume(int step)
    {
        Services.Audio.SetVolume(Services.Audio.VolumePercent + step);
        _menu.VolumePercent = Services.Audio.VolumePercent;
        if (Services.Texts is { } texts)
            Services.Toast.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.VolumeChanged, Services.Audio.VolumePercent));
    }

    /// <summary>The screenshot key: the next drawn frame is saved beside the stored progress, and the player is told
    /// where (or that it failed).</summary>
    public void TakeScreenshot() => _keyShot = ScreenshotPath();

    /// <summary>Switches between a window and full screen (borderless, at the desktop's resolution).</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) _windowed = CurrentPlace(false);
        Raylib.ToggleBorderlessWindowed();
        UpdateLetterbox();
    }

    private WindowPlace? _windowed;
    private StoredSettings? _placeStore;

    /// <summary>A played window: takes its place, size and full screen from <paramref name="store"/> when they were
    /// stored and still fit the displays (see <see cref="WindowPlace"/>), and stores them there when it closes.</summary>
    public void UsePlace(StoredSettings store)
    {
        _placeStore = store;
        var place = WindowPlace.Read(store, Displays(), MinWidth, MinHeight);
        if (place is null) return;
        Raylib.SetWindowSize(place.Width, place.Height);
        if (place.HasPlace) Raylib.SetWindowPosition(place.X, place.Y);
        if (place.Fullscreen) ToggleFullscreen();
        UpdateLetterbox();
    }

    private static List<System.Drawing.Rectangle> Displays()
    {
        var list = new List<System.Drawing.Rectangle>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new System.Drawing.Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private static WindowPlace CurrentPlace(bool fullscreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    // The place to keep: in full screen, the window's place before it (the stored one when it started so).
    private void RememberPlace()
    {
        if (_placeStore is null) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var place = full ? (_windowed ?? WindowPlace.Read(_placeStore, Displays(), MinWidth, MinHeight)) : CurrentPlace(false);
        try
        {
            if (place is not null) (place with { Fullscreen = full }).Store(_placeStore);
            else if (full) _placeStore.SetInt(WindowPlace.FullscreenKey, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            Services.Log($"the window's place could not be stored ({e.Message})");
        }
    }

    /// <summary>The folder F12 saves screenshots in, when set; otherwise they go beside the stored progress.</summary>
    public string? ScreenshotDirectory { get; set; }

    /// <summary>A new screenshot file in <see cref="ScreenshotDirectory"/> when set, else beside the stored progress (the
    /// working folder for a store in memory):
    /// "{prefix}-YYYYMMDD-HHMMSS.png" with the game's prefix, numbered when one of that name exists.</summary>
    public string ScreenshotPath()
    {
        string dir = ScreenshotDirectory
            ?? (Services.Settings.Path is { } store ? Path.GetDirectoryName(store) ?? "." : Directory.GetCurrentDirectory());
        string stem = _screenshotPrefix + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }

    // The game sees the picture's size as its screen; the window around it may be any shape.
    private void UpdateLetterbox()
    {
        _box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Services.Screen = new ScreenSize(_box.Width, _box.Height);
    }

    // The button's edges since the last frame, in the order they happened, then its state now, so that a click
    // shorter than a frame is a press and a release in the frame's input. Without the callback, raylib's pressed and
    // released state is the best guess.
    private void PollMouse(Input.InputState input, Vector2 origin)
    {
        var position = Raylib.GetMousePosition() - origin;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down) _menuPointerHeld = false;
        if (_menuPointerHeld)
        {
            input.SetPointer(false, position);
            return;
        }
        if (MouseButtonEvents.Installed)
        {
            for (int i = 0; i < _frameEdges.Count; i++) input.SetPointer(_frameEdges[i], position);
        }
        else
        {
            if (!down && !input.RawPointerHeld && Raylib.IsMouseButtonReleased(MouseButton.Left)) input.SetPointer(true, position);
            if (down && input.RawPointerHeld && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(false, position);
        }
        input.SetPointer(down, position);
    }

    /// <summary>Draws one frame of <paramref name="scene"/> and shows it; <paramref name="dt"/> moves particles and
    /// camera blends. With <paramref name="screenshot"/> the frame is also saved there as PNG (false if it could not be).</summary>
    public bool DrawFrame(Scene scene, float dt, string? screenshot = null)
    {
        // Game time moves particles and blends, so a paused game holds still; before any frame ran, the given dt.
        float step = _menu.IsOpen ? 0f : scene.Clock.DeltaTime > 0 ? scene.Clock.DeltaTime : dt;
        var pools = scene.Registry<ParticlePool>();
        if (pools.Count > 0) pools[0].Step(step);
        Render(scene, step);
        StartupTrace.Mark("first frame drawn");
        bool saved = true;
        while (_pendingShots.Count > 0) saved &= Save(_pendingShots.Dequeue());
        if (screenshot is not null) saved &= Save(screenshot);
        if (_keyShot is { } shot)
        {
            _keyShot = null;
            bool keySaved = Save(shot);
            if (Services.Texts is { } texts)
                Services.Toast.Show(keySaved ? string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.ScreenshotSaved, shot) : texts.ScreenshotFailed);
        }
        _profiler?.Mark(ProfilePhase.Render);
        StartupTrace.Mark("screenshots written");
        Raylib.EndDrawing();
        StartupTrace.FirstFrame();
        _profiler?.Mark(ProfilePhase.Present);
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

    /// <summary>Draws one frame and returns the pixels of the global texture <paramref name="name"/> as the frame left
    /// it (RGBA rows from the top), or null when the frame bound no such texture (for tests).</summary>
    public byte[]? DrawAndReadTexture(Scene scene, float dt, string name, out int width, out int height)
    {
        _pipeline.ReadbackName = name;
        Render(scene, dt);
        Raylib.EndDrawing();
        _pipeline.ReadbackName = null;
        if (_pipeline.Readback is not { } r)
        {
            width = height = 0;
            return null;
        }
        width = r.Width;
        height = r.Height;
        return r.Pixels;
    }

    // Frame step 8 up to the point where the back buffer holds the finished picture (read it before EndDrawing).
    private void Render(Scene scene, float dt)
    {
        UpdateLetterbox();
        int w = _box.Width, h = _box.Height;
        var view = _world.UpdateView(scene, w, h, dt);
        if (!ReferenceEquals(Services.Renderer, _pipeline.Renderer)) _pipeline.SetRenderer(Services.Renderer);
        Raylib.BeginDrawing();
        bool fills = _box.Fills(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(fills ? _clear : SceneRenderer.ToRl(BarColor));
        _device.PictureArea = fills ? null : (_box.X, _box.Y, _box.Width, _box.Height);
        _pipeline.Render(scene, view.ToCameraData(Camera.Main(scene)));
        if (!fills) UsePicture(_box);
        // A debug view shows the texture alone: no UI and no toasts; the pause menu still shows when open.
        bool debugView = _pipeline.ShowedTexture;
        // The stick held when the game paused stays where it was: the menu covers it, so it is not drawn.
        if (!debugView) _ui.Draw(scene, view, joystick: !_menu.IsOpen);
        _overlay.Draw(_menu, Services.Texts, debugView ? NoToast : Services.Toast, w, h);
        if (_profiler is { } profiler) ProfilerOverlay.Draw(profiler);
        Rlgl.DrawRenderBatchActive();
        PassTimer.Mark("ui");
    }

    // Draws into the picture's part of the window only, with its top-left as the origin of 2D drawing.
    private static void UsePicture(Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, Raylib.GetScreenHeight() - box.Y - box.Height, box.Width, box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, box.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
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
            // Only the game's picture, without the bars around it.
            if (!_box.Fills(image.Width, image.Height)) Raylib.ImageCrop(ref image, new Rectangle(_box.X, _box.Y, _box.Width, _box.Height));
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
        RememberPlace();
        Services.Audio.Dispose();
        _ui.Dispose();
        _pipeline.Dispose();
        _world.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
