using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>The pose and lens the frame is drawn with: the view camera's, or a blend between two cameras.</summary>
internal struct ViewState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
    public int Width;
    public int Height;

    public readonly float Aspect => Height <= 0 ? 1f : Width / (float)Height;

    public readonly Vector3 Forward => EulerMath.Rotate(Vector3.UnitZ, Rotation);

    public readonly Vector3 Up => EulerMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>World to camera, left-handed like <see cref="Camera.ViewMatrix"/> (row vectors).</summary>
    public readonly Matrix4x4 View => Matrix4x4.CreateLookAtLeftHanded(Position, Position + Forward, Up);

    /// <summary>The OpenGL projection for the left-handed view, in raylib's layout (column vectors, so it goes to
    /// rlgl as it stands): camera-space z in front maps to depth −1 at near and 1 at far.</summary>
    public readonly Matrix4x4 GlProjection
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * EulerMath.Deg2Rad * 0.5f);
            float n = Near, fa = Far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (fa - n), -2f * fa * n / (fa - n),
                0, 0, 1, 0);
        }
    }

    /// <summary>The pipeline's camera data for this view of <paramref name="camera"/> (null: the default view).</summary>
    public readonly Pipeline.CameraData ToCameraData(Camera? camera) => new()
    {
        Camera = camera,
        Position = Position,
        ViewMatrix = View,
        ProjectionMatrix = GlProjection,
        NearClip = Near,
        FarClip = Far,
        CameraTargetDescriptor = new Pipeline.RenderTextureDescriptor(Math.Max(1, Width), Math.Max(1, Height)),
        PostProcessEnabled = camera?.PostProcessing ?? true,
    };

    /// <summary>The view of <paramref name="camera"/> as it stands (no blending), on a target of the given size.</summary>
    public static ViewState Of(Camera camera, int width, int height) => new()
    {
        Position = camera.Transform.Position,
        Rotation = camera.Transform.Rotation,
        FieldOfView = camera.FieldOfView,
        Near = camera.Near,
        Far = camera.Far,
        Width = width,
        Height = height,
    };

    /// <summary>Projects a world point to window pixels (origin top-left); false when it is not in front of the
    /// near plane. <paramref name="depth"/> is its distance along the view axis.</summary>
    public readonly bool Project(Vector3 world, out Vector2 screen, out float depth)
    {
        var v = Vector3.Transform(world, View);
        depth = v.Z;
        if (v.Z <= Near) { screen = default; return false; }
        float f = 1f / MathF.Tan(FieldOfView * EulerMath.Deg2Rad * 0.5f);
        float x = v.X * f / Aspect / v.Z, y = v.Y * f / v.Z;
        screen = new Vector2((x * 0.5f + 0.5f) * Width, (0.5f - y * 0.5f) * Height);
        return true;
    }

    /// <summary>Pixels per world unit at camera distance <paramref name="depth"/>.</summary>
    public readonly float PixelsPerUnit(float depth)
    {
        float halfHeight = depth * MathF.Tan(FieldOfView * EulerMath.Deg2Rad * 0.5f);
        return halfHeight <= 1e-6f ? 0f : Height * 0.5f / halfHeight;
    }

    /// <summary>True when a sphere (world centre, radius) may be on screen.</summary>
    public readonly bool SphereVisible(in Matrix4x4 view, Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre, view);
        if (v.Z < Near - radius || v.Z > Far + radius) return false;
        float ty = MathF.Tan(FieldOfView * EulerMath.Deg2Rad * 0.5f), tx = ty * Aspect;
        // Distance test against the side planes of the frustum (x = ±z·tx, y = ±z·ty).
        if ((MathF.Abs(v.X) - v.Z * tx) > radius * MathF.Sqrt(1 + tx * tx)) return false;
        if ((MathF.Abs(v.Y) - v.Z * ty) > radius * MathF.Sqrt(1 + ty * ty)) return false;
        return true;
    }
}
