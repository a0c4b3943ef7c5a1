/*
 * Checks what Instantiate gives back: a tree whose inner references lead to its own parts, and
 * whose lifecycle steps follow the active state of what was copied. The first test fills a Holder
 * with references into and out of the template, then compares copy and source field by field. The
 * other two hang Probes on the objects, which write their steps to a shared EventLog as
 * "label:step". Templates are built inside the host's load and copied after it, so the log is
 * empty or cleared before the part under test.
 */
using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>References of every shape that a copy must remap when they point into the copied tree.</summary>
    public sealed class Holder : Component
    {
        public GameObject? Self;
        public Transform? ChildTransform;
        public Probe? ChildProbe;
        /// <summary>
        /// This field and the next are declared wider than what they hold (a Probe and a
        /// GameObject), so a copy that chose what to remap by exact field type would miss them.
        /// </summary>
        public Component? AsBase;
        public object? AsObject;
        public List<GameObject> Items = new();
        public GameObject[] Array = System.Array.Empty<GameObject>();
        /// <summary>
        /// The field is readonly, yet the copy must end up with an array of its own in it.
        /// </summary>
        public readonly Transform?[] Slots = new Transform?[2];
        /// <summary>
        /// The three Outer fields point outside the template and must come through unchanged.
        /// </summary>
        public GameObject? Outer;
        public Transform? OuterTransform;
        public Probe? OuterProbe;
        public int Number;
        public Vector3 Offset;
        /// <summary>
        /// An auto-property keeps its value in a hidden backing field, so this covers state that is
        /// not declared as a field.
        /// </summary>
        public Holder? Peer { get; set; }
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_keeps_references_outside_the_template()
    {
        var log = new EventLog();
        GameObject template = null!, outside = null!;
        using var host = TestScenes.Host(scene =>
        {
            outside = scene.CreateObject("Outside");
            var outerProbe = Probe.On(outside, log);
            template = scene.CreateObject("Template");
            var child = scene.CreateObject("Child", template.Transform);
            child.Transform.LocalPosition = new Vector3(1, 2, 3);
            var childProbe = Probe.On(child, log);
            var holder = template.Add<Holder>();
            holder.Self = template;
            holder.ChildTransform = child.Transform;
            holder.ChildProbe = childProbe;
            holder.AsBase = childProbe;
            holder.AsObject = child;
            // Child, outside object and root are mixed in one list, so remapped and kept entries,
            // and their order, are checked together.
            holder.Items.AddRange(new[] { child, outside, template });
            holder.Array = new[] { outside, child };
            holder.Slots[0] = child.Transform;
            holder.Slots[1] = outside.Transform;
            holder.Outer = outside;
            holder.OuterTransform = outside.Transform;
            holder.OuterProbe = outerProbe;
            holder.Number = 7;
            holder.Offset = new Vector3(4, 5, 6);
            // The holder refers to itself, so copying has to cope with a cycle and lead back to
            // the new holder.
            holder.Peer = holder;
            template.SetActive(false);
        });

        var copy = host.Scene.Instantiate(template);
        template.SetActive(true); // prove the copy shares no list or array with it below
        var source = template.Get<Holder>()!;
        var h = copy.Get<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;

        Assert.NotSame(source, h);
        Assert.Same(copy, h.Self);
        Assert.Same(copyChild.Transform, h.ChildTransform);
        Assert.Same(copyChild.Get<Probe>(), h.ChildProbe);
        Assert.Same(copyChild.Get<Probe>(), h.AsBase);
        Assert.Same(copyChild, h.AsObject);
        Assert.Same(h, h.Peer);
        Assert.Equal(new[] { copyChild, outside, copy }, h.Items);
        Assert.Equal(new[] { outside, copyChild }, h.Array);
        Assert.Equal(new[] { copyChild.Transform, outside.Transform }, h.Slots);
        // Equal contents are not enough: with a shared list or array, a later change through the
        // copy would show in the template too.
        Assert.NotSame(source.Items, h.Items);
        Assert.NotSame(source.Array, h.Array);
        Assert.NotSame(source.Slots, h.Slots);
        // The source is checked again after the copy, since remapping in place would have turned
        // the template's own entries to the copy's objects.
        Assert.Equal(new[] { template.Transform.GetChild(0).GameObject, outside, template }, source.Items);
        Assert.Same(template.Transform.GetChild(0), source.Slots[0]);
        Assert.Same(outside, h.Outer);
        Assert.Same(outside.Transform, h.OuterTransform);
        Assert.Same(outside.Get<Probe>(), h.OuterProbe);
        Assert.Equal(7, h.Number);
        Assert.Equal(new Vector3(4, 5, 6), h.Offset);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.Equal("Child", copyChild.Name);
        Assert.Same(copy, copyChild.Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var log = new EventLog();
        GameObject template = null!, parent = null!;
        using var host = TestScenes.Host(scene =>
        {
            parent = scene.CreateObject("Parent");
            template = scene.CreateObject("T");
            Probe.On(template, log);
            var inner = scene.CreateObject("Inner", template.Transform);
            Probe.On(inner, log);
            var off = scene.CreateObject("Off", template.Transform);
            Probe.On(off, log);
            // Off is asleep by its own flag, so waking the copy's root later must not wake it.
            off.SetActive(false);
            template.SetActive(false);
        });
        host.Step();
        Assert.Empty(log.Entries);

        // The parent is active, so only the copy's own ActiveSelf, taken over as false from the
        // template, keeps it asleep.
        var copy = host.Scene.Instantiate(template, parent.Transform);
        host.Step();
        Assert.Empty(log.Entries);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);

        copy.SetActive(true);
        // Waking the root runs Create and Enable within SetActive, parent before child. The labels
        // are those of the template's probes, and Off is missing from the list.
        Assert.Equal(new[] { "T:Create", "T:Enable", "Inner:Create", "Inner:Enable" }, log.Entries);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "T:FirstFrame", "Inner:FirstFrame", "T:Frame", "Inner:Frame" }, log.Entries);
        Assert.False(copy.Transform.Find("Off")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_an_active_object_comes_to_life_at_once_and_runs_from_the_next_frame()
    {
        var log = new EventLog();
        GameObject source = null!;
        using var host = TestScenes.Host(scene =>
        {
            source = scene.CreateObject("S");
            Probe.On(source, log);
        });
        // This step uses up the source's FirstFrame, so the only one logged later belongs to the
        // copy.
        host.Step();
        log.Clear();

        // Outside a load, copying an active object runs Create and Enable before Instantiate
        // returns; anything set on the copy afterwards, such as the label below, comes too late
        // for those two steps.
        var copy = host.Scene.Instantiate(source);
        copy.Get<Probe>()!.Label = "Copy";
        Assert.Equal(new[] { "S:Create", "S:Enable" }, log.Entries); // the label was the template's at that moment
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "Copy:FirstFrame", "S:Frame", "Copy:Frame" }, log.Entries);
    }
}
