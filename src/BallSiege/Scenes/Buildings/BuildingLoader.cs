/*
 * Turns a folder of numbered JSON files into an array of buildings whose positions match the
 * numbers in their file names. Both ways in, the throwing load and the check that returns the
 * faults, hand a fresh error list to the same private routine, which counts the files, parses each
 * and then tests the chain of next numbers. Format faults are added to that list instead of
 * stopping the work, so one run can report faults from several files. No state is kept between
 * calls; the list is the only thing the steps share, and its growth is how they tell that
 * something failed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Engine.Core;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes.Buildings;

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

    /// <summary>
    /// Returns an empty array as soon as the list holds any error, so callers must pass an empty
    /// list and look at it before using the result.
    /// </summary>
    private static BuildingFile[] Load(string dir, List<string> errors)
    {
        // Counting stops at the first missing number: with files 0, 1 and 3 the count is 2, and
        // file 3 is then reported below as not used.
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
                // The whole name is compared, so building-01.json is reported even though building
                // 1 exists.
                if (!IsNumbered(name, count)) errors.Add($"{name}: not used: buildings are numbered 0 to {count - 1} without gaps");
            }
        var files = new BuildingFile?[count];
        for (int i = 0; i < count; i++)
            files[i] = Parse(FileNameOf(i), File.ReadAllText(Path.Combine(dir, FileNameOf(i))), count, errors);
        // Runs after all files are parsed, because it follows next numbers from one building to
        // another.
        CheckRound(files, errors);
        var good = new BuildingFile[count];
        // An entry can be null here only if its parse added an error, and in that case the array
        // is dropped on the next line.
        for (int i = 0; i < count; i++) good[i] = files[i]!;
        return errors.Count > 0 ? [] : good;
    }

    private static bool IsNumbered(string name, int count)
    {
        for (int i = 0; i < count; i++)
            if (name == FileNameOf(i)) return true;
        return false;
    }

    // Following "next" from building 0 must visit every building once and come back to 0.
    private static void CheckRound(BuildingFile?[] files, List<string> errors)
    {
        // A building that failed to parse has no next number to follow, and its own faults are
        // already listed.
        for (int i = 0; i < files.Length; i++) if (files[i] is null) return;
        var seen = new bool[files.Length];
        int at = 0;
        for (int step = 0; step < files.Length; step++)
        {
            // With three buildings whose next numbers are 1, 1 and 0, the walk goes 0, 1, 1 and
            // stops here at step 2, with building 2 unvisited. The index stays in range because
            // parsing accepts only next numbers from 0 to count - 1.
            if (seen[at])
            {
                errors.Add($"{files[at]!.FileName}: $.next: the buildings do not form one round: building {at} comes again after {step} step(s), before every building has stood");
                return;
            }
            seen[at] = true;
            at = files[at]!.Next;
        }
        // Reaching this point means each building was visited once, so only the closing step can
        // be wrong: next numbers 1, 2, 1 end at building 1.
        if (at != 0) errors.Add($"{FileNameOf(0)}: $.next: the buildings do not form one round: {files.Length} steps from building 0 end at building {at}");
    }

    /// <summary>Checks and reads one building from its text; <paramref name="count"/> is the number of buildings.</summary>
    public static BuildingFile? Parse(string fileName, string json, int count, List<string> errors)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add($"{fileName}: $: not valid JSON ({e.Message})");
            return null;
        }
        // The list may already hold faults of earlier files, so this building is judged by what is
        // added from here on.
        int before = errors.Count;
        void Fail(string path, string what) => errors.Add($"{fileName}: {path}: {what}");
        if (root is not JsonObject obj)
        {
            Fail("$", "a building must be a JSON object");
            return null;
        }
        foreach (var kv in obj)
            if (Array.IndexOf(TopKeys, kv.Key) < 0) Fail("$." + kv.Key, $"unknown key '{kv.Key}'");

        int next = 0;
        // The indexer gives null both for an absent key and for a JSON null; ContainsKey tells
        // them apart for the message.
        if (obj["next"] is not JsonValue nv || !IsNumber(nv, out var nf)) Fail("$.next", obj.ContainsKey("next") ? "must be a number" : "missing (the index of the building that follows)");
        else if (nf != MathF.Floor(nf) || nf < 0 || nf >= count) Fail("$.next", $"{Fmt(nf)} is not a building index (0 to {count - 1})");
        else next = (int)nf;

        var blocks = new List<BlockData>();
        if (obj["blocks"] is not JsonArray array) Fail("$.blocks", obj.ContainsKey("blocks") ? "must be an array" : "missing");
        else
        {
            if (array.Count < MinBlocks || array.Count > MaxBlocks)
                Fail("$.blocks", $"{array.Count} blocks; a building has {MinBlocks} to {MaxBlocks}");
            for (int i = 0; i < array.Count; i++)
            {
                string p = $"$.blocks[{i}]";
                if (array[i] is not JsonObject b) { Fail(p, "a block must be an object"); continue; }
                foreach (var kv in b)
                    if (kv.Key is not ("pos" or "size" or "color")) Fail(p + "." + kv.Key, $"unknown key '{kv.Key}'");
                var pos = Vector(b, p, "pos", Fail);
                var size = Vector(b, p, "size", Fail);
                Color color = Color.White;
                if (b["color"] is not JsonValue cv || !cv.TryGetValue<string>(out var hex)) Fail(p + ".color", b.ContainsKey("color") ? "must be a text #RRGGBB" : "missing");
                else if (!TryColor(hex, out color)) Fail(p + ".color", $"'{hex}' is not a colour #RRGGBB");
                // The colour is checked before this skip, so a block with a bad position still
                // gets its colour fault reported.
                if (pos is null || size is null) continue;
                var s = size.Value;
                var c = pos.Value;
                // A position is the block's centre, so half the size is added or subtracted to
                // find its faces: height 1 at y 0.5 has its bottom at 0 and passes, at y 0.4 it
                // reaches -0.1 and fails. The limits form one chain, so a block reports only the
                // first it breaks.
                if (s.X < 0.2f || s.Y < 0.2f || s.Z < 0.2f || s.X > 4f || s.Y > 4f || s.Z > 4f)
                    Fail(p + ".size", "each edge must be 0.2 to 4");
                else if (c.Y - s.Y * 0.5f < -0.001f) Fail(p + ".pos", $"the block reaches below the platform (bottom at {Fmt(c.Y - s.Y * 0.5f)})");
                else if (MathF.Abs(c.X) + s.X * 0.5f > PlatformHalf + 0.001f || MathF.Abs(c.Z) + s.Z * 0.5f > PlatformHalf + 0.001f)
                    Fail(p + ".pos", $"the block reaches beyond the platform (±{Fmt(PlatformHalf)})");
                else if (c.Y + s.Y * 0.5f > MaxHeight) Fail(p + ".pos", $"the block reaches above {Fmt(MaxHeight)}");
                else blocks.Add(new BlockData(c, s, color));
            }
            // Overlap messages use positions in the list, which equal those in the file only when
            // no block was left out.
            if (errors.Count == before) CheckOverlaps(blocks, Fail);
        }
        if (errors.Count > before) return null;
        // A missing or non-text name becomes empty and is not a fault.
        return new BuildingFile
        {
            FileName = fileName,
            Name = obj["name"] is JsonValue n && n.TryGetValue<string>(out var name) ? name : "",
            Next = next,
            Blocks = blocks,
        };
    }

    // Two parts inside each other would burst apart the moment they are set free.
    private static void CheckOverlaps(List<BlockData> blocks, Action<string, string> fail)
    {
        // Lets parts touch: unit cubes with centres 1 apart have a reach of 0.999, so they do not
        // overlap; at 0.9 apart they do, if the other two axes are also within reach.
        const float Slack = 0.001f;
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var d = Vector3.Abs(blocks[i].Position - blocks[j].Position);
                var reach = (blocks[i].Size + blocks[j].Size) * 0.5f - new Vector3(Slack);
                if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
                {
                    fail($"$.blocks[{j}]", $"overlaps block {i}");
                    // Ends at the first overlapping pair, so further overlaps show only once this
                    // one is corrected.
                    return;
                }
            }
    }

    private static Vector3? Vector(JsonObject b, string path, string key, Action<string, string> fail)
    {
        var node = b[key];
        if (node is not JsonArray a || a.Count != 3 || !IsNumber(a[0], out var x) || !IsNumber(a[1], out var y) || !IsNumber(a[2], out var z))
        {
            fail(path + "." + key, b.ContainsKey(key) ? "must be three numbers [x, y, z]" : "missing");
            return null;
        }
        return new Vector3(x, y, z);
    }

    private static bool TryColor(string hex, out Color color)
    {
        color = Color.White;
        // Checked in full before the conversion, so short forms and forms with alpha are refused.
        if (hex.Length != 7 || hex[0] != '#') return false;
        for (int i = 1; i < 7; i++) if (!Uri.IsHexDigit(hex[i])) return false;
        color = Color.FromHex(hex);
        return true;
    }

    private static bool IsNumber(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue<double>(out var d)) value = (float)d;
        else if (v.TryGetValue<int>(out var i)) value = i;
        else return false;
        // A number too large for a float, such as 1e39, turns into infinity in the cast and is
        // refused here.
        return float.IsFinite(value);
    }

    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
