/*
 * Tests the small components that animate an object's transform: BounceTween, Fade, BackAndForth
 * and Lookat. Each test passes Host a function that furnishes one object named Thing, runs a frame
 * or two so the components can start, then advances the headless host and reads the transform. The
 * host steps 1/60 s a frame, so 30 frames are half a second and 240 are four.
 */
using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Obstacles;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Tweening;

namespace BallSiege.Tests.Common;

public sealed class AnimationTests
{
    /// <summary>
    /// A scene factory that ignores what level is asked for and lets the test furnish the single
    /// object it creates, so no game content takes part.
    /// </summary>
    private sealed class OneObject(Action<GameObject> build) : ISceneFactory
    {
        public Scene Build(int index, EngineServices services)
        {
            var scene = new Scene(services, index);
            build(scene.CreateObject("Thing"));
            return scene;
        }
    }

    /// <summary>
    /// The caller owns the returned host. It arrives inside a tuple, so each test disposes it
    /// through a using variable named _.
    /// </summary>
    private static (HeadlessHost Host, GameObject Thing) Host(Action<GameObject> build)
    {
        var host = new HeadlessHost(new OneObject(build));
        return (host, host.Scene.Find("Thing")!);
    }

    [Fact]
    public void BounceTween_from_zero_jumps_to_nothing_at_once_and_grows_to_full_size()
    {
        var (host, thing) = Host(go =>
        {
            var b = go.Add<BounceTween>();
            b.startSize = 0f;
            b.duration = 0.5f;
            b.test = Ease.Linear;
        });
        using var _ = host;
        host.RunFrames(1);
        thing.Get<BounceTween>()!.FunctionStart();
        // Checked before another frame runs: the start itself sets the size to zero, so the object
        // is not shown at full size for one frame.
        Assert.Equal(Vector3.Zero, thing.Transform.LocalScale);
        var seen = new List<float>();
        // 30 frames of 1/60 s are exactly the 0.5 s duration, so the last step has to land on full
        // size, compared without tolerance.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(thing.Transform.LocalScale.X);
        }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"grows every frame (frame {i})");
        Assert.Equal(Vector3.One, thing.Transform.LocalScale);
    }

    [Fact]
    public void Fade_leaves_its_object_inactive_at_scale_zero_also_when_called_again()
    {
        // The card is a child of Thing, and the Fade sits on Thing: the object that fades is not
        // the one that carries the component. The starting scale of 1.5 shows that the shrink does
        // not rely on a scale of 1.
        var (host, holder) = Host(go => go.Scene.CreateObject("Card", go.Transform).Transform.LocalScale = new Vector3(1.5f));
        using var _ = host;
        var card = host.Scene.Find("Card")!;
        var fade = holder.Add<Fade>();
        fade.fader = card.Transform;
        host.RunFrames(1);

        fade.Fading();
        // Stops 0.05 s short of the end, then runs 0.1 s, so the two checks lie on either side of
        // the moment the card is hidden.
        host.RunFor(Fade.Duration - 0.05f);
        Assert.True(card.ActiveSelf, "still shrinking");
        host.RunFor(0.1f);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        // Again on the hidden object: a shrink from 0 to 0, and it is hidden again.
        fade.Fading();
        host.RunFor(Fade.Duration + 0.05f);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        // Twice in one frame on a shown object: both shrinks end at 0 and hidden.
        card.Transform.LocalScale = Vector3.One;
        card.SetActive(true);
        fade.Fading();
        fade.Fading();
        host.RunFor(Fade.Duration + 0.05f);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
    }

    [Fact]
    public void BackAndForth_swings_local_x_between_its_ends_and_leaves_y_and_z()
    {
        // The parent lies away from the origin, so a component that moved the world position
        // instead of the local one would fail on y and z.
        var (host, thing) = Host(go =>
        {
            var parent = go.Scene.CreateObject("Parent");
            parent.Transform.Position = new Vector3(10f, 2f, 30f);
            go.Transform.SetParent(parent.Transform, false);
            go.Transform.LocalPosition = new Vector3(0.5f, 0.7f, -1.25f);
            go.Add<BackAndForth>();
        });
        using var _ = host;
        host.RunFrames(1);
        // After one frame the starting x of 0.5 is gone: the swing begins at its positive end,
        // whatever x the object was given.
        Assert.Equal(BackAndForth.Reach, thing.Transform.LocalPosition.X);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            var p = thing.Transform.LocalPosition;
            Assert.Equal(0.7f, p.Y);
            Assert.Equal(-1.25f, p.Z);
            min = MathF.Min(min, p.X);
            max = MathF.Max(max, p.X);
        }
        Assert.Equal(-BackAndForth.Reach, min, 3);
        Assert.Equal(BackAndForth.Reach, max, 3);
        // Four seconds are two full swings: back where it began.
        Assert.Equal(BackAndForth.Reach, thing.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Lookat_turns_its_forward_axis_to_the_target()
    {
        var (host, thing) = Host(go =>
        {
            var target = go.Scene.CreateObject("Target");
            target.Transform.Position = new Vector3(4f, 3f, 10f);
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            go.Add<Lookat>().lookAt = target.Transform;
        });
        using var _ = host;
        host.RunFrames(2);
        var forward = Vector3.Transform(Vector3.UnitZ, thing.Transform.Rotation);
        // Target minus object: (4, 3, 10) - (0, 1, 0) = (4, 2, 10), scaled to length 1.
        var expected = Vector3.Normalize(new Vector3(4f, 2f, 10f));
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}");
        // The forward axis alone leaves roll open; a right axis without a y part rules it out.
        var right = Vector3.Transform(Vector3.UnitX, thing.Transform.Rotation);
        Assert.True(MathF.Abs(right.Y) < 1e-4f, "world up keeps the object level");
    }
}
