/*
 * Draws small scenes with the object id, depth normals and outline features switched on, and
 * checks the textures they bind as well as the final picture. A test first calls Use to install
 * the features and the log, then builds a scene, then reads a result: Frame.Draw gives the
 * picture, Frame.Texture a named texture. Expected places come from projecting world points with
 * the scene's camera, or from the centre (270, 480) of the 540 × 960 picture. Renderer and log
 * belong to the shared window services, so Dispose resets them.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;
using BallSiege.Rendering;
using static BallSiege.Window.Tests.Scenes;
using Shader = BallSiege.Engine.Rendering.Pipeline.Shader;

namespace BallSiege.Window.Tests;

/// <summary>The game's three renderer features in a real window: the textures they leave bound are read back.</summary>
[Collection("window")]
public sealed class RenderFeatureTests(WindowFixture w) : IDisposable
{
    private const string IdTex = "_ObjectIdTex";
    private const string DepthNormalsTex = "_CameraDepthNormalsTexture";
    private static readonly Color Orange = Color.FromHex("#FF8A1F");
    /// <summary>
    /// Collects what the renderer logs once Use has run. xUnit makes a new instance for each test,
    /// so the list starts empty.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Files a test has put among the shipped shaders; Dispose deletes them, or the test that
    /// compiles the whole folder would find them.
    /// </summary>
    private readonly List<string> _written = new();

    /// <summary>
    /// The default mask of -1 has all bits set and so lets every layer through.
    /// </summary>
    private static ObjectIdRenderPassFeature ObjectId(int layermask = -1) =>
        new() { shader = new Shader("object_id"), setting = { layermask = layermask } };

    private static DepthNormalsFeature DepthNormals(string shader = "depth_normals") => new() { shader = new Shader(shader) };

    private static AquaPostOutlineRenderPassFeature Outline(string shader = "outline") => new() { shader = new Shader(shader) };

    /// <summary>
    /// Replaces the renderer's whole feature list. Called without arguments it installs a renderer
    /// with no features, which gives the plain picture to compare with.
    /// </summary>
    private void Use(params RendererFeature[] features)
    {
        w.Services.Log = _log.Add;
        w.Services.Renderer = new RendererAsset(features);
    }

    // A mesh of its own (the primitives are shared by every test), in one vertex colour.
    private static Mesh OwnSphere(Color color)
    {
        var s = Primitives.Sphere();
        return new Mesh("own sphere", s.Vertices, s.Normals, s.Indices, Enumerable.Repeat(color, s.Vertices.Length).ToArray());
    }

    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreen(world);
        return ((int)p.X, (int)p.Y);
    }

    [Fact]
    public void Object_id_texture_is_opaque_black_before_anything_is_drawn()
    {
        Use(ObjectId());
        var scene = w.NewScene(s => AddCamera(s));
        var id = Frame.Texture(w, scene, IdTex);
        Assert.Equal((540, 960), (id.Width, id.Height));
        int notBlack = 0;
        // Alpha is checked along with the colour, since a texture cleared to transparent black
        // would look the same by its colour alone.
        for (int y = 0; y < id.Height; y++)
            for (int x = 0; x < id.Width; x++)
                if (id.At(x, y) != (0, 0, 0) || id.AlphaAt(x, y) != 255) notBlack++;
        Assert.Equal(0, notBlack);
        Assert.False(w.Host.Pipeline.HoldsTemporary(IdTex), "the texture outlives the camera's frame");
    }

    [Fact]
    public void Renderers_show_their_own_id_colours_even_on_a_shared_mesh_and_an_object_inactive_then_shows_its_mesh_colours()
    {
        Use(ObjectId());
        var shared = OwnSphere(Color.White);
        var other = OwnSphere(Color.White);
        var hiddenMesh = OwnSphere(new Color(0, 1, 0));
        Camera cam = null!;
        GameObject hidden = null!;
        MeshRenderer left = null!, right = null!, below = null!;
        var scene = w.NewScene(s =>
        {
            cam = AddCamera(s);
            // The two on the shared mesh and material are drawn in one instanced draw, the third on its own.
            left = AddShape(s, shared, Primitives.Lit(Orange), new Vector3(-2, 1, 8), 1.5f);
            right = AddShape(s, shared, Primitives.Lit(Orange), new Vector3(2, 1, 8), 1.5f);
            below = AddShape(s, other, Primitives.Lit(Orange), new Vector3(0, -1.5f, 8), 1.5f);
            hidden = AddShape(s, hiddenMesh, Primitives.Lit(Orange), new Vector3(0, 2.5f, 8), 1.5f).GameObject;
            // The order matters: the object is inactive while SetMeshIDColor is added and becomes
            // active only after the scene is built. It therefore gets no id colour, and the green
            // of its mesh shows in the texture.
            hidden.SetActive(false);
            s.CreateObject("Ids").Add<SetMeshIDColor>();
        });
        hidden.SetActive(true);
        var id = Frame.Texture(w, scene, IdTex);
        var a = Pixel(cam, new Vector3(-2, 1, 8));
        var b = Pixel(cam, new Vector3(2, 1, 8));
        var c = Pixel(cam, new Vector3(0, -1.5f, 8));
        var h = Pixel(cam, new Vector3(0, 2.5f, 8));
        // IdColor is nullable; if SetMeshIDColor had given this renderer none, reading Value would
        // throw and fail the test.
        Assert.Equal(Bytes(left.IdColor!.Value), id.At(a.X, a.Y));
        Assert.Equal(Bytes(right.IdColor!.Value), id.At(b.X, b.Y));
        Assert.Equal(Bytes(below.IdColor!.Value), id.At(c.X, c.Y));
        Assert.Equal(3, new[] { id.At(a.X, a.Y), id.At(b.X, b.Y), id.At(c.X, c.Y) }.Distinct().Count());
        Assert.Equal((0, 255, 0), id.At(h.X, h.Y));
        Assert.Equal(255, id.AlphaAt(a.X, a.Y));
        // The left and right balls share this mesh, so an id colour written into its vertices
        // would show on both. It must stay on the renderer and leave the mesh white.
        Assert.All(shared.Colors, col => Assert.Equal(Color.White, col));
        // The picture itself does not change: the lit look still uses the mesh's white.
        var picture = Frame.Draw(w, scene);
        var (r, g, bl) = picture.At(a.X, a.Y);
        Assert.True(r > g && g > bl, $"left ball in the picture {(r, g, bl)} is lit orange");
    }

    private static (int, int, int) Bytes(Color c) => (Byte(c.R), Byte(c.G), Byte(c.B));

    /// <summary>
    /// Two frames of one scene are compared by their draw calls. In the first nothing asks for the
    /// id texture; in the second Frame.Texture does, and that request is what makes the pass draw.
    /// The first count is saved because DrawCalls is read again after the second frame.
    /// </summary>
    [Fact]
    public void Object_id_pass_draws_nothing_in_a_frame_whose_id_texture_nobody_reads()
    {
        Use(DepthNormals(), ObjectId(), Outline());
        var scene = SphereOnSky(outline: true);
        Frame.Draw(w, scene);
        int drawn = w.Host.DrawCalls;
        var id = Frame.Texture(w, scene, IdTex);
        Assert.True(w.Host.DrawCalls > drawn, $"reading the id texture draws it: {w.Host.DrawCalls} against {drawn} calls");
        Assert.NotEqual((0, 0, 0), id.At(270, 480));
    }

    /// <summary>
    /// Rounds to the nearest byte, as the expected texture value: 0.5 gives 127.5 and so 128, where
    /// a plain cast would give 127.
    /// </summary>
    private static int Byte(float f) => (int)MathF.Round(f * 255f);

    /// <summary>
    /// The rows sit on the edges of each rule. Queues 2000 and 3000 are both inside and 1999 is
    /// just outside. For an object on layer 5, the mask ~(1 &lt;&lt; 5) lets through every layer
    /// but that one, and 1 &lt;&lt; 5 only that one. The last row has a passing queue and layer, so
    /// only its shader can keep it out.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Filtered => new()
    {
        // material shader, queue, object layer, feature layer mask, drawn into the id texture
        { "lit", 2000, 0, -1, true },
        { "lit", 3000, 0, -1, true },
        { "lit", 1999, 0, -1, false },
        { "lit", 2000, 5, ~(1 << 5), false },
        { "lit", 2000, 5, 1 << 5, true },
        { "object_id", 2000, 0, -1, false },
    };

    [Theory]
    [MemberData(nameof(Filtered))]
    public void Object_id_pass_draws_only_queues_2000_to_3000_on_its_layers_with_a_forward_shader(
        string shader, int queue, int layer, int layermask, bool drawn)
    {
        Use(ObjectId(layermask));
        Camera cam = null!;
        var scene = w.NewScene(s =>
        {
            cam = AddCamera(s);
            var r = AddShape(s, OwnSphere(new Color(1, 0, 0)), new Material("test", Color.White, shader, queue), new Vector3(0, 0, 6), 2f);
            r.GameObject.Layer = layer;
        });
        var id = Frame.Texture(w, scene, IdTex);
        var p = Pixel(cam, new Vector3(0, 0, 6));
        // The mesh is red and has no id colour, so a drawn sphere reads as pure red and a skipped
        // one leaves the cleared black.
        Assert.Equal(drawn ? (255, 0, 0) : (0, 0, 0), id.At(p.X, p.Y));
    }

    // The depth code of depth_normals.fs: 1 - depth / far, in blue (high byte) and alpha (low byte).
    private static float DepthCode(Frame f, (int X, int Y) p) => f.At(p.X, p.Y).B / 255f + f.AlphaAt(p.X, p.Y) / 255f / 255f;

    [Fact]
    public void Depth_normals_texture_codes_nearer_geometry_apart_from_farther_and_a_floor_apart_from_a_wall()
    {
        Use(DepthNormals());
        Camera cam = null!;
        var scene = w.NewScene(s =>
        {
            cam = AddCamera(s, new Vector3(0, 1, 0));
            AddShape(s, Primitives.Sphere(), Primitives.Lit(Orange), new Vector3(-1.5f, 1, 5), 1f);
            AddShape(s, Primitives.Sphere(), Primitives.Lit(Orange), new Vector3(1.5f, 1, 14), 1f);
            var floor = AddShape(s, Primitives.Plane(), Primitives.Lit(Color.White), new Vector3(0, -1, 15), 1f);
            floor.Transform.LocalScale = new Vector3(30, 1, 30);
            var wall = AddShape(s, Primitives.Box(), Primitives.Lit(Color.White), new Vector3(0, 4, 20), 1f);
            wall.Transform.LocalScale = new Vector3(8, 4, 0.5f);
        });
        var dn = Frame.Texture(w, scene, DepthNormalsTex);
        var near = Pixel(cam, new Vector3(-1.5f, 1, 5));
        var far = Pixel(cam, new Vector3(1.5f, 1, 14));
        var floorAt = Pixel(cam, new Vector3(0, -1, 6));
        // The point on the wall's front face: its centre is at z = 20 and it is 0.5 thick, so the
        // face is at 19.75.
        var wallAt = Pixel(cam, new Vector3(0, 4, 19.75f));
        // The code falls with distance, so the ball at z = 5 must have a larger value than the one
        // at z = 14.
        Assert.True(DepthCode(dn, near) > DepthCode(dn, far) + 0.01f, $"near {DepthCode(dn, near)}, far {DepthCode(dn, far)}");
        var (fr, fg, _) = dn.At(floorAt.X, floorAt.Y);
        var (wr, wg, _) = dn.At(wallAt.X, wallAt.Y);
        // The floor faces up and the wall faces the camera; their encoded normals must differ by
        // more than 40 of 255 in green.
        Assert.True(Math.Abs(fg - wg) > 40, $"floor normal ({fr}, {fg}), wall normal ({wr}, {wg})");
        // Two rows below the top edge there is only sky, which must keep the cleared opaque black.
        Assert.Equal(((0, 0, 0), 255), (dn.At(270, 2), dn.AlphaAt(270, 2)));
        var pipeline = w.Host.Pipeline;
        Assert.Equal(new RenderTextureDescriptor(540, 960, RenderTextureFormat.ARGB32, 32, SharesCameraDepth: true),
            pipeline.LastDescriptor(DepthNormalsTex));
        Assert.False(pipeline.HoldsTemporary(DepthNormalsTex), "the texture outlives the camera's frame");
        Assert.Contains("Depth Normals Pre Pass", pipeline.Profile);
    }

    /// <summary>
    /// The upper end of the queues differs from the object id pass: queue 3000 is drawn there and
    /// left out here. The object_id row has a passing queue, so its shader is the reason it is
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("lit", 2000, true)]
    [InlineData("lit", 3000, false)]
    [InlineData("object_id", 2000, false)]
    public void Depth_normals_pass_draws_opaque_renderers_with_a_depth_only_shader(string shader, int queue, bool drawn)
    {
        Use(DepthNormals());
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            AddShape(s, Primitives.Sphere(), new Material("test", Color.White, shader, queue), new Vector3(0, 0, 6), 2f);
        });
        var dn = Frame.Texture(w, scene, DepthNormalsTex);
        Assert.Equal(drawn, dn.At(270, 480) != (0, 0, 0));
    }

    /// <summary>
    /// Puts the outline settings into the scene as a volume. An enable of false still adds the
    /// volume, with the effect overridden to off, which is a different case from having no volume.
    /// </summary>
    private static void AddOutlineVolume(Scene s, bool enable)
    {
        var profile = new VolumeProfile();
        var o = profile.Add<AquaPostOutline>();
        o.enable.Override(enable);
        o.color.Override(Color.FromHex("#1B1F2A"));
        o.scale.Override(2f);
        var v = s.CreateObject("Volume").Add<Volume>();
        v.Profile = profile;
    }

    /// <summary>
    /// Three cases: true adds a volume with the outline on, false one with it off, and null adds no
    /// volume, because the pattern matches only a value that is present.
    /// </summary>
    private Scene SphereOnSky(bool? outline)
    {
        return w.NewScene(s =>
        {
            AddCamera(s);
            AddShape(s, Primitives.SmoothSphere(), Primitives.Lit(Orange), new Vector3(0, 0, 6), 2f);
            if (outline is { } on) AddOutlineVolume(s, on);
        });
    }

    /// <summary>
    /// Limits chosen around the outline colour #1B1F2A, which is (27, 31, 42). The orange sphere
    /// fails on its red channel.
    /// </summary>
    private static bool Dark((int R, int G, int B) p) => p.R < 70 && p.G < 70 && p.B < 80;

    [Fact]
    public void Outline_darkens_the_silhouette_of_a_sphere_and_not_its_centre()
    {
        Use(DepthNormals(), ObjectId(), Outline());
        var frame = Frame.Draw(w, SphereOnSky(outline: true));
        Assert.False(Dark(frame.At(270, 480)), $"centre {frame.At(270, 480)}");
        // Radius on screen: 1 unit at 6 units in front, 960 px over 2·6·tan 30°.
        int r = (int)MathF.Round(960f / (2f * 6f * MathF.Tan(MathF.PI / 6f)));
        foreach (var (x, y) in new[] { (270 + r, 480), (270 - r, 480), (270, 480 + r), (270, 480 - r) })
        {
            int dark = frame.Count(x - 4, y - 4, x + 5, y + 5, Dark);
            Assert.True(dark >= 2, $"{dark} dark pixels around ({x}, {y})");
        }
        var near = frame.At(270 + r, 480);
        Assert.Contains("AquaPostOutline", w.Host.Pipeline.Profile);
        _ = near;
    }

    /// <summary>
    /// Both ways of having no outline are compared with the same scene drawn without features, and
    /// not one pixel may differ. The profile must still name the outline pass, which shows that the
    /// pass was there and left the image alone, not that it was missing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void Outline_switched_off_leaves_the_image_as_without_the_features(bool? volume)
    {
        Use();
        var plain = Frame.Draw(w, SphereOnSky(volume));
        Use(DepthNormals(), ObjectId(), Outline());
        var featured = Frame.Draw(w, SphereOnSky(volume));
        Assert.Equal(0, featured.Differences(plain, 0));
        Assert.Contains("AquaPostOutline", w.Host.Pipeline.Profile);
    }

    [Fact]
    public void Feature_whose_shader_is_missing_logs_the_error_and_the_frame_still_draws()
    {
        Use(DepthNormals("missing"), ObjectId(), Outline("missing"));
        var frame = Frame.Draw(w, SphereOnSky(outline: true));
        // The count is exact: two features have a missing shader and log a line each, while the
        // object id feature between them has its shader and logs none.
        Assert.Equal(2, _log.Count(l => l == "Error,material is Null!"));
        var (r, g, b) = frame.At(270, 480);
        Assert.True(r > 150 && g > 50 && b < 80, $"centre {(r, g, b)}");
    }

    [Fact]
    public void Every_built_in_and_shipped_shader_compiles_with_its_includes()
    {
        w.Services.Log = _log.Add;
        var names = new SortedSet<string>(StringComparer.Ordinal) { "lit", "ball", "shadow" };
        // Files are reduced to shader names. The set merges the .vs and .fs of one shader, and
        // dropping "_instanced" merges the instanced variant with its base name, so each name is
        // loaded once.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "shaders")))
            names.Add(Path.GetFileNameWithoutExtension(file).Replace("_instanced", "", StringComparison.Ordinal));
        // Guards the scan itself: with no shipped files found, the loop would test only the three
        // names listed by hand.
        Assert.Contains("depth_normals_ball", names);
        foreach (var name in names) Assert.True(w.Host.ShaderLoads(name), name);
        // A load can succeed and still leave a message, so the log is checked too. The match is
        // case-sensitive.
        Assert.DoesNotContain(_log, l => l.Contains("shader", StringComparison.Ordinal));
    }

    [Fact]
    public void Glsl_compile_error_is_logged_with_its_file_and_line()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Content", "shaders", "broken_outline_test.fs");
        // Noted before the file is written, so that Dispose also removes a file whose writing
        // failed halfway. File.Delete accepts a file that does not exist.
        _written.Add(file);
        // The undefined name is on the fifth line of this source, which is where the ":5:"
        // expected in the log comes from.
        File.WriteAllText(file, "#version 330\nout vec4 finalColor;\nvoid main()\n{\n    finalColor = vec4(1.0) * undefinedThing;\n}\n");
        Use(Outline("broken_outline_test"));
        var frame = Frame.Draw(w, SphereOnSky(outline: true));
        Assert.Contains("Error,material is Null!", _log);
        Assert.Contains(_log, l => l.Contains("broken_outline_test.fs:5:", StringComparison.Ordinal));
        Assert.False(Dark(frame.At(270, 480)));
    }

    /// <summary>
    /// CycleView goes from the normal picture to the depth normals, then the object ids, then back
    /// to the picture, where ShownTexture is null. At each texture the window's frame is compared
    /// with the texture read directly.
    /// </summary>
    [Fact]
    public void Debug_views_show_each_bound_texture_in_turn_without_the_ui()
    {
        Use(DepthNormals(), ObjectId(), Outline());
        var scene = SphereOnSky(outline: true);
        var host = w.Host;
        try
        {
            Frame.Draw(w, scene);
            host.CycleView();
            Assert.Equal(DepthNormalsTex, host.ShownTexture);
            var shown = Frame.Draw(w, scene);
            var dn = Frame.Texture(w, scene, DepthNormalsTex);
            Assert.Equal(dn.At(270, 480), shown.At(270, 480));
            host.CycleView();
            Assert.Equal(IdTex, host.ShownTexture);
            // The window shows the texture exactly, every pixel, with nothing drawn over it.
            var idShown = Frame.Draw(w, scene);
            Assert.Equal(0, idShown.Differences(Frame.Texture(w, scene, IdTex), 0));
            host.CycleView();
            Assert.Null(host.ShownTexture);
        }
        finally
        {
            // The view belongs to the shared host; if an assertion fails midway, later tests would
            // otherwise read a texture in place of the picture.
            host.ShownTexture = null;
        }
    }

    public void Dispose()
    {
        w.Services.Renderer = null;
        // The old delegate adds to this instance's list; an empty one replaces it, so later
        // messages from the shared services do not end up there.
        w.Services.Log = _ => { };
        foreach (var f in _written) File.Delete(f);
    }
}
