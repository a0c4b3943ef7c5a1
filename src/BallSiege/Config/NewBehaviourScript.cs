namespace BallSiege.Config;

/// <summary>Glossary: "NewBehaviourScript" is this game's upgrade price list. The upgrade configuration: highest levels, prices at level 1 and price rises per level of the
/// "Count" and "Income" upgrades. Filled from Content/game.json; the code sets none of it.</summary>
public sealed class NewBehaviourScript
{
    /// <summary>Highest level of the "Count" upgrade.</summary>
    public int countMaxLevel;

    /// <summary>Highest level of the "Income" upgrade.</summary>
    public int incomeMaxLevel;

    /// <summary>Price of the "Count" upgrade at level 1.</summary>
    public int initialCountCost;

    /// <summary>Price of the "Income" upgrade at level 1.</summary>
    public int initialIncomeCost;

    /// <summary>Price rise of the "Count" upgrade per level.</summary>
    public int incrementCount;

    /// <summary>Price rise of the "Income" upgrade per level.</summary>
    public int incrementIncome;

    /// <summary>Price of "Count" at <paramref name="level"/>: initial cost + increment × (level − 1).</summary>
    public int CountPrice(int level) => Price(initialCountCost, incrementCount, level);

    /// <summary>Price of "Income" at <paramref name="level"/>.</summary>
    public int IncomePrice(int level) => Price(initialIncomeCost, incrementIncome, level);

    // Worked out in 64 bits so that an absurd level or tuning saturates instead of wrapping to a negative price.
    private static int Price(int initial, int increment, int level) =>
        (int)Math.Clamp(initial + (long)increment * (level - 1L), int.MinValue, int.MaxValue);
}
