using System.Numerics;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Tests.Launchers;

/// <summary>The real game scene on a level that carries bombs, with its slingshot, pouch and bombs at hand; the run
/// is ended by calling the game manager, with chosen bombs already in the sling.</summary>
internal sealed class SlingshotGame : IDisposable
{
    private readonly TestGame _game;

    public SlingshotGame(int levelIndex)
    {
        _game = TestGame.With(("Level", levelIndex), ("CountLv", 5), ("IncomeLv", 1));
        Host.Step();
        _game.Main.ballSpawner.BallSpawn(5);
        Host.RunFor(0.5f);
        Level = _game.Main.levels[levelIndex]!;
        Slingshot = (Slingshot)_game.Main.shooterController.slingshot!;
        var list = new List<Bomb>();
        Level.GetAllInChildren(list, includeInactive: true);
        Bombs = list;
    }

    public HeadlessHost Host => _game.Host;
    public Scene Scene => Host.Scene;
    public GameObject Level { get; }
    public Slingshot Slingshot { get; }
    public IReadOnlyList<Bomb> Bombs { get; }
    public ShooterController Controller => _game.Main.shooterController;
    public Shooter Cannon => _game.Main.GetShooter();

    /// <summary>Hands the first <paramref name="count"/> bombs to the sling, in order, as the pouch would.</summary>
    public void Load(int count)
    {
        for (int i = 0; i < count; i++) Slingshot.AddBalls(Bombs[i].Transform);
    }

    /// <summary>The end of the run, as the end zone calls it.</summary>
    public void EndRun() => _game.Main.End(null);

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>Press, hold for <paramref name="holdSeconds"/>, release.</summary>
    public void PressAndRelease(float holdSeconds = 0.2f)
    {
        Host.PointerDown(270, 700);
        Host.Step();
        Seconds(holdSeconds);
        Host.PointerUp();
        Host.Step();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, was {actual}");

    public void Dispose() => _game.Dispose();
}
