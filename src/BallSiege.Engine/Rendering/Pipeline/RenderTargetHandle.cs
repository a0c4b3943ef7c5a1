namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A shader property Id with the render target it names.</summary>
public struct RenderTargetHandle
{
    /// <summary>The handle of the camera's colour target.</summary>
    public static readonly RenderTargetHandle CameraTarget = new() { Id = -1 };

    /// <summary>The shader property Id, or -1 for the camera target.</summary>
    public int Id;

    /// <summary>Sets the Id to the property Id of <paramref name="shaderProperty"/>.</summary>
    public void Init(string shaderProperty) => Id = Shader.PropertyToID(shaderProperty);

    /// <summary>The render target this handle names.</summary>
    public readonly RenderTargetIdentifier Identifier() =>
        Id == -1 ? RenderTargetIdentifier.CameraTarget : RenderTargetIdentifier.Temporary(Id);

    /// <summary>True when both name the same target.</summary>
    public readonly bool Equals(RenderTargetHandle other) => Id == other.Id;
}
