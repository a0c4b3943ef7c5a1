using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Timing;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Runner;

namespace BallSiege.Elements.Walls;

/// <summary>A brick wall across the track. A crowd no larger than <see cref="hp"/> is pushed back once; still no
/// larger when the leader reaches the wall again, the run is lost. A larger crowd throws exactly <see cref="hp"/>
/// balls at the wall, one after another, and runs on once they are thrown; the player is paid 25 money units.</summary>
/// <remarks>The label shows <see cref="dangerColor"/> while the crowd could not break the wall.</remarks>
public sealed class Brick : Component
{
    /// <summary>Money units paid for a broken wall.</summary>
    public const int Reward = 25;

    private const float ThrowSeconds = 0.25f;
    private const float ThrowSpread = 2.5f;
    private const float RiseStep = 0.5f;

    /// <summary>The wall's loose bricks, kinematic until an attack sets them free.</summary>
    public List<RigidBody> fallBricks = new();

    /// <summary>Where the consumed balls are thrown.</summary>
    public Transform hitPos = null!;

    /// <summary>Shows the hit points left.</summary>
    public Text3D? text;

    /// <summary>Balls that <see cref="Destroy"/> removes from the crowd.</summary>
    public List<Transform> deleteList = new();

    /// <summary>The crowd, whose count the wall is measured against.</summary>
    [Wired] public ActiveBalls activeBalls = null!;

    /// <summary>The leader, pushed back or stopped by the wall.</summary>
    [Wired] public Movement movement = null!;

    /// <summary>The game manager, which takes the thrown balls and loses the run.</summary>
    [Wired] public Main main = null!;

    /// <summary>The running camera, jolted when the wall comes down.</summary>
    [Wired] public CameraFollow cameraFollow = null!;

    /// <summary>The ball spawner, which lays the crowd out again after an attack.</summary>
    [Wired] public BallSpawner ballSpawner = null!;

    /// <summary>The money balance that pays for a broken wall.</summary>
    [Wired] public MoneySystem money = null!;

    /// <summary>Hit points left; also the number of balls one attack takes.</summary>
    public int hp = 10;

    /// <summary>The wall's place in the level file's list of walls.</summary>
    public int index;

    /// <summary>The label's colour while the crowd can break the wall.</summary>
    public Color safeColor = Color.White;

    /// <summary>The label's colour while the crowd is no larger than <see cref="hp"/>.</summary>
    public Color dangerColor = Color.FromHex("#FF3B3B");

    private bool brickAttacks;
    private IEnumerator<Wait>? _firstAttack;
    private bool _shaken;
    private bool _pushedBack;
    private Action<int, bool> _countChanged = null!;
    // Made once: every thrown ball's flight ends in it.
    private Action<object> _removeThrown = null!;

    /// <summary>Length in seconds of the camera's jolt when the wall comes down.</summary>
    public const float FallShakeSeconds = 0.3f;

    /// <summary>Largest offset of the jolt, world units.</summary>
    public const float FallShakeAmplitude = 0.18f;

    /// <summary>True while an attack runs.</summary>
    public bool Attacking => brickAttacks;

    /// <summary>Attacks finished (and paid) so far.</summary>
    public int Paid { get; private set; }

    protected override void OnEdited()
    {
        if (text is not null) text.Text = hp.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreate()
    {
        _countChanged = (count, _) => ShowDanger(count);
        _removeThrown = ball => main.RemoveBallWithTransform((Transform)ball, 0);
        // The attack's routine is made with the wall (it runs nothing until started), not when the crowd arrives.
        _firstAttack = CO_BrickAttack();
    }

    // The label turns red as soon as the crowd shrinks to the wall's number, so the player sees it coming.
    protected override void OnEnable() => activeBalls.CountChanged += _countChanged;

    protected override void OnDisable() => activeBalls.CountChanged -= _countChanged;

    /// <summary>Whether a crowd of <paramref name="crowd"/> is too small to break a wall of <paramref name="hp"/>.</summary>
    public static bool TooFew(int crowd, int hp) => crowd <= hp;

    private void ShowDanger(int crowd)
    {
        if (text is not null) text.Color = TooFew(crowd, hp) ? dangerColor : safeColor;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        int n = activeBalls.GetCount();
        if (TooFew(n, hp))
        {
            // The first push back gives the player a chance; met again with too few balls, the run is lost.
            if (_pushedBack)
            {
                main.Fail(hp + 1, this);
                return;
            }
            _pushedBack = true;
            movement.StepBack();
            return;
        }
        if (brickAttacks) return;
        brickAttacks = true;
        var attack = _firstAttack ?? CO_BrickAttack();
        _firstAttack = null;
        StartRoutine(attack);
    }

    /// <summary>Removes every ball of <see cref="deleteList"/> from the crowd; the list ends empty.</summary>
    public void Destroy()
    {
        for (int i = 0; i < deleteList.Count; i++) main.RemoveBallWithTransform(deleteList[i], 0);
        deleteList.Clear();
    }

    /// <summary>The height added to the throw target of ball <paramref name="k"/> (from 1): 0.5 more every two balls.</summary>
    public static float ThrowHeight(int k) => RiseStep * ((k - 1) / 2);

    /// <summary>Whether the loose bricks come free on the step that leaves <paramref name="hpAfter"/> of
    /// <paramref name="count"/>.</summary>
    public static bool ReleasesBricks(int hpAfter, int count) => hpAfter < count / 2;

    private IEnumerator<Wait> CO_BrickAttack()
    {
        movement.Stop();
        movement.AccelSlightly();
        var crowd = activeBalls.activeBalls;
        activeBalls.Stop();
        for (int b = 0; b < crowd.Count; b++)
        {
            var ball = crowd[b];
            SetOwnMesh(ball, true);
            SetCopyMesh(ball, false);
            if (ball.GameObject.Get<RigidBody>() is { } body) body.IsKinematic = false;
        }
        int count = hp;
        int counter = 0;
        float yValue = 0f;
        for (int b = 0; b < fallBricks.Count; b++)
        {
            fallBricks[b].IsKinematic = false;
            fallBricks[b].Sleep();
        }
        int i = 0;
        while (i < count)
        {
            var ball = crowd[count - 1 - i];
            hp--;
            if (text is not null) text.Text = NumberText.Of(hp);
            ShowDanger(activeBalls.GetCount());
            var target = hitPos.Position + new Vector3(Scene.Random.Range(-ThrowSpread, ThrowSpread), yValue, 0f);
            Scene.Tweens.Move(ball, target, ThrowSeconds).SetEase(Ease.OutQuad).OnComplete(_removeThrown, ball);
            counter++;
            if (counter == 2)
            {
                counter = 0;
                yValue += RiseStep;
            }
            if (ReleasesBricks(hp, count))
            {
                for (int b = 0; b < fallBricks.Count; b++)
                {
                    // Free again and awake: the bricks tumble from here on even where no ball touches them.
                    fallBricks[b].IsKinematic = false;
                    fallBricks[b].WakeUp();
                }
                // The wall coming down jolts the view, once.
                if (!_shaken)
                {
                    _shaken = true;
                    cameraFollow.Shake(FallShakeSeconds, FallShakeAmplitude);
                }
            }
            yield return Wait.Seconds(0.01);
            i++;
        }
        yield return Wait.Seconds(0.2);
        for (int b = 0; b < crowd.Count; b++)
            if (crowd[b].GameObject.Get<RigidBody>() is { } body) body.IsKinematic = true;
        ballSpawner.ResetValues();
        // A wall close to the end zone: the creep may carry the leader into it while balls are still thrown, and
        // then the run is over; setting the leader and the crowd off again would send them past the launchers.
        bool ended = main.ended;
        if (!ended)
        {
            movement.Stop();
            movement.FrontMovement();
            activeBalls.Continue();
        }
        for (int b = 0; b < crowd.Count; b++)
        {
            var ball = crowd[b];
            if (ball.GameObject.Get<Follow>() is { } follow) follow.newTransform.Position = ball.Position;
            SetOwnMesh(ball, false);
            SetCopyMesh(ball, true);
        }
        brickAttacks = false;
        Paid++;
        money.ChangeCoins(Reward * main.GetMoneyValue());
    }

    private static void SetOwnMesh(Transform ball, bool on)
    {
        if (ball.ChildCount > 0 && ball.GetChild(0).GameObject.Get<MeshRenderer>() is { } r) r.Enabled = on;
    }

    private static void SetCopyMesh(Transform ball, bool on)
    {
        var copy = ball.GameObject.Get<Follow>()?.newTransform;
        if (copy is not null && copy.ChildCount > 0 && copy.GetChild(0).GameObject.Get<MeshRenderer>() is { } r) r.Enabled = on;
    }
}
