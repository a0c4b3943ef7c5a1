namespace BallSiege.Elements.Slingshot;

/// <summary>What the launcher controller needs of the level's slingshot: its bomb count, its readying, and its
/// enabled state (a component's own <c>Enabled</c> answers that).</summary>
public interface ISlingshot
{
    /// <summary>The number of bombs now in the sling.</summary>
    int GetCount();

    /// <summary>Readies the slingshot: bombs stacked in the sling, input taken a little later.</summary>
    void StartShooter();

    /// <summary>Whether the slingshot takes input.</summary>
    bool Enabled { get; set; }
}
