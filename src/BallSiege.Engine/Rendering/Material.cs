using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Pipeline;

namespace BallSiege.Engine.Rendering;

/// <summary>How a mesh is shaded: a shader by name, a colour multiplied with the vertex colours, a render queue, and
/// shader properties by id (for the render pipeline's override and full-screen materials).</summary>
public sealed class Material
{
    /// <summary>Queue at and above which materials are drawn as transparent, back to front.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Matrix4x4> _matrices = new();

    /// <summary>A material with a shader name and colour.</summary>
    public Material(string name, Color color, string shader = "lit", int renderQueue = 2000)
    {
        Name = name;
        Color = color;
        Shader = shader;
        RenderQueue = renderQueue;
    }

    /// <summary>A white opaque material of <paramref name="shader"/>.</summary>
    public Material(Pipeline.Shader shader) : this(shader.Name, Color.White, shader.Name) { }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Shader name, a file in Content/shaders without extension.</summary>
    public string Shader { get; set; }

    /// <summary>Colour multiplied with vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>Render queue: 2000 opaque, 3000 transparent.</summary>
    public int RenderQueue { get; set; }

    /// <summary>True when drawn in the transparent pass.</summary>
    public bool IsTransparent => RenderQueue >= TransparentQueue;

    /// <summary>Float properties by id.</summary>
    internal Dictionary<int, float> Floats => _floats;

    /// <summary>Colour and vector properties by id.</summary>
    internal Dictionary<int, Vector4> Vectors => _vectors;

    /// <summary>Matrix properties by id.</summary>
    internal Dictionary<int, Matrix4x4> Matrices => _matrices;

    /// <summary>Sets the float property <paramref name="id"/>.</summary>
    public void SetFloat(int id, float value) => _floats[id] = value;

    /// <summary>Sets the colour property <paramref name="id"/>.</summary>
    public void SetColor(int id, Color value) => _vectors[id] = new Vector4(value.R, value.G, value.B, value.A);

    /// <summary>Sets the vector property <paramref name="id"/>.</summary>
    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    /// <summary>Sets the matrix property <paramref name="id"/>, laid out as the shader multiplies it (<c>M * v</c>, column vectors).</summary>
    public void SetMatrix(int id, Matrix4x4 value) => _matrices[id] = value;

    /// <summary>The float property <paramref name="id"/>, or 0.</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>The colour property <paramref name="id"/>, or transparent black.</summary>
    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    /// <summary>The matrix property <paramref name="id"/>, or identity.</summary>
    public Matrix4x4 GetMatrix(int id) => _matrices.TryGetValue(id, out var m) ? m : Matrix4x4.Identity;
}
