/*
 * Checks the frame profiler's figures against each other, in memory and in the file that
 * ProfileCsvWriter makes. The headless loop begins and ends a profiler frame in each Step unless
 * the caller has already begun one, in which case the caller must end it. The Allocator component
 * provides a known minimum of allocated bytes per frame.
 */
using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Tests.Core;

namespace BallSiege.Engine.Tests.Hosting;

/// <summary>The frame profiler's accounting: the phases of a frame add up to the frame, allocations are counted, and
/// the per-frame file says the same. Nothing here depends on how fast the machine is.</summary>
public sealed class ProfilerTests
{
    [Fact]
    public void The_phases_add_up_to_the_frame_and_the_frame_counts_what_it_allocated()
    {
        using var host = TestScenes.Host(scene =>
        {
            var go = scene.CreateObject("Busy");
            go.Add<Allocator>();
            // The tween lasts 5 s and the test runs for 1 s, so it is active in all 60 frames.
            scene.Tweens.Move(go.Transform, new Vector3(0, 0, 10), 5f);
        });
        var profiler = host.Loop.Profiler;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            Assert.False(profiler.InFrame);
            Assert.Equal(frame + 1, profiler.Frames);
            long sum = 0;
            for (int p = 0; p < FrameProfiler.PhaseCount; p++) sum += profiler.PhaseTicks((ProfilePhase)p);
            Assert.True(profiler.LastFrameTicks > 0);
            // The sum may differ from the frame time by 5 percent either way, so the check is
            // relative and does not depend on the machine's speed.
            Assert.InRange(sum, profiler.LastFrameTicks * 0.95, profiler.LastFrameTicks * 1.05);
            // A headless frame is not drawn.
            Assert.Equal(0, profiler.PhaseTicks(ProfilePhase.Render) + profiler.PhaseTicks(ProfilePhase.Present));
            Assert.True(profiler.LastBytes >= Allocator.Bytes, $"frame {frame}: {profiler.LastBytes} B");
            Assert.Equal((float)profiler.LastFrameMilliseconds, profiler.HistoryMilliseconds(0));
        }
    }

    [Fact]
    public void A_host_that_begins_the_frame_itself_gets_its_own_phases_into_it()
    {
        using var host = TestScenes.Host(_ => { });
        var profiler = host.Loop.Profiler;
        // Beginning the frame before Step makes the caller its owner, so time spent after the loop
        // can still be marked into it.
        profiler.BeginFrame();
        host.Step();
        Assert.True(profiler.InFrame); // the loop leaves a frame it did not begin open
        profiler.Mark(ProfilePhase.Render);
        profiler.Mark(ProfilePhase.Present);
        profiler.EndFrame();
        long sum = 0;
        for (int p = 0; p < FrameProfiler.PhaseCount; p++) sum += profiler.PhaseTicks((ProfilePhase)p);
        // Mark ran just before EndFrame, and here the phases must match the frame exactly, with no
        // tick lost or counted twice.
        Assert.Equal(profiler.LastFrameTicks, sum);
        Assert.Equal(1, profiler.Frames);
    }

    [Fact]
    public void The_csv_has_a_row_per_frame_whose_phases_add_up_to_its_frame_time()
    {
        // The random name keeps test runs that share the temp folder from writing to the same
        // file.
        var path = Path.Combine(Path.GetTempPath(), "ballsiege-profile-" + Guid.NewGuid().ToString("N") + ".csv");
        try
        {
            using (var host = TestScenes.Host(scene => scene.CreateObject("Busy").Add<Allocator>()))
            using (new ProfileCsvWriter(host.Loop.Profiler, path))
                host.RunFrames(30);
            // Both using blocks have ended here, the writer's first, so the file is complete and
            // closed before it is read.
            var lines = File.ReadAllLines(path);
            Assert.Equal(ProfileCsvWriter.Header, lines[0]);
            Assert.Equal(31, lines.Length);
            for (int i = 1; i < lines.Length; i++)
            {
                var cells = lines[i].Split(',').Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
                // The three columns besides the phases are the frame number, the frame time and,
                // last, the allocated bytes.
                Assert.Equal(3 + FrameProfiler.PhaseCount, cells.Length);
                Assert.Equal(i - 1, cells[0]);
                // The range skips the first two cells and the last, leaving only the phases.
                double phases = cells[2..^1].Sum();
                // Each figure is rounded to 0.1 µs in the file.
                Assert.InRange(phases, cells[1] * 0.95 - 0.0005, cells[1] * 1.05 + 0.0005);
                Assert.True(cells[^1] >= Allocator.Bytes);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class Allocator : Component
    {
        public const int Bytes = 4096;

        public byte[]? Last { get; private set; }

        /// <summary>
        /// Keeping the array in a property makes the allocation observable, so it cannot be
        /// optimised away.
        /// </summary>
        protected internal override void OnFrame() => Last = new byte[Bytes];
    }
}
