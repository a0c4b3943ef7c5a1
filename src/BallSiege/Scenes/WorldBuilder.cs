using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Slingshot;
using BallSiege.Elements.Track;
using BallSiege.Elements.Walls;
using BallSiege.Elements.Water;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes;

/// <summary>Builds the 3D world of the game scene (track, levels, leader, crowd, cameras, launchers) from Content/.</summary>
public static class WorldBuilder
{
    /// <summary>Pool size setting of the spawner: 400 normal balls, the largest crowd a level can hold.</summary>
    public const int TotalSpawn = 401;

    private static readonly Vector3 PoolPlace = new(0f, -40f, -60f);

    /// <summary>Builds the world into a loading scene, with the one level of index <paramref name="levelIndex"/>, from
    /// level and building files already read (and checked) by their loaders.</summary>
    public static WorldObjects Build(Scene scene, GameConfig config, int levelIndex, SceneParts parts, LevelFile[] files,
        BuildingFile[] buildingFiles)
    {
        var p = config.Palette;
        var world = scene.CreateObject("World");
        var templates = scene.CreateObject("Templates", world.Transform);
        templates.SetActive(false);

        // The leader and what travels with it.
        var leader = scene.CreateObject("Leader", world.Transform);
        leader.Tag = "Player";
        leader.Transform.Position = new Vector3(0f, 0.5f, 0f);
        leader.Add<RigidBody>().IsKinematic = true;
        leader.Add<SphereCollider>().Radius = 0.5f;
        // The leader's bomb trigger reaches farther than its body, so that a leader steered for a bomb takes it from a
        // lane whose crowd clears the blades beside it.
        var reach = scene.CreateObject("BombReach", leader.Transform);
        reach.Tag = Bomb.ReachTag;
        var reachZone = reach.Add<SphereCollider>();
        reachZone.IsTrigger = true;
        reachZone.Radius = BombReach;
        var visual = scene.CreateObject("Body", leader.Transform);
        Look.RoundBall(Look.Shape(visual, Primitives.Sphere(), p.Leader, Vector3.Zero, new Vector3(0.95f)), p.Leader);
        visual.Add<BlobShadow>().Radius = 0.65f;
        Look.Shape(scene.CreateObject("Band", visual.Transform), Primitives.Cylinder(), p.LeaderAccent, new Vector3(0f, 0.05f, 0f), new Vector3(1.05f, 0.16f, 1.05f));
        Look.Shape(scene.CreateObject("Visor", visual.Transform), Primitives.Box(), p.LeaderAccent, new Vector3(0f, 0.18f, 0.4f), new Vector3(0.5f, 0.16f, 0.2f));

        // A ring over the leader, high enough that the rows trailing toward the camera never hide it: the player
        // always sees what they steer, however large the crowd.
        var marker = scene.CreateObject("LeaderMarker", leader.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, LeaderMarkerHeight, 0f);
        var ring = marker.Add<MeshRenderer>();
        ring.Mesh = MarkerMesh.Ring(0.4f, 0.14f, p.LeaderAccent);
        ring.Material = Primitives.Lit(Color.White);

        var crowdRoot = scene.CreateObject("Crowd", world.Transform);
        var activeParent = scene.CreateObject("Balls", crowdRoot.Transform);
        var pool = scene.CreateObject("Pool", world.Transform);
        pool.Transform.Position = PoolPlace;

        var movement = leader.Add(parts.Movement);
        movement.ball = visual.Transform;
        movement.parent = crowdRoot.Transform;
        movement.clampX = files[levelIndex].ClampX;
        var run = config.Leader;
        (movement.runDistance, movement.runSeconds) = (run.RunDistance, run.RunSeconds);
        (movement.creepDistance, movement.creepSeconds) = (run.CreepDistance, run.CreepSeconds);
        (movement.deadZone, movement.maxYaw) = (run.DeadZone, run.MaxYaw);
        movement.ease = new EaseCurve((0f, 0f), (0.35f, 0.15f), (0.75f, 0.7f), (1f, 1f));

        // The count above the crowd: a pill that travels with the leader.
        var countUI = scene.CreateObject("CrowdCount", leader.Transform);
        countUI.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var countText = countUI.Add<Text3D>();
        countText.Text = "0";
        countText.WorldSize = 0.8f;
        countText.ScreenShare = 0.05f; // about 48 px at 540 × 960, near or far
        countText.Color = Color.White;
        countText.Background = p.Pill;
        countUI.SetActive(false);

        var registry = crowdRoot.Add(parts.ActiveBalls);
        registry.balltxt = countText;
        var label = crowdRoot.Add<CrowdLabel>();
        label.registry = registry;
        label.text = countText;
        var spawner = crowdRoot.Add(parts.BallSpawner);
        spawner.ball = BuildBall(scene, p, templates.Transform, "Ball", 1f, parts.Main);
        spawner.ball2 = BuildBall(scene, p, templates.Transform, "BigBall", 1.6f, parts.Main);
        spawner.main = parts.Main;
        spawner.leader = movement;
        spawner.ballActiveParent = activeParent.Transform;
        spawner.ballInactiveParent = pool.Transform;
        spawner.totalSpawn = TotalSpawn;
        spawner.activeBalls = registry;
        spawner.normalSpeed = 12f;
        spawner.lowSpeed = 6f;

        var camera = scene.CreateObject("RunningCamera", world.Transform);
        var view = config.Camera;
        camera.Transform.Position = new Vector3(0f, view.Height, -view.Back);
        camera.Transform.LookAt(new Vector3(0f, 0f, view.LookAhead));
        camera.Add<Camera>().FieldOfView = view.FieldOfView;
        var follow = camera.Add(parts.CameraFollow);
        follow.target = leader.Transform;
        follow.height = view.Height;
        follow.back = view.Back;
        follow.lookAhead = view.LookAhead;
        follow.sideShare = view.SideShare;
        follow.rate = view.Rate;

        var controllerObject = scene.CreateObject("Launchers", world.Transform);
        var controller = controllerObject.Add(parts.ShooterController);
        controller.ballSpawner = spawner;

        var buildingRoot = scene.CreateObject("Buildings", world.Transform);
        var manager = buildingRoot.Add(parts.BuildingManager);
        // Only the building in play is built; the next scene builds the one its last shots stored.
        manager.buildingCount = buildingFiles.Length;
        if (buildingFiles.Length > 0)
        {
            int shown = BuildingManager.PlayedIndex(scene.Settings.GetInt(BuildingManager.BuildingKey), buildingFiles.Length);
            manager.firstIndex = shown;
            manager.buildings.Add(BuildingBuilder.BuildBuilding(scene, buildingRoot.Transform, buildingFiles[shown], shown, parts.Main, parts.Money));
        }

        var played = files[levelIndex];
        var level = BuildLevel(scene, config, world.Transform, played, levelIndex, parts, out var cannon, out var end);
        var ending = TrackBuilder.BuildEndingCamera(scene, world.Transform, played.Track, levelIndex, parts.EndingShake);

        return new WorldObjects
        {
            Leader = leader,
            RunningCamera = camera,
            ActiveBalls = registry,
            BallSpawner = spawner,
            ShooterController = controller,
            Level = level,
            EndingCamera = ending,
            Shooter = cannon,
            CountUI = countUI,
            BuildingManager = manager,
            BuildingFiles = buildingFiles,
            Ending = end,
            BuildLaunchers = index =>
            {
                var other = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Launchers of level {index}"), world.Transform);
                var shooter = CannonBuilder.BuildCannon(scene, p, config.Cannon, other.Transform, files[index].Track, index, parts);
                return (shooter, TrackBuilder.BuildEndingCamera(scene, world.Transform, files[index].Track, index, new CameraShake()));
            },
        };
    }

    /// <summary>The ball template: its own mesh (child 0), the display copy the player sees in the crowd, a kinematic
    /// body with a collider tagged "Ball", the two cut-piece holders, the break and splash effects and the
    /// animation controller whose "End" squashes it.</summary>
    public static GameObject BuildBall(Scene scene, Palette p, Transform parent, string name, float size, Main main)
    {
        var ball = scene.CreateObject(name, parent);
        ball.Tag = "Ball";
        ball.Add<OffsetValue>();
        var status = ball.Add<BallStatus>();
        var follow = ball.Add<Follow>();
        var body = ball.Add<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;
        body.ContinuousCollision = true;
        ball.Add<SphereCollider>().Radius = 0.5f * size;
        ball.Add<Animator>();

        var mesh = scene.CreateObject("Mesh", ball.Transform);
        Look.RoundBall(Look.Shape(mesh, Primitives.Sphere(), p.Ball, Vector3.Zero, new Vector3(size)), p.Ball).Enabled = false;
        mesh.Add<BlobShadow>().Radius = 0.55f;

        var display = scene.CreateObject("Display", ball.Transform);
        var displayMesh = scene.CreateObject("Mesh", display.Transform);
        Look.RoundBall(Look.Shape(displayMesh, Primitives.Sphere(), p.Ball, Vector3.Zero, new Vector3(size)), p.Ball).Enabled = false;
        displayMesh.Add<BlobShadow>().Radius = 0.55f;
        follow.newTransform = display.Transform;
        follow.speed = 12f;
        follow.rotateSpeed = 8f;
        follow.offset = 1.5f;
        follow.main = main;

        status.horizontal = BuildCut(scene, p, ball.Transform, "Horizontal", size, horizontal: true);
        status.vertical = BuildCut(scene, p, ball.Transform, "Vertical", size, horizontal: false);

        // The zone that collects building parts near a fired ball; the cannon opens it at the launch.
        var radius = scene.CreateObject("Radius", ball.Transform);
        var zone = radius.Add<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = RadiusZone;
        zone.Enabled = false;
        var radiusEnable = radius.Add<RadiusEnable>();
        radiusEnable.zone = zone;
        status.radiusEnable = radiusEnable;

        var squash = ball.Add<EndSquash>();
        squash.mesh = mesh.Transform;

        var burst = ball.Add<ParticleEffect>();
        burst.Count = 14;
        burst.Speed = 4.5f;
        burst.Lifetime = 0.45f;
        burst.Size = 0.22f * size;
        burst.StartColor = p.Ball;
        burst.EndColor = p.Ball.WithAlpha(0f);
        status.breakParticle = burst;

        var splash = scene.CreateObject("Splash", ball.Transform);
        var water = splash.Add<ParticleEffect>();
        water.Count = 12;
        water.Speed = 3.5f;
        water.Spread = 35f;
        water.Lifetime = 0.5f;
        water.StartColor = p.Splash;
        water.EndColor = p.Splash.WithAlpha(0f);
        status.waterParticle = water;
        return ball;
    }

    // Two halves of a ball. Each piece sits at the holder's origin (where the ball is reset to them) and carries its
    // half-shell a little apart from the cut, so the cut reads once the holder is shown.
    private static GameObject BuildCut(Scene scene, Palette p, Transform ball, string name, float size, bool horizontal)
    {
        var holder = scene.CreateObject(name, ball);
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? 1f : -1f;
            var piece = scene.CreateObject(k == 0 ? "PieceA" : "PieceB", holder.Transform);
            var half = scene.CreateObject("Half", piece.Transform);
            var offset = horizontal ? new Vector3(0.08f * side, 0.2f * side * size - 0.15f * size, 0f) : new Vector3(0.32f * side * size, -0.2f * size, 0f);
            var scale = horizontal ? new Vector3(size, 0.45f * size, size) : new Vector3(0.45f * size, size * 0.92f, size);
            Look.Shape(half, Primitives.Sphere(), p.Ball, offset, scale);
            half.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(horizontal ? Vector3.UnitZ : Vector3.UnitX, 0.25f * side);
        }
        holder.SetActive(false);
        return holder;
    }

    // A level's elements, each built by its own builder, in this order (the order of their objects in the scene).
    private static readonly Action<LevelBuild, LevelFile>[] Elements =
    [
        (b, _) => TrackBuilder.BuildFloor(b),
        (b, f) => WaterBuilder.Build(b, f.Water),
        (b, f) => WallBuilder.Build(b, f.Walls),
        (b, f) => GateBuilder.Build(b, f.Gates),
        (b, f) => ObstacleBuilder.Build(b, f.Obstacles),
        (b, _) => TrackBuilder.BuildEnd(b),
        (b, _) => CannonBuilder.Build(b),
        (b, f) => SlingshotBuilder.Build(b, f.Bombs.Count > 0),
        (b, f) => BombBuilder.Build(b, f.Bombs),
        (b, _) => BuildingBuilder.BuildArea(b),
    ];

    private static GameObject BuildLevel(Scene scene, GameConfig config, Transform world, LevelFile file, int index,
        SceneParts parts, out Shooter shooter, out Ending ending)
    {
        var level = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Level {index}"), world);
        var b = new LevelBuild { Scene = scene, Config = config, Level = level.Transform, Index = index, Track = file.Track, Parts = parts };
        foreach (var element in Elements) element(b, file);
        (shooter, ending) = (b.Shooter, b.Ending);
        shooter.Reserve(TotalSpawn);

        // The launcher controller fires this level's cannon and slingshot at this level's building.
        var controller = parts.ShooterController;
        parts.BuildingManager.place = b.BuildingArea.Transform;
        controller.shooter = shooter;
        controller.shooterTransform = shooter.Transform;
        controller.endingPos = b.Gather;
        controller.slingshot = b.Slingshot;
        controller.slingshotTransform = b.Slingshot?.Transform;
        level.SetActive(false);
        return level;
    }

    /// <summary>Radius of a fired ball's zone that collects building parts.</summary>
    public const float RadiusZone = 1.5f;

    /// <summary>Radius of the leader's bomb trigger: a bomb (0.9 across) is picked up while its middle is within about
    /// 1.45 of the leader's across the track.</summary>
    public const float BombReach = 1f;

    /// <summary>Height of the leader's marker ring above the leader's middle.</summary>
    public const float LeaderMarkerHeight = 1.25f;

}
