using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;

namespace BallSiege.Rendering;

/// <summary>Content/renderer.json: the renderer's features in order with their settings and shaders, and the scene's
/// post-process volumes with the parameters they override. Checked when read; a bad file is refused with its name,
/// the JSON path and what is wrong.</summary>
/// <remarks>A feature's shader file that is missing or does not compile is not a content error: the feature logs
/// "Error,material is Null!" and the frame still draws without its effect.</remarks>
public sealed class RendererConfig
{
    /// <summary>The file name inside the content folder.</summary>
    public const string FileName = "renderer.json";

    private static readonly Dictionary<string, Type> ComponentTypes = new(StringComparer.Ordinal)
    {
        ["AquaPostOutline"] = typeof(AquaPostOutline),
    };

    private readonly List<VolumeSpec> _volumes;

    private RendererConfig(RendererAsset asset, List<VolumeSpec> volumes)
    {
        Asset = asset;
        _volumes = volumes;
    }

    /// <summary>The renderer with its features, in file order.</summary>
    public RendererAsset Asset { get; }

    /// <summary>Number of volumes the file lists.</summary>
    public int VolumeCount => _volumes.Count;

    private sealed record VolumeSpec(string Name, bool IsGlobal, float Priority, float Weight, float BlendDistance,
        Vector3 Position, Vector3 Size, List<(Type Type, List<(FieldInfo Field, object Value)> Overrides)> Components);

    /// <summary>Adds the file's volumes to a loading scene, each on its own object with a fresh profile.</summary>
    public void AddVolumes(Scene scene)
    {
        foreach (var spec in _volumes)
        {
            var go = scene.CreateObject(spec.Name);
            go.Transform.LocalPosition = spec.Position;
            go.Transform.LocalScale = spec.Size;
            var profile = new VolumeProfile();
            foreach (var (type, overrides) in spec.Components)
            {
                var component = (VolumeComponent)Activator.CreateInstance(type)!;
                foreach (var (field, value) in overrides) Override((VolumeParameter)field.GetValue(component)!, value);
                AddTo(profile, component);
            }
            var volume = go.Add<Volume>();
            volume.IsGlobal = spec.IsGlobal;
            volume.Priority = spec.Priority;
            volume.Weight = spec.Weight;
            volume.BlendDistance = spec.BlendDistance;
            volume.Profile = profile;
        }
    }

    private static void Override(VolumeParameter p, object value)
    {
        switch (p)
        {
            case BoolParameter b: b.Override((bool)value); break;
            case FloatParameter f: f.Override((float)value); break;
            case ColorParameter c: c.Override((Color)value); break;
        }
    }

    private static readonly MethodInfo AddMethod = typeof(VolumeProfile).GetMethod(nameof(VolumeProfile.Add))!;

    private static void AddTo(VolumeProfile profile, VolumeComponent component)
    {
        // The profile makes its own component; copy the overrides onto it.
        var made = (VolumeComponent)AddMethod.MakeGenericMethod(component.GetType()).Invoke(profile, null)!;
        for (int i = 0; i < made.Parameters.Count; i++)
            if (component.Parameters[i].OverrideState) CopyOverride(component.Parameters[i], made.Parameters[i]);
    }

    private static void CopyOverride(VolumeParameter from, VolumeParameter to)
    {
        switch (from)
        {
            case BoolParameter b: ((BoolParameter)to).Override(b.Value); break;
            case FloatParameter f: ((FloatParameter)to).Override(f.Value); break;
            case ColorParameter c: ((ColorParameter)to).Override(c.Value); break;
        }
    }

    /// <summary>The content folder's renderer, or null when it has no renderer.json (every camera then draws the plain
    /// scene, with no features).</summary>
    public static RendererConfig? LoadIfPresent(string contentDir) =>
        File.Exists(Path.Combine(contentDir, FileName)) ? Load(contentDir) : null;

    /// <summary>Reads and checks renderer.json in <paramref name="contentDir"/>.</summary>
    public static RendererConfig Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        var shaderDir = Path.Combine(contentDir, "shaders");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: $: {e.Message}", e);
        }
        using (doc)
        {
            var r = new Reader(path);
            var root = r.Object(doc.RootElement, "$", "features", "volumes");
            var features = new List<RendererFeature>();
            int i = 0;
            foreach (var f in r.Array(root, "features", "$.features", required: true))
                features.Add(Feature(r, f, $"$.features[{i++}]"));
            var volumes = new List<VolumeSpec>();
            i = 0;
            foreach (var v in r.Array(root, "volumes", "$.volumes", required: false))
                volumes.Add(VolumeOf(r, v, $"$.volumes[{i++}]"));
            return new RendererConfig(new RendererAsset(features) { ShaderDirectory = shaderDir }, volumes);
        }
    }

    private static RendererFeature Feature(Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "type", "name", "shader", "active", "setting", "settings");
        string type = r.String(e, "type", at, required: true)!;
        string name = r.String(e, "name", at) ?? type;
        var shaderName = r.String(e, "shader", at, required: true)!;
        if (shaderName.Length == 0 || shaderName.IndexOfAny(['/', '\\', '.']) >= 0)
            r.Fail($"{at}.shader", "must be a shader name in Content/shaders, without folder or extension");
        var shader = new Shader(shaderName);
        RendererFeature feature;
        switch (type)
        {
            case nameof(DepthNormalsFeature):
                r.Absent(e, at, "setting", "settings");
                feature = new DepthNormalsFeature { shader = shader };
                break;
            case nameof(ObjectIdRenderPassFeature):
            {
                r.Absent(e, at, "settings");
                var f = new ObjectIdRenderPassFeature { shader = shader };
                if (e.TryGetProperty("setting", out var s))
                {
                    r.Object(s, $"{at}.setting", "passEvent", "layermask");
                    f.setting.passEvent = r.Event(s, "passEvent", $"{at}.setting") ?? f.setting.passEvent;
                    f.setting.layermask = r.Int(s, "layermask", $"{at}.setting") ?? f.setting.layermask;
                }
                feature = f;
                break;
            }
            case nameof(AquaPostOutlineRenderPassFeature):
            {
                r.Absent(e, at, "setting");
                var f = new AquaPostOutlineRenderPassFeature { shader = shader };
                if (e.TryGetProperty("settings", out var s))
                {
                    r.Object(s, $"{at}.settings", "renderPassEvent");
                    f.settings.renderPassEvent = r.Event(s, "renderPassEvent", $"{at}.settings") ?? f.settings.renderPassEvent;
                }
                feature = f;
                break;
            }
            default:
                throw r.Error($"{at}.type", $"unknown feature '{type}' (known: {nameof(DepthNormalsFeature)}, " +
                    $"{nameof(ObjectIdRenderPassFeature)}, {nameof(AquaPostOutlineRenderPassFeature)})");
        }
        feature.Name = name;
        feature.IsActive = r.Bool(e, "active", at) ?? true;
        return feature;
    }

    private static VolumeSpec VolumeOf(Reader r, JsonElement e, string at)
    {
        r.Object(e, at, "name", "isGlobal", "priority", "weight", "blendDistance", "position", "size", "components");
        bool global = r.Bool(e, "isGlobal", at) ?? true;
        float weight = r.Float(e, "weight", at) ?? 1f;
        if (weight is < 0f or > 1f) r.Fail($"{at}.weight", "must be between 0 and 1");
        float blend = r.Float(e, "blendDistance", at) ?? 0f;
        if (blend < 0f) r.Fail($"{at}.blendDistance", "must not be negative");
        var size = r.Vector(e, "size", at) ?? Vector3.One;
        if (!global && (size.X <= 0 || size.Y <= 0 || size.Z <= 0)) r.Fail($"{at}.size", "every side of a local volume must be above 0");
        if (global && (e.TryGetProperty("size", out _) || e.TryGetProperty("position", out _)))
            r.Fail($"{at}.isGlobal", "a global volume has no position or size; set isGlobal to false for a local one");
        var components = new List<(Type, List<(FieldInfo, object)>)>();
        if (e.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Object) r.Fail($"{at}.components", "must be an object of volume components by type");
            foreach (var c in cs.EnumerateObject())
            {
                string cat = $"{at}.components.{c.Name}";
                if (!ComponentTypes.TryGetValue(c.Name, out var type))
                    r.Fail(cat, $"unknown volume component (known: {string.Join(", ", ComponentTypes.Keys)})");
                if (c.Value.ValueKind != JsonValueKind.Object) r.Fail(cat, "must be an object of parameter values");
                var overrides = new List<(FieldInfo, object)>();
                foreach (var p in c.Value.EnumerateObject())
                {
                    var field = type!.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                    string pat = $"{cat}.{p.Name}";
                    if (field is null || !typeof(VolumeParameter).IsAssignableFrom(field.FieldType)) r.Fail(pat, "unknown parameter");
                    object value = field!.FieldType == typeof(BoolParameter) ? r.BoolValue(p.Value, pat)
                        : field.FieldType == typeof(FloatParameter) ? r.FloatValue(p.Value, pat)
                        : r.ColorValue(p.Value, pat);
                    overrides.Add((field, value));
                }
                components.Add((type!, overrides));
            }
        }
        return new VolumeSpec(r.String(e, "name", at) ?? "Volume", global, r.Float(e, "priority", at) ?? 0f, weight, blend,
            r.Vector(e, "position", at) ?? Vector3.Zero, size, components);
    }

    // The checks of this file; kept in one place so the project's shared strict reader can take over.
    private sealed class Reader(string path)
    {
        public InvalidDataException Error(string at, string what) => new($"{path}: {at}: {what}");

        public void Fail(string at, string what) => throw Error(at, what);

        public JsonElement Object(JsonElement e, string at, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) Fail(at, "must be an object");
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0) Fail($"{at}.{p.Name}", $"unknown property (allowed: {string.Join(", ", allowed)})");
            return e;
        }

        public void Absent(JsonElement e, string at, params string[] names)
        {
            foreach (var n in names)
                if (e.TryGetProperty(n, out _)) Fail($"{at}.{n}", "this feature has no such settings");
        }

        public IEnumerable<JsonElement> Array(JsonElement e, string name, string at, bool required)
        {
            if (!e.TryGetProperty(name, out var a))
            {
                if (required) Fail(at, "is missing");
                return [];
            }
            if (a.ValueKind != JsonValueKind.Array) Fail(at, "must be an array");
            return a.EnumerateArray().ToList();
        }

        public string? String(JsonElement e, string name, string at, bool required = false)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Fail($"{at}.{name}", "is missing");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String) Fail($"{at}.{name}", "must be a string");
            return v.GetString();
        }

        public bool? Bool(JsonElement e, string name, string at) =>
            e.TryGetProperty(name, out var v) ? BoolValue(v, $"{at}.{name}") : null;

        public bool BoolValue(JsonElement v, string at)
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(at, "must be true or false");
            return v.GetBoolean();
        }

        public float? Float(JsonElement e, string name, string at) =>
            e.TryGetProperty(name, out var v) ? FloatValue(v, $"{at}.{name}") : null;

        public float FloatValue(JsonElement v, string at)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) Fail(at, "must be a number");
            return v.GetSingle();
        }

        public int? Int(JsonElement e, string name, string at)
        {
            if (!e.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) Fail($"{at}.{name}", "must be a whole number");
            return v.GetInt32();
        }

        public RenderPassEvent? Event(JsonElement e, string name, string at)
        {
            if (Int(e, name, at) is not { } n) return null;
            if (n < 0) Fail($"{at}.{name}", "must be a render pass event number, 0 or above (200 after pre-passes, 250 before opaques, 500 after transparents)");
            return (RenderPassEvent)n;
        }

        public Color ColorValue(JsonElement v, string at)
        {
            if (v.ValueKind != JsonValueKind.String) Fail(at, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            var s = v.GetString()!;
            if (!s.StartsWith('#') || !long.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                Fail(at, $"'{s}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            try { return Color.FromHex(s); }
            catch (FormatException) { throw Error(at, $"'{s}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\""); }
        }

        public Vector3? Vector(JsonElement e, string name, string at)
        {
            if (!e.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) Fail($"{at}.{name}", "must be [x, y, z]");
            var xs = v.EnumerateArray().Select((x, i) => FloatValue(x, $"{at}.{name}[{i}]")).ToArray();
            return new Vector3(xs[0], xs[1], xs[2]);
        }
    }
}
