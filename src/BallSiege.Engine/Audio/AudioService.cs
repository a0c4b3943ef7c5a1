using BallSiege.Engine.Storage;
using BallSiege.Engine.Timing;

namespace BallSiege.Engine.Audio;

/// <summary>Plays the game's short sound effects by name. The game defines its clips once (<see cref="Define"/>) and
/// asks for them with <see cref="Play"/>; the window host gives the service a sound device, and without one (headless,
/// or a machine with no audio device) it stays silent. Every ask is remembered in <see cref="Recent"/> either way, so
/// tests can check what the game wanted to be heard.</summary>
/// <remarks>The player's mute choice is kept in the stored settings under <see cref="MutedKey"/>. A sound asked for
/// again within <see cref="RetriggerSeconds"/> of real time is not started again: a burst of balls lost at once is one
/// sound, not a buzz.</remarks>
public sealed class AudioService : IDisposable
{
    /// <summary>Stored-settings key of the mute choice (1 muted, 0 not).</summary>
    public const string MutedKey = "Sound.Muted";

    /// <summary>Stored-settings key of the volume, in per cent (0 to 100; absent is 100).</summary>
    public const string VolumeKey = "Sound.Volume";

    /// <summary>How far one press of the volume keys moves the volume, in per cent.</summary>
    public const int VolumeStep = 10;

    /// <summary>Shortest real time between two starts of the same sound.</summary>
    public const float RetriggerSeconds = 0.045f;

    /// <summary>How many of the latest asks <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 256;

    private readonly StoredSettings _settings;
    private readonly Clock _clock;
    private readonly Dictionary<string, Entry> _clips = new(StringComparer.Ordinal);
    private readonly string[] _recent = new string[RecentCapacity];
    private int _recentStart;
    private int _recentCount;
    private IAudioOutput? _output;

    private sealed class Entry(SoundClip clip)
    {
        public readonly SoundClip Clip = clip;
        public int Handle = -1;
        public double LastStart = double.NegativeInfinity;
    }

    /// <summary>A silent service that reads the mute choice from <paramref name="settings"/>.</summary>
    public AudioService(StoredSettings settings, Clock clock)
    {
        _settings = settings;
        _clock = clock;
        Muted = settings.GetInt(MutedKey) != 0;
        // A value out of range is read as the nearest one it stands for; one of the wrong kind as the default.
        VolumePercent = Math.Clamp(settings.GetInt(VolumeKey, 100), 0, 100);
    }

    /// <summary>The player's volume in per cent, 0 to 100: every sound plays at this share of its own volume.</summary>
    public int VolumePercent { get; private set; }

    /// <summary>Sets the volume (clamped to 0..100) and stores it.</summary>
    public void SetVolume(int percent)
    {
        VolumePercent = Math.Clamp(percent, 0, 100);
        _settings.SetInt(VolumeKey, VolumePercent);
    }

    /// <summary>True while the player has the sound off.</summary>
    public bool Muted { get; private set; }

    /// <summary>Every ask so far (including muted and silent ones), for tests.</summary>
    public long Asked { get; private set; }

    /// <summary>Sounds that a device actually started.</summary>
    public long Started { get; private set; }

    /// <summary>True when a clip of this name is defined.</summary>
    public bool IsDefined(string name) => _clips.ContainsKey(name);

    /// <summary>The clip of this name, or null.</summary>
    public SoundClip? Clip(string name) => _clips.TryGetValue(name, out var e) ? e.Clip : null;

    /// <summary>Adds a clip, or replaces the one of the same name.</summary>
    public void Define(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var entry = new Entry(clip);
        if (_output is not null) entry.Handle = _output.Load(clip);
        _clips[clip.Name] = entry;
    }

    /// <summary>Asks for the sound <paramref name="name"/> at <paramref name="volume"/> (0 to 1) and
    /// <paramref name="pitch"/> (1 as made). Unknown names, a muted service and a service with no device play nothing.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        Asked++;
        Remember(name);
        if (Muted || _output is null || !_clips.TryGetValue(name, out var e) || e.Handle < 0) return;
        double now = _clock.RealTime;
        if (now - e.LastStart < RetriggerSeconds) return;
        e.LastStart = now;
        Started++;
        _output.Play(e.Handle, Math.Clamp(volume, 0f, 1f) * VolumePercent / 100f, Math.Clamp(pitch, 0.25f, 4f));
    }

    /// <summary>Turns the sound off or on and stores the choice.</summary>
    public void SetMuted(bool muted)
    {
        Muted = muted;
        _settings.SetInt(MutedKey, muted ? 1 : 0);
    }

    /// <summary>Turns the sound off when on and on when off (the mute key); returns the new state.</summary>
    public bool ToggleMute()
    {
        SetMuted(!Muted);
        return Muted;
    }

    /// <summary>The latest asks, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public List<string> Recent()
    {
        var list = new List<string>(_recentCount);
        for (int i = 0; i < _recentCount; i++) list.Add(_recent[(_recentStart + i) % RecentCapacity]);
        return list;
    }

    /// <summary>Forgets the remembered asks.</summary>
    public void ClearRecent()
    {
        _recentStart = _recentCount = 0;
        Array.Clear(_recent);
    }

    /// <summary>Window host: plays through <paramref name="output"/> from now on; every clip is loaded into it.</summary>
    internal void Attach(IAudioOutput output)
    {
        _output?.Dispose();
        _output = output;
        foreach (var e in _clips.Values) e.Handle = output.Load(e.Clip);
    }

    private void Remember(string name)
    {
        if (_recentCount < RecentCapacity) _recent[(_recentStart + _recentCount++) % RecentCapacity] = name;
        else
        {
            _recent[_recentStart] = name;
            _recentStart = (_recentStart + 1) % RecentCapacity;
        }
    }

    /// <summary>Frees the sound device's copies of the clips.</summary>
    public void Dispose()
    {
        _output?.Dispose();
        _output = null;
        foreach (var e in _clips.Values) e.Handle = -1;
    }
}
