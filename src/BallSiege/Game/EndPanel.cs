using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>The content of the end-of-level panel: "Level N complete", one to three stars by the share of the
/// building this level knocked down, the money earned this level counting up from nothing after the panel has popped
/// in, the parts knocked down in this level, and the share of the building now down with a bar.</summary>
/// <remarks>It lives on the panel, so it starts when the game manager shows the panel. Water keeps paying while parts
/// settle after the panel is shown: the count, the parts and the share follow the late gains and falls.</remarks>
public sealed class EndPanel : Component
{
    /// <summary>The game manager, which notes the balance when the run starts.</summary>
    [Wired] public Main main = null!;

    /// <summary>The money balance.</summary>
    [Wired] public MoneySystem money = null!;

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

    /// <summary>"N parts knocked down" in this level.</summary>
    public UiText? parts;

    /// <summary>The three stars, left to right; those not earned are shown in <see cref="starOff"/>.</summary>
    public List<UiImage> stars = new();

    /// <summary>Colour of an earned star.</summary>
    public Color starOn = Color.White;

    /// <summary>Colour of a star not earned.</summary>
    public Color starOff = Color.Clear;

    /// <summary>Share of the building's parts this level must knock down for two stars (0 to 1).</summary>
    public float twoStarShare = 0.12f;

    /// <summary>Share of the building's parts this level must knock down for three stars (0 to 1).</summary>
    public float threeStarShare = 0.3f;

    /// <summary>The building manager; none shows nothing down.</summary>
    [Wired] public BuildingManager buildings = null!;

    /// <summary>Seconds after the panel appears before the count starts (the pop-in plays first).</summary>
    public float countDelay = 0.35f;

    /// <summary>Seconds of the count from nothing to the amount earned.</summary>
    public float countSeconds = 0.9f;

    // "+0", "+1", …: the texts of the count, kept for every level's panel. Scenes on other threads (tests) may fill
    // an entry twice: both texts are the same.
    private const int EarnedTextsKept = 4096;
    private static readonly string?[] EarnedTexts = new string?[EarnedTextsKept];

    // "0% of the building down" … "100% …", made with the count's first texts.
    private static readonly string?[] ShareTexts = new string?[101];

    /// <summary>Counts made ahead, once for the program: a panel that counts up to no more than this makes no text
    /// when it shows.</summary>
    internal const int EarnedTextsWarm = 512;

    /// <summary>Makes the panel's texts that do not depend on the run ahead, at a level's start rather than when the
    /// panel shows: the count up to <see cref="EarnedTextsWarm"/> and the share of the building down. Later calls find
    /// them made.</summary>
    public static void WarmTexts()
    {
        EarnedText(EarnedTextsWarm - 1);
        for (int pct = 0; pct < ShareTexts.Length; pct++) ShareText(pct);
    }

    private static string ShareText(int pct) =>
        ShareTexts[pct] ??= pct.ToString(CultureInfo.InvariantCulture) + "% of the building down";

    private float _shownAt;
    private int _shownMoney = -1;
    private int _shownShare = -1;
    private int _shownParts = -1;
    private int _shownStars;

    /// <summary>The amount the count shows now.</summary>
    public int ShownEarned => _shownMoney;

    /// <summary>The parts knocked down in this level, as shown now.</summary>
    public int ShownParts => _shownParts;

    /// <summary>The stars shown now (1 to 3 once the panel is up, 0 before).</summary>
    public int ShownStars => _shownStars;

    /// <summary>Stars for a level that knocked down <paramref name="share"/> of the building: one for any finished
    /// level, two from <paramref name="two"/>, three from <paramref name="three"/>.</summary>
    public static int Stars(float share, float two, float three) => share >= three ? 3 : share >= two ? 2 : 1;

    /// <summary>Money earned since the run started.</summary>
    public int EarnedThisLevel => Math.Max(0, money.Money - main.MoneyAtStart);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _shownAt = Scene.Clock.Time;
        long level = Math.Max(0, Scene.Settings.GetInt(Main.LevelKey)) + 1L;
        title.Text = string.Format(CultureInfo.InvariantCulture, "Level {0} complete", level.ToString(CultureInfo.InvariantCulture));
        _shownMoney = _shownShare = _shownParts = -1;
        _shownStars = 0;
        // The count's texts are made now, with the panel, not one by one in the frames that count up.
        EarnedText(EarnedThisLevel);
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnFrame() => Refresh();

    // "+N", with every text of the count below it made too (kept up to a bound).
    private static string EarnedText(int value)
    {
        if ((uint)value >= EarnedTextsKept) return "+" + value.ToString(CultureInfo.InvariantCulture);
        for (int n = value; n >= 0 && EarnedTexts[n] is null; n--) EarnedTexts[n] = "+" + n.ToString(CultureInfo.InvariantCulture);
        return EarnedTexts[value]!;
    }

    private void Refresh()
    {
        float t = Math.Clamp((Scene.Clock.Time - _shownAt - countDelay) / countSeconds, 0f, 1f);
        int value = (int)MathF.Round(EarnedThisLevel * Easing.Evaluate(Ease.OutQuad, t));
        if (value != _shownMoney)
        {
            _shownMoney = value;
            earned.Text = EarnedText(value);
        }
        var building = buildings.ShownParts;
        int n = building?.buildingRigidBodies.Count ?? 0;
        int thisLevel = n > 0 ? building!.FallenThisLevel : 0;
        int down = n > 0 ? building!.Removed + thisLevel : 0;
        if (thisLevel != _shownParts)
        {
            _shownParts = thisLevel;
            if (parts is not null)
                parts.Text = thisLevel.ToString(CultureInfo.InvariantCulture) + (thisLevel == 1 ? " part" : " parts") + " knocked down";
            int earnedStars = Stars(n > 0 ? thisLevel / (float)n : 0f, twoStarShare, threeStarShare);
            if (earnedStars != _shownStars)
            {
                _shownStars = earnedStars;
                for (int i = 0; i < stars.Count; i++) stars[i].Color = i < earnedStars ? starOn : starOff;
            }
        }
        int pct = n > 0 ? (int)MathF.Round(Math.Clamp(down / (float)n, 0f, 1f) * 100f) : 0;
        if (pct == _shownShare) return;
        _shownShare = pct;
        share.Text = ShareText(pct);
        if (shareFill is not null)
        {
            float h = shareFill.SizeDelta.Y;
            shareFill.SizeDelta = new Vector2(h + (shareWidth - h) * pct / 100f, h);
            shareFill.GameObject.SetActive(pct > 0);
        }
    }
}
