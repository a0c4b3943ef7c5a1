using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Bench;

/// <summary>The headless running phase on the longest track (level 9: gates, obstacle zones, physics) with a crowd
/// of 50, 100, 200 and 400 balls: median time per frame and bytes allocated per frame after warm-up. In the default
/// window of 600 frames (10 s) the leader passes two gate pairs and the crowd runs through two blades, so the bytes are
/// also split: frames of steady running, and frames in which a game event is being handled (a routine is running or
/// the crowd changes: spawning, removing).</summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/BallSiege.Bench -- runner [frames] [rounds]</c>.
/// Every size is first run through whole (twice, with a pause for the JIT's background compiles between), so that
/// no size is measured on code that is still being optimised; then the sizes are measured in turn, round after
/// round, and each size's frames of every round are pooled.</remarks>
internal static class RunnerBench
{
    private static readonly int[] Crowds = [50, 100, 200, 400];

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        for (int warm = 0; warm < 2; warm++)
        {
            foreach (int crowd in Crowds) Measure(crowd, frames);
            Thread.Sleep(500);
        }
        var samples = new Samples[Crowds.Length];
        for (int c = 0; c < Crowds.Length; c++) samples[c] = new Samples(Crowds[c], frames * rounds);
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < Crowds.Length; c++)
                Measure(Crowds[c], frames, samples[c]);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"runner: {Crowds.Length} crowd sizes interleaved, {rounds} rounds of {frames} frames each after 2 warm-up rounds"));
        Console.WriteLine("crowd  median ms/frame  mean ms/frame  bytes/frame  mean crowd while measured  steady frames: bytes  event frames: bytes");
        foreach (var s in samples)
            Console.WriteLine(string.Create(inv,
                $"{s.Crowd,5}  {s.Median,15:F3}  {s.Mean,13:F3}  {s.Bytes / (double)s.Count,11:F1}  {s.CrowdSum / (double)s.Count,25:F1}  {s.SteadyFrames,13}: {s.SteadyBytes,5}  {s.EventFrames,12}: {s.EventBytes,5}"));
        double baseMs = samples[0].Median;
        for (int c = 1; c < samples.Length; c++)
            Console.WriteLine(string.Create(inv, $"{samples[c].Crowd} / {samples[0].Crowd} = {samples[c].Median / baseMs:F2}"));
        // The summary: the largest crowd's median frame, its ratio to the smallest, and the bytes per frame of steady
        // and of event frames over every size.
        long steadyBytes = 0, eventBytes = 0, steadyFrames = 0, eventFrames = 0;
        foreach (var s in samples)
        {
            steadyBytes += s.SteadyBytes;
            eventBytes += s.EventBytes;
            steadyFrames += s.SteadyFrames;
            eventFrames += s.EventFrames;
        }
        var largest = samples[^1];
        Console.WriteLine(string.Create(inv,
            $"runner: ms_{largest.Crowd}={largest.Median:F3} ratio_{largest.Crowd}_{samples[0].Crowd}={largest.Median / baseMs:F2} bytes_steady={steadyBytes / (double)Math.Max(steadyFrames, 1):F1} bytes_events={eventBytes / (double)Math.Max(eventFrames, 1):F1}"));
        return 0;
    }

    // Every measured frame of one crowd size, over all rounds.
    private sealed class Samples(int crowd, int capacity)
    {
        public readonly int Crowd = crowd;
        public readonly double[] Times = new double[capacity];
        public int Count;
        public long Bytes, CrowdSum, SteadyBytes, EventBytes;
        public int SteadyFrames, EventFrames;

        public double Median
        {
            get
            {
                var sorted = Times[..Count];
                Array.Sort(sorted);
                return sorted[Count / 2];
            }
        }

        public double Mean
        {
            get
            {
                double sum = 0;
                for (int i = 0; i < Count; i++) sum += Times[i];
                return sum / Count;
            }
        }
    }

    /// <summary>Level 9 running with a crowd of <paramref name="crowd"/>, 30 frames after the leader set off.</summary>
    internal static HeadlessHost RunningWithCrowd(int crowd)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", 9);
        var host = new HeadlessHost(new GameSceneFactory(), settings);
        host.Step();
        host.Scene.Single<Main>()!.StartGame();
        // Spawning takes one ball a frame: the leader waits at the start until the crowd is complete, then runs.
        host.Scene.Single<Movement>()!.Stop();
        host.Step();
        host.Scene.Single<BallSpawner>()!.BallSpawn(crowd - host.Scene.Single<ActiveBalls>()!.GetCount());
        host.RunUntil(() => host.Scene.Single<ActiveBalls>()!.GetCount() >= crowd, crowd / 30f + 2f, "crowd spawned");
        host.RunFrames(30);
        host.Scene.Single<Movement>()!.FrontMovement();
        host.RunFrames(30);
        return host;
    }

    private static void Measure(int crowd, int frames, Samples? into = null)
    {
        using var host = RunningWithCrowd(crowd);
        var routines = host.Scene.Routines;
        for (int i = 0; i < frames; i++)
        {
            int countBefore = host.Scene.Single<ActiveBalls>()!.GetCount();
            bool busyBefore = routines.Count > 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (into is null) continue;
            int countAfter = host.Scene.Single<ActiveBalls>()!.GetCount();
            into.Times[into.Count++] = ms;
            into.Bytes += used;
            into.CrowdSum += countAfter;
            if (busyBefore || routines.Count > 0 || countAfter != countBefore)
            {
                into.EventFrames++;
                into.EventBytes += used;
            }
            else
            {
                into.SteadyFrames++;
                into.SteadyBytes += used;
            }
        }
    }
}
