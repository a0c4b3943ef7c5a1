using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BenchmarkDotNet.Attributes;

namespace BallSiege.Bench;

/// <summary>The crowd's follower pattern: 1 000 balls each start a short local-x tween every frame. Delayed: each
/// waits out its row lag first, so about 11 000 transform tweens are alive at once, most of them waiting. Active: no
/// delay, so every live tween moves in every update (each moves once, then lands on its end in the next).</summary>
/// <remarks>BenchmarkDotNet times one whole frame (starts and update) of each. <c>--tween</c> runs
/// <see cref="RunScenario"/>, which splits the time into starts and updates and counts bytes allocated per frame after
/// warm-up, for both patterns.</remarks>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBench
{
    private const int Balls = 1_000;
    private const float FrameTime = 1f / 60f;
    private const float RowLag = 0.05f;
    private const float FollowTime = 0.02f;

    private Clock _clock = null!;
    private TweenRunner _tweens = null!;
    private Transform[] _balls = null!;
    private StoredSettings _settings = null!;
    private int _frame;

    /// <summary>False: delayed follow tweens (most live tweens wait); true: every live tween moves.</summary>
    [Params(false, true)]
    public bool Active { get; set; }

    /// <summary>Builds the crowd and runs frames until the number of live tweens is steady.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _settings = StoredSettings.InMemory();
        var scene = new Scene(new EngineServices(_settings));
        _clock = new Clock();
        _tweens = new TweenRunner(_clock);
        var leader = scene.CreateObject("crowd");
        _balls = new Transform[Balls];
        for (int i = 0; i < Balls; i++) _balls[i] = scene.CreateObject("ball", leader.Transform).Transform;
        for (int i = 0; i < 600; i++) Frame();
    }

    /// <summary>Closes the settings store.</summary>
    [GlobalCleanup]
    public void Cleanup() => _settings.Dispose();

    /// <summary>One frame: every ball starts its follow tween, then the runner advances every tween.</summary>
    [Benchmark]
    public void Frame()
    {
        _clock.Advance(FrameTime);
        StartFollowTweens();
        _tweens.Update();
    }

    private void StartFollowTweens()
    {
        float leaderX = 3f * MathF.Sin(_frame++ * 0.05f);
        for (int i = 0; i < _balls.Length; i++)
        {
            // Rows 1 to 5 trail the leader by 0.05 s to 0.25 s.
            int row = 1 + i % 5;
            float offset = (i % 7 - 3) * 1.1f;
            var tween = _tweens.MoveLocalAxis(_balls[i], 0, leaderX + offset, FollowTime).SetEase(Ease.Linear);
            if (!Active) tween.SetDelay(row * RowLag);
        }
    }

    /// <summary>Stopwatch run: ns per tween start, ns per tween update and bytes allocated per frame.</summary>
    /// <remarks><paramref name="only"/>: "active" or "delayed" runs that pattern alone.</remarks>
    public static void RunScenario(string? only = null, int frames = 3_000)
    {
        if (only != "active") RunScenario(false, frames);
        if (only == "delayed") return;
        var (updateNs, startNs, bytesPerFrame) = RunScenario(true, frames);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "tween: active_update_ns={0:F2} active_start_ns={1:F2} bytes_per_frame={2:F2}",
            updateNs, startNs, bytesPerFrame));
    }

    private static (double UpdateNs, double StartNs, double BytesPerFrame) RunScenario(bool active, int frames)
    {
        var bench = new TweenBench { Active = active };
        bench.Setup();
        // The runtime optimises a method only after a pause in new compiles and some further calls: without pauses a
        // small scenario would be measured on its first, unoptimised code.
        for (int round = 0; round < 3; round++)
        {
            Thread.Sleep(150);
            for (int i = 0; i < 600; i++) bench.Frame();
        }
        long startTicks = 0, updateTicks = 0, updated = 0, started = 0, live = 0;
        // Per frame as well: on a shared machine the median frame shows the code, the mean also the interruptions.
        var updateNs = new double[frames];
        var startNs = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            bench._clock.Advance(FrameTime);
            // Tweens made before this frame are the ones this frame's update advances.
            int advancing = bench._tweens.ActiveCount;
            long t0 = Stopwatch.GetTimestamp();
            bench.StartFollowTweens();
            long t1 = Stopwatch.GetTimestamp();
            bench._tweens.Update();
            long t2 = Stopwatch.GetTimestamp();
            startTicks += t1 - t0;
            updateTicks += t2 - t1;
            updateNs[f] = (t2 - t1) * (1e9 / Stopwatch.Frequency) / Math.Max(advancing, 1);
            startNs[f] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / Balls;
            updated += advancing;
            started += Balls;
            live += bench._tweens.ActiveCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        double tickNs = 1e9 / Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "tween scenario, {0}: {1} frames after 2 400 warm-up frames, {2} balls",
            active ? "active (every tween moves)" : "delayed (row lag, most tweens wait)", frames, Balls));
        Console.WriteLine(string.Format(inv, "  live tweens (mean, after update): {0:F0}; pool size {1}", (double)live / frames, bench._tweens.PoolSize));
        Array.Sort(updateNs);
        Array.Sort(startNs);
        Console.WriteLine(string.Format(inv, "  ns per tween update: {0:F2} (median frame {1:F2})", updateTicks * tickNs / updated, updateNs[frames / 2]));
        Console.WriteLine(string.Format(inv, "  ns per tween start:  {0:F2} (median frame {1:F2})", startTicks * tickNs / started, startNs[frames / 2]));
        Console.WriteLine(string.Format(inv, "  us per frame (starts + update): {0:F1}", (startTicks + updateTicks) * tickNs / frames / 1000));
        Console.WriteLine(string.Format(inv, "  bytes allocated per frame: {0:F2} (gen0 collections: {1})", (double)bytes / frames, gcs));
        bench.Cleanup();
        return (updateTicks * tickNs / updated, startTicks * tickNs / started, (double)bytes / frames);
    }
}
