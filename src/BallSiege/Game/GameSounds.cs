using BallSiege.Engine.Audio;

namespace BallSiege.Game;

/// <summary>The game's sound effects, made in code when the first scene is built. Play one with
/// <c>Scene.Audio.Play(GameSounds.WallHit)</c>.</summary>
public static class GameSounds
{
    /// <summary>The leader went through a gate (a bad gate plays it lower).</summary>
    public const string GatePassed = "gate";

    /// <summary>A ball was taken from the crowd by an obstacle.</summary>
    public const string BallLost = "ball-lost";

    /// <summary>A ball or the leader hit a brick wall.</summary>
    public const string WallHit = "wall-hit";

    /// <summary>The cannon (or the slingshot) fired.</summary>
    public const string CannonShot = "cannon";

    /// <summary>A bomb went off.</summary>
    public const string Explosion = "explosion";

    /// <summary>A coin reached the money counter.</summary>
    public const string CoinArrived = "coin";

    /// <summary>A control was pressed.</summary>
    public const string Button = "button";

    /// <summary>Pitch factor of <see cref="GatePassed"/> for a gate that takes balls away.</summary>
    public const float BadGatePitch = 0.7f;

    /// <summary>Every name above.</summary>
    public static readonly string[] All = [GatePassed, BallLost, WallHit, CannonShot, Explosion, CoinArrived, Button];

    /// <summary>Makes the clips the service does not have yet (once per run: later scene loads find them there).</summary>
    public static void Define(AudioService audio)
    {
        if (audio.IsDefined(Button)) return;
        // A bright rising two-note chime.
        audio.Define(new Synth(0.28f)
            .Tone(0f, 0.12f, 660f, 700f, 0.45f, Waveform.Triangle, 0.08f)
            .Tone(0.07f, 0.2f, 990f, 1040f, 0.4f, Waveform.Triangle, 0.09f)
            .ToClip(GatePassed));
        // A short falling pop.
        audio.Define(new Synth(0.16f)
            .Tone(0f, 0.14f, 520f, 180f, 0.5f, Waveform.Sine, 0.05f)
            .Noise(0f, 0.05f, 0.25f, 0.6f, 0.02f)
            .ToClip(BallLost));
        // A dull knock on brick.
        audio.Define(new Synth(0.22f)
            .Tone(0f, 0.2f, 160f, 70f, 0.7f, Waveform.Sine, 0.06f)
            .Noise(0f, 0.08f, 0.45f, 0.25f, 0.03f)
            .ToClip(WallHit));
        // A deep thump with a puff of air.
        audio.Define(new Synth(0.4f)
            .Tone(0f, 0.3f, 140f, 45f, 0.8f, Waveform.Sine, 0.1f)
            .Noise(0f, 0.3f, 0.5f, 0.35f, 0.08f)
            .ToClip(CannonShot));
        // A long rumbling boom.
        audio.Define(new Synth(0.9f)
            .Noise(0f, 0.9f, 0.9f, 0.12f, 0.28f)
            .Tone(0f, 0.6f, 90f, 30f, 0.7f, Waveform.Sine, 0.2f)
            .Noise(0f, 0.12f, 0.5f, 0.8f, 0.04f)
            .ToClip(Explosion));
        // A light metallic ting.
        audio.Define(new Synth(0.18f)
            .Tone(0f, 0.18f, 1760f, 1800f, 0.25f, Waveform.Sine, 0.05f)
            .Tone(0f, 0.12f, 2640f, 2700f, 0.12f, Waveform.Sine, 0.03f)
            .ToClip(CoinArrived));
        // A soft click.
        audio.Define(new Synth(0.07f)
            .Tone(0f, 0.06f, 900f, 600f, 0.6f, Waveform.Square, 0.018f)
            .ToClip(Button));
    }
}
