using Raylib_cs;

namespace BallSiege.Engine.Audio;

/// <summary>Plays clips on the default sound device through raylib. Each clip has a few voices (sound aliases), so a
/// sound can overlap itself. Window thread only.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int Voices = 3;
    private readonly List<Sound[]> _sounds = new();
    private readonly List<int> _next = new();
    private bool _disposed;

    private RaylibAudioOutput() { }

    /// <summary>Opens the default sound device; null when there is none (the game then runs silently).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        // On a machine with no sound card ALSA prints a screenful of complaints while the device is looked for; the
        // game says it once in its own words instead.
        using (AlsaQuiet.Begin())
        {
            Raylib.InitAudioDevice();
        }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Raylib.CloseAudioDevice();
        return null;
    }

    public int Load(SoundClip clip)
    {
        var voices = new Sound[Voices];
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer, so the managed array may move afterwards.
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(voices[0])) return -1;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        _sounds.Add(voices);
        _next.Add(0);
        return _sounds.Count - 1;
    }

    public void Play(int handle, float volume, float pitch)
    {
        if (_disposed || handle < 0 || handle >= _sounds.Count) return;
        int v = _next[handle];
        _next[handle] = (v + 1) % Voices;
        var sound = _sounds[handle][v];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _sounds)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
