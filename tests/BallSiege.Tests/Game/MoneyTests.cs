/*
 * Changes the coin balance in a game stepped by hand and compares four things: the balance in
 * memory, the stored value, the label text and the number of free coins in the pool. Start seeds
 * the store, builds the game and records the increase and decrease events as "up" and "down" in
 * one list. Balance and store are expected to change within the call itself, while the label and
 * the flying coins follow only as the host runs. The wait before an assertion therefore decides
 * which stage it checks.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class MoneyTests
{
    /// <summary>
    /// The balance is put in the settings before the game is built, and the handlers are set before
    /// the first frame, so an event raised during start-up would land in the list too. The caller
    /// must dispose the returned game, which the tests do with a using declaration.
    /// </summary>
    private static (TestGame Game, MoneySystem Money, List<string> Events) Start(int balance, int frames = 1)
    {
        var game = TestGame.With(("Level", 1), ("Core.Money", balance));
        var events = new List<string>();
        var money = game.Money;
        money.moneyEvents.moneyIncreaseEvent = () => events.Add("up");
        money.moneyEvents.moneyDecreaseEvent = () => events.Add("down");
        game.Host.RunFrames(frames);
        return (game, money, events);
    }

    [Fact]
    public void A_loss_beyond_the_balance_leaves_0_flashes_red_and_counts_down()
    {
        var (game, money, events) = Start(30);
        using var _ = game;
        money.ChangeCoins(-50);
        Assert.Equal(0, money.Money);
        Assert.Equal(0, game.Settings.GetInt("Core.Money"));
        Assert.Equal(new[] { "down" }, events);
        // No frame has run since the change, so the label still holds the old balance although the
        // balance and the store are already 0.
        Assert.Equal("30", money.moneyUI.Text);
        game.Host.RunFor(0.45f); // inside the flash (0.25 s to 0.65 s)
        var c = money.moneyUI.Color;
        // White has full green as well, so the drop in green is what tells the flash from the
        // resting colour.
        Assert.True(c.R > 0.99f && c.G < 0.9f, $"red flash expected, got {c}");
        // This brings the time since the change to 1.15 s, past both the flash and the count down.
        game.Host.RunFor(0.7f);
        Assert.Equal("0", money.moneyUI.Text);
        Assert.Equal(Color.White, money.moneyUI.Color);
    }

    [Fact]
    public void A_change_of_0_raises_nothing_and_stores_the_balance_again()
    {
        var (game, money, events) = Start(40);
        using var _ = game;
        // With the key gone, a stored 40 can only come from the call below; without a write the
        // read would give the default of -1.
        game.Settings.DeleteKey("Core.Money");
        money.ChangeCoins(0);
        Assert.Empty(events);
        Assert.Equal(40, game.Settings.GetInt("Core.Money", -1));
        Assert.Equal(money.maxItems, money.FreeCoins);
        game.Host.RunFor(1.1f);
        Assert.Equal("40", money.moneyUI.Text);
    }

    /// <summary>
    /// The second call comes either inside or outside the delay. After 0.05 s it is dropped and the
    /// balance stays 2; after 0.08 s both count and it reaches 4. Each accepted call raises one
    /// event, hence expected / 2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.08f, 4)]
    public void World_changes_closer_than_the_delay_are_lost(float gap, int expected)
    {
        var (game, money, events) = Start(0, frames: 12); // 0.2 s: past the start window
        using var _ = game;
        money.ChangeCoinInstanceWorld(2, Vector3.Zero);
        game.Host.RunFor(gap);
        money.ChangeCoinInstanceWorld(2, Vector3.Zero);
        Assert.Equal(expected, money.Money);
        Assert.Equal(expected, game.Settings.GetInt("Core.Money"));
        Assert.Equal(expected / 2, events.Count);
    }

    [Fact]
    public void A_world_change_within_the_first_0_07_s_is_ignored()
    {
        var (game, money, events) = Start(5, frames: 4); // 4/60 s ≈ 0.067 s
        using var _ = game;
        money.ChangeCoinInstanceWorld(3, Vector3.Zero);
        Assert.Equal(5, money.Money);
        Assert.Empty(events);
        game.Host.RunFrames(1); // 5/60 s ≈ 0.083 s
        money.ChangeCoinInstanceWorld(3, Vector3.Zero);
        // The early call was dropped, not queued: 5 + 3 = 8, where a delayed one would have made
        // 11.
        Assert.Equal(8, money.Money);
        Assert.Equal(8, game.Settings.GetInt("Core.Money"));
        Assert.Equal(money.maxItems - 1, money.FreeCoins); // one coin flies from the world point
    }

    /// <summary>
    /// The burst size does not depend on the amount: a gain of 1 takes as many coins from the pool
    /// as a gain of 1000.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void Any_gain_bursts_25_coins_that_come_back_to_the_pool(int gain)
    {
        var (game, money, events) = Start(0);
        using var _ = game;
        money.ChangeCoins(gain);
        Assert.Equal(new[] { "up" }, events);
        Assert.Equal(gain, game.Settings.GetInt("Core.Money")); // stored at once, before the coins arrive
        Assert.Equal(money.maxItems - MoneySystem.CoinsPerBurst, money.FreeCoins);
        // The wait includes the longest random duration, so a change to maxRandomDuration does not
        // make the pool check run too early.
        game.Host.RunFor(0.6f + money.maxRandomDuration + 0.1f);
        Assert.Equal(money.maxItems, money.FreeCoins);
        game.Host.RunFor(1f);
        Assert.Equal(gain.ToString(System.Globalization.CultureInfo.InvariantCulture), money.moneyUI.Text);
    }

    [Fact]
    public void Overlapping_counts_each_start_from_the_balance_before_their_own_change()
    {
        // +10 then, before its count starts (0.25 s after the change), +1000: the first count runs from 100 towards
        // 110 until the second one starts from 110 and takes the label to 1110.
        var (game, money, _) = Start(100, frames: 12);
        using var g = game;
        money.ChangeCoinInstanceWorld(10, Vector3.Zero);
        // The gap has to be longer than the delay between world changes, or the second gain would
        // be dropped.
        game.Host.RunFor(0.1f);
        money.ChangeCoinInstanceWorld(1000, Vector3.Zero);
        game.Host.RunFor(0.2f); // 0.3 s after the first change: its count is under way, the second's not yet
        int shown = int.Parse(money.moneyUI.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The first count is only about 0.05 s old here. An upper bound of 105 also shows that the
        // gain of 1000 has not reached the label.
        Assert.InRange(shown, 100, 105);
        game.Host.RunFor(0.1f); // the second count has started from 110
        shown = int.Parse(money.moneyUI.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The second count began 0.35 s after the first change and is about 0.05 s old, so it has
        // covered only a small part of the way to 1110.
        Assert.InRange(shown, 110, 300);
        game.Host.RunFor(1.2f);
        Assert.Equal("1110", money.moneyUI.Text);
        Assert.Equal(Color.White, money.moneyUI.Color);
    }

    [Fact]
    public void Two_bursts_share_the_pool()
    {
        var (game, money, _) = Start(0);
        using var g = game;
        money.ChangeCoins(5);
        game.Host.RunFor(0.3f);
        money.ChangeCoins(5);
        Assert.Equal(0, money.FreeCoins); // 30 coins: 25 for the first burst, 5 for the second
        // A short pool limits only the coins seen flying; the second gain is still credited in
        // full.
        Assert.Equal((10, 10), (money.Money, game.Settings.GetInt("Core.Money")));
    }

    /// <summary>
    /// A stored -40 is read as 0, so a gain of 1000 gives 1000 and not 960. At int.MaxValue the
    /// same gain leaves the balance where it is instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-40, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_stored_balance_is_read_soundly_and_a_gain_never_wraps(int stored, int afterGain)
    {
        var (game, money, _) = Start(stored);
        using var g = game;
        Assert.Equal(Math.Max(0, stored), money.Money);
        Assert.Equal(stored, game.Settings.GetInt("Core.Money")); // read, not rewritten
        money.ChangeCoins(1000);
        Assert.Equal(stored < 0 ? 1000 : afterGain, money.Money);
        Assert.Equal(money.Money, game.Settings.GetInt("Core.Money"));
    }
}
