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

    /// <summary>Loads <paramref name="path"/>; throws <see cref="FileNotFoundException"/> when it is missing or not a font.</summary>
    public UiFont(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file is missing: {path}", path);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        // Signs the game's labels use beyond ASCII: multiply, divide, minus, ellipsis, euro, pound.
        codepoints.AddRange([0xD7, 0xF7, 0x2212, 0x2026, 0x20AC, 0xA3]);
        _font = Raylib.LoadFontEx(path, AtlasSize, codepoints.ToArray(), codepoints.Count);
        if (_font.Texture.Id == 0 || _font.GlyphCount == 0 || _font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new FileNotFoundException($"font file cannot be read: {path}", path);
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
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
        float o = MathF.Max(1f, size * 0.06f);
        var shadow = outline with { A = (byte)(outline.A * 0.45f) };
        Draw(text, position + new Vector2(0, o * 1.8f), size, shadow);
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
        float o = MathF.Max(1f, size * 0.06f);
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
    public void Dispose() => Raylib.UnloadFont(_font);
}
