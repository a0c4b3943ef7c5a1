using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;

namespace BallSiege.Engine.Core;

/// <summary>All objects of one loaded scene, with the per-scene services (tweens, routines, physics).</summary>
/// <remarks>While <see cref="IsLoading"/> is true (the scene builder is at work) no lifecycle step runs;
/// <see cref="FinishLoading"/> then runs every creation and enable step, in creation order, before any first frame.</remarks>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _startQueue = new();
    private bool _compactNeeded;

    /// <summary>A new, empty scene that is loading.</summary>
    public Scene(EngineServices services, int index = 0)
    {
        Services = services;
        Index = index;
        Tweens = new TweenRunner(services.Clock);
        Routines = new RoutineRunner(services.Clock);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The scene number this scene was loaded as.</summary>
    public int Index { get; }

    /// <summary>Services shared across scene loads.</summary>
    public EngineServices Services { get; }

    /// <summary>Game and real time.</summary>
    public Clock Clock => Services.Clock;

    /// <summary>This frame's input.</summary>
    public Input.InputState Input => Services.Input;

    /// <summary>The persistent store.</summary>
    public Storage.StoredSettings Settings => Services.Settings;

    /// <summary>Random numbers.</summary>
    public GameRandom Random => Services.Random;

    /// <summary>Sound effects by name (silent with no sound device).</summary>
    public Audio.AudioService Audio => Services.Audio;

    /// <summary>Every tween of this scene.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Every timed routine of this scene.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The physics world of this scene.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>True while the scene builder is adding objects.</summary>
    public bool IsLoading { get; private set; } = true;

    /// <summary>Scene number asked for by <see cref="LoadScene"/> during this frame, or null.</summary>
    public int? PendingLoad { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    private readonly Dictionary<Type, object> _registries = new();
    // The enabled components of each exact type, in the order they were enabled: the last one answers Single<T>.
    private readonly Dictionary<Type, List<Component>> _singles = new();

    /// <summary>A per-scene list that components of one kind keep themselves in (for example while enabled), so
    /// that services can walk them without searching the scene.</summary>
    public List<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var created = new List<T>();
        _registries[typeof(T)] = created;
        return created;
    }

    /// <summary>Asks for scene <paramref name="index"/> to be loaded afresh at the end of this frame.</summary>
    public void LoadScene(int index) => PendingLoad = index;

    /// <summary>Creates an empty, active object.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        bool active = parent is null || parent.GameObject.ActiveInHierarchy;
        go.SetActiveSilently(true, IsLoading ? active : false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        else if (!IsLoading) go.RefreshActiveFromParent();
        return go;
    }

    /// <summary>Runs every creation and enable step of the loaded objects; the scene is then live.</summary>
    public void FinishLoading()
    {
        if (!IsLoading) return;
        IsLoading = false;
        // Activation state was tracked silently during the build; bring each active object to life in creation order.
        foreach (var go in _objects.ToArray())
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            foreach (var c in go.ComponentList.ToArray())
            {
                if (!go.ActiveInHierarchy) break;
                ActivateComponent(c);
            }
        }
    }

    /// <summary>Copies <paramref name="template"/> and its descendants with their components.</summary>
    /// <remarks>References in the copied components that point into the template tree are remapped to the copies;
    /// all other references are kept. The copy's own active flag is the template's.</remarks>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        // The map and the list are kept for the next copy (a pool copies its template hundreds of times at load);
        // a copy made from inside OnCloned gets its own.
        var map = _cloneMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var cloned = _cloned ?? new List<Component>();
        (_cloneMap, _cloned) = (null, null);
        GameObject root;
        try
        {
            root = CloneTree(template, parent, map);
            foreach (var kv in map)
                if (kv.Value is Component c) cloned.Add(c);
            foreach (var c in cloned) RemapFields(c, map);
            foreach (var c in cloned) c.OnCloned();
        }
        finally
        {
            map.Clear();
            cloned.Clear();
            (_cloneMap, _cloned) = (map, cloned);
        }
        // The tree was built inactive; now apply its real active state so that lifecycle steps run once.
        root.SetActiveSilently(false, false);
        if (template.ActiveSelf) root.SetActive(true);
        return root;
    }

    private Dictionary<object, object>? _cloneMap;
    private List<Component>? _cloned;

    private GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(this, source.Name) { Tag = source.Tag, Layer = source.Layer };
        _objects.Add(go);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.SetActiveSilently(source.ActiveSelf, false);
        var saveLoading = IsLoading;
        IsLoading = true; // no lifecycle steps while the tree is assembled
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.ComponentList)
        {
            var copy = CloneComponent(c);
            copy.ResetForClone(go);
            copy.SetEnabledSilently(c.Enabled);
            go.ComponentList.Add(copy);
            OnComponentAdded(copy);
            map[c] = copy;
        }
        // As many children as the source has now: a copy placed under the source itself is not copied again.
        var children = source.Transform.Children;
        for (int i = 0, n = children.Count; i < n; i++)
            CloneTree(children[i].GameObject, go.Transform, map);
        IsLoading = saveLoading;
        go.SetActiveSilently(source.ActiveSelf, false);
        return go;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly Func<object, object> MemberwiseCloneOf = MemberwiseCloneMethod.CreateDelegate<Func<object, object>>();

    private static Component CloneComponent(Component c) => (Component)MemberwiseCloneOf(c);

    // Shared by every scene, and scenes of parallel tests run on several threads at once.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var type = t; type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Only references can point into the copied tree; reading a value field would only box it.
        list.RemoveAll(static field => field.FieldType.IsValueType);
        f = list.ToArray();
        FieldCache[t] = f;
        return f;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped)) { field.SetValue(c, mapped); continue; }
            if (value is Array arr)
            {
                // Arrays are per instance too, readonly fields included: a shared array would point the copy at the
                // template's objects.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                field.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Lists are per instance: copy them, remapping items that point into the copied tree.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(c, copy);
            }
        }
    }

    /// <summary>Ends the scene when another replaces it: every object is destroyed (disable and destroy steps run,
    /// root objects in creation order), routines and tweens stop, and the physics world frees its memory.</summary>
    public void Unload()
    {
        Routines.StopAll();
        Tweens.KillAll();
        // Each root's tree runs its disable and destroy steps as in Destroy. What only the scene itself keeps is let
        // go in bulk: its object list is swept once a root, not searched once an object; the one-of-a-kind lists keep
        // their disabled entries (Single skips them) until they are cleared; the physics world, freed below, does not
        // take its shapes out one by one. A level's thousands of objects made these the slow part of a switch.
        _dropping = true;
        Physics.Dropping = true;
        int count = _objects.Count;
        var all = ArrayPool<GameObject>.Shared.Rent(count);
        _objects.CopyTo(all);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var go = all[i];
                if (go.IsDestroyed || go.Transform.Parent is not null) continue;
                Destroy(go);
                _objects.RemoveAll(static o => o.IsDestroyed);
            }
        }
        finally
        {
            ArrayPool<GameObject>.Shared.Return(all, clearArray: true);
        }
        _dropping = false;
        Routines.StopAll();
        Tweens.KillAll();
        _singles.Clear();
        _singlesRoom.Clear();
        Physics.Dropping = false;
        Physics.Dispose();
    }

    /// <summary>Destroys an object and its descendants at once: disable and destroy steps run, then it is gone.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) go.SetActive(false);
        DestroyTree(go);
        go.Transform.RemoveFromParentSilently();
    }

    // Set while Unload tears the scene down: destroyed objects leave the list in one sweep a root.
    private bool _dropping;

    // The children of the trees being destroyed, each call's at the end of the list while it walks them: a destroy
    // step that moves or destroys objects changes no walk, and a scene's thousands of objects need no array each.
    private readonly List<Transform> _destroyWalk = new();

    private void DestroyTree(GameObject go)
    {
        var children = go.Transform.Children;
        int start = _destroyWalk.Count, count = children.Count;
        for (int i = 0; i < count; i++) _destroyWalk.Add(children[i]);
        for (int i = start; i < start + count; i++) DestroyTree(_destroyWalk[i].GameObject);
        _destroyWalk.RemoveRange(start, count);
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList)
        {
            if (c.Created) c.OnDestroy();
            c.Destroyed = true;
        }
        if (!_dropping) _objects.Remove(go);
        _compactNeeded = true;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on an active object, or (with
    /// <paramref name="includeInactive"/>) on any object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, in object creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy)) go.GetAll(list);
        return list;
    }

    /// <summary>The enabled component of exactly type <typeparamref name="T"/> on an active object of this scene,
    /// or null when none is.</summary>
    /// <remarks>A component is registered just before its enable step runs and dropped when it is disabled or
    /// destroyed; when several of a kind are enabled, the last one enabled answers, and when that one is disabled
    /// the one enabled before it answers again.</remarks>
    public T? Single<T>() where T : Component
    {
        if (!_singles.TryGetValue(typeof(T), out var list)) return null;
        // Only while the scene is torn down can a disabled one still be listed.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].EnabledNotified) return (T)list[i];
        return null;
    }

    /// <summary>The first object with this name, active or not, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects) if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if (hooks.Frame) _frameList.Add(c);
        if (hooks.Physics) _physicsList.Add(c);
        // Renderers list themselves while enabled: the list gets room for every renderer the scene holds as they are
        // added, so that parts shown during play (a ball's cut pieces) grow nothing then.
        if (c is Rendering.MeshRenderer) Registry<Rendering.MeshRenderer>().EnsureCapacity(++_rendererCount);
        // Likewise each kind's list of enabled ones: a burst of coins shown at once grows nothing in play.
        ref int added = ref CollectionsMarshal.GetValueRefOrAddDefault(_singlesRoom, c.GetType(), out _);
        EnabledOf(c.GetType()).EnsureCapacity(++added);
    }

    private int _rendererCount;
    private readonly Dictionary<Type, int> _singlesRoom = new();

    private List<Component> EnabledOf(Type type)
    {
        if (!_singles.TryGetValue(type, out var enabled)) _singles[type] = enabled = new List<Component>();
        return enabled;
    }

    internal void ActivateComponent(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            c.OnCreate();
            if (!c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledNotified) return;
        c.EnabledNotified = true;
        EnabledOf(c.GetType()).Add(c);
        c.OnEnable();
        if (!c.Started && !c.QueuedForStart)
        {
            c.QueuedForStart = true;
            _startQueue.Add(c);
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        if (!_dropping && _singles.TryGetValue(c.GetType(), out var enabled))
        {
            // Usually the last one enabled goes first (an unload walks children after parents), so search from the end.
            int at = enabled.LastIndexOf(c);
            if (at >= 0) enabled.RemoveAt(at);
        }
        c.OnDisable();
    }

    /// <summary>Frame step 2: first-frame steps of every component that is due one, in activation order.</summary>
    public void RunFirstFrames()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.OnFirstFrame();
        }
        _startQueue.Clear();
    }

    /// <summary>Physics step hooks of every live component.</summary>
    public void RunPhysicsSteps()
    {
        for (int i = 0; i < _physicsList.Count; i++)
        {
            var c = _physicsList[i];
            if (c.Started && !c.Destroyed && c.IsActiveAndEnabled) c.OnPhysicsStep();
        }
    }

    /// <summary>Frame step 4: <see cref="Component.OnFrame"/> of every started, enabled component of an active object.</summary>
    public void RunFrames()
    {
        for (int i = 0; i < _frameList.Count; i++)
        {
            var c = _frameList[i];
            if (c.Started && !c.Destroyed && c.IsActiveAndEnabled) c.OnFrame();
        }
        if (_compactNeeded)
        {
            _frameList.RemoveAll(static c => c.Destroyed);
            _physicsList.RemoveAll(static c => c.Destroyed);
            _compactNeeded = false;
        }
    }

    /// <summary>Runs the design-time edit step of every component, active or not.</summary>
    /// <remarks>For an editor of built scenes, after it changed tuned values; a running game never calls it. Content
    /// kept in files is edited by tools that apply the same steps to the file's records.</remarks>
    public void RunEditSteps()
    {
        foreach (var go in _objects.ToArray())
            foreach (var c in go.ComponentList.ToArray()) c.OnEdited();
    }

    /// <summary>Sends a trigger entry to every enabled component of an active object.</summary>
    public static void SendTriggerEnter(GameObject target, Collider other)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count && target.ActiveInHierarchy; i++)
            if (list[i].IsActiveAndEnabled) list[i].OnTriggerEnter(other);
    }

    /// <summary>Sends a collision begin to every enabled component of an active object.</summary>
    public static void SendCollisionEnter(GameObject target, Collision collision)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count && target.ActiveInHierarchy; i++)
            if (list[i].IsActiveAndEnabled) list[i].OnCollisionEnter(collision);
    }

    private readonly record struct Hooks(bool Frame, bool Physics);
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private static Hooks HooksOf(Type t)
    {
        if (HookCache.TryGetValue(t, out var h)) return h;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => t.GetMethod(name, Flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        h = new Hooks(Overrides(nameof(Component.OnFrame)), Overrides(nameof(Component.OnPhysicsStep)));
        HookCache[t] = h;
        return h;
    }
}
