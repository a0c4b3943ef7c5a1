using System.Numerics;

namespace BallSiege.Elements.Track;

/// <summary>The ending camera of a level file: its world position, the point it looks at and its field of view in
/// degrees; a part left out keeps the scene's default.</summary>
public sealed record EndingCameraData(Vector3? Position, Vector3? LookAt, float? Fov);
