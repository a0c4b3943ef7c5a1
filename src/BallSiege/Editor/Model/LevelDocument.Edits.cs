using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Elements.Slingshot;
using BallSiege.Elements.Walls;
using BallSiege.Elements.Water;
using BallSiege.Scenes.Levels;

namespace BallSiege.Editor;

// The changes: each one undo step, followed by the game's edit step.
public sealed partial class LevelDocument
{
    // Elements on the run stand from here to 1 before the end zone (the reader's range).
    private const float RunStart = 5f;

    // How much further along the track a duplicate stands.
    private const float DuplicateStep = 10f;

    // A new water area beside the track.
    private const float WaterWidth = 20f, WaterDepth = 40f;

    private static readonly string[] GateKinds = ["add", "subtract", "multiply", "divide"];

    /// <summary>Adds an element of <paramref name="kind"/> near (<paramref name="x"/>, <paramref name="z"/>), placed
    /// as <see cref="Move"/> places it, at the end of its array: a gate pair (left add 10, right multiply 2), an
    /// obstacle (type 0, 1.6 wide, 0.6 deep), a wall (10 hit points), a water area beside the track (20 wide, 40
    /// deep), a bomb. Throws <see cref="ArgumentException"/> for a one-of-a-kind element or past the most a level
    /// may have of the kind.</summary>
    public ElementRef Add(ElementKind kind, float x, float z)
    {
        CheckRoom(kind);
        JsonObject item = kind switch
        {
            ElementKind.GatePair => new JsonObject
            {
                ["z"] = 0f,
                ["left"] = new JsonObject { ["kind"] = "add", ["value"] = 10 },
                ["right"] = new JsonObject { ["kind"] = "multiply", ["value"] = 2 },
            },
            ElementKind.Obstacle => new JsonObject { ["z"] = 0f, ["type"] = 0, ["x"] = 0f, ["width"] = 1.6f, ["depth"] = 0.6f },
            ElementKind.Wall => new JsonObject { ["z"] = 0f, ["hp"] = 10 },
            ElementKind.Water => new JsonObject { ["x"] = 0f, ["z"] = 0f, ["width"] = WaterWidth, ["depth"] = WaterDepth },
            _ => new JsonObject { ["z"] = 0f, ["x"] = 0f },
        };
        return Change(root => Append(root, kind, item, x, z));
    }

    /// <summary>Adds a copy of the element a little further along the track (10 on; a water area its own depth on),
    /// at the end of its array. Refused as <see cref="Add"/> refuses.</summary>
    public ElementRef Duplicate(ElementRef e)
    {
        CheckRoom(e.Kind);
        var item = (JsonObject)Item(e).DeepClone();
        var at = PositionOf(e);
        float step = e.Kind == ElementKind.Water ? Num(item, "depth", DuplicateStep) : DuplicateStep;
        return Change(root => Append(root, e.Kind, item, at.X, at.Y + step));
    }

    /// <summary>Moves the element to (<paramref name="x"/>, <paramref name="z"/>), clamped to where its kind may
    /// stand: gate pairs and walls span the track (x is ignored), obstacles and bombs stand within the leader's
    /// reach, water beside the track (pushed out to its edge where it would cover it), all on the run between the
    /// start and the end zone; the slingshot and the cannon past the end zone, the building 10 to 60 behind the
    /// cannon. Moving the track sets its length (x ignored) and carries the end zone, slingshot, cannon and building
    /// that the file places along with it. The element keeps its reference.</summary>
    public void Move(ElementRef e, float x, float z)
    {
        Require(e);
        if (e.Kind == ElementKind.Track)
        {
            Change(root => MoveTrack(root, z));
            return;
        }
        if (!IsArrayKind(e.Kind))
        {
            Change(root => Place(root, e.Kind, null, x, z));
            return;
        }
        var item = Item(e);
        Change(root => Place(root, e.Kind, item, x, z));
    }

    /// <summary>Sets the element's value <paramref name="name"/> (see <see cref="ValueNames"/>): kinds are text
    /// ("add", "subtract", "multiply", "divide"), the rest numbers. A gate turned from counting to a factor gets 2,
    /// and one turned the other way draws a new number. A number out of the reader's range is set and shown by
    /// <see cref="Check"/>; a value of the wrong kind throws <see cref="ArgumentException"/>.</summary>
    public void SetValue(ElementRef e, string name, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckName(e, name);
        bool isText = value is JsonValue tv && tv.TryGetValue<string>(out _);
        if (name.EndsWith(".kind", StringComparison.Ordinal))
        {
            if (!isText || !GateKinds.Contains(value.GetValue<string>()))
                throw new ArgumentException($"a gate's kind is one of {string.Join(", ", GateKinds)}, not {value.ToJsonString()}", nameof(value));
        }
        else if (name == "swing")
        {
            if (value is not JsonValue b || !b.TryGetValue<bool>(out _))
                throw new ArgumentException($"swing is true or false, not {value.ToJsonString()}", nameof(value));
        }
        else if (!ContentReader.IsNumber(value, out _))
            throw new ArgumentException($"{name} is a number, not {value.ToJsonString()}", nameof(value));
        var copy = value.Parent is null ? value : value.DeepClone();

        if (e.Kind == ElementKind.Track)
        {
            Change(root =>
            {
                if (name == "length") SetNode(root, "length", copy);
                else SetNode(EnsureObject(root, "end"), "z", copy);
                return 0;
            });
            return;
        }
        var item = Item(e);
        if (e.Kind != ElementKind.GatePair)
        {
            Change(_ =>
            {
                SetNode(item, name, copy);
                return 0;
            });
            return;
        }
        var (side, key) = SplitGateName(name);
        if (item[side] is not JsonObject gate)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"gates[{e.Index}].{side} is not an object in the file"), nameof(e));
        Change(_ =>
        {
            if (key == "kind")
            {
                bool wasFactor = gate["kind"] is JsonValue old && old.TryGetValue<string>(out var k) && k is "multiply" or "divide";
                bool factor = copy.GetValue<string>() is "multiply" or "divide";
                gate["kind"] = copy;
                if (factor && !wasFactor) gate["value"] = 2;
                else if (!factor && wasFactor) gate.Remove("value");
            }
            else SetNode(gate, "value", copy);
            return 0;
        });
    }

    /// <summary>Removes the element; the later elements of its kind move down by one. The track, slingshot, cannon
    /// and building are refused (<see cref="ArgumentException"/>).</summary>
    public void Delete(ElementRef e)
    {
        Require(e);
        if (!IsArrayKind(e.Kind)) throw new ArgumentException($"every level has its {Noun(e.Kind)}: move it instead", nameof(e));
        Change(root =>
        {
            ((JsonArray)root[KeyOf(e.Kind)]!).RemoveAt(e.Index);
            return 0;
        });
    }

    /// <summary><paramref name="value"/> on a grid of <paramref name="grid"/> (halves away from zero); grid 0 (or
    /// below) leaves it as it is.</summary>
    public static float Snap(float value, float grid) =>
        grid > 0f && float.IsFinite(grid) ? MathF.Round(value / grid, MidpointRounding.AwayFromZero) * grid : value;

    // The most a level may have of each kind: what the reader accepts.
    private static int MaxOf(ElementKind kind) => kind switch
    {
        ElementKind.GatePair => ContentReader.MaxGatePairs,
        ElementKind.Obstacle => ContentReader.MaxObstacles,
        ElementKind.Wall => WallReader.MaxWalls,
        ElementKind.Water => WaterReader.MaxAreas,
        ElementKind.Bomb => PouchLayout.Places,
        _ => 1,
    };

    private void CheckRoom(ElementKind kind)
    {
        if (!IsArrayKind(kind)) throw new ArgumentException($"every level has one {Noun(kind)}: move it instead", nameof(kind));
        if (_root[KeyOf(kind)] is { } node and not JsonArray)
            throw new ArgumentException($"the file's \"{KeyOf(kind)}\" is not an array", nameof(kind));
        int max = MaxOf(kind);
        if (Count(kind) >= max)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"a level has at most {max} {Noun(kind)}{(max == 1 ? "" : "s")}"), nameof(kind));
    }

    private ElementRef Append(JsonObject root, ElementKind kind, JsonObject item, float x, float z)
    {
        if (root[KeyOf(kind)] is not JsonArray array) root[KeyOf(kind)] = array = [];
        array.Add(item);
        Place(root, kind, item, x, z);
        return new ElementRef(kind, array.Count - 1);
    }

    // Sets the element's x and z, clamped to where its kind may stand (item null: a one-of-a-kind element).
    private int Place(JsonObject root, ElementKind kind, JsonObject? item, float x, float z)
    {
        float runEnd = MathF.Max(RunStart, EndZ - 1f);
        switch (kind)
        {
            case ElementKind.GatePair:
            case ElementKind.Wall:
                SetNumber(item!, "z", Clamp(z, RunStart, runEnd));
                break;
            case ElementKind.Obstacle:
            case ElementKind.Bomb:
                SetNumber(item!, "z", Clamp(z, RunStart, runEnd));
                SetNumber(item!, "x", Clamp(x, ClampX.X, ClampX.Y));
                break;
            case ElementKind.Water:
                var spot = WaterSpot(x, z, Num(item, "width", WaterWidth), Num(item, "depth", WaterDepth));
                SetNumber(item!, "x", spot.X);
                SetNumber(item!, "z", spot.Y);
                break;
            case ElementKind.Slingshot:
            case ElementKind.Cannon:
                SetNumber(EnsureObject(root, KeyOf(kind)), "z", Clamp(z, EndZ, TrackLength + 200f));
                break;
            case ElementKind.Building:
                SetNumber(EnsureObject(root, "building"), "z", Clamp(z, CannonZ + 10f, CannonZ + 60f));
                break;
        }
        return 0;
    }

    // Water stays within the reader's reach and off the track: an area alongside the run is pushed out to its edge.
    private Vector2 WaterSpot(float x, float z, float width, float depth)
    {
        z = Clamp(z, -200f, TrackLength + 600f);
        x = Clamp(x, -200f, 200f);
        float edge = width * 0.5f + HalfWidth;
        if (z + depth * 0.5f > 0f && z - depth * 0.5f < EndZ && MathF.Abs(x) < edge)
            x = Clamp(x < 0f ? -edge : edge, -200f, 200f);
        return new Vector2(x, z);
    }

    // The track's length, with the end zone, slingshot, cannon and building the file places carried along.
    private int MoveTrack(JsonObject root, float z)
    {
        float length = TrackLength;
        float newLength = Clamp(z, 20f, LevelLoader.MaxLength);
        float delta = newLength - length;
        SetNumber(root, "length", newLength);
        foreach (var key in (string[])["end", "slingshot", "cannon", "building"])
            if (root[key] is JsonObject o && ContentReader.IsNumber(o["z"], out var old))
                SetNumber(o, "z", key == "end" ? Clamp(old + delta, 10f, newLength) : old + delta);
        return 0;
    }

    // A number that stays as it is leaves its text as the file has it ("2.0" stays "2.0").
    private static void SetNumber(JsonObject obj, string key, float value)
    {
        if (ContentReader.IsNumber(obj[key], out var old) && old == value) return;
        obj[key] = value;
    }

    private static void SetNode(JsonObject obj, string key, JsonNode value)
    {
        if (ContentReader.IsNumber(obj[key], out var old) && ContentReader.IsNumber(value, out var now) && old == now) return;
        obj[key] = value;
    }

    private static JsonObject EnsureObject(JsonObject root, string key)
    {
        if (root[key] is JsonObject o) return o;
        if (root[key] is not null) throw new ArgumentException($"the file's \"{key}\" is not an object");
        var made = new JsonObject();
        root[key] = made;
        return made;
    }

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : MathF.Max(lo, MathF.Min(hi, v));
}
