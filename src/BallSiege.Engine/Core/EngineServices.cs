using BallSiege.Engine.Audio;
using BallSiege.Engine.Input;
using BallSiege.Engine.Storage;
using BallSiege.Engine.Timing;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Core;

/// <summary>Services that outlive scene loads: clocks, input, stored settings, random numbers, the screen and messages.</summary>
public sealed class EngineServices
{
    /// <summary>Creates the services around a settings store.</summary>
    public EngineServices(StoredSettings settings, int randomSeed = 12345)
    {
        StableHashing.Apply();
        Settings = settings;
        Random = new GameRandom(randomSeed);
        Audio = new AudioService(settings, Clock);
    }

    /// <summary>Game and real time.</summary>
    public Clock Clock { get; } = new();

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The store of progress the game plays over: the persistent one, or a copy in memory while the game
    /// plays over one (<see cref="Hosting.GameLoop.PlayOnCopy"/>).</summary>
    public StoredSettings Settings { get; internal set; }

    /// <summary>Sound effects by name; silent until the window host gives it a sound device.</summary>
    public AudioService Audio { get; }

    /// <summary>The short line the window host shows the player.</summary>
    public Toast Toast { get; } = new();

    /// <summary>The words the hosts show the player (the pause menu, the mute notice), from the game; set by the window
    /// host from its options. With none, the hosts show no notice.</summary>
    public Hosting.HostTexts? Texts { get; set; }

    /// <summary>Random numbers for game code.</summary>
    public GameRandom Random { get; }

    /// <summary>Size of the drawing surface in pixels (the window, or the virtual 540 × 960 screen when headless).</summary>
    public ScreenSize Screen { get; set; } = new(540, 960);

    /// <summary>Messages for the player and the log (for example a store that had to be set aside).</summary>
    public List<string> Messages { get; } = new();

    /// <summary>Writes a log line; the hosts print it to standard error.</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>The renderer (its features) the hosts' render pipeline draws every camera with; null draws the plain
    /// scene. The game's scene builder sets it from its content.</summary>
    public Rendering.Pipeline.RendererAsset? Renderer { get; set; }

    /// <summary>Saves the current frame to a PNG file; set by a host that draws. Returns false when nothing is drawn.</summary>
    public Func<string, bool> CaptureScreenshot { get; set; } = _ => false;
}
