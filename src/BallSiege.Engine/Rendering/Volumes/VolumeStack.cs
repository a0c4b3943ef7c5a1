using System.Numerics;

namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>The blended values of every volume component type for the current camera. Each type has one instance for
/// the stack's lifetime, so a pass may keep the component it takes and read fresh values every frame.</summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> _components = new();
    private readonly Dictionary<Type, VolumeComponent> _defaults = new();
    private readonly List<Volume> _sorted = new();
    private static readonly Comparison<Volume> ByPriority = static (a, b) => a.Priority.CompareTo(b.Priority);

    /// <summary>The stack's component of type <typeparamref name="T"/> (made with its defaults on first use).</summary>
    public T GetComponent<T>() where T : VolumeComponent, new() => (T)Get(typeof(T));

    private VolumeComponent Get(Type type)
    {
        if (_components.TryGetValue(type, out var c)) return c;
        c = (VolumeComponent)Activator.CreateInstance(type)!;
        _components[type] = c;
        _defaults[type] = (VolumeComponent)Activator.CreateInstance(type)!;
        return c;
    }

    /// <summary>Resets every component to its defaults, then blends <paramref name="volumes"/> at a camera at
    /// <paramref name="position"/>: in rising priority (stable), each enabled volume with a profile and a factor above
    /// zero blends its active components' overridden parameters into the stack by that factor.</summary>
    public void Update(IReadOnlyList<Volume> volumes, Vector3 position)
    {
        foreach (var (type, c) in _components)
        {
            var defaults = _defaults[type].Parameters;
            var ps = c.Parameters;
            for (int i = 0; i < ps.Count; i++) ps[i].SetFrom(defaults[i]);
        }
        _sorted.Clear();
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i].Profile is not null && volumes[i].IsActiveAndEnabled) _sorted.Add(volumes[i]);
        // List.Sort is not stable; insertion sort keeps enable order within a priority and the list is short.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var v = _sorted[i];
            int j = i - 1;
            while (j >= 0 && ByPriority(_sorted[j], v) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = v;
        }
        foreach (var volume in _sorted)
        {
            float t = volume.FactorAt(position);
            if (t <= 0f) continue;
            var components = volume.Profile!.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var source = components[k];
                if (!source.Active) continue;
                var target = Get(source.GetType());
                var from = source.Parameters;
                var to = target.Parameters;
                for (int i = 0; i < from.Count; i++)
                    if (from[i].OverrideState) to[i].BlendFrom(from[i], t);
            }
        }
    }
}
