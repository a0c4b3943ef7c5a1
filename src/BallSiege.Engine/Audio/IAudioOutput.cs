namespace BallSiege.Engine.Audio;

/// <summary>Where sounds are heard: a sound device (the window host's) or nowhere.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Makes the clip ready to play; returns its handle.</summary>
    int Load(SoundClip clip);

    /// <summary>Starts the loaded clip at a volume in [0, 1] and a pitch factor (1 as made).</summary>
    void Play(int handle, float volume, float pitch);
}
