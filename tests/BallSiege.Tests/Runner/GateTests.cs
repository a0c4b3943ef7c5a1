/*
 * Tests the gates at two levels. GateRules is called directly for the number a gate asks for and
 * for its label, and a RunnerGame is steered through the first gate pair to see what the crowd
 * becomes. The scene tests hold the stick to the left so that the crowd meets the gate with
 * negative local x, and they rely on timed waits that match where that pair stands.
 */
using BallSiege.Elements.Gates;
using BallSiege.Engine.Physics;
using BallSiege.Game;
using BallSiege.Runner;

namespace BallSiege.Tests.Runner;

public sealed class GateTests
{
    /// <summary>
    /// The number is how many balls to add or remove, not the crowd that results. A multiplying
    /// gate adds crowd × (value - 1), so X1.5 on 5 gives 2.5, rounded to 2; a dividing gate removes
    /// crowd ÷ value. Plain gates ignore the crowd, so -25 on 10 still asks for 25.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2f, 10, true, 10)]    // X2 on 10 adds 10
    [InlineData(true, true, 1.5f, 5, true, 2)]    // 2.5 rounds to even
    [InlineData(true, true, 1f, 7, true, 0)]
    [InlineData(true, false, 2f, 10, false, 5)]   // ÷2 removes half
    [InlineData(true, false, 2f, 5, false, 2)]    // 2.5 rounds to even: 3 stay
    [InlineData(true, false, 3f, 9, false, 3)]
    [InlineData(true, false, 4f, 12, false, 3)]   // removes 3, leaves 9
    [InlineData(false, true, 20f, 4, true, 20)]
    [InlineData(false, false, 25f, 10, false, 25)]
    public void Gate_asks_for_its_number_rounded_half_to_even(bool multiplier, bool status, float value, int crowd, bool spawn, int number) =>
        Assert.Equal((spawn, number), GateRules.Effect(value, status, multiplier, crowd));

    /// <summary>
    /// The columns are ordered differently from the rows above: value comes first here, then status
    /// and multiplier, as GateRules takes them.
    /// </summary>
    [Theory]
    [InlineData(2f, true, true, "X2")]
    [InlineData(1.5f, false, true, "÷1.5")]
    [InlineData(20f, true, false, "+20 balls")]
    [InlineData(10f, false, false, "-10 balls")]
    public void Labels_follow_kind_and_value(float value, bool status, bool multiplier, string label) =>
        Assert.Equal(label, GateRules.Label(value, status, multiplier));

    [Fact]
    public void Passing_one_gate_of_a_pair_switches_off_both_and_sinks_the_pair()
    {
        using var game = new RunnerGame();
        game.Host.Stick(-1f, 0f);
        game.Main.StartGame();
        game.Host.PointerDown(270, 700);
        game.Seconds(3.6f); // the first pair of level 0 stands at z 30
        var pair = game.Scene.Find("GatePair 0")!;
        var gates = pair.GetComponentsInChildrenForTests();
        // Both colliders have to be off, or the crowd could set off the second gate as well.
        Assert.All(gates, g => Assert.False(g.GameObject.Get<BoxCollider>()!.Enabled));
        game.Seconds(1f);
        Assert.Equal(11, game.Registry.GetCount()); // 1 + 10 from the left gate, not + 5 from the right one
        RunnerGame.Near(Gate.SunkY, pair.Transform.Position.Y, 0.01f, "pair y");
    }

    [Theory]
    [InlineData(true, true, 2f, 10, 20)]      // X2
    [InlineData(true, false, 2f, 10, 5)]      // ÷2
    [InlineData(true, false, 2f, 5, 3)]       // ÷2 on 5 removes 2 (2.5 to even)
    [InlineData(true, true, 1.5f, 5, 7)]      // X1.5 on 5 adds 2 (2.5 to even)
    [InlineData(false, true, 20f, 4, 24)]
    [InlineData(false, false, 3f, 10, 7)]
    [InlineData(false, false, 25f, 10, 1)]    // never below one ball
    public void Running_through_a_gate_leaves_the_crowd_it_promises(bool multiplier, bool status, float value, int crowd, int after)
    {
        using var game = new RunnerGame();
        // Picks the gate the crowd will be steered into and replaces its settings before the run
        // starts, so the level's own values for it play no part.
        var left = game.Scene.Find("GatePair 0")!.GetComponentsInChildrenForTests().Find(g => g.Transform.LocalPosition.X < 0)!;
        (left.multiplier, left.status, left.value) = (multiplier, status, value);
        game.Host.Stick(-1f, 0f);
        game.Main.StartGame();
        // The run starts with one ball, so one fewer than the wanted crowd is spawned.
        game.Spawner.BallSpawn(crowd - 1);
        game.Host.PointerDown(270, 700);
        game.Seconds(2.5f); // the first pair of level 0 stands at z 30: the whole crowd is out before it
        // Confirms the starting condition: a multiplying or dividing gate works from the current
        // count, so balls still to come would change the result.
        Assert.Equal(crowd, game.Registry.GetCount());
        game.Seconds(1.6f);
        Assert.Equal(after, game.Registry.GetCount());
        // The registry, the game's own count and the label are kept separately and have to agree
        // after the change.
        Assert.Equal(after, game.Main.count);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Registry.balltxt!.Text);
    }

    [Fact]
    public void Subtracting_more_than_the_crowd_leaves_one_ball()
    {
        using var game = new RunnerGame();
        game.Crowd(10);
        var gate = game.Scene.FindObjectsOfType<Gate>(includeInactive: true)[0];
        gate.multiplier = false;
        gate.status = false;
        gate.value = 25;
        // Skips the run and passes the full 25 on for a crowd of 10, so it is the removal that has
        // to stop at the last ball, after nine have gone.
        game.Main.DeSpawnBall(GateRules.Effect(gate.value, gate.status, gate.multiplier, 10).Number);
        game.Seconds(1f);
        Assert.Equal(1, game.Registry.GetCount());
    }
}

internal static class GateTestExtensions
{
    /// <summary>
    /// Inactive children are included, so a gate is found even if it or its parent is switched off.
    /// </summary>
    public static List<Gate> GetComponentsInChildrenForTests(this BallSiege.Engine.Core.GameObject go)
    {
        var list = new List<Gate>();
        go.GetAllInChildren(list, includeInactive: true);
        return list;
    }
}
