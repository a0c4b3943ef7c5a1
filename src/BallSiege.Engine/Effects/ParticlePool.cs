using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Effects;

/// <summary>The live particles of one scene: bursts from <see cref="ParticleEffect.Play"/>, kept in fixed arrays,
/// moved by <see cref="Step"/> and drawn by the window host. Without a window nothing draws them, and nothing else
/// changes: the pool is plain data, so headless runs stay cheap and exact.</summary>
public sealed class ParticlePool
{
    /// <summary>Most particles alive at once; a burst that does not fit replaces the oldest ones.</summary>
    public const int MaxParticles = 4096;

    /// <summary>Most bursts alive at once.</summary>
    public const int MaxBursts = 256;

    private const float GravityAcceleration = 9.81f;

    /// <summary>One burst: particles that share a birth time, lifetime and colour ramp.</summary>
    public struct Burst
    {
        /// <summary>Seconds since the burst was played.</summary>
        public float Age;
        /// <summary>Lifetime of its particles in seconds.</summary>
        public float Lifetime;
        /// <summary>Size at birth in world units.</summary>
        public float Size;
        /// <summary>Gravity scale.</summary>
        public float Gravity;
        /// <summary>Colour at birth.</summary>
        public Color StartColor;
        /// <summary>Colour at death.</summary>
        public Color EndColor;
        /// <summary>Index of its first particle.</summary>
        public int First;
        /// <summary>Number of its particles.</summary>
        public int Count;

        /// <summary>Life fraction in [0, 1].</summary>
        public readonly float Progress => Lifetime <= 0 ? 1f : MathF.Min(1f, Age / Lifetime);

        /// <summary>Colour now.</summary>
        public readonly Color CurrentColor => Color.Lerp(StartColor, EndColor, Progress);

        /// <summary>Size now: chunky at birth, shrinking to half as it fades.</summary>
        public readonly float CurrentSize => Size * (1f - 0.5f * Progress);
    }

    private readonly Burst[] _bursts = new Burst[MaxBursts];
    private readonly Vector3[] _positions = new Vector3[MaxParticles];
    private readonly Vector3[] _velocities = new Vector3[MaxParticles];
    private int _burstCount;
    private int _particleCount;
    private uint _random = 0x9E3779B9u;

    /// <summary>The pool of <paramref name="scene"/>, made on first use.</summary>
    public static ParticlePool Of(Scene scene)
    {
        var list = scene.Registry<ParticlePool>();
        if (list.Count == 0) list.Add(new ParticlePool());
        return list[0];
    }

    /// <summary>Live bursts.</summary>
    public int BurstCount => _burstCount;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _particleCount;

    /// <summary>Burst <paramref name="index"/> (0 ≤ index &lt; <see cref="BurstCount"/>).</summary>
    public ref readonly Burst GetBurst(int index) => ref _bursts[index];

    /// <summary>Particle positions; a burst's particles are <see cref="Burst.First"/> .. First + Count − 1.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _particleCount);

    /// <summary>Starts a burst of <paramref name="effect"/>'s settings at <paramref name="origin"/>.</summary>
    public void Emit(ParticleEffect effect, Vector3 origin)
    {
        int count = Math.Clamp(effect.Count, 0, MaxParticles);
        if (count == 0 || effect.Lifetime <= 0) return;
        while (_burstCount > 0 && (_burstCount == MaxBursts || _particleCount + count > MaxParticles)) RemoveBurst(0);
        ref var b = ref _bursts[_burstCount++];
        b = new Burst
        {
            Age = 0,
            Lifetime = effect.Lifetime,
            Size = effect.Size,
            Gravity = effect.Gravity,
            StartColor = effect.StartColor,
            EndColor = effect.EndColor,
            First = _particleCount,
            Count = count,
        };
        float cosSpread = MathF.Cos(Math.Clamp(effect.Spread, 0f, 180f) * EulerMath.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            // Uniform directions in the cone around up; speeds vary so a burst looks chunky, not like a shell.
            float cosTheta = 1f - Next() * (1f - cosSpread);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = Next() * MathF.Tau;
            var dir = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            _positions[_particleCount] = origin;
            _velocities[_particleCount] = dir * (effect.Speed * (0.55f + 0.45f * Next()));
            _particleCount++;
        }
    }

    /// <summary>Moves every particle by <paramref name="dt"/> seconds and drops bursts whose life is over.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        for (int bi = _burstCount - 1; bi >= 0; bi--)
        {
            ref var b = ref _bursts[bi];
            b.Age += dt;
            if (b.Age >= b.Lifetime) { RemoveBurst(bi); continue; }
            var g = new Vector3(0, -GravityAcceleration * b.Gravity * dt, 0);
            int end = b.First + b.Count;
            for (int i = b.First; i < end; i++)
            {
                _velocities[i] += g;
                _positions[i] += _velocities[i] * dt;
            }
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => _burstCount = _particleCount = 0;

    private void RemoveBurst(int index)
    {
        var removed = _bursts[index];
        int tail = _particleCount - (removed.First + removed.Count);
        Array.Copy(_positions, removed.First + removed.Count, _positions, removed.First, tail);
        Array.Copy(_velocities, removed.First + removed.Count, _velocities, removed.First, tail);
        _particleCount -= removed.Count;
        for (int i = index + 1; i < _burstCount; i++)
        {
            _bursts[i - 1] = _bursts[i];
            _bursts[i - 1].First -= removed.Count;
        }
        _burstCount--;
    }

    // xorshift32: the pool's own sequence, so showing particles never changes the game's random numbers.
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
