/*
 * Builds small physics scenes for tests and advances them by a fixed step, so a result depends on
 * step counts rather than on elapsed time. A test adds spheres and boxes, calls Start, then Run,
 * and reads transforms, bodies and the Recorder that Make puts on each object. Recorder lists only
 * grow, so they hold the contacts of the whole run.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Physics;

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>Records the physics callbacks that reach its object.</summary>
public sealed class Recorder : Component
{
    public List<Collider> Entries { get; } = new();
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>A scene with a few physics objects, stepped by hand at the game's fixed step.</summary>
public sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// In seconds: 50 steps make one second, and a speed of 60 covers 1.2 units per step.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsFixture() => Scene = new Scene(new EngineServices(StoredSettings.InMemory()));

    public Scene Scene { get; }

    public GameObject Sphere(string name, Vector3 position, float radius, BodyKind kind, bool trigger = false)
    {
        var go = Make(name, position, kind);
        var c = go.Add<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, BodyKind kind, bool trigger = false)
    {
        var go = Make(name, position, kind);
        var c = go.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    private GameObject Make(string name, Vector3 position, BodyKind kind)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        go.Add<Recorder>();
        // A static object gets a collider but no RigidBody, so Get<RigidBody>() finds none on it.
        if (kind != BodyKind.Static)
        {
            var body = go.Add<RigidBody>();
            body.IsKinematic = kind == BodyKind.Kinematic;
            // Gravity starts off, so a test about falling or resting must turn it on itself.
            body.UseGravity = false;
        }
        return go;
    }

    public void Start() => Scene.FinishLoading();

    /// <summary>Runs <paramref name="steps"/> fixed steps, calling <paramref name="beforeStep"/> before each.</summary>
    public void Run(int steps, Action<int>? beforeStep = null)
    {
        for (int i = 0; i < steps; i++)
        {
            // The index counts from 0, and a transform set here is in place before this step's
            // physics runs.
            beforeStep?.Invoke(i);
            Scene.RunFirstFrames();
            Scene.RunPhysicsSteps();
            Scene.Physics.Step(Dt);
        }
    }

    public void Dispose() => Scene.Physics.Dispose();
}
