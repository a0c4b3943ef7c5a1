using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>A soft round shadow on the ground under its object: a blended disc, drawn for every caster of the scene in
/// one instanced draw after the opaque world. It shows while the object's own <see cref="MeshRenderer"/> shows.</summary>
/// <remarks>The disc lies at <see cref="GroundY"/> straight under the object, grows a little and fades as the object
/// rises, and is left out when the object is below the ground (fallen into water) or higher than
/// <see cref="FadeHeight"/> above it.</remarks>
public sealed class BlobShadow : Component
{
    private MeshRenderer? _renderer;
    private bool _looked;

    /// <summary>Radius of the disc in world units at the object's scale 1 (it follows the object's world scale).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the ground the disc lies on.</summary>
    public float GroundY { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>The renderer whose showing decides the shadow's: the one on this object, if any.</summary>
    public MeshRenderer? Renderer
    {
        get
        {
            if (!_looked)
            {
                _renderer = GameObject.Get<MeshRenderer>();
                _looked = true;
            }
            return _renderer;
        }
    }

    /// <summary>True when the shadow is to be drawn this frame.</summary>
    public bool Shows => Renderer is not { } r || (r.IsActiveAndEnabled && r.Visible);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<BlobShadow>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<BlobShadow>().Remove(this);
}
