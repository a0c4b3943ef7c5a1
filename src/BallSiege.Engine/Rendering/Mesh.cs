using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>Triangle mesh data on the CPU: positions, normals, vertex colours, indices and optional blend shapes.
/// The window host uploads it on first draw and again after <see cref="MarkChanged"/>.</summary>
public sealed class Mesh
{
    /// <summary>A mesh from its arrays; colours default to white.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors ?? Enumerable.Repeat(Color.White, vertices.Length).ToArray();
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Vertex normals.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours (shared by every renderer of this mesh).</summary>
    public Color[] Colors { get; }

    /// <summary>Triangle indices.</summary>
    public ushort[] Indices { get; }

    /// <summary>Blend shapes: per shape, per vertex position offsets at weight 100.</summary>
    public List<(string Name, Vector3[] Deltas)> BlendShapes { get; } = new();

    /// <summary>Adds a blend shape: one position offset per vertex, reached at weight 100. Returns its index.</summary>
    /// <exception cref="ArgumentException">The offsets do not match the vertices one for one.</exception>
    public int AddBlendShape(string name, Vector3[] deltas)
    {
        ArgumentNullException.ThrowIfNull(deltas);
        if (deltas.Length != Vertices.Length)
            throw new ArgumentException($"blend shape '{name}' of mesh '{Name}' has {deltas.Length} offsets for {Vertices.Length} vertices", nameof(deltas));
        BlendShapes.Add((name, deltas));
        MarkChanged();
        return BlendShapes.Count - 1;
    }

    /// <summary>Index of the blend shape called <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < BlendShapes.Count; i++)
            if (string.Equals(BlendShapes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Grows when the data changed, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the data as changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Radius of a sphere around the origin that holds every vertex.</summary>
    /// <remarks>Cached until <see cref="MarkChanged"/>; the renderer asks for it every frame.</remarks>
    public float BoundingRadius
    {
        get
        {
            // The shared meshes of Primitives are read by scenes on several threads (a level proof runs beside the
            // window): the radius is written before the version that says it is good, and read after it.
            int version = Version;
            if (Volatile.Read(ref _radiusVersion) == version) return _radius;
            float r = 0;
            foreach (var v in Vertices) r = MathF.Max(r, v.Length());
            _radius = r;
            Volatile.Write(ref _radiusVersion, version);
            return r;
        }
    }

    private float _radius;
    private int _radiusVersion = -1;
}
