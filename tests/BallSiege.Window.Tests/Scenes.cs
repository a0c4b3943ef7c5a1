/*
 * Builds the small scenes the window tests draw and then inspect by pixel. Each helper creates a
 * game object in the scene it is given, adds its components and returns the piece a test goes on
 * to set. Elements go under a parent, normally the object made by AddCanvas. FixedScene then lets
 * a GameLoop run a scene the test still holds.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;

namespace BallSiege.Window.Tests;

/// <summary>Small fixtures: a camera at the origin looking down +Z, shapes, canvases.</summary>
internal static class Scenes
{
    public static Camera AddCamera(Scene scene, Vector3? position = null)
    {
        var go = scene.CreateObject("Camera");
        go.Transform.LocalPosition = position ?? Vector3.Zero;
        return go.Add<Camera>();
    }

    public static MeshRenderer AddShape(Scene scene, Mesh mesh, Material material, Vector3 position, float scale = 1f)
    {
        var go = scene.CreateObject(mesh.Name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale);
        var r = go.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static GameObject AddCanvas(Scene scene)
    {
        var go = scene.CreateObject("Canvas");
        go.Add<Canvas>();
        go.Add<RectTransform>();
        return go;
    }

    /// <summary>A centred element of <paramref name="size"/> canvas units at <paramref name="offset"/> from the centre.</summary>
    public static GameObject AddElement(Scene scene, GameObject parent, Vector2 size, Vector2 offset = default)
    {
        var go = scene.CreateObject("Element", parent.Transform);
        var rt = go.Add<RectTransform>();
        // With the anchor at the parent's middle, a zero offset leaves the element centred there.
        rt.SetAnchor(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return go;
    }

    /// <summary>
    /// Thresholds instead of equality let blended edge pixels count: (180, 0, 0) passes, (255, 80,
    /// 80) does not.
    /// </summary>
    public static bool Reddish((int R, int G, int B) p) => p.R > 100 && p.G < 70 && p.B < 70;
}

/// <summary>Hands a prebuilt scene to a game loop.</summary>
internal sealed class FixedScene(Scene scene) : ISceneFactory
{
    /// <summary>
    /// The index is ignored and the same instance comes back each time, so a reload through this
    /// factory gives no fresh scene.
    /// </summary>
    public Scene Build(int index, EngineServices services) => scene;
}
