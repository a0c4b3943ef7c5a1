/*
 * Chooses a benchmark by the first argument, hands it the remaining ones and returns its result as
 * the process exit code; with no argument or an unlisted word, the whole argument list goes to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace BallSiege.Bench;

internal static class Program
{
    // Scenario timings that need a window or a whole level run by name; everything else is BenchmarkDotNet's.
    private static int Main(string[] args)
    {
        Engine.Core.StableHashing.Apply();
        switch (args.Length > 0 ? args[0] : "")
        {
            case "render":
                return RenderBench.Run(args[1..]);
            case "alloc":
                return AllocProbe.Run(args[1..]);
            case "runner":
                return RunnerBench.Run(args[1..]);
            case "finish":
                return FinishBench.Run(args[1..]);
            case "store":
                return StoreBench.Run(args[1..]);
            // The scenario name is optional: a bare --tween passes null.
            case "--tween":
                TweenBench.RunScenario(args.Length > 1 ? args[1] : null);
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
