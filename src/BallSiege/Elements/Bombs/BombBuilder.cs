using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;

namespace BallSiege.Elements.Bombs;

/// <summary>Builds a level's bombs: a ball-drawn bomb with its fuse, blast zone, flash and smoke, which glides in a lane just outside the right-hand rail, at <see cref="LaneHeight"/>, into the pouch.</summary>
public static class BombBuilder
{
    /// <summary>World height of the lane the bombs glide in.</summary>
    public const float LaneHeight = 1.4f;
    /// <summary>Mass of a bomb in kilograms.</summary>
    public const float BombMass = 1f;
    /// <summary>Strength of a bomb's explosion force.</summary>
    public const int ExplosionPower = 400;
    /// <summary>The lane's world x on a track of <paramref name="track"/>'s width.</summary>
    public static float LaneX(TrackLayout track) => track.HalfWidth + 0.9f;

    /// <summary>Builds every bomb of the level, each handed to the level's pouch at the "Finish" zone.</summary>
    public static void Build(LevelBuild b, IReadOnlyList<BombData> bombs)
    {
        for (int i = 0; i < bombs.Count; i++)
        {
            var data = bombs[i];
            BuildBomb(b.Scene, b.Palette, b.Level, new Vector3(data.X, 0.5f, data.Z), LaneX(b.Track), data.ZIncrement,
                b.Pouch!, b.Parts.EndingShake, string.Create(CultureInfo.InvariantCulture, $"Bomb {i}"));
        }
    }

    /// <summary>Builds one bomb as the levels have it, lying at world <paramref name="position"/> under
    /// <paramref name="level"/> (the scene's root when null): picked up, it glides at <see cref="LaneHeight"/> in the
    /// lane at world x <paramref name="laneX"/>, <paramref name="zIncrement"/> ahead, into <paramref name="pouch"/>;
    /// its blast shakes <paramref name="shake"/>.</summary>
    public static Bomb BuildBomb(Scene scene, Palette p, Transform? level, Vector3 position, float laneX, float zIncrement,
        BombCollectionScript pouch, CameraShake shake, string name = "Bomb")
    {
        var go = scene.CreateObject(name, level);
        go.Transform.Position = position;
        var body = go.Add<RigidBody>();
        body.IsKinematic = true;
        body.Mass = BombMass;
        body.ContinuousCollision = true;
        var box = go.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.9f);

        var look = scene.CreateObject("Look", go.Transform);
        // Drawn exactly round by the ball program, with a soft shadow on the track.
        Look.Shape(look, Primitives.Sphere(), p.Bomb, Vector3.Zero, new Vector3(0.9f)).Material = Primitives.Ball(p.Bomb);
        look.Add<BlobShadow>().Radius = 0.65f;
        Look.Shape(scene.CreateObject("Fuse", go.Transform), Primitives.Cylinder(), p.Fuse, new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 0.22f, 0.12f));
        var tip = scene.CreateObject("Tip", go.Transform);
        Look.Shape(tip, Primitives.Sphere(), p.FuseTip, new Vector3(0f, 0.64f, 0f), new Vector3(0.14f)).Material = Primitives.Ball(p.FuseTip);
        tip.Add<FuseGlow>();

        // The blast zone travels with the bomb; at the sling's scale of 0.5 it reaches 2 units about it.
        var blast = scene.CreateObject("Blast", go.Transform);
        var zone = blast.Add<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 4f;
        var explosion = blast.Add<BombExplosion>();
        explosion.power = ExplosionPower;
        explosion.bomba1 = Look.Burst(blast, p.Blast, 36, 9f, 0.55f, 0.6f);

        var flash = scene.CreateObject("Flash", level);
        var flashRenderer = flash.Add<MeshRenderer>();
        flashRenderer.Mesh = Primitives.SmoothSphere();
        // A material of its own: the flash fades by tweening its colour.
        flashRenderer.Material = new Material("flash", new Color(1f, 0.93f, 0.6f, 0f), "lit", Material.TransparentQueue);
        var feedback = blast.Add<ExplosionFeedback>();
        feedback.explosion = explosion;
        feedback.flash = flashRenderer;
        feedback.shake = shake;
        var smoke = scene.CreateObject("Smoke", blast.Transform);
        feedback.smoke = Look.Burst(smoke, p.Smoke, 18, 3.5f, 0.6f, 0.9f);

        var bomb = go.Add<Bomb>();
        bomb.yValue = LaneHeight;
        bomb.xValue = laneX;
        bomb.zIncrementValue = zIncrement;
        bomb.bomba = explosion;
        bomb.pouch = pouch;
        return bomb;
    }
}
