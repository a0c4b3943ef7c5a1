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
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 170));

        // Bars scale to 40 ms, or further when a frame took longer, so the 60 and 30 fps lines stay in view.
        float top = 40f;
        for (int i = 0; i < FrameProfiler.HistoryLength; i++) top = MathF.Max(top, profiler.HistoryMilliseconds(i));
        int baseY = Pad + GraphHeight;
        for (int i = 0; i < FrameProfiler.HistoryLength; i++)
        {
            float ms = profiler.HistoryMilliseconds(i);
            if (ms <= 0) continue;
            int h = Math.Max(1, (int)(ms / top * GraphHeight));
            var color = ms <= 1000f / 58f ? new Color(90, 220, 120, 255) : ms <= 1000f / 29f ? new Color(240, 200, 60, 255) : new Color(240, 80, 70, 255);
            // Newest on the right.
            Raylib.DrawRectangle(Pad + FrameProfiler.HistoryLength - 1 - i, baseY - h, 1, h, color);
        }
        foreach (float fps in (ReadOnlySpan<float>)[60f, 30f])
        {
            int y = baseY - (int)(1000f / fps / top * GraphHeight);
            Raylib.DrawLine(Pad, y, Pad + FrameProfiler.HistoryLength, y, new Color(255, 255, 255, 110));
        }

        int textY = baseY + Pad;
        fixed (byte* text = _text)
            for (int line = 0; line < TextLines; line++)
                Raylib.DrawText((sbyte*)(text + line * LineBytes), Pad, textY + line * LineHeight, FontSize,
                    line == 0 ? Color.White : new Color(220, 220, 220, 255));
    }

    private void Format(FrameProfiler p)
    {
        double frameMs = p.LastFrameMilliseconds;
        Line(0, "frame", frameMs, " ms");
        for (int i = 0; i < FrameProfiler.PhaseCount; i++) Line(i + 1, Names[i], p.PhaseMilliseconds((ProfilePhase)i), " ms");
        Line(TextLines - 1, "alloc", p.LastBytes, " B");
    }

    // "name      12.34 ms", ASCII and zero-terminated in its slot.
    private void Line(int line, string name, double value, string unit)
    {
        var slot = _text.AsSpan(line * LineBytes, LineBytes);
        slot.Clear();
        int n = 0;
        foreach (char c in name) slot[n++] = (byte)c;
        while (n < 11) slot[n++] = (byte)' ';
        string format = unit == " B" ? "0" : "0.00";
        value.TryFormat(slot[n..^8], out int w, format, CultureInfo.InvariantCulture);
        n += w;
        foreach (char c in unit) slot[n++] = (byte)c;
    }
}
