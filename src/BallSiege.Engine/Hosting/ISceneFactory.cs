using BallSiege.Engine.Core;

namespace BallSiege.Engine.Hosting;

/// <summary>Builds a scene by number; the game supplies it. The returned scene is still loading.</summary>
public interface ISceneFactory
{
    /// <summary>Builds scene <paramref name="index"/> into a new scene on <paramref name="services"/>.</summary>
    Scene Build(int index, EngineServices services);
}
