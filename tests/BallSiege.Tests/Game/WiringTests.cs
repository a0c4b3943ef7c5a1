using BallSiege.Elements;
using BallSiege.Elements.Gates;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Tests.Game;

public sealed class WiringTests
{
    // Lets the test build a scene by hand and checks its wiring; the host is then given an empty scene to run.
    private sealed class Factory(Action<Scene, SceneParts> spoil) : ISceneFactory
    {
        public Exception? Refused { get; private set; }

        public Scene Build(int index, EngineServices services)
        {
            var scene = new Scene(services, index);
            var parts = new SceneParts();
            spoil(scene, parts);
            try { SceneWiring.Check(scene, parts); }
            catch (InvalidOperationException e) { Refused = e; }
            return new Scene(services, index);
        }
    }

    [Fact]
    public void A_scene_that_leaves_a_collaborator_out_is_refused_naming_each_one()
    {
        var factory = new Factory((scene, parts) =>
        {
            scene.CreateObject("Game").Add(parts.Main);
            var gate = scene.CreateObject("GateGood").Add<Gate>();
            gate.main = parts.Main;
            scene.CreateObject("GateBad").Add<Gate>(); // its game manager left out
        });
        using var host = new HeadlessHost(factory, StoredSettings.InMemory());
        var message = factory.Refused?.Message ?? "";
        Assert.Contains("Money was never added to the scene", message);
        Assert.Contains("Gate on \"GateBad\" has no main", message);
        Assert.DoesNotContain("GateGood", message);
        Assert.DoesNotContain("Main was never added", message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_game_scene_of_every_kind_of_level_is_wired_whole(int level)
    {
        // The factory checks its own scene: building it at all is the test; the parts are the scene's own.
        using var game = TestGame.With(("Level", level));
        var main = game.Main;
        Assert.Same(game.Scene.Single<MoneySystem>(), main.money);
        Assert.Same(game.Scene.Single<Movement>(), main.movement);
        Assert.Same(game.Scene.Single<BallSpawner>(), main.ballSpawner);
        Assert.All(game.Scene.FindObjectsOfType<Gate>(includeInactive: true), g => Assert.Same(main, g.main));
    }
}
