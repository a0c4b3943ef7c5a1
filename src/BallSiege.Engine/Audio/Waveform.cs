namespace BallSiege.Engine.Audio;

/// <summary>The shape of one oscillator of <see cref="Synth"/>.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A hollow, bright tone.</summary>
    Square,
    /// <summary>Between the two: soft but with some edge.</summary>
    Triangle,
}
