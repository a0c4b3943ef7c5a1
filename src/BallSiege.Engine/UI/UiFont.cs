using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BallSiege.Engine.UI;

/// <summary>The game's TrueType font, rasterised once at a large size with mipmaps so it stays crisp from small
/// corner labels to the big start prompt; draws and measures text without allocating for texts seen before.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Pixel height the atlas is rasterised at.</summary>
    public const int AtlasSize = 112;

    private const int CacheLimit = 1024;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;

    // The same glyphs grown by the outline's reach at the atlas size: an outline is one draw of this font, not eight
    // of the plain one (text is drawn many times over under a software renderer, which shades every texel it covers).
    private Font _outline;
    private Task<(nint Glyphs, nint Recs, Image Atlas)>? _growing;

    // The outline's reach as a share of the size, as DrawOutlined offsets it.
    private const float OutlineShare = 0.06f;

    /// <summary>Loads <paramref name="path"/>; throws <see cref="FileNotFoundException"/> when it is missing or not a font.</summary>
    public UiFont(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file is missing: {path}", path);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        // Signs the game's labels use beyond ASCII: multiply, divide, minus, ellipsis, euro, pound.
        codepoints.AddRange([0xD7, 0xF7, 0x2212, 0x2026, 0x20AC, 0xA3]);
        _font = Load(path, codepoints.ToArray());
        if (_font.Texture.Id == 0 || _font.GlyphCount == 0)
            throw new FileNotFoundException($"font file cannot be read: {path}", path);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        // Growing the glyphs takes tens of milliseconds: it runs beside the first frames, which draw outlines the slow
        // way until it is done.
        var font = _font;
        _growing = Task.Run(() => Grown(font, OutlineShare * AtlasSize));
    }

    private const int Padding = 4;

    // Rasterises the font as raylib's LoadFontEx does, with one change: the division sign is redrawn from the plus
    // sign's bar with two round dots, because the font's own dots are so small and close to the bar that at label
    // sizes "÷2" reads as "+2".
    private static Font Load(string path, int[] codepoints)
    {
        var bytes = Storage.SafeFile.ReadAllBytes(path, FontFile.MaxBytes);
        if (FontFile.Problem(bytes) is { } problem) throw new FileNotFoundException($"font file cannot be read: {path}: {problem}", path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return default;
        int plus = Array.IndexOf(codepoints, '+'), divide = Array.IndexOf(codepoints, 0xF7);
        if (plus >= 0 && divide >= 0 && glyphs[plus].Image.Width > 0) RedrawDivide(glyphs, plus, divide);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        // The mipmaps are made here, on the processor, and uploaded with the atlas: the OpenGL driver's own mipmap
        // generation took about 100 ms under a software renderer, before the first frame.
        Raylib.ImageMipmaps(&atlas);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    // A font whose every glyph covers what eight copies of the glyph shifted by `reach` pixels in the eight directions
    // of DrawOutlined cover (the brightest of the eight at each pixel), with its offsets moved out by the margin.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static (nint Glyphs, nint Recs, Image Atlas) Grown(Font font, float reach)
    {
        int margin = (int)MathF.Ceiling(reach) + 1;
        int count = font.GlyphCount;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        Span<(float X, float Y)> offsets = stackalloc (float, float)[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            offsets[k] = (MathF.Cos(a) * reach, MathF.Sin(a) * reach);
        }
        for (int i = 0; i < count; i++)
        {
            var g = font.Glyphs[i];
            int w = g.Image.Width, h = g.Image.Height, gw = w + 2 * margin, gh = h + 2 * margin;
            var src = (byte*)g.Image.Data;
            var dst = (byte*)Raylib.MemAlloc((uint)Math.Max(1, gw * gh));
            for (int y = 0; y < gh; y++)
                for (int x = 0; x < gw; x++)
                {
                    float best = 0f;
                    foreach (var (ox, oy) in offsets)
                        best = MathF.Max(best, Sample(src, w, h, x - margin - ox, y - margin - oy));
                    dst[y * gw + x] = (byte)MathF.Round(best);
                }
            g.Image = new Image { Data = dst, Width = gw, Height = gh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            g.OffsetX -= margin;
            g.OffsetY -= margin;
            glyphs[i] = g;
        }
        Rectangle* recs;
        // The atlas packs its rows at the size it is given: the grown glyphs are taller by two margins.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, font.BaseSize + 2 * margin, Padding, 0);
        // Its mipmaps too, here beside the frames rather than by the driver in one of them.
        Raylib.ImageMipmaps(&atlas);
        return ((nint)glyphs, (nint)recs, atlas);
    }

    // The grown font once its glyphs are ready (uploaded on the window thread), else one with no texture.
    private ref readonly Font Outline()
    {
        if (_growing is { IsCompleted: true } growing)
        {
            _growing = null;
            if (growing.IsCompletedSuccessfully)
            {
                var (glyphs, recs, atlas) = growing.Result;
                _outline = new Font
                {
                    BaseSize = _font.BaseSize,
                    GlyphCount = _font.GlyphCount,
                    GlyphPadding = Padding,
                    Texture = Raylib.LoadTextureFromImage(atlas),
                    Recs = (Rectangle*)recs,
                    Glyphs = (GlyphInfo*)glyphs,
                };
                Raylib.UnloadImage(atlas);
                Raylib.SetTextureFilter(_outline.Texture, TextureFilter.Trilinear);
            }
        }
        return ref _outline;
    }

    // The glyph image bilinearly at (x, y), 0 outside.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Sample(byte* px, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int xi, int yi) => xi < 0 || yi < 0 || xi >= w || yi >= h ? 0f : px[yi * w + xi];
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static void RedrawDivide(GlyphInfo* glyphs, int plus, int divide)
    {
        var image = Raylib.ImageCopy(glyphs[plus].Image);
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
        // The bar: the rows at least half as full as the fullest row.
        int best = 0;
        var fill = new int[h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) if (px[y * w + x] > 127) fill[y]++;
            best = Math.Max(best, fill[y]);
        }
        int top = -1, bottom = -1;
        for (int y = 0; y < h; y++)
            if (fill[y] * 2 >= best) { if (top < 0) top = y; bottom = y; }
        if (top < 0) { Raylib.UnloadImage(image); return; }
        for (int y = 0; y < h; y++)
            if (y < top || y > bottom) for (int x = 0; x < w; x++) px[y * w + x] = 0;
        // The dots sit where the plus sign's arms end, a little wider than the bar, with a clear gap to it.
        float stroke = bottom - top + 1;
        float arm = Math.Min(top, h - 1 - bottom);
        float r = MathF.Max(1.5f, MathF.Min(stroke * 0.8f, arm * 0.34f));
        float cx = (w - 1) * 0.5f;
        float above = top - arm + r, below = bottom + arm - r;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Min(MathF.Sqrt((x - cx) * (x - cx) + (y - above) * (y - above)),
                    MathF.Sqrt((x - cx) * (x - cx) + (y - below) * (y - below)));
                float a = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (a > 0f) px[y * w + x] = (byte)Math.Max(px[y * w + x], (int)(a * 255f));
            }
        Raylib.UnloadImage(glyphs[divide].Image);
        var info = glyphs[plus];
        info.Value = 0xF7;
        info.Image = image;
        glyphs[divide] = info;
    }

    /// <summary>The characters of <paramref name="text"/> that the font has no glyph for (white space needs none).</summary>
    public List<string> MissingGlyphs(string text)
    {
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune)) continue;
            int index = Raylib.GetGlyphIndex(_font, rune.Value);
            bool drawn = _font.Glyphs[index].Value == rune.Value && _font.Recs[index].Width > 0;
            if (!drawn && !missing.Contains(rune.ToString())) missing.Add(rune.ToString());
        }
        return missing;
    }

    /// <summary>Letter spacing in pixels for a size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(_font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>Draws text with a dark outline (and a soft drop shadow) so it reads over any background.</summary>
    public void DrawOutlined(string text, Vector2 position, float size, Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        float o = MathF.Max(1f, size * OutlineShare);
        var shadow = outline with { A = (byte)(outline.A * 0.45f) };
        Draw(text, position + new Vector2(0, o * 1.8f), size, shadow);
        ref readonly var grown = ref Outline();
        if (grown.Texture.Id != 0 && size * OutlineShare >= 1f)
        {
            fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(grown, (sbyte*)p, position, size, Spacing(size), outline);
            Draw(text, position, size, color);
            return;
        }
        // Below a pixel's reach the grown glyphs would be too wide: eight shifted copies, one pixel out.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Draw(text, position + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, outline);
        }
        Draw(text, position, size, color);
    }

    /// <summary>How far an outline drawn by <see cref="DrawOutlined"/> reaches beyond the glyphs, in pixels.</summary>
    public static Vector2 OutlineReach(float size)
    {
        float o = MathF.Max(1f, size * OutlineShare);
        return new Vector2(o, o * 1.8f);
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count >= CacheLimit) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Raylib.UnloadFont(_font);
        Outline();
        if (_outline.Texture.Id != 0) Raylib.UnloadFont(_outline);
    }
}
