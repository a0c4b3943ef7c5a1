using BallSiege.Engine.Core;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Scenes;

/// <summary>The UI objects of the game scene that the game manager is wired to.</summary>
public sealed class GameUi
{
    /// <summary>The canvas root (the steering hint is laid on it).</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The level label at the top.</summary>
    public required UiText LevelLabel { get; init; }

    /// <summary>The upgrade labels and cards.</summary>
    public required CanvasValues CanvasValues { get; init; }

    /// <summary>The end-of-level panel, inactive until the level ends.</summary>
    public required GameObject NextUI { get; init; }

    /// <summary>The panel of a lost run, inactive until a wall turns the crowd away for good.</summary>
    public required FailPanel FailUI { get; init; }
}
