using System.Globalization;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Cannon;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Launchers;
using BallSiege.Runner;

namespace BallSiege.Game;

/// <summary>The game manager: picks the level, starts and ends the run, shows the end-of-level panel, moves on to the
/// next level, keeps the stored progress and the two upgrades, and relays crowd changes to the ball spawner.</summary>
/// <remarks>It reaches the other components of its scene through the references the scene builder wires.</remarks>
public sealed class Main : Component
{
    /// <summary>Stored-settings key of the "Count" upgrade level.</summary>
    public const string CountKey = "CountLv";

    /// <summary>Stored-settings key of the "Income" upgrade level.</summary>
    public const string IncomeKey = "IncomeLv";

    /// <summary>Stored-settings key of the level number: the count of levels completed.</summary>
    public const string LevelKey = "Level";

    /// <summary>Uniform scale that <see cref="RefreshSize"/> tweens every crowd ball to.</summary>
    public float size = 1f;

    /// <summary>True from <see cref="End"/> on; the followers stop following.</summary>
    public bool ended;

    /// <summary>Mirror of the crowd count, kept by the registry's <see cref="ActiveBalls.CountChanged"/>.</summary>
    public int count;

    /// <summary>The crowd registry.</summary>
    [Wired] public ActiveBalls activeBalls = null!;

    /// <summary>The ball spawner.</summary>
    [Wired] public BallSpawner ballSpawner = null!;

    /// <summary>The leader.</summary>
    [Wired] public Movement movement = null!;

    /// <summary>The money balance.</summary>
    [Wired] public MoneySystem money = null!;

    /// <summary>The building manager, which records the building's damage.</summary>
    [Wired] public BuildingManager buildingManager = null!;

    /// <summary>Holds the end panel back until the collapse has played.</summary>
    [Wired] public CollapseWait collapseWait = null!;

    /// <summary>The camera object of the running phase.</summary>
    [Wired] public GameObject gameplayCamera = null!;

    /// <summary>The upgrade labels of the start screen.</summary>
    [Wired] public CanvasValues canvasValues = null!;

    /// <summary>The upgrade configuration.</summary>
    public NewBehaviourScript intialUpgrade = new();

    /// <summary>The launcher controller.</summary>
    [Wired] public ShooterController shooterController = null!;

    /// <summary>The level objects by level index: only the level being played is built, the other entries are
    /// null.</summary>
    public List<GameObject?> levels = new();

    /// <summary>The ending cameras by level index: the played level's, and another level's once a look-up has asked
    /// for it (the "w" shortcut); the other entries are null.</summary>
    public List<GameObject?> endingCameras = new();

    /// <summary>The cannons by level index, filled as <see cref="endingCameras"/> is.</summary>
    public List<Shooter?> shooters = new();

    /// <summary>Builds the cannon and the ending camera of a level index that was not built, the first time a
    /// look-up asks for one; set by the scene builder.</summary>
    public Func<int, (Shooter Shooter, GameObject EndingCamera)> buildLaunchers = null!;

    /// <summary>The end-of-level panel, with its <see cref="BounceTween"/>.</summary>
    [Wired] public GameObject nextUI = null!;

    /// <summary>The panel of a lost run, inactive until a wall turns the crowd away for good.</summary>
    public FailPanel? failUI;

    /// <summary>Set by the scene; nothing plays it (kept with the game manager's tuned references).</summary>
    public ParticleEffect? moneyParticle;

    /// <summary>Shows the level number.</summary>
    [Wired] public UiText levelUI = null!;

    /// <summary>The crowd-count display, inactive until the run starts.</summary>
    [Wired] public GameObject countUI = null!;

    private Action<int, bool> _countChanged = null!;
    private int _spawnCount;
    private int _moneyValue;
    private int _level;
    private bool _started;

    /// <summary>The balance when the run started: the end panel counts what was earned since.</summary>
    public int MoneyAtStart { get; private set; }

    /// <summary>The level index, 0 to 9.</summary>
    public int LevelIndex => _level;

    /// <summary>Current "Count" level: the number of balls a run starts with.</summary>
    public int SpawnCount => _spawnCount;

    /// <summary>Where the level stands now.</summary>
    public LevelState State =>
        failUI is not null && failUI.GameObject.ActiveSelf ? LevelState.Failed
        : nextUI is not null && nextUI.ActiveSelf ? LevelState.EndPanel
        : ended ? LevelState.Finishing
        : _started ? LevelState.Running
        : LevelState.Start;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        PublisherServices.Initialize();
        _countChanged = (_, _) => RefreshCount();
        activeBalls.CountChanged += _countChanged;
        LevelStart();
        if (_level >= 0 && _level < levels.Count) levels[_level]?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        levelUI.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}",
            (DisplayedLevel(Scene.Settings.GetInt(LevelKey)) + 1L).ToString(CultureInfo.InvariantCulture));
        UpdateLedgerValues();
        count = activeBalls.GetCount();
        EndPanel.WarmTexts();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // A designer's shortcut: later look-ups (the cannon, the ending camera) use level index 1.
        if (Scene.Input.KeyDown("w")) _level = 1;
    }

    /// <summary>Starts the run: the leader runs, the crowd is spawned and steering is on.</summary>
    public void StartGame()
    {
        UpdateLedgerValues();
        MoneyAtStart = money.Money;
        movement.FrontMovement();
        ballSpawner.BallSpawn(_spawnCount);
        movement.StartBall();
        countUI.SetActive(true);
        _started = true;
    }

    /// <summary>The end of the track: the crowd stops, the launchers take over and the ending camera comes on.</summary>
    public void End(Transform? endingPos)
    {
        _ = endingPos; // the ending camera of the level decides the view
        ended = true;
        movement.Stop();
        activeBalls.Stop();
        shooterController.Check();
        gameplayCamera.SetActive(false);
        EndingCamera().SetActive(true);
    }

    /// <summary>The cannon has finished: once the collapse has played (<see cref="CollapseWait"/>), the end-of-level
    /// panel pops in and the building's damage is recorded.</summary>
    public void EndingFunctions()
    {
        collapseWait.Begin();
    }

    /// <summary>The end-of-level panel pops in and the building's damage is recorded.</summary>
    public void ShowEndPanel()
    {
        nextUI.SetActive(true);
        nextUI.Get<BounceTween>()?.FunctionStart();
        buildingManager.Check();
    }

    /// <summary>The wall that lost the run (set with the fail panel; null while the run is not lost at a wall).</summary>
    public Brick? FailedAt { get; private set; }

    /// <summary>The run is lost at a wall that needed a crowd of <paramref name="needed"/>: the leader and the crowd
    /// stop, steering ends and the fail panel shows. A run past the end of the track is no longer lost.</summary>
    public void Fail(int needed, Brick? wall = null)
    {
        if (ended || State == LevelState.Failed) return;
        FailedAt = wall;
        movement.Stop();
        movement.StopSteering();
        activeBalls.Stop();
        failUI?.Show(needed);
    }

    /// <summary>"Try again": the level starts over from its start screen. Nothing is stored: the level number stays
    /// and the money earned in the lost run is already in the balance.</summary>
    public void Retry() => Scene.LoadScene(Scene.Index);

    /// <summary>Records the building's fallen parts.</summary>
    public void CheckBuildingParts() => buildingManager.Check();

    /// <summary>Leaves the level: the building's damage is recorded once more (parts knocked loose after the end of
    /// the firing count too; none is counted twice), the level number grows by one and the game scene is loaded
    /// afresh.</summary>
    public void LevelEnd()
    {
        int current = Scene.Settings.GetInt(LevelKey);
        // A negative stored number counts as no level done; the largest number stays, rather than wrapping round.
        if (current < 0) current = 0;
        if (current < int.MaxValue) current++;
        // Everything the end of a level stores goes in this one transaction: all of it or none survives a kill. The
        // building's parts that fell since the end panel and the next building, if it is down, are part of it.
        using (var tx = Scene.Settings.BeginTransaction())
        {
            buildingManager.Check();
            tx.SetInt(LevelKey, current);
            tx.Commit();
        }
        Scene.LoadScene(0);
    }

    /// <summary>Chooses the level index from the stored level number.</summary>
    public void LevelStart() => Recursion(LevelChecker());

    /// <summary>Glossary: "Recursion" turns the count of completed levels into the layout to play. It reduces a level
    /// number to the level index: the number modulo 10 for a non-negative number.</summary>
    /// <remarks>A negative number (only a damaged store holds one) plays level index 0.</remarks>
    public void Recursion(int value) => _level = LevelIndexOf(value);

    /// <summary>The level index that a stored level number plays: the number modulo the level count (10), and 0 for a negative number
    /// (only a damaged store holds one).</summary>
    public static int LevelIndexOf(int stored) => stored < 0 ? 0 : stored % GameConfig.LevelCount;

    /// <summary>Adds balls to the crowd (gates).</summary>
    public void SpawnBall(int number)
    {
        ballSpawner.BallSpawn(number);
        RefreshCount();
    }

    /// <summary>Takes balls from the crowd (gates).</summary>
    public void DeSpawnBall(int number)
    {
        ballSpawner.DestroyBall(number);
        RefreshCount();
    }

    /// <summary>Takes one ball from the crowd in the way of the obstacle type.</summary>
    public void RemoveBallWithTransform(Transform value, int type)
    {
        ballSpawner.DestroySpecific(value, type);
        RefreshCount();
    }

    /// <summary>Copies the crowd count into <see cref="count"/>; with an empty crowd it keeps its value.</summary>
    public void RefreshCount()
    {
        var balls = activeBalls.activeBalls;
        for (int i = 0; i < balls.Count; i++) count = activeBalls.GetCount();
    }

    /// <summary>Sets the ball scale and tweens the crowd to it.</summary>
    public void ChangeSize(float value)
    {
        size = value;
        RefreshSize();
    }

    /// <summary>Tweens every crowd ball to the uniform scale <see cref="size"/>.</summary>
    public void RefreshSize()
    {
        var balls = activeBalls.activeBalls;
        for (int i = 0; i < balls.Count; i++) Scene.Tweens.Scale(balls[i], size, 0.25f).SetEase(Ease.OutBounce);
    }

    /// <summary>Pays 25 money units.</summary>
    public void PlayParticleMoney() => money.ChangeCoins(_moneyValue * 25);

    /// <summary>The cannon of this level.</summary>
    public Shooter GetShooter()
    {
        EnsureLaunchers();
        return shooters[_level]!;
    }

    private GameObject EndingCamera()
    {
        EnsureLaunchers();
        return endingCameras[_level]!;
    }

    // Only the played level is built; the "w" shortcut can point the look-ups at another index, whose cannon and
    // ending camera are then built once.
    private void EnsureLaunchers()
    {
        if (shooters[_level] is not null) return;
        var (shooter, camera) = buildLaunchers(_level);
        shooters[_level] = shooter;
        endingCameras[_level] = camera;
    }

    /// <summary>The money unit: the "Income" level.</summary>
    public int GetMoneyValue() => _moneyValue;

    /// <summary>Glossary: "LevelChecker" reads the stored progress at start-up. It returns the stored level number; the
    /// first run stores the first-run progress and hides the upgrades.</summary>
    public int LevelChecker()
    {
        var settings = Scene.Settings;
        if (!settings.HasKey(LevelKey))
        {
            settings.SetInt(LevelKey, 0);
            canvasValues.LevelOne();
            Raise(IncomeKey);
            Raise(CountKey);
        }
        return settings.GetInt(LevelKey);
    }

    /// <summary>Takes the stored upgrade levels and shows them with their prices.</summary>
    public void UpdateLedgerValues()
    {
        _spawnCount = StoredUpgradeLevel(CountKey, intialUpgrade.countMaxLevel);
        _moneyValue = StoredUpgradeLevel(IncomeKey, intialUpgrade.incomeMaxLevel);
        canvasValues.UpdateIncome(_moneyValue, intialUpgrade.IncomePrice(_moneyValue));
        canvasValues.UpdateCount(_spawnCount, intialUpgrade.CountPrice(_spawnCount));
    }

    /// <summary>Buys one level of "Count" or "Income" when the balance is above the price the card shows and the
    /// upgrade is below its highest level; the charge is that shown price, taken through the money balance.</summary>
    public void InitialUpgrade(string value)
    {
        _spawnCount = StoredUpgradeLevel(CountKey, intialUpgrade.countMaxLevel);
        _moneyValue = StoredUpgradeLevel(IncomeKey, intialUpgrade.incomeMaxLevel);
        if (value == "Count")
        {
            if (Scene.Settings.GetInt(CountKey) >= intialUpgrade.countMaxLevel) return;
            // The charge and the raised level commit together: a kill leaves both or neither.
            using var tx = Scene.Settings.BeginTransaction();
            if (!Buy(money, intialUpgrade.CountPrice(_spawnCount))) return;
            RaisePurchased(CountKey);
            tx.Commit();
        }
        else if (value == "Income")
        {
            if (Scene.Settings.GetInt(IncomeKey) >= intialUpgrade.incomeMaxLevel) return;
            using var tx = Scene.Settings.BeginTransaction();
            if (!Buy(money, intialUpgrade.IncomePrice(_moneyValue))) return;
            RaisePurchased(IncomeKey);
            tx.Commit();
        }
        else return;
        UpdateLedgerValues();
    }

    // The purchase rule: the balance must be above the shown price (a balance equal to it does not buy); the charge
    // is that price, which the balance then always covers.
    private static bool Buy(MoneySystem money, int price) => money.Money > price && money.Spend(price);

    // Raising a stored upgrade level: present → one more, absent → 1. A level below 1 (a damaged store) is
    // raised from 1, the level it plays as.
    private void Raise(string key)
    {
        var settings = Scene.Settings;
        if (!settings.HasKey(key)) { settings.SetInt(key, 1); return; }
        int current = settings.GetInt(key);
        settings.SetInt(key, current < 1 ? 2 : current == int.MaxValue ? current : current + 1);
    }

    // A purchase raises the level the upgrade plays at: a missing or damaged key plays as level 1, so the player
    // who pays gets level 2 rather than a stored 1 that looks like no purchase at all.
    private void RaisePurchased(string key)
    {
        var settings = Scene.Settings;
        int current = settings.HasKey(key) ? settings.GetInt(key) : 1;
        settings.SetInt(key, current < 1 ? 2 : current == int.MaxValue ? current : current + 1);
    }

    // A stored upgrade level as the game plays it: below 1 plays as 1, above the highest level as the highest.
    // The stored value is left as it is.
    private int StoredUpgradeLevel(string key, int maxLevel)
    {
        int stored = Scene.Settings.GetInt(key);
        return Math.Clamp(stored, 1, Math.Max(1, maxLevel));
    }

    private static int DisplayedLevel(int stored) => stored < 0 ? 0 : stored;
}
