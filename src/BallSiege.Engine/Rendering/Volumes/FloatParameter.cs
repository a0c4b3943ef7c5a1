namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A float volume parameter, blended linearly; no range limits.</summary>
public sealed class FloatParameter(float value, bool overrideState = false) : VolumeParameter<float>(value, overrideState)
{
    /// <inheritdoc />
    public override float Interp(float from, float to, float t) => from + (to - from) * t;
}
