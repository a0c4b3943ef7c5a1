using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

// Jitter2 keeps the bodies of each island, and the contacts of each body, in hash sets that grow when they fill: a
// collapse or a pile of balls grows dozens of them in the middle of a step. Between steps, a set that is half full
// is handed a larger one from a bank made in the first second, and a set far too large for what it holds gives its
// room back; the islands waiting in Jitter2's pool are readied the same way for the splits of the next step.
public sealed partial class PhysicsWorld
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    /// <summary>Room every island is given: a body knocked loose, or a few together.</summary>
    internal const int IslandRoom = 16;

    /// <summary>Islands on top of Jitter2's pool (the next to be taken by a split) that get room for half the largest
    /// island: one large split a step, a pile breaking in two, takes one of them.</summary>
    private const int PoolTop = 16;

    // Sets kept per grade (16 … 1024), and how many of each the first second makes.
    // The grades of 32 and 64 also hold sets for the islands that a step's joins keep (a wall's bricks, a blast's parts).
    private static readonly int[] IslandBankRoom = [256, 96, 96, 16, 8, 6, 4];
    private static readonly int[] IslandBankMade = [64, 48, 64, 8, 6, 4, 2];
    private static readonly int[] ContactBankRoom = [64, 32, 16, 8, 4, 4, 2];
    private static readonly int[] ContactBankMade = [16, 16, 8, 4, 4, 2, 1];

    private SetBank<JBody>? _islandSets;
    private SetBank<Arbiter>? _contactSets;
    private Stack<Island>? _islandPool;

    /// <summary>Room in every island of the pool, once at the end of the first second; those that come back later
    /// have had room since they were in use.</summary>
    private void MakePoolRoom()
    {
        if (_islandPool is null) return;
        foreach (var island in _islandPool) MakeIslandRoom(island);
    }

    /// <summary>The banks of sets, made once in the first second.</summary>
    private void MakeSetBanks()
    {
        if (!CanSwapSets || _islandSets is not null) return;
        _islandSets = new SetBank<JBody>(IslandBankRoom, IslandBankMade);
        _contactSets = new SetBank<Arbiter>(ContactBankRoom, ContactBankMade);
    }

    /// <summary>Steps over which every island and every body is looked at once, a share each step; each step also
    /// looks at the islands awake, the top of the pool and the bodies that many touch.</summary>
    internal const int FullLookSteps = 25;

    /// <summary>Islands below the top of the pool that each step looks at for a set far too large to keep there.</summary>
    private const int PoolReclaim = 32;

    private int _lookStep;

    /// <summary>After each step past the first second: sets about to fill get larger ones, sets far too large give
    /// theirs back, and the top of the island pool is readied. Allocates nothing.</summary>
    private void KeepSetRoom()
    {
        if (_islandSets is null || _contactSets is null) return;
        int share = _lookStep++ % FullLookSteps;

        // The islands awake, and a share of all of them: an island falls asleep with the room it had awake.
        int largest = 0;
        var active = _world.Islands.Active;
        for (int i = 0; i < active.Length; i++) largest = Math.Max(largest, FitIsland(active[i]));
        var all = _world.Islands.Elements;
        for (int i = all.Length * share / FullLookSteps; i < all.Length * (share + 1) / FullLookSteps; i++)
            largest = Math.Max(largest, FitIsland(all[i]));

        _largestIsland = largest;
        ReadyPoolTop(PoolTop + PoolReclaim);

        // The bodies that many touch (a floor, a pile's base, a ball in a heap) every step, and a share of all of
        // them, which also finds the ones that many touch for the next round.
        for (int i = 0; i < _touched.Count; i++) Fit(_contactSets, ref ContactsOf(_touched[i]), ContactRoomOf(_touched[i]));
        if (share == 0)
        {
            (_touched, _touchedNext) = (_touchedNext, _touched);
            _touchedNext.Clear();
        }
        var bodiesNow = _world.RigidBodies.Elements;
        for (int i = bodiesNow.Length * share / FullLookSteps; i < bodiesNow.Length * (share + 1) / FullLookSteps; i++)
        {
            ref var contacts = ref ContactsOf(bodiesNow[i]);
            Fit(_contactSets, ref contacts, ContactRoomOf(bodiesNow[i]));
            if (contacts.Count >= TouchedByMany && _touchedNext.Count < _touchedNext.Capacity) _touchedNext.Add(bodiesNow[i]);
        }
    }

    private int _largestIsland;

    /// <summary>The islands on top of Jitter2's pool get room for half the largest island, and those below them give
    /// back room far beyond that: after each step, and again in the step just before its splits take islands from
    /// there (the step's joins put the smaller island of each, with its small set, on top of the pool, and so does a
    /// ball switched off by the game as a contact begins).</summary>
    private void ReadyPoolTop(int depth)
    {
        if (_islandPool is null || _islandSets is null) return;
        int top = Math.Max(PoolTopLeast, Math.Max(_largestIsland, _largestJoined) / 2 + 1);
        int k = 0, needy = 0, given = 0;
        foreach (var island in _islandPool)
        {
            ref var bodies = ref BodiesOf(island);
            if (k < PoolTop)
            {
                // Short of sets that large, one of the smallest grade that a split of a large island still fits.
                if (bodies.Capacity < top && !_islandSets.Swap(ref bodies, top)
                    && (bodies.Capacity >= PoolTopLeast || !_islandSets.Swap(ref bodies, PoolTopLeast)))
                    _needy[needy++] = island;
            }
            else if (given < needy && bodies.Capacity >= top && bodies.Count == 0 && BodiesOf(_needy[given]).Count == 0)
            {
                // The bank has none that large left: they are in islands a little lower in the pool, pushed down by
                // the last joins, and move up.
                (bodies, BodiesOf(_needy[given])) = (BodiesOf(_needy[given]), bodies);
                given++;
            }
            else if (k < depth && bodies.Capacity > 64) _islandSets.Shrink(ref bodies, IslandRoom);
            if (++k == NeedyLook || (k >= depth && given == needy)) break;
        }
        Array.Clear(_needy, 0, needy);
    }

    private const int PoolTopLeast = 64;

    // How far down the pool a large set is looked for when the bank has none left for the top.
    private const int NeedyLook = 128;
    private readonly Island[] _needy = new Island[PoolTop];

    /// <summary>Called after each of Jitter2's sub-steps, the last just before the step's splits.</summary>
    private void ReadyPoolBeforeSplits()
    {
        if (!_inStep || StepCount <= RoomSteps) return;
        ReadyPoolTop(PoolTop);
    }

    private int FitIsland(Island island)
    {
        ref var bodies = ref BodiesOf(island);
        Fit(_islandSets!, ref bodies, IslandRoom);
        return bodies.Count;
    }

    // Bodies touched by at least this many others are looked at every step.
    private const int TouchedByMany = 4;
    private List<JBody> _touched = new(256);
    private List<JBody> _touchedNext = new(256);

    private static int ContactRoomOf(JBody body) => IsFloor(body) ? FloorContactRoom : BodyContactRoom;

    private readonly List<Island> _joining = new(JoiningRoom);
    private readonly List<Island> _keeping = new(JoiningRoom);
    private const int JoiningRoom = 128;

    /// <summary>Readies the islands that <paramref name="jb"/> is about to join when it becomes dynamic: Jitter2
    /// joins its island with that of every body it touches, in the order of its contacts, each time keeping the
    /// larger island (the second body's on a tie). A part freed among a few dozen loose ones joins them all at once,
    /// which would grow the kept island's set several times over; each island that will be kept on the way gets room
    /// for the whole first.</summary>
    private void MakeJoinRoom(JBody jb)
    {
        if (_islandSets is null || jb.Island is not { } own) return;
        _joining.Clear();
        _keeping.Clear();
        _joining.Add(own);
        _keeping.Add(own);
        int keptCount = BodiesOf(own).Count;
        int total = keptCount;
        foreach (var arbiter in ContactsOf(jb))
        {
            bool first = arbiter.Body1 == jb;
            var other = first ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Static || other.Island is not { } island || _joining.Contains(island)) continue;
            if (_joining.Count == JoiningRoom) break;
            _joining.Add(island);
            int n = BodiesOf(island).Count;
            bool keepOther = first ? keptCount <= n : n > keptCount;
            total += n;
            keptCount = total;
            if (keepOther)
            {
                if (_keeping.Count < JoiningRoom) _keeping.Add(island);
            }
        }
        if (_joining.Count == 1) return;
        for (int i = 0; i < _keeping.Count; i++)
        {
            ref var bodies = ref BodiesOf(_keeping[i]);
            if (bodies.Capacity < total) _islandSets.Swap(ref bodies, 2 * total);
        }
    }

    /// <summary>Islands the step's new contacts join, at most this many: a collapse or a crowd meeting a wall
    /// touches a few dozen.</summary>
    private const int JoinGroupRoom = 512;

    // The islands met by new contacts in this step, grouped as Jitter2 will join them once its search for contacts is
    // done (a union-find over them): each group's total of bodies and the island it will keep.
    private readonly Dictionary<Island, int> _groupNodeOf = new(JoinGroupRoom, ReferenceEqualityComparer.Instance);
    private readonly int[] _groupParent = new int[JoinGroupRoom];
    private readonly int[] _groupTotal = new int[JoinGroupRoom];
    private readonly Island?[] _groupKept = new Island?[JoinGroupRoom];
    private int _groupNodes;

    // The largest island the step's joins make.
    private int _largestJoined;

    /// <summary>The contact search found <paramref name="a"/> touching <paramref name="b"/> (the pair's first body
    /// and second, in the library's order). When they are in different islands, Jitter2 joins the two after the
    /// search, in the order the contacts were found, each time keeping the larger island's set (the second body's
    /// on a tie). Several joins in one step (a ball knocking blocks into others, a crowd closing up) keep one island
    /// on the way, whose set would grow several times: the joins are followed here in the same order, and the island
    /// each one keeps gets room for all it will hold.</summary>
    /// <remarks>Only when the world steps on one thread: the search runs on the workers otherwise.</remarks>
    internal void NoteTouching(JBody a, JBody b)
    {
        if (!_inStep || MultiThreaded || _islandSets is null) return;
        if (a.MotionType == MotionType.Static || b.MotionType == MotionType.Static) return;
        if (a.Island is not { } islandA || b.Island is not { } islandB || islandA == islandB) return;
        int ra = GroupOf(islandA), rb = GroupOf(islandB);
        if (ra < 0 || rb < 0 || ra == rb) return;
        int total = _groupTotal[ra] + _groupTotal[rb];
        var kept = _groupTotal[ra] > _groupTotal[rb] ? _groupKept[ra]! : _groupKept[rb]!;
        _groupParent[rb] = ra;
        _groupTotal[ra] = total;
        _groupKept[ra] = kept;
        _largestJoined = Math.Max(_largestJoined, total);
        ref var bodies = ref BodiesOf(kept);
        if (bodies.Capacity < total) _islandSets.Swap(ref bodies, total + total / 2);
    }

    /// <summary>The group <paramref name="island"/> is in, a new one when it is in none yet; -1 when the room is
    /// full.</summary>
    private int GroupOf(Island island)
    {
        if (!_groupNodeOf.TryGetValue(island, out int node))
        {
            if (_groupNodes == JoinGroupRoom) return -1;
            node = _groupNodes++;
            _groupNodeOf.Add(island, node);
            _groupParent[node] = node;
            _groupTotal[node] = BodiesOf(island).Count;
            _groupKept[node] = island;
            return node;
        }
        while (_groupParent[node] != node) node = _groupParent[node] = _groupParent[_groupParent[node]];
        return node;
    }

    /// <summary>Before each step: no groups yet.</summary>
    private void ClearJoinGroups()
    {
        _largestJoined = 0;
        if (_groupNodes == 0) return;
        _groupNodeOf.Clear();
        Array.Clear(_groupKept, 0, _groupNodes);
        _groupNodes = 0;
    }

    // Room for twice what a set holds, at least the floor; more than eight times that is given back.
    private static void Fit<T>(SetBank<T> bank, ref HashSet<T> set, int floor)
    {
        int n = set.Count;
        int want = Math.Max(floor, 3 * n);
        if (set.Capacity < Math.Max(floor, 2 * n)) bank.Swap(ref set, want);
        else if (set.Capacity > 64 && set.Capacity > 8 * n) bank.Shrink(ref set, want);
    }
}
