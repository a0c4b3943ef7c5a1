using BallSiege.Common;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;

namespace BallSiege.Launchers;

/// <summary>The finishing phase's two prompts on the canvas: "Pull back and release" while the slingshot waits for a
/// grab, "TAP TO FIRE!" while the loaded cannon waits for its first press. Each pops in when its launcher starts to
/// wait and shrinks away as soon as the player acts (a bomb grabbed, the cannon firing) or nothing is left to fire.</summary>
public sealed class LauncherPrompts : Component
{
    /// <summary>The launcher controller, which names the level's slingshot and cannon.</summary>
    public ShooterController controller = null!;

    /// <summary>The slingshot's prompt pill (with its <see cref="BounceTween"/> and <see cref="Fade"/>).</summary>
    public GameObject pullBack = null!;

    /// <summary>The cannon's prompt pill (with its <see cref="BounceTween"/> and <see cref="Fade"/>).</summary>
    public GameObject tapToFire = null!;

    private bool _pullShown;
    private bool _fireShown;

    /// <summary>True while "Pull back and release" is up (not shrinking away).</summary>
    public bool PullBackShown => _pullShown;

    /// <summary>True while "TAP TO FIRE!" is up (not shrinking away).</summary>
    public bool TapToFireShown => _fireShown;

    protected override void OnFrame()
    {
        Show(pullBack, SlingshotWaits(), ref _pullShown);
        Show(tapToFire, CannonWaits(), ref _fireShown);
    }

    private bool SlingshotWaits() =>
        controller.SlingshotChosen && !controller.CannonChosen && controller.slingshot is Slingshot sling
        && sling.Enabled && sling.IsReady && !sling.IsHolding && sling.GetCount() > 0;

    private bool CannonWaits() =>
        controller.CannonChosen && controller.shooter is { } cannon
        && cannon.Enabled && cannon.IsReady && !cannon.Firing && cannon.GetCount() > 0;

    private static void Show(GameObject prompt, bool wanted, ref bool shown)
    {
        if (wanted == shown) return;
        shown = wanted;
        if (wanted)
        {
            prompt.SetActive(true);
            prompt.Get<BounceTween>()!.FunctionStart();
        }
        else prompt.Get<Fade>()!.Fading();
    }
}
