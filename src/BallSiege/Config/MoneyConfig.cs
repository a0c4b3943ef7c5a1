namespace BallSiege.Config;

/// <summary>Money counter values.</summary>
public sealed class MoneyConfig
{
    /// <summary>Coins in the pool.</summary>
    public int MaxItems { get; set; } = 30;

    /// <summary>Shortest flight of a coin to the counter, seconds.</summary>
    public float MinRandomDuration { get; set; } = 0.5f;

    /// <summary>Longest flight, seconds.</summary>
    public float MaxRandomDuration { get; set; } = 0.9f;

    /// <summary>Least time between two world-positioned changes, seconds.</summary>
    public float Delay { get; set; } = 0.07f;
}
