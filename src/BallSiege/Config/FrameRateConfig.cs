namespace BallSiege.Config;

/// <summary>Frame-rate lock and counter values.</summary>
public sealed class FrameRateConfig
{
    /// <summary>Frame rate asked of the engine.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Format of the counter label.</summary>
    public string Format { get; set; } = "FPS: {0}";
}
