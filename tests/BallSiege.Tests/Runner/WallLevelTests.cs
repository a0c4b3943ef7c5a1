/*
 * Checks the rules for walls and water in level files, on the shipped levels and on one small
 * valid level kept as JSON text. The refusal tests swap one fragment of that text for a broken
 * one, parse the result and look for the exact message in the list of errors. Parsing judges
 * single values and placement; whether the level can be won is a second check, run on a level that
 * has already been parsed.
 */
using BallSiege.Config;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Runner;

public sealed class WallLevelTests
{
    private static string ShippedLevels => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>
    /// One ball reaches the wall as 1 + 10 = 11 by the left gate or 1 * 2 = 2 by the right. The
    /// water is centred on x, so it spans -65 to -5 and misses the track; at x -20 it would reach
    /// 10. Tests replace exact fragments, so a change of spacing here must be repeated in their
    /// data.
    /// </summary>
    private const string Good = """
        { "length": 100, "clampX": [-3, 3], "end": { "z": 90 },
          "gates": [ { "z": 30, "left": { "kind": "add", "value": 10 }, "right": { "kind": "multiply", "value": 2 } } ],
          "walls": [ { "z": 50, "hp": 5 } ],
          "water": [ { "x": -35, "z": 50, "width": 60, "depth": 200 } ] }
        """;

    [Fact]
    public void Every_shipped_level_has_one_to_three_walls_and_the_first_two_let_any_crowd_through()
    {
        var levels = LevelLoader.LoadAll(ShippedLevels);
        Assert.All(levels, l => Assert.InRange(l.Walls.Count, 1, BallSiege.Elements.Walls.WallReader.MaxWalls));
        Assert.All(levels, l => Assert.NotEmpty(l.Water));
        foreach (var level in levels.Take(2))
        {
            var worst = LevelLoader.CrowdAtWalls(level.Gates, level.Walls, 1, best: false);
            // Assert.All passes on an empty list, so the count is checked first to prove that each
            // wall was reached.
            Assert.Equal(level.Walls.Count, worst.Count);
            Assert.All(worst, w => Assert.True(w.Crowd > w.Wall.Hp, $"{level.FileName}: wall of {w.Wall.Hp} meets {w.Crowd} ball(s)"));
        }
        int Hardest(LevelFile l) => l.Walls.Max(w => w.Hp);
        Assert.True(Hardest(levels[9]) > Hardest(levels[0]) && Hardest(levels[5]) > Hardest(levels[1]), "walls grow harder");
    }

    [Theory]
    [InlineData("\"hp\": 5", "\"hp\": 2.5", "level-4.json: $.walls[0].hp: must be a whole number, not 2.5")]
    [InlineData("{ \"z\": 50, \"hp\": 5 }", "{ \"z\": 32, \"hp\": 5 }", "level-4.json: $.walls[0].z: the wall at 32 stands within 4 of the gate pair at 30")]
    [InlineData("{ \"z\": 50, \"hp\": 5 }", "{ \"z\": 50, \"hp\": 1 }, { \"z\": 60, \"hp\": 1 }, { \"z\": 70, \"hp\": 1 }, { \"z\": 80, \"hp\": 1 }", "level-4.json: $.walls: 4 walls; a level has at most 3")]
    [InlineData("\"hp\": 5", "\"strength\": 5", "level-4.json: $.walls[0].strength: unknown key 'strength'")]
    [InlineData("\"x\": -35", "\"x\": -20", "level-4.json: $.water[0]: the water area covers the track")]
    [InlineData("\"width\": 60", "\"width\": 0", "level-4.json: $.water[0].width: 0 is out of range [1, 400]")]
    public void A_broken_wall_or_water_is_refused_with_file_path_and_fault(string from, string to, string message)
    {
        var errors = new List<string>();
        // The unbroken text must parse without errors first, so that the null below can only come
        // from the replaced fragment.
        Assert.NotNull(LevelLoader.Parse("level-4.json", Good, errors));
        Assert.Empty(errors);
        Assert.Null(LevelLoader.Parse("level-4.json", Good.Replace(from, to, StringComparison.Ordinal), errors));
        Assert.Contains(message, errors);
    }

    [Fact]
    public void A_wall_the_better_gates_cannot_break_is_refused_in_a_level_file()
    {
        var errors = new List<string>();
        // The wall value is legal by itself, so parsing still succeeds. The best crowd of 11 only
        // equals the 11 hit points, and a wall needs more balls than it has points.
        var level = LevelLoader.Parse("level-4.json", Good.Replace("\"hp\": 5", "\"hp\": 11", StringComparison.Ordinal), errors);
        Assert.False(LevelLoader.CheckWinnable(level!, errors));
        Assert.Equal(["level-4.json: $.walls[0].hp: 11 hit points, but the best gates bring at most 11 ball(s) to this wall: the level cannot be won"], errors);
        // The list still holds the earlier message here, so the result must depend on this level
        // alone: 11 balls against 5 points.
        Assert.True(LevelLoader.CheckWinnable(LevelLoader.Parse("level-4.json", Good, errors)!, errors));
    }
}
