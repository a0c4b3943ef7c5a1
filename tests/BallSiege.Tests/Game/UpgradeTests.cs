using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class UpgradeTests
{
    // game.json: "Count" costs 50 + 25 × (level − 1) up to level 30; "Income" 75 + 50 × (level − 1) up to level 20.
    [Theory]
    // The balance must be above the price the card shows (equal is refused); the charge is that shown price, so a
    // balance between the shown price and the next one is never charged below 0.
    [InlineData("Count", 1, 50, 1, 50)]
    [InlineData("Count", 1, 51, 2, 1)]
    [InlineData("Count", 1, 60, 2, 10)]
    [InlineData("Count", 1, 1000, 2, 950)]
    [InlineData("Count", 4, 125, 4, 125)]
    [InlineData("Count", 4, 300, 5, 175)]
    [InlineData("Income", 1, 75, 1, 75)]
    [InlineData("Income", 1, 76, 2, 1)]
    [InlineData("Income", 1, 100, 2, 25)]
    [InlineData("Income", 3, 500, 4, 325)]
    // Highest levels refuse whatever the balance.
    [InlineData("Count", 30, 1_000_000, 30, 1_000_000)]
    [InlineData("Income", 20, 1_000_000, 20, 1_000_000)]
    // A damaged store: below 1 plays and buys as level 1 (shown price 50, stored level 2); above the highest refuses.
    [InlineData("Count", 0, 1000, 2, 950)]
    [InlineData("Count", -7, 1000, 2, 950)]
    [InlineData("Count", 99, 1000, 99, 1000)]
    [InlineData("Other", 1, 1000, 1, 1000)]
    public void Purchase_at_the_price_boundary_and_the_limits(string upgrade, int level, int money, int levelAfter, int moneyAfter)
    {
        string key = upgrade == "Income" ? "IncomeLv" : "CountLv";
        using var game = TestGame.With(("Level", 1), (key, level), ("Core.Money", money));
        game.Host.RunFrames(1);
        game.Main.InitialUpgrade(upgrade);
        Assert.Equal(levelAfter, game.Settings.GetInt(key));
        Assert.Equal(moneyAfter, game.Money.Money);
        Assert.Equal(moneyAfter, game.Settings.GetInt("Core.Money"));
    }

    [Fact]
    public void Limits_are_independent_and_the_labels_show_the_next_price()
    {
        using var game = TestGame.With(("Level", 1), ("CountLv", 2), ("IncomeLv", 20), ("Core.Money", 10_000));
        game.Host.RunFrames(1);
        game.Main.InitialUpgrade("Income");
        game.Main.InitialUpgrade("Count");
        Assert.Equal((3, 20), (game.Settings.GetInt("CountLv"), game.Settings.GetInt("IncomeLv")));
        var labels = game.Labels;
        Assert.Equal(("Level 3", "$100", "Level 20", "$1025"), (labels.CountLevel, labels.CountPrice, labels.IncomeLevel, labels.IncomePrice));
        Assert.Equal(10_000 - 75, game.Money.Money); // "Count" showed $75 at level 2
    }

    [Fact]
    public void Buying_with_no_stored_upgrade_level_stores_level_2_and_charges_the_level_1_price()
    {
        using var game = TestGame.With(("Level", 3), ("Core.Money", 200));
        game.Host.RunFrames(1);
        Assert.False(game.Settings.HasKey("IncomeLv"));
        Assert.Equal("$75", game.Labels.IncomePrice);
        game.Main.InitialUpgrade("Income");
        Assert.Equal(2, game.Settings.GetInt("IncomeLv"));
        Assert.Equal(125, game.Settings.GetInt("Core.Money"));
        Assert.Equal(("Level 2", "$125"), (game.Labels.IncomeLevel, game.Labels.IncomePrice));
    }

    [Fact]
    public void The_balance_spends_only_what_it_holds()
    {
        using var game = TestGame.With(("Level", 1), ("Core.Money", 40));
        game.Host.RunFrames(1);
        Assert.False(game.Money.Spend(41));
        Assert.False(game.Money.Spend(-5));
        Assert.Equal(40, game.Settings.GetInt("Core.Money"));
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
        Assert.Equal(3, game.Main.SpawnCount);
    }

    [Fact]
    public void An_absurd_stored_upgrade_level_plays_as_the_highest_without_being_rewritten()
    {
        using var game = TestGame.With(("Level", 1), ("CountLv", 5000), ("IncomeLv", -2));
        game.Host.RunFrames(1);
        Assert.Equal(30, game.Main.SpawnCount);
        Assert.Equal(1, game.Main.GetMoneyValue());
        Assert.Equal(("Level 30", "Level 1"), (game.Labels.CountLevel, game.Labels.IncomeLevel));
        Assert.Equal((5000, -2), (game.Settings.GetInt("CountLv"), game.Settings.GetInt("IncomeLv")));
    }

    [Fact]
    public void A_card_the_player_cannot_afford_looks_dimmed_but_still_answers()
    {
        using var game = TestGame.With(("Level", 1), ("Core.Money", 60));
        game.Host.RunFrames(1);
        var values = game.Main.canvasValues;
        Assert.Equal(values.cardColor, values.countCard!.Color);      // 60 > 50
        Assert.Equal(values.dimmedColor, values.incomeCard!.Color);   // 60 ≤ 75
        game.Main.InitialUpgrade("Count");
        game.Host.RunFrames(1);
        Assert.Equal(values.dimmedColor, values.countCard.Color);
    }
}
