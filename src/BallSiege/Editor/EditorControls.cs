namespace BallSiege.Editor;

/// <summary>The names of the editor's buttons (scripts click them by these names) and the help line.</summary>
public static class EditorControls
{
    /// <summary>Plays the level (F5).</summary>
    public const string Play = "play";

    /// <summary>Proves and saves the level (Ctrl+S).</summary>
    public const string Save = "save";

    /// <summary>Offered after a lost proof: asks to save all the same.</summary>
    public const string SaveAnyway = "save-anyway";

    /// <summary>"Yes, save" on the question "Save a level that was not proven?".</summary>
    public const string Confirm = "confirm";

    /// <summary>"Cancel" on that question.</summary>
    public const string Cancel = "cancel";

    /// <summary>The control name of a palette item: "palette-wall" for the wall.</summary>
    public static string PaletteName(PaletteItem item) => "palette-" + item.ToString().ToLowerInvariant();

    /// <summary>Every name a script may click in the editor.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var item in Enum.GetValues<PaletteItem>()) yield return PaletteName(item);
        yield return Play;
        yield return Save;
        yield return SaveAnyway;
        yield return Confirm;
        yield return Cancel;
    }

    /// <summary>The help lines at the foot of the editor.</summary>
    public static readonly string[] Help =
    [
        "Click: select  |  drag: move  |  drag the track: pan  |  wheel: zoom  |  G: grid",
        "Tab: next value  |  Up/Down: change it  |  K: gate kind  |  Left/Right: nudge",
        "Del: delete  |  Ctrl+D: copy  |  Ctrl+Z/Y: undo/redo  |  F5: play  |  Ctrl+S: prove and save",
    ];
}
