namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The renderers of the scene that the camera can see this frame (the device's own list).</summary>
public readonly struct CullingResults
{
    internal CullingResults(object? visible) => Visible = visible;

    internal object? Visible { get; }
}
