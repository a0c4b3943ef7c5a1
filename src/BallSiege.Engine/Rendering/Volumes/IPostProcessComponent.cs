namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A volume component that drives a post-process effect.</summary>
public interface IPostProcessComponent
{
    /// <summary>True when the effect should draw.</summary>
    bool IsActive();

    /// <summary>True when the effect can run per tile (never, here).</summary>
    bool IsTileCompatible();
}
