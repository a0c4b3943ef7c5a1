using System.Globalization;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Game;

/// <summary>The upgrade labels of the start screen, and the look of the two upgrade cards.</summary>
public sealed class CanvasValues : Component
{
    /// <summary>Entry 0: level label of "Count"; entry 1: its price label.</summary>
    public List<UiText> countInitialText = new();

    /// <summary>Entry 0: level label of "Income"; entry 1: its price label.</summary>
    public List<UiText> incomeInitialText = new();

    /// <summary>The upgrade panel of the start screen.</summary>
    public GameObject upgrades = null!;

    /// <summary>Card of "Count", dimmed while the player cannot buy it (optional).</summary>
    public UiImage? countCard;

    /// <summary>Card of "Income", dimmed while the player cannot buy it (optional).</summary>
    public UiImage? incomeCard;

    /// <summary>Price pill of "Count", dimmed with its card (optional).</summary>
    public UiImage? countPill;

    /// <summary>Price pill of "Income", dimmed with its card (optional).</summary>
    public UiImage? incomePill;

    /// <summary>Colour of the price pill of a card the player can buy.</summary>
    public Color pillColor = Color.FromHex("#3CC46B");

    /// <summary>Colour of the price pill of a dimmed card: grey, so the price no longer reads as an offer.</summary>
    public Color dimmedPillColor = new(0.45f, 0.48f, 0.53f, 0.8f);

    /// <summary>The upgrade limits, so that a card at its highest level looks disabled too (optional).</summary>
    public NewBehaviourScript? limits;

    /// <summary>The money balance whose changes re-dim the cards.</summary>
    [Wired] public MoneySystem money = null!;

    /// <summary>Colour of a card the player can buy.</summary>
    public Color cardColor = Color.White;

    /// <summary>Colour of a card the player cannot buy; it still answers the press.</summary>
    public Color dimmedColor = new(0.55f, 0.58f, 0.63f, 0.75f);

    private int _countLevel = 1, _countPrice, _incomeLevel = 1, _incomePrice;
    private Action<int> _balanceChanged = null!;

    /// <summary>Shows the "Count" level and its price.</summary>
    public void UpdateCount(int value, int money)
    {
        _countLevel = value;
        _countPrice = money;
        Show(countInitialText, value, money);
        DimCards();
    }

    /// <summary>Shows the "Income" level and its price.</summary>
    public void UpdateIncome(int value, int money)
    {
        _incomeLevel = value;
        _incomePrice = money;
        Show(incomeInitialText, value, money);
        DimCards();
    }

    /// <summary>Hides the upgrade panel (the very first level has none).</summary>
    public void LevelOne() => upgrades.SetActive(false);

    /// <inheritdoc />
    protected override void OnCreate() => _balanceChanged = _ => DimCards();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        money.BalanceChanged += _balanceChanged;
        DimCards();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        money.BalanceChanged -= _balanceChanged;
    }

    // A card is dimmed unless the balance is above its shown price and the upgrade is below its highest level.
    private void DimCards()
    {
        int balance = money.Money;
        bool count = balance > _countPrice && (limits is null || _countLevel < limits.countMaxLevel);
        bool income = balance > _incomePrice && (limits is null || _incomeLevel < limits.incomeMaxLevel);
        Dim(countCard, count ? cardColor : dimmedColor);
        Dim(incomeCard, income ? cardColor : dimmedColor);
        Dim(countPill, count ? pillColor : dimmedPillColor);
        Dim(incomePill, income ? pillColor : dimmedPillColor);
    }

    private static void Dim(UiImage? image, Color want)
    {
        if (image is not null && image.Color != want) image.Color = want;
    }

    private static void Show(List<UiText> labels, int level, int price)
    {
        labels[0].Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level.ToString(CultureInfo.InvariantCulture));
        labels[1].Text = string.Format(CultureInfo.InvariantCulture, "${0}", price.ToString(CultureInfo.InvariantCulture));
    }
}
