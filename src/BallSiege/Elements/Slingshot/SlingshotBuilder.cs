using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Launchers;

namespace BallSiege.Elements.Slingshot;

/// <summary>Builds a level's slingshot in front of the cannon and the pouch beside the end of the track that takes
/// the bombs in. A level without bombs gets neither.</summary>
/// <remarks>The pouch's "Finish" zone has its near side <see cref="PouchLayout.BeforeEnd"/> before the end zone. The
/// slingshot waits below the track until the launcher controller brings it up.</remarks>
public static class SlingshotBuilder
{

    /// <summary>How far below the track the slingshot waits until it is brought into place.</summary>
    public const float SlingshotHiddenY = -3f;

    /// <summary>Impulse per unit of distance between the sling's muzzle and its aim point.</summary>
    public const float SlingForce = 2f;

    /// <summary>Height at which a bomb aimed at the middle of both ranges meets the building.</summary>
    public const float AimHitHeight = 2.5f;

    private const float PouchDepth = 2.6f;
    private const float BandHalfWidth = 0.55f;
    private const float BandY = 2.35f;
    private const float PullDepth = 1.2f;
    private const float PadRestZ = 1.5f;
    private const float AimAhead = 10f;
    private const int AimDots = 18;

    /// <summary>Builds the level's slingshot and pouch when the level has bombs.</summary>
    public static void Build(LevelBuild b, bool hasBombs)
    {
        if (!hasBombs) return;
        b.Slingshot = BuildSlingshot(b.Scene, b.Palette, b.Level, b.Track, b.Parts.ShooterController);
        b.Pouch = BuildPouch(b.Scene, b.Palette, b.Level, b.Track, b.Slingshot);
    }

    private static BombCollectionScript BuildPouch(Scene scene, Palette p, Transform level, TrackLayout track, Slingshot slingshot)
    {
        float x = BombBuilder.LaneX(track) + 0.2f;
        float z = track.EndZ - PouchLayout.BeforeEnd + PouchDepth * 0.5f;
        var go = scene.CreateObject("Pouch", level);
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Tag = "Finish";
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.4f, 2.8f, PouchDepth);
        zone.Center = new Vector3(0f, BombBuilder.LaneHeight, 0f);

        Look.Shape(scene.CreateObject("Stand", go.Transform), Primitives.Cylinder(), p.Wood, new Vector3(0f, -0.35f, 0f), new Vector3(0.5f, 0.7f, 0.5f));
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
        for (int i = 0; i < PouchLayout.Places; i++)
        {
            var place = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Place {i}"), go.Transform);
            place.Transform.LocalPosition = places[i % places.Length] + new Vector3(0f, 0.45f * (i / places.Length), 0f);
            pouch.placePosition.Add(place.Transform);
        }
        return pouch;
    }

    private static Slingshot BuildSlingshot(Scene scene, Palette p, Transform level, TrackLayout track, ShooterController controller)
    {
        // Left of the cannon (its count label stands on its right), by default a little in front of it, in the lower
        // third of the ending camera's view.
        float slingX = -1.9f;
        float slingZ = track.SlingshotZ;
        var go = scene.CreateObject("Slingshot", level);
        go.Transform.Position = new Vector3(slingX, SlingshotHiddenY, slingZ);

        Look.Shape(scene.CreateObject("Base", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f));
        Look.Shape(scene.CreateObject("Handle", go.Transform), Primitives.Cylinder(), p.Wood, new Vector3(0f, 0.9f, 0f), new Vector3(0.26f, 1.3f, 0.26f));
        for (int s = -1; s <= 1; s += 2)
        {
            var prong = scene.CreateObject(s < 0 ? "ProngLeft" : "ProngRight", go.Transform);
            Look.Shape(prong, Primitives.Cylinder(), p.Wood, new Vector3(s * 0.3f, 1.95f, 0f), new Vector3(0.2f, 0.95f, 0.2f));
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
        Look.Shape(scene.CreateObject("Pad", pad.Transform), Primitives.Box(), p.LeatherInside, Vector3.Zero, new Vector3(0.3f, 0.2f, 0.08f));

        var muzzle = Point(scene, go, "ShootingPosition", new Vector3(0f, BandY, 0.3f));
        var holding = Point(scene, go, "HoldingPosition", new Vector3(0f, BandY - 0.15f, -PullDepth));
        var inside = Point(scene, go, "BombInsidePosition", new Vector3(0f, 1.75f, 0f));

        // Aimed at the middle of both ranges, a bomb meets the middle of the building at AimHitHeight.
        var muzzleAtRest = new Vector3(slingX, BandY, slingZ + 0.3f);
        var (aimX, aimY) = CentredAim(muzzleAtRest, track.BuildingZ, scene.Physics.Gravity.Y);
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
        slingshot.fire = Look.Burst(fireObject, Color.White, 10, 3f, 0.35f, 0.25f);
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
            var r = Look.Shape(dot, Primitives.SmallSphere(), p.AimDot, Vector3.Zero, new Vector3(i % 2 == 0 ? 0.16f : 0.12f));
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
        float vz = dz * SlingForce / BombBuilder.BombMass;
        float time = MathF.Max(0.1f, (buildingZ - muzzle.Z) / vz);
        float vx = -muzzle.X / time;
        float vy = (AimHitHeight - muzzle.Y - 0.5f * gravityY * time * time) / time;
        return (muzzle.X + vx * BombBuilder.BombMass / SlingForce, muzzle.Y + vy * BombBuilder.BombMass / SlingForce);
    }

    private static Transform Point(Scene scene, GameObject parent, string name, Vector3 local)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

}
