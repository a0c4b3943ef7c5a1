/*
 * Buys upgrades by name through Main.InitialUpgrade, then compares the stored level, the balance,
 * and in some tests the labels or card colours. Each test seeds a store with TestGame.With and
 * runs one frame before it acts. Expected prices and highest levels mostly come from the same
 * configuration the game uses, so most checks follow a change of prices, while a few pin fixed
 * values such as the highest count of 30.
 */
using BallSiege.Config;
using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class UpgradeTests
{
    private static NewBehaviourScript U => TestGame.Upgrades;

    /// <summary>
    /// Any name but "Income" gets the count price. The "Other" row therefore has ample money, and
    /// its refusal can only be due to the name.
    /// </summary>
    private static int Price(string upgrade, int level) => upgrade == "Income" ? U.IncomePrice(level) : U.CountPrice(level);

    private static int Highest(string upgrade) => upgrade == "Income" ? U.incomeMaxLevel : U.countMaxLevel;

    [Theory]
    // The balance must be above the price the card shows (equal is refused); the charge is that shown price, so a
    // balance between the shown price and the next one is never charged below 0. Money is given over the price.
    [InlineData("Count", 1, 0, false)]
    [InlineData("Count", 1, 1, true)]
    [InlineData("Count", 1, 10, true)]
    [InlineData("Count", 1, 950, true)]
    [InlineData("Count", 4, 0, false)]
    [InlineData("Count", 4, 175, true)]
    [InlineData("Income", 1, 0, false)]
    [InlineData("Income", 1, 1, true)]
    [InlineData("Income", 1, 25, true)]
    [InlineData("Income", 3, 325, true)]
    // An upgrade the game does not have buys nothing.
    [InlineData("Other", 1, 950, false)]
    public void Purchase_at_the_price_boundary(string upgrade, int level, int overPrice, bool bought)
    {
        string key = upgrade == "Income" ? "IncomeLv" : "CountLv";
        int money = Price(upgrade, level) + overPrice;
        using var game = TestGame.With(("Level", 1), (key, level), ("Core.Money", money));
        game.Host.RunFrames(1);
        game.Main.InitialUpgrade(upgrade);
        // The money given is price + overPrice, so a purchase leaves exactly overPrice. For
        // "Count" at level 1 with 10 over, the stored level becomes 2 and the balance 10; with 0
        // over, nothing changes.
        int moneyAfter = bought ? overPrice : money;
        Assert.Equal(bought ? level + 1 : level, game.Settings.GetInt(key));
        Assert.Equal(moneyAfter, game.Money.Money);
        Assert.Equal(moneyAfter, game.Settings.GetInt("Core.Money"));
    }

    [Theory]
    // Highest levels refuse whatever the balance (levels counted from the highest: 0 is the highest).
    [InlineData("Count", 0, false)]
    [InlineData("Income", 0, false)]
    // A damaged store: above the highest refuses; below 1 plays and buys as level 1 (the level 1 price, stored level 2).
    [InlineData("Count", 69, false)]
    [InlineData("Count", -1, true)]
    [InlineData("Count", -8, true)]
    public void Purchase_at_the_limits(string upgrade, int overHighest, bool boughtAsLevel1)
    {
        string key = upgrade == "Income" ? "IncomeLv" : "CountLv";
        // Zero and above count up from the highest level, so 69 over a highest of 30 gives 99.
        // Negative values are shifted by one to start at level 0: -1 gives 0 and -8 gives -7.
        int level = overHighest >= 0 ? Highest(upgrade) + overHighest : overHighest + 1;
        const int Plenty = 1_000_000;
        using var game = TestGame.With(("Level", 1), (key, level), ("Core.Money", Plenty));
        game.Host.RunFrames(1);
        game.Main.InitialUpgrade(upgrade);
        // A purchase from a level below 1 stores 2, not level + 1, which for -7 would be -6. A
        // refusal leaves even a damaged value as it was.
        Assert.Equal(boughtAsLevel1 ? 2 : level, game.Settings.GetInt(key));
        int moneyAfter = boughtAsLevel1 ? Plenty - Price(upgrade, 1) : Plenty;
        Assert.Equal(moneyAfter, game.Money.Money);
        Assert.Equal(moneyAfter, game.Settings.GetInt("Core.Money"));
    }

    [Fact]
    public void Limits_are_independent_and_the_labels_show_the_next_price()
    {
        using var game = TestGame.With(("Level", 1), ("CountLv", 2), ("IncomeLv", U.incomeMaxLevel), ("Core.Money", 10_000));
        game.Host.RunFrames(1);
        // Income is at its highest and is refused first, which must not stop the count purchase
        // that follows.
        game.Main.InitialUpgrade("Income");
        game.Main.InitialUpgrade("Count");
        Assert.Equal((3, U.incomeMaxLevel), (game.Settings.GetInt("CountLv"), game.Settings.GetInt("IncomeLv")));
        // No frame runs after the purchases, so the labels must already show the new level and
        // price. Income keeps showing a price at its highest level.
        var labels = game.Labels;
        Assert.Equal(("Level 3", $"${U.CountPrice(3)}", $"Level {U.incomeMaxLevel}", $"${U.IncomePrice(U.incomeMaxLevel)}"),
            (labels.CountLevel, labels.CountPrice, labels.IncomeLevel, labels.IncomePrice));
        Assert.Equal(10_000 - U.CountPrice(2), game.Money.Money); // "Count" showed its level 2 price
    }

    [Fact]
    public void Buying_with_no_stored_upgrade_level_stores_level_2_and_charges_the_level_1_price()
    {
        int money = U.IncomePrice(1) + 125;
        using var game = TestGame.With(("Level", 3), ("Core.Money", money));
        game.Host.RunFrames(1);
        // A missing key plays as level 1, and starting the game does not write one.
        Assert.False(game.Settings.HasKey("IncomeLv"));
        Assert.Equal($"${U.IncomePrice(1)}", game.Labels.IncomePrice);
        game.Main.InitialUpgrade("Income");
        Assert.Equal(2, game.Settings.GetInt("IncomeLv"));
        Assert.Equal(125, game.Settings.GetInt("Core.Money"));
        Assert.Equal(("Level 2", $"${U.IncomePrice(2)}"), (game.Labels.IncomeLevel, game.Labels.IncomePrice));
    }

    [Fact]
    public void The_balance_spends_only_what_it_holds()
    {
        using var game = TestGame.With(("Level", 1), ("Core.Money", 40));
        game.Host.RunFrames(1);
        Assert.False(game.Money.Spend(41));
        // A negative amount is refused, as subtracting it would add money.
        Assert.False(game.Money.Spend(-5));
        Assert.Equal(40, game.Settings.GetInt("Core.Money"));
        // Spend accepts the whole balance, unlike the upgrade cards, which need more than the
        // price.
        Assert.True(game.Money.Spend(40));
        Assert.Equal((0, 0), (game.Money.Money, game.Settings.GetInt("Core.Money")));
    }

    [Fact]
    public void Two_count_upgrades_from_level_1_start_the_run_with_3_balls()
    {
        using var game = TestGame.With(("Level", 1), ("Core.Money", 10_000));
        game.Host.RunFrames(1);
        game.Main.InitialUpgrade("Count");
        Assert.Equal(2, game.Settings.GetInt("CountLv"));
        game.Main.InitialUpgrade("Count");
        Assert.Equal(3, game.Settings.GetInt("CountLv"));
        game.Main.StartGame();
        // The run starts with as many balls as the count level, here raised from 1 to 3 by the two
        // purchases.
        Assert.Equal(3, game.Main.SpawnCount);
    }

    [Fact]
    public void An_absurd_stored_upgrade_level_plays_as_the_highest_without_being_rewritten()
    {
        using var game = TestGame.With(("Level", 1), ("CountLv", 5000), ("IncomeLv", -2));
        game.Host.RunFrames(1);
        // 5000 is limited to 30 and -2 raised to 1 only when read; the last assertion checks that
        // the store keeps both numbers.
        Assert.Equal(30, game.Main.SpawnCount);
        Assert.Equal(1, game.Main.GetMoneyValue());
        Assert.Equal(("Level 30", "Level 1"), (game.Labels.CountLevel, game.Labels.IncomeLevel));
        Assert.Equal((5000, -2), (game.Settings.GetInt("CountLv"), game.Settings.GetInt("IncomeLv")));
    }

    [Fact]
    public void A_card_the_player_cannot_afford_looks_dimmed_but_still_answers()
    {
        // Enough for "Count" at level 1 and not for "Income".
        int money = U.CountPrice(1) + 1;
        // Guards the setup: a balance equal to a price is still refused, so <= is enough to keep
        // Income out of reach.
        Assert.True(money <= U.IncomePrice(1), "the shipped prices make Count the cheaper upgrade at level 1");
        using var game = TestGame.With(("Level", 1), ("Core.Money", money));
        game.Host.RunFrames(1);
        var values = game.Main.canvasValues;
        Assert.Equal(values.cardColor, values.countCard!.Color);
        Assert.Equal(values.dimmedColor, values.incomeCard!.Color);
        // The price pill goes grey with its card, so a price the player cannot pay no longer reads as an offer.
        Assert.Equal((values.pillColor, values.dimmedPillColor), (values.countPill!.Color, values.incomePill!.Color));
        game.Main.InitialUpgrade("Count");
        game.Host.RunFrames(1);
        // The purchase leaves a balance of 1, too little for the level 2 price, so the card just
        // bought is dimmed as well.
        Assert.Equal(values.dimmedColor, values.countCard.Color);
        Assert.Equal(values.dimmedPillColor, values.countPill.Color);
    }
}
