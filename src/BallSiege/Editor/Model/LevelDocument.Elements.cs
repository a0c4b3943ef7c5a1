using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Elements.Bombs;

namespace BallSiege.Editor;

// What the level holds, read from its JSON with the reader's defaults for what the file leaves out.
public sealed partial class LevelDocument
{
    private static readonly ElementKind[] ArrayKinds = [ElementKind.GatePair, ElementKind.Obstacle, ElementKind.Wall, ElementKind.Water, ElementKind.Bomb];

    private List<ElementRef>? _elements;
    private int _elementsVersion = -1;

    /// <summary>Every element, in the order the file names them (the track first; slingshot, cannon and building
    /// where their keys stand, or last when the file leaves them out).</summary>
    public IReadOnlyList<ElementRef> Elements
    {
        get
        {
            if (_elements is not null && _elementsVersion == Version) return _elements;
            var list = new List<ElementRef> { new(ElementKind.Track, 0) };
            foreach (var (key, node) in _root)
            {
                if (KindOfKey(key) is not { } kind || kind == ElementKind.Track) continue;
                if (IsArrayKind(kind))
                {
                    if (node is JsonArray array)
                        for (int i = 0; i < array.Count; i++) list.Add(new ElementRef(kind, i));
                }
                else list.Add(new ElementRef(kind, 0));
            }
            foreach (var kind in (ElementKind[])[ElementKind.Slingshot, ElementKind.Cannon, ElementKind.Building])
                if (!list.Contains(new ElementRef(kind, 0))) list.Add(new ElementRef(kind, 0));
            (_elements, _elementsVersion) = (list, Version);
            return list;
        }
    }

    /// <summary>How many elements of <paramref name="kind"/> the level has (1 for the one-of-a-kind elements).</summary>
    public int Count(ElementKind kind) => IsArrayKind(kind) ? (_root[KeyOf(kind)] as JsonArray)?.Count ?? 0 : 1;

    /// <summary>The track's length (the reader's 100 when the file gives none).</summary>
    public float TrackLength => Num(_root, "length", 100f);

    /// <summary>The leader's x range (the reader's -3 to 3 when the file gives none).</summary>
    public Vector2 ClampX =>
        _root["clampX"] is JsonArray { Count: 2 } a && ContentReader.IsNumber(a[0], out var lo) && ContentReader.IsNumber(a[1], out var hi)
            ? new Vector2(lo, hi)
            : new Vector2(-3f, 3f);

    private float EndZ => Num(_root["end"] as JsonObject, "z", TrackLength);
    /// <summary>Half the track's width, as the game builds it.</summary>
    public float HalfWidth => TrackBounds.HalfWidthOf(ClampX);
    private float CannonZ => Num(_root["cannon"] as JsonObject, "z", TrackLength + 10f);
    private float SlingshotZ => Num(_root["slingshot"] as JsonObject, "z", MathF.Max(EndZ, CannonZ - 1.5f));
    private float BuildingZ => Num(_root["building"] as JsonObject, "z", CannonZ + 16f);

    /// <summary>Where the element stands: (x, z) on the track; x is 0 for gate pairs and the one-of-a-kind elements,
    /// and the track's position is (0, its length).</summary>
    public Vector2 PositionOf(ElementRef e) => e.Kind switch
    {
        ElementKind.Track => new Vector2(0f, TrackLength),
        ElementKind.Slingshot => new Vector2(0f, SlingshotZ),
        ElementKind.Cannon => new Vector2(0f, CannonZ),
        ElementKind.Building => new Vector2(0f, BuildingZ),
        ElementKind.GatePair => new Vector2(0f, Num(Item(e), "z", 0f)),
        _ => new Vector2(Num(Item(e), "x", 0f), Num(Item(e), "z", 0f)),
    };

    /// <summary>The names of the values the element has: gate pairs "left.kind", "left.value", "right.kind",
    /// "right.value"; obstacles "type", "width", "depth", "swing" (true or false); walls "hp"; water "width", "depth"; bombs "zIncrement";
    /// the track "length", "end"; the others none.</summary>
    public IReadOnlyList<string> ValueNames(ElementRef e)
    {
        Require(e);
        return e.Kind switch
        {
            ElementKind.GatePair => GateValueNames,
            ElementKind.Obstacle => ["type", "width", "depth", "swing"],
            ElementKind.Wall => ["hp"],
            ElementKind.Water => ["width", "depth"],
            ElementKind.Bomb => ["zIncrement"],
            ElementKind.Track => ["length", "end"],
            _ => [],
        };
    }

    private static readonly string[] GateValueNames = ["left.kind", "left.value", "right.kind", "right.value"];

    /// <summary>A copy of the element's value <paramref name="name"/> (kinds are text, numbers are numbers): the
    /// file's, or the reader's default when the file leaves it out; null when there is neither (a counting gate
    /// that has no number yet).</summary>
    public JsonNode? GetValue(ElementRef e, string name)
    {
        CheckName(e, name);
        if (e.Kind == ElementKind.Track)
            return JsonValue.Create(name == "length" ? TrackLength : EndZ);
        var item = Item(e);
        if (e.Kind == ElementKind.GatePair)
        {
            var (side, key) = SplitGateName(name);
            return (item[side] as JsonObject)?[key]?.DeepClone();
        }
        if (item[name] is { } given) return given.DeepClone();
        return (e.Kind, name) switch
        {
            (ElementKind.Obstacle, "width") => JsonValue.Create(2 * HalfWidth),
            (ElementKind.Obstacle, "depth") => JsonValue.Create(0.6f),
            (ElementKind.Obstacle, "swing") => JsonValue.Create(false),
            (ElementKind.Bomb, "zIncrement") => JsonValue.Create(BombData.DefaultZIncrement),
            _ => null,
        };
    }

    /// <summary>One line about the element for the editor's side panel, e.g. "Wall  z 82  hp 16".</summary>
    public string Describe(ElementRef e)
    {
        var p = PositionOf(e);
        string z = "z " + Show(p.Y), x = "x " + Show(p.X);
        string V(string name) => GetValue(e, name) is { } v ? (ContentReader.IsNumber(v, out var f) ? Show(f) : v.ToString()) : "?";
        return e.Kind switch
        {
            ElementKind.GatePair => $"Gates  {z}  {GateText(e, "left")} | {GateText(e, "right")}",
            ElementKind.Obstacle => $"{(GetValue(e, "swing") is JsonValue sw && sw.TryGetValue(out bool swings) && swings ? "Blade" : "Obstacle")}  {z}  {x}  type {V("type")}  {V("width")} × {V("depth")}",
            ElementKind.Wall => $"Wall  {z}  hp {V("hp")}",
            ElementKind.Water => $"Water  {x}  {z}  {V("width")} × {V("depth")}",
            ElementKind.Bomb => $"Bomb  {z}  {x}",
            ElementKind.Track => $"Track  length {Show(TrackLength)}  end {Show(EndZ)}",
            _ => $"{e.Kind}  {z}",
        };
    }

    private string GateText(ElementRef e, string side)
    {
        if (Item(e)[side] is not JsonObject gate) return "?";
        if (gate["label"] is JsonValue label && label.TryGetValue<string>(out var text)) return text;
        return $"{gate["kind"]?.ToString() ?? "?"} {gate["value"]?.ToString() ?? "?"}";
    }

    private static string Show(float v) => ContentReader.Fmt(MathF.Round(v, 2));

    private static (string Side, string Key) SplitGateName(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return (name[..dot], name[(dot + 1)..]);
    }

    // Throws unless the element exists.
    private void Require(ElementRef e)
    {
        if (IsArrayKind(e.Kind))
        {
            int count = Count(e.Kind);
            if (e.Index < 0 || e.Index >= count)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"there is no {Noun(e.Kind)} {e.Index} (the level has {count})"), nameof(e));
        }
        else if (e.Index != 0 || !Enum.IsDefined(e.Kind))
            throw new ArgumentException($"there is no {e.Kind} {e.Index}", nameof(e));
    }

    private void CheckName(ElementRef e, string name)
    {
        if (!ValueNames(e).Contains(name))
            throw new ArgumentException($"a {Noun(e.Kind)} has no value '{name}'", nameof(name));
    }

    // The element's JSON object in its array.
    private JsonObject Item(ElementRef e)
    {
        Require(e);
        return ((JsonArray)_root[KeyOf(e.Kind)]!)[e.Index] as JsonObject
            ?? throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{KeyOf(e.Kind)}[{e.Index}] is not an object in the file"), nameof(e));
    }

    private static bool IsArrayKind(ElementKind kind) => Array.IndexOf(ArrayKinds, kind) >= 0;

    private static string KeyOf(ElementKind kind) => kind switch
    {
        ElementKind.GatePair => "gates",
        ElementKind.Obstacle => "obstacles",
        ElementKind.Wall => "walls",
        ElementKind.Water => "water",
        ElementKind.Bomb => "bombs",
        ElementKind.Slingshot => "slingshot",
        ElementKind.Cannon => "cannon",
        ElementKind.Building => "building",
        _ => "length",
    };

    private static ElementKind? KindOfKey(string key) => key switch
    {
        "gates" => ElementKind.GatePair,
        "obstacles" => ElementKind.Obstacle,
        "walls" => ElementKind.Wall,
        "water" => ElementKind.Water,
        "bombs" => ElementKind.Bomb,
        "slingshot" => ElementKind.Slingshot,
        "cannon" => ElementKind.Cannon,
        "building" => ElementKind.Building,
        "length" or "end" or "clampX" => ElementKind.Track,
        _ => null,
    };

    private static string Noun(ElementKind kind) => kind switch
    {
        ElementKind.GatePair => "gate pair",
        ElementKind.Water => "water area",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static float Num(JsonObject? obj, string key, float fallback) =>
        obj is not null && ContentReader.IsNumber(obj[key], out var v) ? v : fallback;
}
