/*
 * Checks that LevelProof can tell a winnable level from a lost one by playing it with the
 * AutoPlayer, that equal inputs give equal runs, and that a proof on its own thread neither
 * disturbs nor is disturbed by a game beside it. Levels come from the content folder next to the
 * test assembly, as JSON that a test may change before the strict reader parses it. The last tests
 * go through the command line instead and judge the exit code and the printed lines. Those that
 * need damaged levels write them into a copy of the content.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BallSiege.Autoplay;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Autoplay;

public sealed class LevelProofTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    // Level 0 with a second wall of 15 near the end, behind two blocks that leave a gap of one unit in the middle.
    // The better gates bring 16 balls there, so the strict reader (which does not count obstacles) lets it through,
    // but the crowd spreads wider than the gap and reaches the wall with a ball or so.
    private static void BlockedWall(JsonObject level)
    {
        // With x as the middle of a block, the two blocks at z 92 cover -3.5 to -0.5 and 0.5 to
        // 3.5, which leaves the gap from -0.5 to 0.5. They stand 12 units before the second wall,
        // so the crowd is thinned before it gets there.
        level["walls"] = JsonNode.Parse("""[{ "z": 46, "hp": 3 }, { "z": 104, "hp": 15 }]""");
        level["obstacles"] = JsonNode.Parse("""
            [{ "z": 92, "type": 0, "x": -2, "width": 3, "depth": 0.6 }, { "z": 92, "type": 0, "x": 2, "width": 3, "depth": 0.6 }]
            """);
    }

    private static JsonObject LevelJson(int index) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", LevelLoader.FileNameOf(index))))!;

    // A level as the game reads it from disk: the strict reader and the check that the better gates break every wall.
    private static LevelFile Level(int index, Action<JsonObject>? change = null)
    {
        // The file is parsed afresh on each call, so a change made by one test does not reach
        // another.
        var root = LevelJson(index);
        change?.Invoke(root);
        var errors = new List<string>();
        var level = LevelLoader.Parse(LevelLoader.FileNameOf(index), root.ToJsonString(), errors, GameContent.LeaderOf(Content));
        if (level is not null) LevelLoader.CheckWinnable(level, errors);
        // This stands before the return so that a refused level ends the test here with the
        // reader's messages, not later with a null level.
        Assert.Empty(errors);
        return level!;
    }

    [Fact]
    public void A_proof_plays_the_lowest_and_the_usual_count_and_repeats_exactly_with_its_progress_rising_to_one()
    {
        var level = Level(3);
        var progress = new List<float>();
        var result = LevelProof.Prove(Content, 3, level, progress.Add);
        Assert.True(result.Won, result.Line);
        Assert.Equal(LevelProof.CountLevelsFor(3), result.Runs.Select(r => r.CountLevel));
        // The line above ties the runs to CountLevelsFor; this one pins its values for level 3, so
        // a change to that method shows up here.
        Assert.Equal([1, 3], result.Runs.Select(r => r.CountLevel));
        // The store's Count level is what the run starts with.
        Assert.All(result.Runs, r => Assert.Equal(r.CountLevel, r.StartCrowd));
        Assert.All(result.Runs, r => Assert.True(r.Won && r.CrowdAtEnd > 0 && r.Seconds is > 5f and < LevelProof.TimeLimit, r.ToString()));
        Assert.Equal(result.Runs.Min(r => r.CrowdAtEnd), result.SmallestCrowd);
        Assert.Matches(@"^won with crowd \d+ in \d+\.\d s$", result.Line);

        Assert.Equal(1f, progress[^1]);
        // At least one report must fall in the middle of the work; reporting just the start and
        // the end would not pass.
        Assert.Contains(progress, p => p is > 0.2f and < 0.8f);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], $"progress fell from {progress[i - 1]} to {progress[i]}");

        // The second proof gets no progress callback, so this also shows that reporting does not
        // alter the play.
        Assert.Equal(result.Runs, LevelProof.Prove(Content, 3, level).Runs);
    }

    [Fact]
    public void A_wall_the_crowd_cannot_reach_in_numbers_loses_the_proof_with_that_wall_named()
    {
        var result = LevelProof.Prove(Content, 0, Level(0, BlockedWall));
        Assert.False(result.Won);
        var run = Assert.Single(result.Runs);
        // LostAtWall counts from 0 while the printed line counts from 1, so index 1 here is "wall
        // 2" below.
        Assert.Equal(1, run.LostAtWall);
        Assert.InRange(run.CrowdAtLoss, 1, 15);
        // A lost proof reports 0 as its smallest crowd, although some balls were left when the
        // wall stopped them.
        Assert.Equal(0, result.SmallestCrowd);
        Assert.Equal($"lost at wall 2 with crowd {run.CrowdAtLoss}", result.Line);
    }

    // What a game scene shows of itself after a number of frames: enough to tell two runs apart.
    private static string Played(int frames)
    {
        // The settings live in memory, so each call starts from the same fresh progress and leaves
        // nothing for the next one.
        using var host = new HeadlessHost(new GameSceneFactory(Content), StoredSettings.InMemory());
        var player = new AutoPlayer();
        var view = new AutoplayView();
        for (int i = 0; i < frames; i++)
        {
            // The player has to act before the step, so that its input is there for the frame
            // about to run.
            player.BeforeFrame(host.Scene);
            host.Step();
        }
        var scene = host.Scene;
        var track = view.TrackOf(scene);
        // The R format writes a float so that it reads back to the same value; two runs that
        // differ in the last bit give different strings.
        return $"{view.State(scene)} {track.LeaderX:R} {track.LeaderZ:R} {view.Crowd(scene)} {view.Balance(scene)} {scene.Physics.StepCount}";
    }

    [Fact]
    public void A_proof_job_and_a_game_on_another_thread_end_as_each_does_alone()
    {
        var level = Level(5);
        // Both results are taken one after the other first, as the yardstick for the same work
        // done side by side below.
        var alone = LevelProof.Prove(Content, 5, level);
        string game = Played(1500);

        using var job = LevelProof.Start(Content, 5, level);
        // This plays on the test's own thread while the job may still be running; state shared
        // between the two would show as a different string or different runs.
        string beside = Played(1500);
        var result = job.Wait();

        Assert.Equal(game, beside);
        Assert.Equal(alone.Runs, result.Runs);
        Assert.True(job.IsDone);
        Assert.Same(result, job.Result);
        Assert.Null(job.Failure);
        Assert.Equal(1f, job.Progress);
    }

    [Fact]
    public void A_cancelled_job_ends_without_a_result_and_a_failing_one_hands_its_fault_over()
    {
        var cancelled = LevelProof.Start(Content, 9, Level(9));
        cancelled.Cancel();
        // Cancelling surfaces as an exception from Wait alone: the job counts as done, but has
        // neither a result nor a failure.
        Assert.Throws<OperationCanceledException>(() => cancelled.Wait());
        Assert.True(cancelled.IsDone);
        Assert.Null(cancelled.Result);
        Assert.Null(cancelled.Failure);
        cancelled.Dispose();
        // The second call checks that disposing a job twice does not throw.
        cancelled.Dispose();

        // The level itself is valid and the folder name is new on each run, so the fault can come
        // only from the missing content. Wait throws it and Failure keeps it.
        using var failing = LevelProof.Start(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")), 0, Level(0));
        Assert.Throws<InvalidOperationException>(() => failing.Wait());
        Assert.NotNull(failing.Failure);
        Assert.Null(failing.Result);
    }

    [Fact]
    public void Levels_prove_wins_every_shipped_level()
    {
        using var cli = new CliRun();
        // The range includes both ends, so 0..9 gives ten lines, in the order of the level index.
        var (code, output, error) = cli.Run("levels", "prove", "0..9", "--content", Content);
        Assert.True(code == 0, output + error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(10, lines.Length);
        for (int i = 0; i < 10; i++) Assert.Matches($@"^level-{i}\.json: won with crowd \d+ in \d+\.\d s$", lines[i]);
    }

    /// <summary>
    /// The exit code is 0 when the levels asked for are won, 1 when one is lost and 2 when the
    /// request or a level is refused. "0" with a bad level 1 still wins, as that level was not
    /// asked for; "0..1" with it prints just the refusal, so no proof line for level 0 comes out
    /// first.
    /// </summary>
    public static TheoryData<string, string?, int, string[]> Commands => new()
    {
        // Argument, the change to the content's levels ("blocked": level 0 with the blocked wall, "bad": level 1
        // refused by the reader), exit code, and the lines (output, then error) as patterns.
        { "1", null, 0, [@"^level-1\.json: won with crowd \d+ in \d+\.\d s$"] },
        { "0..1", "blocked", 1, [@"^level-0\.json: lost at wall 2 with crowd \d+$", @"^level-1\.json: won with crowd \d+ in"] },
        { "0", "bad", 0, [@"^level-0\.json: won"] },
        { "0..1", "bad", 2, [@"^ballsiege: level-1\.json: \$\.walls\[0\]\.hp: "] },
        { "10", null, 2, [@"^ballsiege: prove N takes a level index 0 to 9 or a range A\.\.B, not '10'$"] },
        { "3..1", null, 2, ["not '3..1'$"] },
        { "1..", null, 2, ["not '1..'$"] },
        { "x", null, 2, ["not 'x'$"] },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Levels_prove_prints_one_line_per_level_and_exits_by_the_worst_result(string which, string? change, int exit, string[] patterns)
    {
        using var cli = new CliRun();
        var content = HostileFilesTests.CopyContent(cli);
        if (change == "blocked")
        {
            var level = LevelJson(0);
            BlockedWall(level);
            File.WriteAllText(Path.Combine(content, "levels", "level-0.json"), level.ToJsonString());
        }
        if (change == "bad")
        {
            var level = LevelJson(1);
            // A text where a number belongs makes the reader refuse the level at $.walls[0].hp.
            level["walls"]![0]!["hp"] = "many";
            File.WriteAllText(Path.Combine(content, "levels", "level-1.json"), level.ToJsonString());
        }
        var (code, output, error) = cli.Run("levels", "prove", which, "--content", content);
        Assert.True(code == exit, $"exit {code}: {output}{error}");
        var lines = (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Comparing the counts first means that an extra line fails the test too, and that the
        // loop below stays within both arrays.
        Assert.Equal(patterns.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++) Assert.Matches(new Regex(patterns[i]), lines[i]);
    }
}
