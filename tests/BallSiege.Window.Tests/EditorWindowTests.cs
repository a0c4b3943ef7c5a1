/*
 * Tests the level editor in two ways, each on a private copy of the shipped content so that saving
 * cannot change the original files. The first test runs the editor's scene inside the test
 * process, feeds it timed input scripts and counts pixels of the expected colours around places
 * projected from the scene. The second starts the real application as a child process, sends keys
 * and a click through xdotool, and follows the editor by the lines it prints. Both tests are
 * sequences in which each step builds on the state left by the one before.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using BallSiege.App;
using BallSiege.Editor;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.Window.Tests;

/// <summary>The level editor drawn in a real window: the selected element's ring, a fault's label over its element,
/// the proof's result on the message line; and the editor's keys from a real keyboard.</summary>
[Collection("window")]
public sealed class EditorWindowTests(WindowFixture w) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-editor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Content()
    {
        string content = Path.Combine(_dir, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        return content;
    }

    /// <summary>
    /// Copies the tree depth first. File.Copy refuses to overwrite, so the target must not already
    /// hold files of the same names.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // Pixels within 40 of the colour in each channel, in a box about a point.
    private static int Near(Frame f, Vector2 at, int half, (int R, int G, int B) c)
    {
        // The box is clipped to the frame, so a point near or beyond the edge counts fewer pixels
        // or none instead of reading outside the picture. A half size of 50 covers at most 100 by
        // 100 pixels.
        int n = 0;
        for (int y = Math.Max(0, (int)at.Y - half); y < Math.Min(f.Height, (int)at.Y + half); y++)
            for (int x = Math.Max(0, (int)at.X - half); x < Math.Min(f.Width, (int)at.X + half); x++)
            {
                var p = f.At(x, y);
                if (Math.Abs(p.R - c.R) < 40 && Math.Abs(p.G - c.G) < 40 && Math.Abs(p.B - c.B) < 40) n++;
            }
        return n;
    }

    [Fact]
    public void The_editor_draws_the_selection_ring_a_fault_over_its_element_and_the_proof_result()
    {
        _ = w.Host;
        // The window's services are shared with other tests, so any notice still showing is run to
        // its end before pictures are judged.
        w.Services.Toast.Advance(Toast.Seconds);
        string content = Content();
        string path = Path.Combine(content, "levels", "level-2.json");
        using var session = new EditorSession(LevelDocument.Load(path, GameContent.LeaderOf(content)), 2, content, path, fixedClock: true);
        var loop = new GameLoop(w.Services, new EditorSceneFactory(new GameSceneFactory(content), session));
        void Run(string script, int frames)
        {
            var input = InputScript.FromText(script);
            for (int i = 0; i < frames; i++)
            {
                // The order matters: the session prepares first, then input due by the current
                // clock time is applied, and only then does the frame consume it.
                session.BeforeFrame(loop);
                input.ApplyDue(w.Services.Clock.Time, loop.Scene);
                loop.Frame(1f / 60f);
            }
            // An event the script reports as missed fails here, not later as a puzzling pixel
            // count.
            Assert.Empty(input.Missed);
        }
        string Pixel(float z)
        {
            // The position goes into script text, so it is formatted with a decimal point whatever
            // the culture. The centre line x = 0 is used, and 540 by 960 is the view size in
            // pixels.
            var p = session.View.ScreenOf(new Vector2(0, z), 540, 960);
            return FormattableString.Invariant($"{p.X:0.#} {p.Y:0.#}");
        }
        // The shots are kept for a look when BALLSIEGE_EDITOR_SHOTS names a folder.
        var keep = Environment.GetEnvironmentVariable("BALLSIEGE_EDITOR_SHOTS");
        // Draws the scene twice: once into the picture file and once to read the pixels back for
        // the assertions.
        Frame Shot(string name)
        {
            string path = Path.Combine(string.IsNullOrEmpty(keep) ? _dir : keep, name);
            Assert.True(w.Host.DrawFrame(loop.Scene, 1f / 60f, path));
            return Frame.Draw(w, loop.Scene);
        }

        // The shared clock may already have run, so script times are offsets from this moment.
        float start = w.Services.Clock.Time;
        string T(float t) => FormattableString.Invariant($"{start + t:0.###}");
        // Twenty frames last a third of a second, long enough for the click at 0.1 s and the
        // frames that show its effect.
        Run($"{T(0.1f)} click palette-bomb", 20);
        // Adding an element also selects it; without a selection this line would throw.
        var bomb = session.Selected!.Value;
        var ring = Shot("selected.png");
        var bombAt = session.View.ScreenOf(session.Document.PositionOf(bomb), 540, 960);
        Assert.True(Near(ring, bombAt, 50, (255, 212, 0)) > 60, "the yellow ring stands about the selected bomb");

        // A wall dragged onto the first gate pair: its fault is drawn over it, in red.
        float z = session.Snap(session.View.Target).Y;
        // The bomb is deleted first, so the wall takes its place at the snapped centre of the
        // view, which is where the press must grab it. Starting near 0.33 s, the 50 frames run to
        // about 1.17 s and so include the release at 1.0 s.
        Run($"{T(0.5f)} key delete\n{T(0.6f)} click palette-wall\n{T(0.8f)} press {Pixel(z)}\n{T(0.9f)} move {Pixel(30)}\n{T(1.0f)} release", 50);
        var fault = Shot("fault.png");
        // Single also asserts that exactly one fault label exists.
        var label = loop.Scene.FindObjectsOfType<Text3D>().Single(t => t.GameObject.Name == "Fault");
        var labelAt = Camera.Main(loop.Scene)!.WorldToScreen(label.Transform.Position);
        Assert.True(Near(fault, new Vector2(labelAt.X, labelAt.Y), 40, (214, 40, 40)) > 200, "a red label stands over the wall");

        // Undone, the level is proven and saved; the message line says so.
        Assert.False(w.Services.Input.RawPointerHeld);
        // One undo must take back the whole drag, or the wall would still stand on the gates when
        // the save proves the level. The tenth of a second between the keys is six frames, so the
        // undo is done before the save.
        Run($"{T(1.1f)} key ctrl+z\n{T(1.2f)} key ctrl+s", 20);
        Assert.StartsWith("Saved: won with crowd ", session.Message);
        var saved = Shot("proof.png");
        var message = loop.Scene.Single<EditorController>()!.Ui.Message.GameObject.Get<RectTransform>()!;
        // The message's rectangle is in canvas units and must be converted to screen pixels before
        // the frame is searched.
        var messageAt = message.Canvas!.ToScreen(message.CanvasRect.Center);
        Assert.True(Near(saved, messageAt, 60, (255, 138, 31)) > 40, "the message line is written");
    }

    [Fact]
    public void The_editor_takes_its_shortcuts_from_a_real_keyboard_and_escape_comes_back_from_play()
    {
        WindowFixture.SkipUnlessDisplay();
        string content = Content();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BallSiege.App.dll"));
        // The data folder also lies in the test's own folder, so the run does not touch the
        // settings of whoever runs the tests.
        foreach (var a in new[] { "edit", "2", "--content", content, "--data", Path.Combine(_dir, "data") }) info.ArgumentList.Add(a);
        using var editor = Process.Start(info)!;
        var lines = new BlockingCollection<string>();
        // Output arrives on another thread, hence the blocking collection. Data is null when the
        // stream ends, and that is not added.
        editor.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        editor.BeginOutputReadLine();
        void Expect(string line)
        {
            // One deadline of 20 seconds covers the whole wait, however many other lines arrive.
            // Lines that do not match are thrown away, so calls must follow the order in which the
            // editor prints.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (lines.TryTake(out var got, deadline - DateTime.UtcNow))
                if (got.StartsWith("editor: " + line, StringComparison.Ordinal)) return;
            Assert.Fail($"the editor never said '{line}'");
        }
        try
        {
            // The search waits until the process shows a visible window; if several match, the
            // first is used.
            string window = Tools.Run("xdotool", $"search --sync --onlyvisible --pid {editor.Id} --name \"Ball Siege\"").Split('\n')[0].Trim();
            Thread.Sleep(2500);
            Tools.Run("xdotool", $"windowfocus --sync {window}");
            // The palette's Wall button: the fourth down the left side.
            Tools.Run("xdotool", $"mousemove --window {window} 60 324 click 1");
            // Waiting for the editor's answer after each input keeps the next key from overtaking
            // it. The new wall stays selected, which is why Up changes its hit points and Delete
            // later removes it.
            Expect("Added wall at z");
            Tools.Run("xdotool", $"key --window {window} Up");
            Expect("hp 11");
            Tools.Run("xdotool", $"key --window {window} ctrl+z");
            Expect("Undone");
            Tools.Run("xdotool", $"key --window {window} ctrl+y");
            Expect("Redone");
            Tools.Run("xdotool", $"key --window {window} Delete");
            Expect("Deleted wall");
            Tools.Run("xdotool", $"key --window {window} F5");
            Expect("Playing");
            // Escape must only leave play: the line expected next can come only from an editor
            // that is still running.
            Tools.Run("xdotool", $"key --window {window} Escape");
            Expect("Back in the editor");
        }
        finally
        {
            // The editor is ended here even when an assertion fails. Waiting for its exit lets go
            // of the files before Dispose deletes the folder.
            editor.Kill();
            editor.WaitForExit();
        }
    }
}
