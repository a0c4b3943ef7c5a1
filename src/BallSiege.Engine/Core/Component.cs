namespace BallSiege.Engine.Core;

/// <summary>Behaviour attached to a <see cref="GameObject"/>.</summary>
/// <remarks>
/// Lifecycle, in order: <see cref="OnCreate"/> once when the object is first active in the hierarchy;
/// <see cref="OnEnable"/> each time the component becomes enabled on an active object; <see cref="OnFirstFrame"/>
/// once, at the start of the next frame, before any <see cref="OnFrame"/>; then <see cref="OnPhysicsStep"/> per
/// fixed step and <see cref="OnFrame"/> per frame; <see cref="OnDisable"/> when disabled or deactivated;
/// <see cref="OnDestroy"/> when destroyed. Loading a scene runs every creation and enable step before any first frame.
/// Activating an object inside a callback runs its creation and enable steps at once.
/// </remarks>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>The owning object.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene of the owning object.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>Whether the component takes part in the lifecycle; disabling runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !_gameObject.ActiveInHierarchy || _gameObject.Scene.IsLoading) return;
            if (value) _gameObject.Scene.ActivateComponent(this);
            else _gameObject.Scene.DeactivateComponent(this);
        }
    }

    /// <summary>True when enabled and the owning object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal GameObject? GameObjectOrNull => _gameObject;
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    internal bool QueuedForStart { get; set; }
    internal bool Destroyed { get; set; }

    internal void Attach(GameObject go) => _gameObject = go;

    internal void ResetForClone(GameObject owner)
    {
        _gameObject = owner;
        Created = false;
        Started = false;
        EnabledNotified = false;
        QueuedForStart = false;
        Destroyed = false;
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Once, when the owning object is first active.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, at the start of the first frame in which the component is enabled.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame while enabled, after physics.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed physics step while enabled, before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>A collider entered a trigger zone of this object, or this object's collider entered a zone.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>A solid contact began between this object and another.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>Design-time edit step: derive labels and fill in defaults after tuned values change.</summary>
    protected internal virtual void OnEdited() { }

    /// <summary>When the owning object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a copy made by <see cref="Scene.Instantiate"/> after its references were remapped;
    /// reset per-instance runtime state here.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Starts a timed routine; it runs to its first wait before this call returns.</summary>
    public Timing.RoutineHandle StartRoutine(IEnumerator<Timing.Wait> routine) => Scene.Routines.Start(routine, this);

    /// <summary>Stops a routine started earlier; a stale or finished handle is ignored.</summary>
    public void StopRoutine(Timing.RoutineHandle handle) => Scene.Routines.Stop(handle);
}
