using System.Numerics;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BallSiege.Launchers;

namespace BallSiege.Elements.Slingshot;

/// <summary>The slingshot: holds the bombs from the pouch and, once readied, fires one per press and release. A press
/// grabs the front bomb, holding keeps it pulled back while the joystick moves the aim (linear 0.5 s moves, no dead
/// zone), the release fires it toward the aim; 500 ms after each shot the launcher controller checks again.</summary>
/// <remarks>The drag is a pull on the band: dragging down (back toward the player) raises the aim and so sends the
/// bomb farther, dragging up lowers it and drops the bomb short; sideways the bomb goes the way of the drag.</remarks>
/// <remarks>Input is taken only while enabled; <see cref="AddBalls"/>, <see cref="GetCount"/> and
/// <see cref="StartShooter"/> work in either state.</remarks>
public sealed class Slingshot : Component, ISlingshot
{
    private const float StackSpacing = 0.25f;
    private const float HeldScale = 0.5f;
    private const float GrabSeconds = 0.25f;
    private const float HoldSeconds = 0.1f;
    private const float AimSeconds = 0.5f;
    private const float ToMuzzleSeconds = 0.1f;
    private const double ReadyDelayMs = 500;
    private const double CheckDelayMs = 500;

    /// <summary>The bombs held, in the order they arrived; the front one is fired next.</summary>
    public List<Transform> shooterBalls = new();

    /// <summary>Where a released bomb is brought and where its impulse is applied.</summary>
    public Transform shootingPosition = null!;

    /// <summary>The aim point; the launch runs from <see cref="shootingPosition"/> to it.</summary>
    public Transform targetPos = null!;

    /// <summary>Its local z is pulsed at each shot (the sling's pad snapping forward).</summary>
    public Transform deformer = null!;

    /// <summary>Where the grabbed bomb is held while the pointer is down and the stick pulled fully back.</summary>
    public Transform holdingPosition = null!;

    /// <summary>How far short of <see cref="holdingPosition"/>, toward the muzzle, the held bomb stays with the stick
    /// pushed fully forward (world units); the band is drawn back in proportion to the pull.</summary>
    public float slack;

    /// <summary>The base of the stack of bombs in the sling.</summary>
    public Transform bombInsidePosition = null!;

    /// <summary>Impulse per unit of distance between <see cref="shootingPosition"/> and <see cref="targetPos"/>.</summary>
    public float forceMultiplier;

    /// <summary>World x range (lower, upper) the horizontal axis moves the aim over.</summary>
    public Vector2 clampX;

    /// <summary>World y range (lower, upper) the vertical axis moves the aim over.</summary>
    public Vector2 clampY;

    /// <summary>The sling's mesh.</summary>
    public SkinnedMeshRenderer? sling;

    /// <summary>Played at each shot.</summary>
    public ParticleEffect? fire;

    /// <summary>Told to check again after each shot.</summary>
    public ShooterController shooterController = null!;

    /// <summary>Objects that pop into view when the slingshot is readied.</summary>
    public List<GameObject> popups = new();

    /// <summary>Kept for the designers; nothing reads it.</summary>
    public int tempId;

    private bool _started;
    private bool _startShooter;

    /// <summary>Test switch: input is taken without <see cref="StartShooter"/>.</summary>
    public bool test;

    private int _fired;

    // The tweens that move the held bomb and the aim, and where each is heading. A tween toward the same goal is
    // kept rather than started again every frame: restarted each frame from where it had got to, the aim would only
    // creep toward a goal the player holds still instead of reaching it in its half second.
    private Tween _holdTween;
    private Vector3 _holdGoal;
    private Tween _aimXTween;
    private float _aimXGoal;
    private Tween _aimYTween;
    private float _aimYGoal;

    /// <summary>True once readied: the slingshot takes input.</summary>
    public bool IsReady => _startShooter;

    /// <summary>True while a bomb is grabbed (the pointer is held).</summary>
    public bool IsHolding => _started;

    /// <summary>Bombs launched so far.</summary>
    public int Fired => _fired;

    protected override void OnEnable()
    {
        _startShooter = false;
    }

    /// <summary>Takes a bomb from the pouch: its parent is cleared (keeping its world position) and it joins the back
    /// of the list.</summary>
    public void AddBalls(Transform value)
    {
        value.SetParent(null, true);
        shooterBalls.Add(value);
    }

    /// <summary>The number of bombs held.</summary>
    public int GetCount() => shooterBalls.Count;

    /// <summary>Readies the slingshot: the popups pop in, the bombs stand in a column in the sling, and input is taken
    /// 500 ms later.</summary>
    public void StartShooter() => StartRoutine(Readying());

    /// <summary>Fires the front bomb: its collider turns solid, it moves to the muzzle and is launched toward the aim;
    /// 500 ms later the controller checks again. Does nothing while no bomb is held.</summary>
    public void StartShooting()
    {
        if (shooterBalls.Count == 0) return;
        StartRoutine(Shooting());
    }

    protected override void OnFrame()
    {
        if (shooterBalls.Count == 0) return;
        if (!_startShooter && !test) return;
        var input = Scene.Input;
        if (input.PointerDown)
        {
            Scene.Tweens.Scale(shooterBalls[0], HeldScale, GrabSeconds);
            _started = true;
        }
        if (input.PointerUp)
        {
            Scene.Tweens.Kill(shooterBalls[0]);
            _started = false;
            StartShooting();
        }
        if (_started)
        {
            var bomb = shooterBalls[0];
            var hold = HoldOf(input.GetAxis("Vertical"));
            if (!_holdTween.IsActive || _holdTween.Target != bomb || hold != _holdGoal)
            {
                _holdTween.Kill();
                _holdTween = Scene.Tweens.Move(bomb, hold, HoldSeconds).SetEase(Ease.Linear);
                _holdGoal = hold;
            }
            Control(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        }
    }

    /// <summary>The aim point's world x and y for the stick at (<paramref name="horizontal"/>,
    /// <paramref name="vertical"/>): each axis maps [−1, 1] onto its range, the vertical one reversed, so that a pull
    /// down (vertical −1) aims at the top of <see cref="clampY"/> and throws farthest.</summary>
    public Vector2 AimOf(float horizontal, float vertical) =>
        new(LauncherAim.Of(horizontal, clampX), LauncherAim.Of(-vertical, clampY));

    // The farther the pull back (vertical −1), the nearer the held bomb comes to the holding position.
    private Vector3 HoldOf(float vertical)
    {
        var full = holdingPosition.Position;
        var toMuzzle = shootingPosition.Position - full;
        float length = toMuzzle.Length();
        if (slack <= 0f || length < 0.0001f) return full;
        return full + toMuzzle / length * (slack * (1f + vertical) * 0.5f);
    }

    // No dead zone: the stick at rest aims at the middle of both ranges.
    private void Control(float horizontal, float vertical)
    {
        var aim = AimOf(horizontal, vertical);
        float x = aim.X;
        float y = aim.Y;
        if (!_aimXTween.IsActive || x != _aimXGoal)
        {
            _aimXTween.Kill();
            _aimXTween = Scene.Tweens.MoveAxis(targetPos, 0, x, AimSeconds).SetEase(Ease.Linear);
            _aimXGoal = x;
        }
        if (!_aimYTween.IsActive || y != _aimYGoal)
        {
            _aimYTween.Kill();
            _aimYTween = Scene.Tweens.MoveAxis(targetPos, 1, y, AimSeconds).SetEase(Ease.Linear);
            _aimYGoal = y;
        }
    }

    private IEnumerator<Wait> Readying()
    {
        Popups.PopIn(Scene, popups);
        var basePosition = bombInsidePosition.Position;
        for (int j = 0; j < shooterBalls.Count; j++)
        {
            var bomb = shooterBalls[j];
            bomb.SetParent(bombInsidePosition, true);
            Scene.Tweens.Scale(bomb, HeldScale, 0.1f);
            Scene.Tweens.Move(bomb, basePosition + new Vector3(0f, (j + 1) * StackSpacing, 0f), 0.5f);
        }
        yield return Wait.Milliseconds(ReadyDelayMs);
        _startShooter = true;
    }

    private IEnumerator<Wait> Shooting()
    {
        var bomb = shooterBalls[0];
        var box = bomb.GameObject.Get<BoxCollider>();
        if (box is not null) box.IsTrigger = false;
        Scene.Tweens.Move(bomb, shootingPosition.Position, ToMuzzleSeconds).OnComplete(() => Launch(bomb));
        var pad = deformer.LocalPosition;
        deformer.LocalPosition = new Vector3(pad.X, pad.Y, -0.4f);
        Scene.Tweens.MoveLocalAxis(deformer, 2, 1.5f, 0.175f);
        fire?.Play();
        yield return Wait.Milliseconds(CheckDelayMs);
        shooterController.Check();
    }

    private void Launch(Transform bomb)
    {
        var body = bomb.GameObject.Get<RigidBody>();
        var muzzle = shootingPosition.Position;
        var d = targetPos.Position - muzzle;
        var impulse = d.Length() > 0.00001f ? d * forceMultiplier : Vector3.Zero;
        if (body is not null)
        {
            body.IsKinematic = false;
            body.AddImpulseAtPosition(impulse, muzzle);
        }
        // The bomb that was fired leaves the list (in every ordinary case the front one).
        int index = shooterBalls.IndexOf(bomb);
        if (index >= 0) shooterBalls.RemoveAt(index);
        _fired++;
    }
}
