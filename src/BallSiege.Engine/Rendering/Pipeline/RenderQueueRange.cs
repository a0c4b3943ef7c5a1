namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A range of render queues, both ends included.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    /// <summary>The opaque queues, 0 to 2500.</summary>
    public static RenderQueueRange Opaque => new(0, 2500);

    /// <summary>The transparent queues, 2501 to 5000.</summary>
    public static RenderQueueRange Transparent => new(2501, 5000);

    /// <summary>Every queue.</summary>
    public static RenderQueueRange All => new(0, 5000);

    /// <summary>True when <paramref name="queue"/> is in the range.</summary>
    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}
