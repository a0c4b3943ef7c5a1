using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Scenes.Levels;

/// <summary>Reads and checks the level files. A file is checked as a whole before any scene is built from it, and a
/// bad one is refused with "file: $.json.path: what is wrong" for every fault found.</summary>
public static class LevelLoader
{
    /// <summary>Number of level layouts the game cycles through.</summary>
    public const int LevelCount = 10;

    /// <summary>Resting places in the pouch: the most bombs a level may carry.</summary>
    public const int PouchPlaces = 3;

    /// <summary>How far before the end zone the pouch takes the bombs in (the near side of its zone), in units.</summary>
    public const float PouchBeforeEnd = 5f;

    /// <summary>A bomb's glide per 8 s when its level does not say (20 units a second, twice the leader's pace).</summary>
    public const float DefaultBombZIncrement = 160f;

    /// <summary>Local x at either end of a swinging obstacle's sway (the obstacle's back-and-forth).</summary>
    public const float SwingReach = 3.25f;

    // Seconds a bomb needs besides its glide: the rise to its lane, then the pouch's two flights into the slingshot.
    private const float BombHandlingSeconds = 1f;

    // A bomb must be in the slingshot this long before the leader ends the run.
    private const float BombMarginSeconds = 0.5f;

    private static readonly string[] TopKeys =
        ["name", "length", "clampX", "gates", "obstacles", "end", "walls", "water", "bombs", "cannon", "slingshot", "building", "endingCamera"];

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
        float half = MathF.Max(MathF.Abs(clamp.X), MathF.Abs(clamp.Y)) + 1.6f;

        var gates = new List<GatePairData>();
        var gateArray = c.Array(obj, "$", "gates", required: true, max: ContentReader.MaxGatePairs);
        for (int i = 0; gateArray is not null && i < gateArray.Count; i++)
        {
            string p = Item("$.gates", i);
            if (c.Element(gateArray, "$.gates", i) is not { } g) continue;
            c.Fields(g, p, "z", "left", "right");
            var z = c.Number(g, p, "z", required: true, min: 5f, max: endZ - 1f);
            var left = ReadGate(c, g, p, "left");
            var right = ReadGate(c, g, p, "right");
            if (z is { } zz && left is not null && right is not null) gates.Add(new GatePairData(zz, left, right));
        }

        var obstacles = new List<ObstacleData>();
        var obstacleArray = c.Array(obj, "$", "obstacles", required: false, max: ContentReader.MaxObstacles);
        for (int i = 0; obstacleArray is not null && i < obstacleArray.Count; i++)
        {
            string p = Item("$.obstacles", i);
            if (c.Element(obstacleArray, "$.obstacles", i) is not { } o) continue;
            c.Fields(o, p, "z", "x", "width", "depth", "type", "swing");
            var z = c.Number(o, p, "z", required: true, min: 5f, max: endZ - 1f);
            var x = c.Number(o, p, "x", required: false, min: -half, max: half) ?? 0f;
            var width = c.Number(o, p, "width", required: false, min: 0.2f, max: 2 * half) ?? 2 * half;
            var depth = c.Number(o, p, "depth", required: false, min: 0.2f, max: 20f) ?? 0.6f;
            var type = c.Int(o, p, "type", required: true, min: 0, max: 2);
            bool swing = c.Bool(o, p, "swing", required: false) ?? false;
            // The swing carries the obstacle's centre to either side: it must stay on the track at both ends.
            if (swing && width > 2 * (half - SwingReach))
                c.Fail(p + ".width", $"a swinging obstacle sways to x ±{Fmt(SwingReach)}, so it is at most {Fmt(MathF.Round(2 * (half - SwingReach), 2))} wide on this track, not {Fmt(width)}");
            if (z is { } zz && type is { } tt) obstacles.Add(new ObstacleData(zz, x, width, depth, tt, swing));
        }

        var walls = new List<WallData>();
        var wallArray = c.Array(obj, "$", "walls", required: false, max: ContentReader.MaxWalls);
        for (int i = 0; wallArray is not null && i < wallArray.Count; i++)
        {
            string p = Item("$.walls", i);
            if (c.Element(wallArray, "$.walls", i) is not { } w) continue;
            c.Fields(w, p, "z", "x", "width", "hp");
            var z = c.Number(w, p, "z", required: true, min: 5f, max: endZ - 1f);
            var x = c.Number(w, p, "x", required: false, min: -half, max: half) ?? 0f;
            var width = c.Number(w, p, "width", required: false, min: 0.5f, max: 2 * half) ?? 2 * half;
            var hp = c.Int(w, p, "hp", required: true, min: 1, max: MaxWallHp);
            if (z is { } zz)
            {
                for (int g = 0; g < gates.Count; g++)
                    if (MathF.Abs(gates[g].Z - zz) < 4f) c.Fail(p + ".z", $"the wall at {Fmt(zz)} stands within 4 of the gate pair at {Fmt(gates[g].Z)}");
                for (int o = 0; o < walls.Count; o++)
                    if (MathF.Abs(walls[o].Z - zz) < 8f) c.Fail(p + ".z", $"the wall at {Fmt(zz)} stands within 8 of the wall at {Fmt(walls[o].Z)}");
            }
            if (z is { } z2 && hp is { } h) walls.Add(new WallData(z2, x, width, h));
        }
        if (walls.Count > MaxWalls) c.Fail("$.walls", $"{walls.Count} walls; a level has at most {MaxWalls}");

        var water = new List<WaterData>();
        var waterArray = c.Array(obj, "$", "water", required: false, max: MaxWater);
        for (int i = 0; waterArray is not null && i < waterArray.Count; i++)
        {
            string p = Item("$.water", i);
            if (c.Element(waterArray, "$.water", i) is not { } w) continue;
            c.Fields(w, p, "x", "z", "width", "depth");
            var x = c.Number(w, p, "x", required: true, min: -200f, max: 200f);
            var z = c.Number(w, p, "z", required: true, min: -200f, max: length + 600f);
            var width = c.Number(w, p, "width", required: true, min: 1f, max: 400f);
            var depth = c.Number(w, p, "depth", required: true, min: 1f, max: length + 800f);
            if (x is not { } xx || z is not { } zz || width is not { } ww || depth is not { } dd) continue;
            // The track itself stays dry: water beside it starts at its edge.
            if (MathF.Abs(xx) < ww * 0.5f + half - 0.01f && zz + dd * 0.5f > 0f && zz - dd * 0.5f < endZ)
                c.Fail(p, "the water area covers the track");
            else water.Add(new WaterData(xx, zz, ww, dd));
        }

        var bombs = ReadBombs(c, obj, clamp, endZ, (leader ?? new LeaderConfig()).Speed);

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
            Gates = gates,
            Obstacles = obstacles,
            Walls = walls,
            Water = water,
            Bombs = bombs,
            EndZ = endZ,
            CannonZ = cannonZ,
            SlingshotZ = slingshotZ,
            BuildingZ = buildingZ,
            EndingCamera = new EndingCameraData(cameraPosition, cameraLookAt, cameraFov),
        };
    }

    // Bombs lie where the leader can reach them and early enough that, gliding at their own pace, they are in the
    // slingshot before the leader ends the run; there are never more of them than the pouch has places.
    private static List<BombData> ReadBombs(ContentReader c, JsonObject obj, Vector2 clamp, float endZ, float leaderSpeed)
    {
        var bombs = new List<BombData>();
        var array = c.Array(obj, "$", "bombs", required: false, max: ContentReader.MaxBombs);
        if (array is null) return bombs;
        if (array.Count > PouchPlaces)
            c.Fail("$.bombs", $"{array.Count} bombs, but the pouch has {PouchPlaces} places");
        for (int i = 0; i < array.Count; i++)
        {
            string p = Item("$.bombs", i);
            if (c.Element(array, "$.bombs", i) is not { } b) continue;
            c.Fields(b, p, "z", "x", "zIncrement");
            var z = c.Number(b, p, "z", required: true, min: 5f, max: endZ - 1f);
            var x = c.Number(b, p, "x", required: false, min: clamp.X, max: clamp.Y) ?? 0f;
            var increment = c.Number(b, p, "zIncrement", required: false, min: 8f, max: 800f) ?? DefaultBombZIncrement;
            if (z is not { } zz) continue;
            float lead = (endZ - zz) / leaderSpeed;
            float arrival = BombHandlingSeconds + MathF.Max(0f, endZ - PouchBeforeEnd - zz) / (increment / 8f);
            if (arrival > lead - BombMarginSeconds)
                c.Fail(p + ".z", $"a bomb at z {Fmt(zz)} gliding {Fmt(increment)} per 8 s reaches the slingshot {Fmt(MathF.Round(arrival, 2))} s after pickup, " +
                    $"but the leader ends the run {Fmt(MathF.Round(lead, 2))} s after it; place it earlier or let it glide faster");
            bombs.Add(new BombData(zz, x, increment));
        }
        return bombs;
    }

    /// <summary>Most brick walls a level has.</summary>
    public const int MaxWalls = 3;

    /// <summary>Most water areas a level has.</summary>
    public const int MaxWater = 20;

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
                errors.Add($"{level.FileName}: {Item("$.walls", index)}.hp: {wall.Hp} hit points, but the best gates bring at most {crowd} ball(s) to this wall: the level cannot be won");
                good = false;
            }
        return good;
    }

    /// <summary>Longest track.</summary>
    public const float MaxLength = 5000f;

    /// <summary>Most hit points of a brick wall.</summary>
    public const int MaxWallHp = 1000;

    // The ending camera stays within this distance of the world origin on every axis.
    private const float MaxCameraReach = MaxLength + 500f;

    private static string Item(string arrayPath, int index) => string.Create(CultureInfo.InvariantCulture, $"{arrayPath}[{index}]");

    private static Vector2 ReadClamp(ContentReader c, JsonObject obj)
    {
        var v = c.Numbers(obj, "$", "clampX", required: true, count: 2, min: -8f, max: 8f);
        if (v is null) return new Vector2(-3, 3);
        if (v[0] >= v[1]) c.Fail("$.clampX", $"min {Fmt(v[0])} must be below max {Fmt(v[1])}");
        return new Vector2(v[0], v[1]);
    }

    private static GateData? ReadGate(ContentReader c, JsonObject pair, string pairPath, string side)
    {
        var g = c.Object(pair, pairPath, side, required: true);
        if (g is null) return null;
        string p = pairPath + "." + side;
        c.Fields(g, p, "kind", "value", "label");
        var ks = c.Text(g, p, "kind", required: true);
        GateKind? kind = ks switch
        {
            "add" => GateKind.Add, "subtract" => GateKind.Subtract, "multiply" => GateKind.Multiply, "divide" => GateKind.Divide,
            _ => null,
        };
        if (ks is not null && kind is null) c.Fail(p + ".kind", $"unknown gate kind '{ks}'");
        var label = c.Text(g, p, "label", required: false);
        if (kind is null) return null;
        bool counting = kind is GateKind.Add or GateKind.Subtract;
        if (counting && !g.ContainsKey("value"))
        {
            c.Fail(p + ".value", "a counting gate has no number yet (run 'ballsiege levels edit' on this level)");
            return null;
        }
        float? value = counting
            ? c.Int(g, p, "value", required: true, min: 1, max: 500)
            : c.Number(g, p, "value", required: true, min: 1f, max: 10f);
        if (value is null) return null;
        var data = new GateData(kind.Value, value.Value);
        if (label is not null)
        {
            var derived = GateRules.Label(data.Value, data.Status, data.Multiplier);
            if (label != derived) c.Fail(p + ".label", $"label '{label}' does not match the gate ('{derived}'); run 'ballsiege levels edit'");
        }
        return data;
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

    private static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);
}
