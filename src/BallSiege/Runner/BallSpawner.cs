using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Cannon;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BallSiege.Game;

namespace BallSiege.Runner;

/// <summary>The level's supply of balls and the formation they run in. Every ball is copied into a pool over the
/// level's first frames (a spawn that reaches past the balls copied so far copies the next ones at once); joining the
/// crowd and leaving it only re-parents and toggles existing balls.</summary>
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
    [Wired] public ActiveBalls activeBalls = null!;

    /// <summary>This level's cannon, taken from the game manager at the first frame.</summary>
    public Shooter? shooter;

    /// <summary>Not read by the spawner; kept with the scene's tuned values.</summary>
    public float lowSpeed;

    /// <summary>Follow speed given to every crowd ball.</summary>
    public float normalSpeed = 5f;

    private float _zValue = FirstRowZ;

    // Crowd balls that a removal has claimed and that have not left yet: an obstacle's ball bursts 150 ms before it
    // goes, a gate's 10 ms. A removal claims its ball only while some other ball stays unclaimed, so however many
    // balls hit blades, hazards, walls or gates in one step, the crowd never empties.
    private readonly HashSet<Transform> _leaving = new();

    // Each pooled ball's latest slide tweens (z, y), by pool index: a new layout replaces them instead of piling
    // another pair on every ball for each ball that leaves (an obstacle taking a hundred balls made tens of thousands).
    private Tween[] _slideZ = [];
    private Tween[] _slideY = [];

    /// <summary>The routine started by the latest <see cref="ResetValues"/>.</summary>
    public RoutineHandle wait;

    private int _max = 2;
    private int _index;
    private int _row = 1;
    private float _startValue = -0.5f;
    private float _value = LeftColumn;

    /// <summary>Id of the boolean "End" of a ball's animation controller.</summary>
    public static readonly int End = Animator.StringToHash("End");

    /// <summary>Crowd balls that no removal has claimed yet: the crowd that will be left once every removal under
    /// way is done. It is never below 1 while the crowd has a ball.</summary>
    public int Staying => activeBalls.GetCount() - _leaving.Count;

    /// <summary>The layout cursor: column, row, x offset and local z of the next slot.</summary>
    public (int Index, int Row, float Value, float Z) Cursor => (_index, _row, _value, _zValue);

    protected override void OnCreate()
    {
        _ = (_max, _startValue);
        _settleAtEnd = ball => SettleAtEnd((Transform)ball);
    }

    protected override void OnEnable()
    {
        // The crowd's lists get room for the whole pool now, so that a gate doubling the crowd grows nothing mid-run:
        // each crowd ball and its display copy sit under the crowd's holder.
        ballActiveParent.EnsureChildCapacity(2 * totalSpawn + 8);
        activeBalls.activeBalls.EnsureCapacity(totalSpawn);
        // The balls themselves are copied a few at a time over the first frames (see OnFrame): the whole pool in the
        // frame that loads the level made that frame a hitch of tens of milliseconds and megabytes.
        totalBalls.EnsureCapacity(NormalPoolSize);
        bigBalls.EnsureCapacity(BigPoolSize);
        ballInactiveParent.EnsureChildCapacity(NormalPoolSize + BigPoolSize);
        if (_slideZ.Length < NormalPoolSize)
        {
            Array.Resize(ref _slideZ, NormalPoolSize);
            Array.Resize(ref _slideY, NormalPoolSize);
        }
    }

    // What the crowd's play uses, made ready at the first frame rather than in the frame that loads the level.
    private void ReserveForPlay()
    {
        // At most two slides per ball live at once, and as many just replaced ones wait for the next update to
        // go back to the pool.
        Scene.Tweens.Reserve(4 * totalSpawn + 256);
        // Balls leave an obstacle's way one routine each, each for 150 ms.
        Scene.Routines.Reserve(totalSpawn + 64);
        _destroySteps.EnsureCapacity(totalSpawn);
        _leaving.EnsureCapacity(totalSpawn);
        for (int i = _destroySteps.Count; i < DestroyRoutinesAtLoad; i++) _destroySteps.Push(new DestroySpecificRoutine(this));
        for (int i = _spawnWalks.Count; i < WalksAtLoad; i++) _spawnWalks.Push(new SpawnWalk(this));
        _speedAfterLayout ??= new SpeedAfterLayout(this);
        for (int i = _removeWalks.Count; i < WalksAtLoad; i++) _removeWalks.Push(new RemoveWalk(this));
    }

    /// <summary>Balls copied into the pool each frame until it is whole.</summary>
    public const int PoolBallsPerFrame = 24;

    // totalSpawn − 1 normal balls and, from 20 on, totalSpawn / 10 − 1 big ones.
    private int NormalPoolSize => Math.Max(0, totalSpawn - 1);
    private int BigPoolSize => ball2 is null ? 0 : Math.Max(0, totalSpawn / 10 - 1);

    /// <summary>True once every ball of the pool has been copied.</summary>
    public bool PoolComplete => totalBalls.Count >= NormalPoolSize && bigBalls.Count >= BigPoolSize;

    protected override void OnFrame()
    {
        if (PoolComplete) return;
        // Normal balls first, then the big ones, so the pool's order is always the same.
        for (int n = 0; n < PoolBallsPerFrame && !PoolComplete; n++) GrowPool();
    }

    /// <summary>Copies every ball the pool still lacks, at once (for a caller that takes pool balls directly).</summary>
    public void CompletePool()
    {
        while (!PoolComplete) GrowPool();
    }

    // One more ball copied into the pool: the next normal one, or once they are all there the next big one. False
    // when the pool is whole.
    private bool GrowPool()
    {
        if (totalBalls.Count < NormalPoolSize) totalBalls.Add(MakePooled(ball));
        else if (bigBalls.Count < BigPoolSize) bigBalls.Add(MakePooled(ball2!));
        else return false;
        return true;
    }

    // A walk over the pool that reaches its end while normal balls are still to be copied copies the next one.
    private bool GrowNormalPool() => totalBalls.Count < NormalPoolSize && GrowPool();

    /// <summary>The game manager, which names the level's cannon.</summary>
    [Wired] public Main main = null!;

    /// <summary>The leader the formation is laid out behind.</summary>
    [Wired] public Movement leader = null!;

    protected override void OnFirstFrame()
    {
        shooter = main.GetShooter();
        ReserveForPlay();
    }

    private Transform Leader => leader.Transform;

    /// <summary>Brings up to <paramref name="number"/> pooled balls into the formation, one every 10 ms; the first
    /// is placed before this returns.</summary>
    public void BallSpawn(int number)
    {
        var walk = _spawnWalks.Count > 0 ? _spawnWalks.Pop() : new SpawnWalk(this);
        walk.Begin(number);
        StartRoutine(walk);
    }

    // One pooled ball joins the crowd: it takes the next slot and slides into it from the leader's x.
    private void PlaceFromPool(int i, Transform b, BallStatus status)
    {
        var follow = b.GameObject.Get<Follow>()!;
        b.LocalScale = Vector3.One;
        follow.Turnoff();
        follow.stop = false;
        b.SetParent(ballActiveParent, false);
        WriteSlot(b);
        var leader = Leader;
        b.LocalPosition = new Vector3(leader.Position.X, 0.5f, 0f);
        SlideZ(i, b);
        status.TurnOnStatus();
        follow.follow = leader;
        SetOwnMesh(b, false);
        follow.SetSpeed(normalSpeed);
        SetCopyMesh(follow, true);
        // A copy that still sits under its ball (before its first set-up) goes onto the ball itself.
        follow.newTransform.LocalPosition = follow.newTransform.Parent == b ? Vector3.Zero : b.LocalPosition;
        activeBalls.AddBall(b);
        Check();
    }

    // Gates start these walks over the pool; like the obstacles' routines, their objects are kept and used again.
    private readonly Stack<SpawnWalk> _spawnWalks = new();
    private readonly Stack<RemoveWalk> _removeWalks = new();
    private const int WalksAtLoad = 8;

    // Walks the pool in order and brings up to the asked number of free balls into the crowd, 10 ms apart; the pool
    // is filtered ball by ball as the walk goes, so balls freed while it waits are still found.
    private sealed class SpawnWalk(BallSpawner spawner) : IEnumerator<Wait>
    {
        private int _number, _numbers, _i;
        private bool _pooled;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(int number)
        {
            _number = number;
            _numbers = 0;
            _i = 0;
            _pooled = false;
        }

        public bool MoveNext()
        {
            var balls = spawner.totalBalls;
            while (_i < balls.Count || (_i == balls.Count && spawner.GrowNormalPool()))
            {
                int i = _i++;
                var b = balls[i];
                var status = StatusOf(b);
                if (status.status) continue;
                if (_numbers >= _number) return false;
                spawner.PlaceFromPool(i, b, status);
                _numbers++;
                Current = Wait.Milliseconds(10);
                return true;
            }
            _i = int.MaxValue;
            return false;
        }

        public void Reset() => _i = 0;

        public void Dispose()
        {
            if (_pooled) return;
            _pooled = true;
            spawner._spawnWalks.Push(this);
        }
    }

    // Walks the crowd from the highest pool index down (never the first ball) and sends up to the asked number of
    // balls back to the pool: each bursts, and 10 ms later leaves; 10 ms after that the next one. Then the crowd is
    // laid out again.
    private sealed class RemoveWalk(BallSpawner spawner) : IEnumerator<Wait>
    {
        private const int Starting = 0, Scanning = 1, Shown = 2, Removed = 3, Done = 4;
        private int _number, _numbers, _i, _phase;
        private Transform _ball = null!;
        private bool _pooled;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(int number)
        {
            _number = number;
            _numbers = 0;
            _phase = Starting;
            _pooled = false;
        }

        public bool MoveNext()
        {
            var balls = spawner.totalBalls;
            switch (_phase)
            {
                case Starting:
                    int count = spawner.Staying;
                    if (_number >= count) _number = count - 1;
                    _i = balls.Count - 1;
                    break;
                case Shown:
                    // Handed to the cannon meanwhile, the ball is not the gate's to take any more.
                    if (spawner._leaving.Remove(_ball) && StatusOf(_ball).status) spawner.RemoveToPool(_ball);
                    _ball = null!;
                    _numbers++;
                    _phase = Removed;
                    Current = Wait.Milliseconds(10);
                    return true;
                case Removed:
                    _i--;
                    break;
                default:
                    return false;
            }
            for (; _i >= 1; _i--)
            {
                var b = balls[_i];
                var status = StatusOf(b);
                if (!status.status || spawner._leaving.Contains(b)) continue;
                if (_numbers >= _number || spawner.Staying < 2)
                {
                    _phase = Done;
                    spawner.ResetValues();
                    return false;
                }
                spawner._leaving.Add(b);
                Show(b, b.GameObject.Get<Follow>()!);
                status.breakParticle?.Play();
                _ball = b;
                _phase = Shown;
                Current = Wait.Milliseconds(10);
                return true;
            }
            _phase = Done;
            return false;
        }

        public void Reset() => _phase = Starting;

        public void Dispose()
        {
            if (_pooled) return;
            _pooled = true;
            _ball = null!;
            spawner._removeWalks.Push(this);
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
            SlideZ(i, b);
            SlideY(i, b);
            follow.follow = leader;
            Check();
        }
        StopRoutine(wait);
        // Only the latest of these runs at a time: one routine object serves them all.
        _speedAfterLayout ??= new SpeedAfterLayout(this);
        _speedAfterLayout.Begin();
        wait = StartRoutine(_speedAfterLayout);
    }

    private SpeedAfterLayout? _speedAfterLayout;

    // Half a second after the latest layout, every crowd ball glides at the normal speed again.
    private void RestoreSpeed()
    {
        for (int i = 0; i < totalBalls.Count; i++)
        {
            var b = totalBalls[i];
            if (StatusOf(b).status) b.GameObject.Get<Follow>()!.SetSpeed(normalSpeed);
        }
    }

    private sealed class SpeedAfterLayout(BallSpawner spawner) : IEnumerator<Wait>
    {
        private int _step;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin() => _step = 0;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(0.5);
                    return true;
                case 1:
                    spawner.RestoreSpeed();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose() { }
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
    public void DestroyBall(int number)
    {
        var walk = _removeWalks.Count > 0 ? _removeWalks.Pop() : new RemoveWalk(this);
        walk.Begin(number);
        StartRoutine(walk);
    }

    // A crowd ball that has burst goes back to the pool, lined up behind the balls already there.
    private void RemoveToPool(Transform b)
    {
        b.SetParent(ballInactiveParent, false);
        b.LocalPosition = new Vector3(0f, 0f, _zValue);
        StatusOf(b).status = false;
        MakeKinematic(b);
        b.GameObject.Get<Follow>()!.follow = null;
        activeBalls.RemoveBall(b);
        _zValue += PoolSpacing;
    }

    /// <summary>One ball leaves the crowd the way an obstacle type prescribes (0 plain, 1 horizontal cut, 2 vertical
    /// cut); an obstacle never takes the last ball, nor a ball that is already leaving.</summary>
    /// <remarks>The ball is claimed at once and leaves 150 ms later. A ball is claimed only while at least one other
    /// crowd ball stays unclaimed (<see cref="Staying"/>), so balls that enter blades together cannot all go.</remarks>
    public void DestroySpecific(Transform value, int type)
    {
        var routine = _destroySteps.Count > 0 ? _destroySteps.Pop() : new DestroySpecificRoutine(this);
        routine.Begin(value, type);
        StartRoutine(routine);
    }

    // Before the 150 ms: the ball is claimed, shows its own mesh and bursts; false when it stays (the last ball not
    // yet claimed, or a ball already on its way out).
    private bool DestroySpecificFirst(Transform value)
    {
        var status = StatusOf(value);
        if (status.status)
        {
            if (_leaving.Contains(value) || Staying < 2) return false;
            _leaving.Add(value);
        }
        else if (activeBalls.GetCount() < 2) return false;
        var follow = value.GameObject.Get<Follow>()!;
        Show(value, follow);
        status.breakParticle?.Play();
        return true;
    }

    // After the 150 ms: the ball falls apart the obstacle's way and goes back to the pool.
    private void DestroySpecificThen(Transform value, int type)
    {
        var status = StatusOf(value);
        // A claimed ball that has left the crowd meanwhile went to the cannon; a pooled one that has rejoined it was
        // never claimed. Either way it is not this removal's to take.
        bool claimed = _leaving.Remove(value);
        if (claimed != status.status) return;
        var follow = value.GameObject.Get<Follow>()!;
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

    // An obstacle takes its balls one routine each: the routine objects are kept and used again, so that a crowd
    // running through a blade allocates nothing.
    private readonly Stack<DestroySpecificRoutine> _destroySteps = new();
    private const int DestroyRoutinesAtLoad = 64;

    private sealed class DestroySpecificRoutine(BallSpawner spawner) : IEnumerator<Wait>
    {
        private Transform _value = null!;
        private int _type;
        private int _step;
        private bool _pooled;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(Transform value, int type)
        {
            _value = value;
            _type = type;
            _step = 0;
            _pooled = false;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    if (!spawner.DestroySpecificFirst(_value)) return false;
                    Current = Wait.Milliseconds(150);
                    return true;
                case 1:
                    spawner.DestroySpecificThen(_value, _type);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        // The runner disposes a routine once it has finished or was stopped: it goes back to the spawner's pool.
        public void Dispose()
        {
            if (_pooled) return;
            _pooled = true;
            _value = null!;
            spawner._destroySteps.Push(this);
        }
    }

    /// <summary>500 ms from now, every crowd ball is handed to the cannon, rises 2 units above the gathering point and
    /// drops, shrunk to a quarter, onto a small heap around it.</summary>
    public void Ending(Transform endPosition) => StartRoutine(EndingRoutine(endPosition));

    // Made once: every ball's hop to the end point ends in it.
    private Action<object> _settleAtEnd = null!;
    private Transform? _endPosition;

    private IEnumerator<Wait> EndingRoutine(Transform endPosition)
    {
        _endPosition = endPosition;
        yield return Wait.Milliseconds(500);
        shooter ??= main.GetShooter();
        // Room for the whole crowd in the cannon at once.
        shooter?.shooterBalls.EnsureCapacity(shooter.shooterBalls.Count + totalBalls.Count);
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
            status.endOffset = new Vector3(
                Scene.Random.Range(-0.35f, 0.35f), Scene.Random.Range(-0.35f, 0.35f), Scene.Random.Range(-0.35f, 0.35f));
            Scene.Tweens.Move(b, endPosition.Position + new Vector3(0f, 2f, 0f), 0.5f).OnComplete(_settleAtEnd, b);
        }
    }

    private void SettleAtEnd(Transform ball)
    {
        Scene.Tweens.Scale(ball, 0.25f, 0.25f);
        Scene.Tweens.Move(ball, _endPosition!.Position + StatusOf(ball).endOffset, 0.25f).SetEase(Ease.OutBounce);
    }

    // The ball slides to its slot's z (or back to the crowd's height) and the slide it may still be making ends,
    // since the newer one would overwrite it every frame anyway. A slide made earlier in this same frame (several
    // balls leave in one frame) has not moved yet: it simply takes the newer end.
    private void SlideZ(int i, Transform b)
    {
        if (i >= _slideZ.Length) Array.Resize(ref _slideZ, totalBalls.Count);
        ref var slide = ref _slideZ[i];
        if (slide.IsActive && slide.Elapsed == 0f) slide.ChangeEnd(_zValue);
        else
        {
            slide.Kill();
            slide = Scene.Tweens.MoveLocalAxis(b, 2, _zValue, SlideSeconds);
        }
    }

    private void SlideY(int i, Transform b)
    {
        if (i >= _slideY.Length) Array.Resize(ref _slideY, totalBalls.Count);
        ref var slide = ref _slideY[i];
        if (slide.IsActive && slide.Elapsed == 0f) return;
        slide.Kill();
        slide = Scene.Tweens.MoveLocalAxis(b, 1, 0.5f, SlideSeconds);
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
