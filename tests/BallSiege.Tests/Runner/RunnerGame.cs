/*
 * Hosts the game scene for the runner tests and gives them short ways to its parts. The
 * constructor builds the scene, changes the pool size if asked, and steps one frame; after that
 * the tests advance time through Seconds or Host.Step. Dispose releases the host, so each game
 * belongs in a using declaration.
 */
using System.Numerics;
using BallSiege.Elements.Cannon;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;
using BallSiege.Scenes;

namespace BallSiege.Tests.Runner;

/// <summary>The real game scene on level 0, headless at 60 frames per second, optionally with another pool size.</summary>
internal sealed class RunnerGame : IDisposable
{
    private sealed class Tuned(ISceneFactory inner, int? totalSpawn) : ISceneFactory
    {
        public Scene Build(int index, EngineServices services)
        {
            var scene = inner.Build(index, services);
            // Set before the first frame, because the pool starts filling then. Null keeps the
            // scene's own number.
            if (totalSpawn is { } n) scene.FindObjectOfType<BallSpawner>(includeInactive: true)!.totalSpawn = n;
            return scene;
        }
    }

    public RunnerGame(int? totalSpawn = null, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(new Tuned(new GameSceneFactory(), totalSpawn), frameTime: frameTime);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Looked up again at each use, as are the parts below, so nothing is held from an earlier
    /// scene.
    /// </summary>
    public Scene Scene => Host.Scene;
    public BallSpawner Spawner => Scene.Single<BallSpawner>()!;
    public ActiveBalls Registry => Scene.Single<ActiveBalls>()!;
    public Movement Leader => Scene.Single<Movement>()!;
    public Shooter Cannon => Scene.Single<Main>()!.GetShooter();
    public Main Main => Scene.Single<Main>()!;
    public List<Transform> Pool => Spawner.totalBalls;

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>Brings <paramref name="n"/> balls into the crowd with the leader standing, and lets them settle.</summary>
    public void Crowd(int n)
    {
        Spawner.BallSpawn(n);
        // Allows a frame for each ball, then a second for the slides to end.
        Seconds(n / 60f + 1f);
        // Holds only if the crowd was empty before, so call this once per game.
        Assert.Equal(n, Registry.GetCount());
    }

    public static bool OwnMeshShown(Transform ball) => ball.GetChild(0).GameObject.Get<BallSiege.Engine.Rendering.MeshRenderer>()!.Enabled;

    public static BallStatus Status(Transform ball) => ball.GameObject.Get<BallStatus>()!;

    /// <summary>
    /// The limit itself passes; NaN fails, since its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, was {actual}");

    /// <summary>
    /// Compares axis by axis, so the tolerance is a box, not a distance.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        Near(expected.X, actual.X, tolerance, what + ".x");
        Near(expected.Y, actual.Y, tolerance, what + ".y");
        Near(expected.Z, actual.Z, tolerance, what + ".z");
    }

    public void Dispose() => Host.Dispose();
}
