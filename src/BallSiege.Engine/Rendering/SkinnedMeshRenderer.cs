namespace BallSiege.Engine.Rendering;

/// <summary>A mesh renderer whose mesh is deformed by blend-shape weights (0 to 100 per shape).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = Array.Empty<float>();

    /// <summary>Weight of blend shape <paramref name="index"/>, 0 to 100.</summary>
    public float GetBlendShapeWeight(int index) => index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets the weight of blend shape <paramref name="index"/>, clamped to 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= _weights.Length) Array.Resize(ref _weights, index + 1);
        _weights[index] = Math.Clamp(weight, 0f, 100f);
        WeightsVersion++;
    }

    /// <summary>Grows when a weight changed.</summary>
    public int WeightsVersion { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCloned() => _weights = (float[])_weights.Clone();
}
