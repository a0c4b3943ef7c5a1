namespace BallSiege.Tests.Cli;

public sealed class LevelLoopTests
{
    // Level 0 from the start control: left through +10 balls, the wall and X2, then one press fires the cannon.
    private const string Play = """
        0.5 click start
        1.0 press 270 700
        1.1 stick -1 0
        14 release
        14.1 stick 0 0
        16 press 270 500
        16.1 release
        """;

    private static string[] Parts(string? stored) =>
        (stored ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Level_zero_played_to_the_end_panel_and_next_stores_level_1_the_money_and_the_fallen_parts()
    {
        using var panel = new CliRun();
        var atPanel = panel.Headless(23 * 60, Play);
        Assert.Equal("endPanel", (string?)atPanel["state"]);
        int fallen = (int)atPanel["fallen"]!;
        Assert.True(fallen >= 1, "the cannon knocks parts loose");
        Assert.InRange((int)atPanel["stars"]!, 1, 3);
        // The panel records what has fallen once the collapse has played; parts still settling may follow.
        var recorded = Parts((string?)atPanel["disabledParts"]);
        Assert.InRange(recorded.Length, 1, fallen);

        using var next = new CliRun();
        var after = next.Headless(25 * 60, Play + "\n23 click next\n");
        var stored = after["stored"]!.AsObject();
        Assert.Equal(1, (int)stored["Level"]!);
        Assert.True((int)stored["Core.Money"]! > 0, "the wall and the water paid");
        Assert.Equal(("start", 1, 0), ((string?)after["state"], (int)after["levelIndex"]!, (int)after["building"]!));
        // What fell by the end panel is stored, and what fell until "next" was clicked too, each part once.
        var kept = Parts((string?)stored["DisabledParts"]);
        Assert.Subset(kept.ToHashSet(), recorded.ToHashSet());
        Assert.Equal(kept.Length, kept.Distinct().Count());
        Assert.True(kept.Length >= fallen);
        // The scene of the next level holds that level alone: as many objects as a fresh start on it, give or take the
        // building parts that the stored damage takes away.
        using var fresh = new CliRun();
        Assert.Equal(0, fresh.Run("progress", "set", "Level", "1", "--data", fresh.Dir).Code);
        // A second in, so that the crowd's pool, copied over the first frames, is whole.
        var start = fresh.Headless(60);
        Assert.InRange((int)after["sceneObjects"]!, (int)start["sceneObjects"]! - kept.Length, (int)start["sceneObjects"]!);
    }
}
