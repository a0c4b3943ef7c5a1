using BallSiege.Common;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Timing;
using BallSiege.Runner;

namespace BallSiege.Launchers;

/// <summary>Chooses the launcher at the end of the run and brings it into place: the slingshot while it holds bombs,
/// then the cannon, which receives the crowd's balls.</summary>
/// <remarks>Timeline from a <see cref="Check"/> that takes the cannon: at 0 s the cannon rises and the spawner is
/// asked to hand the crowd over (it does so 500 ms later); at 0.5 s the cannon is enabled and the slingshot disabled;
/// at 1 s the cannon is readied. The slingshot path is the same with the slingshot, which also takes input 500 ms
/// after it is readied. Neither routine runs its steps twice.</remarks>
public sealed class ShooterController : Component
{
    /// <summary>From a launcher's choice to its readying, in milliseconds (real time).</summary>
    public const double ReadyDelayMs = 1000;

    /// <summary>Seconds the launcher takes to rise into place.</summary>
    public const float PlaceSeconds = 0.5f;

    /// <summary>The level's slingshot; none (a level without bombs) counts as an empty sling.</summary>
    public ISlingshot? slingshot;

    /// <summary>The level's cannon.</summary>
    public Shooter shooter = null!;

    /// <summary>Where the crowd's balls gather for the cannon.</summary>
    public Transform endingPos = null!;

    /// <summary>The slingshot's object, brought to world height 0 when chosen.</summary>
    public Transform? slingshotTransform;

    /// <summary>The cannon's object, brought to world height 0 when chosen.</summary>
    public Transform shooterTransform = null!;

    private bool _part2 = false;
    private bool _once;
    private bool _twice;
    private Action _cannonInPlace = null!;
    private Action _slingshotInPlace = null!;

    /// <summary>The ball spawner, which hands the crowd to the cannon.</summary>
    [Wired] public BallSpawner ballSpawner = null!;

    /// <summary>True once the cannon routine has run its steps.</summary>
    public bool CannonChosen => _twice;

    /// <summary>True once the slingshot routine has run its steps.</summary>
    public bool SlingshotChosen => _once;

    protected override void OnCreate()
    {
        _cannonInPlace = CannonInPlace;
        _slingshotInPlace = SlingshotInPlace;
        _ = _part2;
    }

    /// <summary>Chooses the launcher: the slingshot while it holds a bomb, else the cannon, to which the crowd is
    /// handed (on every such call; a ball already handed over is not handed again).</summary>
    public void Check()
    {
        if (slingshot is not null && slingshot.GetCount() >= 1)
        {
            StartRoutine(SlingshotRoutine());
            return;
        }
        StartRoutine(ShooterRoutine());
        ballSpawner.Ending(endingPos);
    }

    private IEnumerator<Wait> SlingshotRoutine()
    {
        if (_once) yield break;
        if (slingshotTransform is not null)
            Scene.Tweens.MoveAxis(slingshotTransform, 1, 0f, PlaceSeconds).OnComplete(_slingshotInPlace);
        else SlingshotInPlace();
        _once = true;
        yield return Wait.Milliseconds(ReadyDelayMs);
        slingshot?.StartShooter();
    }

    private IEnumerator<Wait> ShooterRoutine()
    {
        if (_twice) yield break;
        Scene.Tweens.MoveAxis(shooterTransform, 1, 0f, PlaceSeconds).OnComplete(_cannonInPlace);
        _twice = true;
        yield return Wait.Milliseconds(ReadyDelayMs);
        shooter.StartShooter();
    }

    private void CannonInPlace()
    {
        shooter.Enabled = true;
        if (slingshot is not null) slingshot.Enabled = false;
    }

    private void SlingshotInPlace()
    {
        if (slingshot is not null) slingshot.Enabled = true;
        shooter.Enabled = false;
    }
}
