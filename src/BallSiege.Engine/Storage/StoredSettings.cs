namespace BallSiege.Engine.Storage;

/// <summary>Integers and strings by key in one SQLite file; every set is committed before it returns.</summary>
public sealed class StoredSettings : IDisposable
{
    // ---- Contract for the implementation: keep these members and their meaning; add freely. ----

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable store is moved
    /// aside under a timestamped name and a fresh store is made; <see cref="RecoveryMessage"/> then says so.</summary>
    public static StoredSettings Open(string path) => throw new NotImplementedException();

    /// <summary>A store in memory, for tests.</summary>
    public static StoredSettings InMemory() => throw new NotImplementedException();

    /// <summary>Null, or a message for the player when the old file had to be set aside.</summary>
    public string? RecoveryMessage => throw new NotImplementedException();

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> (0) when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => throw new NotImplementedException();

    /// <summary>Stores an integer; durable when this returns.</summary>
    public void SetInt(string key, int value) => throw new NotImplementedException();

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> ("") when absent.</summary>
    public string GetString(string key, string fallback = "") => throw new NotImplementedException();

    /// <summary>Stores a string; durable when this returns.</summary>
    public void SetString(string key, string value) => throw new NotImplementedException();

    /// <summary>True when the key is present.</summary>
    public bool HasKey(string key) => throw new NotImplementedException();

    /// <summary>Removes a key; durable when this returns.</summary>
    public void DeleteKey(string key) => throw new NotImplementedException();

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => throw new NotImplementedException();

    /// <summary>Every key with its stored value as text, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> All() => throw new NotImplementedException();

    /// <inheritdoc />
    public void Dispose() { }
}
