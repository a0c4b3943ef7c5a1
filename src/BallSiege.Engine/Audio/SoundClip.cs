namespace BallSiege.Engine.Audio;

/// <summary>A short sound made in code: mono 16-bit samples at <see cref="SampleRate"/>, known by its name.</summary>
public sealed class SoundClip
{
    /// <summary>A clip of <paramref name="samples"/> (mono, 16-bit) at <paramref name="sampleRate"/> samples a second.</summary>
    public SoundClip(string name, short[] samples, int sampleRate = Synth.SampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("a sound needs at least one sample", nameof(samples));
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The name the game plays it by.</summary>
    public string Name { get; }

    /// <summary>Mono 16-bit samples.</summary>
    public short[] Samples { get; }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;
}
