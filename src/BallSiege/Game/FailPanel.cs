using System.Globalization;
using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>The panel of a lost run: "Not enough balls", how many the wall needed and a large "Try again" control.
/// The picture behind it dims while the card pops in.</summary>
/// <remarks>It lives on the panel's root, inactive until <see cref="Show"/>; the game manager shows it.</remarks>
public sealed class FailPanel : Component
{
    /// <summary>"Need N balls".</summary>
    public UiText need = null!;

    /// <summary>The shade laid over the picture behind the card.</summary>
    public UiImage? dim;

    /// <summary>The card, with its pop-in.</summary>
    public BounceTween? card;

    /// <summary>How dark the shade gets, 0 to 1.</summary>
    public float dimAlpha = 0.35f;

    /// <summary>Seconds the shade takes to darken.</summary>
    public float dimSeconds = 0.3f;

    private float _shownAt;

    /// <summary>The crowd the wall asked for, as shown.</summary>
    public int Needed { get; private set; }

    /// <summary>Shows the panel for a wall that needed a crowd of <paramref name="needed"/>.</summary>
    public void Show(int needed)
    {
        Needed = needed;
        need.Text = string.Format(CultureInfo.InvariantCulture, "Need {0} balls", needed.ToString(CultureInfo.InvariantCulture));
        GameObject.SetActive(true);
        _shownAt = Scene.Clock.Time;
        Refresh();
        card?.FunctionStart();
    }

    /// <inheritdoc />
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (dim is null) return;
        float t = dimSeconds <= 0f ? 1f : Math.Clamp((Scene.Clock.Time - _shownAt) / dimSeconds, 0f, 1f);
        dim.Color = dim.Color.WithAlpha(dimAlpha * t);
    }
}
