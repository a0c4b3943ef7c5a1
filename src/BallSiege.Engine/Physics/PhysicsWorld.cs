using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Physics;

/// <summary>The physics world of one scene, over Jitter2. Steps at the clock's fixed step; delivers trigger entries
/// and collision begins to both objects after each step, on the main thread.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    /// <summary>A world for the given scene.</summary>
    public PhysicsWorld(Scene scene) => _scene = scene;

    // ---- Contract for the implementation: keep these members and their meaning; add freely. ----

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One fixed step of <paramref name="dt"/> seconds: kinematic bodies follow their transforms, the world
    /// steps, dynamic bodies write their transforms, then events are delivered.</summary>
    public void Step(float dt) { _ = _scene; _ = dt; }
}
