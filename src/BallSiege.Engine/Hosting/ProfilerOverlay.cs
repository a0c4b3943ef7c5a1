using System.Globalization;
using Raylib_cs;

namespace BallSiege.Engine.Hosting;

/// <summary>Draws the profiler over the game, in screen pixels at the top left: the frame times of the last
/// <see cref="FrameProfiler.HistoryLength"/> frames as a bar graph with the 60 and 30 frames-per-second lines, the
/// milliseconds of each phase and the bytes allocated in the last frame.</summary>
/// <remarks>The figures are formatted into a reused byte buffer four times a second (every frame would flicker too
/// fast to read) and drawn with raylib's built-in font: the overlay allocates nothing.</remarks>
public sealed unsafe class ProfilerOverlay
{
    private const int FontSize = 20;
    private const int LineHeight = 22;
    private const int LineBytes = 40;
    private const int TextLines = FrameProfiler.PhaseCount + 2;
    private const int RefreshFrames = 15;
    private const int GraphHeight = 64;
    private const int Pad = 8;
    private const int NameBytes = 16;

    /// <summary>Pixels left free above the overlay (the game's own frame-rate label sits there).</summary>
    public const int Top = 34;

    private static readonly string[] Names =
        ["input", "physics", "components", "routines", "tweens", "load", "render", "present"];

    private readonly byte[] _text = new byte[TextLines * LineBytes];
    private int _untilRefresh;

    /// <summary>True while the overlay is drawn (F3 toggles it).</summary>
    public bool Visible { get; set; }

    /// <summary>Shows the overlay when hidden and hides it when shown.</summary>
    public void Toggle()
    {
        Visible = !Visible;
        _untilRefresh = 0;
    }

    /// <summary>Draws the overlay for <paramref name="profiler"/>'s last frames when <see cref="Visible"/>. Call between
    /// BeginDrawing and EndDrawing, after the UI.</summary>
    public void Draw(FrameProfiler profiler)
    {
        if (!Visible) return;
        if (--_untilRefresh <= 0)
        {
            _untilRefresh = RefreshFrames;
            Format(profiler);
        }
        int width = FrameProfiler.HistoryLength + 2 * Pad;
        int height = Pad + GraphHeight + Pad + TextLines * LineHeight + Pad;
        Raylib.DrawRectangle(0, Top, width, height, new Color(0, 0, 0, 170));

        // Bars scale to 40 ms, or further when a frame took longer, so the 60 and 30 fps lines stay in view.
        float top = 40f;
        for (int i = 0; i < FrameProfiler.HistoryLength; i++) top = MathF.Max(top, profiler.HistoryMilliseconds(i));
        int baseY = Top + Pad + GraphHeight;
        for (int i = 0; i < FrameProfiler.HistoryLength; i++)
        {
            float ms = profiler.HistoryMilliseconds(i);
            if (ms <= 0) continue;
            int h = Math.Max(1, (int)(ms / top * GraphHeight));
            var color = ms <= 1000f / 58f ? new Color(90, 220, 120, 255) : ms <= 1000f / 29f ? new Color(240, 200, 60, 255) : new Color(240, 80, 70, 255);
            // Newest on the right.
            Raylib.DrawRectangle(Pad + FrameProfiler.HistoryLength - 1 - i, baseY - h, 1, h, color);
        }
        RateLine(60f, top, baseY);
        RateLine(30f, top, baseY);

        int textY = baseY + Pad;
        int right = Pad + FrameProfiler.HistoryLength;
        fixed (byte* text = _text)
            for (int line = 0; line < TextLines; line++)
            {
                var color = line == 0 ? Color.White : new Color(220, 220, 220, 255);
                int y = textY + line * LineHeight;
                // The font is proportional: names sit on the left, figures are right-aligned against the graph's edge.
                Raylib.DrawText((sbyte*)(text + line * LineBytes), Pad, y, FontSize, color);
                var value = (sbyte*)(text + line * LineBytes + NameBytes);
                Raylib.DrawText(value, right - Raylib.MeasureText(value, FontSize), y, FontSize, color);
            }
    }

    private static void RateLine(float fps, float top, int baseY)
    {
        int y = baseY - (int)(1000f / fps / top * GraphHeight);
        Raylib.DrawLine(Pad, y, Pad + FrameProfiler.HistoryLength, y, new Color(255, 255, 255, 110));
    }

    private void Format(FrameProfiler p)
    {
        double frameMs = p.LastFrameMilliseconds;
        Line(0, "frame", frameMs, " ms");
        for (int i = 0; i < FrameProfiler.PhaseCount; i++) Line(i + 1, Names[i], p.PhaseMilliseconds((ProfilePhase)i), " ms");
        Line(TextLines - 1, "alloc", p.LastBytes, " B");
    }

    // A line's slot holds the name and then the figure with its unit, each ASCII and zero-terminated.
    private void Line(int line, string name, double value, string unit)
    {
        var slot = _text.AsSpan(line * LineBytes, LineBytes);
        slot.Clear();
        for (int i = 0; i < name.Length; i++) slot[i] = (byte)name[i];
        var figure = slot[NameBytes..^1];
        if (!value.TryFormat(figure, out int at, unit == " B" ? "0" : "0.00", CultureInfo.InvariantCulture)) at = 0;
        for (int i = 0; i < unit.Length && at < figure.Length; i++) figure[at++] = (byte)unit[i];
    }
}
