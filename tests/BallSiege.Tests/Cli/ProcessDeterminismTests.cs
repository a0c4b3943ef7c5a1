using System.Diagnostics;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

/// <summary>The same input played in two processes ends in the same state, also once balls and bricks are knocked
/// about (a replay recorded in one process is played back in another), and whatever the runtime compiles when.</summary>
public sealed class ProcessDeterminismTests
{
    [Fact]
    public void Two_processes_playing_level_0_through_its_wall_and_cannon_end_alike()
    {
        using var cli = new CliRun();
        File.WriteAllText(cli.Path2("s.txt"), "0.5 click start\n1 press 270 700\n1.1 stick -1 0\n14 release\n14.1 stick 0 0\n16 press 270 500\n16.1 release\n");
        string End(string name, bool optimisedFromTheStart = false)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (optimisedFromTheStart)
            {
                // Every method, the runtime's own too, compiled optimised at its first call: hashing code optimised
                // before the game fixes the hash seed would keep the process's random one, and the pairs of the
                // physics library would be solved in another order.
                info.Environment["DOTNET_TieredCompilation"] = "0";
                info.Environment["DOTNET_ReadyToRun"] = "0";
            }
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--headless", "--frames", "1300", "--script", cli.Path2("s.txt"),
                         "--data", cli.Path2(name), "--record", cli.Path2(name + ".replay") })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
            // The closing line: "end <frames> <digest of the final state> <checksum>".
            return File.ReadAllLines(cli.Path2(name + ".replay"))[^1].Split(' ')[2];
        }
        string first = End("first");
        Assert.Equal(first, End("second"));
        Assert.Equal(first, End("optimised", optimisedFromTheStart: true));
    }
}
