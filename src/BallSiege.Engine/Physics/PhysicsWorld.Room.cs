using System.Reflection;
using Jitter2;
using Jitter2.Collision;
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
    /// pile touches up to eight others; past that the list grows as before.</summary>
    internal const int BodyContactRoom = 8;

    // Jitter2 keeps these private; without them (another version of the library) no room is made and all plays the
    // same, only with the library's own allocations.
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", Private);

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

        if (IslandPoolField?.GetValue(_world) is Stack<Island> islands)
            for (int i = 0; i < SpareIslands / RoomSteps; i++) islands.Push(new Island());
        if (ArbiterPoolField?.GetValue(_world) is Stack<Arbiter> arbiters)
            for (int i = 0; i < SpareContacts / RoomSteps; i++) arbiters.Push(new Arbiter());
    }

    /// <summary>Room in a new Jitter2 body's lists; during the first second the step's share does it.</summary>
    private void MakeRoomForNew(JBody jb)
    {
        if (StepCount >= RoomSteps) MakeContactRoom(jb);
    }

    private static void MakeContactRoom(JBody jb)
    {
        if (ContactsField?.GetValue(jb) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(BodyContactRoom);
        if (ConnectionsField?.GetValue(jb) is List<JBody> connections && connections.Capacity < BodyContactRoom)
            connections.Capacity = BodyContactRoom;
    }
}
