/*
 * Runs whole games over a store with chosen values and checks how Main picks, labels and ends
 * levels, pays out and walks through its states. TestGame.With sets the stored values first; the
 * tests then step frames by hand and read Main, the settings and the labels. The stored level
 * number and the layout index are different things: the number counts on, while the index goes
 * round the ten layouts. LevelEnd loads the scene afresh, so game.Main must be read again
 * afterwards, and a reference kept from before belongs to the old scene.
 */
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Core;
using BallSiege.Game;

namespace BallSiege.Tests.Game;

public sealed class GameManagerTests
{
    /// <summary>
    /// Slots of levels that were not built hold null, and the property pattern passes over them as
    /// it does over inactive ones.
    /// </summary>
    private static List<int> ActiveLevels(Main main)
    {
        var active = new List<int>();
        for (int i = 0; i < main.levels.Count; i++) if (main.levels[i] is { ActiveSelf: true }) active.Add(i);
        return active;
    }

    [Fact]
    public void First_run_stores_the_first_progress_hides_the_upgrades_and_shows_level_1()
    {
        using var game = new TestGame();
        var s = game.Settings;
        // Read before the first frame, so these values must already be stored while the scene is
        // being built.
        Assert.Equal((0, 1, 1), (s.GetInt("Level"), s.GetInt("CountLv"), s.GetInt("IncomeLv")));
        Assert.False(game.Main.canvasValues.upgrades.ActiveSelf);
        Assert.Equal(new[] { 0 }, ActiveLevels(game.Main));
        Assert.True(s.HasKey("Building") && s.HasKey("DisabledParts"));

        game.Host.RunFrames(1);
        Assert.Equal(("Level 1", "0", "Level 1", $"${TestGame.Upgrades.CountPrice(1)}", "Level 1", $"${TestGame.Upgrades.IncomePrice(1)}"),
            game.Labels);
        Assert.Equal(LevelState.Start, game.Main.State);
    }

    [Fact]
    public void A_store_that_lost_only_the_level_raises_both_upgrades_and_later_runs_show_the_panel()
    {
        // A missing Level counts as a first run, and that step adds one to each upgrade level
        // instead of setting it to 1: an empty store goes from 0 to 1, this one from 4 to 5 and
        // from 2 to 3.
        using (var game = TestGame.With(("CountLv", 4), ("IncomeLv", 2)))
            Assert.Equal((0, 5, 3), (game.Settings.GetInt("Level"), game.Settings.GetInt("CountLv"), game.Settings.GetInt("IncomeLv")));
        // A stored 0 is not the same as no entry: the key is there, so this is a later run and the
        // upgrades show.
        using var again = TestGame.With(("Level", 0));
        Assert.True(again.Main.canvasValues.upgrades.ActiveSelf);
    }

    /// <summary>
    /// The index is the stored number modulo 10 and the label is the number plus one: 37 plays
    /// index 7 as "Level 38". The label of int.MaxValue needs a wider type than int, or the sum
    /// would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(9, 9, "Level 10")]
    [InlineData(10, 0, "Level 11")]
    [InlineData(37, 7, "Level 38")]
    [InlineData(12, 2, "Level 13")]
    // A damaged store: a negative number plays the first layout and is left as it is.
    [InlineData(-3, 0, "Level 1")]
    [InlineData(int.MaxValue, 7, "Level 2147483648")]
    public void Stored_level_number_builds_only_that_level_and_chooses_the_label(int stored, int index, string label)
    {
        using var game = TestGame.With(("Level", stored));
        game.Host.RunFrames(1);
        Assert.Equal(index, game.Main.LevelIndex);
        Assert.Equal(new[] { index }, ActiveLevels(game.Main));
        // The one level that was built stands at its own index in the list, not at the front, so
        // an index still finds its level.
        Assert.Equal(index, game.Main.levels.FindIndex(l => l is not null));
        Assert.Single(game.Main.levels, l => l is not null);
        Assert.Single(game.Scene.FindObjectsOfType<BallSiege.Elements.Cannon.Shooter>(includeInactive: true));
        Assert.Equal(label, game.Main.levelUI.Text);
        // Starting a level does not write the number back, not even to mend a negative one.
        Assert.Equal(stored, game.Settings.GetInt("Level"));
    }

    [Fact]
    public void W_key_switches_later_look_ups_to_index_1_but_keeps_the_level_object()
    {
        using var game = TestGame.With(("Level", 4));
        game.Host.RunFrames(1);
        var played = game.Main.GetShooter();
        game.Host.Key("w");
        game.Host.RunFrames(1);
        var main = game.Main;
        // Level 1's cannon and ending camera are built when first asked for, where level 1 places them.
        var cannon = main.GetShooter();
        Assert.NotSame(played, cannon);
        // The cannon is kept in the slot of its level, so the second request returns the same
        // object and builds no other.
        Assert.Same(main.shooters[1], cannon);
        Assert.Same(cannon, main.GetShooter());
        var files = BallSiege.Scenes.Levels.LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "Content", "levels"));
        Assert.Equal(files[1].CannonZ, cannon.Transform.Position.Z, 3);
        // Level 4 stays the one on show. The look-ups alone have moved to index 1, which is why
        // End switches on ending camera 1 and leaves camera 4 off.
        Assert.Equal(new[] { 4 }, ActiveLevels(main));
        main.End(null);
        Assert.True(main.endingCameras[1]!.ActiveSelf);
        Assert.False(main.endingCameras[4]!.ActiveSelf);
        Assert.False(main.gameplayCamera.ActiveSelf);
        Assert.Equal(LevelState.Finishing, main.State);
    }

    [Fact]
    public void RefreshCount_keeps_the_count_with_an_empty_crowd_and_copies_it_otherwise()
    {
        using var game = TestGame.With(("Level", 1));
        game.Host.RunFrames(1);
        var main = game.Main;
        // With the list empty the count has nothing to follow, and the 7 set by hand must survive
        // the refresh.
        main.activeBalls.activeBalls.Clear();
        main.count = 7;
        main.RefreshCount();
        Assert.Equal(7, main.count);

        var ball = game.Scene.CreateObject("Ball").Transform;
        main.activeBalls.activeBalls.Add(ball);
        // The same transform twice is enough for two entries, as only their number matters here.
        // The check against 7 below shows that the count was really copied.
        main.activeBalls.activeBalls.Add(ball);
        main.RefreshCount();
        Assert.Equal(main.activeBalls.GetCount(), main.count);
        Assert.NotEqual(7, main.count);
    }

    [Fact]
    public void PlayParticleMoney_pays_25_income_units()
    {
        using var game = TestGame.With(("Level", 1), ("IncomeLv", 3));
        game.Host.RunFrames(1);
        game.Main.PlayParticleMoney();
        // 25 units at income level 3 make 75, which must reach both the running balance and the
        // store.
        Assert.Equal(75, game.Money.Money);
        Assert.Equal(75, game.Settings.GetInt("Core.Money"));
    }

    /// <summary>
    /// The usual case adds one. A negative number counts as 0 first, so -4 becomes 1 and not -3,
    /// and int.MaxValue stays where it is instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(-4, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void LevelEnd_stores_the_next_level_and_loads_the_scene_afresh(int stored, int expected)
    {
        using var game = TestGame.With(("Level", stored), ("Core.Money", 10));
        game.Host.RunFrames(1);
        var first = game.Main;
        var firstMoney = game.Money;
        first.LevelEnd();
        game.Host.RunFrames(2);
        Assert.Equal(expected, game.Settings.GetInt("Level"));
        Assert.NotSame(first, game.Main);
        Assert.Equal(LevelState.Start, game.Main.State);
        Assert.Equal(expected % 10, game.Main.LevelIndex);
        Assert.Equal(new[] { expected % 10 }, ActiveLevels(game.Main));
        // The level left is gone with its scene: the new scene holds the new level's objects and no other's.
        Assert.Equal(new[] { "Level " + (expected % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) },
            game.Scene.Objects.Where(o => o.Name.StartsWith("Level ", StringComparison.Ordinal)).Select(o => o.Name));
        // Adding 1L makes the sum a long, so int.MaxValue gives "Level 2147483648" here as well.
        Assert.Equal("Level " + (expected + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Main.levelUI.Text);

        // Only the new scene's money component listens: a payment after the reload is made once.
        game.Main.PlayParticleMoney();
        // The stored 10 plus 25 units of 1 make 35. If the old money component still listened, the
        // payment would count twice and give 60.
        Assert.Equal(35, game.Money.Money);
        firstMoney.ChangeCoins(100); // the old scene's balance is gone with its scene
        Assert.Equal(35, game.Money.Money);
    }

    [Fact]
    public void Ending_levels_in_turn_walks_the_ten_layouts_round_and_counts_on()
    {
        using var game = TestGame.With(("Level", 7));
        var indexes = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // One frame sets up the level before it is read and ended; the frame after LevelEnd
            // lets the next scene come in.
            game.Host.RunFrames(1);
            indexes.Add(game.Main.LevelIndex);
            game.Main.LevelEnd();
            game.Host.RunFrames(1);
        }
        Assert.Equal(new[] { 7, 8, 9, 0, 1, 2, 3, 4, 5, 6, 7, 8 }, indexes);
        // Twelve endings from 7 lead to 19. The index went back to 0 after 9, but the number did
        // not, so the next label is "Level 20" over layout 9.
        Assert.Equal(19, game.Settings.GetInt("Level"));
        game.Host.RunFrames(1);
        Assert.Equal(("Level 20", 9), (game.Main.levelUI.Text, game.Main.LevelIndex));
    }

    [Fact]
    public void Start_end_and_ending_walk_the_four_states_and_pop_the_panel_in()
    {
        using var game = TestGame.With(("Level", 2));
        game.Host.RunFrames(1);
        var main = game.Main;
        Assert.False(main.countUI.ActiveSelf);
        main.StartGame();
        Assert.Equal(LevelState.Running, main.State);
        Assert.True(main.countUI.ActiveSelf);
        main.End(game.Scene.CreateObject("anywhere").Transform);
        Assert.True(main.ended);
        Assert.True(main.endingCameras[2]!.ActiveSelf);

        // ShowEndPanel must have the building manager check exactly once, so its counter is read
        // before the call and compared after it.
        var checks = game.Scene.Single<BuildingManager>()!.Checks;
        main.ShowEndPanel();
        Assert.Equal(LevelState.EndPanel, main.State);
        Assert.Equal(0f, main.nextUI.Transform.LocalScale.X); // the pop-in starts from nothing in the frame of the call
        Assert.Equal(checks + 1, game.Scene.Single<BuildingManager>()!.Checks);
        // Long enough for the pop-in to finish, after which the panel must stand at full scale.
        game.Host.RunFor(0.6f);
        Assert.Equal(1f, main.nextUI.Transform.LocalScale.X, 3);
    }
}
