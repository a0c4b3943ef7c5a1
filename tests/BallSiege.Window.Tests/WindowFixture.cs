using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;

namespace BallSiege.Window.Tests;

/// <summary>The one hidden window of the test run (raylib allows one per process). Where no window can be opened (no
/// display), every test that asks for <see cref="Host"/> is skipped with the reason, not failed.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly WindowHost? _host;
    private readonly string? _problem;

    public WindowFixture()
    {
        Settings = StoredSettings.InMemory();
        Services = new EngineServices(Settings);
        try
        {
            _host = new WindowHost(Services, Path.Combine(AppContext.BaseDirectory, "Content"), Options, hidden: true);
        }
        catch (PlatformNotSupportedException e)
        {
            _problem = e.Message;
        }
    }

    /// <summary>True when the window is open (false where tests are skipped).</summary>
    public bool HasWindow => _host is not null;

    /// <summary>Skips the calling test when this machine has no display to open a window on.</summary>
    public static void SkipUnlessDisplay()
    {
        if (WindowHost.DisplayProblem() is { } problem) Assert.Skip(problem);
    }

    /// <summary>The game's own window options.</summary>
    public static WindowOptions Options { get; } = new BallSiege.Scenes.GameSceneFactory().WindowOptions();

    public StoredSettings Settings { get; }

    public EngineServices Services { get; }

    /// <summary>The window; asking for it skips the test where none could be opened.</summary>
    public WindowHost Host
    {
        get
        {
            if (_host is null) Assert.Skip(_problem ?? "no window");
            return _host;
        }
    }

    /// <summary>A fresh, loaded scene built by <paramref name="build"/> on the window's services, with no message
    /// of an earlier test still over the picture.</summary>
    public Scene NewScene(Action<Scene> build)
    {
        _ = Host;
        // A toast shown by an earlier test (the screenshot's "Screenshot saved to ...") would lie over this test's
        // picture for a few seconds more: it is let run out.
        Services.Toast.Advance(Engine.UI.Toast.Seconds);
        var scene = new Scene(Services);
        build(scene);
        scene.FinishLoading();
        return scene;
    }

    public void Dispose()
    {
        _host?.Dispose();
        Settings.Dispose();
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
