using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;
using BallSiege.Scenes;

namespace BallSiege.Editor;

/// <summary>Builds the level editor's scenes: the game scene of the level being edited at its start screen (its
/// canvas hidden, its run never started) with the editor's camera, selection ring, fault labels and canvas; or, while
/// the level is played, the plain game scene of it with Escape to come back.</summary>
/// <remarks>Each scene sets the stored "Level" to the edited level's index before the game reads it, so the editor
/// runs over a store in memory (a copy of the player's progress).</remarks>
public sealed class EditorSceneFactory(GameSceneFactory game, EditorSession session) : ISceneFactory
{
    /// <summary>Colour of the selection ring.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFD400");

    /// <summary>The game's factory, which builds the level.</summary>
    public GameSceneFactory Game { get; } = game;

    /// <summary>The session the scenes edit.</summary>
    public EditorSession Session { get; } = session;

    /// <summary>The window's title, font and clear colour.</summary>
    public WindowOptions WindowOptions() => Game.WindowOptions();

    /// <inheritdoc />
    public Scene Build(int index, EngineServices services)
    {
        var s = Session;
        services.Settings.SetInt(Main.LevelKey, s.LevelIndex);
        if (s.Playing && s.PlayLevel is { } played)
        {
            Game.UseLevel(s.LevelIndex, played);
            var play = Game.Build(index, services);
            play.CreateObject("BackToEditor").Add<PlayReturn>().Session = s;
            return play;
        }
        int version = s.Document.Version;
        var faults = s.Check(out var level);
        // A level with faults shows the last layout the reader took (at first, the file as it was read).
        if ((level ?? s.LastGood) is { } shown) Game.UseLevel(s.LevelIndex, shown);
        var scene = Game.Build(index, services);
        scene.Find("Canvas")?.SetActive(false);
        foreach (var other in scene.FindObjectsOfType<Camera>(includeInactive: true)) other.Enabled = false;

        var cameraObject = scene.CreateObject("EditorCamera");
        var camera = cameraObject.Add<Camera>();
        camera.BlendSeconds = 0f;
        camera.Far = 1000f;

        var ring = scene.CreateObject("SelectionRing");
        var renderer = ring.Add<MeshRenderer>();
        renderer.Mesh = MarkerMesh.Ring(0.4f, 0.06f, RingColor);
        renderer.Material = Primitives.Lit(Color.White);
        ring.SetActive(false);

        foreach (var fault in faults)
        {
            if (fault.Element is not { } e || e.Index >= s.Document.Count(e.Kind)) continue;
            var at = s.Document.PositionOf(e);
            var label = scene.CreateObject("Fault");
            label.Transform.Position = new Vector3(at.X, 6f, at.Y);
            var text = label.Add<Text3D>();
            var words = EditorSession.Short(fault.Message);
            text.Text = words.Length > 44 ? words[..41] + "..." : words;
            text.WorldSize = 0.75f;
            text.Color = Color.White;
            text.Background = Color.FromHex("#D62828").WithAlpha(0.92f);
            text.OnTop = true;
        }

        var ui = EditorUiBuilder.Build(scene, Game.Config.Palette, s);
        var controller = scene.CreateObject("Editor").Add<EditorController>();
        controller.Session = s;
        controller.Ui = ui;
        controller.ViewCamera = camera;
        controller.Ring = ring;
        controller.BuiltVersion = version;
        return scene;
    }
}
