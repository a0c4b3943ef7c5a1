using System.Diagnostics;
using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BenchmarkDotNet.Attributes;

namespace BallSiege.Bench;

/// <summary>The crowd's follower pattern: 1 000 balls each start a short delayed local-x tween every frame, so about
/// 10 000 transform tweens are alive at once, most of them waiting out their row lag.</summary>
/// <remarks>BenchmarkDotNet times one whole frame (starts and update). <c>--tween</c> runs <see cref="RunScenario"/>,
/// which splits the time into starts and updates and counts bytes allocated per frame after warm-up.</remarks>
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
            _tweens.MoveLocalAxis(_balls[i], 0, leaderX + offset, FollowTime).SetEase(Ease.Linear).SetDelay(row * RowLag);
        }
    }

    /// <summary>Stopwatch run: ns per tween start, ns per tween update and bytes allocated per frame.</summary>
    public static void RunScenario(int frames = 3_000)
    {
        var bench = new TweenBench();
        bench.Setup();
        long startTicks = 0, updateTicks = 0, updated = 0, started = 0, live = 0;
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
            updated += advancing;
            started += Balls;
            live += bench._tweens.ActiveCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        double tickNs = 1e9 / Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "tween scenario: {0} frames after 600 warm-up frames, {1} balls", frames, Balls));
        Console.WriteLine(string.Format(inv, "  live tweens (mean, after update): {0:F0}; pool size {1}", (double)live / frames, bench._tweens.PoolSize));
        Console.WriteLine(string.Format(inv, "  ns per tween update: {0:F2}", updateTicks * tickNs / updated));
        Console.WriteLine(string.Format(inv, "  ns per tween start:  {0:F2}", startTicks * tickNs / started));
        Console.WriteLine(string.Format(inv, "  us per frame (starts + update): {0:F1}", (startTicks + updateTicks) * tickNs / frames / 1000));
        Console.WriteLine(string.Format(inv, "  bytes allocated per frame: {0:F2} (gen0 collections: {1})", (double)bytes / frames, gcs));
        bench.Cleanup();
    }
}
