namespace BallSiege.Scenes.Levels;

/// <summary>A bomb lying on the track of a level file at (x, z); once picked up it glides <paramref name="ZIncrement"/>
/// units along z every 8 s to the pouch.</summary>
public sealed record BombData(float Z, float X, float ZIncrement = LevelLoader.DefaultBombZIncrement);
