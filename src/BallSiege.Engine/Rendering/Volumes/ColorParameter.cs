using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A colour volume parameter, blended linearly per channel.</summary>
public sealed class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState)
{
    /// <inheritdoc />
    public override Color Interp(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
