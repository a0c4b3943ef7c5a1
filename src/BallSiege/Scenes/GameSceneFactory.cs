using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Game;
using BallSiege.Rendering;
using BallSiege.Scenes.Levels;

namespace BallSiege.Scenes;

/// <summary>Builds the game scene (scene 0) from the content folder: the 3D world, the canvas, the game manager,
/// the money balance and the frame-rate components.</summary>
public sealed class GameSceneFactory : ISceneFactory
{
    /// <summary>A factory reading content from <paramref name="contentDir"/> (default: Content/ beside the program).</summary>
    public GameSceneFactory(string? contentDir = null) =>
        ContentDir = contentDir ?? Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The content folder.</summary>
    public string ContentDir { get; }

    private GameConfig? _config;
    // The level and building files, read and checked at the first build and kept for every later scene (they are
    // read-only records): a level switch does not read and parse ten levels again.
    private LevelFile[]? _levels;
    private BuildingFile[]? _buildings;
    private RendererConfig? _renderer;
    private bool _rendererRead;

    /// <summary>The game's tuned values, read from the content folder once.</summary>
    public GameConfig Config => _config ??= GameConfig.Load(ContentDir);

    /// <summary>Plays <paramref name="level"/> in place of the content folder's level <paramref name="index"/> in every
    /// scene built from now on (the level editor plays and proves a level that is not saved yet). The level must have
    /// passed <see cref="LevelLoader.Read"/>. A file of the content folder that does not read takes this level's
    /// place too, so that a bad file elsewhere does not stop the one level being edited or proven.</summary>
    public void UseLevel(int index, LevelFile level)
    {
        if (index < 0 || index >= GameConfig.LevelCount) throw new ArgumentOutOfRangeException(nameof(index));
        ArgumentNullException.ThrowIfNull(level);
        var levels = _levels is null ? ReadLevelsOr(level) : (LevelFile[])_levels.Clone();
        levels[index] = level;
        _levels = levels;
    }

    private LevelFile[] ReadLevelsOr(LevelFile stand)
    {
        var dir = Path.Combine(ContentDir, "levels");
        var levels = new LevelFile[GameConfig.LevelCount];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = LevelLoader.TryLoad(dir, i, new List<string>(), Config.Leader) ?? stand;
        return levels;
    }

    private LevelFile[] LoadLevels(GameConfig config) =>
        _levels ??= LevelLoader.LoadAll(Path.Combine(ContentDir, "levels"), config.Leader);

    /// <summary>The window's title, font and clear colour for the window host.</summary>
    public WindowOptions WindowOptions() => Config.Window.ToOptions();

    /// <inheritdoc />
    public Scene Build(int index, EngineServices services)
    {
        var config = Config;
        if (!_rendererRead)
        {
            _renderer = RendererConfig.LoadIfPresent(ContentDir);
            _rendererRead = true;
        }
        services.Renderer = _renderer?.Asset;
        GameSounds.Define(services.Audio);
        var scene = new Scene(services, index);
        _renderer?.AddVolumes(scene);
        // Only the level the stored level number plays is built.
        int levelIndex = Main.LevelIndexOf(scene.Settings.GetInt(Main.LevelKey));
        // The one-of-a-kind components are made first and handed to every builder.
        var parts = new SceneParts();
        var main = parts.Main;
        var levels = LoadLevels(config);
        _buildings ??= BuildingLoader.LoadAll(Path.Combine(ContentDir, "buildings"));
        var world = WorldBuilder.Build(scene, config, levelIndex, parts, levels, _buildings);

        var ui = StartScreenBuilder.Build(scene, config, parts);
        HintBuilder.Build(scene, ui.Canvas.Transform, config.Palette, parts);
        PromptBuilder.Build(scene, ui.Canvas.Transform, config.Palette, world.ShooterController);
        ProgressBuilder.Build(scene, ui.Canvas.Transform, config.Palette, main, world.Leader.Transform, world.Ending);
        ui.NextUI.Get<EndPanel>()!.buildings = parts.BuildingManager;

        var game = scene.CreateObject("Game");
        game.Add<FpsLock>().targetFrameRate = config.FrameRate.TargetFrameRate;
        main.size = config.BallSize;
        main.activeBalls = world.ActiveBalls;
        main.ballSpawner = world.BallSpawner;
        main.gameplayCamera = world.RunningCamera;
        main.canvasValues = ui.CanvasValues;
        main.intialUpgrade = config.Upgrades;
        main.shooterController = world.ShooterController;
        for (int i = 0; i < GameConfig.LevelCount; i++)
        {
            bool built = i == levelIndex;
            main.levels.Add(built ? world.Level : null);
            main.endingCameras.Add(built ? world.EndingCamera : null);
            main.shooters.Add(built ? world.Shooter : null);
        }
        main.buildLaunchers = world.BuildLaunchers;
        main.nextUI = ui.NextUI;
        main.movement = parts.Movement;
        main.money = parts.Money;
        main.buildingManager = parts.BuildingManager;
        main.collapseWait = parts.CollapseWait;
        main.failUI = ui.FailUI;
        main.levelUI = ui.LevelLabel;
        main.countUI = world.CountUI;
        game.Add(main);
        var wait = game.Add(parts.CollapseWait);
        wait.main = main;
        wait.buildings = parts.BuildingManager;
        // Every object its own colour in the object-id texture (the F4 view); the picture is unchanged.
        scene.CreateObject("Object ids").Add<Rendering.SetMeshIDColor>();
        SceneWiring.Check(scene, parts);
        return scene;
    }
}
