using System.Globalization;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Bench;

/// <summary>Where the runner's bytes go: the running phase of <see cref="RunnerBench"/> for one crowd size, with the
/// frame's phases run one by one, printing every frame and phase that allocated and the totals per phase; when the
/// physics step allocated, the physics library's internal arrays that grew in it.</summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/BallSiege.Bench -- alloc CROWD FRAMES</c>. The scenario runs
/// twice in one process and only the second run (a fresh scene on warm code) is reported.</remarks>
internal static class AllocProbe
{
    public static int Run(string[] args)
    {
        int crowd = int.Parse(args[0], CultureInfo.InvariantCulture);
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        for (int pass = 0; pass < 2; pass++)
        {
            using var host = RunnerBench.RunningWithCrowd(crowd);
            var scene = host.Scene;
            var clock = host.Services.Clock;
            float acc = 0;
            var names = new[] { "input", "first", "physhooks", "physics", "frames", "routines", "tweens" };
            var totals = new long[names.Length];
            for (int f = 0; f < frames; f++)
            {
                var b = new long[names.Length];
                long t = GC.GetAllocatedBytesForCurrentThread();
                long M() { long n = GC.GetAllocatedBytesForCurrentThread(); long d = n - t; t = n; return d; }
                clock.Advance(host.FrameTime);
                host.Services.Input.BeginFrame(host.Services.Screen.Height);
                BallSiege.Engine.UI.UiSystem.HandlePointer(scene);
                b[0] = M();
                scene.RunFirstFrames();
                b[1] = M();
                var jw = typeof(BallSiege.Engine.Physics.PhysicsWorld).GetField("_world", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene.Physics)!;
                var before = pass == 1 ? ArrayScan.Scan(jw) : null;
                t = GC.GetAllocatedBytesForCurrentThread();
                acc += clock.DeltaTime;
                while (acc >= clock.PhysicsStep - 1e-6f)
                {
                    acc -= clock.PhysicsStep;
                    t = GC.GetAllocatedBytesForCurrentThread();
                    scene.RunPhysicsSteps();
                    b[2] += M();
                    scene.Physics.Step(clock.PhysicsStep);
                    b[3] += M();
                }
                if (before is not null && b[3] > 0)
                {
                    var after = ArrayScan.Scan(jw);
                    foreach (var kv in after)
                        if (!before.TryGetValue(kv.Key, out int old) || old != kv.Value) Console.WriteLine($"   grew {kv.Key}: {old} -> {kv.Value}");
                }
                t = GC.GetAllocatedBytesForCurrentThread();
                scene.RunFrames();
                b[4] = M();
                scene.Routines.Resume();
                b[5] = M();
                scene.Tweens.Update();
                b[6] = M();
                if (pass == 1)
                {
                    for (int i = 0; i < names.Length; i++)
                    {
                        totals[i] += b[i];
                        if (b[i] > 0) Console.WriteLine($"frame {f} crowd {scene.Single<ActiveBalls>()!.GetCount()} {names[i]} {b[i]} z={scene.Single<Movement>()!.Transform.Position.Z:F1} routines={scene.Routines.Count} tweens={scene.Tweens.ActiveCount} pool={scene.Tweens.PoolSize}");
                    }
                }
            }
            if (pass == 1)
                for (int i = 0; i < names.Length; i++) Console.WriteLine($"{names[i]}: {totals[i]}");
        }
        return 0;
    }
}
