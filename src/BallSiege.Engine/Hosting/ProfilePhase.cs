namespace BallSiege.Engine.Hosting;

/// <summary>The parts of a frame that the profiler times, in frame order.</summary>
public enum ProfilePhase
{
    /// <summary>The host's device polling, the input step and the UI's claim on presses.</summary>
    Input,

    /// <summary>Fixed physics steps: every physics-step handler, Jitter2, transform copies, trigger and contact events.</summary>
    Physics,

    /// <summary>First-frame steps and every component's frame step.</summary>
    Components,

    /// <summary>Timed routines that resumed.</summary>
    Routines,

    /// <summary>Tweens and their callbacks.</summary>
    Tweens,

    /// <summary>A scene load asked for during the frame (nothing in most frames).</summary>
    Load,

    /// <summary>Drawing the world, the UI and the overlays (window only).</summary>
    Render,

    /// <summary>Showing the picture: buffer swap and the wait for the target frame rate (window only).</summary>
    Present,
}
