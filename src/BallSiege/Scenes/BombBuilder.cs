using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Launchers;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes;

/// <summary>Builds a level's bombs, the pouch beside the end of the track that takes them in, and the slingshot in
/// front of the cannon that fires them. A level without bombs gets none of these.</summary>
/// <remarks>The bombs glide in a lane just outside the right-hand rail, at <see cref="LaneHeight"/>, into the pouch's
/// "Finish" zone, whose near side is <see cref="LevelLoader.PouchBeforeEnd"/> before the end zone. The slingshot waits
/// below the track until the launcher controller brings it up.</remarks>
public static class BombBuilder
{
    /// <summary>World height of the lane the bombs glide in.</summary>
    public const float LaneHeight = 1.4f;

    /// <summary>How far below the track the slingshot waits until it is brought into place.</summary>
    public const float SlingshotHiddenY = -3f;

    /// <summary>Impulse per unit of distance between the sling's muzzle and its aim point.</summary>
    public const float SlingForce = 2f;

    /// <summary>Mass of a bomb in kilograms.</summary>
    public const float BombMass = 1f;

    /// <summary>Strength of a bomb's explosion force.</summary>
    public const int ExplosionPower = 400;

    /// <summary>Height at which a bomb aimed at the middle of both ranges meets the building.</summary>
    public const float AimHitHeight = 2.5f;

    private const float PouchDepth = 2.6f;
    private const float BandHalfWidth = 0.55f;
    private const float BandY = 2.35f;
    private const float PullDepth = 1.2f;
    private const float PadRestZ = 1.5f;
    private const float AimAhead = 10f;
    private const int AimDots = 18;

    /// <summary>The lane's world x on a track of <paramref name="file"/>'s width.</summary>
    public static float LaneX(LevelFile file) => file.HalfWidth + 0.9f;

    /// <summary>Builds the level's bombs, pouch and slingshot under <paramref name="level"/>; null when the level has
    /// no bombs.</summary>
    public static Slingshot? Build(Scene scene, Palette p, Transform level, LevelFile file, SceneParts parts)
    {
        if (file.Bombs.Count == 0) return null;
        var slingshot = BuildSlingshot(scene, p, level, file, parts.ShooterController);
        var pouch = BuildPouch(scene, p, level, file, slingshot);
        for (int i = 0; i < file.Bombs.Count; i++) BuildBomb(scene, p, level, file, file.Bombs[i], i, pouch, parts.EndingShake);
        return slingshot;
    }

    private static void BuildBomb(Scene scene, Palette p, Transform level, LevelFile file, BombData data, int index,
        BombCollectionScript pouch, CameraShake shake)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Bomb {index}"), level);
        go.Transform.Position = new Vector3(data.X, 0.5f, data.Z);
        var body = go.Add<RigidBody>();
        body.IsKinematic = true;
        body.Mass = BombMass;
        body.ContinuousCollision = true;
        var box = go.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.9f);

        var look = scene.CreateObject("Look", go.Transform);
        // Drawn exactly round by the ball program, with a soft shadow on the track.
        WorldBuilder.Shape(look, Primitives.Sphere(), p.Bomb, Vector3.Zero, new Vector3(0.9f)).Material = Primitives.Ball(p.Bomb);
        look.Add<BlobShadow>().Radius = 0.65f;
        WorldBuilder.Shape(scene.CreateObject("Fuse", go.Transform), Primitives.Cylinder(), p.Fuse, new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 0.22f, 0.12f));
        var tip = scene.CreateObject("Tip", go.Transform);
        WorldBuilder.Shape(tip, Primitives.Sphere(), p.FuseTip, new Vector3(0f, 0.64f, 0f), new Vector3(0.14f)).Material = Primitives.Ball(p.FuseTip);
        tip.Add<FuseGlow>();

        // The blast zone travels with the bomb; at the sling's scale of 0.5 it reaches 2 units about it.
        var blast = scene.CreateObject("Blast", go.Transform);
        var zone = blast.Add<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 4f;
        var explosion = blast.Add<BombExplosion>();
        explosion.power = ExplosionPower;
        explosion.bomba1 = Burst(blast, p.Blast, 36, 9f, 0.55f, 0.6f);
        var sparks = scene.CreateObject("Sparks", blast.Transform);
        explosion.bomba2 = Burst(sparks, p.Sparks, 12, 10f, 0.3f, 0.12f);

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
        feedback.smoke = Burst(smoke, p.Smoke, 18, 3.5f, 0.6f, 0.9f);

        var bomb = go.Add<Bomb>();
        bomb.yValue = LaneHeight;
        bomb.xValue = LaneX(file);
        bomb.zIncrementValue = data.ZIncrement;
        bomb.bomba = explosion;
        bomb.pouch = pouch;
    }

    private static BombCollectionScript BuildPouch(Scene scene, Palette p, Transform level, LevelFile file, Slingshot slingshot)
    {
        float x = LaneX(file) + 0.2f;
        float z = file.EndZ - LevelLoader.PouchBeforeEnd + PouchDepth * 0.5f;
        var go = scene.CreateObject("Pouch", level);
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Tag = "Finish";
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.4f, 2.8f, PouchDepth);
        zone.Center = new Vector3(0f, LaneHeight, 0f);

        WorldBuilder.Shape(scene.CreateObject("Stand", go.Transform), Primitives.Cylinder(), p.Wood, new Vector3(0f, -0.35f, 0f), new Vector3(0.5f, 0.7f, 0.5f));
        var cup = scene.CreateObject("Bouncy", go.Transform);
        var bouncy = cup.Add<SkinnedMeshRenderer>();
        bouncy.Mesh = LauncherMeshes.Pouch(p.Leather, p.LeatherInside);
        bouncy.Material = Primitives.Lit(Color.White);

        var mouth = scene.CreateObject("BouncePosition", go.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        var pouch = go.Add<BombCollectionScript>();
        pouch.bouncy = bouncy;
        pouch.bouncePosition = mouth.Transform;
        pouch.slingshot = slingshot;
        Vector3[] places = [new(-0.3f, 0.5f, 0f), new(0.3f, 0.5f, 0f), new(0f, 0.95f, 0.1f)];
        for (int i = 0; i < LevelLoader.PouchPlaces; i++)
        {
            var place = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Place {i}"), go.Transform);
            place.Transform.LocalPosition = places[i % places.Length] + new Vector3(0f, 0.45f * (i / places.Length), 0f);
            pouch.placePosition.Add(place.Transform);
        }
        return pouch;
    }

    private static Slingshot BuildSlingshot(Scene scene, Palette p, Transform level, LevelFile file, ShooterController controller)
    {
        // Left of the cannon (its count label stands on its right), by default a little in front of it, in the lower
        // third of the ending camera's view.
        float slingX = -1.9f;
        float slingZ = file.SlingshotZ;
        var go = scene.CreateObject("Slingshot", level);
        go.Transform.Position = new Vector3(slingX, SlingshotHiddenY, slingZ);

        WorldBuilder.Shape(scene.CreateObject("Base", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f));
        WorldBuilder.Shape(scene.CreateObject("Handle", go.Transform), Primitives.Cylinder(), p.Wood, new Vector3(0f, 0.9f, 0f), new Vector3(0.26f, 1.3f, 0.26f));
        for (int s = -1; s <= 1; s += 2)
        {
            var prong = scene.CreateObject(s < 0 ? "ProngLeft" : "ProngRight", go.Transform);
            WorldBuilder.Shape(prong, Primitives.Cylinder(), p.Wood, new Vector3(s * 0.3f, 1.95f, 0f), new Vector3(0.2f, 0.95f, 0.2f));
            prong.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -s * 0.55f);
        }

        var rest = scene.CreateObject("BandRest", go.Transform);
        rest.Transform.LocalPosition = new Vector3(0f, BandY, 0f);
        var bandObject = scene.CreateObject("Sling", rest.Transform);
        var band = bandObject.Add<SkinnedMeshRenderer>();
        band.Mesh = LauncherMeshes.SlingBand(BandHalfWidth, 0.12f, PullDepth, p.SlingBand);
        band.Material = Primitives.Lit(Color.White);

        // The pad's mount sits behind the band, so the pad rests on the band at local z 1.5: each shot snaps it back
        // and springs it forward to rest.
        var mount = scene.CreateObject("PadMount", rest.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 0f, -PadRestZ);
        var pad = scene.CreateObject("Deformer", mount.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, 0f, PadRestZ);
        WorldBuilder.Shape(scene.CreateObject("Pad", pad.Transform), Primitives.Box(), p.LeatherInside, Vector3.Zero, new Vector3(0.3f, 0.2f, 0.08f));

        var muzzle = Point(scene, go, "ShootingPosition", new Vector3(0f, BandY, 0.3f));
        var holding = Point(scene, go, "HoldingPosition", new Vector3(0f, BandY - 0.15f, -PullDepth));
        var inside = Point(scene, go, "BombInsidePosition", new Vector3(0f, 1.75f, 0f));

        // Aimed at the middle of both ranges, a bomb meets the middle of the building at AimHitHeight.
        var muzzleAtRest = new Vector3(slingX, BandY, slingZ + 0.3f);
        var (aimX, aimY) = CentredAim(muzzleAtRest, file.BuildingZ, scene.Physics.Gravity.Y);
        var target = Point(scene, go, "TargetPos", new Vector3(aimX - slingX, aimY, AimAhead));

        var fireObject = scene.CreateObject("Fire", muzzle.GameObject.Transform);
        var slingshot = go.Add<Slingshot>();
        slingshot.shootingPosition = muzzle;
        slingshot.targetPos = target;
        slingshot.deformer = pad.Transform;
        slingshot.holdingPosition = holding;
        slingshot.slack = PullDepth * 0.5f;
        slingshot.bombInsidePosition = inside;
        slingshot.forceMultiplier = SlingForce;
        slingshot.clampX = new Vector2(aimX - 4f, aimX + 4f);
        slingshot.clampY = new Vector2(aimY - 3.5f, aimY + 3.5f);
        slingshot.sling = band;
        slingshot.fire = Burst(fireObject, Color.White, 10, 3f, 0.35f, 0.25f);
        slingshot.shooterController = controller;

        slingshot.Enabled = false;

        var bandLook = go.Add<SlingBand>();
        bandLook.slingshot = slingshot;
        bandLook.band = band;
        bandLook.pad = pad.Transform;
        bandLook.padRestZ = PadRestZ;
        bandLook.pullDepth = PullDepth;
        bandLook.rest = rest.Transform;

        var aim = go.Add<SlingAim>();
        aim.slingshot = slingshot;
        for (int i = 0; i < AimDots; i++)
        {
            var dot = scene.CreateObject("AimDot", go.Transform);
            var r = WorldBuilder.Shape(dot, Primitives.SmallSphere(), p.AimDot, Vector3.Zero, new Vector3(i % 2 == 0 ? 0.16f : 0.12f));
            r.Visible = false;
            aim.dots.Add(r);
        }
        return slingshot;
    }

    /// <summary>World x and y of an aim point <see cref="AimAhead"/> ahead of <paramref name="muzzle"/> that sends a
    /// bomb through world x 0 at <paramref name="buildingZ"/>, at <see cref="AimHitHeight"/>.</summary>
    public static (float X, float Y) CentredAim(Vector3 muzzle, float buildingZ, float gravityY)
    {
        float dz = AimAhead - 0.3f;
        float vz = dz * SlingForce / BombMass;
        float time = MathF.Max(0.1f, (buildingZ - muzzle.Z) / vz);
        float vx = -muzzle.X / time;
        float vy = (AimHitHeight - muzzle.Y - 0.5f * gravityY * time * time) / time;
        return (muzzle.X + vx * BombMass / SlingForce, muzzle.Y + vy * BombMass / SlingForce);
    }

    private static Transform Point(Scene scene, GameObject parent, string name, Vector3 local)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static ParticleEffect Burst(GameObject go, Color color, int count, float speed, float lifetime, float size)
    {
        var e = go.Add<ParticleEffect>();
        e.Count = count;
        e.Speed = speed;
        e.Lifetime = lifetime;
        e.Size = size;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        return e;
    }
}
