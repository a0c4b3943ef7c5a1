namespace BallSiege.Engine.Core;

/// <summary>A size in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height);
