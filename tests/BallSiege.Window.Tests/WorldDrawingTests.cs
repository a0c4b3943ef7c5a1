/*
 * Draws small scenes in the shared window and judges the rendering by pixels read back from the
 * picture. Each test builds its scene through the fixture's NewScene, which skips the test where
 * no window could be opened, then calls Frame.Draw and checks colours, pixel counts or draw calls.
 * Expected positions come from the camera's own WorldToScreen or from the centre of the 540 by 960
 * picture, (270, 480). The window outlives each test, so a setting changed on it has to be put
 * back.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Rendering;
using static BallSiege.Window.Tests.Scenes;

namespace BallSiege.Window.Tests;

[Collection("window")]
public sealed class WorldDrawingTests(WindowFixture w)
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);

    [Fact]
    public void Empty_world_shows_the_sky_gradient()
    {
        var scene = w.NewScene(s => AddCamera(s));
        var frame = Frame.Draw(w, scene);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        Assert.True(frame.DistanceAt(270, 0, Color.FromHex("#8FD3FF")) <= 4, $"top {frame.At(270, 0)}");
        Assert.True(frame.DistanceAt(270, 959, Color.FromHex("#E8F7FF")) <= 4, $"bottom {frame.At(270, 959)}");
    }

    /// <summary>
    /// The x values cover centre, right and left. For x = 0 the projected offset from 270 is
    /// rounded before its sign is taken, so a tiny float error still counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f)]
    [InlineData(2f, 0f, 8f)]
    [InlineData(-1.5f, 1.5f, 7f)]
    public void Mesh_colour_appears_where_its_position_projects(float x, float y, float z)
    {
        var position = new Vector3(x, y, z);
        Camera cam = null!;
        var scene = w.NewScene(s =>
        {
            cam = AddCamera(s);
            AddShape(s, Primitives.Sphere(), Primitives.Lit(Green), position, 1.2f);
            AddShape(s, Primitives.Box(), Primitives.Lit(Red), new Vector3(0, -3, 10), 2f);
        });
        var frame = Frame.Draw(w, scene);
        var p = cam.WorldToScreen(position);
        var (r, g, b) = frame.At((int)p.X, (int)p.Y);
        Assert.True(g > 100 && r < 60 && b < 60, $"pixel at {p} is ({r}, {g}, {b})");
        // The world's +X is the right of the screen when looking down +Z.
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(p.X - 270)));
    }

    [Fact]
    public void Instanced_and_single_draws_give_the_same_picture()
    {
        var scene = w.NewScene(s =>
        {
            AddCamera(s, new Vector3(0, 3, -2));
            // Eight balls to a row, five rows: i % 8 sets x from -3.5 to 3.5, and the integer
            // division i / 8 sets z from 4 to 8.8. Ball 13 lands at x = 1.5, z = 5.2.
            for (int i = 0; i < 40; i++)
                AddShape(s, Primitives.Sphere(), Primitives.Lit(Color.FromHex("#FF8A1F")),
                    new Vector3(i % 8 - 3.5f, 0, 4 + i / 8 * 1.2f), 0.9f);
        });
        try
        {
            w.Host.Instancing = true;
            var instanced = Frame.Draw(w, scene);
            // Read before the second draw, because the same property is read again below for the
            // single draws.
            int instancedCalls = w.Host.DrawCalls;
            w.Host.Instancing = false;
            var single = Frame.Draw(w, scene);
            Assert.Equal(1, instancedCalls);
            Assert.True(w.Host.DrawCalls > 20, $"{w.Host.DrawCalls} single draws");
            // Two blank pictures would also match, so the orange pixels are counted before the
            // comparison.
            Assert.True(single.Count(p => p.R > 200 && p.B < 120) > 5000, "the balls were not drawn");
            // The integer division allows fewer than 518 differences in 518,400 pixels.
            Assert.True(instanced.Differences(single, 3) < single.Width * single.Height / 1000);
        }
        finally
        {
            // Restored even when an assertion fails, since later tests draw with the same host.
            w.Host.Instancing = true;
        }
    }

    [Fact]
    public void Transparent_material_blends_over_the_opaque_one_behind_it()
    {
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            // Created first, so only sorting puts it after the box.
            AddShape(s, Primitives.Box(), Primitives.Transparent(new Color(0, 0, 1, 0.5f)), new Vector3(0, 0, 4), 1.5f);
            AddShape(s, Primitives.Box(), Primitives.Lit(Red), new Vector3(0, 0, 8), 3f);
        });
        var (r, g, b) = Frame.Draw(w, scene).At(270, 480);
        // Red must show through and blue must lie over it, so losing either box fails the test.
        Assert.True(r > 40 && b > 60 && g < 60, $"centre is ({r}, {g}, {b})");
    }

    [Fact]
    public void Blend_shape_weight_moves_the_drawn_vertices()
    {
        var source = Primitives.Box();
        var mesh = new Mesh("stretch", source.Vertices, source.Normals, source.Indices, source.Colors);
        var deltas = new Vector3[mesh.Vertices.Length];
        // Each delta is twice the vertex's X, so at full weight a vertex at 0.5 moves to 1.5 and
        // the box becomes three times as wide.
        for (int i = 0; i < deltas.Length; i++) deltas[i] = new Vector3(mesh.Vertices[i].X * 2, 0, 0);
        mesh.BlendShapes.Add(("wide", deltas));
        SkinnedMeshRenderer skinned = null!;
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            var go = s.CreateObject("Skinned");
            go.Transform.LocalPosition = new Vector3(0, 0, 6);
            skinned = go.Add<SkinnedMeshRenderer>();
            skinned.Mesh = mesh;
            skinned.Material = Primitives.Lit(Red);
        });
        // Counts red pixels in the single row 480, which gives the box's width on screen.
        int Width(Frame f) => f.Count(0, 480, 540, 481, Reddish);
        int narrow = Width(Frame.Draw(w, scene));
        skinned.SetBlendShapeWeight(0, 100);
        int wide = Width(Frame.Draw(w, scene));
        // Accepts 2.5 to 3.5 times the first width, leaving room for edge pixels around the
        // expected 3.
        Assert.InRange(wide, narrow * 5 / 2, narrow * 7 / 2);
    }

    [Fact]
    public void Particle_burst_is_drawn_at_its_object()
    {
        ParticleEffect effect = null!;
        var scene = w.NewScene(s =>
        {
            AddCamera(s);
            var go = s.CreateObject("Burst");
            go.Transform.LocalPosition = new Vector3(1, 0, 5);
            effect = go.Add<ParticleEffect>();
            effect.Count = 30;
            effect.Speed = 0.01f;
            effect.Gravity = 0;
            effect.Size = 0.5f;
            // Equal start and end colours keep the check independent of particle age, as the tiny
            // speed and zero gravity keep the burst at its object.
            effect.StartColor = effect.EndColor = Red;
        });
        // Nothing red may be visible before Play, so the red found later comes from the burst.
        Assert.Equal(0, Frame.Draw(w, scene).Count(Reddish));
        effect.Play();
        var frame = Frame.Draw(w, scene);
        var p = scene.Registry<Camera>()[0].WorldToScreen(new Vector3(1, 0, 5));
        Assert.True(Reddish(frame.At((int)p.X, (int)p.Y)), $"{frame.At((int)p.X, (int)p.Y)} at {p}");
    }

    [Fact]
    public void Camera_switch_blends_from_the_old_view()
    {
        Camera a = null!, b = null!;
        var scene = w.NewScene(s =>
        {
            a = AddCamera(s, new Vector3(0, 0, 0));
            AddShape(s, Primitives.Box(), Primitives.Lit(Red), new Vector3(0, 0, 6), 1f);
        });
        Frame.Draw(w, scene);
        var go = scene.CreateObject("Second");
        go.Transform.LocalPosition = new Vector3(3, 0, 0);
        b = go.Add<Camera>();
        b.BlendSeconds = 1f;
        // Half way through the blend the box is no longer centred, yet still on screen left of centre.
        for (int i = 0; i < 30; i++) Frame.Draw(w, scene, 1f / 60f);
        // Thirty steps of 1/60 s make 0.5 s of the 1 s blend; the zero step then takes a picture
        // without moving time on.
        var mid = Frame.Draw(w, scene, 0f);
        int redMid = mid.Count(Reddish);
        for (int i = 0; i < 40; i++) Frame.Draw(w, scene, 1f / 60f);
        // By now 70 steps, about 1.17 s, have passed, so the blend is over and the box must be out
        // of the second camera's view.
        var end = Frame.Draw(w, scene, 0f);
        Assert.True(redMid > 0 && !Reddish(mid.At(270, 480)), $"mid-blend view should have moved off the box: {redMid}");
        Assert.Equal(0, end.Count(Reddish));
        _ = (a, b);
    }
}
