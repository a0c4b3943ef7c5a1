// Stand-in for the document model until its branch is merged; removed then.
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Engine.Storage;
using BallSiege.Scenes.Levels;

namespace BallSiege.Editor;

public enum ElementKind { GatePair, Obstacle, Wall, Water, Bomb, Slingshot, Cannon, Track, Building }

/// <summary>
/// Index is the position in the kind's JSON array and 0 for one-of-a-kind elements. It is a
/// position, not an identity: after walls[1] is deleted, a reference to wall 2 means the wall that
/// was at 3.
/// </summary>
public readonly record struct ElementRef(ElementKind Kind, int Index);

/// <summary>
/// Element is null when the message names no entry of the five arrays, such as a fault in the
/// track.
/// </summary>
public sealed record ElementFault(ElementRef? Element, string Message);

/// <summary>
/// The JSON tree in _root is the whole state: reads go to it directly, edits pass through Change,
/// and undo and redo swap it for a tree parsed from stored text.
/// </summary>
public sealed class LevelDocument
{
    private JsonObject _root;
    private readonly LeaderConfig _leader;
    private readonly Stack<string> _undo = new(), _redo = new();
    private int _group;
    /// <summary>
    /// The text when the outermost group opened; it becomes that group's single undo step.
    /// </summary>
    private string? _groupStart;

    private LevelDocument(string fileName, JsonObject root, LeaderConfig leader)
    {
        FileName = fileName;
        _root = root;
        _leader = leader;
    }

    public static LevelDocument Parse(string fileName, string json, LeaderConfig leader, int seed = 12345)
    {
        // The seed has no effect, because Change gives the edit step a fixed pick instead of a
        // random one.
        _ = seed;
        var errors = new List<string>();
        var node = ContentReader.ParseText(fileName, json, errors);
        // When the parser reported nothing but the root is not an object, a message is made here
        // so the exception has at least one.
        if (node is not JsonObject o) throw new LevelFormatException(errors.Count > 0 ? errors : [$"{fileName}: $: must be a JSON object"]);
        return new LevelDocument(fileName, o, leader);
    }

    public static LevelDocument Load(string path, LeaderConfig leader, int seed = 12345) =>
        Parse(Path.GetFileName(path), SafeFile.ReadAllText(path, 1 << 20), leader, seed);

    public string FileName { get; }
    public int Version { get; private set; }
    public event Action? Changed;

    private static readonly (ElementKind Kind, string Key)[] Arrays =
        [(ElementKind.GatePair, "gates"), (ElementKind.Obstacle, "obstacles"), (ElementKind.Wall, "walls"), (ElementKind.Water, "water"), (ElementKind.Bomb, "bombs")];

    /// <summary>
    /// Null marks a one-of-a-kind element. An unmatched kind yields the default tuple, whose Kind
    /// reads GatePair but whose Key is null, so the test has to be on Key.
    /// </summary>
    private static string? KeyOf(ElementKind k) => Arrays.FirstOrDefault(a => a.Kind == k).Key is { } s && s.Length > 0 ? s : null;

    /// <summary>
    /// Built anew at every read: the track, then the arrays in the order of Arrays, then the single
    /// elements. The slingshot is listed when the file has one.
    /// </summary>
    public IReadOnlyList<ElementRef> Elements
    {
        get
        {
            var list = new List<ElementRef> { new(ElementKind.Track, 0) };
            foreach (var (kind, key) in Arrays)
                for (int i = 0; i < Count(kind); i++) list.Add(new(kind, i));
            if (_root["slingshot"] is not null) list.Add(new(ElementKind.Slingshot, 0));
            list.Add(new(ElementKind.Cannon, 0));
            list.Add(new(ElementKind.Building, 0));
            return list;
        }
    }

    public int Count(ElementKind kind) => KeyOf(kind) is { } key ? (_root[key] as JsonArray)?.Count ?? 0 : 1;

    /// <summary>
    /// Returns the live node, not a copy, so writing to it changes the document and belongs inside
    /// Change. The track's values sit on the root itself.
    /// </summary>
    private JsonObject Obj(ElementRef e) => e.Kind switch
    {
        ElementKind.Track => _root,
        ElementKind.Slingshot => (JsonObject)_root["slingshot"]!,
        ElementKind.Cannon => (JsonObject)_root["cannon"]!,
        ElementKind.Building => (JsonObject)_root["building"]!,
        _ => (JsonObject)((JsonArray)_root[KeyOf(e.Kind)!]!)[e.Index]!,
    };

    public Vector2 PositionOf(ElementRef e)
    {
        // The track's position is its end zone's z, matching what Move sets; its length is a
        // separate value.
        if (e.Kind == ElementKind.Track) return new Vector2(0, (float)(_root["end"]?["z"]?.GetValue<double>() ?? 0));
        var o = Obj(e);
        return new Vector2((float)(o["x"]?.GetValue<double>() ?? 0), (float)(o["z"]?.GetValue<double>() ?? 0));
    }

    public float TrackLength => (float)_root["length"]!.GetValue<double>();
    public Vector2 ClampX => new((float)_root["clampX"]![0]!.GetValue<double>(), (float)_root["clampX"]![1]!.GetValue<double>());

    public IReadOnlyList<string> ValueNames(ElementRef e) => e.Kind switch
    {
        ElementKind.GatePair => ["left.kind", "left.value", "right.kind", "right.value"],
        ElementKind.Obstacle => ["type", "width", "depth"],
        ElementKind.Wall => ["hp"],
        ElementKind.Water => ["width", "depth"],
        ElementKind.Track => ["length", "end"],
        _ => [],
    };

    public JsonNode? GetValue(ElementRef e, string name)
    {
        if (e.Kind == ElementKind.Track && name == "end") return _root["end"]?["z"]?.DeepClone();
        var o = Obj(e);
        var parts = name.Split('.');
        JsonNode? n = o;
        // A dotted name walks down one level per part: "left.value" reads o["left"]["value"]. A
        // missing key gives null, and the rest of the walk stays null.
        foreach (var p in parts) n = n?[p];
        // The clone has no parent, so a caller can put it elsewhere in a tree; a node that still
        // has a parent cannot be added again.
        return n?.DeepClone();
    }

    public string Describe(ElementRef e)
    {
        var p = PositionOf(e);
        var values = string.Join("  ", ValueNames(e).Select(n => $"{n} {GetValue(e, n)}"));
        return $"{e.Kind}  z {p.Y}  {values}";
    }

    private void Change(Action a)
    {
        var before = _root.ToJsonString();
        a();
        // The picker returns its first argument, so the same edit gives the same result every
        // time.
        LevelLoader.Edit(_root, (x, y) => x);
        // Inside a group the change is announced but not recorded; the outermost End pushes one
        // step for all of them.
        if (_group > 0) { Version++; Changed?.Invoke(); return; }
        _undo.Push(before);
        _redo.Clear();
        Version++;
        Changed?.Invoke();
    }

    public ElementRef Add(ElementKind kind, float x, float z)
    {
        var key = KeyOf(kind) ?? throw new ArgumentException("one of a kind");
        // Positions are stored as double because PositionOf reads them with GetValue<double>,
        // which does not convert a value node created from a float.
        JsonObject o = kind switch
        {
            ElementKind.Wall => new JsonObject { ["z"] = (double)z, ["hp"] = 5 },
            ElementKind.Bomb => new JsonObject { ["z"] = (double)z, ["x"] = (double)x },
            ElementKind.Water => new JsonObject { ["x"] = (double)x, ["z"] = (double)z, ["width"] = 4, ["depth"] = 4 },
            ElementKind.Obstacle => new JsonObject { ["z"] = (double)z, ["type"] = 0, ["x"] = (double)x, ["width"] = 2, ["depth"] = 0.6 },
            _ => new JsonObject { ["z"] = (double)z, ["left"] = new JsonObject { ["kind"] = "add", ["value"] = 5 }, ["right"] = new JsonObject { ["kind"] = "add", ["value"] = 3 } },
        };
        // Taken before the append, so it is the new element's index: with 3 walls present, the new
        // one is 3. A missing array counts 0 and is created below.
        int index = Count(kind);
        Change(() =>
        {
            if (_root[key] is not JsonArray) _root[key] = new JsonArray();
            ((JsonArray)_root[key]!).Add(o);
        });
        return new ElementRef(kind, index);
    }

    public void Move(ElementRef e, float x, float z) => Change(() =>
    {
        if (e.Kind == ElementKind.Track) { _root["end"]!["z"] = (double)z; return; }
        var o = Obj(e);
        o["z"] = (double)z;
        // Kinds stored without an x, such as walls and gate pairs made by Add, do not gain one by
        // being moved.
        if (o.ContainsKey("x")) o["x"] = (double)x;
    });

    /// <summary>
    /// The value is placed in the tree as it is, so it must not already have a parent. "end" is a
    /// name for end.z; other names are paths, where "left.kind" steps into left and sets kind.
    /// </summary>
    public void SetValue(ElementRef e, string name, JsonNode value) => Change(() =>
    {
        if (e.Kind == ElementKind.Track && name == "end") { _root["end"]!["z"] = value; return; }
        var parts = name.Split('.');
        JsonObject o = Obj(e);
        for (int i = 0; i < parts.Length - 1; i++) o = (JsonObject)o[parts[i]]!;
        o[parts[^1]] = value;
    });

    public void Delete(ElementRef e)
    {
        var key = KeyOf(e.Kind) ?? throw new ArgumentException("cannot delete");
        Change(() => ((JsonArray)_root[key]!).RemoveAt(e.Index));
    }

    public ElementRef Duplicate(ElementRef e)
    {
        var key = KeyOf(e.Kind) ?? throw new ArgumentException("cannot duplicate");
        var copy = Obj(e).DeepClone().AsObject();
        // The copy stands 5 further along: z 82 becomes 87. The element must have a z.
        copy["z"] = copy["z"]!.GetValue<double>() + 5;
        int index = Count(e.Kind);
        Change(() => ((JsonArray)_root[key]!).Add(copy));
        return new ElementRef(e.Kind, index);
    }

    public IDisposable Group()
    {
        // Nested groups raise the depth without a new snapshot, so the text from before the first
        // one is kept.
        if (_group++ == 0) _groupStart = _root.ToJsonString();
        return new End(this);
    }

    private sealed class End(LevelDocument d) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing group would close
            // early.
            if (_done) return;
            _done = true;
            // With two nested groups the inner end takes the depth from 2 to 1 and records
            // nothing; the outer reaches 0 and pushes the step, unless the text is back to what it
            // was.
            if (--d._group == 0 && d._groupStart != d._root.ToJsonString())
            {
                d._undo.Push(d._groupStart!);
                d._redo.Clear();
            }
        }
    }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        _redo.Push(_root.ToJsonString());
        // The whole tree is replaced, so JSON nodes obtained earlier no longer belong to the
        // document. Version still goes up, never back to its earlier number.
        _root = (JsonObject)JsonNode.Parse(_undo.Pop())!;
        Version++;
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Push(_root.ToJsonString());
        _root = (JsonObject)JsonNode.Parse(_redo.Pop())!;
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Halves go to the even multiple: on a grid of 1, 2.5 gives 2 and 3.5 gives 4. A grid of 0 or
    /// below leaves the value alone.
    /// </summary>
    public static float Snap(float value, float grid) => grid <= 0 ? value : MathF.Round(value / grid) * grid;

    public IReadOnlyList<ElementFault> Check(out LevelFile? level)
    {
        var errors = new List<string>();
        // The reader gets a clone, so nothing it does to the tree reaches the document.
        level = LevelLoader.Read(FileName, _root.DeepClone(), errors, _leader);
        if (errors.Count > 0) level = null;
        return errors.Select(m =>
        {
            // Ties a message to its element by the path in it: "$.walls[2].hp" gives wall 2. The
            // names in the pattern must match the keys in Arrays, or First throws.
            var match = System.Text.RegularExpressions.Regex.Match(m, @"\$\.(gates|obstacles|walls|water|bombs)\[(\d+)\]");
            ElementRef? at = match.Success ? new ElementRef(Arrays.First(a => a.Key == match.Groups[1].Value).Kind, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)) : null;
            return new ElementFault(at, m);
        }).ToList();
    }

    public string ToJson() => LevelLoader.Write(_root);

    public void Save(string path)
    {
        // Faults are thrown before the write, so a level that fails the check leaves the file at
        // path untouched.
        if (Check(out _) is { Count: > 0 } faults) throw new LevelFormatException(faults.Select(f => f.Message).ToList());
        SafeFile.WriteAllText(path, ToJson());
    }
}
