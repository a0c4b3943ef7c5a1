/*
 * Runs the idle demo over a real store on disk and checks that it starts after about 30 seconds
 * without input on the start screen, plays on a copy of the settings and gives the player's own
 * store back at the first input. Frames stands in for the window loop: it calls the demo before
 * each step of the host, and 60 frames make one second.
 */
using BallSiege.App;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Scenes;

namespace BallSiege.Tests.Cli;

/// <summary>The window's idle demo, driven headless as the window drives it: one call before each frame.</summary>
public sealed class AttractModeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-demo-" + Guid.NewGuid().ToString("N"));
    private readonly StoredSettings _store;
    private readonly HeadlessHost _host;
    private readonly AttractMode _demo;

    public AttractModeTests()
    {
        _store = StoredSettings.Open(Path.Combine(_dir, "progress.db"));
        _store.SetInt("Level", 1);
        _store.SetInt("CountLv", 1);
        _store.SetInt("IncomeLv", 1);
        _store.SetInt("Core.Money", 1000);
        _host = new HeadlessHost(new GameSceneFactory(), _store);
        _demo = new AttractMode(_host.Loop);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Cleaning up is best effort: a folder that cannot be removed must not fail a test that
        // has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void Frames(int count, bool input = false)
    {
        for (int i = 0; i < count; i++)
        {
            // Input is reported on the first frame of the batch only, like a single touch.
            _demo.BeforeFrame(_host.Scene, input && i == 0);
            _host.Step();
        }
    }

    [Fact]
    public void The_demo_buys_and_completes_levels_on_a_copy_and_leaves_every_stored_key_as_it_was()
    {
        var before = _store.All();
        // 29 seconds are too short to start the demo and 31 are enough, which brackets the waiting
        // time without fixing its exact frame.
        Frames(60 * 29);
        Assert.False(_demo.Playing);
        Frames(60 * 2);
        Assert.True(_demo.Playing);
        Assert.NotSame(_store, _host.Services.Settings);
        // Let it play until it has bought something and finished a level, on the copy.
        _host.RunUntil(() =>
        {
            _demo.BeforeFrame(_host.Scene, false);
            return _host.Services.Settings.GetInt("Level") > 1;
        }, 240f, "the demo finished a level");
        // Both upgrade levels start at 1, so a sum above 2 means that at least one was bought.
        Assert.True(_host.Services.Settings.GetInt("CountLv") + _host.Services.Settings.GetInt("IncomeLv") > 2, "the demo bought an upgrade");
        Assert.Equal(before, _store.All());

        Frames(1, input: true);
        Assert.False(_demo.Playing);
        Assert.Same(_store, _host.Services.Settings);
        var main = _host.Scene.Single<Main>()!;
        Assert.Equal((LevelState.Start, "Level 2"), (main.State, main.levelUI.Text));
        Assert.Equal(before, _store.All());
        // Reading the file through a second, read-only store shows that the disk, too, holds the
        // old values.
        using var reopened = StoredSettings.OpenReadOnly(Path.Combine(_dir, "progress.db"));
        Assert.Equal(before, reopened.All());
    }

    [Fact]
    public void The_idle_time_counts_only_on_the_start_screen_and_starts_again_at_any_input()
    {
        Frames(60 * 20);
        Frames(1, input: true); // a touch, or a choice on the pause menu
        // The two stretches add up to 40 seconds, more than the demo waits for, yet Idle shows
        // just the 20 since the input.
        Frames(60 * 20);
        Assert.False(_demo.Playing);
        Assert.InRange(_demo.Idle, 19.9, 20.1);
        // Off the start screen nothing counts.
        _host.Scene.Single<Main>()!.StartGame();
        Frames(60 * 40);
        Assert.False(_demo.Playing);
        Assert.Equal(0, _demo.Idle);
    }
}
