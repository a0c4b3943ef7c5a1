namespace BallSiege.Engine.Effects;

/// <summary>An animation controller with boolean parameters addressed by a hash of their name. Listeners react to
/// parameter changes (for example the ball's end-of-run squash).</summary>
public sealed class Animator : Core.Component
{
    private readonly Dictionary<int, bool> _bools = new();

    /// <summary>The hash of a parameter name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(int hash, bool value)
    {
        bool changed = !_bools.TryGetValue(hash, out var old) || old != value;
        _bools[hash] = value;
        if (changed) BoolChanged?.Invoke(hash, value);
    }

    /// <summary>Raised when a boolean parameter changes.</summary>
    public event Action<int, bool>? BoolChanged;

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // Copies start with no parameters and no listeners of their own.
        var fresh = new Dictionary<int, bool>();
        typeof(Animator).GetField("_bools", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(this, fresh);
        BoolChanged = null;
    }
}
