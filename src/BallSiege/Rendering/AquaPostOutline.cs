using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Volumes;

namespace BallSiege.Rendering;

/// <summary>The outline's parameters in the volume framework. Every parameter starts with its override flag off, so it
/// only counts where a volume overrides it; with the defaults the outline draws nothing.</summary>
public sealed class AquaPostOutline : VolumeComponent, IPostProcessComponent
{
    /// <summary>Switches the outline on.</summary>
    public BoolParameter enable = new(false);

    /// <summary>Distance in pixels between the samples that find an edge (the line's thickness) in a picture 960 pixels
    /// high; the shader scales it with the picture's height, never below one pixel.</summary>
    public FloatParameter scale = new(1f);

    /// <summary>The line colour.</summary>
    public ColorParameter color = new(new Color(0f, 0f, 0f, 1f));

    /// <summary>Depth difference that makes an edge, relative to the depth.</summary>
    public FloatParameter depthThreshold = new(1.5f);

    /// <summary>Where grazing surfaces start to need a larger depth difference (1 − N·V).</summary>
    public FloatParameter depthNormalThreshold = new(0.5f);

    /// <summary>How much larger that difference gets at the most grazing angle.</summary>
    public FloatParameter depthNormalThresholdScale = new(7f);

    /// <summary>Normal difference that makes an edge.</summary>
    public FloatParameter normalThreshold = new(0.4f);

    /// <inheritdoc />
    public bool IsActive() => Active && enable.Value;

    /// <inheritdoc />
    public bool IsTileCompatible() => false;
}
