namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A parameter of a volume component: a value and an override flag. Only parameters whose flag is on take
/// part in blending; in the stack, the flag says whether any volume set the value this frame.</summary>
public abstract class VolumeParameter
{
    /// <summary>True when this parameter's value counts.</summary>
    public bool OverrideState { get; set; }

    internal abstract void SetFrom(VolumeParameter other);

    internal abstract void BlendFrom(VolumeParameter other, float t);
}
