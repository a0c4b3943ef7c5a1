namespace BallSiege.Engine.Audio;

/// <summary>Builds short sound effects from tones and noise into a float buffer, then into a <see cref="SoundClip"/>.
/// Every part starts at a given time, sweeps its pitch exponentially and fades with an exponential decay after a
/// short attack, so effects come out clickless.</summary>
/// <remarks>The noise is a fixed sequence, so a sound is the same on every start.</remarks>
public sealed class Synth
{
    /// <summary>Samples a second of every sound made here.</summary>
    public const int SampleRate = 22050;

    private const float Attack = 0.004f;
    private readonly float[] _buffer;

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public Synth(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(seconds, 0f);
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    /// <summary>Adds a tone from <paramref name="start"/> s for <paramref name="seconds"/> s, its pitch sweeping from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, <paramref name="decay"/> the seconds to fall to about a
    /// third.</summary>
    public Synth Tone(float start, float seconds, float fromHz, float toHz, float gain, Waveform shape = Waveform.Sine,
        float decay = 0.1f)
    {
        int first = (int)(start * SampleRate), count = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < _buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t / seconds);
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = shape switch
            {
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            _buffer[first + i] += v * gain * Envelope(t, seconds, decay);
        }
        return this;
    }

    /// <summary>Adds noise from <paramref name="start"/> s for <paramref name="seconds"/> s; <paramref name="brightness"/>
    /// in (0, 1] is how much of the high end passes (low values rumble).</summary>
    public Synth Noise(float start, float seconds, float gain, float brightness = 0.5f, float decay = 0.1f)
    {
        int first = (int)(start * SampleRate), count = (int)(seconds * SampleRate);
        uint state = 0x9E3779B9u;
        float low = 0f, a = Math.Clamp(brightness, 0.01f, 1f);
        for (int i = 0; i < count && first + i < _buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            low += a * (white - low);
            float t = i / (float)SampleRate;
            _buffer[first + i] += low * gain * Envelope(t, seconds, decay);
        }
        return this;
    }

    /// <summary>The finished clip: soft-limited into 16-bit samples.</summary>
    public SoundClip ToClip(string name)
    {
        var samples = new short[_buffer.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Tanh(_buffer[i]) * short.MaxValue);
        return new SoundClip(name, samples, SampleRate);
    }

    // A quick rise, an exponential fall, and a short fade at the very end so nothing is cut off with a click.
    private static float Envelope(float t, float length, float decay)
    {
        float rise = t < Attack ? t / Attack : 1f;
        float fall = MathF.Exp(-t / MathF.Max(decay, 1e-3f));
        float tail = length - t;
        float end = tail < 0.01f ? MathF.Max(0f, tail / 0.01f) : 1f;
        return rise * fall * end;
    }
}
