using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Elements.Cannon;

/// <summary>The cannon: takes the crowd's balls at the end of the run and, once readied, fires them at the building.
/// The first press starts the stream; from then on the joystick moves the aim point inside its ranges.</summary>
/// <remarks>The balls are handed over while the component may still be disabled; <see cref="AddBalls"/>,
/// <see cref="GetCount"/> and <see cref="StartShooter"/> work in either state, and the firing routine keeps running
/// when the component is disabled.</remarks>
public sealed class Shooter : Component
{
    /// <summary>Time between two shots, in milliseconds (real time).</summary>
    public const double ShotIntervalMs = 175;

    /// <summary>An axis closer to 0 than this moves no aim.</summary>
    public const float DeadZone = 0.05f;

    private const float AimSeconds = 0.25f;
    private const float ToMuzzleSeconds = 0.25f;

    /// <summary>The balls loaded, in the order they were added (the order they are fired).</summary>
    public List<Transform> shooterBalls = new();

    /// <summary>The muzzle: loaded balls are parented to it, and each is launched from it.</summary>
    public Transform? shootingPosition;

    /// <summary>The aim point; the joystick moves its world x and y.</summary>
    public Transform? targetPos;

    /// <summary>Impulse per unit of distance between the muzzle and the aim point.</summary>
    public float forceMultiplier;

    /// <summary>Range of the aim point's world x (x = lower bound, y = upper bound).</summary>
    public Vector2 clampX;

    /// <summary>Range of the aim point's world y (x = lower bound, y = upper bound).</summary>
    public Vector2 clampY;

    /// <summary>Its local z is pulsed at each shot.</summary>
    public Transform? deformer;

    /// <summary>The launcher controller.</summary>
    public ShooterController? shooterController;

    /// <summary>Played at each shot.</summary>
    public ParticleEffect? fire;

    /// <summary>The number of balls left in the cannon.</summary>
    public Text3D? text;

    /// <summary>Objects that pop into view when the cannon is readied and shrink away after the last shot.</summary>
    public List<GameObject> popups = new();

    /// <summary>The game manager, told when the last ball has left.</summary>
    [Wired] public Main main = null!;

    /// <summary>Test switch: a press readies the cannon without <see cref="StartShooter"/>.</summary>
    public bool test;

    /// <summary>Height under which a fired ball has left the game (it fell past the platform, below the water's
    /// slab): it is switched off, world units.</summary>
    public float leaveY = -3f;

    /// <summary>Speed under which a fired ball lying on its own (touching no moving body) is at rest, world units a
    /// second.</summary>
    public float restSpeed = 0.2f;

    /// <summary>How long a fired ball must stay at rest before it is put to sleep, game seconds.</summary>
    public float restSeconds = 0.5f;

    private bool _once;
    private int tempId = 0;
    private bool _started;
    private bool _startShooter;

    // The firing routine's counters, read by the launch callbacks.
    private int _tempCount;
    private int _i;
    private int _shown = -1;

    /// <summary>True once the cannon is ready and takes input.</summary>
    public bool IsReady => _startShooter;

    /// <summary>True once the first press has started the firing.</summary>
    public bool Firing => _once;

    /// <summary>Balls launched so far.</summary>
    public int Launched { get; private set; }

    /// <summary>True from the first press until the last ball of the stream has left the muzzle.</summary>
    public bool Loading => _once && Launched < _tempCount;

    /// <summary>The bodies of the balls launched so far, in launch order (the end of the level watches them settle).</summary>
    public List<RigidBody> Fired { get; } = new();

    /// <summary>Fired balls switched off so far, having fallen below <see cref="leaveY"/>.</summary>
    public int Left { get; private set; }

    // Per fired ball: game seconds it has been at rest (negative once it has left the game).
    private readonly List<float> _restFor = new();

    // Made once: every shot's move to the muzzle ends in it, so a shot allocates nothing.
    private Action<object> _launch = null!;

    protected override void OnCreate()
    {
        _launch = ball => Launch((Transform)ball);
        _shooting = Shooting();
    }

    // The stream of shots runs once a level; its routine is made with the cannon.
    private IEnumerator<Wait>? _shooting;

    protected override void OnEnable()
    {
        _ = tempId;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.PointerDown && test) _startShooter = true;
        if (!_startShooter && !test) return;
        if (input.PointerDown)
        {
            StartShooting();
            _started = true;
        }
        else if (!_started) return;
        Control(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
    }

    // A fired ball that has fallen off the platform goes on falling for ever, and one left lying about goes on
    // being solved: the first is switched off, the second put to sleep with its zone closed (it wakes when something
    // moving hits it).
    protected override void OnPhysicsStep()
    {
        float step = Scene.Clock.PhysicsStep;
        for (int i = 0; i < Fired.Count; i++)
        {
            float rested = _restFor[i];
            if (rested < 0f) continue;
            var body = Fired[i];
            if (body.IsKinematic || body.IsSleeping || !body.GameObject.ActiveInHierarchy) continue;
            if (body.Transform.Position.Y < leaveY)
            {
                body.GameObject.SetActive(false);
                _restFor[i] = -1f;
                Left++;
                continue;
            }
            if (body.Velocity.LengthSquared() > restSpeed * restSpeed || !body.Alone)
            {
                _restFor[i] = 0f;
                continue;
            }
            rested += step;
            if (rested >= restSeconds)
            {
                body.Sleep();
                // A ball lying still strikes nothing: its zone need not look for parts any more.
                body.GameObject.Get<BallStatus>()?.radiusEnable?.Close();
                rested = 0f;
            }
            _restFor[i] = rested;
        }
    }

    /// <summary>Loads a ball: it becomes a child of the muzzle, keeping its world position.</summary>
    public void AddBalls(Transform value)
    {
        if (shootingPosition is not null) value.SetParent(shootingPosition, true);
        shooterBalls.Add(value);
    }

    /// <summary>The number of balls loaded.</summary>
    public int GetCount() => shooterBalls.Count;

    /// <summary>Readies the cannon: the label shows the load and the popups pop into view.</summary>
    public void StartShooter()
    {
        _startShooter = true;
        // Room for the whole load, should the level's builder not have made it (see Reserve), so that the shots add
        // to the lists without growing them.
        Reserve(GetCount());
        ShowCount(GetCount());
        Popups.PopIn(Scene, popups);
    }

    /// <summary>Room for a load of up to <paramref name="balls"/> balls, made when the level is built: readying
    /// the cannon at the finish then takes nothing from memory (its list, the muzzle the balls wait on, and the lists
    /// of balls fired).</summary>
    public void Reserve(int balls)
    {
        shooterBalls.EnsureCapacity(balls);
        shootingPosition?.EnsureChildCapacity(balls);
        Fired.EnsureCapacity(balls);
        _restFor.EnsureCapacity(balls);
    }

    /// <summary>Starts the firing routine; a second start ends at once.</summary>
    public void StartShooting()
    {
        StartRoutine(_shooting ?? Shooting());
        _shooting = null;
    }

    /// <summary>Moves the aim point: each axis outside the dead zone maps [−1, 1] onto its range and tweens there.</summary>
    internal void Control(float horizontal, float vertical)
    {
        if (targetPos is null) return;
        if (horizontal >= DeadZone || horizontal <= -DeadZone)
            Scene.Tweens.MoveAxis(targetPos, 0, LauncherAim.Of(horizontal, clampX), AimSeconds).SetEase(Ease.Linear);
        if (vertical >= DeadZone || vertical <= -DeadZone)
            Scene.Tweens.MoveAxis(targetPos, 1, LauncherAim.Of(vertical, clampY), AimSeconds).SetEase(Ease.Linear);
    }

    /// <summary>The impulse for a launch from <paramref name="muzzle"/> toward <paramref name="target"/>: the
    /// distance times the multiplier, none when the two points (nearly) coincide.</summary>
    public static Vector3 ImpulseOf(Vector3 muzzle, Vector3 target, float multiplier)
    {
        var d = target - muzzle;
        float length = d.Length();
        return length > 0.00001f ? d / length * (length * multiplier) : Vector3.Zero;
    }

    private IEnumerator<Wait> Shooting()
    {
        if (_once) yield break;
        _once = true;
        _tempCount = shooterBalls.Count;
        _i = 0;
        // Room for the whole stream now, not growing shot by shot.
        Fired.EnsureCapacity(Fired.Count + _tempCount);
        _restFor.EnsureCapacity(_restFor.Count + _tempCount);
        NumberText.Warm(0, _tempCount);
        while (_i < _tempCount)
        {
            var ball = shooterBalls[_i];
            var muzzle = shootingPosition is not null ? shootingPosition.Position : Transform.Position;
            Scene.Tweens.Move(ball, muzzle, ToMuzzleSeconds).OnComplete(_launch, ball);
            if (deformer is not null)
            {
                var p = deformer.LocalPosition;
                deformer.LocalPosition = new Vector3(p.X, p.Y, -0.4f);
                Scene.Tweens.MoveLocalAxis(deformer, 2, 1.5f, 0.175f);
            }
            fire?.Play();
            yield return Wait.Milliseconds(ShotIntervalMs);
            _i++;
        }
        for (int k = 0; k < _tempCount; k++) shooterBalls.RemoveAt(0);
        for (int k = 0; k < popups.Count; k++)
        {
            var p = popups[k];
            if (!p.ActiveInHierarchy) continue;
            p.SetActive(true);
            p.Transform.LocalScale = new Vector3(0.8f);
            Scene.Tweens.Scale(p.Transform, 0f, 0.25f).SetEase(Ease.OutElastic);
        }
        main.EndingFunctions();
    }

    private void Launch(Transform ball)
    {
        Scene.Tweens.Scale(ball, 1f, 0.1f).SetEase(Ease.InBounce);
        var body = ball.GameObject.Get<RigidBody>();
        var muzzle = shootingPosition is not null ? shootingPosition.Position : Transform.Position;
        var target = targetPos is not null ? targetPos.Position : muzzle;
        if (body is not null)
        {
            body.IsKinematic = false;
            body.AddImpulseAtPosition(ImpulseOf(muzzle, target, forceMultiplier), muzzle);
            Fired.Add(body);
            _restFor.Add(0f);
        }
        ball.GameObject.Get<BallStatus>()?.radiusEnable?.Open();
        ball.SetParent(null, true);
        Launched++;
        ShowCount(_tempCount - _i);
    }

    private void ShowCount(int value)
    {
        if (text is null || value == _shown) return;
        _shown = value;
        text.Text = NumberText.Of(value);
    }
}
