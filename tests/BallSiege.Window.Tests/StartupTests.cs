/*
 * Starts the app as a child process and checks what it tells on its error stream while starting.
 * One test prepares a fault, either a broken level in a copy of the content or a store this
 * process keeps open, and expects a matching exit code and message. The other turns the start-up
 * trace on and reads the steps back with their times. Run does the launching for both, and each
 * test works in its own temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;

namespace BallSiege.Window.Tests;

/// <summary>A window run opens its window while it checks the content and opens the store on another thread: a fault
/// of either is still told as before, with nothing of the store touched by a run whose content is faulty, and the
/// start-up trace shows the steps in order up to the first frame.</summary>
[Collection("window")]
public sealed class StartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-startup-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("a bad level file", 2, "ballsiege: level-3.json: ")]
    [InlineData("a store held by another copy", 1, "in use by another ballsiege")]
    public void A_fault_found_while_the_window_opens_is_told_and_the_run_ends(string fault, int exitCode, string text)
    {
        WindowFixture.SkipUnlessDisplay();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var args = new List<string> { "--frames", "30", "--data", data };
        StoredSettings? held = null;
        if (fault == "a bad level file")
        {
            var content = CopyContent();
            // This is well-formed JSON, so the fault lies in what the file holds and not in its
            // syntax.
            File.WriteAllText(Path.Combine(content, "levels", "level-3.json"), "{ \"oops\": 1 }");
            args.AddRange(["--content", content]);
        }
        else held = StoredSettings.Open(Path.Combine(data, "progress.db"));
        // The store stays open here until the child has ended, which is what makes it "in use". In
        // the content case held is null, which using accepts.
        using (held)
        {
            var (code, error) = Run(args, trace: false);
            Assert.Equal(exitCode, code);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Each line must carry the prefix, so a raw stack trace on the error stream would fail
            // the test.
            Assert.All(lines, l => Assert.StartsWith("ballsiege: ", l, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains(text, StringComparison.Ordinal));
        }
        // Faulty content: the store was never opened, so not even made.
        if (fault == "a bad level file") Assert.Empty(Directory.GetFiles(data));
    }

    [Fact]
    public void The_startup_trace_gives_each_step_in_order_up_to_the_first_frame_shown()
    {
        WindowFixture.SkipUnlessDisplay();
        var shot = Path.Combine(_dir, "first.png");
        var (code, error) = Run(["--frames", "1", "--screenshot", shot, "--data", Path.Combine(_dir, "data")], trace: true);
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        // A line such as "startup: 12.5 ms main" becomes 12.5 and "main". Splitting into two parts
        // at most keeps a step name whole even if it contains " ms " itself.
        var steps = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith("startup: ", StringComparison.Ordinal))
            .Select(l => l["startup: ".Length..].Trim().Split(" ms ", 2))
            .Select(p => (Ms: double.Parse(p[0], CultureInfo.InvariantCulture), Step: p[1]))
            .ToList();
        Assert.Equal("main", steps[0].Step);
        Assert.Equal("first frame shown", steps[^1].Step);
        Assert.Contains(steps, s => s.Step == "raylib window");
        Assert.Contains(steps, s => s.Step == "content checked, store open");
        // Equal times are allowed, as two steps can fall within the same printed figure.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i].Ms >= steps[i - 1].Ms, $"{steps[i].Step} before {steps[i - 1].Step}");
    }

    private string CopyContent()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Content");
        var to = Path.Combine(_dir, "content");
        // File.Copy does not create folders, so the whole tree is made before any file is copied.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        return to;
    }

    private static (int Code, string Error) Run(IEnumerable<string> args, bool trace)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BallSiege.App.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (trace) info.Environment[StartupTrace.Variable] = "1";
        else info.Environment.Remove(StartupTrace.Variable);
        using var game = Process.Start(info)!;
        // Reading begins before the wait, so a child that writes a lot of errors does not stall on
        // a full pipe. Result then waits for the end of the stream.
        var error = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60000), "the run did not end");
        return (game.ExitCode, error.Result);
    }
}
