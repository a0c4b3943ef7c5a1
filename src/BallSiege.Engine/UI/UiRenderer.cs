using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Input;
using BallSiege.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = BallSiege.Engine.Core.Transform;

namespace BallSiege.Engine.UI;

/// <summary>Draws Text3D labels into the world (depth-tested, see <see cref="DrawLabels"/>), and everything in front of the
/// world: canvases by sort order (each in hierarchy order,
/// only elements whose object is active in the hierarchy), then the on-screen joystick. Window thread only.</summary>
internal sealed class UiRenderer : IDisposable
{
    private const int CornerSegments = 12;
    private readonly UiFont _font;
    private readonly List<Canvas> _canvases = new();

    /// <summary>A UI renderer drawing text with the font at <paramref name="fontPath"/>.</summary>
    public UiRenderer(string fontPath) => _font = new UiFont(fontPath);

    /// <summary>The font.</summary>
    public UiFont Font => _font;

    /// <summary>Draws the canvases of <paramref name="scene"/> over the world, then its joystick unless
    /// <paramref name="joystick"/> is false (the host's pause menu is over the game).</summary>
    public void Draw(Scene scene, in ViewState view, bool joystick = true)
    {
        SortCanvases(scene);
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            DrawTree(canvas.Transform, canvas.ScaleFactor, scene.Services.Screen.Height);
        }
        if (joystick) DrawJoystick(scene.Input.Joystick);
    }

    private void SortCanvases(Scene scene)
    {
        _canvases.Clear();
        var list = scene.Registry<Canvas>();
        for (int i = 0; i < list.Count; i++)
        {
            // Insertion keeps registration order among equal sort orders.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > list[i].SortOrder) at--;
            _canvases.Insert(at, list[i]);
        }
    }

    private void DrawTree(Transform t, float scale, int screenHeight)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.Get<RectTransform>();
        if (rt is not null)
        {
            var r = rt.CanvasRect;
            var rect = new Rectangle(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
            var image = go.Get<UiImage>();
            if (image is { Enabled: true }) DrawImage(image, rect, scale);
            var text = go.Get<UiText>();
            if (text is { Enabled: true }) DrawText(text, rect, scale);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], scale, screenHeight);
    }

    private static void DrawImage(UiImage image, Rectangle rect, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (image.Shadow.A > 0)
        {
            var s = rect with { Y = rect.Y + image.ShadowOffset * scale };
            Shape(s, image, image.Roundness, SceneRenderer.ToRl(image.Shadow));
        }
        float bw = image.BorderWidth * scale;
        if (image.Border.A > 0 && bw > 0)
        {
            Shape(rect, image, image.Roundness, SceneRenderer.ToRl(image.Border));
            var inner = new Rectangle(rect.X + bw, rect.Y + bw, rect.Width - 2 * bw, rect.Height - 2 * bw);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            // Keep the inner corner radius concentric with the outer one.
            float outerRadius = image.Roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
            float innerRound = Math.Clamp((outerRadius - bw) * 2f / MathF.Min(inner.Width, inner.Height), 0f, 1f);
            Shape(inner, image, innerRound, SceneRenderer.ToRl(image.Color));
        }
        else Shape(rect, image, image.Roundness, SceneRenderer.ToRl(image.Color));
    }

    private static void Shape(Rectangle rect, UiImage image, float roundness, RlColor color)
    {
        if (color.A == 0) return;
        if (image.Star) Star(rect, color);
        else if (image.Circle)
        {
            var c = rect.Center;
            float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
            if (MathF.Abs(rx - ry) < 0.5f) Raylib.DrawCircleV(c, rx, color);
            else Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, color);
        }
        else if (roundness > 0) Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), CornerSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    // Ten triangles about the centre, alternating outer points and inner corners, wound as raylib wants them.
    private static void Star(Rectangle rect, RlColor color)
    {
        var c = rect.Center;
        float outer = MathF.Min(rect.Width, rect.Height) * 0.5f, inner = outer * StarInner;
        // Drop the star a little so that its points, not its box, sit in the middle of the rectangle.
        c.Y += outer * 0.1f;
        for (int i = 0; i < 10; i++)
        {
            Vector2 a = StarPoint(c, i, i % 2 == 0 ? outer : inner), b = StarPoint(c, i + 1, i % 2 == 0 ? inner : outer);
            Raylib.DrawTriangle(c, b, a, color);
        }
    }

    private const float StarInner = 0.45f;

    private static Vector2 StarPoint(Vector2 c, int i, float r)
    {
        float angle = -MathF.PI * 0.5f + i * MathF.PI / 5f;
        return c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
    }

    private void DrawText(UiText text, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) return;
        float size = text.FontSize * scale;
        if (size < 1f) return;
        var measured = _font.Measure(text.Text, size);
        var reach = text.Outline ? UiFont.OutlineReach(size) : Vector2.Zero;
        if (text.ShrinkToFit)
        {
            float fit = 1f;
            float w = measured.X + 2 * reach.X, h = measured.Y + reach.X + reach.Y;
            if (w > rect.Width && w > 0) fit = MathF.Min(fit, rect.Width / w);
            if (h > rect.Height && h > 0) fit = MathF.Min(fit, rect.Height / h);
            if (fit < 1f)
            {
                size *= fit;
                measured = _font.Measure(text.Text, size);
                reach = text.Outline ? UiFont.OutlineReach(size) : Vector2.Zero;
            }
        }
        float x = text.Align switch
        {
            TextAlign.Left => rect.X + reach.X,
            TextAlign.Right => rect.X + rect.Width - measured.X - reach.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        float y = rect.Y + (rect.Height - measured.Y) * 0.5f;
        var color = SceneRenderer.ToRl(text.Color);
        if (text.Outline)
        {
            var outline = SceneRenderer.ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A));
            _font.DrawOutlined(text.Text, new Vector2(x, y), size, color, outline);
        }
        else _font.Draw(text.Text, new Vector2(x, y), size, color);
    }

    private readonly List<(float Depth, Text3D Label)> _labels = new();
    private static readonly Comparison<(float Depth, Text3D Label)> FarthestLabelFirst =
        static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>Draws the scene's 3D labels into the bound target as flat cards facing the camera at their world
    /// points, depth-tested against the world already drawn there: nearer geometry hides them, as it hides the world.
    /// Their size on screen is worked out as for a flat overlay (world size at their distance, or a share of the
    /// screen), so only the hiding differs.</summary>
    /// <remarks>Call after the world's opaque draws, with the world's depth still in the target.</remarks>
    public void DrawLabels(Scene scene, in ViewState view)
    {
        var labels = scene.Registry<Text3D>();
        _labels.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
            if (!view.Project(label.Transform.Position, out _, out float depth)) continue;
            _labels.Add((depth, label));
        }
        if (_labels.Count == 0) return;
        // Far ones first, so a nearer label's pill covers a farther one.
        _labels.Sort(FarthestLabelFirst);

        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.SetMatrixProjection(view.GlProjection);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = EulerMath.Rotate(Vector3.UnitX, view.Rotation);
        var up = view.Up;
        var forward = view.Forward;
        foreach (var (depth, label) in _labels)
            if (!label.OnTop) DrawLabel(label, view, depth, right, up, forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var (depth, label) in _labels)
            if (label.OnTop) DrawLabel(label, view, depth, right, up, forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawLabel(Text3D label, in ViewState view, float depth, Vector3 right, Vector3 up, Vector3 forward)
    {
        float perUnit = view.PixelsPerUnit(depth);
        if (perUnit <= 0) return;
        float size = label.ScreenShare > 0 ? label.ScreenShare * view.Height : label.WorldSize * perUnit;
        // The label grows and shrinks with its object, so scale tweens (a count's pop, a popup shrinking away) show.
        size *= MathF.Abs(label.Transform.LossyScale.Y);
        if (size < 4f) return;
        // Fit: the widest line within the width limit, all lines within the height limit.
        var lines = label.Lines;
        const float LineStep = 1.05f;
        float widest = 0f;
        for (int i = 0; i < lines.Length; i++) widest = MathF.Max(widest, _font.Measure(lines[i], size).X);
        float tall = size * (1 + LineStep * (lines.Length - 1));
        float fit = 1f;
        if (label.MaxWorldWidth > 0 && widest > label.MaxWorldWidth * perUnit) fit = label.MaxWorldWidth * perUnit / widest;
        if (label.MaxWorldHeight > 0 && tall * fit > label.MaxWorldHeight * perUnit) fit = label.MaxWorldHeight * perUnit / tall;
        if (fit < 1f)
        {
            size *= fit;
            if (size < 4f) return;
            widest *= fit;
            tall *= fit;
        }
        // Pixels of the card become world units at the label's distance: x along the camera's right, y down its up.
        float k = 1f / perUnit;
        var at = label.Transform.Position;
        var card = new Matrix4x4(
            right.X * k, right.Y * k, right.Z * k, 0,
            -up.X * k, -up.Y * k, -up.Z * k, 0,
            -forward.X * k, -forward.Y * k, -forward.Z * k, 0,
            at.X, at.Y, at.Z, 1);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(card)); // raylib takes column vectors
        var block = new Vector2(widest, tall);
        if (label.Background.A > 0)
        {
            var pad = new Vector2(size * 0.45f, size * 0.12f);
            var pill = new Rectangle(-block * 0.5f - pad, block + pad * 2);
            Raylib.DrawRectangleRounded(pill, 1f, CornerSegments, SceneRenderer.ToRl(label.Background));
        }
        var color = SceneRenderer.ToRl(label.Color);
        var outline = new RlColor(27, 31, 42, (int)(230 * label.Color.A));
        float y = -tall * 0.5f;
        for (int i = 0; i < lines.Length; i++)
        {
            var measured = _font.Measure(lines[i], size);
            var topLeft = new Vector2(-measured.X * 0.5f, y);
            if (label.Outline && label.Background.A <= 0) _font.DrawOutlined(lines[i], topLeft, size, color, outline);
            else _font.Draw(lines[i], topLeft, size, color);
            y += size * LineStep;
        }
        Rlgl.PopMatrix();
    }

    // Small and see-through: a faint disc with a thin rim and a knob that lets the crowd show through it.
    private static void DrawJoystick(Joystick stick)
    {
        if (!stick.Active) return;
        float r = stick.Radius;
        Raylib.DrawCircleV(stick.Base, r * 1.1f, new RlColor(27, 31, 42, 28));
        Raylib.DrawRing(stick.Base, r * 1.04f, r * 1.1f, 0, 360, 48, new RlColor(255, 255, 255, 110));
        Raylib.DrawCircleV(stick.Knob, r * 0.42f, new RlColor(255, 255, 255, 215));
        Raylib.DrawRing(stick.Knob, r * 0.38f, r * 0.42f, 0, 360, 32, new RlColor(255, 255, 255, 190));
    }

    /// <inheritdoc />
    public void Dispose() => _font.Dispose();
}
