namespace BallSiege.Engine.Storage;

/// <summary>Changes to the stored settings that are committed together or not at all; made by
/// <see cref="StoredSettings.BeginTransaction"/>.</summary>
/// <remarks>Disposing without <see cref="Commit"/> rolls every change back; so does a process that dies before the
/// commit. Reads through the transaction see its own changes.</remarks>
public sealed class StoredTransaction : IDisposable
{
    private readonly StoredSettings _settings;
    private bool _done;

    internal StoredTransaction(StoredSettings settings) => _settings = settings;

    /// <summary>The integer under <paramref name="key"/>, as <see cref="StoredSettings.GetInt"/>.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        ThrowIfDone();
        return _settings.GetInt(key, fallback);
    }

    /// <summary>The string under <paramref name="key"/>, as <see cref="StoredSettings.GetString"/>.</summary>
    public string GetString(string key, string fallback = "")
    {
        ThrowIfDone();
        return _settings.GetString(key, fallback);
    }

    /// <summary>True when the key is present.</summary>
    public bool HasKey(string key)
    {
        ThrowIfDone();
        return _settings.HasKey(key);
    }

    /// <summary>Stores an integer as part of the transaction.</summary>
    public void SetInt(string key, int value)
    {
        ThrowIfDone();
        _settings.SetInt(key, value);
    }

    /// <summary>Stores a string as part of the transaction.</summary>
    public void SetString(string key, string value)
    {
        ThrowIfDone();
        _settings.SetString(key, value);
    }

    /// <summary>Removes a key as part of the transaction.</summary>
    public void DeleteKey(string key)
    {
        ThrowIfDone();
        _settings.DeleteKey(key);
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer (absent or unreadable counts as 0), keeping the result
    /// within [<paramref name="min"/>, <paramref name="max"/>]; returns the new stored value. The change is made to the
    /// value in the store, so nothing another part of the game stored meanwhile is lost.</summary>
    public int Add(string key, int delta, int min = int.MinValue, int max = int.MaxValue)
    {
        ThrowIfDone();
        return _settings.AddInt(key, delta, min, max);
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer unless the result would fall below
    /// <paramref name="min"/>: a spend of more than the balance is refused (false) and nothing is changed. A result
    /// above <see cref="int.MaxValue"/> is kept at it.</summary>
    public bool TryAdd(string key, int delta, int min = 0)
    {
        ThrowIfDone();
        if ((long)_settings.GetInt(key) + delta < min) return false;
        _settings.AddInt(key, delta, min, int.MaxValue);
        return true;
    }

    /// <summary>Commits every change of the transaction; they are on disk when this returns.</summary>
    public void Commit()
    {
        ThrowIfDone();
        _done = true;
        _settings.EndTransaction(commit: true);
    }

    /// <summary>Rolls back the changes unless <see cref="Commit"/> ran.</summary>
    public void Dispose()
    {
        if (_done) return;
        _done = true;
        _settings.EndTransaction(commit: false);
    }

    private void ThrowIfDone()
    {
        if (_done) throw new InvalidOperationException("This stored-settings transaction is already committed or rolled back.");
    }
}
