using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Bench;

/// <summary>The headless running phase on the longest track (level 9: gates, obstacle zones, physics) with a crowd
/// of 50, 200 and 400 balls: median time per frame and bytes allocated per frame after warm-up. The leader passes
/// gates in the measured window, so the bytes are also split: frames of steady running, and frames in which a game
/// event is being handled (a routine is running or the crowd changes: spawning, removing).</summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/BallSiege.Bench -- runner [frames]</c>.</remarks>
internal static class RunnerBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 240;
        var results = new List<Result>();
        foreach (int crowd in (int[])[50, 200, 400])
        {
            Measure(crowd, 60); // a first pass warms the JIT and the pools
            results.Add(Measure(crowd, frames));
        }
        Console.WriteLine("crowd  median ms/frame  bytes/frame  mean crowd while measured  steady frames: bytes  event frames: bytes");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Crowd,5}  {r.MedianMs,15:F3}  {r.BytesPerFrame,11:F1}  {r.MeanCrowd,25:F1}  {r.SteadyFrames,13}: {r.SteadyBytes,5}  {r.EventFrames,12}: {r.EventBytes,5}"));
        double ratio = results[2].MedianMs / results[0].MedianMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"400 / 50 = {ratio:F2}"));
        return 0;
    }

    private readonly record struct Result(
        int Crowd, double MedianMs, double BytesPerFrame, double MeanCrowd,
        int SteadyFrames, long SteadyBytes, int EventFrames, long EventBytes);

    private static Result Measure(int crowd, int frames)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", 9);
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
        int steadyFrames = 0, eventFrames = 0;
        long steadyBytes = 0, eventBytes = 0;
        var routines = host.Scene.Routines;
        for (int i = 0; i < frames; i++)
        {
            int countBefore = ActiveBalls.Instance.GetCount();
            bool busyBefore = routines.Count > 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += used;
            int countAfter = ActiveBalls.Instance.GetCount();
            crowdSum += countAfter;
            if (busyBefore || routines.Count > 0 || countAfter != countBefore)
            {
                eventFrames++;
                eventBytes += used;
            }
            else
            {
                steadyFrames++;
                steadyBytes += used;
            }
        }
        Array.Sort(times);
        return new Result(crowd, times[frames / 2], bytes / (double)frames, crowdSum / (double)frames,
            steadyFrames, steadyBytes, eventFrames, eventBytes);
    }
}
