using System.Numerics;
using BallSiege.Engine.Rendering.Pipeline;
using Raylib_cs;

namespace BallSiege.Engine.Rendering;

/// <summary>The GLSL programs by name, from the game's shader folder or built into the engine (see
/// <see cref="ShaderSources"/>): "{name}.vs" + "{name}.fs" for single draws and "{name}_instanced.vs" + "{name}.fs"
/// for instanced ones, each wrapped in a raylib material.</summary>
/// <remarks>Instanced and single draws use separate programs: raylib 5.5 reads the instance matrix attribute from the
/// model-matrix slot of the location table, which must be filled by hand, and a program without it corrupts the
/// mesh's vertex array for later draws.</remarks>
internal sealed class ShaderLibrary : IDisposable
{
    /// <summary>A program pair for one shader name.</summary>
    internal sealed class Program
    {
        public Raylib_cs.Material Single;
        public Raylib_cs.Material Instanced;
        public int SingleLight, SingleView, InstancedLight, InstancedView;
        public int SingleTime, InstancedTime;

        /// <summary>The single program's "objectId" uniform, or -1: a program that has it draws each renderer in its
        /// <see cref="MeshRenderer.IdColor"/>, which instanced draws carry in the instance matrix's last row.</summary>
        public int SingleObjectId = -1;

        /// <summary>True when the program's vertex file is marked "// mesh: sphere billboard": it draws
        /// <see cref="Primitives.SphereBillboard"/> in place of any renderer's mesh.</summary>
        public bool SingleBillboard, InstancedBillboard;
    }

    /// <summary>The line that marks a vertex file as drawing balls from the sphere billboard.</summary>
    public const string BillboardMark = "// mesh: sphere billboard";

    private static bool Marked(string source)
    {
        foreach (var line in source.AsSpan().EnumerateLines())
            if (line.Trim().SequenceEqual(BillboardMark)) return true;
        return false;
    }

    private readonly Dictionary<string, Raylib_cs.Shader?> _fullScreen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _tags = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint Program, int Property), int> _locations = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    private readonly ShaderSources _sources;
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    /// <summary>Programs from the game's <paramref name="shaderDir"/> (none when null) and the engine's built-in ones;
    /// the "lit" program must load.</summary>
    public ShaderLibrary(string? shaderDir, Action<string> log)
    {
        _sources = new ShaderSources(shaderDir);
        _log = log;
        Lit = Load("lit") ?? throw new FileNotFoundException($"shader 'lit' is missing or does not compile ({_sources.Searched})");
    }

    /// <summary>The flat lit program, used for any name that does not load.</summary>
    public Program Lit { get; }

    /// <summary>The program called <paramref name="name"/>, or <see cref="Lit"/> when it does not exist.</summary>
    public Program Get(string name)
    {
        if (_programs.TryGetValue(name, out var p)) return p;
        p = Load(name);
        if (p is null)
        {
            _log($"shader '{name}' not found in {_sources.Searched}; drawing with 'lit'");
            p = Lit;
        }
        _programs[name] = p;
        return p;
    }

    /// <summary>The program called <paramref name="name"/> for drawing meshes, or null when it is missing or does not
    /// compile (logged once, with file and line).</summary>
    public Program? TryGet(string name)
    {
        if (_programs.TryGetValue(name, out var p)) return p;
        if (_failed.Contains(name)) return null;
        p = Load(name);
        if (p is null) _failed.Add(name);
        return p;
    }

    /// <summary>True when the files of a mesh program called <paramref name="name"/> are there (whether or not it
    /// compiles); a cheap test for optional programs.</summary>
    public bool Exists(string name) => _sources.Exists(name + ".fs") && _sources.Exists(name + "_instanced.vs");

    /// <summary>True when the shader's mesh program or, for a full-screen shader, its fragment program loads.</summary>
    public bool Loads(string name)
    {
        if (_sources.Exists(name + "_instanced.vs")) return TryGet(name) is not null;
        return FullScreen(name) is not null;
    }

    /// <summary>True when the fragment file of <paramref name="name"/> declares the pass tag <paramref name="tag"/>
    /// on its "// tags:" line.</summary>
    public bool HasTag(string name, string tag)
    {
        if (!_tags.TryGetValue(name, out var tags))
        {
            tags = new HashSet<string>(StringComparer.Ordinal);
            if (Read(name + ".fs") is { } fs)
                foreach (var line in fs.Split('\n'))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("// tags:", StringComparison.Ordinal)) continue;
                    foreach (var word in t["// tags:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)) tags.Add(word);
                }
            _tags[name] = tags;
        }
        return tags.Contains(tag);
    }

    /// <summary>The full-screen program "{name}.fs" (with "{name}.vs" when present, else raylib's default vertex
    /// shader), or null when it is missing or does not compile (logged once).</summary>
    public Raylib_cs.Shader? FullScreen(string name)
    {
        if (_fullScreen.TryGetValue(name, out var cached)) return cached;
        Raylib_cs.Shader? result = null;
        string fs = name + ".fs", vs = name + ".vs";
        if (Read(fs) is not { } fragment) _log($"shader '{name}' not found: {fs} is not in {_sources.Searched}");
        else
        {
            string? vertex = Read(vs);
            if (Compiles(fs, fragment, "fragment") && (vertex is null || Compiles(vs, vertex, "vertex")))
            {
                var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
                if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) result = shader;
                else _log($"shader '{name}' does not link");
            }
        }
        _fullScreen[name] = result;
        return result;
    }

    /// <summary>Sets on <paramref name="shader"/> every global value and then every value of
    /// <paramref name="material"/> (which win) that the program has a uniform for.</summary>
    public void Apply(Raylib_cs.Shader shader, Material? material, GlobalProperties globals)
    {
        foreach (var (id, v) in globals.Floats) SetFloat(shader, id, v);
        foreach (var (id, v) in globals.Vectors) SetVector(shader, id, v);
        foreach (var (id, m) in globals.Matrices) SetMatrix(shader, id, m);
        if (material is null) return;
        foreach (var (id, v) in material.Floats) SetFloat(shader, id, v);
        foreach (var (id, v) in material.Vectors) SetVector(shader, id, v);
        foreach (var (id, m) in material.Matrices) SetMatrix(shader, id, m);
    }

    /// <summary>The uniform location of property <paramref name="id"/> in <paramref name="shader"/>, or -1.</summary>
    public int Location(Raylib_cs.Shader shader, int id)
    {
        if (_locations.TryGetValue((shader.Id, id), out int loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, Pipeline.Shader.PropertyName(id));
        _locations[(shader.Id, id)] = loc;
        return loc;
    }

    private void SetFloat(Raylib_cs.Shader shader, int id, float v)
    {
        int loc = Location(shader, id);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    private void SetVector(Raylib_cs.Shader shader, int id, Vector4 v)
    {
        int loc = Location(shader, id);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    }

    private void SetMatrix(Raylib_cs.Shader shader, int id, Matrix4x4 m)
    {
        int loc = Location(shader, id);
        if (loc >= 0) Raylib.SetShaderValueMatrix(shader, loc, m);
    }

    private bool Compiles(string file, string source, string stage)
    {
        if (GlslCheck.Check(_sources.Where(file), source, stage) is not { } error) return true;
        _log($"shader compile error: {error}");
        return false;
    }

    // A source with its includes in place, or null when it is missing or an include is (logged).
    private string? Read(string file)
    {
        try
        {
            return _sources.Read(file);
        }
        catch (FileNotFoundException e)
        {
            _log($"shader compile error: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A shader that is a pipe, a device or a huge file is refused at once, never waited on, and reads as an
            // empty program, which does not compile and so falls back like a missing one.
            _log($"shader file cannot be read: {e.Message}");
            return "";
        }
    }

    private Vector3 _lightDirection, _viewPosition;
    private float _time;

    /// <summary>Sets the light, the eye position and the game time in seconds (for slow motions such as the water's
    /// shimmer) on every loaded program; a program first loaded later in the frame gets them at its load.</summary>
    public void SetFrameUniforms(Vector3 lightDirection, Vector3 viewPosition, float time)
    {
        (_lightDirection, _viewPosition, _time) = (lightDirection, viewPosition, time);
        foreach (var p in _programs.Values) ApplyFrame(p);
    }

    private void ApplyFrame(Program p)
    {
        Raylib.SetShaderValue(p.Single.Shader, p.SingleLight, _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Single.Shader, p.SingleView, _viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedLight, _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedView, _viewPosition, ShaderUniformDataType.Vec3);
        if (p.SingleTime >= 0) Raylib.SetShaderValue(p.Single.Shader, p.SingleTime, _time, ShaderUniformDataType.Float);
        if (p.InstancedTime >= 0) Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedTime, _time, ShaderUniformDataType.Float);
    }

    /// <summary>Largest shader file read.</summary>
    public const long MaxShaderBytes = 1 << 20;

    private unsafe Program? Load(string name)
    {
        string vs = name + ".vs", fs = name + ".fs", ivs = name + "_instanced.vs";
        if (Read(vs) is not { } vertex || Read(fs) is not { } fragment || Read(ivs) is not { } instancedVertex) return null;
        if (!Compiles(fs, fragment, "fragment") || !Compiles(vs, vertex, "vertex") || !Compiles(ivs, instancedVertex, "vertex"))
            return null;
        var single = Raylib.LoadShaderFromMemory(vertex, fragment);
        var instanced = Raylib.LoadShaderFromMemory(instancedVertex, fragment);
        if (single.Id == 0 || instanced.Id == 0 || single.Id == Rlgl.GetShaderIdDefault() || instanced.Id == Rlgl.GetShaderIdDefault())
            return null;
        int attrib = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        if (attrib < 0) return null;
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
        var p = new Program
        {
            Single = Raylib.LoadMaterialDefault(),
            Instanced = Raylib.LoadMaterialDefault(),
            SingleLight = Raylib.GetShaderLocation(single, "lightDirection"),
            SingleView = Raylib.GetShaderLocation(single, "viewPosition"),
            InstancedLight = Raylib.GetShaderLocation(instanced, "lightDirection"),
            InstancedView = Raylib.GetShaderLocation(instanced, "viewPosition"),
            SingleTime = Raylib.GetShaderLocation(single, "time"),
            InstancedTime = Raylib.GetShaderLocation(instanced, "time"),
            SingleObjectId = Raylib.GetShaderLocation(single, "objectId"),
            SingleBillboard = Marked(vertex),
            InstancedBillboard = Marked(instancedVertex),
        };
        p.Single.Shader = single;
        p.Instanced.Shader = instanced;
        _programs[name] = p;
        ApplyFrame(p);
        return p;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var seen = new HashSet<Program>();
        foreach (var p in _programs.Values)
        {
            if (!seen.Add(p)) continue;
            Raylib.UnloadMaterial(p.Single);
            Raylib.UnloadMaterial(p.Instanced);
        }
        _programs.Clear();
        foreach (var fs in _fullScreen.Values)
            if (fs is { } shader) Raylib.UnloadShader(shader);
        _fullScreen.Clear();
    }
}
