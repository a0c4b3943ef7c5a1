/*
 * Checks that blend shapes of the launcher's skinned meshes reach the screen, by drawing the same
 * scene at different weights and comparing pixel counts. Each test builds a scene with one mesh
 * and a fixed camera, keeps the renderer in a local variable and changes the weight of shape 0
 * between frames. Since nothing else is altered, a difference between the pictures comes from the
 * shape.
 */
using System.Numerics;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Scenes;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class LauncherDrawingTests(WindowFixture w)
{
    /// <summary>
    /// Accepts browns in which red leads blue clearly: the pouch's #8A5A34 is (138, 90, 52), and
    /// 138 exceeds 52 + 25. The upper limit on red keeps out very bright pixels.
    /// </summary>
    private static bool Leathery((int R, int G, int B) p) => p.R > 60 && p.R > p.B + 25 && p.G > p.B && p.R < 220;

    [Fact]
    public void Stretched_pouch_is_drawn_wider_and_taller_than_at_rest()
    {
        SkinnedMeshRenderer pouch = null!;
        var scene = w.NewScene(s =>
        {
            var cam = AddCamera(s, new Vector3(0f, 2.2f, -3.5f));
            cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
            var go = s.CreateObject("Pouch");
            pouch = go.Add<SkinnedMeshRenderer>();
            pouch.Mesh = LauncherMeshes.Pouch(Color.FromHex("#8A5A34"), Color.FromHex("#5E3C22"));
            pouch.Material = Primitives.Lit(Color.White);
        });
        var rest = Frame.Draw(w, scene);
        pouch.SetBlendShapeWeight(0, 100);
        var stretched = Frame.Draw(w, scene);
        pouch.SetBlendShapeWeight(0, 0);
        // The third frame shows that the shape leaves nothing behind once its weight returns to 0.
        var back = Frame.Draw(w, scene);

        int atRest = rest.Count(Leathery), open = stretched.Count(Leathery);
        Assert.True(atRest > 2000, $"the pouch covers {atRest} pixels");
        // Asks for over 30 percent more pixels in whole numbers, multiplying before dividing: 2000
        // at rest needs more than 2600.
        Assert.True(open > atRest * 13 / 10, $"stretched {open} vs at rest {atRest}");
        Assert.True(rest.Differences(stretched, 20) > 2000);
        Assert.True(rest.Differences(back, 3) < 50, "back at weight 0 the pouch is drawn as before");
    }

    [Fact]
    public void Pulled_sling_band_shows_its_V_where_the_band_at_rest_is_nearly_edge_on()
    {
        SkinnedMeshRenderer band = null!;
        var scene = w.NewScene(s =>
        {
            // Nearly level with the band: at rest the strip is seen almost edge-on, pulled back its two arms turn to face us.
            var cam = AddCamera(s, new Vector3(-3f, 2f, -0.6f));
            cam.Transform.LookAt(new Vector3(0f, 0f, -0.6f));
            var go = s.CreateObject("Band");
            band = go.Add<SkinnedMeshRenderer>();
            band.Mesh = LauncherMeshes.SlingBand(0.55f, 0.3f, 1.2f, new Color(1f, 0f, 0f));
            band.Material = Primitives.Lit(Color.White);
        });
        int rest = Frame.Draw(w, scene).Count(Reddish);
        band.SetBlendShapeWeight(0, 100);
        int pulled = Frame.Draw(w, scene).Count(Reddish);
        // The factor of three is relative to the thin strip at rest, so the test does not depend
        // on an exact pixel count.
        Assert.True(pulled > rest * 3, $"band pixels at rest {rest}, pulled {pulled}");
    }
}
