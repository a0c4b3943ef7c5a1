using System.Text.Json.Nodes;
using BallSiege.Autoplay;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Autoplay;

/// <summary>The ten levels played by the autoplayer from a fresh store, once for the whole class.</summary>
public sealed class TenLevels : IDisposable
{
    public TenLevels()
    {
        Host = new HeadlessHost(new GameSceneFactory(), StoredSettings.InMemory());
        Player = new AutoPlayer(levels: 10);
        // Three minutes of game time a level is far more than any level takes.
        for (long frame = 0; frame < 10 * 180 * 60 && !Player.Done; frame++)
        {
            Player.BeforeFrame(Host.Scene);
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }

    public void Dispose() => Host.Dispose();
}

public sealed class AutoplayTests(TenLevels run) : IClassFixture<TenLevels>
{
    // The crowd each level brings to its end zone at least, played in order from a fresh store (so with the upgrades
    // that the money of the levels before bought).
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(4, 15)]
    [InlineData(5, 5)]
    [InlineData(6, 30)]
    [InlineData(7, 5)]
    [InlineData(8, 20)]
    [InlineData(9, 10)]
    public void Every_level_is_won_from_a_fresh_store(int level, int minimumCrowd)
    {
        Assert.True(run.Player.Levels.Count > level, $"level {level} was never reached");
        var row = run.Player.Levels[level];
        Assert.Equal(level, row.level);
        Assert.True(row.reachedEndPanel, $"level {level} stopped at z {row.reached} with {row.crowd} balls");
        Assert.True(row.crowd >= minimumCrowd, $"level {level} brought {row.crowd} balls, fewer than {minimumCrowd}");
        Assert.True(row.ballsFired > 0);
    }

    [Fact]
    public void Bombs_picked_up_are_fired_and_the_stored_level_counts_every_level()
    {
        Assert.Equal(10, run.Player.LevelsCompleted);
        int picked = 0, fired = 0;
        foreach (var row in run.Player.Levels)
        {
            Assert.True(row.bombsFired <= row.bombs);
            picked += row.bombs;
            fired += row.bombsFired;
        }
        Assert.True(picked > 0 && fired == picked, $"{picked} bombs picked up, {fired} fired");
        Assert.Equal(10, run.Host.Scene.Settings.GetInt("Level"));
        int fallen = 0;
        foreach (var row in run.Player.Levels) fallen += row.fallen;
        Assert.True(fallen > 10 * 20, $"{fallen} building parts knocked down in ten levels");
    }

    // Bombs lie where a leader steering for them takes them: played from a fresh store, at least four in five of the
    // bombs of levels 2 to 9 are picked up.
    [Fact]
    public void Most_bombs_of_levels_2_to_9_are_picked_up()
    {
        var files = BallSiege.Scenes.Levels.LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "Content", "levels"));
        int lying = 0, picked = 0;
        for (int level = 2; level <= 9; level++)
        {
            lying += files[level].Bombs.Count;
            picked += run.Player.Levels[level].bombs;
        }
        Assert.True(lying > 0);
        Assert.True(picked * 5 >= lying * 4, $"{picked} of {lying} bombs picked up");
    }

    // Stores a player may come back with: a late level with the first Count level and no money, and a strong crowd
    // halfway through. Each level is won at the first try (a lost run would start a second row for it).
    [Theory]
    [InlineData(7, 1)]
    [InlineData(4, 10)]
    public void Levels_are_won_at_the_first_try_from_other_stores(int level, int countLevel)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", level);
        settings.SetInt("CountLv", countLevel);
        using var host = new HeadlessHost(new GameSceneFactory(), settings);
        var player = new AutoPlayer(levels: 3);
        for (long frame = 0; frame < 3 * 180 * 60 && !player.Done; frame++)
        {
            player.BeforeFrame(host.Scene);
            host.Step();
        }
        Assert.True(player.Done, "the three levels did not end");
        Assert.Equal(3, player.Levels.Count);
        for (int i = 0; i < 3; i++)
        {
            var row = player.Levels[i];
            Assert.Equal(level + i, row.level);
            Assert.True(row.reachedEndPanel, $"level {row.level} stopped at z {row.reached} with {row.crowd} balls");
        }
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_report()
    {
        using var cli = new CliRun();
        var record = cli.Run("--headless", "--autoplay", "--levels", "1", "--data", cli.Dir,
            "--record", cli.Path2("auto.replay"), "--report", cli.Path2("recorded.json"));
        Assert.True(record.Code == 0, record.Err);
        var recorded = JsonNode.Parse(File.ReadAllText(cli.Path2("recorded.json")))!;
        Assert.Single(recorded["levels"]!.AsArray());
        Assert.Equal(1, recorded["stored"]!["Level"]!.GetValue<int>());
        var replay = cli.Run("--headless", "--replay", cli.Path2("auto.replay"), "--data", cli.Dir, "--report", cli.Path2("replayed.json"));
        Assert.True(replay.Code == 0, replay.Err);
        // The replay's report has no autoplay rows; everything else is the same.
        recorded.AsObject().Remove("levels");
        Assert.Equal(recorded.ToJsonString(), JsonNode.Parse(File.ReadAllText(cli.Path2("replayed.json")))!.ToJsonString());
    }

    [Theory]
    [InlineData("--levels", "3")]
    [InlineData("--autoplay", "--script", "s.txt")]
    public void Autoplay_options_out_of_place_are_refused_with_one_line(params string[] args)
    {
        using var cli = new CliRun();
        File.WriteAllText(cli.Path2("s.txt"), "0.1 click start\n");
        var full = new List<string>(args) { "--headless", "--frames", "10", "--data", cli.Dir };
        for (int i = 0; i < full.Count; i++) if (full[i] == "s.txt") full[i] = cli.Path2("s.txt");
        var (code, _, err) = cli.Run(full.ToArray());
        Assert.Equal(2, code);
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith("ballsiege: ", err);
    }
}
