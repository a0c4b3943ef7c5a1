/*
 * Checks that an Animator raises BoolChanged only when a parameter gets its first value or a
 * different one, with each parameter tracked by its own hash. It then instantiates the same object
 * and checks that the copy has neither the remembered values nor the listeners of its template.
 */
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Tests.Core;

namespace BallSiege.Engine.Tests.Effects;

public sealed class AnimatorTests
{
    [Fact]
    public void Only_changes_are_raised_for_each_parameter_and_a_copy_starts_with_none()
    {
        GameObject template = null!;
        using var host = TestScenes.Host(scene =>
        {
            template = scene.CreateObject("Ball");
            template.Add<Animator>();
        });
        int a = Animator.StringToHash("End"), b = Animator.StringToHash("Hit");
        var source = template.Get<Animator>()!;
        var log = new List<string>();
        source.BoolChanged += (h, v) => log.Add($"{(h == a ? "a" : "b")}={v}");
        source.SetBool(a, false); // first set: a change from nothing
        source.SetBool(a, false);
        source.SetBool(b, true);
        source.SetBool(a, true);
        source.SetBool(b, true);
        source.SetBool(b, false);
        source.SetBool(a, true);
        Assert.Equal(new[] { "a=False", "b=True", "a=True", "b=False" }, log);

        var copy = host.Scene.Instantiate(template).Get<Animator>()!;
        var copyLog = new List<string>();
        copy.BoolChanged += (h, v) => copyLog.Add($"{(h == a ? "a" : "b")}={v}");
        // The template ended with exactly these values, a true and b false. Had they been copied,
        // neither call would be a change and the copy's log would stay empty.
        copy.SetBool(a, true);
        copy.SetBool(b, false);
        Assert.Equal(new[] { "a=True", "b=False" }, copyLog);
        Assert.Equal(4, log.Count); // the template's listener hears nothing of the copy
    }
}
