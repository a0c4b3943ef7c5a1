using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Bench;

/// <summary>The headless running phase on the longest track (level 9: gates, obstacle zones, physics) with a crowd
/// of 50, 200 and 400 balls: median time per frame and bytes allocated per frame after warm-up.</summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/BallSiege.Bench -- runner [frames]</c>.</remarks>
internal static class RunnerBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 240;
        var results = new List<(int Crowd, double MedianMs, double BytesPerFrame, double MeanCrowd)>();
        foreach (int crowd in (int[])[50, 200, 400])
        {
            Measure(crowd, 60); // a first pass warms the JIT and the pools
            results.Add(Measure(crowd, frames));
        }
        Console.WriteLine("crowd  median ms/frame  bytes/frame  mean crowd while measured");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Crowd,5}  {r.MedianMs,15:F3}  {r.BytesPerFrame,11:F1}  {r.MeanCrowd,8:F1}"));
        double ratio = results[2].MedianMs / results[0].MedianMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"400 / 50 = {ratio:F2}"));
        return 0;
    }

    private static (int, double, double, double) Measure(int crowd, int frames)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", 9);
        MoneySystem.Test = false;
        using var host = new HeadlessHost(new GameSceneFactory(), settings);
        host.Step();
        Main.Instance.StartGame();
        // Spawning takes one ball a frame: the leader waits at the start until the crowd is complete, then runs.
        Movement.Instance.Stop();
        host.Step();
        BallSpawner.Instance.BallSpawn(crowd - ActiveBalls.Instance.GetCount());
        host.RunUntil(() => ActiveBalls.Instance.GetCount() >= crowd, crowd / 30f + 2f, "crowd spawned");
        host.RunFrames(30);
        Movement.Instance.FrontMovement();
        host.RunFrames(30);
        var times = new double[frames];
        long bytes = 0;
        long crowdSum = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            crowdSum += ActiveBalls.Instance.GetCount();
        }
        Array.Sort(times);
        return (crowd, times[frames / 2], bytes / (double)frames, crowdSum / (double)frames);
    }
}
