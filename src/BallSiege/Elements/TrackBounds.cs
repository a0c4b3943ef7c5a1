using System.Numerics;

namespace BallSiege.Elements;

/// <summary>What an element's reader checks its items against: the track's length, the leader's x range, the end
/// zone's z and half the track's width.</summary>
public sealed record TrackBounds(float Length, Vector2 ClampX, float EndZ, float HalfWidth);
