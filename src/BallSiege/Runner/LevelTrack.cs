using System.Numerics;
using BallSiege.Destructibles;
using BallSiege.Engine.Core;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Runner;

/// <summary>On a level object: when the game manager activates the level, the leader takes this track's width and
/// the launcher controller this level's cannon, slingshot and gathering point.</summary>
public sealed class LevelTrack : Component
{
    /// <summary>The level index.</summary>
    public int index;

    /// <summary>The leader's x range on this track.</summary>
    public Vector2 clampX;

    /// <summary>The leader.</summary>
    public Movement movement = null!;

    /// <summary>The launcher controller.</summary>
    public ShooterController controller = null!;

    /// <summary>This level's cannon.</summary>
    public Shooter shooter = null!;

    /// <summary>Where the crowd gathers for the cannon.</summary>
    public Transform endingPos = null!;

    /// <summary>This level's slingshot; none on a level without bombs.</summary>
    public Slingshot? slingshot;

    /// <summary>The building manager, told where this level's building stands.</summary>
    public BuildingManager? buildingManager;

    /// <summary>Where this level's building stands.</summary>
    public Transform? buildingArea;

    protected override void OnEnable()
    {
        if (buildingManager is not null) buildingManager.place = buildingArea;
        movement.clampX = clampX;
        controller.shooter = shooter;
        controller.shooterTransform = shooter.Transform;
        controller.endingPos = endingPos;
        controller.slingshot = slingshot;
        controller.slingshotTransform = slingshot?.Transform;
    }
}
