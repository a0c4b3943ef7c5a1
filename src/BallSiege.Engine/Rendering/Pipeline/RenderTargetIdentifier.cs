namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Names a render target: the camera's colour target, or a temporary render texture by shader property id.</summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(bool camera, int id)
    {
        IsCameraTarget = camera;
        PropertyId = id;
    }

    /// <summary>The camera's colour target (an offscreen texture with a sampleable depth buffer).</summary>
    public static RenderTargetIdentifier CameraTarget { get; } = new(true, -1);

    /// <summary>True for the camera's colour target.</summary>
    public bool IsCameraTarget { get; }

    /// <summary>The shader property id of a temporary render texture, or -1 for the camera target.</summary>
    public int PropertyId { get; }

    /// <summary>The temporary render texture requested under <paramref name="propertyId"/>.</summary>
    public static RenderTargetIdentifier Temporary(int propertyId) => new(false, propertyId);

    /// <summary>The temporary render texture requested under <paramref name="propertyId"/>.</summary>
    public static implicit operator RenderTargetIdentifier(int propertyId) => Temporary(propertyId);

    /// <inheritdoc />
    public override string ToString() => IsCameraTarget ? "camera target" : Shader.PropertyName(PropertyId);
}
