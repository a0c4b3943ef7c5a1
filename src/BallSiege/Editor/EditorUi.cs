using BallSiege.Engine.UI;

namespace BallSiege.Editor;

/// <summary>The editor's canvas parts that change as it runs.</summary>
public sealed record EditorUi
{
    /// <summary>The editor's canvas.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The message line.</summary>
    public required UiText Message { get; init; }

    /// <summary>The grid's state and the level's file.</summary>
    public required UiText Status { get; init; }

    /// <summary>The proof's progress bar, shown while a proof runs.</summary>
    public required RectTransform Progress { get; init; }

    /// <summary>The bar's filled part.</summary>
    public required RectTransform ProgressFill { get; init; }

    /// <summary>The "Save anyway" button.</summary>
    public required Engine.Core.GameObject SaveAnyway { get; init; }

    /// <summary>The question "Save a level that was not proven?".</summary>
    public required Engine.Core.GameObject ConfirmPanel { get; init; }

    /// <summary>The selected element's line in the side panel.</summary>
    public required UiText Selection { get; init; }

    /// <summary>One row a value of the selected element.</summary>
    public required UiText[] ValueRows { get; init; }

    /// <summary>One row a fault of the level.</summary>
    public required UiText[] FaultRows { get; init; }

    /// <summary>The side panel's area in canvas units (no pick through it).</summary>
    public required RectTransform Panel { get; init; }

    /// <summary>The palette's column in canvas units.</summary>
    public required RectTransform Palette { get; init; }

    /// <summary>The top bar in canvas units.</summary>
    public required RectTransform TopBar { get; init; }
}
