using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Track;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>The thin bar at the top of the running screen: it fills as the leader runs from where the run started to
/// the end zone, with the current level's number at its left end and the next one's at its right.</summary>
/// <remarks>Shown only while the run is on; the start screen and the finishing phase have their own tops.</remarks>
public sealed class LevelProgress : Component
{
    /// <summary>The game manager whose state decides when the bar shows.</summary>
    [Wired] public Main main = null!;

    /// <summary>The played level's end zone, where the bar is full.</summary>
    [Wired] public Ending ending = null!;

    /// <summary>The leader whose z is measured.</summary>
    public Transform leader = null!;

    /// <summary>The bar with its ends; shown while running.</summary>
    public GameObject bar = null!;

    /// <summary>The filling part, anchored at the bar's left with its pivot there; its width grows.</summary>
    public RectTransform fill = null!;

    /// <summary>Width of the fill at the end zone (the inside of the bar), canvas units.</summary>
    public float fullWidth = 600f;

    /// <summary>The current level's number.</summary>
    public UiText currentLabel = null!;

    /// <summary>The next level's number.</summary>
    public UiText nextLabel = null!;

    private float _startZ;
    private float _endZ;
    private bool _measuring;

    /// <summary>Share of the way from the start of the run to the end zone, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        long shown = Math.Max(0, Scene.Settings.GetInt(Main.LevelKey)) + 1L;
        currentLabel.Text = shown.ToString(CultureInfo.InvariantCulture);
        nextLabel.Text = (shown + 1).ToString(CultureInfo.InvariantCulture);
        SetFill(0f);
        bar.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        bool running = main.State == LevelState.Running;
        if (running && !_measuring)
        {
            _measuring = true;
            _startZ = leader.Position.Z;
            _endZ = ending.Transform.Position.Z;
        }
        if (bar.ActiveSelf != running) bar.SetActive(running);
        if (!running) return;
        float span = _endZ - _startZ;
        float t = span > 1e-3f ? Math.Clamp((leader.Position.Z - _startZ) / span, 0f, 1f) : 1f;
        // A push back from a wall moves the leader back; the bar never runs backwards.
        if (t > Progress) SetFill(t);
    }

    private void SetFill(float t)
    {
        Progress = t;
        // The fill starts as a round dot as wide as it is high, so its rounded ends never squash.
        float h = fill.SizeDelta.Y;
        fill.SizeDelta = new Vector2(h + (fullWidth - h) * t, h);
        fill.GameObject.SetActive(t > 0f);
    }
}
