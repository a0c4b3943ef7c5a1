using System.Drawing;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Hosting;

/// <summary>Where a played window was and how large, and whether it filled the screen: stored when the window closes
/// ("Window.X", "Window.Y", "Window.Width", "Window.Height", "Window.Fullscreen"), taken again at the next start.</summary>
/// <remarks>Read as every stored game value is: a value of the wrong kind is no value. A size smaller than the
/// window's least or larger than every display, or a place that leaves less than <see cref="MinVisible"/> pixels of
/// the window on any display (a display that has gone), is not taken: the window opens where the system puts it.</remarks>
public sealed record WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height",
        FullscreenKey = "Window.Fullscreen";

    /// <summary>How much of a window, each way, must lie on a display for its stored place to be taken.</summary>
    public const int MinVisible = 64;

    /// <summary>The stored place on these displays, or null for no usable one. A stored size without a usable place
    /// keeps the size (<see cref="HasPlace"/> false).</summary>
    public static WindowPlace? Read(StoredSettings settings, IReadOnlyList<Rectangle> displays, int minWidth, int minHeight)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        int w = settings.GetInt(WidthKey, -1), h = settings.GetInt(HeightKey, -1);
        bool fits = displays.Any(d => w <= d.Width && h <= d.Height);
        if (w < minWidth || h < minHeight || !fits) return null;
        bool full = settings.GetInt(FullscreenKey) == 1;
        if (!settings.HasKey(XKey) || !settings.HasKey(YKey)) return new WindowPlace(int.MinValue, int.MinValue, w, h, full);
        int x = settings.GetInt(XKey, int.MinValue), y = settings.GetInt(YKey, int.MinValue);
        var window = new Rectangle(x, y, w, h);
        bool seen = displays.Any(d =>
        {
            var overlap = Rectangle.Intersect(d, window);
            return overlap.Width >= MinVisible && overlap.Height >= MinVisible;
        });
        return seen ? new WindowPlace(x, y, w, h, full) : new WindowPlace(int.MinValue, int.MinValue, w, h, full);
    }

    /// <summary>True when the window's place is known, not only its size.</summary>
    public bool HasPlace => X != int.MinValue && Y != int.MinValue;

    /// <summary>Stores this place (the keys that differ).</summary>
    public void Store(StoredSettings settings)
    {
        if (HasPlace)
        {
            Set(settings, XKey, X);
            Set(settings, YKey, Y);
        }
        Set(settings, WidthKey, Width);
        Set(settings, HeightKey, Height);
        Set(settings, FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static void Set(StoredSettings settings, string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value) settings.SetInt(key, value);
    }
}
