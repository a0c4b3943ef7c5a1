using BallSiege.Engine.Core;

namespace BallSiege.Window.Tests;

/// <summary>One drawn frame read back: RGBA pixels, rows from the top.</summary>
public sealed class Frame
{
    private readonly byte[] _rgba;

    public Frame(byte[] rgba, int width, int height)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public static Frame Draw(WindowFixture w, Scene scene, float dt = 1f / 60f)
    {
        var rgba = w.Host.DrawAndRead(scene, dt, out int width, out int height);
        return new Frame(rgba, width, height);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The alpha channel at (x, y).</summary>
    public int AlphaAt(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>A global texture of the frame drawn now, read back (rows from the top); fails when none was bound.</summary>
    public static Frame Texture(WindowFixture w, Scene scene, string name)
    {
        var rgba = w.Host.DrawAndReadTexture(scene, 1f / 60f, name, out int width, out int height);
        Assert.NotNull(rgba);
        return new Frame(rgba!, width, height);
    }

    /// <summary>Largest per-channel difference from an engine colour (0–255).</summary>
    public int DistanceAt(int x, int y, Color c)
    {
        var (r, g, b) = At(x, y);
        return Math.Max(Math.Abs(r - (int)MathF.Round(c.R * 255)),
            Math.Max(Math.Abs(g - (int)MathF.Round(c.G * 255)), Math.Abs(b - (int)MathF.Round(c.B * 255))));
    }

    /// <summary>Pixels inside (x0, y0)–(x1, y1) (exclusive) that satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(At(x, y))) n++;
        return n;
    }

    /// <summary>Pixels anywhere that satisfy <paramref name="test"/>.</summary>
    public int Count(Func<(int R, int G, int B), bool> test) => Count(0, 0, Width, Height, test);

    /// <summary>Pixels whose largest channel difference from <paramref name="other"/> exceeds <paramref name="tolerance"/>.</summary>
    public int Differences(Frame other, int tolerance)
    {
        int n = 0;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(_rgba[i] - other._rgba[i]),
                Math.Max(Math.Abs(_rgba[i + 1] - other._rgba[i + 1]), Math.Abs(_rgba[i + 2] - other._rgba[i + 2])));
            if (d > tolerance) n++;
        }
        return n;
    }
}
