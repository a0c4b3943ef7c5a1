using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;

namespace BallSiege.Window.Tests;

/// <summary>The one hidden window of the test run (raylib allows one per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Settings = StoredSettings.InMemory();
        Services = new EngineServices(Settings);
        Host = new WindowHost(Services, Path.Combine(AppContext.BaseDirectory, "Content"), Options, hidden: true);
    }

    /// <summary>The game's own window options.</summary>
    public static WindowOptions Options { get; } = new BallSiege.Scenes.GameSceneFactory().WindowOptions();

    public StoredSettings Settings { get; }

    public EngineServices Services { get; }

    public WindowHost Host { get; }

    /// <summary>A fresh, loaded scene built by <paramref name="build"/> on the window's services.</summary>
    public Scene NewScene(Action<Scene> build)
    {
        var scene = new Scene(Services);
        build(scene);
        scene.FinishLoading();
        return scene;
    }

    public void Dispose()
    {
        Host.Dispose();
        Settings.Dispose();
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
