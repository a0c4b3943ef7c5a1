/*
 * Checks which component Scene.Single returns for a type as components are enabled, disabled, put
 * away with their object or destroyed. The answer is the one enabled last among those still
 * enabled, or null when there is none. Each scene answers only for itself, which the last test
 * checks with two hosts and a reload. Keeper also records what Single gives during its own enable
 * step.
 */
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tests.Core;

public sealed class SingleTests
{
    private sealed class Keeper : Component
    {
        // What the component itself sees of its kind while its enable step runs.
        public Keeper? SeenOnEnable { get; private set; }

        /// <summary>
        /// Asking from inside the step shows that a component is already the answer while its own
        /// OnEnable runs.
        /// </summary>
        protected internal override void OnEnable() => SeenOnEnable = Scene.Single<Keeper>();
    }

    /// <summary>
    /// It is never added to a scene, so asking for it must give null even while a Keeper is
    /// enabled.
    /// </summary>
    private sealed class Other : Component
    {
    }

    [Fact]
    public void A_component_answers_from_its_enable_step_until_it_is_disabled_or_destroyed()
    {
        Keeper keeper = null!;
        using var host = TestScenes.Host(scene =>
        {
            keeper = scene.CreateObject("Keeper").Add<Keeper>();
            Assert.Null(scene.Single<Keeper>()); // nothing is enabled inside a load
        });
        var scene = host.Scene;
        Assert.Same(keeper, scene.Single<Keeper>());
        Assert.Same(keeper, keeper.SeenOnEnable);
        Assert.Null(scene.Single<Other>());

        keeper.Enabled = false;
        Assert.Null(scene.Single<Keeper>());
        keeper.Enabled = true;
        Assert.Same(keeper, scene.Single<Keeper>());

        // Enabled stays true here; putting the object away is enough to take the component out.
        keeper.GameObject.SetActive(false);
        Assert.Null(scene.Single<Keeper>());
        keeper.GameObject.SetActive(true);
        Assert.Same(keeper, scene.Single<Keeper>());

        scene.Destroy(keeper.GameObject);
        Assert.Null(scene.Single<Keeper>());
    }

    [Fact]
    public void Of_several_the_last_enabled_answers_and_when_it_goes_the_one_before_answers()
    {
        Keeper first = null!, second = null!;
        using var host = TestScenes.Host(scene =>
        {
            first = scene.CreateObject("First").Add<Keeper>();
            second = scene.CreateObject("Second").Add<Keeper>();
        });
        // The load enables objects in the order they were made, so Second is the last.
        Assert.Same(second, host.Scene.Single<Keeper>());
        first.Enabled = false;
        Assert.Same(second, host.Scene.Single<Keeper>());

        // The one that answers goes: the other, still enabled, answers in its place.
        first.Enabled = true;
        // Enabling again puts First at the end of the order, ahead of Second as the answer,
        // although it was made earlier.
        Assert.Same(first, host.Scene.Single<Keeper>());
        first.Enabled = false;
        Assert.Same(second, host.Scene.Single<Keeper>());
        second.GameObject.SetActive(false);
        // First is disabled and Second's object is inactive, so nobody is left to answer.
        Assert.Null(host.Scene.Single<Keeper>());
        first.Enabled = true;
        Assert.Same(first, host.Scene.Single<Keeper>());
    }

    [Fact]
    public void Each_scene_answers_only_with_its_own_and_a_reload_starts_empty_of_the_old_ones()
    {
        // Both hosts add to this list whenever their scene is built: index 0 is a's first Keeper,
        // 1 is b's, and 2 comes from a's reload.
        var made = new List<Keeper>();
        using var a = TestScenes.Host(scene => made.Add(scene.CreateObject("Keeper").Add<Keeper>()));
        using var b = TestScenes.Host(scene => made.Add(scene.CreateObject("Keeper").Add<Keeper>()));
        Assert.Same(made[0], a.Scene.Single<Keeper>());
        Assert.Same(made[1], b.Scene.Single<Keeper>());

        var old = a.Scene;
        old.LoadScene(0);
        // The new scene is looked at only after a step has followed LoadScene; old is kept to show
        // that it no longer answers.
        a.Step();
        Assert.NotSame(old, a.Scene);
        Assert.Equal(3, made.Count);
        Assert.Same(made[2], a.Scene.Single<Keeper>());
        Assert.Null(old.Single<Keeper>());
        Assert.Same(made[1], b.Scene.Single<Keeper>());
    }
}
