using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Scenes;

namespace BallSiege.Tests;

/// <summary>The real game scene on a headless host at 60 frames per second, over a store in memory that the test
/// may fill before the scene is built.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(Action<StoredSettings>? prepare = null)
    {
        Settings = StoredSettings.InMemory();
        prepare?.Invoke(Settings);
        Host = new HeadlessHost(new GameSceneFactory(), Settings);
    }

    /// <summary>A game whose store holds these integers before the scene is built.</summary>
    public static TestGame With(params (string Key, int Value)[] stored) =>
        new(s => { foreach (var (k, v) in stored) s.SetInt(k, v); });

    /// <summary>The tuned values the game scene is built from (Content/game.json beside the tests), for tests that
    /// work out prices and sizes instead of restating them.</summary>
    public static GameConfig Config { get; } = new GameSceneFactory().Config;

    /// <summary>The upgrade configuration of <see cref="Config"/>: highest levels and prices.</summary>
    public static NewBehaviourScript Upgrades => Config.Upgrades;

    public HeadlessHost Host { get; }
    public StoredSettings Settings { get; }
    public Scene Scene => Host.Scene;
    public Main Main => Scene.Single<Main>()!;
    public MoneySystem Money => Scene.Single<MoneySystem>()!;

    /// <summary>The texts of the start screen: level label, money, "Count" level and price, "Income" level and price.</summary>
    public (string Level, string Money, string CountLevel, string CountPrice, string IncomeLevel, string IncomePrice) Labels
    {
        get
        {
            var v = Main.canvasValues;
            return (Main.levelUI.Text, Money.moneyUI.Text, v.countInitialText[0].Text, v.countInitialText[1].Text,
                v.incomeInitialText[0].Text, v.incomeInitialText[1].Text);
        }
    }

    public void Dispose() => Host.Dispose();
}
