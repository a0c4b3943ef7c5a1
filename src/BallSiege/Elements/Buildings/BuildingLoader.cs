using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Engine.Core;

namespace BallSiege.Elements.Buildings;

/// <summary>Reads and checks the building files building-0.json, building-1.json, … (numbered without gaps). A file
/// is refused with "file: $.json.path: what is wrong" for every fault; the set is refused when the next-building
/// numbers do not lead through every building in one round.</summary>
public static class BuildingLoader
{
    /// <summary>Fewest parts a building may have.</summary>
    public const int MinBlocks = 60;

    /// <summary>Most parts a building may have.</summary>
    public const int MaxBlocks = 200;

    /// <summary>Half the edge of the platform the buildings stand on.</summary>
    public const float PlatformHalf = 6f;

    /// <summary>Tallest a building may stand.</summary>
    public const float MaxHeight = 12f;

    private static readonly string[] TopKeys = ["name", "next", "blocks"];

    /// <summary>The file name of building <paramref name="index"/>.</summary>
    public static string FileNameOf(int index) => string.Create(CultureInfo.InvariantCulture, $"building-{index}.json");

    /// <summary>Reads every building of <paramref name="dir"/>; throws <see cref="LevelFormatException"/> with every
    /// fault when any file is bad or the set is not one round.</summary>
    public static BuildingFile[] LoadAll(string dir)
    {
        var errors = new List<string>();
        var buildings = Load(dir, errors);
        if (errors.Count > 0) throw new LevelFormatException(errors);
        return buildings;
    }

    /// <summary>Every fault of the building files of <paramref name="dir"/> (empty when all are good).</summary>
    public static List<string> CheckAll(string dir)
    {
        var errors = new List<string>();
        Load(dir, errors);
        return errors;
    }

    private static BuildingFile[] Load(string dir, List<string> errors)
    {
        int count = 0;
        while (File.Exists(Path.Combine(dir, FileNameOf(count)))) count++;
        if (count == 0)
        {
            errors.Add($"{FileNameOf(0)}: file not found in {dir}");
            return [];
        }
        if (Directory.Exists(dir))
            foreach (var stray in Directory.GetFiles(dir, "building-*.json"))
            {
                var name = Path.GetFileName(stray);
                if (!IsNumbered(name, count)) errors.Add($"{name}: not used: buildings are numbered 0 to {count - 1} without gaps");
            }
        var files = new BuildingFile?[count];
        for (int i = 0; i < count; i++)
        {
            var root = ContentReader.ParseFile(Path.Combine(dir, FileNameOf(i)), FileNameOf(i), errors);
            if (root is not null) files[i] = Read(FileNameOf(i), root, count, errors);
        }
        CheckRound(files, errors);
        var good = new BuildingFile[count];
        for (int i = 0; i < count; i++) good[i] = files[i]!;
        return errors.Count > 0 ? [] : good;
    }

    /// <summary>True for a name of the form building-N.json.</summary>
    public static bool IsBuildingFile(string name) =>
        name.StartsWith("building-", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(9, name.Length - 14), NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static bool IsNumbered(string name, int count)
    {
        for (int i = 0; i < count; i++)
            if (name == FileNameOf(i)) return true;
        return false;
    }

    // Following "next" from building 0 must visit every building once and come back to 0.
    private static void CheckRound(BuildingFile?[] files, List<string> errors)
    {
        for (int i = 0; i < files.Length; i++) if (files[i] is null) return;
        var seen = new bool[files.Length];
        int at = 0;
        for (int step = 0; step < files.Length; step++)
        {
            if (seen[at])
            {
                errors.Add($"{files[at]!.FileName}: $.next: the buildings do not form one round: building {at} comes again after {step} step(s), before every building has stood");
                return;
            }
            seen[at] = true;
            at = files[at]!.Next;
        }
        if (at != 0) errors.Add($"{FileNameOf(0)}: $.next: the buildings do not form one round: {files.Length} steps from building 0 end at building {at}");
    }

    /// <summary>Checks and reads one building from its text; <paramref name="count"/> is the number of buildings.</summary>
    public static BuildingFile? Parse(string fileName, string json, int count, List<string> errors)
    {
        var root = ContentReader.ParseText(fileName, json, errors);
        return root is null ? null : Read(fileName, root, count, errors);
    }

    /// <summary>Checks and reads one building from parsed JSON.</summary>
    public static BuildingFile? Read(string fileName, JsonNode root, int count, List<string> errors)
    {
        int before = errors.Count;
        var c = new ContentReader(fileName, errors);
        if (c.Root(root) is not { } obj) return null;
        c.Fields(obj, "$", TopKeys);
        var name = c.Text(obj, "$", "name", required: false) ?? "";
        var next = c.Int(obj, "$", "next", required: true, min: 0, max: count - 1);

        var blocks = new List<BlockData>();
        var array = c.Array(obj, "$", "blocks", required: true, max: ContentReader.MaxBuildingParts);
        if (array is not null && (array.Count < MinBlocks || array.Count > MaxBlocks))
            c.Fail("$.blocks", $"{array.Count} blocks; a building has {MinBlocks} to {MaxBlocks}");
        foreach (var (p, b) in c.Entries(array, "$.blocks"))
        {
            c.Fields(b, p, "pos", "size", "color");
            var pos = c.Vector3(b, p, "pos", required: true, min: -50f, max: 50f);
            var size = c.Vector3(b, p, "size", required: true, min: 0.2f, max: 4f);
            var hex = c.Text(b, p, "color", required: true);
            Color color = Color.White;
            if (hex is not null && !TryColor(hex, out color)) c.Fail(p + ".color", $"'{hex}' is not a colour #RRGGBB");
            if (pos is not { } at || size is not { } s) continue;
            if (at.Y - s.Y * 0.5f < -0.001f) c.Fail(p + ".pos", $"the block reaches below the platform (bottom at {Fmt(at.Y - s.Y * 0.5f)})");
            else if (MathF.Abs(at.X) + s.X * 0.5f > PlatformHalf + 0.001f || MathF.Abs(at.Z) + s.Z * 0.5f > PlatformHalf + 0.001f)
                c.Fail(p + ".pos", $"the block reaches beyond the platform (±{Fmt(PlatformHalf)})");
            else if (at.Y + s.Y * 0.5f > MaxHeight) c.Fail(p + ".pos", $"the block reaches above {Fmt(MaxHeight)}");
            else blocks.Add(new BlockData(at, s, color));
        }
        if (errors.Count == before) CheckOverlaps(blocks, c.Fail);
        if (errors.Count > before || next is null) return null;
        return new BuildingFile { FileName = fileName, Name = name, Next = next.Value, Blocks = blocks };
    }

    // Two parts inside each other would burst apart the moment they are set free.
    private static void CheckOverlaps(List<BlockData> blocks, Action<string, string> fail)
    {
        const float Slack = 0.001f;
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var d = Vector3.Abs(blocks[i].Position - blocks[j].Position);
                var reach = (blocks[i].Size + blocks[j].Size) * 0.5f - new Vector3(Slack);
                if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
                {
                    fail($"$.blocks[{j}]", $"overlaps block {i}");
                    return;
                }
            }
    }


    private static bool TryColor(string hex, out Color color)
    {
        color = Color.White;
        if (hex.Length != 7 || hex[0] != '#') return false;
        for (int i = 1; i < 7; i++) if (!Uri.IsHexDigit(hex[i])) return false;
        color = Color.FromHex(hex);
        return true;
    }


    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
