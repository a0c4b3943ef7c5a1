using System.Diagnostics;
using System.Reflection;

namespace BallSiege.Engine.Tests.Storage;

/// <summary>Starts the store child (tests/StoreChild) with arguments, its standard streams redirected.</summary>
internal static class ChildProcess
{
    public static Process Start(params string[] args)
    {
        var childDll = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildPath").Value!;
        Assert.True(File.Exists(childDll), $"the writer is built with the tests: {childDll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(childDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>The next line of the child's output, failing with its error output when it stopped.</summary>
    public static string Expect(Process child, string line)
    {
        var got = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the child stopped early: " + child.StandardError.ReadToEnd());
        Assert.Equal(line, got);
        return got;
    }

    /// <summary>SIGKILL: no handler, no flush, no close of anything.</summary>
    public static void Kill(Process child)
    {
        child.Kill();
        Assert.True(child.WaitForExit(10_000));
        Assert.Equal(137, child.ExitCode);
    }
}
