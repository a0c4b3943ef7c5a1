using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Runner;

namespace BallSiege.Editor;

/// <summary>The editor's scene at work: each frame it reads the keys, the wheel and the pointer (select, drag an
/// element along the grid as one undo step, drag the track to pan), moves the camera, follows the proof, and fills in
/// the side panel; a change of the level rebuilds the scene at the frame's end, at most once a frame.</summary>
public sealed class EditorController : Component
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 6f;

    /// <summary>The session the scene edits.</summary>
    public EditorSession Session = null!;

    /// <summary>The editor's canvas parts.</summary>
    public EditorUi Ui = null!;

    /// <summary>The editor's ViewCamera.</summary>
    public Camera ViewCamera = null!;

    /// <summary>The ring over the selected element.</summary>
    public GameObject Ring = null!;

    /// <summary>The document's version the scene was built from.</summary>
    public int BuiltVersion;

    // Keys the editor answers, as the input names them.
    private static readonly string[] Keys =
    [
        "tab", "shift+tab", "up", "down", "plus", "minus", "left", "right", "k", "g", "delete", "backspace",
        "ctrl+d", "ctrl+z", "ctrl+y", "ctrl+shift+z", "escape",
    ];

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        // The leader stands at the start: the game's own keys (S runs it) must not set it going in the editor.
        if (Scene.FindObjectOfType<Movement>() is { } movement) movement.Enabled = false;
        PlaceCamera();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var s = Session;
        var input = Scene.Input;
        if (s.Confirming)
        {
            if (input.KeyDown("enter")) s.Confirm();
            else if (input.KeyDown("escape")) s.Cancel();
        }
        else
        {
            foreach (var key in Keys)
                if (input.KeyDown(key)) s.Key(key);
            if (input.KeyDown("ctrl+s")) s.RequestSave(Scene.Clock.FrameCount);
            if (input.KeyDown("f5")) s.RequestPlay();
            if (input.Wheel != 0f) s.View.Zoom(input.Wheel);
            HandlePointer(input);
        }
        s.PollProof(Scene.Clock.FrameCount);
        PlaceCamera();
        PlaceRing();
        ShowPanel();
        if (s.Document.Version != BuiltVersion && Scene.PendingLoad is null) Scene.LoadScene(Scene.Index);
    }

    private void HandlePointer(Engine.Input.InputState input)
    {
        var s = Session;
        var screen = Scene.Services.Screen;
        var pointer = input.PointerPosition;
        if (input.PointerDown && s.Drag is null && !OverUi(pointer))
        {
            if (s.View.GroundAt(pointer, screen.Width, screen.Height) is { } ground)
            {
                var picked = s.Pick(ground);
                s.Select(picked);
                s.Drag = new DragState
                {
                    PointerStart = pointer,
                    GroundStart = ground,
                    TargetStart = s.View.Target,
                    Element = picked,
                    ElementStart = picked is { } p ? s.Document.PositionOf(p) : default,
                };
                if (picked is { } chosen) s.Say(s.Document.Describe(chosen));
            }
        }
        if (s.Drag is not { } drag) return;
        if (input.RawPointerHeld)
        {
            if (!drag.Moving && Vector2.Distance(pointer, drag.PointerStart) > DragThreshold)
            {
                drag.Moving = true;
                if (drag.Element is not null) drag.Group = s.Document.Group();
            }
            if (drag.Moving) DragTo(drag, pointer, screen);
            return;
        }
        // Let go: the move ends as one undo step.
        drag.Group?.Dispose();
        s.Drag = null;
        if (drag.Moving && drag.Element is { } moved && moved.Index < s.Document.Count(moved.Kind))
            s.Say(string.Create(CultureInfo.InvariantCulture,
                $"Moved {EditorSession.Name(moved.Kind)} to z {s.Document.PositionOf(moved).Y:0.#}"));
    }

    private void DragTo(DragState drag, Vector2 pointer, Engine.Core.ScreenSize screen)
    {
        var s = Session;
        if (drag.Element is { } e)
        {
            if (s.View.GroundAt(pointer, screen.Width, screen.Height) is not { } ground) return;
            var at = s.Snap(drag.ElementStart + ground - drag.GroundStart);
            if (EditorSession.IsAcross(e.Kind)) at.X = 0f;
            if (drag.Asked == at) return;
            drag.Asked = at;
            s.Try(() => s.Document.Move(e, at.X, at.Y));
            return;
        }
        // A drag of the track pans: the ground point first pressed stays under the pointer.
        if (s.View.GroundAt(pointer, screen.Width, screen.Height, drag.TargetStart) is not { } under) return;
        var target = drag.TargetStart + drag.GroundStart - under;
        float length = s.Document.TrackLength;
        s.View.Target = new Vector2(Math.Clamp(target.X, -30f, 30f), Math.Clamp(target.Y, -20f, length + 60f));
    }

    // The bars and the palette take their presses: nothing under them is picked.
    private bool OverUi(Vector2 pointer)
    {
        var point = Ui.Canvas.FromScreen(pointer);
        return Ui.Panel.CanvasRect.Contains(point) || Ui.Palette.CanvasRect.Contains(point) || Ui.TopBar.CanvasRect.Contains(point);
    }

    private void PlaceCamera()
    {
        var view = Session.View;
        ViewCamera.FieldOfView = view.FieldOfView;
        ViewCamera.Transform.Position = view.Position;
        ViewCamera.Transform.LookAt(new Vector3(view.Target.X, 0f, view.Target.Y));
    }

    private void PlaceRing()
    {
        var s = Session;
        s.KeepSelectionValid();
        if (s.Selected is not { } e)
        {
            if (Ring.ActiveSelf) Ring.SetActive(false);
            return;
        }
        if (!Ring.ActiveSelf) Ring.SetActive(true);
        var at = s.Document.PositionOf(e);
        Ring.Transform.Position = new Vector3(at.X, 0.35f, at.Y);
        float halfWidth = s.Document.HalfWidth;
        // The ring's mesh is 0.4 across to the middle of its tube.
        Ring.Transform.LocalScale = EditorSession.IsAcross(e.Kind)
            ? new Vector3((halfWidth + 0.6f) / 0.4f, 1f, 1.6f / 0.4f)
            : e.Kind == ElementKind.Water
                ? new Vector3(Value(e, "width") / 0.8f + 1f, 1f, Value(e, "depth") / 0.8f + 1f)
                : new Vector3(1.6f / 0.4f, 1f, 1.6f / 0.4f);
    }

    private float Value(ElementRef e, string name) =>
        (float)(ValueStep.NumberOf(Session.Document.GetValue(e, name)) ?? 1);

    // What the panel's texts were last made from: they are made again only when one of these changes, not every frame.
    private (int Version, ElementRef? Selected, int ValueIndex, bool Grid, string Message)? _shown;

    private static readonly Color Chosen = Color.FromHex("#FFD400");
    private static readonly Color Good = Color.FromHex("#7CE38B");
    private static readonly Color Bad = Color.FromHex("#FF6B6B");

    private void ShowPanel()
    {
        var s = Session;
        var doc = s.Document;
        bool proving = s.Proof is not null;
        if (Ui.Progress.GameObject.ActiveSelf != proving) Ui.Progress.GameObject.SetActive(proving);
        if (s.Proof is { } job) Ui.ProgressFill.SizeDelta = new Vector2(Ui.Progress.SizeDelta.X * Math.Clamp(job.Progress, 0f, 1f), Ui.ProgressFill.SizeDelta.Y);
        if (Ui.SaveAnyway.ActiveSelf != s.OffersSaveAnyway) Ui.SaveAnyway.SetActive(s.OffersSaveAnyway);
        if (Ui.ConfirmPanel.ActiveSelf != s.Confirming) Ui.ConfirmPanel.SetActive(s.Confirming);

        var shown = (doc.Version, s.Selected, s.ValueIndex, s.Grid, s.Message);
        if (_shown == shown) return;
        _shown = shown;
        Ui.Status.Text = string.Create(CultureInfo.InvariantCulture,
            $"{doc.FileName}  |  level {s.LevelIndex}  |  grid {(s.Grid ? "1 x 0.5" : "off")}");
        Ui.Message.Text = s.Message;

        var names = s.Selected is { } e ? doc.ValueNames(e) : [];
        Ui.Selection.Text = s.Selected is { } sel ? doc.Describe(sel) : "Nothing selected: click an element, or add one from the palette";
        for (int i = 0; i < Ui.ValueRows.Length; i++)
        {
            if (i >= names.Count)
            {
                Ui.ValueRows[i].Text = "";
                continue;
            }
            bool chosen = i == Math.Clamp(s.ValueIndex, 0, names.Count - 1);
            var value = doc.GetValue(s.Selected!.Value, names[i])?.ToJsonString().Trim('"') ?? "-";
            Ui.ValueRows[i].Text = (chosen ? "> " : "   ") + names[i] + "  " + value;
            Ui.ValueRows[i].Color = chosen ? Chosen : Color.White;
        }

        var faults = s.Check(out _);
        for (int i = 0; i < Ui.FaultRows.Length; i++)
        {
            if (i >= faults.Count)
            {
                Ui.FaultRows[i].Text = i == 0 ? "No faults: the reader accepts the level" : "";
                Ui.FaultRows[i].Color = i == 0 ? Good : Bad;
                continue;
            }
            var f = faults[i];
            string where = f.Element is { } el ? $"{EditorSession.Name(el.Kind)} {el.Index + 1}: " : "Level: ";
            string more = i == Ui.FaultRows.Length - 1 && faults.Count > Ui.FaultRows.Length ? $" (+{faults.Count - i - 1} more)" : "";
            Ui.FaultRows[i].Text = where + EditorSession.Short(f.Message) + more;
            Ui.FaultRows[i].Color = Bad;
        }
    }
}
