using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Runner;

/// <summary>The running camera: behind and above the leader, following it smoothly forward and only partly
/// sideways so that the track stays centred.</summary>
public sealed class CameraFollow : Component
{
    /// <summary>What the camera follows (the leader).</summary>
    public Transform target = null!;

    /// <summary>Height above the track.</summary>
    public float height = 8f;

    /// <summary>Distance behind the leader.</summary>
    public float back = 10f;

    /// <summary>How far ahead of the leader the camera looks.</summary>
    public float lookAhead = 9f;

    /// <summary>Share of the leader's sideways moves that the camera takes.</summary>
    public float sideShare = 0.75f;

    /// <summary>Rate of the smoothing, per second.</summary>
    public float rate = 8f;

    protected override void OnFirstFrame() => Place(1f);

    protected override void OnFrame() => Place(1f - MathF.Exp(-rate * Scene.Clock.DeltaTime));

    private void Place(float t)
    {
        var leader = target.Position;
        var want = new Vector3(leader.X * sideShare, height, leader.Z - back);
        var pos = Vector3.Lerp(Transform.Position, want, t);
        Transform.Position = pos;
        Transform.LookAt(new Vector3(pos.X, 0f, leader.Z + lookAhead));
    }
}
