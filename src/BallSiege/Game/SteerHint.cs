using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Runner;

namespace BallSiege.Game;

/// <summary>The first-run hint "Drag to steer": it pops in when the first run starts and shrinks away at the first
/// drag, which is stored, so it is never shown again. A run that ends (or is lost) before any drag takes it away and
/// shows it again next time.</summary>
public sealed class SteerHint : Component
{
    /// <summary>Stored-settings key set to 1 once the player has steered.</summary>
    public const string SeenKey = "Hint.Steer";

    /// <summary>Horizontal axis a drag must pass to count as steering.</summary>
    public const float DragThreshold = 0.15f;

    /// <summary>The hint's pill, inactive until the run starts.</summary>
    public GameObject hint = null!;

    /// <summary>Pops the pill in.</summary>
    public BounceTween popIn = null!;

    /// <summary>Shrinks the pill away.</summary>
    public Fade fade = null!;

    /// <summary>The game manager: a run that is over takes the hint away.</summary>
    [Wired] public Main main = null!;

    /// <summary>The leader: the hint shows once its run has started.</summary>
    [Wired] public Movement movement = null!;

    private bool _shown;
    private bool _done;

    /// <summary>True once the hint is gone for this run (or was seen before).</summary>
    public bool Done => _done;

    protected override void OnFirstFrame() => _done = Scene.Settings.GetInt(SeenKey) != 0;

    protected override void OnFrame()
    {
        if (_done) return;
        // A run over before any drag (the end of the track, or lost at a wall) takes the hint away unstored.
        bool over = main.ended || main.State == LevelState.Failed;
        if (_shown && over)
        {
            _done = true;
            fade.Fading();
            return;
        }
        if (!movement.Started) return;
        if (!_shown)
        {
            _shown = true;
            hint.SetActive(true);
            popIn.FunctionStart();
            return;
        }
        var input = Scene.Input;
        bool dragged = input.PointerHeld && MathF.Abs(input.GetAxis("Horizontal")) > DragThreshold;
        if (!dragged) return;
        Scene.Settings.SetInt(SeenKey, 1);
        _done = true;
        fade.Fading();
    }
}
