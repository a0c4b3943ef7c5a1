using BallSiege.Engine.Core;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Scenes;

/// <summary>The UI objects of the game scene that the game manager and the money balance are wired to.</summary>
public sealed class GameUi
{
    /// <summary>The canvas root.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The level label at the top.</summary>
    public required UiText LevelLabel { get; init; }

    /// <summary>The upgrade labels and cards.</summary>
    public required CanvasValues CanvasValues { get; init; }

    /// <summary>The start screen (start prompt and upgrades), hidden once the run starts.</summary>
    public required GameObject StartScreen { get; init; }

    /// <summary>The end-of-level panel, inactive until the level ends.</summary>
    public required GameObject NextUI { get; init; }

    /// <summary>The money balance with its counter.</summary>
    public required MoneySystem MoneySystem { get; init; }

    /// <summary>The frame-rate label's component.</summary>
    public required FpsShow FpsShow { get; init; }
}
