using System.Numerics;
using Raylib_cs;

namespace BallSiege.Engine.Rendering;

/// <summary>The GLSL programs of Content/shaders by name: "{name}.vs" + "{name}.fs" for single draws and
/// "{name}_instanced.vs" + "{name}.fs" for instanced ones, each wrapped in a raylib material.</summary>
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
    }

    private readonly string _dir;
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    /// <summary>Programs from <paramref name="shaderDir"/>; the "lit" program must be there.</summary>
    public ShaderLibrary(string shaderDir, Action<string> log)
    {
        _dir = shaderDir;
        _log = log;
        Lit = Load("lit") ?? throw new FileNotFoundException($"shader 'lit' is missing or does not compile in {shaderDir}");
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
            _log($"shader '{name}' not found in {_dir}; drawing with 'lit'");
            p = Lit;
        }
        _programs[name] = p;
        return p;
    }

    private Vector3 _lightDirection, _viewPosition;
    private float _time;

    /// <summary>Sets the light, the eye position and the game time in seconds (for slow motions such as the water's
    /// shimmer) on every loaded program; a program first loaded later in the frame gets them at its load.</summary>
    public void SetFrameUniforms(Vector3 lightDirection, Vector3 viewPosition, float time)
    {
        (_lightDirection, _viewPosition, _time) = (lightDirection, viewPosition, time);
        foreach (var p in _programs.Values) Apply(p);
    }

    private void Apply(Program p)
    {
        Raylib.SetShaderValue(p.Single.Shader, p.SingleLight, _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Single.Shader, p.SingleView, _viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedLight, _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedView, _viewPosition, ShaderUniformDataType.Vec3);
        if (p.SingleTime >= 0) Raylib.SetShaderValue(p.Single.Shader, p.SingleTime, _time, ShaderUniformDataType.Float);
        if (p.InstancedTime >= 0) Raylib.SetShaderValue(p.Instanced.Shader, p.InstancedTime, _time, ShaderUniformDataType.Float);
    }

    private unsafe Program? Load(string name)
    {
        string vs = Path.Combine(_dir, name + ".vs"), fs = Path.Combine(_dir, name + ".fs");
        string ivs = Path.Combine(_dir, name + "_instanced.vs");
        if (!File.Exists(vs) || !File.Exists(fs) || !File.Exists(ivs)) return null;
        string fragment = File.ReadAllText(fs);
        var single = Raylib.LoadShaderFromMemory(File.ReadAllText(vs), fragment);
        var instanced = Raylib.LoadShaderFromMemory(File.ReadAllText(ivs), fragment);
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
        };
        p.Single.Shader = single;
        p.Instanced.Shader = instanced;
        _programs[name] = p;
        Apply(p);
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
    }
}
