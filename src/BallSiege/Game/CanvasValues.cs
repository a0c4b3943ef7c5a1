using System.Globalization;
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

    /// <summary>The upgrade limits, so that a card at its highest level looks disabled too (optional).</summary>
    public NewBehaviourScript? limits;

    /// <summary>The money balance whose changes re-dim the cards.</summary>
    public MoneySystem? money;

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
        if (money is not null) money.BalanceChanged += _balanceChanged;
        DimCards();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (money is not null) money.BalanceChanged -= _balanceChanged;
    }

    // A card is dimmed unless the balance is above its shown price and the upgrade is below its highest level.
    private void DimCards()
    {
        if (money is null) return;
        int balance = money.Money;
        Dim(countCard, balance > _countPrice && (limits is null || _countLevel < limits.countMaxLevel));
        Dim(incomeCard, balance > _incomePrice && (limits is null || _incomeLevel < limits.incomeMaxLevel));
    }

    private void Dim(UiImage? card, bool available)
    {
        if (card is null) return;
        var want = available ? cardColor : dimmedColor;
        if (card.Color != want) card.Color = want;
    }

    private static void Show(List<UiText> labels, int level, int price)
    {
        labels[0].Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level.ToString(CultureInfo.InvariantCulture));
        labels[1].Text = string.Format(CultureInfo.InvariantCulture, "${0}", price.ToString(CultureInfo.InvariantCulture));
    }
}
