using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A post-process volume: a profile applied everywhere (global) or inside a box around its object (local,
/// the unit cube scaled by the object's transform), with a weight and a priority.</summary>
/// <remarks>Volumes are blended in rising priority, so the highest priority is applied last and wins; volumes of the
/// same priority blend in the order they were enabled.</remarks>
public sealed class Volume : Component
{
    /// <summary>True for a volume that applies everywhere.</summary>
    public bool IsGlobal { get; set; } = true;

    /// <summary>How much the volume counts, 0..1.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Order of blending: higher comes later and wins.</summary>
    public float Priority { get; set; }

    /// <summary>For a local volume: the distance outside its box over which its weight fades to zero.</summary>
    public float BlendDistance { get; set; }

    /// <summary>The components and values the volume applies.</summary>
    public VolumeProfile? Profile { get; set; }

    /// <summary>The blend factor at a camera at <paramref name="position"/>: the weight, faded outside a local box.</summary>
    public float FactorAt(Vector3 position)
    {
        float w = Math.Clamp(Weight, 0f, 1f);
        if (IsGlobal || w <= 0f) return w;
        var local = Vector3.Transform(position, Transform.WorldToLocal);
        var outside = Vector3.Max(Vector3.Abs(local) - new Vector3(0.5f), Vector3.Zero);
        // Back to world units: the box is the unit cube under the object's scale.
        var scale = Transform.LossyScale;
        float distance = (outside * Vector3.Abs(scale)).Length();
        if (distance <= 0f) return w;
        if (BlendDistance <= 0f || distance >= BlendDistance) return 0f;
        return w * (1f - distance / BlendDistance);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Volume>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<Volume>().Remove(this);
}
