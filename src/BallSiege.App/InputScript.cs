using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;

namespace BallSiege.App;

/// <summary>Timed input read from a script file, one action a line:
/// <c>&lt;seconds&gt; click &lt;control&gt;</c>, <c>&lt;seconds&gt; press &lt;x&gt; &lt;y&gt;</c>, <c>&lt;seconds&gt; release</c>,
/// <c>&lt;seconds&gt; stick &lt;h&gt; &lt;v&gt;</c>, <c>&lt;seconds&gt; key &lt;k&gt;</c> (with <c>ctrl+</c> or <c>shift+</c> in
/// front for the editor's shortcuts), <c>&lt;seconds&gt; wheel &lt;n&gt;</c>, <c>&lt;seconds&gt; move &lt;x&gt; &lt;y&gt;</c>.
/// Blank lines and <c>#</c> comments are allowed. Seconds are game time; pointer positions are pixels of the 540 × 960 window.</summary>
internal sealed class InputScript
{
    /// <summary>The controls a click may name.</summary>
    public static readonly string[] Controls =
        [.. new[] { "start", "upgrade-count", "upgrade-income", "next", "retry" }, .. Editor.EditorControls.All()];

    private readonly List<ScriptAction> _actions;
    private int _next;
    private bool _releaseDue;

    private InputScript(List<ScriptAction> actions) => _actions = actions;

    /// <summary>Clicks whose control was not in the scene when they came due.</summary>
    public List<string> Missed { get; } = new();

    /// <summary>The key names a script may press: those the window reports, and "f3", which shows or hides the window's
    /// profiler overlay.</summary>
    public static readonly string[] Keys =
    [
        "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r", "s", "t", "u", "v", "w",
        "x", "y", "z", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "space", "enter", "escape", "left", "right",
        "up", "down", "f12", "f3", "delete", "backspace", "tab", "f5", "plus", "minus",
    ];

    /// <summary>What may stand before a key's name, for the editor's shortcuts ("ctrl+s").</summary>
    public static readonly string[] Modifiers = ["ctrl+shift+", "ctrl+", "shift+"];

    /// <summary>Width of the window that pointer positions are pixels of.</summary>
    public const float WindowWidth = 540;

    /// <summary>Height of the window that pointer positions are pixels of.</summary>
    public const float WindowHeight = 960;

    /// <summary>Largest script file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads and checks a script file; a bad line is refused with its line number.</summary>
    /// <exception cref="InvalidDataException">A bad line.</exception>
    public static InputScript Parse(string path) => FromText(SafeFile.ReadAllText(path, MaxFileBytes), path);

    /// <summary>Reads and checks a script file for the command line: every fault is a <see cref="CliFailure"/> of a bad
    /// input file.</summary>
    public static InputScript Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw CliFailure.Input("--script needs a file, not an empty path");
        try
        {
            return Parse(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw CliFailure.Input(e.Message);
        }
    }

    /// <summary>Reads and checks script text; <paramref name="source"/> names it in messages.</summary>
    public static InputScript FromText(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            actions.Add(ParseLine(words, i + 1, source));
        }
        // Stable: actions due at the same time keep their order in the file.
        var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
        return new InputScript(ordered);
    }

    private static ScriptAction ParseLine(string[] w, int lineNumber, string source)
    {
        InvalidDataException Bad(string what) => new($"{source}:{lineNumber}: {what}");
        float Number(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{what} '{s}' is not a number");
            return v;
        }
        void Count(int n, string usage)
        {
            if (w.Length != n) throw Bad($"expected '{usage}'");
        }
        if (w.Length < 2) throw Bad("expected '<seconds> <action> ...'");
        float time = Number(w[0], "time");
        if (time < 0) throw Bad($"time {w[0]} is negative");
        switch (w[1].ToLowerInvariant())
        {
            case "click":
                Count(3, "<seconds> click <control>");
                if (Array.IndexOf(Controls, w[2]) < 0)
                    throw Bad($"unknown control '{w[2]}' (controls: {string.Join(", ", Controls)})");
                return new ScriptAction(time, ActionKind.Click, w[2], default);
            case "press":
                Count(4, "<seconds> press <x> <y>");
                var x = Number(w[2], "x");
                var y = Number(w[3], "y");
                if (x is < 0 or > WindowWidth || y is < 0 or > WindowHeight)
                    throw Bad(string.Create(CultureInfo.InvariantCulture, $"position {w[2]} {w[3]} is outside the {WindowWidth} × {WindowHeight} window"));
                return new ScriptAction(time, ActionKind.Press, null, new Vector2(x, y));
            case "release":
                Count(2, "<seconds> release");
                return new ScriptAction(time, ActionKind.Release, null, default);
            case "stick":
                Count(4, "<seconds> stick <h> <v>");
                var h = Number(w[2], "h");
                var v = Number(w[3], "v");
                if (h is < -1 or > 1 || v is < -1 or > 1) throw Bad("stick axes must lie in [-1, 1]");
                return new ScriptAction(time, ActionKind.Stick, null, new Vector2(h, v));
            case "key":
                Count(3, "<seconds> key <k>");
                var key = w[2].ToLowerInvariant();
                var bare = key;
                foreach (var modifier in Modifiers)
                    if (bare.StartsWith(modifier, StringComparison.Ordinal))
                    {
                        bare = bare[modifier.Length..];
                        break;
                    }
                if (Array.IndexOf(Keys, bare) < 0)
                    throw Bad($"unknown key '{w[2]}' (keys: a-z, 0-9, space, enter, escape, left, right, up, down, f12, f3, delete, backspace, tab, f5, plus, minus; ctrl+ or shift+ before one)");
                return new ScriptAction(time, ActionKind.Key, key, default);
            case "wheel":
                Count(3, "<seconds> wheel <notches>");
                return new ScriptAction(time, ActionKind.Wheel, null, new Vector2(Number(w[2], "notches"), 0));
            case "move":
                Count(4, "<seconds> move <x> <y>");
                var mx = Number(w[2], "x");
                var my = Number(w[3], "y");
                if (mx is < 0 or > WindowWidth || my is < 0 or > WindowHeight)
                    throw Bad(string.Create(CultureInfo.InvariantCulture, $"position {w[2]} {w[3]} is outside the {WindowWidth} × {WindowHeight} window"));
                return new ScriptAction(time, ActionKind.Move, null, new Vector2(mx, my));
            default:
                throw Bad($"unknown action '{w[1]}' (actions: click, press, release, move, stick, key, wheel)");
        }
    }

    /// <summary>Applies every action whose time (game seconds) has come, before the next frame runs. A click
    /// presses at its control's screen centre and releases before the following frame.</summary>
    public void ApplyDue(float gameTime, Scene scene)
    {
        var input = scene.Input;
        if (_releaseDue)
        {
            input.SetPointer(false, input.PointerPosition);
            _releaseDue = false;
            return; // the press and its release land in different frames
        }
        // A tiny tolerance so that "0.5" is due in the frame that starts at 30/60 s despite float rounding.
        while (_next < _actions.Count && _actions[_next].Time <= gameTime + 1e-4f)
        {
            var a = _actions[_next++];
            switch (a.Kind)
            {
                case ActionKind.Click:
                    if (ControlCentre(scene, a.Text!) is { } centre)
                    {
                        input.SetPointer(true, centre);
                        _releaseDue = true;
                        return; // later actions wait for the release
                    }
                    Missed.Add(a.Text!);
                    break;
                case ActionKind.Press: input.SetPointer(true, a.Point); break;
                case ActionKind.Release: input.SetPointer(false, input.PointerPosition); break;
                case ActionKind.Stick: input.Joystick.Override = a.Point; break;
                case ActionKind.Key: input.PressKey(a.Text!); break;
                case ActionKind.Wheel: input.AddWheel(a.Point.X); break;
                case ActionKind.Move: input.SetPointer(input.RawPointerHeld, a.Point); break;
            }
        }
    }

    /// <summary>The screen pixel at the centre of the named control, or null when it is not in the scene.</summary>
    public static Vector2? ControlCentre(Scene scene, string name)
    {
        var go = scene.Find(name);
        var rt = go?.Get<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null) return null;
        return canvas.ToScreen(rt.CanvasRect.Center);
    }

    /// <summary>One scripted action.</summary>
    internal readonly record struct ScriptAction(float Time, ActionKind Kind, string? Text, Vector2 Point);

    /// <summary>Kinds of scripted action.</summary>
    internal enum ActionKind { Click, Press, Release, Stick, Key, Wheel, Move }
}
