using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Storage;

/// <summary>A child process sets keys in a loop and is killed with SIGKILL mid-loop; every set it reported done must
/// be in the file.</summary>
public sealed class KilledWriterTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    public void Every_reported_set_survives_a_kill(int killAfter)
    {
        var path = _dir.File("progress.db");
        var reported = new List<string>();
        using (var child = StartChild(path))
        {
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            while (reported.Count < killAfter) reported.Add(child.StandardOutput.ReadLine() ?? throw new InvalidOperationException(
                "the writer stopped early: " + child.StandardError.ReadToEnd()));
            child.Kill(); // SIGKILL on Linux: no handler, no flush, no close of the store
            Assert.True(child.WaitForExit(10_000));
            Assert.Equal(137, child.ExitCode); // 128 + SIGKILL: it really was killed mid-loop
            // Lines already in the pipe were reported too.
            for (string? line; (line = child.StandardOutput.ReadLine()) is not null;) reported.Add(line);
        }

        using var store = StoredSettings.Open(path);
        Assert.Null(store.RecoveryMessage);
        var all = store.All();
        // The keys come out in the order they were set (they sort as they were made); the child may have set one more
        // than it got to report.
        Assert.InRange(all.Count, reported.Count, reported.Count + 1);
        for (int i = 0; i < reported.Count; i++)
        {
            Assert.Equal(Key(i), reported[i]);
            Assert.Equal(Key(i), all[i].Key);
            Assert.Equal(i, store.GetInt(reported[i], fallback: -1));
        }
    }

    private static string Key(int i) => "k" + i.ToString("D6", CultureInfo.InvariantCulture);

    private static Process StartChild(string storePath)
    {
        var childDll = typeof(KilledWriterTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildPath").Value!;
        Assert.True(File.Exists(childDll), $"the writer is built with the tests: {childDll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(storePath);
        return Process.Start(info)!;
    }
}
