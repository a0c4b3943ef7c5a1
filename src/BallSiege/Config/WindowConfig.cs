using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.Config;

/// <summary>The window's look: title, label font and the colour a frame is cleared to.</summary>
public sealed class WindowConfig
{
    /// <summary>Title of the window.</summary>
    public string Title { get; set; } = "Ball Siege";

    /// <summary>Font file in the content folder's fonts/.</summary>
    public string Font { get; set; } = "Comfortaa-Bold.ttf";

    /// <summary>Colour a frame is cleared to before the sky and the world are drawn.</summary>
    public Color ClearColor { get; set; } = Color.FromHex("#E8F7FF");

    /// <summary>These values as the window host takes them.</summary>
    public WindowOptions ToOptions() => new(Title, Font, ClearColor, Game.WindowTexts.ScreenshotPrefix, Game.WindowTexts.Host);
}
