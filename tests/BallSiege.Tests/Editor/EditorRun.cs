using System.Numerics;
using BallSiege.App;
using BallSiege.Editor;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Editor;

/// <summary>The level editor on a headless host over a copy of the shipped content in a temporary folder (removed at
/// the end), with a fixed frame clock as the command line runs it under --frames.</summary>
internal sealed class EditorRun : IDisposable
{
    public EditorRun(int level, Action<string>? prepareContent = null)
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), ContentDir);
        prepareContent?.Invoke(ContentDir);
        LevelPath = Path.Combine(ContentDir, "levels", LevelLoader.FileNameOf(level));
        Original = File.ReadAllText(LevelPath);
        var document = LevelDocument.Load(LevelPath, GameContent.LeaderOf(ContentDir));
        Session = new EditorSession(document, level, ContentDir, LevelPath, fixedClock: true);
        Session.MessageShown += Messages.Add;
        Store = StoredSettings.InMemory();
        Host = new HeadlessHost(new EditorSceneFactory(new GameSceneFactory(ContentDir), Session), Store);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ballsiege-editor-" + Guid.NewGuid().ToString("N"));
    public string ContentDir => Path.Combine(Root, "content");
    public string LevelPath { get; }
    public string Original { get; }
    public EditorSession Session { get; }
    public StoredSettings Store { get; }
    public HeadlessHost Host { get; }
    public List<string> Messages { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames with the script's actions, as `ballsiege edit --headless` does.</summary>
    public void Run(string script, int frames) => Run(InputScript.FromText(script), frames);

    public void Run(InputScript script, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.BeforeFrame(Host.Loop);
            script.ApplyDue(Host.Services.Clock.Time, Host.Scene);
            Host.Step();
        }
        Assert.Empty(script.Missed);
    }

    /// <summary>The screen pixel, in the 540 × 960 picture, of a ground point as the editor's camera shows it now.</summary>
    public string Pixel(float x, float z)
    {
        var p = Session.View.ScreenOf(new Vector2(x, z), 540, 960);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:0.##} {p.Y:0.##}");
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
