using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Common;

/// <summary>Keeps its object turned so that its forward axis points at <see cref="lookAt"/>, world up as up.</summary>
public sealed class Lookat : Component
{
    /// <summary>The target to face.</summary>
    public Transform lookAt = null!;

    protected override void OnFrame()
    {
        var from = Transform.Position;
        var to = lookAt.Position;
        // Standing on the target, or straight above or below it, leaves no direction to face: keep the last one.
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(d);
        if (MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.99999f) return;
        Transform.LookAt(to, Vector3.UnitY);
    }
}
