namespace BallSiege.Engine.Effects;

/// <summary>An animation controller with boolean parameters addressed by a hash of their name. Listeners react to
/// parameter changes (for example the ball's end-of-run squash).</summary>
public sealed class Animator : Core.Component
{
    // The first parameter set is kept in fields (a ball has one), so setting it allocates nothing; others in a table.
    private bool _hasFirst;
    private int _firstHash;
    private bool _firstValue;
    private Dictionary<int, bool>? _more;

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
        bool changed;
        if (!_hasFirst || _firstHash == hash)
        {
            changed = !_hasFirst || _firstValue != value;
            _hasFirst = true;
            _firstHash = hash;
            _firstValue = value;
        }
        else
        {
            _more ??= new Dictionary<int, bool>();
            changed = !_more.TryGetValue(hash, out var old) || old != value;
            _more[hash] = value;
        }
        if (changed) BoolChanged?.Invoke(hash, value);
    }

    /// <summary>Raised when a boolean parameter changes.</summary>
    public event Action<int, bool>? BoolChanged;

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // Copies start with no parameters and no listeners of their own.
        _hasFirst = false;
        _more = null;
        BoolChanged = null;
    }
}
