using System.Numerics;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Timing;
using BallSiege.Game;

namespace BallSiege.Runner;

/// <summary>Keeps its ball on its formation slot behind the leader, row r trailing the leader's sideways moves by
/// r × 0.05 s, and lets the ball's display copy glide after the ball and face the road ahead.</summary>
public sealed class Follow : Component
{
    /// <summary>Lag of one row behind the leader, in seconds.</summary>
    public const float RowLag = 0.05f;

    // A moving ball closes the last stretch to its slot over one short glide, as a 0.02 s tween would.
    private const float GlideSeconds = 0.02f;
    private const float LookAhead = 5f;

    /// <summary>What the ball follows: the leader while the ball is in the crowd, none otherwise.</summary>
    public Transform? follow;

    private bool _first = false;

    /// <summary>The display copy: what the player sees of a crowd ball.</summary>
    public Transform newTransform = null!;

    /// <summary>Rate at which the display copy closes in on the ball, per second.</summary>
    public float speed = 5f;

    /// <summary>Length in seconds of the turn made by <see cref="Rotate"/>.</summary>
    public float duration = 0.5f;

    /// <summary>Rate at which the display copy turns towards its look direction, per second.</summary>
    public float rotateSpeed = 8f;

    private Vector3 initialRotation;
    private float elapsedTime;
    private bool _once;

    /// <summary>The follower is halted: the ball and its display copy stay where they are.</summary>
    public bool stop;

    private float _val;

    /// <summary>Sideways distance of the look target from the leader.</summary>
    public float offset = 1f;

    private OffsetValue _slot = null!;

    protected override void OnCreate() => _slot = GameObject.Get<OffsetValue>()!;

    /// <summary>The game manager: once the run has ended, the follower stops following.</summary>
    [Wired] public Main main = null!;

    private Transform? _leaderTransform;
    private Movement? _leader;

    private bool Idle => follow is null || stop || main.ended;

    protected override void OnFrame()
    {
        if (Idle) return;
        initialRotation = Transform.EulerAngles;
        if (!_once)
        {
            DoStart();
            _val = _slot.value;
            _once = true;
        }
        var lp = Transform.LocalPosition;
        lp.X = TargetX(Scene.Clock.Time);
        Transform.LocalPosition = lp;
    }

    protected override void OnPhysicsStep() => Glide();

    // One physics step of the display copy: it closes in on the ball and turns towards the road ahead.
    internal void Glide()
    {
        if (Idle) return;
        float step = Scene.Clock.PhysicsStep;
        float t = Math.Clamp(step * speed, 0f, 1f);
        var copy = Vector3.Lerp(newTransform.Position, Transform.Position, t);
        newTransform.Position = copy;
        var leader = follow!.Position;
        float side = _val > 0 ? offset : -offset;
        var dir = new Vector3(leader.X + side - copy.X, leader.Y - copy.Y, leader.Z + LookAhead - copy.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        var look = EulerMath.LookRotation(dir, Vector3.UnitY);
        newTransform.Rotation = Quaternion.Lerp(newTransform.Rotation, look, Math.Clamp(step * rotateSpeed, 0f, 1f));
    }

    /// <summary>The display copy becomes the ball's sibling, so that it can lag behind the ball.</summary>
    public void DoStart() => newTransform.SetParent(Transform.Parent, true);

    /// <summary>The set-up is repeated at the next frame (the slot is read again).</summary>
    public void Turnoff() => _once = false;

    /// <summary>Sets the display copy's glide rate.</summary>
    public void SetSpeed(float value) => speed = value;

    /// <summary>Halts the follower.</summary>
    internal void Stop() => stop = true;

    /// <summary>Lets the follower move again.</summary>
    public void Continue() => stop = false;

    /// <summary>A routine that waits 1000 ms when the first-move flag is set and changes nothing; nothing calls it.</summary>
    public IEnumerator<Wait> MovePosition(Vector3 value, int id)
    {
        _ = (value, id);
        if (_first) yield return Wait.Milliseconds(1000);
    }

    private void Rotate(Vector3 target)
    {
        float f = Math.Clamp(elapsedTime / duration, 0f, 1f);
        Transform.EulerAngles = Vector3.Lerp(initialRotation, target, f);
        elapsedTime += Scene.Clock.DeltaTime;
    }

    // The leader's x a row's lag ago, plus the slot offset: the ball starts to move r × 0.05 s after the leader and
    // reaches its place one glide later.
    private float TargetX(float now)
    {
        if (!ReferenceEquals(_leaderTransform, follow))
        {
            _leaderTransform = follow;
            _leader = follow!.GameObject.Get<Movement>();
        }
        var leader = _leader;
        if (leader is null) return follow!.Position.X + _slot.value;
        leader.RecordTrail();
        float lag = _slot.row * RowLag;
        float x = 0.5f * (leader.Trail.XAt(now - lag) + leader.Trail.XAt(now - lag - GlideSeconds));
        return x + _slot.value;
    }
}
