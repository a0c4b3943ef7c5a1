using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Track;
using BallSiege.Elements.Walls;
using BallSiege.Elements.Water;

namespace BallSiege.Scenes.Levels;

/// <summary>Reads and checks the level files. A file is checked as a whole before any scene is built from it, and a
/// bad one is refused with "file: $.json.path: what is wrong" for every fault found.</summary>
public static class LevelLoader
{
    /// <summary>Number of level layouts the game cycles through.</summary>
    public const int LevelCount = GameConfig.LevelCount;

    // The level's elements by their key, each read by its element's reader, in this order (the order of their faults).
    private static readonly (string Key, Action<ContentReader, JsonObject, Draft> Read)[] ElementReaders =
    [
        ("gates", (c, o, d) => d.Gates = GateReader.Read(c, o, d.Bounds)),
        ("obstacles", (c, o, d) => d.Obstacles = ObstacleReader.Read(c, o, d.Bounds)),
        ("walls", (c, o, d) => d.Walls = WallReader.Read(c, o, d.Bounds, d.Gates)),
        ("water", (c, o, d) => d.Water = WaterReader.Read(c, o, d.Bounds)),
        ("bombs", (c, o, d) => d.Bombs = BombReader.Read(c, o, d.Bounds, d.LeaderSpeed)),
    ];

    // The track's own keys, then the elements'.
    private static readonly string[] TopKeys =
        ["name", "length", "clampX", "end", "cannon", "slingshot", "building", "endingCamera", .. ElementReaders.Select(e => e.Key)];

    // What the element readers have read so far, for those that check against another (walls against gates).
    private sealed class Draft(TrackBounds bounds, float leaderSpeed)
    {
        public TrackBounds Bounds { get; } = bounds;
        public float LeaderSpeed { get; } = leaderSpeed;
        public IReadOnlyList<GatePairData> Gates { get; set; } = [];
        public IReadOnlyList<ObstacleData> Obstacles { get; set; } = [];
        public IReadOnlyList<WallData> Walls { get; set; } = [];
        public IReadOnlyList<WaterData> Water { get; set; } = [];
        public IReadOnlyList<BombData> Bombs { get; set; } = [];
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The file name of level <paramref name="index"/>.</summary>
    public static string FileNameOf(int index) => string.Create(CultureInfo.InvariantCulture, $"level-{index}.json");

    /// <summary>Reads all ten levels of <paramref name="levelsDir"/>; throws <see cref="LevelFormatException"/> listing
    /// every fault of every file when any is bad or missing. Bombs are timed against <paramref name="leader"/>'s
    /// pace (game.json's "leader"; its defaults when not given).</summary>
    public static LevelFile[] LoadAll(string levelsDir, LeaderConfig? leader = null)
    {
        var errors = new List<string>();
        var levels = new LevelFile[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var level = TryLoad(levelsDir, i, errors, leader);
            if (level is not null) levels[i] = level;
        }
        if (errors.Count > 0) throw new LevelFormatException(errors);
        return levels;
    }

    /// <summary>Every fault of the ten level files of <paramref name="levelsDir"/> (empty when all are good).</summary>
    public static List<string> CheckAll(string levelsDir, LeaderConfig? leader = null)
    {
        var errors = new List<string>();
        for (int i = 0; i < LevelCount; i++) TryLoad(levelsDir, i, errors, leader);
        return errors;
    }

    /// <summary>Reads one level file, adding its faults to <paramref name="errors"/>; null when refused.</summary>
    public static LevelFile? TryLoad(string levelsDir, int index, List<string> errors, LeaderConfig? leader = null)
    {
        var name = FileNameOf(index);
        var root = ContentReader.ParseFile(Path.Combine(levelsDir, name), name, errors);
        var level = root is null ? null : Read(name, root, errors, leader);
        return level is not null && CheckWinnable(level, errors) ? level : null;
    }

    /// <summary>Checks and reads a level from its text; faults go to <paramref name="errors"/> and give null.</summary>
    public static LevelFile? Parse(string fileName, string json, List<string> errors, LeaderConfig? leader = null)
    {
        var root = ContentReader.ParseText(fileName, json, errors);
        return root is null ? null : Read(fileName, root, errors, leader);
    }

    /// <summary>Checks and reads a level from parsed JSON.</summary>
    public static LevelFile? Read(string fileName, JsonNode? root, List<string> errors, LeaderConfig? leader = null)
    {
        int before = errors.Count;
        var c = new ContentReader(fileName, errors);
        if (c.Root(root) is not { } obj) return null;
        c.Fields(obj, "$", TopKeys);

        var name = c.Text(obj, "$", "name", required: false) ?? "";
        float length = c.Number(obj, "$", "length", required: true, min: 20f, max: MaxLength) ?? 100f;
        var clamp = ReadClamp(c, obj);
        var end = c.Object(obj, "$", "end", required: true);
        if (end is not null) c.Fields(end, "$.end", "z");
        var endZ = c.Number(end, "$.end", "z", required: true, min: 10f, max: length) ?? length;
        float half = TrackBounds.HalfWidthOf(clamp);

        var draft = new Draft(new TrackBounds(length, clamp, endZ, half), (leader ?? new LeaderConfig()).Speed);
        foreach (var (_, read) in ElementReaders) read(c, obj, draft);

        var cannon = c.Object(obj, "$", "cannon", required: false);
        if (cannon is not null) c.Fields(cannon, "$.cannon", "z");
        var cannonZ = c.Number(cannon, "$.cannon", "z", required: false, min: endZ, max: length + 200f) ?? length + 10f;
        var slingshot = c.Object(obj, "$", "slingshot", required: false);
        if (slingshot is not null) c.Fields(slingshot, "$.slingshot", "z");
        // Unless the level says, the slingshot stands just in front of the cannon, beside its line.
        var slingshotZ = c.Number(slingshot, "$.slingshot", "z", required: false, min: endZ, max: length + 200f) ?? MathF.Max(endZ, cannonZ - 1.5f);
        var building = c.Object(obj, "$", "building", required: false);
        if (building is not null) c.Fields(building, "$.building", "z");
        var buildingZ = c.Number(building, "$.building", "z", required: false, min: cannonZ + 10f, max: cannonZ + 60f) ?? cannonZ + 16f;
        var camera = c.Object(obj, "$", "endingCamera", required: false);
        if (camera is not null) c.Fields(camera, "$.endingCamera", "position", "lookAt", "fov");
        var cameraPosition = c.Vector3(camera, "$.endingCamera", "position", required: false, min: -MaxCameraReach, max: MaxCameraReach);
        var cameraLookAt = c.Vector3(camera, "$.endingCamera", "lookAt", required: false, min: -MaxCameraReach, max: MaxCameraReach);
        var cameraFov = c.Number(camera, "$.endingCamera", "fov", required: false, min: 10f, max: 120f);

        if (errors.Count > before) return null;
        return new LevelFile
        {
            FileName = fileName,
            Name = name,
            Length = length,
            ClampX = clamp,
            Gates = draft.Gates,
            Obstacles = draft.Obstacles,
            Walls = draft.Walls,
            Water = draft.Water,
            Bombs = draft.Bombs,
            EndZ = endZ,
            CannonZ = cannonZ,
            SlingshotZ = slingshotZ,
            BuildingZ = buildingZ,
            EndingCamera = new EndingCameraData(cameraPosition, cameraLookAt, cameraFov),
        };
    }

    /// <summary>Largest crowd a run can hold (the spawner's pool of normal balls).</summary>
    public const int MaxCrowd = 400;

    /// <summary>The crowd at each wall along the track, in track order, from a run that starts with
    /// <paramref name="start"/> balls and takes the better (<paramref name="best"/>) or the worse gate of every pair;
    /// a wall the crowd cannot break ends the walk (its entry is the crowd that stands in front of it).</summary>
    public static List<(WallData Wall, int Crowd)> CrowdAtWalls(IReadOnlyList<GatePairData> gates, IReadOnlyList<WallData> walls, int start, bool best)
    {
        var events = new List<(float Z, int Gate, int Wall)>();
        for (int g = 0; g < gates.Count; g++) events.Add((gates[g].Z, g, -1));
        for (int w = 0; w < walls.Count; w++) events.Add((walls[w].Z, -1, w));
        events.Sort((a, b) => a.Z.CompareTo(b.Z));
        var result = new List<(WallData, int)>();
        int n = start;
        foreach (var e in events)
        {
            if (e.Gate >= 0)
            {
                int left = Pass(gates[e.Gate].Left, n);
                int right = Pass(gates[e.Gate].Right, n);
                n = best ? Math.Max(left, right) : Math.Min(left, right);
                continue;
            }
            var wall = walls[e.Wall];
            result.Add((wall, n));
            if (n <= wall.Hp) break;
            n -= wall.Hp;
        }
        return result;
    }

    private static int Pass(GateData gate, int n)
    {
        var (spawn, number) = GateRules.Effect(gate.Value, gate.Status, gate.Multiplier, n);
        return spawn ? Math.Min(MaxCrowd, n + Math.Max(0, number)) : Math.Max(1, n - Math.Max(0, number));
    }

    /// <summary>The rule for a level the game ships: the better gate of every pair takes the one ball of a first run
    /// through every wall (a crowd no larger than a wall's hit points bounces off it for good). Adds a fault for each
    /// wall that stops it; true when there is none. Level files read from disk are held to it.</summary>
    public static bool CheckWinnable(LevelFile level, List<string> errors)
    {
        bool good = true;
        var walls = level.Walls;
        foreach (var (wall, crowd) in CrowdAtWalls(level.Gates, walls, 1, best: true))
            if (crowd <= wall.Hp)
            {
                int index = 0;
                for (int i = 0; i < walls.Count; i++) if (ReferenceEquals(walls[i], wall)) index = i;
                errors.Add($"{level.FileName}: {ContentReader.Item("$.walls", index)}.hp: {wall.Hp} hit points, but the best gates bring at most {crowd} ball(s) to this wall: the level cannot be won");
                good = false;
            }
        return good;
    }

    /// <summary>Longest track.</summary>
    public const float MaxLength = 5000f;

    // The ending camera stays within this distance of the world origin on every axis.
    private const float MaxCameraReach = MaxLength + 500f;

    private static Vector2 ReadClamp(ContentReader c, JsonObject obj)
    {
        var v = c.Numbers(obj, "$", "clampX", required: true, count: 2, min: -8f, max: 8f);
        if (v is null) return new Vector2(-3, 3);
        if (v[0] >= v[1]) c.Fail("$.clampX", $"min {ContentReader.Fmt(v[0])} must be below max {ContentReader.Fmt(v[1])}");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>The edit steps on a level's JSON: a counting gate without a number draws one from 10 to 29, and every
    /// gate's label is derived from its kind and number. Returns the number of gates changed.</summary>
    public static int Edit(JsonObject root, Func<int, int, int> randomRange)
    {
        int changed = 0;
        if (root["gates"] is not JsonArray gates) return 0;
        foreach (var pair in gates)
        {
            if (pair is not JsonObject p) continue;
            foreach (var side in (string[])["left", "right"])
            {
                if (p[side] is not JsonObject g || g["kind"] is not JsonValue kv || !kv.TryGetValue<string>(out var kind)) continue;
                bool multiplier = kind is "multiply" or "divide";
                bool status = kind is "add" or "multiply";
                if (kind is not ("add" or "subtract" or "multiply" or "divide")) continue;
                if (!multiplier && g["value"] is null) { g["value"] = randomRange(10, 30); changed++; }
                if (g["value"] is not JsonValue vv || !IsNumber(vv, out var value)) continue;
                var label = GateRules.Label(value, status, multiplier);
                if (g["label"] is JsonValue lv && lv.TryGetValue<string>(out var old) && old == label) continue;
                g["label"] = label;
                changed++;
            }
        }
        return changed;
    }

    /// <summary>The "Add" layout command on a level's JSON: the first <paramref name="count"/> gate pairs (those the
    /// tool placed last time) are removed, then <paramref name="count"/> copies of a pair are appended at
    /// z = initialDistance + gateDistance × i, i from 1. The pair copied is the first one removed, or an
    /// add / multiply pair when the level has none. Counting gates of the copies draw new numbers in the edit step.</summary>
    public static void AddGates(JsonObject root, int count, float initialDistance, float gateDistance)
    {
        if (root["gates"] is not JsonArray gates)
        {
            gates = new JsonArray();
            root["gates"] = gates;
        }
        JsonObject? template = gates.Count > 0 && count > 0 ? gates[0]?.DeepClone() as JsonObject : null;
        for (int k = 0; k < count && gates.Count > 0; k++) gates.RemoveAt(0);
        template ??= new JsonObject
        {
            ["left"] = new JsonObject { ["kind"] = "add" },
            ["right"] = new JsonObject { ["kind"] = "multiply", ["value"] = 2 },
        };
        foreach (var side in (string[])["left", "right"])
        {
            if (template[side] is not JsonObject g) continue;
            g.Remove("label");
            if (g["kind"] is JsonValue kv && kv.TryGetValue<string>(out var kind) && kind is "add" or "subtract") g.Remove("value");
        }
        for (int i = 1; i <= count; i++)
        {
            var copy = (JsonObject)template.DeepClone();
            copy.Remove("z");
            var placed = new JsonObject { ["z"] = GateRules.GateZ(initialDistance, gateDistance, i) };
            foreach (var kv in copy.ToArray())
            {
                copy.Remove(kv.Key);
                placed[kv.Key] = kv.Value;
            }
            gates.Add(placed);
        }
    }

    /// <summary>Null when `add-gates` may place <paramref name="count"/> pairs from <paramref name="initialDistance"/>
    /// every <paramref name="gateDistance"/>, else why not: the same limits as a level file (pairs per level, track
    /// length) and finite numbers.</summary>
    public static string? CheckAddGates(int count, float initialDistance, float gateDistance)
    {
        var inv = CultureInfo.InvariantCulture;
        if (count < 0 || count > ContentReader.MaxGatePairs)
            return string.Create(inv, $"--count must be 0 to {ContentReader.MaxGatePairs}, not {count}");
        if (!float.IsFinite(initialDistance) || initialDistance < 0 || initialDistance > MaxLength)
            return string.Create(inv, $"--initial-distance must be a number from 0 to {MaxLength}, not {initialDistance}");
        if (!float.IsFinite(gateDistance) || gateDistance <= 0 || gateDistance > MaxLength)
            return string.Create(inv, $"--gate-distance must be a number above 0 and at most {MaxLength}, not {gateDistance}");
        if (initialDistance + (double)gateDistance * count > MaxLength)
            return string.Create(inv, $"the last pair would stand at z {initialDistance + (double)gateDistance * count}, past the longest track ({MaxLength})");
        return null;
    }

    /// <summary>The level's JSON as written back by the tools (indented).</summary>
    public static string Write(JsonNode root) => root.ToJsonString(WriteOptions) + Environment.NewLine;

    private static bool IsNumber(JsonNode? node, out float value) => ContentReader.IsNumber(node, out value);

}
