/*
 * Builds a bare scene with three gates, a brick and a money component, runs the scene's edit steps
 * once and checks the values and texts they wrote. No game is started and no frame runs, so the
 * results come from the edit steps alone. The fields must be set before RunEditSteps, which works
 * from them.
 */
using BallSiege.Elements.Gates;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Runner;

namespace BallSiege.Tests.Game;

/// <summary>The design-time edit steps, run over a scene as an editor of built scenes runs them.</summary>
public sealed class EditStepTests
{
    [Fact]
    public void Edit_steps_number_counting_gates_label_gates_and_bricks_and_copy_the_money_test_values()
    {
        using var settings = StoredSettings.InMemory();
        var scene = new Scene(new EngineServices(settings));
        Gate NewGate(bool status, bool multiplier, float value)
        {
            var go = scene.CreateObject("Gate");
            var gate = go.Add<Gate>();
            (gate.status, gate.multiplier, gate.value) = (status, multiplier, value);
            gate.text = go.Add<Text3D>();
            return gate;
        }
        // Both counting gates start at 3, outside the range of 10 to 29, so a value within it
        // shows that a number was drawn. The dividing gate must keep its 2.
        var adding = NewGate(status: true, multiplier: false, value: 3);
        var taking = NewGate(status: false, multiplier: false, value: 3);
        var dividing = NewGate(status: false, multiplier: true, value: 2);
        var brickObject = scene.CreateObject("Brick");
        var brick = brickObject.Add<Brick>();
        brick.hp = 37;
        brick.text = brickObject.Add<Text3D>();
        var money = scene.CreateObject("Money").Add<MoneySystem>();
        (money.test, money.testMoney) = (true, 77);

        scene.RunEditSteps();

        foreach (var gate in new[] { adding, taking })
        {
            Assert.InRange(gate.value, 10, 29);
            // The value is a float, but only whole numbers may be drawn, so the label shows no
            // decimals.
            Assert.Equal(gate.value, MathF.Round(gate.value));
        }
        Assert.Equal($"+{adding.value} balls", adding.text!.Text);
        Assert.Equal($"-{taking.value} balls", taking.text!.Text);
        Assert.Equal((2f, "÷2"), (dividing.value, dividing.text!.Text));
        Assert.Equal("37", brick.text.Text);
        Assert.Equal((true, 77), (money.Test, money.TestMoney));
    }
}
