using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Autoplay;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.Window.Tests;

/// <summary>The played game in its own shown window, driven by real X input (xdotool, no delay between a button's down
/// and up); what the game made of it is read from the store and from the run's recording played back headless.</summary>
[Collection("window")]
public sealed class RealInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-xinput-" + Guid.NewGuid().ToString("N"));

    public RealInputTests()
    {
        Directory.CreateDirectory(_dir);
        using var store = StoredSettings.Open(Path.Combine(_dir, "progress.db"));
        store.SetInt("Level", 1);
        store.SetInt("Core.Money", 1000);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_click_inside_one_frame_buys_the_card_and_the_click_on_Resume_stays_on_the_menu()
    {
        var count = CountCard();
        var resume = PauseMenu.Row(PauseMenu.Choice.Resume, WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        var report = Play(window =>
        {
            Xdo($"mousemove --window {window} {Px(count.X)} {Px(count.Y)} mousedown 1 mouseup 1");
            Thread.Sleep(800);
            Xdo($"key --window {window} Escape");
            Thread.Sleep(500);
            Xdo($"mousemove --window {window} {Px(resume.X + resume.Width / 2)} {Px(resume.Y + resume.Height / 2)} mousedown 1 mouseup 1");
            Thread.Sleep(800);
        });
        using var store = StoredSettings.OpenReadOnly(Path.Combine(_dir, "progress.db"));
        Assert.Equal((2, 950), (store.GetInt("CountLv"), store.GetInt("Core.Money")));
        // "Resume" over the start screen did not start the run.
        Assert.Equal("start", (string?)report["state"]);
    }

    [Fact]
    public void A_tap_of_Space_on_the_start_screen_starts_the_run()
    {
        var report = Play(window =>
        {
            Xdo($"key --window {window} space");
            Thread.Sleep(1000);
        });
        Assert.Equal("running", (string?)report["state"]);
    }

    [Fact]
    public void D_steers_as_the_right_arrow_and_the_letters_reach_the_game_only_with_Shift()
    {
        var report = Play(window =>
        {
            Xdo($"key --window {window} space");
            Thread.Sleep(800);
            Xdo($"keydown --window {window} d");
            Thread.Sleep(600);
            Xdo($"keyup --window {window} d");
            Thread.Sleep(300);
            Xdo($"key --window {window} a");
            Thread.Sleep(300);
            Xdo($"keydown --window {window} shift");
            Thread.Sleep(200);
            Xdo($"key --window {window} w");
            Thread.Sleep(200);
            Xdo($"keyup --window {window} shift");
            Thread.Sleep(300);
        });
        // What reached the game is in the recording: the device stick full right, no "a", and the shifted "w".
        var recorded = File.ReadAllText(Path.Combine(_dir, "run.replay"));
        Assert.Matches(@" dev [-pdu]+ 1 0", recorded);
        Assert.DoesNotContain(" key a", recorded);
        Assert.Contains(" key w", recorded);
        Assert.Equal("running", (string?)report["state"]);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    // Where the "Count" card is on the start screen of this store, in window pixels.
    private Vector2 CountCard()
    {
        using var store = StoredSettings.Open(Path.Combine(_dir, "probe", "progress.db"));
        store.SetInt("Level", 1);
        store.SetInt("Core.Money", 1000);
        using var host = new HeadlessHost(new GameSceneFactory(Path.Combine(AppContext.BaseDirectory, "Content")), store);
        host.RunFrames(10);
        return AutoPlayer.ControlCentre(host.Scene, StartScreenBuilder.CountControl) ?? throw new InvalidOperationException("no Count card");
    }

    // Plays the game in a shown window over the test's store, recording, while act(window id) drives it; then closes it
    // as a termination signal does and plays the recording back headless. Returns the replay's report.
    private JsonObject Play(Action<string> act)
    {
        WindowFixture.SkipUnlessDisplay();
        string recording = Path.Combine(_dir, "run.replay"), report = Path.Combine(_dir, "report.json");
        using var game = Start("--data", _dir, "--record", recording);
        try
        {
            string window = Tools.Run("xdotool", $"search --sync --onlyvisible --pid {game.Id} --name \"Ball Siege\"").Split('\n')[0].Trim();
            Thread.Sleep(2500); // the start screen is up and drawing
            act(window);
        }
        finally
        {
            Tools.Run("kill", $"-TERM {game.Id}");
            if (!game.WaitForExit(20000)) game.Kill();
        }
        Assert.Equal(0, game.ExitCode);
        using var replay = Start("--headless", "--replay", recording, "--report", report);
        Assert.True(replay.WaitForExit(60000), "the replay did not end");
        Assert.True(replay.ExitCode == 0, $"the replay ended with {replay.ExitCode}: {replay.StandardError.ReadToEnd()}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BallSiege.App.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static void Xdo(string args) => Tools.Run("xdotool", args);
}
