using System.Numerics;

namespace BallSiege.Engine.Rendering;

/// <summary>A mesh renderer whose mesh is deformed by blend-shape weights (0 to 100 per shape of its mesh).</summary>
/// <remarks>The deformed vertices are the mesh's vertices plus, for each shape, its offsets times weight / 100. They are
/// computed on the CPU into a mesh of this renderer's own (<see cref="BlendedMesh"/>) only when a weight or the source
/// mesh changed since the last call; the window host draws that mesh, refreshing its GPU copy in place. A mesh without
/// blend shapes is drawn as it is.</remarks>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = Array.Empty<float>();
    private Mesh? _blended;
    private Mesh? _blendedSource;
    private int _blendedWeights = -1;
    private int _blendedSourceVersion = -1;

    /// <summary>Weight of blend shape <paramref name="index"/>, 0 to 100 (0 for a shape never set).</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets the weight of blend shape <paramref name="index"/>, clamped to 0..100; a negative index or a
    /// weight that is not a number is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || float.IsNaN(weight)) return;
        if (index >= _weights.Length) Array.Resize(ref _weights, index + 1);
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        WeightsVersion++;
    }

    /// <summary>Grows when a weight changed.</summary>
    public int WeightsVersion { get; private set; }

    /// <summary>The mesh as the weights deform it: <see cref="MeshRenderer.Mesh"/> itself when it has no blend shape,
    /// otherwise a copy owned by this renderer, brought up to date by this call.</summary>
    public Mesh? BlendedMesh()
    {
        var source = Mesh;
        if (source is null || source.BlendShapes.Count == 0) return source;
        if (!ReferenceEquals(_blendedSource, source) || _blended is null)
        {
            _blended = new Mesh(source.Name + " (blended)", (Vector3[])source.Vertices.Clone(), source.Normals,
                source.Indices, source.Colors);
            _blendedSource = source;
            _blendedWeights = -1;
        }
        if (_blendedWeights == WeightsVersion && _blendedSourceVersion == source.Version) return _blended;

        var dst = _blended.Vertices;
        Array.Copy(source.Vertices, dst, dst.Length);
        for (int s = 0; s < source.BlendShapes.Count; s++)
        {
            float w = GetBlendShapeWeight(s) * 0.01f;
            if (w == 0f) continue;
            var deltas = source.BlendShapes[s].Deltas;
            int n = Math.Min(deltas.Length, dst.Length);
            for (int i = 0; i < n; i++) dst[i] += deltas[i] * w;
        }
        _blendedWeights = WeightsVersion;
        _blendedSourceVersion = source.Version;
        _blended.MarkChanged();
        return _blended;
    }

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // A copy deforms on its own: its weights start from the template's and its blended mesh is its own.
        _weights = (float[])_weights.Clone();
        _blended = null;
        _blendedSource = null;
        _blendedWeights = -1;
        _blendedSourceVersion = -1;
    }
}
