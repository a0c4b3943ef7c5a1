using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>One step of a camera's frame, at its <see cref="Event"/>.</summary>
/// <remarks>Per camera and frame, in order: <see cref="OnCameraSetup"/>, <see cref="Configure"/> (which may request
/// textures and choose the target with <see cref="ConfigureTarget"/> and <see cref="ConfigureClear"/>), the clear,
/// <see cref="Execute"/>; after every pass has run and the picture is shown, <see cref="OnCameraCleanup"/> and
/// <see cref="FrameCleanup"/>. A pass that configures no target draws into the camera target.</remarks>
public abstract class RenderPass
{
    /// <summary>Where in the frame the pass runs.</summary>
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    internal RenderTargetIdentifier ColorTarget { get; private set; } = RenderTargetIdentifier.CameraTarget;

    internal ClearFlag ClearFlags { get; private set; }

    internal Color ClearColor { get; private set; }

    internal void ResetTarget()
    {
        ColorTarget = RenderTargetIdentifier.CameraTarget;
        ClearFlags = ClearFlag.None;
        ClearColor = Color.Black;
    }

    /// <summary>Draws of this pass go into <paramref name="target"/>.</summary>
    protected void ConfigureTarget(RenderTargetIdentifier target) => ColorTarget = target;

    /// <summary>The pass's target is cleared before <see cref="Execute"/>.</summary>
    protected void ConfigureClear(ClearFlag flags, Color color)
    {
        ClearFlags = flags;
        ClearColor = color;
    }

    /// <summary>Before <see cref="Configure"/>, with the frame's data.</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }

    /// <summary>Requests textures and chooses the target and the clear.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    /// <summary>Records and runs the pass's work.</summary>
    public abstract void Execute(RenderContext context, ref RenderingData renderingData);

    /// <summary>After the camera's picture is shown.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd) { }

    /// <summary>When the camera's frame ends: release what the pass requested.</summary>
    public virtual void FrameCleanup(CommandBuffer cmd) { }
}
