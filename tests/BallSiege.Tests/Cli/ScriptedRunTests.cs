/*
 * Tests that an input script drives a headless game as a player would, and that it does so
 * repeatably. Run hands the script the game clock before each step, so an action that is due takes
 * effect in the frame that follows. One test checks which way the leader is steered, the other
 * plays one script twice and compares report and balls.
 */
using System.Numerics;
using BallSiege.App;
using BallSiege.Runner;

namespace BallSiege.Tests.Cli;

public sealed class ScriptedRunTests
{
    // The frames of a headless run: due script actions first, then the frame.
    private static void Run(TestGame game, InputScript script, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            script.ApplyDue(game.Host.Services.Clock.Time, game.Scene);
            game.Host.Step();
        }
    }

    [Theory]
    [InlineData("0.5 stick 1 0", 1)]
    [InlineData("0.5 stick -1 0", -1)]
    [InlineData("", 0)]
    public void A_scripted_stick_steers_the_leader_as_the_on_screen_joystick_does(string stick, int side)
    {
        using var game = TestGame.With(("Level", 1));
        // 120 frames are 2 s, which leaves the stick held for the last 1.5 s.
        Run(game, InputScript.FromText("0.1 click start\n" + stick + "\n"), 120);
        var leader = game.Scene.Single<Movement>()!;
        Assert.True(leader.Started);
        float x = leader.Transform.Position.X;
        // Multiplying by side folds left and right into one check: x = -2 with side -1 gives 2,
        // which passes.
        if (side == 0) Assert.Equal(0f, x, 3);
        else Assert.True(x * side > 1.5f, $"leader x {x} should lie well to the {(side > 0 ? "right" : "left")}");
    }

    [Fact]
    public void The_same_script_on_the_same_store_gives_the_same_report_and_the_same_ball_positions()
    {
        const string Script = "0.1 click start\n0.8 stick 1 0\n1.6 stick -0.6 0\n2.4 stick 0 0\n";
        (string Report, List<Vector3> Balls) Once()
        {
            // Each call builds its own game from the same stored values, so nothing carries over
            // from the first run.
            using var game = TestGame.With(("Level", 2), ("Core.Money", 500), ("CountLv", 6));
            Run(game, InputScript.FromText(Script), 240);
            var report = ReportBuilder.Standard().Build(game.Scene).ToJsonString();
            var balls = new List<Vector3>();
            foreach (var ball in game.Scene.FindObjectsOfType<BallStatus>(includeInactive: true)) balls.Add(ball.Transform.Position);
            return (report, balls);
        }
        var first = Once();
        var second = Once();
        // Both runs must be in play with many balls, or the equalities would hold for two games in
        // which nothing happened.
        Assert.Contains("\"state\":\"running\"", first.Report);
        Assert.Equal(first.Report, second.Report);
        Assert.True(first.Balls.Count > 100);
        Assert.Equal(first.Balls, second.Balls);
    }
}
