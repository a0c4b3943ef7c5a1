using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;

namespace BallSiege.Elements.Slingshot;

/// <summary>Shows the sling being pulled: while a bomb is held, the pad follows it back and the band's "pull" shape
/// draws to match; after a shot the band follows the pad as it snaps forward to rest.</summary>
public sealed class SlingBand : Component
{
    /// <summary>The slingshot whose held bomb pulls the band.</summary>
    public Slingshot slingshot = null!;

    /// <summary>The band (blend shape 0 draws its middle back by <see cref="pullDepth"/>).</summary>
    public SkinnedMeshRenderer band = null!;

    /// <summary>The pad in the middle of the band (the slingshot's deformer); moved along its local z.</summary>
    public Transform pad = null!;

    /// <summary>The pad's local z at rest.</summary>
    public float padRestZ = 1.5f;

    /// <summary>How far back the band's middle goes at full pull, in world units.</summary>
    public float pullDepth = 1.2f;

    /// <summary>The middle of the band at rest; its forward is the way bombs are fired.</summary>
    public Transform rest = null!;

    /// <summary>How far the band is drawn now, 0 (at rest) to 1 (full pull).</summary>
    public float Pull { get; private set; }

    protected override void OnFrame()
    {
        float pull;
        var p = pad.LocalPosition;
        if (slingshot.IsHolding && slingshot.shooterBalls.Count > 0)
        {
            var back = -rest.Forward;
            pull = Math.Clamp(Vector3.Dot(slingshot.shooterBalls[0].Position - rest.Position, back) / pullDepth, 0f, 1f);
            pad.LocalPosition = new Vector3(p.X, p.Y, padRestZ - pull * pullDepth);
        }
        else
        {
            pull = Math.Clamp((padRestZ - p.Z) / pullDepth, 0f, 1f);
        }
        Pull = pull;
        band.SetBlendShapeWeight(0, pull * 100f);
    }
}
