namespace BallSiege.Scenes.Levels;

/// <summary>A bomb lying on the track of a level file.</summary>
public sealed record BombData(float Z, float X);
