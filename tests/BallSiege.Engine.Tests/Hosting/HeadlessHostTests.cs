/*
 * Checks how the headless host turns requested seconds into whole frames, and how physics steps
 * are spread over them. Time is simulated by a constant frame time, so frame counts can be
 * compared exactly.
 */
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Tests.Core;

namespace BallSiege.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void RunUntil_fails_loudly_with_what_it_waited_for_and_how_long()
    {
        using var host = TestScenes.Host(_ => { });
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5f, "the gate opened"));
        Assert.Contains("the gate opened", e.Message);
        Assert.Contains("0.5 s", e.Message);
        // Half a second at the default 1/60 s per frame is 30 frames.
        Assert.Equal(30, host.Frames); // it did run for the whole time before giving up
    }

    [Fact]
    public void RunUntil_stops_in_the_frame_the_condition_first_holds()
    {
        using var host = TestScenes.Host(_ => { });
        host.RunUntil(() => host.Services.Clock.Time >= 0.25f, 5f);
        // The clock reaches 0.25 s after 15 frames of 1/60 s.
        Assert.Equal(15, host.Frames);
        host.RunUntil(() => true, 5f);
        // The condition is tested before a frame is run, so one that already holds costs no frame.
        Assert.Equal(15, host.Frames);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(1f / 30f, 0.1f, 3)]
    public void RunFor_runs_whole_frames_covering_the_time(float frameTime, float seconds, int frames)
    {
        using var host = TestScenes.Host(_ => { }, frameTime);
        host.RunFor(seconds);
        Assert.Equal(frames, host.Frames);
        Assert.Equal(seconds, host.Services.Clock.Time, 4);
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_step_whatever_the_frame_time()
    {
        var counter = new StepCounter();
        // The counter instance itself is added to the scene, so the test can read and reset its
        // count from outside.
        using var host = TestScenes.Host(scene => scene.CreateObject("C").Add(counter), 1f / 60f);
        host.RunFor(1f);
        // 50 steps of 0.02 s in one second, the first from the first frame on.
        Assert.Equal(50, counter.Steps);

        counter.Steps = 0;
        host.Services.Clock.TimeScale = 0f;
        // At time scale 0 frames still run, but no simulated time builds up for a physics step.
        host.RunFrames(10);
        Assert.Equal(0, counter.Steps);
    }

    private sealed class StepCounter : Engine.Core.Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }
}
