using Raylib_cs;

namespace BallSiege.Engine.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first draw and refreshed when a mesh's version grows.</summary>
/// <remarks>Window thread only. Buffers are allocated with raylib's allocator so <c>UnloadMesh</c> frees them. Each
/// scene makes meshes of its own (blend-shape copies, the launchers' meshes), so <see cref="Sweep"/> at every scene
/// change frees the copies that no draw asked for since the sweep before: what the cache holds stays within two
/// scenes' meshes.</remarks>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public bool Used = true;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes uploaded now.</summary>
    public int Count => _entries.Count;

    /// <summary>The uploaded mesh for <paramref name="mesh"/>, current with its data.</summary>
    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.Used = true;
            if (e.Version != mesh.Version)
            {
                if (e.Gpu.VertexCount == mesh.Vertices.Length) Refresh(e.Gpu, mesh);
                else { Raylib.UnloadMesh(e.Gpu); e.Gpu = Upload(mesh); }
                e.Version = mesh.Version;
            }
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        _entries[mesh] = e;
        return e.Gpu;
    }

    /// <summary>Frees every mesh not drawn since the last sweep.</summary>
    public void Sweep()
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
        {
            if (!e.Used) _stale.Add(mesh);
            e.Used = false;
        }
        foreach (var mesh in _stale) Forget(mesh);
        _stale.Clear();
    }

    private readonly List<Mesh> _stale = new();

    /// <summary>Drops the GPU copy of a mesh no longer drawn.</summary>
    public void Forget(Mesh mesh)
    {
        if (_entries.Remove(mesh, out var e)) Raylib.UnloadMesh(e.Gpu);
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var m = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        Fill(m, mesh);
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        // Dynamic buffers: blend shapes and recoloured meshes update in place.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    private static void Fill(Raylib_cs.Mesh m, Mesh mesh)
    {
        var v = m.VerticesAs<System.Numerics.Vector3>();
        var n = m.NormalsAs<System.Numerics.Vector3>();
        var c = m.ColorsAs<byte>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            v[i] = mesh.Vertices[i];
            n[i] = i < mesh.Normals.Length ? mesh.Normals[i] : System.Numerics.Vector3.UnitY;
            var col = i < mesh.Colors.Length ? mesh.Colors[i] : Core.Color.White;
            c[i * 4] = ToByte(col.R);
            c[i * 4 + 1] = ToByte(col.G);
            c[i * 4 + 2] = ToByte(col.B);
            c[i * 4 + 3] = ToByte(col.A);
        }
    }

    private static void Refresh(Raylib_cs.Mesh m, Mesh mesh)
    {
        Fill(m, mesh);
        int count = mesh.Vertices.Length;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0);
    }

    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
