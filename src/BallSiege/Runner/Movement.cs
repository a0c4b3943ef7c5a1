using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Tweening;

namespace BallSiege.Runner;

/// <summary>The leader: runs forward along the track at a fixed pace and, while the pointer is held (or a scripted
/// stick is set), goes where the joystick's horizontal axis points across the track. Moved by tweens only.</summary>
public sealed class Movement : Component
{
    /// <summary>Units of one loop of the forward run.</summary>
    public float runDistance = 15f;

    /// <summary>Seconds of one loop of the forward run.</summary>
    public float runSeconds = 1.5f;

    /// <summary>Units of one loop of the creep while a brick wall is attacked.</summary>
    public float creepDistance = 3f;

    /// <summary>Seconds of one loop of the creep.</summary>
    public float creepSeconds = 0.5f;

    /// <summary>Stick values closer to 0 than this steer nowhere.</summary>
    public float deadZone = 0.1f;

    /// <summary>How far the body turns at full stick, degrees.</summary>
    public float maxYaw = 25f;

    /// <summary>Range of the leader's world x that the steering covers (x minimum, y maximum).</summary>
    public Vector2 clampX = new(-3f, 3f);

    /// <summary>The leader's visual part that turns with the steering.</summary>
    public Transform ball = null!;

    /// <summary>The transform that travels forward with the leader (the crowd's holder).</summary>
    public Transform parent = null!;

    /// <summary>Shape of the re-acceleration after a push back.</summary>
    public EaseCurve? ease;

    private bool _started;
    private bool _hold;
    private RigidBody? _body;
    private Action _accel = null!;
    private Action _frontMovement = null!;

    /// <summary>Where the leader's x has been, for the followers' row lag.</summary>
    public LeaderTrail Trail { get; } = new();

    /// <summary>True once the run has started.</summary>
    public bool Started => _started;

    /// <summary>The leader's own physics body, taken at the first frame.</summary>
    public RigidBody? Body => _body;

    protected override void OnCreate()
    {
        _accel = Accel;
        _frontMovement = FrontMovement;
    }

    protected override void OnFirstFrame() => _body = GameObject.Get<RigidBody>();

    protected override void OnFrame()
    {
        RecordTrail();
        if (!_started) return;
        var input = Scene.Input;
        if (input.KeyDown("a")) Stop();
        if (input.KeyDown("s")) FrontMovement();
        if (input.PointerDown) _hold = true;
        if (input.PointerUp)
        {
            _hold = false;
            return;
        }
        if (_hold || input.Joystick.Override is not null) HorizontalMovement(input.GetAxis("Horizontal"));
    }

    /// <summary>Adds the leader's x of this frame to the trail (once per frame, whoever asks first).</summary>
    public void RecordTrail()
    {
        float now = Scene.Clock.Time;
        if (Trail.Count == 0 || now > Trail.NewestTime) Trail.Record(now, Transform.Position.X);
    }

    /// <summary>The run has started: steering input is taken from now on.</summary>
    public void StartBall() => _started = true;

    /// <summary>Runs forward (10 units per second as tuned), endlessly; earlier forward tweens are not stopped.</summary>
    public void FrontMovement() => Forward(runDistance, runSeconds);

    /// <summary>Steering input is no longer taken (a lost run).</summary>
    public void StopSteering() => _started = false;

    /// <summary>Creeps forward (6 units per second as tuned), endlessly.</summary>
    public void AccelSlightly() => Forward(creepDistance, creepSeconds);

    /// <summary>Kills every tween of the leader and of <see cref="parent"/> without completing them.</summary>
    public void Stop()
    {
        Scene.Tweens.Kill(Transform);
        Scene.Tweens.Kill(parent);
    }

    /// <summary>A push back: 5 units back in 0.5 s, then <see cref="Accel"/>.</summary>
    public void StepBack()
    {
        Stop();
        Scene.Tweens.MoveAxis(Transform, 2, -5f, 0.5f).SetRelative().SetEase(Ease.OutExpo);
        Scene.Tweens.MoveAxis(parent, 2, -5f, 0.5f).SetRelative().SetEase(Ease.OutExpo).OnComplete(_accel);
    }

    /// <summary>The re-acceleration after a push back: 3 units forward in 0.5 s along <see cref="ease"/>, then the run.</summary>
    public void Accel()
    {
        var own = Scene.Tweens.MoveAxis(Transform, 2, 3f, 0.5f).SetRelative();
        var carried = Scene.Tweens.MoveAxis(parent, 2, 3f, 0.5f).SetRelative();
        if (ease is not null)
        {
            own.SetEase(ease);
            carried.SetEase(ease);
        }
        carried.OnComplete(_frontMovement);
    }

    /// <summary>The linear map taking low1 to low2 and high1 to high2.</summary>
    public static float Remap(float value, float low1, float high1, float low2, float high2) =>
        (value - low1) * (high2 - low2) / (high1 - low1) + low2;

    /// <summary>The leader's world x through the identity remap of the track; nothing calls it.</summary>
    public float GetRemappedValue() => Remap(Transform.Position.X, -5f, 5f, -5f, 5f);

    private void Forward(float distance, float seconds)
    {
        Scene.Tweens.MoveAxis(Transform, 2, distance, seconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Scene.Tweens.MoveAxis(parent, 2, distance, seconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    // The axis sets a target across the track, not a speed: each frame of steering starts a fresh pair of tweens.
    private void HorizontalMovement(float horizontal)
    {
        if (horizontal > -deadZone && horizontal < deadZone)
        {
            Scene.Tweens.RotateLocal(ball, Vector3.Zero, 0.1f);
            return;
        }
        Scene.Tweens.RotateLocal(ball, new Vector3(0f, Remap(horizontal, -1f, 1f, -maxYaw, maxYaw), 0f), 0.25f);
        Scene.Tweens.MoveAxis(Transform, 0, Remap(horizontal, -1f, 1f, clampX.X, clampX.Y), 1f).SetEase(Ease.Linear);
    }
}
