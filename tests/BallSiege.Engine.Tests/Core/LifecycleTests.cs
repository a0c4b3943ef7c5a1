/*
 * Pins down the order in which the scene runs a component's steps: Create, Enable, FirstFrame,
 * Frame, Disable and Destroy. Each test builds objects inside the host's load, hangs Probes on
 * them that write "label:step" to one EventLog, then compares the whole log after a step or a
 * change of state. A Probe's In... callbacks let a test change other objects in the middle of such
 * a step. The log is often cleared between phases, so an expected list covers only what happened
 * since the last clear.
 */
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Loading_runs_every_create_and_enable_before_any_first_frame_and_first_frames_before_frames()
    {
        var log = new EventLog();
        using var host = TestScenes.Host(scene =>
        {
            var a = scene.CreateObject("A");
            Probe.On(a, log);
            Probe.On(scene.CreateObject("B", a.Transform), log);
            var hidden = scene.CreateObject("Hidden");
            Probe.On(hidden, log);
            // Put away before the load ends, Hidden gets no step at all, not even Create.
            hidden.SetActive(false);
            // Inside a load nothing runs yet, whatever the order objects are made in.
            Assert.Empty(log.Entries);
        });
        // Create and Enable run as a pair for each object: A is already enabled when B is created.
        Assert.Equal(new[] { "A:Create", "A:Enable", "B:Create", "B:Enable" }, log.Entries);

        log.Clear();
        host.Step();
        Assert.Equal(new[] { "A:FirstFrame", "B:FirstFrame", "A:Frame", "B:Frame" }, log.Entries);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "A:Frame", "B:Frame" }, log.Entries);
    }

    [Fact]
    public void A_component_brought_to_life_during_a_frame_gets_its_first_frame_in_the_next_frame_before_its_frame()
    {
        var log = new EventLog();
        GameObject late = null!;
        using var host = TestScenes.Host(scene =>
        {
            // The lambda captures the variable, not its value, so late may be assigned on the next
            // line; the callback first runs in a frame, after the load. It also runs again in the
            // second frame, where the object is already active and nothing more is logged.
            Probe.On(scene.CreateObject("A"), log).InFrame = p => late.SetActive(true);
            late = scene.CreateObject("Late");
            Probe.On(late, log);
            late.SetActive(false);
        });
        log.Clear();
        host.Step();
        // Late wakes within A's Frame, but gets neither FirstFrame nor Frame in that same frame,
        // although it stands after A in the scene.
        Assert.Equal(new[] { "A:FirstFrame", "A:Frame", "Late:Create", "Late:Enable" }, log.Entries);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "Late:FirstFrame", "A:Frame", "Late:Frame" }, log.Entries);
    }

    [Fact]
    public void Activating_an_object_inside_a_callback_runs_its_create_and_enable_at_once_and_only_once()
    {
        var log = new EventLog();
        using var host = TestScenes.Host(scene =>
        {
            // Declared ahead so that A's callback can capture it; it is assigned before the load
            // brings A to life.
            GameObject hidden = null!;
            // The first object wakes one made after it, while the load is still bringing objects to life.
            Probe.On(scene.CreateObject("A"), log).InCreate = p =>
            {
                hidden.SetActive(true);
                // This entry marks when SetActive returned: the Create and Enable of Hidden and
                // its child must stand before it in the log.
                log.Add("A:after SetActive");
            };
            hidden = scene.CreateObject("Hidden");
            Probe.On(hidden, log);
            Probe.On(scene.CreateObject("Child", hidden.Transform), log);
            hidden.SetActive(false);
            // And an object active in the load that an earlier one puts away must not come to life.
            var doomed = scene.CreateObject("Doomed");
            Probe.On(doomed, log);
            // B wakes Doomed again during the first-frame phase, which the second expected list
            // depends on.
            Probe.On(scene.CreateObject("B"), log).InFirstFrame = p => doomed.SetActive(true);
            // Objects[0] is A, the first object made. Its second callback is attached only here
            // because it needs doomed, which did not exist when A was made.
            scene.Objects[0].Get<Probe>()!.InEnable = p => doomed.SetActive(false);
        });
        // A's Create wakes Hidden and Child, and the load does not create them again when it
        // reaches them. A's Enable then puts Doomed away before its turn, so the load goes on to
        // B.
        Assert.Equal(new[]
        {
            "A:Create", "Hidden:Create", "Hidden:Enable", "Child:Create", "Child:Enable", "A:after SetActive",
            "A:Enable", "B:Create", "B:Enable",
        }, log.Entries);

        log.Clear();
        host.Step();
        // First frames follow the order of enabling, while Frame steps follow the order of the
        // objects in the scene, so A comes third in the one and first in the other. Doomed, woken
        // during the first-frame phase, still gets both steps in this frame, unlike an object
        // woken during a Frame step.
        Assert.Equal(new[]
        {
            // Activation order: Hidden and Child were enabled inside A's creation, before A itself.
            "Hidden:FirstFrame", "Child:FirstFrame", "A:FirstFrame", "B:FirstFrame", "Doomed:Create", "Doomed:Enable",
            "Doomed:FirstFrame", "A:Frame", "Hidden:Frame", "Child:Frame", "Doomed:Frame", "B:Frame",
        }, log.Entries);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_creating_again()
    {
        var log = new EventLog();
        GameObject parent = null!, asleep = null!;
        using var host = TestScenes.Host(scene =>
        {
            parent = scene.CreateObject("P");
            Probe.On(parent, log);
            var child = scene.CreateObject("C", parent.Transform);
            Probe.On(child, log);
            Probe.On(scene.CreateObject("G", child.Transform), log);
            asleep = scene.CreateObject("Asleep", parent.Transform);
            Probe.On(asleep, log);
            asleep.SetActive(false);
        });
        host.Step();
        log.Clear();

        parent.SetActive(false);
        // Parents are disabled before their children. Asleep was never enabled, so it has nothing
        // to disable and stays out of the list.
        Assert.Equal(new[] { "P:Disable", "C:Disable", "G:Disable" }, log.Entries);
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // The child's own flag is untouched; only ActiveInHierarchy takes the parent into account.
        // That is how it comes back with its parent.
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        log.Clear();
        host.Step();
        Assert.Empty(log.Entries);

        parent.SetActive(true);
        Assert.Equal(new[] { "P:Enable", "C:Enable", "G:Enable" }, log.Entries);
        // Its own flag is still false, so the parent's return does not wake it.
        Assert.False(asleep.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_is_created_with_its_object_but_enabled_and_started_only_when_enabled()
    {
        var log = new EventLog();
        Probe probe = null!;
        using var host = TestScenes.Host(scene =>
        {
            probe = Probe.On(scene.CreateObject("A"), log);
            probe.Enabled = false;
        });
        host.RunFrames(2);
        // Create depends on the object being active, the other steps also on the component's
        // Enabled, so two frames add nothing.
        Assert.Equal(new[] { "A:Create" }, log.Entries);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "A:Create", "A:Enable", "A:FirstFrame", "A:Frame" }, log.Entries);
        log.Clear();
        probe.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "A:Disable" }, log.Entries);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_whole_tree_and_it_takes_no_further_steps()
    {
        var log = new EventLog();
        GameObject root = null!;
        using var host = TestScenes.Host(scene =>
        {
            root = scene.CreateObject("R");
            Probe.On(root, log);
            Probe.On(scene.CreateObject("C", root.Transform), log);
            // Destroyed from another object's frame step, in the middle of the frame loop.
            Probe.On(scene.CreateObject("Killer"), log).InFrame = p => root.Destroy();
        });
        log.Clear();
        host.Step();
        // The two phases run in opposite directions: Disable goes from the root down, and Destroy
        // from the child up, so a child is destroyed while its parent has not yet had its Destroy
        // step.
        Assert.Equal(new[] { "R:FirstFrame", "C:FirstFrame", "Killer:FirstFrame", "R:Frame", "C:Frame", "Killer:Frame",
            "R:Disable", "C:Disable", "C:Destroy", "R:Destroy" }, log.Entries);
        Assert.True(root.IsDestroyed);
        Assert.DoesNotContain(root, host.Scene.Objects);
        // Only the root was destroyed by name; its child must be gone from the scene as well.
        Assert.Null(host.Scene.Find("C"));
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "Killer:Frame" }, log.Entries);
    }

    [Fact]
    public void Registry_is_one_list_per_type_per_scene()
    {
        using var host = TestScenes.Host(_ => { });
        var scene = host.Scene;
        // Asking twice for one type must give the same list, not an equal one, and another type
        // must give a different list.
        Assert.Same(scene.Registry<Probe>(), scene.Registry<Probe>());
        Assert.NotSame((object)scene.Registry<Probe>(), scene.Registry<EventLog>());
    }
}
