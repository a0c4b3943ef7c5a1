using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>The content of the end-of-level panel: "Level N complete", the money earned this level counting up from
/// nothing after the panel has popped in, and the share of the building knocked down with a bar.</summary>
/// <remarks>It lives on the panel, so it starts when the game manager shows the panel. Water keeps paying while parts
/// fall after the panel is shown: the count and the share follow the late gains and falls.</remarks>
public sealed class EndPanel : Component
{
    /// <summary>The game manager, which notes the balance when the run starts.</summary>
    public Main main = null!;

    /// <summary>The money balance.</summary>
    public MoneySystem money = null!;

    /// <summary>"Level N complete".</summary>
    public UiText title = null!;

    /// <summary>The money earned this level, counting up.</summary>
    public UiText earned = null!;

    /// <summary>The share of the building knocked down.</summary>
    public UiText share = null!;

    /// <summary>The bar that fills to the share knocked down (anchored and pivoted at its left).</summary>
    public RectTransform? shareFill;

    /// <summary>Width of <see cref="shareFill"/> at 100 %, canvas units.</summary>
    public float shareWidth = 600f;

    /// <summary>The share of the building's parts down, 0 to 1; none shows 0 %.</summary>
    public Func<float>? knockedDown;

    /// <summary>Seconds after the panel appears before the count starts (the pop-in plays first).</summary>
    public float countDelay = 0.35f;

    /// <summary>Seconds of the count from nothing to the amount earned.</summary>
    public float countSeconds = 0.9f;

    private float _shownAt;
    private int _shownMoney = -1;
    private int _shownShare = -1;

    /// <summary>The amount the count shows now.</summary>
    public int ShownEarned => _shownMoney;

    /// <summary>The share in percent shown now.</summary>
    public int ShownShare => _shownShare;

    /// <summary>Money earned since the run started.</summary>
    public int Earned => Math.Max(0, money.Money - main.MoneyAtStart);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _shownAt = Scene.Clock.Time;
        long level = Math.Max(0, Scene.Settings.GetInt("Level")) + 1L;
        title.Text = string.Format(CultureInfo.InvariantCulture, "Level {0} complete", level.ToString(CultureInfo.InvariantCulture));
        _shownMoney = _shownShare = -1;
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        float t = Math.Clamp((Scene.Clock.Time - _shownAt - countDelay) / countSeconds, 0f, 1f);
        int value = (int)MathF.Round(Earned * Easing.Evaluate(Ease.OutQuad, t));
        if (value != _shownMoney)
        {
            _shownMoney = value;
            earned.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        }
        int pct = (int)MathF.Round(Math.Clamp(knockedDown?.Invoke() ?? 0f, 0f, 1f) * 100f);
        if (pct == _shownShare) return;
        _shownShare = pct;
        share.Text = pct.ToString(CultureInfo.InvariantCulture) + "% of the building down";
        if (shareFill is not null)
        {
            float h = shareFill.SizeDelta.Y;
            shareFill.SizeDelta = new Vector2(h + (shareWidth - h) * pct / 100f, h);
            shareFill.GameObject.SetActive(pct > 0);
        }
    }
}
