using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Engine.Storage;

namespace BallSiege.Config;

/// <summary>The one strict reader of the game's content files (levels, buildings, renderer and game configuration).
/// It parses a file and then reads its fields one by one, collecting every fault as
/// "file: $.json.path: what is wrong" instead of stopping at the first.</summary>
/// <remarks>
/// Parsing (<see cref="ParseFile"/>, <see cref="ParseText"/>) refuses a file past <see cref="MaxFileBytes"/>, a path that
/// is not a regular file, invalid JSON, duplicate keys, nesting past <see cref="MaxDepth"/> and numbers that overflow to
/// an infinity. Comments and trailing commas are allowed everywhere, the same for every file and every tool.
/// The field readers refuse <c>null</c> (leave a field out instead), values of the wrong kind, numbers outside their
/// range or not whole where a whole number is asked, arrays longer than their limit, and (through
/// <see cref="Fields"/>) unknown keys. A loader reads like this:
/// <code>
/// var errors = new List&lt;string&gt;();
/// var root = ContentReader.ParseFile(path, "house.json", errors);
/// var r = new ContentReader("house.json", errors);
/// if (r.Root(root) is { } obj)
/// {
///     r.Fields(obj, "$", "name", "parts");
///     var parts = r.Array(obj, "$", "parts", required: true, max: ContentReader.MaxBuildingParts);
///     foreach (var (p, part) in r.Entries(parts, "$.parts"))
///     {
///         var size = r.Vector3(part, p, "size", true, 0.05f, 50f);
///         ...
///     }
/// }
/// if (errors.Count &gt; 0) throw new LevelFormatException(errors);
/// </code>
/// </remarks>
public sealed class ContentReader
{
    /// <summary>Largest content file read: far above any hand-made level or building (a few kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Deepest nesting of objects and arrays.</summary>
    public const int MaxDepth = 16;

    /// <summary>Most gate pairs in one level.</summary>
    public const int MaxGatePairs = 200;

    /// <summary>Most obstacle zones in one level.</summary>
    public const int MaxObstacles = 200;

    /// <summary>Most brick walls in one level.</summary>
    public const int MaxWalls = 50;

    /// <summary>Most bombs in one level.</summary>
    public const int MaxBombs = 100;

    /// <summary>Most parts (blocks) in one building.</summary>
    public const int MaxBuildingParts = 2000;

    /// <summary>The JSON path of item <paramref name="index"/> of the array at <paramref name="arrayPath"/>.</summary>
    public static string Item(string arrayPath, int index) => string.Create(CultureInfo.InvariantCulture, $"{arrayPath}[{index}]");

    /// <summary>A number as fault messages show it.</summary>
    public static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Longest text value.</summary>
    public const int MaxTextLength = 200;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
    };

    private readonly string _file;
    private readonly List<string> _errors;

    /// <summary>A reader whose faults name <paramref name="fileName"/> and go to <paramref name="errors"/>.</summary>
    public ContentReader(string fileName, List<string> errors)
    {
        _file = fileName;
        _errors = errors;
    }

    /// <summary>The faults so far (shared with the caller).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The parsed content of the file at <paramref name="path"/>, or null with the fault added.</summary>
    public static JsonNode? ParseFile(string path, string fileName, List<string> errors, long maxBytes = MaxFileBytes)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, maxBytes);
        }
        catch (FileNotFoundException)
        {
            errors.Add($"{fileName}: file not found in {Path.GetDirectoryName(Path.GetFullPath(path))}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{fileName}: $: {Reason(e.Message, path)}");
            return null;
        }
        return ParseText(fileName, text, errors);
    }

    /// <summary>The parsed content of <paramref name="text"/>, or null with the fault added.</summary>
    public static JsonNode? ParseText(string fileName, string text, List<string> errors)
    {
        if (text.Length > MaxFileBytes)
        {
            errors.Add($"{fileName}: $: is larger than the limit of {MaxFileBytes} bytes");
            return null;
        }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: DocumentOptions);
            if (node is null) errors.Add($"{fileName}: $: must not be null");
            return node;
        }
        catch (JsonException e) when (FindDuplicate(text) is { } duplicate)
        {
            _ = e;
            errors.Add($"{fileName}: {duplicate.Path}: duplicate key '{duplicate.Key}'");
            return null;
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            var line = e.LineNumber is { } l ? string.Create(CultureInfo.InvariantCulture, $" at line {l + 1}") : "";
            errors.Add($"{fileName}: {where}: not valid JSON{line} ({FirstSentence(e.Message)})");
            return null;
        }
    }

    // The parser names a duplicate key but not where it is: a second pass over the tokens finds its path.
    private static (string Path, string Key)? FindDuplicate(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        var keys = new Stack<HashSet<string>?>();
        var path = new Stack<string>();
        var index = new Stack<int>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        var here = keys.Peek()!;
                        if (!here.Add(key)) return (Join(path) + "." + key, key);
                        pending = "." + key;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        path.Push(Step(ref pending, index));
                        keys.Push(reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null);
                        index.Push(0);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        keys.Pop();
                        path.Pop();
                        index.Pop();
                        if (index.Count > 0 && keys.Peek() is null) index.Push(index.Pop() + 1);
                        break;
                    default:
                        Step(ref pending, index);
                        if (index.Count > 0 && keys.Peek() is null) index.Push(index.Pop() + 1);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }
        return null;
    }

    private static string Step(ref string? pending, Stack<int> index)
    {
        var step = pending ?? (index.Count == 0 ? "$" : string.Create(CultureInfo.InvariantCulture, $"[{index.Peek()}]"));
        pending = null;
        return step;
    }

    private static string Join(Stack<string> path)
    {
        var parts = path.ToArray();
        System.Array.Reverse(parts);
        return string.Concat(parts);
    }

    /// <summary>Adds a fault at a JSON path.</summary>
    public void Fail(string path, string what) => _errors.Add($"{_file}: {path}: {what}");

    /// <summary>The root as an object, or null with a fault.</summary>
    public JsonObject? Root(JsonNode? root)
    {
        if (root is JsonObject o) return o;
        if (root is not null) Fail("$", "must be a JSON object");
        return null;
    }

    /// <summary>Refuses every key of <paramref name="obj"/> that is not one of <paramref name="known"/>.</summary>
    public void Fields(JsonObject obj, string path, params string[] known)
    {
        foreach (var kv in obj)
            if (System.Array.IndexOf(known, kv.Key) < 0) Fail($"{path}.{kv.Key}", $"unknown key '{kv.Key}'");
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>], or null (with a fault unless it is an
    /// optional field left out).</summary>
    public float? Number(JsonObject? obj, string path, string key, bool required, float min, float max)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (!IsNumber(node, out var v))
        {
            Fail(p, IsAnyNumber(node) ? "must be a finite number" : $"must be a number, not {KindName(node)}");
            return null;
        }
        if (v < min || v > max)
        {
            Fail(p, $"{Fmt(v)} is out of range [{Fmt(min)}, {Fmt(max)}]");
            return null;
        }
        return v;
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>], or null.</summary>
    public int? Int(JsonObject? obj, string path, string key, bool required, int min, int max)
    {
        var v = Number(obj, path, key, required, min, max);
        if (v is null) return null;
        if (v.Value != MathF.Floor(v.Value))
        {
            Fail($"{path}.{key}", $"must be a whole number, not {Fmt(v.Value)}");
            return null;
        }
        return (int)v.Value;
    }

    /// <summary>A text of at most <see cref="MaxTextLength"/> characters, one of <paramref name="allowed"/> when given.</summary>
    public string? Text(JsonObject? obj, string path, string key, bool required, params string[] allowed)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
        {
            Fail(p, $"must be a text, not {KindName(node)}");
            return null;
        }
        var s = v.GetValue<string>();
        if (s.Length > MaxTextLength)
        {
            Fail(p, $"is longer than {MaxTextLength} characters");
            return null;
        }
        if (allowed.Length > 0 && System.Array.IndexOf(allowed, s) < 0)
        {
            Fail(p, $"'{s}' is not one of {string.Join(", ", allowed)}");
            return null;
        }
        return s;
    }

    /// <summary>True or false, or null.</summary>
    public bool? Bool(JsonObject? obj, string path, string key, bool required)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
        Fail(p, "must be true or false");
        return null;
    }

    /// <summary>An object, or null.</summary>
    public JsonObject? Object(JsonObject? obj, string path, string key, bool required)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (node is JsonObject o) return o;
        Fail(p, $"must be an object, not {KindName(node)}");
        return null;
    }

    /// <summary>An array of at most <paramref name="max"/> entries, or null; a longer one is refused before any entry is read.</summary>
    public JsonArray? Array(JsonObject? obj, string path, string key, bool required, int max)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (node is not JsonArray a)
        {
            Fail(p, $"must be an array, not {KindName(node)}");
            return null;
        }
        if (a.Count > max)
        {
            Fail(p, string.Create(CultureInfo.InvariantCulture, $"has {a.Count} entries; at most {max} are allowed"));
            return null;
        }
        return a;
    }

    /// <summary>The entries of <paramref name="array"/> (none when it is null) that are objects, each with its JSON
    /// path; every other entry is a fault, added when the walk reaches it.</summary>
    public IEnumerable<(string Path, JsonObject Entry)> Entries(JsonArray? array, string arrayPath)
    {
        for (int i = 0; array is not null && i < array.Count; i++)
        {
            var node = array[i];
            var p = Item(arrayPath, i);
            if (node is JsonObject o) yield return (p, o);
            else Fail(p, node is null ? "must not be null" : $"must be an object, not {KindName(node)}");
        }
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, each in [<paramref name="min"/>, <paramref name="max"/>], or null.</summary>
    public float[]? Numbers(JsonObject? obj, string path, string key, bool required, int count, float min, float max)
    {
        var node = Value(obj, path, key, required, out var p);
        if (node is null) return null;
        if (node is not JsonArray a || a.Count != count)
        {
            Fail(p, string.Create(CultureInfo.InvariantCulture, $"must be an array of {count} numbers"));
            return null;
        }
        var values = new float[count];
        bool good = true;
        for (int i = 0; i < count; i++)
        {
            var ip = string.Create(CultureInfo.InvariantCulture, $"{p}[{i}]");
            if (a[i] is null) { Fail(ip, "must not be null"); good = false; }
            else if (!IsNumber(a[i], out values[i])) { Fail(ip, IsAnyNumber(a[i]!) ? "must be a finite number" : $"must be a number, not {KindName(a[i]!)}"); good = false; }
            else if (values[i] < min || values[i] > max) { Fail(ip, $"{Fmt(values[i])} is out of range [{Fmt(min)}, {Fmt(max)}]"); good = false; }
        }
        return good ? values : null;
    }

    /// <summary>Three numbers [x, y, z], each in [<paramref name="min"/>, <paramref name="max"/>], or null.</summary>
    public Vector3? Vector3(JsonObject? obj, string path, string key, bool required, float min, float max) =>
        Numbers(obj, path, key, required, 3, min, max) is { } v ? new Vector3(v[0], v[1], v[2]) : null;

    /// <summary>True when <paramref name="node"/> is a finite JSON number; its value (as a float) in <paramref name="value"/>.</summary>
    public static bool IsNumber(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        // Nodes parsed from text read as double; numbers the tools put in read as what they were made from.
        if (v.TryGetValue<double>(out var d)) value = (float)d;
        else if (v.TryGetValue<int>(out var i)) value = i;
        else if (v.TryGetValue<float>(out var f)) value = f;
        else return false;
        return float.IsFinite(value);
    }

    private static bool IsAnyNumber(JsonNode node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    // The field's node; null when absent (a fault if required) or JSON null (always a fault).
    private JsonNode? Value(JsonObject? obj, string path, string key, bool required, out string p)
    {
        p = $"{path}.{key}";
        if (obj is null) return null;
        if (!obj.TryGetPropertyValue(key, out var node))
        {
            if (required) Fail(p, "missing");
            return null;
        }
        if (node is null) Fail(p, required ? "must not be null" : "must not be null (leave the field out instead)");
        return node;
    }

    private static string KindName(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };


    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ').Replace('\n', ' ');
    }

    private static string Reason(string message, string path) =>
        message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
}
