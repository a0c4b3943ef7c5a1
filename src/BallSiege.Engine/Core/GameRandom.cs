namespace BallSiege.Engine.Core;

/// <summary>The scene's random number source; seeded so that headless runs repeat exactly.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>A source with the given seed.</summary>
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
