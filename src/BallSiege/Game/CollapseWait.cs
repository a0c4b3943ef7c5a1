using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;

namespace BallSiege.Game;

/// <summary>Lets the building's collapse play before the end-of-level panel: after the cannon's last shot the panel
/// waits until the loose parts and the fired balls about the building have come to rest, and at most
/// <see cref="maxSeconds"/>.</summary>
/// <remarks>A body counts while it is dynamic, active, above <see cref="floorY"/> (one that fell off the platform into
/// the water has left) and within <see cref="reach"/> of the building across the ground. Everything must stay slower
/// than <see cref="restSpeed"/> (a ball <see cref="ballRestSpeed"/>) for <see cref="restSeconds"/> in a row, and not before the last ball has left the
/// cannon, so a part at the top of a bounce does not end the wait.</remarks>
public sealed class CollapseWait : Component
{
    /// <summary>The game manager, which shows the panel.</summary>
    [Wired] public Main main = null!;

    /// <summary>The building manager: the shown building's parts are watched.</summary>
    [Wired] public BuildingManager buildings = null!;

    /// <summary>Longest wait after the last shot, game seconds.</summary>
    public float maxSeconds = 2.5f;

    /// <summary>Speed under which a loose part is at rest, world units a second.</summary>
    public float restSpeed = 0.5f;

    /// <summary>Speed under which a fired ball is at rest, world units a second: a ball left rolling slowly across
    /// the platform knocks nothing more down.</summary>
    public float ballRestSpeed = 2f;

    /// <summary>How long everything must stay at rest, game seconds.</summary>
    public float restSeconds = 0.25f;

    /// <summary>Distance across the ground from the building within which bodies are watched, world units (the
    /// cannon stands 16 in front of it, so balls in flight count).</summary>
    public float reach = 20f;

    /// <summary>Height under which a body has left the platform (the ground is at 0: a body whose centre is lower has
    /// fallen over the edge, into the water).</summary>
    public float floorY = 0f;

    private bool _waiting;
    private float _since;
    private float _restSince;

    /// <summary>True from <see cref="Begin"/> until the panel is shown.</summary>
    public bool Waiting => _waiting;

    /// <summary>Starts the wait (the cannon has fired its last ball); a second call while waiting changes nothing.</summary>
    public void Begin()
    {
        if (_waiting) return;
        _waiting = true;
        _since = Scene.Clock.Time;
        _restSince = -1f;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!_waiting) return;
        float now = Scene.Clock.Time;
        bool done = now - _since >= maxSeconds;
        if (!done && AtRest())
        {
            if (_restSince < 0f) _restSince = now;
            done = now - _restSince >= restSeconds;
        }
        else _restSince = -1f;
        if (!done) return;
        _waiting = false;
        main.ShowEndPanel();
    }

    /// <summary>True when no watched body moves faster than <see cref="restSpeed"/> and every ball has been fired.</summary>
    public bool AtRest()
    {
        var shooter = main.GetShooter();
        if (shooter.Loading) return false;
        var parts = buildings.ShownParts;
        var centre = parts is not null ? parts.Transform.Position : Vector3.Zero;
        var fired = shooter.Fired;
        for (int i = 0; i < fired.Count; i++) if (Moving(fired[i], centre, ballRestSpeed)) return false;
        if (parts is not null)
        {
            var bodies = parts.buildingRigidBodies;
            for (int i = 0; i < bodies.Count; i++) if (Moving(bodies[i], centre, restSpeed)) return false;
        }
        return true;
    }

    private bool Moving(RigidBody body, Vector3 centre, float speed)
    {
        if (body.IsKinematic || !body.GameObject.ActiveInHierarchy) return false;
        var p = body.Transform.Position;
        if (p.Y < floorY) return false;
        float dx = p.X - centre.X, dz = p.Z - centre.Z;
        if (dx * dx + dz * dz > reach * reach) return false;
        return body.Velocity.LengthSquared() > speed * speed;
    }
}
