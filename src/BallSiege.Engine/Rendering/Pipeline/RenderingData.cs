namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>What a pass knows of the frame it renders: the camera and what it sees.</summary>
public struct RenderingData
{
    /// <summary>The camera.</summary>
    public CameraData CameraData;

    /// <summary>The renderers the camera sees.</summary>
    public CullingResults CullResults;
}
