/*
 * Plays the launch phase from the end of the run, through the slingshot's bombs, to the hand-over
 * to the cannon, by stepping a SlingshotGame and reading the controller, slingshot, cannon and
 * bombs between stretches of simulated time. The usual order is Load to put bombs in the sling,
 * EndRun to begin the phase, about 1.6 seconds until the sling takes input, then one press and
 * release per bomb. Many waits sit just before and just after a delay under test, so changing that
 * delay in the game means moving the waits on both sides of it.
 */
using System.Numerics;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Physics;
using BallSiege.Launchers;

namespace BallSiege.Tests.Launchers;

public sealed class SlingshotTests
{
    /// <summary>
    /// Picks the level for SlingshotGame and is not a bomb count. The bombs come from a separate
    /// Load call, so a test must keep the number it loads in step with the level it picks.
    /// </summary>
    private const int OneBombLevel = 2;
    private const int ThreeBombLevel = 4;

    [Fact]
    public void No_bomb_in_the_sling_takes_the_cannon_at_once_and_never_enables_the_slingshot()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.EndRun();
        // Read before the loop steps a frame, because an empty sling has to settle the choice as
        // the run ends and not after a delay.
        Assert.True(g.Controller.CannonChosen);
        // Checked on all 120 frames, since a slingshot that was enabled briefly and switched off
        // again would pass a single check at the end.
        for (int i = 0; i < 120; i++)
        {
            g.Host.Step();
            Assert.False(g.Slingshot.Enabled, $"slingshot enabled at frame {i}");
        }
        Assert.True(g.Cannon.Enabled);
        Assert.True(g.Cannon.IsReady);
        Assert.Equal(-3f, g.Slingshot.Transform.Position.Y);
    }

    [Fact]
    public void One_bomb_is_stacked_and_taken_1_5_s_after_the_run_then_the_cannon_follows_500_ms_after_the_shot()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        Assert.False(g.Controller.CannonChosen);
        // 1.45 s and then 0.1 s put one reading on each side of the 1.5 s mark. Enabled comes
        // first and IsReady only once the bomb has been taken, so the two flags must not be
        // treated as one.
        g.Seconds(1.45f);
        Assert.True(g.Slingshot.Enabled);
        Assert.False(g.Slingshot.IsReady);
        g.Seconds(0.1f);
        Assert.True(g.Slingshot.IsReady);
        var bomb = g.Bombs[0].Transform;
        SlingshotGame.Near(g.Slingshot.bombInsidePosition.Position + new Vector3(0, 0.25f, 0), bomb.Position, 0.01f, "stacked bomb");
        Assert.Equal(0.5f, bomb.LocalScale.X, 3);

        g.PressAndRelease();
        g.Seconds(0.15f);
        Assert.Equal(1, g.Slingshot.Fired);
        Assert.Equal(0, g.Slingshot.GetCount());
        // The shot hands the bomb over to physics: its body stops being kinematic and its collider
        // turns from a trigger into a solid one.
        Assert.False(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        Assert.False(g.Bombs[0].GameObject.Get<BoxCollider>()!.IsTrigger);
        Assert.False(g.Controller.CannonChosen);
        // 0.15 + 0.4 = 0.55 s after the release. The cannon is not yet chosen at the first reading
        // and is at the second, which fits a delay of 500 ms counted from the shot.
        g.Seconds(0.4f);
        Assert.True(g.Controller.CannonChosen);
        g.Seconds(0.6f);
        Assert.False(g.Slingshot.Enabled);
        Assert.True(g.Cannon.Enabled);
        Assert.True(g.Cannon.GetCount() > 0, "the crowd was handed to the cannon after the last bomb");
    }

    [Fact]
    public void Three_bombs_stand_in_a_column_and_the_first_to_arrive_is_fired_first()
    {
        using var g = new SlingshotGame(ThreeBombLevel);
        g.Load(3);
        g.EndRun();
        g.Seconds(1.6f);
        var basePosition = g.Slingshot.bombInsidePosition.Position;
        // Bombs are stacked 0.25 apart in order of arrival, the lowest one step above the base:
        // bomb 0 at 0.25, bomb 1 at 0.5 and bomb 2 at 0.75.
        for (int j = 0; j < 3; j++)
            SlingshotGame.Near(basePosition + new Vector3(0, (j + 1) * 0.25f, 0), g.Bombs[j].Transform.Position, 0.01f, $"bomb {j}");

        g.PressAndRelease();
        g.Seconds(0.2f);
        // The comparison is ordered, so it shows that the front of the list was fired and that the
        // rest kept their order.
        Assert.Equal([g.Bombs[1].Transform, g.Bombs[2].Transform], g.Slingshot.shooterBalls);
        Assert.False(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        // The column does not drop after a shot: bomb 1 is still expected at 0.5 and bomb 2 at
        // 0.75, although the place below them is now empty.
        for (int j = 1; j < 3; j++)
            SlingshotGame.Near(basePosition + new Vector3(0, (j + 1) * 0.25f, 0), g.Bombs[j].Transform.Position, 0.01f, $"bomb {j} after the shot");

        // While bombs remain, the check after each shot keeps the sling ready for the next.
        g.Seconds(0.6f);
        // By now more than the 500 ms check delay has passed since the shot, so this would fail if
        // the cannon were chosen while two bombs are left.
        Assert.False(g.Controller.CannonChosen);
        Assert.True(g.Slingshot.IsReady);
        g.PressAndRelease();
        g.Seconds(0.2f);
        Assert.Equal([g.Bombs[2].Transform], g.Slingshot.shooterBalls);
    }

    [Fact]
    public void Press_and_release_in_the_same_frame_fires_the_bomb()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        g.Seconds(1.6f);
        // Both pointer events are queued before a single Step, so the game meets the press and the
        // release in one frame. Code that looked only at whether the pointer is down would miss
        // the shot.
        g.Host.PointerDown(270, 700);
        g.Host.PointerUp();
        g.Host.Step();
        Assert.False(g.Slingshot.IsHolding);
        g.Seconds(0.15f);
        Assert.Equal(1, g.Slingshot.Fired);
        Assert.True(g.Bombs[0].GameObject.Get<RigidBody>()!.Velocity.Z > 5f, "the bomb flies toward the building");
    }

    [Fact]
    public void Holding_pulls_the_bomb_back_and_the_stick_at_rest_centres_the_aim_within_half_a_second()
    {
        using var g = new SlingshotGame(OneBombLevel);
        g.Load(1);
        g.EndRun();
        g.Seconds(1.6f);
        var s = g.Slingshot;
        var target = s.targetPos;
        // Starts the aim in a corner of its range, at one end of x and the other end of y, so that
        // centring has to move both axes to pass.
        target.Position = new Vector3(s.clampX.Y, s.clampY.X, target.Position.Z);
        g.Host.Stick(0f, 0f);
        g.Host.PointerDown(270, 700);
        g.Host.Step();
        Assert.True(s.IsHolding);
        g.Seconds(0.5f);
        var centre = new Vector2((s.clampX.X + s.clampX.Y) * 0.5f, (s.clampY.X + s.clampY.Y) * 0.5f);
        Assert.Equal(centre.X, target.Position.X, 2);
        Assert.Equal(centre.Y, target.Position.Y, 2);
        // Held with the stick at rest, the bomb draws the band half of its slack short of a full pull.
        var toMuzzle = Vector3.Normalize(s.shootingPosition.Position - s.holdingPosition.Position);
        // toMuzzle has unit length, so multiplying it by half the slack gives a distance in world
        // units from the holding point towards the muzzle.
        SlingshotGame.Near(s.holdingPosition.Position + toMuzzle * (s.slack * 0.5f), g.Bombs[0].Transform.Position, 0.05f, "held bomb");
        Assert.Equal(0, s.Fired);
    }

    [Fact]
    public void A_bomb_that_reaches_the_sling_after_the_cannon_was_chosen_is_never_fired()
    {
        using var g = new SlingshotGame(OneBombLevel);
        // The order is reversed here: the run ends with the sling empty, which chooses the cannon,
        // and the bomb is loaded only afterwards. It is still counted by the slingshot but stays
        // kinematic, as no shot releases it.
        g.EndRun();
        g.Seconds(0.2f);
        g.Load(1);
        g.Seconds(2f);
        g.PressAndRelease();
        g.Seconds(1f);
        Assert.Equal(0, g.Slingshot.Fired);
        Assert.Equal(1, g.Slingshot.GetCount());
        Assert.True(g.Bombs[0].GameObject.Get<RigidBody>()!.IsKinematic);
        Assert.False(g.Slingshot.Enabled);
    }

    // A drag from the press, in pixels of the 540 × 960 window (down positive), past the stick's full reach; the
    // throw's length is where its flight, as launched, comes down to the ground, measured from the slingshot.
    [Fact]
    public void Pulling_back_throws_farther_than_pushing_forward_over_the_same_aim_range()
    {
        using var g = new SlingshotGame(ThreeBombLevel);
        g.Load(3);
        g.EndRun();
        g.Seconds(1.6f);
        var s = g.Slingshot;
        (float Drag, float AimY, string What)[] pulls =
        [
            (80f, s.clampY.Y, "pulled back (drag down)"),
            (0f, (s.clampY.X + s.clampY.Y) * 0.5f, "held still"),
            (-80f, s.clampY.X, "pushed forward (drag up)"),
        ];
        var lengths = new List<float>();
        var bandPulls = new List<float>();
        var band = s.GameObject.Get<SlingBand>()!;
        // One index serves both lists, because bombs leave in the order they were loaded: pull j
        // fires bomb j. A fourth pull would need a fourth bomb.
        for (int j = 0; j < pulls.Length; j++)
        {
            var (drag, aimY, what) = pulls[j];
            g.Host.PointerDown(270, 700);
            // The press gets a frame of its own before the pointer moves, so that the drag is
            // measured from the press point.
            g.Host.Step();
            g.Host.PointerMove(270, 700 + drag);
            // Longer than the half second the aim may need to arrive, so the aim and the band are
            // read once they have settled.
            g.Seconds(0.6f);
            Assert.Equal(aimY, s.targetPos.Position.Y, 2);
            bandPulls.Add(band.Pull);
            g.Host.PointerUp();
            g.Host.Step();
            // Long enough for the bomb to be launched and short enough that it is still in flight,
            // which Landing needs.
            g.Seconds(0.12f);
            var bomb = g.Bombs[j];
            Assert.False(bomb.GameObject.Get<RigidBody>()!.IsKinematic, $"{what}: not launched");
            lengths.Add(Landing(bomb, g.Scene.Physics.Gravity.Y) - s.Transform.Position.Z);
            g.Seconds(0.6f);
        }
        Assert.True(lengths[0] > lengths[1] + 1f && lengths[1] > lengths[2] + 1f,
            $"throw lengths {string.Join(", ", lengths)} for {string.Join(", ", Array.ConvertAll(pulls, p => p.What))}");
        Assert.True(bandPulls[0] > bandPulls[1] && bandPulls[1] > bandPulls[2], $"band drawn {string.Join(", ", bandPulls)}");
    }

    // The world z where a body now in flight comes down to the ground (y 0).
    private static float Landing(Bomb bomb, float gravityY)
    {
        var p = bomb.Transform.Position;
        var v = bomb.GameObject.Get<RigidBody>()!.Velocity;
        float a = 0.5f * gravityY;
        // Solves p.Y + v.Y·t + a·t² = 0 for the later crossing. As a is negative, the minus sign
        // before the root gives the positive time: with gravity -10, height 5 and no vertical
        // speed, t = (0 - 10) / -10 = 1 s. It needs downward gravity and a body at or above the
        // ground; zero gravity would divide by zero.
        float t = (-v.Y - MathF.Sqrt(v.Y * v.Y - 4f * a * p.Y)) / (2f * a);
        return p.Z + v.Z * t;
    }

    [Fact]
    public void Each_prompt_shows_while_its_launcher_waits_and_leaves_when_the_player_acts()
    {
        using var g = new SlingshotGame(OneBombLevel);
        var prompts = g.Scene.Single<LauncherPrompts>()!;
        g.Load(1);
        g.EndRun();
        // 1.3 s and then 1.6 s lie on either side of the moment the slingshot starts to take
        // input, which is when the prompt may appear.
        g.Seconds(1.3f);
        Assert.False(prompts.pullBack.ActiveSelf, "pull prompt before the slingshot takes input");
        g.Seconds(0.3f);
        Assert.True(prompts.PullBackShown && prompts.pullBack.ActiveSelf);
        g.Host.PointerDown(270, 700);
        g.Host.Step();
        g.Host.Step();
        // The Shown flag is read right after the press, but the prompt object's own active state
        // only after a further wait, so the object may outlast the flag for a short while.
        Assert.False(prompts.PullBackShown, "pull prompt while the bomb is held");
        g.Host.PointerUp();
        g.Host.Step();
        g.Seconds(0.3f);
        Assert.False(prompts.pullBack.ActiveSelf, "pull prompt after the last bomb");

        g.Seconds(1.5f);
        Assert.True(g.Cannon.IsReady);
        Assert.True(prompts.TapToFireShown && prompts.tapToFire.ActiveSelf);
        Assert.False(prompts.PullBackShown);
        g.Host.PointerDown(270, 700);
        g.Host.Step();
        g.Host.Step();
        Assert.True(g.Cannon.Firing);
        Assert.False(prompts.TapToFireShown, "fire prompt once firing started");
        g.Seconds(0.3f);
        Assert.False(prompts.tapToFire.ActiveSelf, "fire prompt gone");
        g.Host.PointerUp();
        // With the pointer up again nobody is pressing, yet the prompt must stay away, so it
        // cannot depend on the pointer alone.
        g.Seconds(0.5f);
        Assert.False(prompts.tapToFire.ActiveSelf, "fire prompt back while the balls are fired");
    }
}
