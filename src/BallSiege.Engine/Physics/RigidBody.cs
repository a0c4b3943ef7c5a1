using System.Numerics;
using BallSiege.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Engine.Physics;

/// <summary>A physics body for the object's colliders. Kinematic bodies follow their transform; dynamic ones drive it.</summary>
/// <remarks>
/// The body joins the scene's physics world in <see cref="OnEnable"/> at its transform's pose and leaves it in
/// <see cref="OnDisable"/>. Colliders on the object and on its descendants (down to the next body) belong to it.
/// Before each step a kinematic body is given the velocity that takes it to its transform's pose by the end of the
/// step, so the contacts it makes push with the right speed; a dynamic body whose transform was moved by game code
/// is placed there first. After the step dynamic bodies write their pose to their transforms.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- Runtime state, owned by PhysicsWorld. ----
    internal PhysicsWorld? World;
    internal JBody? Jitter;
    internal int ListIndex = -1;
    internal int SyncedVersion = int.MinValue;
    internal bool Driving;
    internal bool MassDirty = true;
    internal Vector3 PendingForce;
    internal float HalfThickness = float.MaxValue;
    internal int SlowSteps;
    internal bool Settled;
    internal int RestSteps;

    /// <summary>Loose and at rest for half a second, the body is set aside on its own: it is no longer solved, nor does
    /// it keep a pile it lies in awake, and it stays where it is for what touches it. A hit faster than 1 unit a
    /// second at the contact, a push, a force, a new velocity, waking it, or a contact with something moving that
    /// ends (it may have lost its support) puts it back into play at rest. Off by default.</summary>
    public bool SettlesAtRest { get; set; }

    /// <summary>True while the body is set aside at rest (see <see cref="SettlesAtRest"/>).</summary>
    public bool IsSettled => Settled;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-6f); MassDirty = true; }
    }

    /// <summary>Kinematic: stays where its transform puts it; may be switched at run time.</summary>
    /// <remarks>Switching to dynamic starts the body at its transform's pose at rest (forces queued earlier are
    /// kept); switching to kinematic stops it where it is. Switching inside <see cref="ContactBeganImmediate"/>
    /// takes effect in the same step.</remarks>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnKinematicChanged(this);
            KinematicChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="IsKinematic"/> has switched, in the same call (so inside a physics step when
    /// the switch is made there); a handler may switch other bodies.</summary>
    public event Action<RigidBody>? KinematicChanged;

    /// <summary>Whether gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Jitter is not null) Jitter.AffectedByGravity = value; }
    }

    /// <summary>The body may move fast enough to pass through something: while it is dynamic, the world sweeps it for
    /// hits (continuous collision detection) in each step in which it would otherwise tunnel.</summary>
    /// <remarks>A step sweeps the body when its speed times the step is more than its own half-thickness (a sphere's
    /// radius, half a box's thinnest edge), or more than that of a solid shape within this step's reach: below that
    /// a discrete step always finds the overlap before the body is through. Once swept, the body stays swept for a
    /// few slow steps, so that the contact of its hit carries on unbroken. A kinematic body is never swept, nor is a
    /// dynamic body in a step before which game code moved it (its path is the one it was moved along, not its
    /// velocity's).</remarks>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (!value && Jitter is not null) Jitter.EnableCcd = false;
        }
    }

    /// <summary>True when the last step swept the body for hits (see <see cref="ContinuousCollision"/>).</summary>
    public bool Sweeping => IsRegistered && Jitter!.EnableCcd;

    /// <summary>Linear velocity in world units per second.</summary>
    /// <remarks>Setting it on a kinematic body has no lasting effect: its transform decides how it moves.</remarks>
    public Vector3 Velocity
    {
        get => IsRegistered ? Collider.ToN(Jitter!.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Settled) World?.Unsettle(this);
            if (IsRegistered && !_isKinematic) Jitter!.Velocity = Collider.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => IsRegistered ? Collider.ToN(Jitter!.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Settled) World?.Unsettle(this);
            if (IsRegistered && !_isKinematic) Jitter!.AngularVelocity = Collider.ToJ(value);
        }
    }

    /// <summary>True while the body sleeps.</summary>
    public bool IsSleeping => IsRegistered && !Jitter!.IsActive;

    /// <summary>True while the body touches no other awake dynamic body (contacts with static and kinematic ones do
    /// not count), so that putting it to sleep stops nothing else.</summary>
    public bool Alone => !IsRegistered || Jitter!.Island is not { } island || island.Bodies.Count <= 1;

    /// <summary>Puts the body to sleep at once.</summary>
    /// <remarks>The whole group of bodies it touches sleeps with it; it wakes on an impulse, a force, a velocity
    /// change, being moved, or a contact with an awake body.</remarks>
    public void Sleep()
    {
        if (!IsRegistered || Jitter!.Island is null) return;
        Jitter.World.ForceSleepIsland(Jitter.Island);
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        if (Settled) World?.Unsettle(this);
        if (IsRegistered) Jitter!.SetActivationState(true);
    }

    /// <summary>An impulse (kg·units/s) at a world point; ignored on kinematic bodies.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!PrepareForPush()) return;
        var j = Collider.ToJ(impulse);
        var p = Collider.ToJ(worldPoint);
        Jitter!.ApplyImpulse(j, p, true);
    }

    /// <summary>An impulse at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!PrepareForPush()) return;
        var j = Collider.ToJ(impulse);
        Jitter!.ApplyImpulse(j, true);
    }

    /// <summary>A force (newtons) for the next step only.</summary>
    /// <remarks>It changes the velocity by force / mass × step at the start of the next step (Jitter2's own force
    /// queue would act one step later). Ignored on kinematic bodies.</remarks>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || World is null) return;
        PendingForce += force;
    }

    /// <summary>A push away from <paramref name="center"/> that fades linearly to nothing at <paramref name="radius"/>;
    /// a body at the centre is pushed straight up at full strength. <paramref name="upwardsModifier"/> lifts the
    /// apparent centre below the body.</summary>
    /// <remarks>Acts as a force for the next step, like <see cref="AddForce"/>. Distance is measured to the body's
    /// position. A radius of zero or less pushes at full strength at any distance.</remarks>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        if (_isKinematic || World is null) return;
        var position = IsRegistered ? World.CurrentPosition(this) : Transform.Position;
        float distance = Vector3.Distance(position, center);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        var apparent = center - new Vector3(0f, upwardsModifier, 0f);
        var away = position - apparent;
        var direction = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
        PendingForce += direction * (force * falloff);
    }

    /// <summary>Raised inside the physics step when a solid contact of this body begins, before the solver runs.</summary>
    /// <remarks>Runs in the middle of the world's step: switch <see cref="IsKinematic"/> or change velocities here
    /// (a kinematic block made dynamic here takes the hit's momentum in the same step), but do not activate,
    /// deactivate, add or destroy objects or colliders. <see cref="Component.OnCollisionEnter"/> follows after the
    /// step as usual. Handlers are not copied with the object: subscribe in the component's creation step.</remarks>
    public event Action<RigidBody, Collision>? ContactBeganImmediate;

    /// <summary>True while the body is part of the physics world (enabled on an active object).</summary>
    public bool IsRegistered => World is not null && Jitter is not null;

    internal void RaiseContactBegan(Collision collision) => ContactBeganImmediate?.Invoke(this, collision);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private bool PrepareForPush()
    {
        if (!IsRegistered || _isKinematic) return false;
        World!.PrepareDynamic(this);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.AddBody(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Scene.Physics.DestroyBody(this);

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        World = null;
        Jitter = null;
        ListIndex = -1;
        SyncedVersion = int.MinValue;
        Driving = false;
        MassDirty = true;
        PendingForce = Vector3.Zero;
        ContactBeganImmediate = null;
        KinematicChanged = null;
    }

    internal static MotionType MotionFor(bool kinematic) => kinematic ? MotionType.Kinematic : MotionType.Dynamic;

    internal static JQuaternion Identity => JQuaternion.Identity;
}
