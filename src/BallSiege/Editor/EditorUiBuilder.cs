/*
 * Builds the editor's whole UI tree in one pass and hands back the parts that later code has to
 * change. Build makes a canvas root, then hangs the bar, buttons, palette, side panel and question
 * card under it, each placed by an anchor and an offset in canvas units. ButtonRect and the local
 * Row give buttons and text lines a common look, while the UiFactory helpers make the rects,
 * images, texts and click handlers. Clicks go straight to the EditorSession passed in, so that
 * session must exist before Build runs. Nothing here fills the status, message, value or fault
 * texts or hides a part; that is left to whoever holds the returned EditorUi.
 */
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;
using static BallSiege.Scenes.UiFactory;

namespace BallSiege.Editor;

/// <summary>Lays out the editor's canvas: the top bar (file, grid, message line, proof bar), the palette down the
/// left side, Play and Save at the top right, "Save anyway" when a proof was lost, the side panel at the foot (the
/// selected element and its values, the level's faults, the help line) and the question before an unproven save.</summary>
public static class EditorUiBuilder
{
    /// <summary>Rows of values the side panel shows.</summary>
    public const int ValueRowCount = 4;

    /// <summary>Rows of faults the side panel shows.</summary>
    public const int FaultRowCount = 4;

    /// <summary>Height of the side panel in canvas units.</summary>
    public const float PanelHeight = 500f;

    /// <summary>Height of the top bar in canvas units.</summary>
    public const float TopBarHeight = 230f;

    /// <summary>Builds the canvas; the buttons call the session.</summary>
    public static EditorUi Build(Scene scene, Palette p, EditorSession session)
    {
        var root = scene.CreateObject("EditorCanvas");
        var canvas = root.Add<Canvas>();
        canvas.SortOrder = 10;
        root.Add<RectTransform>();
        var shade = p.Ink.WithAlpha(0.78f);
        var top = new Vector2(0.5f, 1f);

        var bar = Rect(scene, "TopBar", root.Transform, top, Vector2.Zero, new Vector2(1080, TopBarHeight), top);
        // The two anchors span the parent's full width, so a SizeDelta of 0 across replaces the
        // 1080 passed above and the bar follows the canvas width.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(0f, TopBarHeight);
        Image(bar, shade);
        var status = Text(Rect(scene, "Status", bar.Transform, top, new Vector2(0, -50), new Vector2(1040, 60)), "", 40, Color.White);
        var message = Text(Rect(scene, "Message", bar.Transform, top, new Vector2(0, -120), new Vector2(1040, 60)), "", 38, p.Action);
        var progress = Rect(scene, "ProofBar", bar.Transform, top, new Vector2(0, -190), new Vector2(700, 28));
        Image(progress, Color.White.WithAlpha(0.25f), 1);
        // Anchored and pivoted at its left edge with width 0, so the fill starts empty and
        // widening it extends it to the right; 700, the width of the bar, is full.
        var fill = Rect(scene, "Fill", progress.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 28), new Vector2(0f, 0.5f));
        Image(fill, p.LeaderAccent, 1);

        Button(ButtonRect(scene, root.Transform, EditorControls.Play, new Vector2(1f, 1f), new Vector2(-120, -300), "Play", p.LeaderAccent), session.RequestPlay);
        // The lambda reads the frame count at the click; passing the value directly would freeze
        // it at build time.
        Button(ButtonRect(scene, root.Transform, EditorControls.Save, new Vector2(1f, 1f), new Vector2(-120, -420), "Save", p.Action),
            () => session.RequestSave(scene.Clock.FrameCount));
        var anyway = ButtonRect(scene, root.Transform, EditorControls.SaveAnyway, top, new Vector2(0, -300), "Save anyway", p.Hazard, 400);
        Button(anyway, session.SaveAnyway);

        // The height holds six rows of 115. A seventh item would sit at -745, below the 690 of
        // this rect, so the 6 has to keep up with PaletteItem.
        var palette = Rect(scene, "Palette", root.Transform, new Vector2(0f, 1f), new Vector2(10, -250), new Vector2(220, 6 * 115), new Vector2(0f, 1f));
        int row = 0;
        foreach (var item in Enum.GetValues<PaletteItem>())
        {
            // Rows step down by 115, leaving 15 between buttons 100 high: -55, -170, -285 and so
            // on.
            var b = ButtonRect(scene, palette.Transform, EditorControls.PaletteName(item), new Vector2(0.5f, 1f),
                new Vector2(0, -55 - 115 * row++), item.ToString(), p.Pill, 210);
            // Each pass of foreach has its own item, so each button adds its own kind.
            Button(b, () => session.AddFromPalette(item));
        }

        var bottom = new Vector2(0.5f, 0f);
        var panel = Rect(scene, "SidePanel", root.Transform, bottom, Vector2.Zero, new Vector2(1080, PanelHeight), bottom);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0f);
        panel.SizeDelta = new Vector2(0f, PanelHeight);
        Image(panel, shade);
        var left = new Vector2(0f, 1f);
        // The offset y runs down from the panel's top-left corner, and the box is 1.3 times the
        // font size: 54.6 high for size 42.
        UiText Row(string name, float y, float size, Color color) =>
            Text(Rect(scene, name, panel.Transform, left, new Vector2(30, y), new Vector2(1020, size * 1.3f), left), "", size, color, align: TextAlign.Left);
        var selection = Row("Selection", -20, 42, Color.White);
        var values = new UiText[ValueRowCount];
        // Four rows start at -75, -121, -167 and -213, and the last ends at -257.2, just above the
        // first fault row at -265. A larger ValueRowCount needs the fault rows moved down.
        for (int i = 0; i < values.Length; i++) values[i] = Row($"Value{i}", -75 - 46 * i, 34, Color.White);
        var faults = new UiText[FaultRowCount];
        for (int i = 0; i < faults.Length; i++) faults[i] = Row($"Fault{i}", -265 - 36 * i, 28, Color.FromHex("#FF6B6B"));
        // Help text is set once and its rows are not returned.
        for (int i = 0; i < EditorControls.Help.Length; i++)
            Row($"Help{i}", -385 - 36 * i, 28, Color.White.WithAlpha(0.85f)).Text = EditorControls.Help[i];

        var confirm = Stretch(scene, "Confirm", root.Transform);
        confirm.GameObject.Add<Panel>();
        Image(confirm, p.Ink.WithAlpha(0.55f));
        var card = Rect(scene, "Card", confirm.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 480));
        Image(card, Color.White, 0.2f, p.Hazard, 10);
        Text(Rect(scene, "Question", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(860, 90)),
            "Save a level that was not proven?", 50, p.Ink, outline: false);
        // Centres 420 apart with widths of 360 leave 60 between the two answers.
        Button(ButtonRect(scene, card.Transform, EditorControls.Confirm, new Vector2(0.5f, 0f), new Vector2(-210, 110), "Yes, save", p.Hazard, 360),
            session.Confirm);
        Button(ButtonRect(scene, card.Transform, EditorControls.Cancel, new Vector2(0.5f, 0f), new Vector2(210, 110), "Cancel", p.Pill, 360),
            session.Cancel);

        return new EditorUi
        {
            Canvas = canvas,
            Message = message,
            Status = status,
            Progress = progress,
            ProgressFill = fill,
            SaveAnyway = anyway.GameObject,
            ConfirmPanel = confirm.GameObject,
            Selection = selection,
            ValueRows = values,
            FaultRows = faults,
            Panel = panel,
            Palette = palette,
            TopBar = bar,
        };
    }

    /// <summary>
    /// Makes only the look of a button, always 100 high with its label inset by 8; the caller must
    /// pass the result to Button to make it clickable.
    /// </summary>
    private static RectTransform ButtonRect(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position,
        string label, Color color, float width = 200)
    {
        var rt = Rect(scene, name, parent, anchor, position, new Vector2(width, 100));
        Image(rt, color, 0.4f, Color.White, 5);
        Text(Stretch(scene, "Label", rt.Transform, 8), label, 40, Color.White);
        return rt;
    }
}
