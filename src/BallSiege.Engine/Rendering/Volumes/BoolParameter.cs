namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A boolean volume parameter; blending takes the volume's value at any weight above zero.</summary>
public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState)
{
    /// <inheritdoc />
    public override bool Interp(bool from, bool to, float t) => t > 0f ? to : from;
}
