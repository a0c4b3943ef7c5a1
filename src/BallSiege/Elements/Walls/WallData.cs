namespace BallSiege.Elements.Walls;

/// <summary>A brick wall of a level file: where it stands, how wide it is, and its hit points.</summary>
public sealed record WallData(float Z, float X, float Width, int Hp);
