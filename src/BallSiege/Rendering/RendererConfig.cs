/*
 * Turns renderer.json into a RendererAsset and a list of volume specs, then builds scene volumes
 * from those specs on request. Load and Check both go through Read, which hands one shared error
 * list to Feature and VolumeOf; faults are collected rather than thrown one by one, and Load
 * refuses the file if the list holds anything at the end. AddVolumes runs later and does no
 * checking of its own: its casts rely on VolumeOf having paired each parameter field with a value
 * of the matching type. Component types and their parameters are reached by reflection, so JSON
 * names must equal C# names exactly, case included.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;
using BallSiege.Engine.Storage;

namespace BallSiege.Rendering;

/// <summary>Content/renderer.json: the renderer's features in order with their settings and shaders, and the scene's
/// post-process volumes with the parameters they override. Checked when read; a bad file is refused with its name,
/// the JSON path and what is wrong.</summary>
/// <remarks>Read by the content files' shared strict reader (<see cref="ContentReader"/>). A feature's shader file that
/// is missing or does not compile is not a content error: the feature logs "Error,material is Null!" and the frame
/// still draws without its effect.</remarks>
public sealed class RendererConfig
{
    /// <summary>The file name inside the content folder.</summary>
    public const string FileName = "renderer.json";

    /// <summary>
    /// Maps the JSON component name to the type to create. A type listed here must derive from
    /// VolumeComponent and have a public parameterless constructor, because AddVolumes creates it
    /// with Activator and casts the result. The keys also fill the "known" list of the error
    /// message in VolumeOf.
    /// </summary>
    private static readonly Dictionary<string, Type> ComponentTypes = new(StringComparer.Ordinal)
    {
        ["AquaPostOutline"] = typeof(AquaPostOutline),
    };

    /// <summary>
    /// Plain descriptions, not scene objects: AddVolumes makes new objects, profiles and components
    /// from them on every call, so one config can serve several scenes.
    /// </summary>
    private readonly List<VolumeSpec> _volumes;

    private RendererConfig(RendererAsset asset, List<VolumeSpec> volumes)
    {
        Asset = asset;
        _volumes = volumes;
    }

    /// <summary>The renderer with its features, in file order.</summary>
    public RendererAsset Asset { get; }

    /// <summary>
    /// An override pairs a reflected field with a boxed bool, float or Color. The field belongs to
    /// the type, not to an instance, so the parameter itself is found only once a component exists.
    /// </summary>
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
                // A scratch component that never enters the scene: it only carries the overrides
                // to AddTo, which transfers them to the component the profile makes.
                var component = (VolumeComponent)Activator.CreateInstance(type)!;
                // GetValue fetches the parameter object held by this component's field, so
                // Override changes that object in place and nothing has to be written back to the
                // field.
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

    /// <summary>
    /// The casts unbox, so the boxed type must match exactly: a boxed int or double given to a
    /// FloatParameter would throw. A new kind of parameter needs a case here, one in CopyOverride
    /// and a reader in VolumeOf.
    /// </summary>
    private static void Override(VolumeParameter p, object value)
    {
        switch (p)
        {
            case BoolParameter b: b.Override((bool)value); break;
            case FloatParameter f: f.Override((float)value); break;
            case ColorParameter c: c.Override((Color)value); break;
        }
    }

    /// <summary>
    /// Add is generic and the component type is known only at run time, so the method is looked up
    /// once here and closed over the type in AddTo. The lookup by name alone needs Add to stay the
    /// only public method of that name; an overload would make it ambiguous.
    /// </summary>
    private static readonly MethodInfo AddMethod = typeof(VolumeProfile).GetMethod(nameof(VolumeProfile.Add))!;

    private static void AddTo(VolumeProfile profile, VolumeComponent component)
    {
        // The profile makes its own component; copy the overrides onto it.
        var made = (VolumeComponent)AddMethod.MakeGenericMethod(component.GetType()).Invoke(profile, null)!;
        // Parameters are paired by index, which relies on both components listing them in the same
        // order. Those without an override are skipped, so they stay as the profile made them.
        for (int i = 0; i < made.Parameters.Count; i++)
            if (component.Parameters[i].OverrideState) CopyOverride(component.Parameters[i], made.Parameters[i]);
    }

    /// <summary>
    /// Only the source is matched by type; the target is cast to the same type, so a pair that did
    /// not line up would throw here instead of taking a wrong value.
    /// </summary>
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
        Present(Path.Combine(contentDir, FileName)) ? Load(contentDir) : null;

    // Anything under the name counts as there, so that a folder or a link to nothing is refused as levels check
    // refuses it rather than passed over.
    private static bool Present(string path) => SafeFile.KindOf(path) != SafeFile.Kind.Absent;

    /// <summary>Reads and checks renderer.json in <paramref name="contentDir"/>; a bad file is refused with a
    /// <see cref="LevelFormatException"/> listing every fault.</summary>
    public static RendererConfig Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        // Absence gets its own exception, apart from the format faults below. LoadIfPresent makes
        // the same test first and returns null instead.
        if (!Present(path)) throw new FileNotFoundException($"content file is missing: {path}", path);
        var errors = new List<string>();
        var root = ContentReader.ParseFile(path, FileName, errors);
        // Read runs only on a file that parsed without faults, so the list does not mix syntax
        // errors with errors that follow from them.
        var config = errors.Count == 0 ? Read(root, FileName, errors, Path.Combine(contentDir, "shaders")) : null;
        // The error count decides, not the config alone: Read still returns a config when it has
        // left out faulty entries.
        if (errors.Count > 0 || config is null) throw new LevelFormatException(errors);
        return config;
    }

    /// <summary>Checks a parsed renderer.json, adding its faults to <paramref name="errors"/> (for the content check).</summary>
    public static void Check(string name, JsonNode root, List<string> errors) => Read(root, name, errors, null);

    /// <summary>
    /// Walks the whole document even after a fault, so one run reports the faults of several
    /// entries. It returns null only when the root is refused. Check passes no shader folder and
    /// discards the result, wanting only the errors.
    /// </summary>
    private static RendererConfig? Read(JsonNode? root, string name, List<string> errors, string? shaderDir)
    {
        var r = new ContentReader(name, errors);
        if (r.Root(root) is not { } obj) return null;
        r.Fields(obj, "$", "features", "volumes");
        var features = new List<RendererFeature>();
        var list = r.Array(obj, "$", "features", required: true, max: MaxFeatures);
        foreach (var (p, f) in r.Entries(list, "$.features"))
            if (Feature(r, f, p) is { } feature) features.Add(feature);
        var volumes = new List<VolumeSpec>();
        var vs = r.Array(obj, "$", "volumes", required: false, max: MaxVolumes);
        foreach (var (p, v) in r.Entries(vs, "$.volumes"))
            if (VolumeOf(r, v, p) is { } volume) volumes.Add(volume);
        return new RendererConfig(new RendererAsset(features) { ShaderDirectory = shaderDir }, volumes);
    }

    /// <summary>Most features a renderer lists.</summary>
    public const int MaxFeatures = 16;

    /// <summary>Most volumes a scene gets from the file.</summary>
    public const int MaxVolumes = 32;

    /// <summary>
    /// The values accepted for "type". A name added here also needs its own case in Feature, whose
    /// default branch would otherwise build it as an AquaPostOutlineRenderPassFeature.
    /// </summary>
    private static readonly string[] FeatureTypes =
        [nameof(DepthNormalsFeature), nameof(ObjectIdRenderPassFeature), nameof(AquaPostOutlineRenderPassFeature), nameof(FxaaFeature)];

    private static RendererFeature? Feature(ContentReader r, JsonObject e, string at)
    {
        // The list may already hold faults of earlier entries, so this entry is judged by growth:
        // with 2 errors before and 2 after, the feature is kept; with 3 after, it is dropped.
        int before = r.Errors.Count;
        // Both "setting" and "settings" pass here because the features differ in which they use;
        // the switch below refuses the one that does not fit the type.
        r.Fields(e, at, "type", "name", "shader", "active", "setting", "settings");
        var type = r.Text(e, at, "type", required: true, FeatureTypes);
        var shaderName = r.Text(e, at, "shader", required: true);
        // "outline" passes, while "", "fx/outline" and "outline.txt" are refused. A null name
        // skips this test and ends at the return below.
        if (shaderName is not null && (shaderName.Length == 0 || shaderName.IndexOfAny(['/', '\\', '.']) >= 0))
            r.Fail($"{at}.shader", "must be a shader name in Content/shaders, without folder or extension");
        string name = r.Text(e, at, "name", required: false) ?? type ?? "";
        bool active = r.Bool(e, at, "active", required: false) ?? true;
        // Placed after the common checks, so their faults are reported even when no feature can be
        // built.
        if (type is null || shaderName is null) return null;
        var shader = new Shader(shaderName);
        RendererFeature feature;
        switch (type)
        {
            case nameof(DepthNormalsFeature):
                Absent(r, e, at, "setting", "settings");
                feature = new DepthNormalsFeature { shader = shader };
                break;
            case nameof(ObjectIdRenderPassFeature):
                {
                    Absent(r, e, at, "settings");
                    var f = new ObjectIdRenderPassFeature { shader = shader };
                    if (r.Object(e, at, "setting", required: false) is { } s)
                    {
                        string sat = $"{at}.setting";
                        r.Fields(s, sat, "passEvent", "layermask");
                        // A key left out keeps the feature's own default. The event and the mask
                        // must be set before the feature's Create runs, since it copies both into
                        // the pass.
                        f.setting.passEvent = Event(r, s, sat, "passEvent") ?? f.setting.passEvent;
                        // The full int range is allowed because the mask is a set of 32 bits: -1,
                        // for example, has all of them set.
                        f.setting.layermask = r.Int(s, sat, "layermask", required: false, int.MinValue, int.MaxValue) ?? f.setting.layermask;
                    }
                    feature = f;
                    break;
                }
            case nameof(FxaaFeature):
                {
                    Absent(r, e, at, "setting");
                    var f = new FxaaFeature { shader = shader };
                    if (r.Object(e, at, "settings", required: false) is { } s)
                    {
                        string sat = $"{at}.settings";
                        r.Fields(s, sat, "renderPassEvent");
                        f.passEvent = Event(r, s, sat, "renderPassEvent") ?? f.passEvent;
                    }
                    feature = f;
                    break;
                }
            // Text has limited the type to FeatureTypes, so only AquaPostOutlineRenderPassFeature
            // is left for this branch.
            default:
                {
                    Absent(r, e, at, "setting");
                    var f = new AquaPostOutlineRenderPassFeature { shader = shader };
                    if (r.Object(e, at, "settings", required: false) is { } s)
                    {
                        string sat = $"{at}.settings";
                        r.Fields(s, sat, "renderPassEvent");
                        f.settings.renderPassEvent = Event(r, s, sat, "renderPassEvent") ?? f.settings.renderPassEvent;
                    }
                    feature = f;
                    break;
                }
        }
        feature.Name = name;
        feature.IsActive = active;
        return r.Errors.Count == before ? feature : null;
    }

    /// <summary>
    /// Tests for the key and not its value, so even "settings": null is reported.
    /// </summary>
    private static void Absent(ContentReader r, JsonObject e, string at, params string[] keys)
    {
        foreach (var k in keys)
            if (e.ContainsKey(k)) r.Fail($"{at}.{k}", "this feature has no such settings");
    }

    // A render pass event number: 200 after pre-passes, 250 before opaques, 500 after transparents, ...
    private static RenderPassEvent? Event(ContentReader r, JsonObject e, string at, string key) =>
        r.Int(e, at, key, required: false, 0, 10000) is { } n ? (RenderPassEvent)n : null;

    private static VolumeSpec? VolumeOf(ContentReader r, JsonObject e, string at)
    {
        int before = r.Errors.Count;
        r.Fields(e, at, "name", "isGlobal", "priority", "weight", "blendDistance", "position", "size", "components");
        bool global = r.Bool(e, at, "isGlobal", required: false) ?? true;
        float weight = r.Number(e, at, "weight", required: false, 0f, 1f) ?? 1f;
        float blend = r.Number(e, at, "blendDistance", required: false, 0f, 10000f) ?? 0f;
        float priority = r.Number(e, at, "priority", required: false, -10000f, 10000f) ?? 0f;
        var position = r.Vector3(e, at, "position", required: false, -100000f, 100000f);
        // The lower bound keeps zero and negative sizes out of the transform's scale, where
        // AddVolumes writes them.
        var size = r.Vector3(e, at, "size", required: false, 0.001f, 100000f);
        // Position and size stay nullable until the end so that a given value can be told from a
        // missing one. As isGlobal defaults to true, a volume with a size but no isGlobal is
        // refused too.
        if (global && (position is not null || size is not null))
            r.Fail($"{at}.isGlobal", "a global volume has no position or size; set isGlobal to false for a local one");
        var components = new List<(Type, List<(FieldInfo, object)>)>();
        if (r.Object(e, at, "components", required: false) is { } cs)
        {
            foreach (var (typeName, node) in cs)
            {
                string cat = $"{at}.components.{typeName}";
                if (!ComponentTypes.TryGetValue(typeName, out var type))
                {
                    r.Fail(cat, $"unknown volume component (known: {string.Join(", ", ComponentTypes.Keys)})");
                    continue;
                }
                if (r.Object(cs, $"{at}.components", typeName, required: true) is not { } values) continue;
                var overrides = new List<(FieldInfo, object)>();
                foreach (var (paramName, _) in values)
                {
                    var field = type.GetField(paramName, BindingFlags.Public | BindingFlags.Instance);
                    // The second test refuses public fields that are not volume parameters, which
                    // GetField finds just as well.
                    if (field is null || !typeof(VolumeParameter).IsAssignableFrom(field.FieldType))
                    {
                        r.Fail($"{cat}.{paramName}", "unknown parameter");
                        continue;
                    }
                    // The result is typed object, so a nullable bool or float boxes to null when
                    // empty and otherwise to a plain bool or float, just what the casts in
                    // Override expect.
                    object? value = field.FieldType == typeof(BoolParameter) ? r.Bool(values, cat, paramName, required: true)
                        : field.FieldType == typeof(FloatParameter) ? r.Number(values, cat, paramName, required: true, -1e6f, 1e6f)
                        : ColorOf(r, values, cat, paramName);
                    if (value is not null) overrides.Add((field, value));
                }
                // Added even with no overrides, so an empty object in the file still puts the
                // component in the profile.
                components.Add((type, overrides));
            }
        }
        if (r.Errors.Count != before) return null;
        return new VolumeSpec(r.Text(e, at, "name", required: false) ?? "Volume", global, priority, weight, blend,
            position ?? Vector3.Zero, size ?? Vector3.One, components);
    }

    /// <summary>
    /// Returns a boxed Color, or null once a fault is reported. The hex parse lets only digits
    /// through to FromHex: "#GG0000" stops at the parse, and a text that FromHex rejects with a
    /// FormatException falls through to the same message.
    /// </summary>
    private static object? ColorOf(ContentReader r, JsonObject e, string at, string key)
    {
        if (r.Text(e, at, key, required: true) is not { } s) return null;
        if (s.StartsWith('#') && long.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
        {
            try { return Color.FromHex(s); }
            catch (FormatException) { }
        }
        r.Fail($"{at}.{key}", $"'{s}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }
}
