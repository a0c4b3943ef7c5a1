/*
 * Runs the built app as child processes and judges it from outside, by exit code, error stream and
 * the files left in its data folder. Start launches a child, optionally with a crash set for a
 * given frame, and Replay starts another one headless on a recording the first left behind. The
 * focus test also steers real windows through xdotool, with WindowOf finding the window id that
 * Xdo commands need. Each test has its own data folder, deleted at the end.
 */
using System.Diagnostics;
using BallSiege.App;

namespace BallSiege.Window.Tests;

/// <summary>A played window records its session beside the store: closed, it leaves a replay of the session; failing,
/// a crash report and the replay up to the failure. Both play back headless.</summary>
[Collection("window")]
public sealed class SessionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-session-" + Guid.NewGuid().ToString("N"));

    public SessionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a child still has a file open,
        // does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_window_closed_by_a_termination_signal_leaves_its_session_which_replays_to_the_same_end()
    {
        WindowFixture.SkipUnlessDisplay();
        using var game = Start(null, "--data", _dir);
        // Gives the child time to open its window and record some frames before the signal
        // arrives.
        Thread.Sleep(3000);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(30000), "the window did not close");
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, SessionRecord.LastName)));
        // After a clean close the recording must stand under its final name alone.
        Assert.False(File.Exists(Path.Combine(_dir, SessionRecord.PartName)));
        Assert.Equal(0, Replay(Path.Combine(_dir, SessionRecord.LastName)));
    }

    [Fact]
    public void An_injected_failure_leaves_a_crash_report_and_a_replay_up_to_it_and_the_next_start_says_where()
    {
        WindowFixture.SkipUnlessDisplay();
        // The frame number travels in the environment, the seed as an argument; both must turn up
        // in the report below.
        using var game = Start("90", "--data", _dir, "--seed", "31");
        Assert.True(game.WaitForExit(60000), "the window did not stop at the failure");
        string error = game.StandardError.ReadToEnd();
        Assert.Equal(1, game.ExitCode);
        // Single fails on no report as well as on two, and the path found here also leads to the
        // recording, which differs only in its extension.
        var report = Directory.GetFiles(_dir, "crash-*.txt").Single();
        Assert.Contains($"the crash report is {report}", error);
        var text = File.ReadAllText(report);
        Assert.Contains("seed: 31", text);
        Assert.Contains("frames recorded: 90", text);
        Assert.Contains("what failed: System.InvalidOperationException: a crash injected for a test before frame 90", text);
        Assert.Contains("   at ", text);
        Assert.Equal(0, Replay(Path.ChangeExtension(report, ".rec")));

        // Same data folder but no crash switch, so this start finds the report of the one before.
        // It is killed because its start-up message is all that matters here.
        using var next = Start(null, "--data", _dir);
        Thread.Sleep(3000);
        next.Kill();
        next.WaitForExit();
        Assert.Contains($"the last session crashed; its report is {report}", next.StandardError.ReadToEnd());
    }

    [Fact]
    public void A_run_under_way_pauses_when_another_window_takes_the_focus()
    {
        WindowFixture.SkipUnlessDisplay();
        // The second copy needs a data folder of its own, since a store already in use ends a run.
        string other = Path.Combine(_dir, "other");
        using var game = Start(null, "--data", _dir);
        string window = WindowOf(game);
        Xdo($"windowfocus --sync {window}");
        Xdo($"key --window {window} space");
        Thread.Sleep(1200);
        using var second = Start(null, "--data", other);
        try
        {
            Xdo($"windowfocus --sync {WindowOf(second)}");
            Thread.Sleep(800);
            // The key is sent to the first window by id because the second now has the focus. The
            // wait before it leaves time for the pause to show, and the one after it for the
            // picture to be written.
            Xdo($"key --window {window} F12");
            Thread.Sleep(1200);
        }
        finally
        {
            // Both games are ended even when a step above throws, and killed if they ignore the
            // signal for 20 seconds.
            foreach (var p in new[] { game, second })
            {
                using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
                if (!p.WaitForExit(20000)) p.Kill();
            }
        }
        var shot = Directory.GetFiles(_dir, "ballsiege-*.png").Single();
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The row is worked out from the picture's own size, so the sampled point, 12 pixels
            // in from the left at half height, fits whatever size the window had.
            var resume = Engine.UI.PauseMenu.Row(Engine.UI.PauseMenu.Choice.Resume, image.Width, image.Height);
            var c = Raylib_cs.Raylib.GetImageColor(image, (int)(resume.X + 12), (int)(resume.Y + resume.Height / 2));
            // The menu is up with "Resume" chosen: its row is the menu's orange.
            Assert.True(c.R > 200 && c.G is > 100 and < 170 && c.B < 80, $"({c.R}, {c.G}, {c.B}) at the Resume row");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static string WindowOf(Process game)
    {
        // With --sync the search waits until a visible window of that process exists; it can print
        // several ids, one a line, and the first is taken.
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --onlyvisible --pid {game.Id} --name \"Ball Siege\"")
        { RedirectStandardOutput = true })!;
        string id = p.StandardOutput.ReadToEnd().Split('\n')[0].Trim();
        p.WaitForExit();
        Thread.Sleep(2000); // the start screen is up and drawing
        return id;
    }

    private static void Xdo(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args))!;
        p.WaitForExit(30000);
    }

    /// <summary>
    /// Returns the exit code, which the callers expect to be 0 for a replay that ends as recorded.
    /// </summary>
    private int Replay(string file)
    {
        using var replay = Start(null, "--headless", "--replay", file, "--report", Path.Combine(_dir, "report.json"));
        Assert.True(replay.WaitForExit(60000), "the replay did not end");
        return replay.ExitCode;
    }

    private static Process Start(string? crashAt, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BallSiege.App.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (crashAt is not null) info.Environment[SessionRecord.CrashSwitch] = crashAt;
        else info.Environment.Remove(SessionRecord.CrashSwitch);
        return Process.Start(info)!;
    }
}
