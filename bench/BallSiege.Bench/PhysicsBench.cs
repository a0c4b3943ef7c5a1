using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Storage;
using BenchmarkDotNet.Attributes;

namespace BallSiege.Bench;

/// <summary>One physics step of the running phase: a crowd of kinematic balls with trigger spheres moving along a
/// track of static trigger zones (gates and obstacle zones).</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 0.02f;
    private const float TrackLength = 200f;
    private Scene _scene = null!;
    private Transform[] _balls = Array.Empty<Transform>();
    private int _step;

    /// <summary>Balls in the crowd.</summary>
    [Params(100, 400)]
    public int Balls { get; set; }

    /// <summary>Static trigger zones on the track.</summary>
    [Params(50)]
    public int Zones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new EngineServices(StoredSettings.InMemory()));
        for (int i = 0; i < Zones; i++)
        {
            var zone = _scene.CreateObject("zone" + i);
            zone.Transform.Position = new Vector3(0, 0.5f, (i + 1) * TrackLength / (Zones + 1));
            var box = zone.Add<BoxCollider>();
            box.Size = new Vector3(3, 1, 0.4f);
            box.IsTrigger = true;
        }
        _balls = new Transform[Balls];
        for (int i = 0; i < Balls; i++)
        {
            var ball = _scene.CreateObject("ball" + i);
            ball.Tag = "Ball";
            ball.Transform.Position = new Vector3((i % 3 - 1) * 0.6f, 0.3f, -(i / 3) * 0.5f);
            var body = ball.Add<RigidBody>();
            body.IsKinematic = true;
            var sphere = ball.Add<SphereCollider>();
            sphere.Radius = 0.25f;
            sphere.IsTrigger = true;
            _balls[i] = ball.Transform;
        }
        _scene.FinishLoading();
        for (int i = 0; i < 200; i++) Step();   // warm up: lists and pair sets reach their working size
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Physics.Dispose();

    /// <summary>Moves every ball forward at 10 units per second with a little sideways sway, then steps.</summary>
    [Benchmark]
    public void Step()
    {
        _step++;
        float sway = MathF.Sin(_step * 0.05f) * 0.01f;
        for (int i = 0; i < _balls.Length; i++)
        {
            var t = _balls[i];
            var p = t.Position;
            p.Z += 10f * Dt;
            p.X += sway;
            if (p.Z > TrackLength) p.Z -= TrackLength + 80f;
            t.Position = p;
        }
        _scene.Physics.Step(Dt);
    }
}
