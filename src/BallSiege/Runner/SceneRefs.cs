using BallSiege.Engine.Core;
using BallSiege.Game;

namespace BallSiege.Runner;

/// <summary>Class-level instances outlive their scene (a test or a level reload builds a new one): these look-ups
/// answer only with the instance that belongs to the asking component's scene.</summary>
internal static class SceneRefs
{
    /// <summary>The game manager of <paramref name="scene"/>, or null when that scene has none.</summary>
    public static Main? MainOf(Scene scene)
    {
        var m = Main.Instance;
        return m is not null && m.GameObject.Scene == scene ? m : null;
    }

    /// <summary>True once the run of <paramref name="scene"/> has ended.</summary>
    public static bool Ended(Scene scene)
    {
        var m = MainOf(scene);
        return m is not null && m.ended;
    }
}
