/*
 * Checks the bombs that level files carry, from the JSON text to the pickup in play. The parsing
 * tests hand LevelLoader.Parse a small valid level and variants made from it by text replacement;
 * a refused level comes back as null with its reasons added to the caller's error list. Two tests
 * go through the shipped level files instead, checking how many bombs each has and whether the
 * crowd has room to reach them. One more runs the real game scene on level index 2 and steers the
 * leader past a bomb at a set sideways distance.
 */
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Slingshot;
using BallSiege.Launchers;
using BallSiege.Runner;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Launchers;

public sealed class BombLevelTests
{
    private static string ShippedLevels => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>
    /// The tests edit this text by exact match, so the spacing of the second bomb and of the "x"
    /// entry matters: a replacement that finds nothing leaves the valid level as it was. The second
    /// bomb leaves out x and zIncrement so that their defaults are covered too.
    /// </summary>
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
            // Indexes count from 0, so the third level is index 2, the first that must have a
            // bomb. The upper bound is the number of places in the pouch.
            if (i < 2) Assert.Empty(levels[i].Bombs);
            else Assert.InRange(levels[i].Bombs.Count, 1, PouchLayout.Places);
        }
    }

    // A leader steered onto a bomb keeps its crowd, three columns wide, clear of every obstacle that the crowd passes
    // around the bomb: from a crowd's length of rows before it (still passing behind the leader) to a little past it
    // (before the leader turns away). A swinging obstacle counts over its whole swing.
    [Fact]
    public void Every_shipped_bomb_can_be_steered_onto_without_the_crowd_touching_an_obstacle()
    {
        const float CrowdHalfWidth = BallSpawner.RightColumn + 0.5f;
        const float RowsBehind = 8f, Past = 6f;
        var levels = LevelLoader.LoadAll(ShippedLevels);
        // Clashes are gathered over all levels before the assertion, so that one failing run lists
        // each of them with its position.
        var faults = new List<string>();
        for (int i = 0; i < levels.Length; i++)
            foreach (var bomb in levels[i].Bombs)
                foreach (var o in levels[i].Obstacles)
                {
                    // For a bomb at z 60 this keeps the obstacles from z 52 to z 66, both ends
                    // included.
                    if (o.Z < bomb.Z - RowsBehind || o.Z > bomb.Z + Past) continue;
                    float half = o.Width * 0.5f + (o.Swing ? BackAndForth.Reach : 0f);
                    // The distance between the two middles less both half widths: below zero the
                    // crowd and the obstacle overlap sideways, while exactly zero, just touching,
                    // passes.
                    float gap = MathF.Abs(o.X - bomb.X) - half - CrowdHalfWidth;
                    if (gap < 0f) faults.Add($"level {i}: bomb at z {bomb.Z} x {bomb.X}, obstacle at z {o.Z} x {o.X}: {gap:F2}");
                }
        Assert.Empty(faults);
    }

    // The leader's bomb trigger reaches 1 beyond its middle, and a bomb is 0.9 across: a leader a little more than a
    // column's width off a bomb still takes it, one farther off runs past.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.35f, true)]
    [InlineData(1.7f, false)]
    public void The_leader_picks_up_a_bomb_within_its_reach(float offset, bool picked)
    {
        using var game = TestGame.With(("Level", 2), ("CountLv", 3), ("IncomeLv", 1));
        game.Host.Step();
        game.Main.StartGame();
        var leader = game.Scene.Single<Movement>()!.Transform;
        var bombs = new List<Bomb>();
        game.Main.levels[2]!.GetAllInChildren(bombs, includeInactive: true);
        var bomb = bombs[0];
        float z = bomb.Transform.Position.Z;
        // The offset is taken towards the middle of the track, so that the leader is not pushed
        // outwards beyond the bomb's own x: a bomb at x 1.5 with offset 1.7 puts the leader at
        // -0.2. Both coordinates are copied before the run because a picked-up bomb moves away.
        float x = bomb.Transform.Position.X + (bomb.Transform.Position.X < 0 ? offset : -offset);
        leader.Position = new Vector3(x, leader.Position.Y, leader.Position.Z);
        game.Host.RunUntil(() => leader.Position.Z > z + 2f, 10f, "the leader passing the bomb");
        // The leader must still be in the column it was put in, or the pickup result would say
        // nothing about the offset under test.
        Assert.Equal(x, leader.Position.X, 3);
        Assert.Equal(picked, bomb.PickedUp);
    }

    [Fact]
    public void Bombs_are_read_with_their_glide()
    {
        var errors = new List<string>();
        var level = LevelLoader.Parse("level-2.json", Good.Replace("{ \"z\": 100 }", "{ \"z\": 100, \"zIncrement\": 240 }", StringComparison.Ordinal), errors);
        Assert.Empty(errors);
        // The first bomb names no zIncrement and gets the default; the second names no x and gets
        // 0.
        Assert.Equal([new BombData(60, 1.5f, BombData.DefaultZIncrement), new BombData(100, 0, 240)], level!.Bombs);
    }

    /// <summary>
    /// Each case changes one thing and expects one exact message, with the bomb's index counted
    /// from 0. In the last two cases the leader covers 10 units a second towards the end at z 190:
    /// from z 175 that takes 15 / 10 = 1.5 s, from z 100 it takes 90 / 10 = 9 s. Equal printed
    /// times, 1.5 s against 1.5 s, are refused as well.
    /// </summary>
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
        // The unchanged level must pass first, which ties the refusal below to the replaced text.
        // The list is still empty afterwards and can be used again.
        Assert.NotNull(LevelLoader.Parse("level-2.json", Good, errors));
        Assert.Empty(errors);
        Assert.Null(LevelLoader.Parse("level-2.json", Good.Replace(from, to, StringComparison.Ordinal), errors));
        Assert.Contains(message, errors);
    }

    [Fact]
    public void Bombs_are_timed_against_the_leaders_pace_from_the_game_configuration()
    {
        // Twice the shipped pace (15 units in 0.75 s): the leader reaches the end before the bomb at 100 is in the sling.
        var errors = new List<string>();
        Assert.NotNull(LevelLoader.Parse("level-2.json", Good, errors, new LeaderConfig()));
        // 15 units in 0.75 s is 20 units a second, so the 90 units from z 100 to the end at z 190
        // take the 4.5 s that the message must name.
        Assert.Null(LevelLoader.Parse("level-2.json", Good, errors, new LeaderConfig { RunSeconds = 0.75f }));
        Assert.Contains(errors, e => e.StartsWith("level-2.json: $.bombs[1].z: a bomb at z 100 ", StringComparison.Ordinal)
            && e.Contains("the leader ends the run 4.5 s after it", StringComparison.Ordinal));
    }
}
