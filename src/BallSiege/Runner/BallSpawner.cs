using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BallSiege.Game;
using BallSiege.Launchers;

namespace BallSiege.Runner;

/// <summary>The level's supply of balls and the formation they run in. Every ball exists from the start in a pool;
/// joining the crowd and leaving it only re-parents and toggles existing balls.</summary>
/// <remarks>The layout cursor (<c>_index</c>, <c>_row</c>, <c>_value</c>, <c>_zValue</c>) is the slot the next ball
/// receives: three columns 1.1 apart, rows 0.8 apart going back from the leader.</remarks>
public sealed class BallSpawner : Component
{
    /// <summary>x offset of the left column.</summary>
    public const float LeftColumn = -1.1f;
    /// <summary>x offset of the right column.</summary>
    public const float RightColumn = 1.1f;
    /// <summary>Local z of the first row.</summary>
    public const float FirstRowZ = 0.3f;
    /// <summary>Distance between rows.</summary>
    public const float RowSpacing = 0.8f;
    // Balls sent back to the pool line up this far apart along the cursor's z.
    private const float PoolSpacing = 0.25f;
    private const float SlideSeconds = 0.5f;

    /// <summary>The normal ball; every crowd ball is a copy of it.</summary>
    public GameObject ball = null!;

    /// <summary>The big ball; its copies never join the crowd.</summary>
    public GameObject? ball2;

    /// <summary>Parent of every crowd ball; slot coordinates are local to it.</summary>
    public Transform ballActiveParent = null!;

    /// <summary>Parent of every pooled ball.</summary>
    public Transform ballInactiveParent = null!;

    /// <summary>Pool size setting: totalSpawn − 1 normal balls and, from 20 on, totalSpawn / 10 − 1 big ones.</summary>
    public int totalSpawn = 1;

    /// <summary>Every normal ball, in the crowd or not, in a fixed order.</summary>
    public List<Transform> totalBalls = new();

    /// <summary>The copies of the big ball (nothing reads them).</summary>
    public List<Transform> bigBalls = new();

    /// <summary>The crowd registry.</summary>
    public ActiveBalls activeBalls = null!;

    /// <summary>This level's cannon, taken from the game manager at the first frame.</summary>
    public Shooter? shooter;

    /// <summary>Not read by the spawner; kept with the scene's tuned values.</summary>
    public float lowSpeed;

    /// <summary>Follow speed given to every crowd ball.</summary>
    public float normalSpeed = 5f;

    private float _zValue = FirstRowZ;

    /// <summary>The latest spawner, set at creation, for callers outside the game scene.</summary>
    public static BallSpawner Instance { get; private set; } = null!;

    /// <summary>The routine started by the latest <see cref="ResetValues"/>.</summary>
    public RoutineHandle wait;

    private int _max = 2;
    private int _index;
    private int _row = 1;
    private float _startValue = -0.5f;
    private float _value = LeftColumn;

    /// <summary>Id of the boolean "End" of a ball's animation controller.</summary>
    public static readonly int End = Animator.StringToHash("End");

    /// <summary>The layout cursor: column, row, x offset and local z of the next slot.</summary>
    public (int Index, int Row, float Value, float Z) Cursor => (_index, _row, _value, _zValue);

    protected override void OnCreate()
    {
        Instance = this;
        _ = (_max, _startValue);
    }

    protected override void OnEnable()
    {
        // The crowd's lists get room for the whole pool now, so that a gate doubling the crowd grows nothing mid-run:
        // each crowd ball and its display copy sit under the crowd's holder.
        ballActiveParent.EnsureChildCapacity(2 * totalSpawn + 8);
        activeBalls?.activeBalls.EnsureCapacity(totalSpawn);
        for (int i = 1; i < totalSpawn; i++) totalBalls.Add(MakePooled(ball));
        if (ball2 is not null)
            for (int j = 1; j < totalSpawn / 10; j++) bigBalls.Add(MakePooled(ball2));
    }

    protected override void OnFirstFrame() => shooter = Scene.Single<Main>()?.GetShooter() ?? shooter;

    // The leader the formation is laid out behind.
    private Transform Leader => Scene.Single<Movement>()!.Transform;

    /// <summary>Brings up to <paramref name="number"/> pooled balls into the formation, one every 10 ms; the first
    /// is placed before this returns.</summary>
    public void BallSpawn(int number) => StartRoutine(BallSpawnRoutine(number));

    private IEnumerator<Wait> BallSpawnRoutine(int number)
    {
        int numbers = 0;
        for (int i = 0; i < totalBalls.Count; i++)
        {
            var b = totalBalls[i];
            var status = StatusOf(b);
            // The pool is filtered ball by ball as the walk goes, so balls freed while this waits are still found.
            if (status.status) continue;
            if (numbers >= number) yield break;
            var follow = b.GameObject.Get<Follow>()!;
            b.LocalScale = Vector3.One;
            follow.Turnoff();
            follow.stop = false;
            b.SetParent(ballActiveParent, false);
            WriteSlot(b);
            var leader = Leader;
            b.LocalPosition = new Vector3(leader.Position.X, 0.5f, 0f);
            Scene.Tweens.MoveLocalAxis(b, 2, _zValue, SlideSeconds);
            status.TurnOnStatus();
            follow.follow = leader;
            SetOwnMesh(b, false);
            follow.SetSpeed(normalSpeed);
            SetCopyMesh(follow, true);
            // A copy that still sits under its ball (before its first set-up) goes onto the ball itself.
            follow.newTransform.LocalPosition = follow.newTransform.Parent == b ? Vector3.Zero : b.LocalPosition;
            activeBalls.AddBall(b);
            Check();
            numbers++;
            yield return Wait.Milliseconds(10);
        }
    }

    /// <summary>Lays the whole crowd out again from the first slot; the follow speed is set 0.5 s after the latest call.</summary>
    public void ResetValues()
    {
        _zValue = FirstRowZ;
        _index = 0;
        _row = 1;
        _value = LeftColumn;
        var leader = Leader;
        for (int i = 0; i < totalBalls.Count; i++)
        {
            var b = totalBalls[i];
            if (!StatusOf(b).status) continue;
            var follow = b.GameObject.Get<Follow>()!;
            follow.Turnoff();
            WriteSlot(b);
            Scene.Tweens.MoveLocalAxis(b, 2, _zValue, SlideSeconds);
            Scene.Tweens.MoveLocalAxis(b, 1, 0.5f, SlideSeconds);
            follow.follow = leader;
            Check();
        }
        StopRoutine(wait);
        wait = StartRoutine(WaitToAction());
    }

    private IEnumerator<Wait> WaitToAction()
    {
        yield return Wait.Seconds(0.5);
        for (int i = 0; i < totalBalls.Count; i++)
        {
            var b = totalBalls[i];
            if (StatusOf(b).status) b.GameObject.Get<Follow>()!.SetSpeed(normalSpeed);
        }
    }

    // "Check" here: moves the layout cursor one slot on.
    private void Check()
    {
        if (_index == 2)
        {
            _value = LeftColumn;
            _zValue -= RowSpacing;
            _index = 0;
            _row++;
        }
        else if (_index == 1)
        {
            _value = RightColumn;
            _index = 2;
        }
        else
        {
            _value = 0f;
            _index++;
        }
    }

    /// <summary>Sends every crowd ball but one back to the pool.</summary>
    public void Merge() => DestroyBall(activeBalls.GetCount());

    /// <summary>Up to <paramref name="number"/> balls leave the crowd, highest pool index first, 20 ms apart; at least
    /// one ball always stays, and the pool's first ball is never taken.</summary>
    public void DestroyBall(int number) => StartRoutine(DestroyBallRoutine(number));

    private IEnumerator<Wait> DestroyBallRoutine(int number)
    {
        int numbers = 0;
        if (number >= activeBalls.GetCount()) number = activeBalls.GetCount() - 1;
        for (int i = totalBalls.Count - 1; i >= 1; i--)
        {
            var b = totalBalls[i];
            var status = StatusOf(b);
            if (!status.status) continue;
            if (numbers >= number)
            {
                ResetValues();
                yield break;
            }
            var follow = b.GameObject.Get<Follow>()!;
            Show(b, follow);
            status.breakParticle?.Play();
            yield return Wait.Milliseconds(10);
            b.SetParent(ballInactiveParent, false);
            b.LocalPosition = new Vector3(0f, 0f, _zValue);
            status.status = false;
            MakeKinematic(b);
            follow.follow = null;
            activeBalls.RemoveBall(b);
            numbers++;
            _zValue += PoolSpacing;
            yield return Wait.Milliseconds(10);
        }
    }

    /// <summary>One ball leaves the crowd the way an obstacle type prescribes (0 plain, 1 horizontal cut, 2 vertical
    /// cut); an obstacle never takes the last ball.</summary>
    public void DestroySpecific(Transform value, int type) => StartRoutine(DestroySpecificRoutine(value, type));

    private IEnumerator<Wait> DestroySpecificRoutine(Transform value, int type)
    {
        if (activeBalls.GetCount() < 2) yield break;
        var status = StatusOf(value);
        var follow = value.GameObject.Get<Follow>()!;
        Show(value, follow);
        status.breakParticle?.Play();
        yield return Wait.Milliseconds(150);
        var pieces = type switch { 1 => status.horizontal, 2 => status.vertical, _ => null };
        if (pieces is not null)
        {
            SetOwnMesh(value, false);
            SetCopyMesh(follow, false);
            pieces.SetActive(true);
            pieces.Transform.SetParent(null, true);
        }
        value.SetParent(ballInactiveParent, false);
        value.LocalPosition = new Vector3(Scene.Random.Range(-0.5f, 0.5f), 0f, _zValue);
        status.status = false;
        MakeKinematic(value);
        activeBalls.RemoveBall(value);
        _zValue += PoolSpacing;
        ResetValues();
    }

    /// <summary>500 ms from now, every crowd ball is handed to the cannon, rises 2 units above the gathering point and
    /// drops, shrunk to a quarter, onto a small heap around it.</summary>
    public void Ending(Transform endPosition) => StartRoutine(EndingRoutine(endPosition));

    private IEnumerator<Wait> EndingRoutine(Transform endPosition)
    {
        yield return Wait.Milliseconds(500);
        shooter ??= Scene.Single<Main>()?.GetShooter();
        for (int i = totalBalls.Count - 1; i >= 0; i--)
        {
            var b = totalBalls[i];
            var status = StatusOf(b);
            if (!status.status) continue;
            var follow = b.GameObject.Get<Follow>()!;
            Show(b, follow);
            status.status = false;
            MakeKinematic(b);
            follow.follow = null;
            b.GameObject.Get<Animator>()?.SetBool(End, true);
            activeBalls.RemoveBall(b);
            shooter?.AddBalls(b);
            Scene.Tweens.Kill(b);
            var randomEndValue = new Vector3(
                Scene.Random.Range(-0.35f, 0.35f), Scene.Random.Range(-0.35f, 0.35f), Scene.Random.Range(-0.35f, 0.35f));
            var handed = b;
            Scene.Tweens.Move(b, endPosition.Position + new Vector3(0f, 2f, 0f), 0.5f).OnComplete(() =>
            {
                Scene.Tweens.Scale(handed, 0.25f, 0.25f);
                Scene.Tweens.Move(handed, endPosition.Position + randomEndValue, 0.25f).SetEase(Ease.OutBounce);
            });
        }
    }

    private Transform MakePooled(GameObject template)
    {
        var copy = Scene.Instantiate(template, ballInactiveParent);
        MakeKinematic(copy.Transform);
        return copy.Transform;
    }

    private void WriteSlot(Transform b)
    {
        var slot = b.GameObject.Get<OffsetValue>()!;
        slot.value = _value;
        slot.valueZ = _zValue;
        slot.row = _row;
    }

    private static BallStatus StatusOf(Transform b) => b.GameObject.Get<BallStatus>()!;

    private static void MakeKinematic(Transform b)
    {
        var body = b.GameObject.Get<RigidBody>();
        if (body is not null) body.IsKinematic = true;
    }

    // To show a ball: its own mesh on, its display copy's off.
    private static void Show(Transform b, Follow follow)
    {
        SetOwnMesh(b, true);
        SetCopyMesh(follow, false);
    }

    private static void SetOwnMesh(Transform b, bool on)
    {
        if (b.ChildCount > 0 && b.GetChild(0).GameObject.Get<MeshRenderer>() is { } r) r.Enabled = on;
    }

    private static void SetCopyMesh(Follow follow, bool on)
    {
        var copy = follow.newTransform;
        if (copy.ChildCount > 0 && copy.GetChild(0).GameObject.Get<MeshRenderer>() is { } r) r.Enabled = on;
    }
}
