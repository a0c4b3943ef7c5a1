using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Autoplay;
using BallSiege.Config;
using BallSiege.Engine.Hosting;
using BallSiege.Scenes.Levels;

namespace BallSiege.Editor;

/// <summary>Everything the level editor holds between scenes: the level being edited, the view, the selection, the
/// grid, the message line, the proof under way and whether the level is being played. The editor's scenes are built
/// afresh after every change and on coming back from play; this object outlives them.</summary>
public sealed class EditorSession : IDisposable
{
    /// <summary>The grid along the track, in world units.</summary>
    public const float GridZ = 1f;

    /// <summary>The grid across the track, in world units.</summary>
    public const float GridX = 0.5f;

    /// <summary>How far from an element's place (on the ground) a click still picks it.</summary>
    public const float PickRadius = 2.2f;

    /// <summary>A session editing <paramref name="document"/>, level <paramref name="levelIndex"/> of
    /// <paramref name="contentDir"/>, saved to <paramref name="levelPath"/>. With <paramref name="fixedClock"/> (frames
    /// counted, not timed) a proof is waited for in the frame after it started.</summary>
    public EditorSession(LevelDocument document, int levelIndex, string contentDir, string levelPath, bool fixedClock)
    {
        if (levelIndex < 0 || levelIndex >= GameConfig.LevelCount) throw new ArgumentOutOfRangeException(nameof(levelIndex));
        Document = document;
        LevelIndex = levelIndex;
        ContentDir = contentDir;
        LevelPath = levelPath;
        FixedClock = fixedClock;
        View.Target = new Vector2(0f, MathF.Min(34f, document.TrackLength / 2f));
    }

    /// <summary>The level being edited.</summary>
    public LevelDocument Document { get; }

    /// <summary>The level's index, 0 to 9: it plays and is proven as that level.</summary>
    public int LevelIndex { get; }

    /// <summary>The content folder the level belongs to.</summary>
    public string ContentDir { get; }

    /// <summary>The file a save writes.</summary>
    public string LevelPath { get; }

    /// <summary>Frames are counted rather than timed: a proof is waited for, so a script's outcome never depends on
    /// the machine.</summary>
    public bool FixedClock { get; }

    /// <summary>The camera's view.</summary>
    public EditorView View { get; } = new();

    /// <summary>The selected element, or null.</summary>
    public ElementRef? Selected { get; set; }

    /// <summary>Which of the selected element's values the keys change.</summary>
    public int ValueIndex { get; set; }

    /// <summary>Moves snap to the grid (G turns it off and on).</summary>
    public bool Grid { get; set; } = true;

    /// <summary>The message line: the last thing the editor has to say.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Raised when the message line changes (the command line prints it).</summary>
    public event Action<string>? MessageShown;

    /// <summary>The last level the reader accepted: shown while the edited one has faults.</summary>
    public LevelFile? LastGood { get; private set; }

    /// <summary>The level being played, from the document when play began.</summary>
    public LevelFile? PlayLevel { get; private set; }

    /// <summary>True while the level is being played rather than edited.</summary>
    public bool Playing { get; private set; }

    private bool _playRequested;
    private bool _backRequested;

    /// <summary>The proof under way, or null.</summary>
    public ProofJob? Proof { get; private set; }

    private long _proofFrame;
    private int _proofVersion;
    private int _unprovenVersion = -1;

    /// <summary>The last proof's result said the level was lost: "Save anyway" is offered while the level stays as
    /// it was proven.</summary>
    public bool OffersSaveAnyway => _unprovenVersion == Document.Version && Proof is null;

    /// <summary>"Save a level that was not proven?" is asked.</summary>
    public bool Confirming { get; private set; }

    /// <summary>The drag under way, if any.</summary>
    internal DragState? Drag { get; set; }

    /// <summary>Shows <paramref name="text"/> on the message line.</summary>
    public void Say(string text)
    {
        if (text == Message) return;
        Message = text;
        MessageShown?.Invoke(text);
    }

    /// <summary>The document's faults as they stand (cached by its version), keeping the last good level.</summary>
    public IReadOnlyList<ElementFault> Check(out LevelFile? level)
    {
        var faults = Document.Check(out level);
        if (level is not null) LastGood = level;
        return faults;
    }

    // ---- selection and values ----

    /// <summary>The element nearest the ground point <paramref name="ground"/> (x, z) within the pick radius, or null.
    /// Elements across the track count by their distance along it; water by its area.</summary>
    public ElementRef? Pick(Vector2 ground)
    {
        ElementRef? best = null;
        float bestDistance = PickRadius;
        float halfWidth = Document.HalfWidth;
        foreach (var e in Document.Elements)
        {
            var at = Document.PositionOf(e);
            float d;
            if (IsAcross(e.Kind))
            {
                if (MathF.Abs(ground.X) > halfWidth + 1f) continue;
                d = MathF.Abs(ground.Y - at.Y);
            }
            else if (e.Kind == ElementKind.Water)
            {
                float w = Number(e, "width") / 2f, h = Number(e, "depth") / 2f;
                float dx = MathF.Max(0f, MathF.Abs(ground.X - at.X) - w), dz = MathF.Max(0f, MathF.Abs(ground.Y - at.Y) - h);
                // Water is large: anything else close by is the better pick.
                d = MathF.Sqrt(dx * dx + dz * dz) + PickRadius * 0.9f;
            }
            else d = Vector2.Distance(ground, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>True for the elements that lie across the whole track (they move along it only).</summary>
    public static bool IsAcross(ElementKind kind) => kind is ElementKind.GatePair or ElementKind.Wall or ElementKind.Track
        or ElementKind.Slingshot or ElementKind.Cannon or ElementKind.Building;

    private float Number(ElementRef e, string name) => (float)(ValueStep.NumberOf(Document.GetValue(e, name)) ?? 0);

    /// <summary>Selects <paramref name="element"/> (null clears the selection) with its first value.</summary>
    public void Select(ElementRef? element)
    {
        if (Selected != element) ValueIndex = 0;
        Selected = element;
    }

    /// <summary>The name of the selected value, or null.</summary>
    public string? SelectedValueName
    {
        get
        {
            if (Selected is not { } e) return null;
            var names = Document.ValueNames(e);
            return names.Count == 0 ? null : names[Math.Clamp(ValueIndex, 0, names.Count - 1)];
        }
    }

    /// <summary>A selection that no longer names an element (after an undo) is dropped.</summary>
    public void KeepSelectionValid()
    {
        if (Selected is { } e && e.Index >= Document.Count(e.Kind)) Selected = null;
    }

    /// <summary>Snaps a place on the ground to the grid (when on).</summary>
    public Vector2 Snap(Vector2 at) => Grid
        ? new Vector2(LevelDocument.Snap(at.X, GridX), LevelDocument.Snap(at.Y, GridZ))
        : at;

    /// <summary>Carries out one change of the document; a change the document refuses is said on the message line.</summary>
    public bool Try(Action change, string? done = null)
    {
        try
        {
            change();
            if (done is not null) Say(done);
            return true;
        }
        catch (ArgumentException e)
        {
            Say(e.Message);
            return false;
        }
    }

    /// <summary>One key of the editor (names as the input gives them: "tab", "ctrl+z", ...); true when it was the
    /// editor's.</summary>
    public bool Key(string key)
    {
        var doc = Document;
        // Undo, redo, delete or copy while an element is still being dragged: the drag ends first, as its own step.
        if (Drag is { Group: { } group } && key is "ctrl+z" or "ctrl+y" or "ctrl+shift+z" or "delete" or "backspace" or "ctrl+d")
        {
            group.Dispose();
            Drag = null;
        }
        switch (key)
        {
            case "tab":
            case "shift+tab":
                if (Selected is { } t && doc.ValueNames(t).Count > 0)
                {
                    int n = doc.ValueNames(t).Count;
                    ValueIndex = (ValueIndex + (key == "tab" ? 1 : n - 1)) % n;
                }
                return true;
            case "up" or "plus":
                StepValue(+1);
                return true;
            case "down" or "minus":
                StepValue(-1);
                return true;
            case "left" or "right":
                Nudge(key == "left" ? -GridX : GridX);
                return true;
            case "k":
                CycleKind();
                return true;
            case "g":
                Grid = !Grid;
                Say(Grid ? "Grid on: 1 along, 0.5 across" : "Grid off");
                return true;
            case "delete" or "backspace":
                if (Selected is { } d && Try(() => doc.Delete(d), $"Deleted {Name(d.Kind)}")) Selected = null;
                return true;
            case "ctrl+d":
                if (Selected is { } c)
                {
                    ElementRef copy = default;
                    if (Try(() => copy = doc.Duplicate(c), $"Duplicated {Name(c.Kind)}")) Select(copy);
                }
                return true;
            case "ctrl+z":
                Say(doc.Undo() ? "Undone" : "Nothing to undo");
                KeepSelectionValid();
                return true;
            case "ctrl+y" or "ctrl+shift+z":
                Say(doc.Redo() ? "Redone" : "Nothing to redo");
                KeepSelectionValid();
                return true;
            case "escape":
                Select(null);
                Confirming = false;
                return true;
            default:
                return false;
        }
    }

    private void StepValue(int direction)
    {
        if (Selected is not { } e || SelectedValueName is not { } name) return;
        if (ValueStep.Next(name, Document.GetValue(e, name), direction) is { } next)
            Try(() => Document.SetValue(e, name, next), $"{name} {next.ToJsonString().Trim('"')}");
    }

    private void CycleKind()
    {
        if (Selected is not { Kind: ElementKind.GatePair } e) return;
        string side = SelectedValueName is { } name && ValueStep.KindOfSide(name) is { } k ? k : "left.kind";
        if (ValueStep.Next(side, Document.GetValue(e, side), +1) is { } next)
            Try(() => Document.SetValue(e, side, next), $"{side} {next.GetValue<string>()}");
    }

    private void Nudge(float dx)
    {
        if (Selected is not { } e || IsAcross(e.Kind)) return;
        var at = Document.PositionOf(e);
        Try(() => Document.Move(e, at.X + dx, at.Y));
    }

    /// <summary>Adds an element of the palette's <paramref name="kind"/> where the view looks, and selects it. A blade
    /// is an obstacle that swings.</summary>
    public void AddFromPalette(PaletteItem item)
    {
        var doc = Document;
        var at = Snap(new Vector2(0f, View.Target.Y));
        ElementRef added = default;
        bool ok = Try(() =>
        {
            using var group = doc.Group();
            switch (item)
            {
                case PaletteItem.Blade:
                    added = doc.Add(ElementKind.Obstacle, 0f, at.Y);
                    doc.SetValue(added, "type", JsonValue.Create(1));
                    doc.SetValue(added, "swing", JsonValue.Create(true));
                    break;
                case PaletteItem.Water:
                    added = doc.Add(ElementKind.Water, at.X, at.Y);
                    break;
                default:
                    added = doc.Add(KindOf(item), at.X, at.Y);
                    break;
            }
        });
        if (!ok) return;
        Select(added);
        Say(string.Create(CultureInfo.InvariantCulture, $"Added {(item == PaletteItem.Blade ? "blade" : Name(added.Kind))} at z {doc.PositionOf(added).Y:0.#}"));
    }

    private static ElementKind KindOf(PaletteItem item) => item switch
    {
        PaletteItem.Gates => ElementKind.GatePair,
        PaletteItem.Wall => ElementKind.Wall,
        PaletteItem.Bomb => ElementKind.Bomb,
        PaletteItem.Water => ElementKind.Water,
        _ => ElementKind.Obstacle,
    };

    /// <summary>A word for an element kind on screen.</summary>
    public static string Name(ElementKind kind) => kind switch
    {
        ElementKind.GatePair => "gate pair",
        ElementKind.Obstacle => "obstacle",
        ElementKind.Wall => "wall",
        ElementKind.Water => "water",
        ElementKind.Bomb => "bomb",
        ElementKind.Slingshot => "slingshot",
        ElementKind.Cannon => "cannon",
        ElementKind.Track => "track end",
        _ => "building",
    };

    // ---- play ----

    /// <summary>F5: plays the level from its start screen, unless it has faults (then says why).</summary>
    public void RequestPlay()
    {
        var faults = Check(out var level);
        if (level is null)
        {
            Say("Cannot play: " + (faults.Count > 0 ? Short(faults[0].Message) : "the level cannot be read"));
            return;
        }
        // A drag under way ends here, as one undo step.
        Drag?.Group?.Dispose();
        Drag = null;
        PlayLevel = level;
        _playRequested = true;
    }

    /// <summary>From the play scene: Escape comes back to the editor.</summary>
    public void RequestBack() => _backRequested = true;

    /// <summary>Host, between frames: starts or ends play as asked. Play runs over an in-memory copy of the store the
    /// editor runs on, with "Level" set to this level on it (the editor's factory sets it as it builds).</summary>
    public void BeforeFrame(GameLoop loop)
    {
        if (_playRequested)
        {
            _playRequested = false;
            Playing = true;
            loop.PlayOnCopy();
            Say("Playing: Escape comes back to the editor");
        }
        else if (_backRequested)
        {
            _backRequested = false;
            Playing = false;
            loop.BackToOwnStore();
            Say("Back in the editor");
        }
    }

    // ---- save ----

    /// <summary>Ctrl+S: proves the level in the background, then saves it if it was won.</summary>
    public void RequestSave(long frame)
    {
        if (Proof is not null)
        {
            Say("The proof is still running");
            return;
        }
        var faults = Check(out var level);
        if (level is null)
        {
            Say("Not saved: " + (faults.Count > 0 ? Short(faults[0].Message) : "the level cannot be read"));
            return;
        }
        Proof = LevelProof.Start(ContentDir, LevelIndex, level);
        _proofFrame = frame;
        _proofVersion = Document.Version;
        Say("Proving the level: the autoplayer plays it");
    }

    /// <summary>Once a frame: takes the proof's result when it is done (waiting for it under a fixed clock from the
    /// frame after it started) and saves or says why not.</summary>
    public void PollProof(long frame)
    {
        if (Proof is not { } job) return;
        if (FixedClock && frame > _proofFrame && !job.IsDone)
        {
            try
            {
                job.Wait();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The job keeps the failure; it is told below.
            }
        }
        if (!job.IsDone) return;
        Proof = null;
        var result = job.Result;
        var failure = job.Failure;
        job.Dispose();
        if (result is null)
        {
            Say("Not saved: the proof failed (" + Short(failure?.Message ?? "cancelled") + ")");
            return;
        }
        if (Document.Version != _proofVersion)
        {
            Say("Not saved: the level changed while it was proven; save again");
            return;
        }
        if (!result.Won)
        {
            _unprovenVersion = Document.Version;
            Say("Not saved: " + result.Line);
            return;
        }
        if (Write()) Say(string.Create(CultureInfo.InvariantCulture, $"Saved: won with crowd {result.SmallestCrowd} in {result.Seconds:0.#} s"));
    }

    /// <summary>"Save anyway": asks once more.</summary>
    public void SaveAnyway()
    {
        if (!OffersSaveAnyway) return;
        Confirming = true;
    }

    /// <summary>"Yes, save": saves the level that was not proven.</summary>
    public void Confirm()
    {
        if (!Confirming) return;
        Confirming = false;
        if (!OffersSaveAnyway) return;
        if (Write())
        {
            _unprovenVersion = -1;
            Say("Saved without proof");
        }
    }

    /// <summary>"Cancel": nothing is saved.</summary>
    public void Cancel()
    {
        if (!Confirming) return;
        Confirming = false;
        Say("Not saved");
    }

    private bool Write()
    {
        try
        {
            Document.Save(LevelPath);
            return true;
        }
        catch (LevelFormatException e)
        {
            Say("Not saved: " + Short(e.Messages.Count > 0 ? e.Messages[0] : e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Not saved: " + Short(e.Message));
        }
        return false;
    }

    /// <summary>A fault's message without its file name and JSON path, for the screen (the element it names is shown
    /// beside it).</summary>
    public static string Short(string message)
    {
        int colon = message.IndexOf(".json: ", StringComparison.Ordinal);
        var text = colon >= 0 ? message[(colon + 7)..] : message;
        if (text.StartsWith('$') && text.IndexOf(": ", StringComparison.Ordinal) is > 0 and var path) text = text[(path + 2)..];
        return text.ReplaceLineEndings(" ");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Proof?.Dispose();
        Proof = null;
        Drag?.Group?.Dispose();
        Drag = null;
    }
}
