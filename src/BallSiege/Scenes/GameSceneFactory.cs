using BallSiege.Destructibles;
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
    private RendererConfig? _renderer;
    private bool _rendererRead;

    /// <summary>The game's tuned values, read from the content folder once.</summary>
    public GameConfig Config => _config ??= GameConfig.Load(ContentDir);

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
        var world = WorldBuilder.Build(scene, ContentDir, config);

        var main = new Main();
        var ui = StartScreenBuilder.Build(scene, config, main);
        HintBuilder.Build(scene, ui.Canvas.Transform, config.Palette);
        PromptBuilder.Build(scene, ui.Canvas.Transform, config.Palette, world.ShooterController);
        ProgressBuilder.Build(scene, ui.Canvas.Transform, config.Palette, main, world.Leader.Transform);
        ui.NextUI.Get<EndPanel>()!.buildings = world.BuildingManager;

        var game = scene.CreateObject("Game");
        game.Add<FpsLock>().targetFrameRate = config.FrameRate.TargetFrameRate;
        main.size = config.BallSize;
        main.activeBalls = world.ActiveBalls;
        main.ballSpawner = world.BallSpawner;
        main.gameplayCamera = world.RunningCamera;
        main.canvasValues = ui.CanvasValues;
        main.intialUpgrade = config.Upgrades;
        main.shooterController = world.ShooterController;
        main.levels = world.Levels;
        main.endingCameras = world.EndingCameras;
        main.shooters = world.Shooters;
        main.nextUI = ui.NextUI;
        main.failUI = ui.FailUI;
        main.levelUI = ui.LevelLabel;
        main.countUI = world.CountUI;
        game.Add(main);
        if (world.BuildingManager is { } buildings)
        {
            var wait = game.Add<CollapseWait>();
            wait.main = main;
            wait.buildings = buildings;
        }
        // Every object its own colour in the object-id texture (the F4 view); the picture is unchanged.
        scene.CreateObject("Object ids").Add<Rendering.SetMeshIDColor>();
        return scene;
    }
}
