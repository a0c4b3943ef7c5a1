namespace BallSiege.Elements.Bombs;

/// <summary>A bomb lying on the track of a level file at (x, z); once picked up it glides <paramref name="ZIncrement"/>
/// units along z every 8 s to the pouch.</summary>
public sealed record BombData(float Z, float X, float ZIncrement = BombData.DefaultZIncrement)
{
    /// <summary>A bomb's glide per 8 s when its level does not say (20 units a second, twice the leader's pace).</summary>
    public const float DefaultZIncrement = 160f;
}
