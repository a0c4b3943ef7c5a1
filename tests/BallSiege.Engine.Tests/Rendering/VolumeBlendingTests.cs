/*
 * Checks how VolumeStack blends the volumes of a scene into one set of values for a camera
 * position. Build turns a list of Spec records into Volume objects with profiles, and each test
 * then calls Update with the scene's volume registry and reads the stack's own Look component.
 * That component starts from the defaults declared in Look, and volumes pull its parameters
 * towards their own values.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Volumes;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Rendering;

public sealed class VolumeBlendingTests : IDisposable
{
    private readonly StoredSettings _settings = StoredSettings.InMemory();

    /// <summary>
    /// The defaults are the base of the blending: size 1 is what remains when no volume counts, and
    /// tint is never overridden, so it must stay black.
    /// </summary>
    public sealed class Look : VolumeComponent
    {
        public BoolParameter on = new(false);
        public FloatParameter size = new(1f);
        public ColorParameter tint = new(new Color(0, 0, 0, 1));
    }

    // One volume of the table: weight, priority, the size it overrides (null: not overridden), global or a local box
    // of side 2 at x = 10 with blend distance 2.
    public sealed record Spec(float Weight, float Priority, float? Size, bool Global = true, bool On = true);

    private (Scene Scene, VolumeStack Stack) Build(params Spec[] specs)
    {
        var scene = new Scene(new EngineServices(_settings));
        foreach (var spec in specs)
        {
            var go = scene.CreateObject("Volume");
            var profile = new VolumeProfile();
            var look = profile.Add<Look>();
            look.on.Override(spec.On);
            // Leaving out the call keeps the parameter's override flag off, which is how a null
            // size is told apart from an overridden one.
            if (spec.Size is { } s) look.size.Override(s);
            var v = go.Add<Volume>();
            v.Weight = spec.Weight;
            v.Priority = spec.Priority;
            v.Profile = profile;
            if (!spec.Global)
            {
                v.IsGlobal = false;
                v.BlendDistance = 2f;
                go.Transform.LocalPosition = new Vector3(10, 0, 0);
                go.Transform.LocalScale = new Vector3(2);
            }
        }
        scene.FinishLoading();
        return (scene, new VolumeStack());
    }

    /// <summary>
    /// Each volume moves the value from where it stands towards its own by its weight: 0.5 takes 1
    /// to 2 on the way to 3. With two, full weight gives 3 first, then half of the way to 5 gives
    /// 4. At camera x = 12 the box's face is 1 away, half the blend distance, so 3 counts half and
    /// gives 2.
    /// </summary>
    public static TheoryData<Spec[], float, float> Blends => new()
    {
        // volumes, camera x, blended size
        { [], 0f, 1f },
        { [new(1f, 0f, 3f)], 0f, 3f },
        { [new(0.5f, 0f, 3f)], 0f, 2f },
        { [new(0f, 0f, 3f)], 0f, 1f },
        // Higher priority blends last and wins; the order in the scene does not matter.
        { [new(1f, 2f, 5f), new(1f, 1f, 3f)], 0f, 5f },
        { [new(1f, 1f, 3f), new(0.5f, 2f, 5f)], 0f, 4f },
        // A volume whose parameter's override flag is off leaves the value alone.
        { [new(1f, 0f, 3f), new(1f, 1f, null)], 0f, 3f },
        // A local box (x 9..11) counts fully inside, fades over its blend distance, and not at all beyond it.
        { [new(1f, 0f, 3f, Global: false)], 10f, 3f },
        { [new(1f, 0f, 3f, Global: false)], 12f, 2f },
        { [new(1f, 0f, 3f, Global: false)], 14f, 1f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Volumes_blend_by_weight_and_priority_and_only_their_overridden_parameters(Spec[] specs, float cameraX, float size)
    {
        var (scene, stack) = Build(specs);
        // Fetched before Update on purpose: the stack writes its results into this same component.
        var look = stack.GetComponent<Look>();
        stack.Update(scene.Registry<Volume>(), new Vector3(cameraX, 0, 0));
        Assert.Equal(size, look.size.Value, 4);
        Assert.Equal(Color.Black, look.tint.Value);
        Assert.False(look.tint.OverrideState);
    }

    [Fact]
    public void Stack_returns_to_the_defaults_when_the_volume_goes_and_keeps_one_component_per_type()
    {
        var (scene, stack) = Build(new Spec(1f, 0f, 3f));
        var look = stack.GetComponent<Look>();
        stack.Update(scene.Registry<Volume>(), Vector3.Zero);
        Assert.True(look.on.Value && look.on.OverrideState);
        // Build made a single object, so index 0 is the volume's; once inactive it must drop out
        // of the registry's effect on the next Update.
        scene.Objects[0].SetActive(false);
        stack.Update(scene.Registry<Volume>(), Vector3.Zero);
        Assert.Same(look, stack.GetComponent<Look>());
        Assert.False(look.on.Value);
        // The override flag has to be reset along with the value, or the parameter would still
        // look overridden.
        Assert.False(look.on.OverrideState);
        Assert.Equal(1f, look.size.Value);
    }

    [Fact]
    public void Inactive_profile_component_and_a_profile_less_volume_take_no_part()
    {
        var (scene, stack) = Build(new Spec(1f, 0f, 3f));
        // Switches off the component inside the profile while the volume itself stays active at
        // full weight.
        scene.Registry<Volume>()[0].Profile!.Components[0].Active = false;
        // A volume with no profile must be passed over without an exception.
        scene.CreateObject("Empty").Add<Volume>();
        var look = stack.GetComponent<Look>();
        stack.Update(scene.Registry<Volume>(), Vector3.Zero);
        Assert.Equal(1f, look.size.Value);
    }

    public void Dispose() => _settings.Dispose();
}
