using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Launchers;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Launchers;

/// <summary>A small scene of bombs and what they meet, built by the test, on a headless host at 60 frames per
/// second with no gravity unless asked.</summary>
internal sealed class LauncherFixture : IDisposable
{
    private sealed class Factory(Action<Scene> build) : ISceneFactory
    {
        public Scene Build(int index, EngineServices services)
        {
            var scene = new Scene(services, index);
            build(scene);
            return scene;
        }
    }

    public LauncherFixture(Action<LauncherFixture, Scene> build, bool gravity = false)
    {
        Host = new HeadlessHost(new Factory(s =>
        {
            if (!gravity) s.Physics.Gravity = Vector3.Zero;
            build(this, s);
        }));
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>A bomb as the levels build it (<see cref="BombBuilder.BuildBomb"/>), lying at <paramref name="at"/>,
    /// gliding at height <paramref name="y"/> in the lane at x <paramref name="x"/>, handed to <paramref name="pouch"/>
    /// at the "Finish" zone (by default a pouch in no scene, which it never reaches); a test that needs a blast zone
    /// other than the levels' gives <paramref name="blastRadius"/>, and one that watches the blast's shake gives
    /// <paramref name="shake"/>.</summary>
    public static Bomb Bomb(Scene s, Vector3 at, float? blastRadius = null, float y = BombBuilder.LaneHeight, float x = 5f, float zIncrement = 8f,
        BombCollectionScript? pouch = null, CameraShake? shake = null)
    {
        var bomb = BombBuilder.BuildBomb(s, new Palette(), null, at, x, zIncrement, pouch ?? new BombCollectionScript(),
            shake ?? s.CreateObject("Shake").Add<CameraShake>());
        bomb.yValue = y;
        if (blastRadius is { } radius) bomb.bomba.GameObject.Get<SphereCollider>()!.Radius = radius;
        return bomb;
    }

    /// <summary>A building part: a kinematic box tagged "Building".</summary>
    public static RigidBody Part(Scene s, Vector3 at, string tag = "Building")
    {
        var go = s.CreateObject("Part");
        go.Tag = tag;
        go.Transform.Position = at;
        var body = go.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.Add<BoxCollider>().Size = Vector3.One;
        return body;
    }

    /// <summary>A kinematic sphere tagged "Player", like the leader.</summary>
    public static GameObject Leader(Scene s, Vector3 at)
    {
        var go = s.CreateObject("Leader");
        go.Tag = "Player";
        go.Transform.Position = at;
        go.Add<RigidBody>().IsKinematic = true;
        go.Add<SphereCollider>().Radius = 0.5f;
        return go;
    }

    /// <summary>A pouch with its "Finish" zone, two places and a slingshot to hand bombs to.</summary>
    public static BombCollectionScript Pouch(Scene s, Vector3 at)
    {
        var go = s.CreateObject("Pouch");
        go.Tag = "Finish";
        go.Transform.Position = at;
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(3f);
        var pouch = go.Add<BombCollectionScript>();
        var mouth = s.CreateObject("Mouth", go.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        pouch.bouncePosition = mouth.Transform;
        for (int i = 0; i < 2; i++)
        {
            var place = s.CreateObject("Place", go.Transform);
            place.Transform.LocalPosition = new Vector3(i * 0.5f - 0.25f, 0.5f, 0f);
            pouch.placePosition.Add(place.Transform);
        }
        var cup = s.CreateObject("Bouncy", go.Transform).Add<SkinnedMeshRenderer>();
        cup.Mesh = LauncherMeshes.Pouch(Color.White, Color.White);
        pouch.bouncy = cup;
        var sling = s.CreateObject("Slingshot").Add<Slingshot>();
        sling.Enabled = false;
        pouch.slingshot = sling;
        return pouch;
    }

    public void Dispose() => Host.Dispose();
}
