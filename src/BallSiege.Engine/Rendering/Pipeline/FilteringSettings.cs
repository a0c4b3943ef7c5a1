namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Which culled renderers a draw takes: render queue range, layer mask and rendering-layer mask.</summary>
public struct FilteringSettings
{
    /// <summary>Renderers in <paramref name="range"/> on the layers of <paramref name="layerMask"/>, all rendering
    /// layers, motion-vector objects included.</summary>
    public FilteringSettings(RenderQueueRange range, int layerMask = -1, uint renderingLayerMask = uint.MaxValue)
    {
        RenderQueueRange = range;
        LayerMask = layerMask;
        RenderingLayerMask = renderingLayerMask;
        ExcludeMotionVectorObjects = false;
    }

    /// <summary>The render queues drawn, both ends included.</summary>
    public RenderQueueRange RenderQueueRange;

    /// <summary>The object layers drawn.</summary>
    public int LayerMask;

    /// <summary>The rendering layers drawn (every renderer of ours is on rendering layer 0).</summary>
    public uint RenderingLayerMask;

    /// <summary>When true, objects drawn with motion vectors are left out (ours draw none).</summary>
    public bool ExcludeMotionVectorObjects;
}
