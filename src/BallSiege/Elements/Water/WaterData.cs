namespace BallSiege.Elements.Water;

/// <summary>A water area of a level file on the ground: its centre and its extent along x and z.</summary>
public sealed record WaterData(float X, float Z, float Width, float Depth);
