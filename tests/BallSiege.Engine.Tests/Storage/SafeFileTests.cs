/*
 * Checks that a file being rewritten is whole after its writer is killed, and that only regular
 * files within a size limit are read. The kill test drives a child through ChildProcess: start it,
 * wait for finished writes, pause, kill it, then read the file. xUnit makes a new instance for
 * each test, so each has its own folder.
 */
using System.Diagnostics;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_kill_during_a_rewrite_leaves_the_old_file_or_the_new_one()
    {
        var path = _dir.File("level-0.json");
        File.WriteAllText(path, "{\"version\": 9}\n");
        var random = new Random(13);
        for (int round = 0; round < 5; round++)
        {
            using (var child = ChildProcess.Start("rewrite", path))
            {
                // Waits for one to three finished writes, as the upper bound of Next is exclusive.
                for (int n = random.Next(1, 4); n > 0; n--) ChildProcess.Expect(child, "written");
                Thread.Sleep(random.Next(0, 15)); // somewhere inside a later write
                ChildProcess.Kill(child);
            }
            // The rounds share one file, so each starts from what the last kill left.
            var text = File.ReadAllText(path);
            Assert.True(text.StartsWith("{\"version\": ", StringComparison.Ordinal) && text.EndsWith("\"}\n", StringComparison.Ordinal)
                || text == "{\"version\": 9}\n", $"round {round}: a torn file of {text.Length} characters");
        }
    }

    [Fact]
    public void Paths_that_are_not_regular_files_are_told_apart_and_refused_for_reading()
    {
        var file = _dir.File("a.txt");
        File.WriteAllText(file, "hello");
        var dangling = _dir.File("dangling");
        File.CreateSymbolicLink(dangling, _dir.File("nothing-here"));
        Assert.Equal(SafeFile.Kind.File, SafeFile.KindOf(file));
        Assert.Equal(SafeFile.Kind.Folder, SafeFile.KindOf(_dir.Path));
        Assert.Equal(SafeFile.Kind.Absent, SafeFile.KindOf(_dir.File("absent")));
        Assert.Equal(SafeFile.Kind.DanglingLink, SafeFile.KindOf(dangling));
        // The rest needs mkfifo and /dev/zero, which Windows lacks.
        if (OperatingSystem.IsWindows()) return;
        var fifo = _dir.File("pipe");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.Equal(SafeFile.Kind.Special, SafeFile.KindOf(fifo));
        Assert.Equal(SafeFile.Kind.Special, SafeFile.KindOf("/dev/zero"));

        Assert.Equal("hello", SafeFile.ReadAllText(file, 5));
        // The limit is inclusive: the five bytes of hello pass with 5 and fail with 4.
        Assert.Contains("larger than the limit", Assert.Throws<IOException>(() => SafeFile.ReadAllText(file, 4)).Message);
        // Opening a fifo that has no writer blocks, so without the refusal the test would hang
        // here.
        Assert.Contains("not a regular file", Assert.Throws<IOException>(() => SafeFile.ReadAllText(fifo, 100)).Message);
        Assert.Contains("link to nothing", Assert.Throws<IOException>(() => SafeFile.ReadAllText(dangling, 100)).Message);
    }
}
