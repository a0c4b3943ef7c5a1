namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>The components a volume carries, at most one of each type.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> _components = new();

    /// <summary>The components in the order added.</summary>
    public IReadOnlyList<VolumeComponent> Components => _components;

    /// <summary>Adds a new component of type <typeparamref name="T"/> (every parameter's override flag off) and returns it.</summary>
    public T Add<T>() where T : VolumeComponent, new()
    {
        if (TryGet<T>(out _)) throw new InvalidOperationException($"the profile already has a {typeof(T).Name}");
        var c = new T();
        _components.Add(c);
        return c;
    }

    /// <summary>The component of type <typeparamref name="T"/>, if the profile has one.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in _components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }
}
