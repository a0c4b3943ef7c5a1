namespace BallSiege.Elements.Obstacles;

/// <summary>An obstacle zone: where it stands, how wide and deep it is, its type (0 plain, 1 horizontal blade,
/// 2 vertical blade), and whether it swings from side to side across the track (its x then comes from the swing).</summary>
public sealed record ObstacleData(float Z, float X, float Width, float Depth, int Type, bool Swing = false);
