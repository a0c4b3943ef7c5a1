using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Rendering;
using static BallSiege.Window.Tests.Scenes;
using Shader = BallSiege.Engine.Rendering.Pipeline.Shader;

namespace BallSiege.Window.Tests;

/// <summary>The ball program's billboard in a real window: it covers the whole ball wherever the ball stands, and the
/// ball's true depth decides what shows in front of it and what cuts into it, in the picture and in the outline's
/// depth-normals texture.</summary>
[Collection("window")]
public sealed class BallDrawingTests(WindowFixture w) : IDisposable
{
    private static readonly Color Orange = Color.FromHex("#FF8A1F");
    private static readonly Color Red = new(1, 0, 0);

    public void Dispose() => w.Services.Renderer = null;

    // Orange, lit or in shade; neither the sky nor the red box.
    private static bool BallColoured((int R, int G, int B) p) => p.R > p.B + 50 && p.G > p.B + 20;

    // Points on the cone of rays from the eye (at the origin) that touch the ball, at `share` of the cone's width:
    // inside the ball's outline below 1, outside above.
    private static IEnumerable<Vector3> AroundOutline(Vector3 centre, float radius, float share, int count)
    {
        float d = centre.Length();
        var forward = centre / d;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The circle where the rays touch the ball.
        var middle = forward * (d - radius * radius / d);
        float rho = radius * MathF.Sqrt(d * d - radius * radius) / d * share;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            yield return middle + (right * MathF.Cos(a) + up * MathF.Sin(a)) * rho;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 6f, 1.5f, false)]
    [InlineData(0f, 0f, 6f, 1.5f, true)]
    [InlineData(1.6f, 1.9f, 5f, 1f, true)]
    [InlineData(0.2f, -0.3f, 1.6f, 1.4f, false)]
    [InlineData(-1.2f, 0.4f, 2.2f, 1.6f, true)]
    public void A_ball_fills_exactly_its_round_outline_wherever_it_stands(float x, float y, float z, float diameter, bool instanced)
    {
        var centre = new Vector3(x, y, z);
        Camera cam = null!;
        var scene = w.NewScene(s =>
        {
            cam = AddCamera(s);
            AddShape(s, Primitives.Sphere(), Primitives.Ball(Orange), centre, diameter);
            // A second ball of the same material, far behind, turns the draw into an instanced one.
            if (instanced) AddShape(s, Primitives.Sphere(), Primitives.Ball(Orange), new Vector3(0, 60, 200), 1f);
        });
        var frame = Frame.Draw(w, scene);
        Assert.Equal(1, w.Host.DrawCalls);
        foreach (var (share, inside) in new[] { (0.95f, true), (1.25f, false) })
            foreach (var p in AroundOutline(centre, diameter / 2, share, 16))
            {
                var s = cam.WorldToScreen(p);
                if (s.X < 0 || s.Y < 0 || s.X >= frame.Width || s.Y >= frame.Height) continue;
                var pixel = frame.At((int)s.X, (int)s.Y);
                Assert.True(BallColoured(pixel) == inside, $"at {share} of the outline, pixel {s} is {pixel}");
            }
    }

    // A ball of radius 1 at (0, 0, 4) and a red box: wholly inside the ball, where only the ball's true depth hides
    // it (a billboard's own depth lies behind the surface there), or just outside it in front of the ball's rim, where
    // only the true depth lets it show (a billboard's own depth lies in front of it there).
    public static TheoryData<Vector3, Vector3, Vector3, bool> Boxes => new()
    {
        { new Vector3(0, 0, 4), new Vector3(0.9f, 0.9f, 1.4f), new Vector3(0.3f, 0.3f, 3.3f), false },
        { new Vector3(0.8f, 0, 3.11f), new Vector3(0.3f, 0.3f, 0.18f), new Vector3(0.7f, 0, 3.02f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_balls_true_depth_decides_what_shows_where_a_box_meets_it(Vector3 boxCentre, Vector3 boxSize, Vector3 look, bool boxShows)
    {
        var ballCentre = new Vector3(0, 0, 4);
        Camera cam = null!;
        Scene Build() => w.NewScene(s =>
        {
            cam = AddCamera(s);
            AddShape(s, Primitives.Sphere(), Primitives.Ball(Orange), ballCentre, 2f);
            AddShape(s, Primitives.Box(), Primitives.Lit(Red), boxCentre).Transform.LocalScale = boxSize;
        });
        var frame = Frame.Draw(w, Build());
        var s = cam.WorldToScreen(look);
        var pixel = frame.At((int)s.X, (int)s.Y);
        Assert.True(boxShows ? Reddish(pixel) : BallColoured(pixel), $"pixel {s} is {pixel}");

        // The depth-normals texture holds the depth of what shows there: the box's front face, or the ball's surface
        // on the ray through that pixel.
        w.Services.Renderer = new RendererAsset([new DepthNormalsFeature { shader = new Shader("depth_normals") }]);
        var normals = Frame.Texture(w, Build(), "_CameraDepthNormalsTexture");
        var ray = Vector3.Normalize(look);
        float b = Vector3.Dot(-ballCentre, ray), c = ballCentre.LengthSquared() - 1f;
        var surface = ray * (-b - MathF.Sqrt(b * b - c));
        float expected = boxShows ? boxCentre.Z - boxSize.Z / 2 : surface.Z;
        var (_, _, high) = normals.At((int)s.X, (int)s.Y);
        int low = normals.AlphaAt((int)s.X, (int)s.Y);
        float depth = (1f - (high + low / 255f) / 255f) * cam.Far;
        Assert.True(MathF.Abs(depth - expected) < 0.05f, $"depth {depth} where {expected} was expected");
    }
}
