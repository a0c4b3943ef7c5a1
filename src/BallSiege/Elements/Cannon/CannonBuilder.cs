using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Cannon;

/// <summary>Builds a level's cannon: base, tilted barrel with the band that runs up it at each shot, muzzle, aim point and the crowd's count, hidden below the track until the launcher controller brings it up.</summary>
public static class CannonBuilder
{
    /// <summary>How far below the track the cannon waits until it is brought into place.</summary>
    public const float CannonHiddenY = -3f;
    private const float BarrelTilt = 0.9f;

    /// <summary>Builds the level's cannon.</summary>
    public static void Build(LevelBuild b) =>
        b.Shooter = BuildCannon(b.Scene, b.Palette, b.Config.Cannon, b.Level, b.Track, b.Index, b.Parts);

    /// <summary>A cannon of level <paramref name="index"/> under <paramref name="level"/>.</summary>
    public static Shooter BuildCannon(Scene scene, Palette p, CannonConfig cannon, Transform level, TrackLayout track, int index, SceneParts parts)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Cannon {index}"), level);
        go.Transform.Position = new Vector3(0f, CannonHiddenY, track.CannonZ);
        Look.Shape(scene.CreateObject("Base", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 0.6f, 1.8f));
        var barrel = scene.CreateObject("Barrel", go.Transform);
        Look.Shape(barrel, Primitives.Cylinder(), p.Metal, new Vector3(0f, 1.1f, 0.2f), new Vector3(0.8f, 1.8f, 0.8f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BarrelTilt);
        Look.Shape(scene.CreateObject("Ring", barrel.Transform), Primitives.Cylinder(), p.LeaderAccent, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.12f, 1.1f));
        // The deformer: a band that runs up the barrel at each shot. Its parent's z axis lies along the barrel.
        var axis = scene.CreateObject("BarrelAxis", go.Transform);
        axis.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.2f);
        axis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BarrelTilt - MathF.PI / 2f);
        axis.Transform.LocalScale = new Vector3(0.55f);
        var deformer = scene.CreateObject("Deformer", axis.Transform);
        deformer.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var band = scene.CreateObject("Band", deformer.Transform);
        Look.Shape(band, Primitives.Cylinder(), p.HazardStripe, Vector3.Zero, new Vector3(1.7f, 0.25f, 1.7f));
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var muzzle = scene.CreateObject("ShootingPosition", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.9f, 0.9f);
        var target = scene.CreateObject("TargetPos", go.Transform);
        target.Transform.LocalPosition = new Vector3(0f, cannon.AimY, track.BuildingZ - track.CannonZ);
        var label = scene.CreateObject("Count", go.Transform);
        label.Transform.LocalPosition = new Vector3(1.9f, 1.4f, -0.4f);
        var text = label.Add<Text3D>();
        text.WorldSize = 0.9f;
        text.ScreenShare = 0.05f; // the crowd's count, as readable as it was above the crowd
        text.Color = Color.White;
        text.Background = p.Pill;
        label.SetActive(false);
        var shooter = go.Add<Shooter>();
        shooter.shootingPosition = muzzle.Transform;
        shooter.targetPos = target.Transform;
        shooter.deformer = deformer.Transform;
        shooter.text = text;
        shooter.shooterController = parts.ShooterController;
        shooter.main = parts.Main;
        shooter.forceMultiplier = cannon.ForceMultiplier;
        shooter.clampX = cannon.ClampX;
        shooter.clampY = cannon.ClampY;
        shooter.popups.Add(label);
        var fire = muzzle.Add<ParticleEffect>();
        fire.Count = 16;
        fire.Speed = 3.5f;
        fire.Spread = 40f;
        fire.Lifetime = 0.4f;
        fire.Size = 0.35f;
        fire.Gravity = -0.2f;
        fire.StartColor = Color.White;
        fire.EndColor = Color.White.WithAlpha(0f);
        shooter.fire = fire;
        shooter.Enabled = false;
        return shooter;
    }
}
