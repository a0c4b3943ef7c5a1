using System.Globalization;
using System.Numerics;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Cannon;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Scenes;

namespace BallSiege.Bench;

/// <summary>The finishing phase at its heaviest: the real game scene on level 0 with a building of 300 parts
/// (10 wide, 3 deep, 10 high) in place of building 0, and the cannon firing 400 balls into it, 175 ms apart, the
/// aim sweeping across the building. One frame is one physics step of 0.02 s. Reports the time of the physics step
/// (median and 99th percentile over the barrage and the fall that follows), the bytes the step allocates, and the
/// bytes of whole frames; then the same with Jitter2's worker threads, and whether each mode repeats itself exactly
/// (two runs end with every part at the same place, to the bit). The last line sums up the single-threaded run, as
/// the game steps: <c>finish: mean_ms=… median_ms=… p99_ms=… bytes_per_step=… fallen=…</c>.</summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/BallSiege.Bench -- finish</c>.</remarks>
internal static class FinishBench
{
    private const int Balls = 400;
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        // `finish --grown`: also lists, for the single-threaded run, which of the physics library's own arrays grew
        // in the steps that allocated (slow: the world is walked before and after every step).
        bool grown = args.Contains("--grown");
        Console.WriteLine("mode             steps  mean ms/step  median ms/step  p99 ms/step  max ms/step  step bytes/step (after warm-up)  steps that allocated  frame bytes/step  parts fallen  balls switched off  repeats exactly");
        Result game = default;
        foreach (bool multi in (bool[])[false, true])
        {
            Measure(multi, out _); // warms the JIT and the pools
            _scan = grown && !multi ? new GrowthScan() : null;
            var a = Measure(multi, out var endA);
            if (_scan is not null)
            {
                foreach (var kv in _scan.Grew.OrderByDescending(k => k.Value.Bytes).Take(40))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"grew {kv.Value.Bytes,9} B {kv.Value.Count,5} x  {kv.Key}"));
                _scan = null;
            }
            Measure(multi, out var endB);
            bool same = endA.SequenceEqual(endB);
            if (!multi) game = a;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(multi ? "worker threads" : "single thread"),-15}  {a.Steps,5}  {a.Mean,12:F3}  {a.Median,14:F3}  {a.P99,11:F3}  {a.Max,11:F3}  {a.StepBytes,31:F1}  {a.AllocatingSteps,20}  {a.FrameBytes,16:F1}  {a.Fallen,12}  {a.Left,18}  {same}"));
        }
        // The game steps single-threaded: its figures are the summary.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"finish: mean_ms={game.Mean:F3} median_ms={game.Median:F3} p99_ms={game.P99:F3} bytes_per_step={game.StepBytes:F1} fallen={game.Fallen}"));
        return 0;
    }

    private readonly record struct Result(int Steps, double Mean, double Median, double P99, double Max, double StepBytes, double FrameBytes, int Fallen, int AllocatingSteps, int Left);

    private sealed class BenchScene(int parts) : ISceneFactory
    {
        public Scene Build(int index, EngineServices services)
        {
            var scene = new GameSceneFactory().Build(index, services);
            var manager = scene.FindObjectOfType<BuildingManager>(includeInactive: true)!;
            var blocks = new List<BlockData>();
            var colors = new[] { "#2EC4B6", "#FFD23F", "#FF6B9A", "#9B5DE5", "#F7F7FF" };
            for (int k = 0; k < parts; k++)
            {
                int x = k % 10, z = k / 10 % 3, y = k / 30;
                blocks.Add(new BlockData(new Vector3(x - 4.5f, y + 0.5f, z - 1f), new Vector3(0.96f), Color.FromHex(colors[y % colors.Length])));
            }
            var file = new BuildingFile { FileName = "bench", Name = "bench", Next = 0, Blocks = blocks };
            var main = scene.FindObjectOfType<Main>(includeInactive: true)!;
            var money = scene.FindObjectOfType<MoneySystem>(includeInactive: true)!;
            manager.buildings[0] = BuildingBuilder.BuildBuilding(scene, manager.Transform, file, 0, main, money);
            return scene;
        }
    }

    // Fired balls no longer in play (older trees keep every ball active).
    private static int SwitchedOff(Shooter cannon)
    {
        int n = 0;
        for (int i = 0; i < cannon.Fired.Count; i++) if (!cannon.Fired[i].GameObject.ActiveInHierarchy) n++;
        return n;
    }

    private static GrowthScan? _scan;

    private static Result Measure(bool multi, out float[] end)
    {
        var settings = StoredSettings.InMemory();
        using var host = new HeadlessHost(new BenchScene(300), settings, frameTime: Step);
        host.Step();
        var scene = host.Scene;
        scene.Physics.MultiThreaded = multi;
        var main = scene.Single<Main>()!;
        var cannon = main.GetShooter();
        // The pool is copied over the first frames; the bench takes 400 of its balls at once.
        main.ballSpawner.CompletePool();
        var pool = main.ballSpawner.totalBalls;
        for (int i = 0; i < Balls; i++) cannon.AddBalls(pool[i]);
        var p = cannon.Transform.Position;
        cannon.Transform.Position = new Vector3(p.X, 0f, p.Z);
        cannon.Enabled = true;
        cannon.StartShooter();
        cannon.StartShooting();

        // The barrage lasts 400 × 175 ms = 70 s; a few seconds more let the last parts fall.
        int total = (int)((Balls * 0.175f + 4f) / Step);
        int warm = 100;
        var times = new List<double>(total);
        long stepBytes = 0;
        long frameBytes = 0;
        int allocating = 0;
        var target = cannon.targetPos!;
        for (int f = 0; f < total; f++)
        {
            // The aim sweeps across the building and back every 8 s.
            float t = f * Step;
            target.Position = new Vector3(4.5f * MathF.Sin(t * MathF.PI / 4f), 4.5f + 2f * MathF.Sin(t * 0.7f), target.Position.Z);
            bool scan = _scan is not null && f >= warm;
            if (scan) _scan!.Before(scene.Physics);
            long before = GC.GetTotalAllocatedBytes(false);
            host.Step();
            if (scan && scene.Physics.LastStepBytes > 0) _scan!.After(scene.Physics);
            long after = GC.GetTotalAllocatedBytes(false);
            if (f < warm) continue;
            times.Add(scene.Physics.LastStepSeconds * 1000.0);
            stepBytes += scene.Physics.LastStepBytes;
            if (scene.Physics.LastStepBytes > 0) allocating++;
            frameBytes += after - before;
        }
        var parts = scene.Single<BuildingManager>()!.ShownParts!;
        end = new float[parts.buildingRigidBodies.Count * 3];
        for (int k = 0; k < parts.buildingRigidBodies.Count; k++)
        {
            var q = parts.buildingRigidBodies[k].Transform.Position;
            end[3 * k] = q.X;
            end[3 * k + 1] = q.Y;
            end[3 * k + 2] = q.Z;
        }
        double sum = 0;
        for (int i = 0; i < times.Count; i++) sum += times[i];
        times.Sort();
        int n = times.Count;
        return new Result(n, sum / n, times[n / 2], times[(int)(n * 0.99)], times[^1], (double)stepBytes / n, (double)frameBytes / n, parts.FallenThisLevel, allocating, SwitchedOff(cannon));
    }
}
