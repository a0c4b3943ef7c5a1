namespace BallSiege.Tests.Cli;

public sealed class BombRunTests
{
    // The third level: steer left past the first blade onto the bomb, right past the saws, left past the last blade,
    // then press, pull and release the sling, and press once more for the cannon.
    private const string Script = """
        0.5 click start
        3.6 press 270 700
        3.6 stick -1 0
        8.2 stick 0.4 0
        12.8 stick -0.4 0
        15.5 release
        15.5 stick 0 0
        19.0 press 270 700
        19.8 release
        23.0 press 270 700
        23.1 release
        """;

    [Fact]
    public void Third_level_fires_its_bomb_from_the_sling_then_the_crowd_and_ends_on_the_panel()
    {
        using var cli = new CliRun();
        cli.Run("progress", "set", "Level", "2", "--data", cli.Dir);
        cli.Run("progress", "set", "CountLv", "20", "--data", cli.Dir);
        cli.Run("progress", "set", "IncomeLv", "1", "--data", cli.Dir);

        var sling = cli.Headless(20 * 60, Script);
        Assert.Equal(1, (int)sling["bombs"]!);
        Assert.Equal(1, (int)sling["bombsFired"]!);
        Assert.Equal(0, (int)sling["fallen"]!);

        // Each run starts from the same store until one reaches the end panel, which records the fallen parts.
        int afterBomb = (int)cli.Headless(22 * 60, Script)["fallen"]!;
        Assert.True(afterBomb > 0, "the bomb knocked parts loose");
        // The crowd of this route (about 77 balls) leaves the cannon 175 ms apart from the press at 23 s, and the end
        // panel waits for the collapse to settle.
        var end = cli.Headless(45 * 60, Script);
        Assert.Equal("endPanel", (string)end["state"]!);
        Assert.Equal(1, (int)end["bombsFired"]!);
        Assert.True((int)end["fallen"]! > afterBomb, $"the crowd knocked more loose: {end["fallen"]} after {afterBomb} from the bomb");
    }
}
