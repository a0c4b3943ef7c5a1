using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Scenes;

/// <summary>Builds the 3D world of the game scene (track, levels, leader, crowd, cameras, launchers) from Content/.</summary>
public static class WorldBuilder
{
    /// <summary>Builds the world into a loading scene.</summary>
    // Placeholder: the running-phase issue replaces the body with the real world from the level files.
    public static WorldObjects Build(Scene scene, string contentDir)
    {
        _ = contentDir;
        var world = scene.CreateObject("World");
        var leader = scene.CreateObject("Leader", world.Transform);
        leader.Tag = "Player";
        leader.Add<Movement>();
        var cam = scene.CreateObject("RunningCamera", world.Transform);
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 8, -10);
        cam.Transform.LookAt(new System.Numerics.Vector3(0, 0, 9));
        cam.Add<Camera>();
        var crowd = scene.CreateObject("Crowd", world.Transform);
        var active = crowd.Add<ActiveBalls>();
        var spawner = crowd.Add<BallSpawner>();
        var controller = scene.CreateObject("Launchers", world.Transform).Add<ShooterController>();
        var levels = new List<GameObject>();
        var endings = new List<GameObject>();
        var shooters = new List<Shooter>();
        for (int i = 0; i < 10; i++)
        {
            var level = scene.CreateObject($"Level {i}", world.Transform);
            level.SetActive(false);
            levels.Add(level);
            var ending = scene.CreateObject($"EndingCamera {i}", world.Transform);
            ending.Add<Camera>();
            ending.SetActive(false);
            endings.Add(ending);
            var cannon = scene.CreateObject($"Cannon {i}", level.Transform);
            var shooter = cannon.Add<Shooter>();
            shooter.Enabled = false;
            shooters.Add(shooter);
        }
        var countUI = scene.CreateObject("CrowdCount", world.Transform);
        countUI.SetActive(false);
        return new WorldObjects
        {
            Leader = leader, RunningCamera = cam, ActiveBalls = active, BallSpawner = spawner,
            ShooterController = controller, Levels = levels, EndingCameras = endings, Shooters = shooters, CountUI = countUI,
        };
    }
}
