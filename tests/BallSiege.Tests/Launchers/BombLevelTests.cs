using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Launchers;

public sealed class BombLevelTests
{
    private static string ShippedLevels => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    private const string Good = """
        { "length": 200, "clampX": [-3, 3], "end": { "z": 190 }, "gates": [],
          "bombs": [ { "z": 60, "x": 1.5 }, { "z": 100 } ] }
        """;

    [Fact]
    public void Shipped_levels_carry_bombs_from_the_third_on_one_to_three_each()
    {
        var levels = LevelLoader.LoadAll(ShippedLevels);
        for (int i = 0; i < levels.Length; i++)
        {
            if (i < 2) Assert.Empty(levels[i].Bombs);
            else Assert.InRange(levels[i].Bombs.Count, 1, LevelLoader.PouchPlaces);
        }
    }

    [Fact]
    public void Bombs_are_read_with_their_glide()
    {
        var errors = new List<string>();
        var level = LevelLoader.Parse("level-2.json", Good.Replace("{ \"z\": 100 }", "{ \"z\": 100, \"zIncrement\": 240 }", StringComparison.Ordinal), errors);
        Assert.Empty(errors);
        Assert.Equal([new BombData(60, 1.5f, LevelLoader.DefaultBombZIncrement), new BombData(100, 0, 240)], level!.Bombs);
    }

    [Theory]
    [InlineData("{ \"z\": 100 }", "{ \"z\": 100 }, { \"z\": 110 }, { \"z\": 120 }", "level-2.json: $.bombs: 4 bombs, but the pouch has 3 places")]
    [InlineData("\"x\": 1.5", "\"x\": 3.5", "level-2.json: $.bombs[0].x: 3.5 is out of range [-3, 3]")]
    [InlineData("{ \"z\": 100 }", "{ \"z\": 200 }", "level-2.json: $.bombs[1].z: 200 is out of range [5, 189]")]
    [InlineData("{ \"z\": 100 }", "{ \"z\": 100, \"fuse\": 1 }", "level-2.json: $.bombs[1].fuse: unknown key 'fuse'")]
    [InlineData("{ \"z\": 100 }", "{ \"z\": 175 }", "level-2.json: $.bombs[1].z: a bomb at z 175 gliding 160 per 8 s reaches the slingshot 1.5 s after pickup, but the leader ends the run 1.5 s after it; place it earlier or let it glide faster")]
    [InlineData("{ \"z\": 100 }", "{ \"z\": 100, \"zIncrement\": 40 }", "level-2.json: $.bombs[1].z: a bomb at z 100 gliding 40 per 8 s reaches the slingshot 18 s after pickup, but the leader ends the run 9 s after it; place it earlier or let it glide faster")]
    public void A_level_with_bombs_the_pouch_cannot_take_is_refused(string from, string to, string message)
    {
        var errors = new List<string>();
        Assert.NotNull(LevelLoader.Parse("level-2.json", Good, errors));
        Assert.Empty(errors);
        Assert.Null(LevelLoader.Parse("level-2.json", Good.Replace(from, to, StringComparison.Ordinal), errors));
        Assert.Contains(message, errors);
    }
}
