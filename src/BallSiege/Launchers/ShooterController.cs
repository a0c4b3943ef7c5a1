using BallSiege.Engine.Core;
using BallSiege.Engine.Timing;
using BallSiege.Runner;

namespace BallSiege.Launchers;

/// <summary>Chooses the launcher at the end of the run and brings it into place: the slingshot while it holds bombs,
/// then the cannon, which receives the crowd's balls.</summary>
public sealed class ShooterController : Component
{
    private const double ReadyDelayMs = 1000;

    /// <summary>The level's slingshot; this build has none, which counts as no bomb.</summary>
    public Component? slingshot;

    /// <summary>The level's cannon.</summary>
    public Shooter shooter = null!;

    /// <summary>Where the crowd's balls gather for the cannon.</summary>
    public Transform endingPos = null!;

    /// <summary>The slingshot's object, brought to world height 0 when chosen.</summary>
    public Transform? slingshotTransform;

    /// <summary>The cannon's object, brought to world height 0 when chosen.</summary>
    public Transform shooterTransform = null!;

    private bool _part2 = false;
    private bool _once = false;
    private bool _twice;
    private Action _cannonInPlace = null!;

    /// <summary>The latest launcher controller, set when enabled, for callers outside the game scene.</summary>
    public static ShooterController Instance { get; private set; } = null!;

    /// <summary>True once the cannon routine has run its steps.</summary>
    public bool CannonChosen => _twice;

    protected override void OnCreate()
    {
        _cannonInPlace = CannonInPlace;
        _ = (_part2, _once);
    }

    protected override void OnEnable() => Instance = this;

    /// <summary>Chooses the launcher ("Check" here: which launcher fires next); with no bomb the cannon comes into
    /// place and the crowd is handed to it.</summary>
    public void Check()
    {
        if (BombCount() >= 1) return; // the bombs are the slingshot's; this build has no slingshot
        StartRoutine(ShooterRoutine());
        Scene.Single<BallSpawner>()?.Ending(endingPos);
    }

    // Bombs live in the slingshot; with no slingshot there is none.
    private static int BombCount() => 0;

    private IEnumerator<Wait> ShooterRoutine()
    {
        if (_twice) yield break;
        Scene.Tweens.MoveAxis(shooterTransform, 1, 0f, 0.5f).OnComplete(_cannonInPlace);
        _twice = true;
        yield return Wait.Milliseconds(ReadyDelayMs);
        shooter.StartShooter();
    }

    private void CannonInPlace()
    {
        shooter.Enabled = true;
        if (slingshot is not null) slingshot.Enabled = false;
    }
}
