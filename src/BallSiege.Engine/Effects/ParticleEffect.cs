using BallSiege.Engine.Core;

namespace BallSiege.Engine.Effects;

/// <summary>A burst of particles played on demand at its object's position. The scene's <see cref="ParticlePool"/>
/// holds and moves them; the window host draws them instanced.</summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 12;

    /// <summary>Initial speed in units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Cone half-angle of the emission around up, degrees (180 for all directions).</summary>
    public float Spread { get; set; } = 180f;

    /// <summary>Gravity scale.</summary>
    public float Gravity { get; set; } = 1f;

    /// <summary>Lifetime of a particle in seconds.</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Particle size in world units at birth.</summary>
    public float Size { get; set; } = 0.2f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Bursts played so far (for tests and the drawer).</summary>
    public int PlayCount { get; private set; }

    /// <inheritdoc />
    /// <remarks>The scene's pool is made with the first effect at load rather than by the first burst during play.</remarks>
    protected internal override void OnCreate() => ParticlePool.Of(Scene);

    /// <summary>Plays one burst at the object's current world position.</summary>
    public void Play()
    {
        PlayCount++;
        ParticlePool.Of(Scene).Emit(this, Transform.Position);
    }
}
