namespace BallSiege.Autoplay;

/// <summary>What the autoplayer saw of one level it played: a row of the autoplay report.</summary>
public sealed class AutoplayLevel
{
    /// <summary>The stored number of completed levels when the level started.</summary>
    public int level;

    /// <summary>Balls in the crowd when the leader reached the end zone.</summary>
    public int crowd;

    /// <summary>How far along the track the leader got (world z, last seen while running).</summary>
    public float reached;

    /// <summary>Bombs picked up on the track.</summary>
    public int bombs;

    /// <summary>Bombs fired from the slingshot.</summary>
    public int bombsFired;

    /// <summary>Balls fired from the cannon.</summary>
    public int ballsFired;

    /// <summary>Building parts knocked loose this level.</summary>
    public int fallen;

    /// <summary>Money earned this level (after the start screen's purchases).</summary>
    public int money;

    /// <summary>Frames the level took, start screen included.</summary>
    public long frames;

    /// <summary>True once the end panel was shown.</summary>
    public bool reachedEndPanel;

    /// <summary>Managed heap after a full collection when the level was left (set by the host; 0 when not measured).</summary>
    public long heapBytes;

    /// <summary>Resident memory of the process when the level was left (set by the host; 0 when not measured).</summary>
    public long residentBytes;

    /// <summary>The balance when the run started.</summary>
    public int moneyAtStart;
}
