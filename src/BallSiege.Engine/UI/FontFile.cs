using System.Buffers.Binary;

namespace BallSiege.Engine.UI;

/// <summary>A check of a TrueType or OpenType file's table directory before the native rasteriser sees it: the
/// rasteriser trusts every offset in the file, so a cut-short or damaged font would crash the process instead of
/// failing with a message.</summary>
public static class FontFile
{
    /// <summary>Largest font file read.</summary>
    public const long MaxBytes = 16 << 20;

    // The tables the rasteriser looks up for every glyph it draws.
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>What is wrong with the bytes of a font file, or null when its table directory is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return "too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        bool outlines = version == 0x00010000 || version == 0x74727565; // TrueType ("true" on older Apple fonts)
        if (!outlines && version != 0x4F54544F) return "not a TrueType or OpenType font"; // "OTTO": CFF outlines
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (tables == 0 || 12 + tables * 16 > bytes.Length) return "its table directory runs past the end of the file";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = bytes.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length) return $"its table '{tag}' runs past the end of the file";
            // Each table carries a checksum: a file damaged anywhere in its tables shows here, before the rasteriser
            // follows an offset out of it.
            if (Checksum(bytes.Slice((int)offset, (int)length), tag == "head") != BinaryPrimitives.ReadUInt32BigEndian(record[4..]))
                return $"its table '{tag}' is damaged (its checksum does not match)";
            found.Add(tag);
        }
        foreach (var tag in Required)
            if (!found.Contains(tag)) return $"it has no '{tag}' table";
        if (outlines && !(found.Contains("glyf") && found.Contains("loca"))) return "it has no glyph outlines";
        if (!outlines && !found.Contains("CFF ")) return "it has no glyph outlines";
        return null;
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros; the head table's own
    // whole-file adjustment (its third word) counts as zero.
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            if (head && i == 8) continue;
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
