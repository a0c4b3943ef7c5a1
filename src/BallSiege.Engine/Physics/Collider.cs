using System.Numerics;
using BallSiege.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

/// <summary>A collision shape on an object; without a <see cref="RigidBody"/> on the object or an ancestor it is static.</summary>
/// <remarks>A collider takes part while it is enabled on an active object: it joins the scene's physics world in
/// <see cref="OnEnable"/> and leaves it in <see cref="OnDisable"/>. A collider on a child of a body's object is part
/// of that body (a compound). Sizes are scaled by the object's lossy scale.</remarks>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeVersion = -1; }
    }

    /// <summary>A trigger zone reports entries and does not collide.</summary>
    /// <remarks>May be switched at run time: the shape is then re-registered so that solid contacts start (or stop)
    /// from the next step.</remarks>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Shape is not null) Shape.Trigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>The body this collider belongs to, or null when static.</summary>
    public RigidBody? AttachedBody => World is not null ? Body : FindBody(null);

    // ---- Runtime state, owned by PhysicsWorld. ----

    internal PhysicsWorld? World;
    internal ColliderShape? Shape;
    internal JBody? Host;
    internal RigidBody? Body;
    internal JBody? OwnStatic;
    internal int Serial;
    internal int ListIndex = -1;
    internal int ShapeVersion = -1;
    internal Vector3 LocalOffset;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal Vector3 ScaledSize;
    internal long PoseStamp = -1;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;

    /// <summary>The nearest enabled body on this object or an ancestor, skipping <paramref name="except"/>.</summary>
    internal RigidBody? FindBody(RigidBody? except)
    {
        for (var t = GameObjectOrNull?.Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.Get<RigidBody>();
            if (body is not null && body != except && body.IsRegistered) return body;
        }
        return null;
    }

    internal ColliderShape GetOrCreateShape()
    {
        Shape ??= new ColliderShape(this, CreateInnerShape());
        return Shape;
    }

    /// <summary>The Jitter2 shape at unit placement; sizes are set by <see cref="ApplyScaledSize"/>.</summary>
    private protected abstract RigidBodyShape CreateInnerShape();

    /// <summary>World-space size of the shape for the given lossy scale (box: full edges; sphere: radius in x).</summary>
    internal abstract Vector3 ScaledSizeFor(Vector3 lossyScale);

    /// <summary>Writes <see cref="ScaledSize"/> into the inner shape.</summary>
    internal abstract void ApplyScaledSize();

    /// <summary>Half the shape's thinnest world-space extent (a sphere's radius): a body moving farther than this in
    /// one step may pass through it.</summary>
    internal abstract float HalfThickness { get; }

    /// <summary>Half extents of the world-space bounding box of the placed shape.</summary>
    internal abstract Vector3 WorldHalfExtents();

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Scene.Physics.DestroyCollider(this);

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // The copy shares the template's physics objects after the member-wise copy; it needs its own. Its shape is
        // made now, as the copy is made: a copy that starts switched off (a fired ball's zone) then takes nothing new
        // from memory when it is switched on in play.
        World = null;
        Shape = new ColliderShape(this, CreateInnerShape());
        Host = null;
        Body = null;
        OwnStatic = null;
        Serial = 0;
        ListIndex = -1;
        ShapeVersion = -1;
        PoseStamp = -1;
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
