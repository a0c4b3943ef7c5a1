using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.Scenes;

/// <summary>Builds the game scene (scene 0) from the content folder.</summary>
// Placeholder: the game-manager issue replaces the body with the real scene (game manager, money, start screen).
public sealed class GameSceneFactory : ISceneFactory
{
    /// <summary>A factory reading content from <paramref name="contentDir"/> (default: Content/ beside the program).</summary>
    public GameSceneFactory(string? contentDir = null) =>
        ContentDir = contentDir ?? Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The content folder.</summary>
    public string ContentDir { get; }

    /// <inheritdoc />
    public Scene Build(int index, EngineServices services)
    {
        var scene = new Scene(services, index);
        WorldBuilder.Build(scene, ContentDir);
        return scene;
    }
}
