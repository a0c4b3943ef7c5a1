using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

// Room made ahead in Jitter2's own lists, so that a collapse takes less from memory in the middle of a step.
public sealed partial class PhysicsWorld
{
    /// <summary>Steps over which a new world readies its room: the first second of a level at the game's step.</summary>
    internal const int RoomSteps = 50;

    /// <summary>Spare islands put in Jitter2's pool over the first second: each body knocked loose or fired takes one
    /// as it splits off (the finishing barrage of 400 balls into 300 parts takes about 500, half of them beyond what
    /// the warm-up pile leaves there).</summary>
    internal const int SpareIslands = 750;

    /// <summary>Spare contacts (arbiters) put in Jitter2's pool over the first second: a collapse of 300 parts touches
    /// about 500 pairs at once.</summary>
    internal const int SpareContacts = 500;

    /// <summary>Room for this many contacts in each body's own lists of contacts and touching bodies: a box in a
    /// pile touches up to a dozen others; past that the list grows as before (contact sets are kept roomy between steps,
    /// see <see cref="KeepSetRoom"/>).</summary>
    internal const int BodyContactRoom = 16;

    /// <summary>Room for this many contacts in Jitter2's table of contacts, shared among its shards: a collapse of
    /// 300 parts touching each other and the balls among them.</summary>
    internal const int ArbiterRoom = 1024;

    // Jitter2 keeps these private; without them (another version of the library) no room is made and all plays the
    // same, only with the library's own allocations.
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? ArbitersField = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? ShardsField = ArbitersField?.FieldType.GetField("dictionaries", Private);
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Private);
    private static readonly FieldInfo? ShapesField = typeof(JBody).GetField("InternalShapes", Private);
    private static readonly FieldInfo? CcdQueriesField = typeof(World).GetField("ccdQueries", Private);
    private static readonly Type? CcdQueryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    private static readonly FieldInfo? CcdHitsField = CcdQueryType?.GetField("Hits", Private);
    private static readonly FieldInfo? SleepingField = typeof(World).GetField("inactivateIslands", Private);
    private static readonly FieldInfo? CcdContactsField = typeof(World).GetField("ccdContacts", Private);
    private static readonly FieldInfo? CcdPairsField = typeof(World).GetField("ccdPairs", Private);
    private static readonly Type? IslandHelperType = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");

    // The island and contact sets are reached directly (PhysicsWorld.Islands.cs) when they are where this version of
    // the library keeps them; otherwise they grow as they always did.
    private static readonly bool CanSwapSets =
        IslandBodiesField?.FieldType == typeof(HashSet<JBody>) && ContactsField?.FieldType == typeof(HashSet<Arbiter>);

    private int _roomBodies;
    private int _roomColliders;

    /// <summary>Readies a share of the room in each of the first <see cref="RoomSteps"/> steps, after Jitter2's step:
    /// spare islands and contacts in its pools, and room in the contact lists of the bodies there are. A body made
    /// later gets its room when it is made.</summary>
    private void MakeRoom()
    {
        if (StepCount > RoomSteps) return;
        long step = StepCount;
        int bodiesTo = step == RoomSteps ? _bodies.Count : (int)(_bodies.Count * step / RoomSteps);
        for (; _roomBodies < bodiesTo && _roomBodies < _bodies.Count; _roomBodies++)
            if (_bodies[_roomBodies].Jitter is { } jb) MakeContactRoom(jb);
        int collidersTo = step == RoomSteps ? _colliders.Count : (int)(_colliders.Count * step / RoomSteps);
        for (; _roomColliders < collidersTo && _roomColliders < _colliders.Count; _roomColliders++)
            if (_colliders[_roomColliders].OwnStatic is { } jb) MakeContactRoom(jb);

        // The world's pool of islands, kept for the room-keeping between steps too.
        if ((_islandPool ??= IslandPoolField?.GetValue(_world) as Stack<Island>) is { } islands)
        {
            for (int i = 0; i < SpareIslands / RoomSteps; i++)
            {
                var island = new Island();
                MakeIslandRoom(island);
                islands.Push(island);
            }
        }
        if (ArbiterPoolField?.GetValue(_world) is Stack<Arbiter> arbiters)
            for (int i = 0; i < SpareContacts / RoomSteps; i++) arbiters.Push(new Arbiter());
        if (step == RoomSteps / 2) MakeSetBanks();
        if (step == RoomSteps)
        {
            if (ShardsField?.GetValue(ArbitersField!.GetValue(_world)) is Dictionary<ArbiterKey, Arbiter>[] shards)
                foreach (var shard in shards) shard.EnsureCapacity(ArbiterRoom / shards.Length);
            MakePoolRoom();
            MakeSweepRoom();
            // Islands that fall asleep in one step: a collapse coming to rest.
            if (SleepingField?.GetValue(_world) is Stack<(Island, bool)> sleeping) sleeping.EnsureCapacity(SpareIslands / 2);
            // Balls switched off give their nodes back to the tree's list of free ones.
            if (FreeNodesField?.GetValue(_world.DynamicTree) is Stack<int> free) free.EnsureCapacity(_world.DynamicTree.Nodes.Length * 2);
            MakeSplitRoom();
        }
    }

    /// <summary>Bodies an island split walks at once: the library keeps its search queues and lists for it once
    /// for each thread that steps a world, and a building breaking apart walks a few hundred.</summary>
    internal const int SplitRoom = 1024;

    private static readonly FieldInfo?[] SplitFields = IslandHelperType is null
        ? []
        : Array.ConvertAll(["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"],
            name => IslandHelperType.GetField(name, BindingFlags.Static | BindingFlags.NonPublic));

    // The library makes its lists on a thread at that thread's first split (the warm pile's, in the first second).
    [ThreadStatic] private static bool _splitRoomMade;

    private static void MakeSplitRoom()
    {
        if (_splitRoomMade || SplitFields.Length == 0) return;
        bool all = true;
        foreach (var field in SplitFields)
        {
            switch (field?.GetValue(null))
            {
                case Queue<JBody> queue: queue.EnsureCapacity(SplitRoom); break;
                case List<JBody> list: list.EnsureCapacity(SplitRoom); break;
                default: all = false; break;
            }
        }
        _splitRoomMade = all;
    }

    /// <summary>Room for this many fast bodies swept at once, each with this many hits, in Jitter2's sweep queries
    /// (made when more bodies are swept than ever before): the cannon's balls in flight and a wall's crowd.</summary>
    internal const int SweptRoom = 64;
    internal const int SweepHitRoom = 8;

    private void MakeSweepRoom()
    {
        if (CcdContactsField?.GetValue(_world) is List<Arbiter> contacts) contacts.EnsureCapacity(SweptRoom);
        if (CcdPairsField?.GetValue(_world) is Dictionary<ArbiterKey, Arbiter> pairs) pairs.EnsureCapacity(SweptRoom);
        if (CcdQueriesField?.GetValue(_world) is not System.Collections.IList queries || CcdQueryType is null) return;
        while (queries.Count < SweptRoom) queries.Add(Activator.CreateInstance(CcdQueryType, _world));
        foreach (var query in queries)
            if (CcdHitsField?.GetValue(query) is System.Collections.IList hits && hits.GetType().GetProperty("Capacity") is { } capacity
                && (int)capacity.GetValue(hits)! < SweepHitRoom)
                capacity.SetValue(hits, SweepHitRoom);
    }

    /// <summary>Room in a body's list of shapes for all the colliders it will carry, the ones not in play yet too.</summary>
    private static void MakeShapeRoom(JBody jb, int shapes)
    {
        if (ShapesField?.GetValue(jb) is List<RigidBodyShape> list && list.Capacity < shapes) list.Capacity = shapes;
    }

    /// <summary>Room in a new Jitter2 body's lists; during the first second the step's share does it.</summary>
    private void MakeRoomForNew(JBody jb)
    {
        if (StepCount >= RoomSteps) MakeContactRoom(jb);
    }

    /// <summary>Room in the contact set of a floor: the whole crowd runs onto a stretch of track within a step or two,
    /// and a wall's bricks come down on it by the dozen.</summary>
    internal const int FloorContactRoom = 512;

    // The footprint (width × depth) from which a static box is a floor.
    private const float FloorArea = 16f;

    /// <summary>A static body carrying a box wide enough for many to stand on (the track, the platform, the water's
    /// slabs): a few in each level.</summary>
    private static bool IsFloor(JBody jb)
    {
        if (jb.MotionType != MotionType.Static) return false;
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape { Box: { } box } && box.Size.X * box.Size.Z >= FloorArea) return true;
        return false;
    }

    private static void MakeContactRoom(JBody jb)
    {
        if (ContactsField?.GetValue(jb) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactRoomOf(jb));
        if (ConnectionsField?.GetValue(jb) is List<JBody> connections && connections.Capacity < BodyContactRoom)
            connections.Capacity = BodyContactRoom;
        if (jb.Island is { } island) MakeIslandRoom(island);
    }

    private static void MakeIslandRoom(Island island)
    {
        if (CanSwapSets) BodiesOf(island).EnsureCapacity(IslandRoom);
    }
}
