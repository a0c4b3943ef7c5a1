using BallSiege.Engine.Tweening;

namespace BallSiege.Config;

/// <summary>End-of-level panel values.</summary>
public sealed class EndPanelConfig
{
    /// <summary>Length of the pop-in, seconds.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Tuned with the panel; unused by the pop-in.</summary>
    public int Vibrato { get; set; } = 10;

    /// <summary>Scale the pop-in starts from.</summary>
    public float StartSize { get; set; }

    /// <summary>Ease of the pop-in.</summary>
    public Ease Ease { get; set; } = Ease.OutBack;

    /// <summary>Share of the building's parts a level must knock down for two stars, 0 to 1 (any finished level has
    /// one).</summary>
    public float TwoStarShare { get; set; } = 0.12f;

    /// <summary>Share of the building's parts a level must knock down for three stars, 0 to 1.</summary>
    public float ThreeStarShare { get; set; } = 0.3f;
}
