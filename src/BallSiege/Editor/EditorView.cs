using System.Numerics;

namespace BallSiege.Editor;

/// <summary>Where the editor's camera looks: a point on the track, seen from above and behind at a steep angle from a
/// distance the wheel changes. Kept by the session, so a rebuilt scene looks where the last one did.</summary>
public sealed class EditorView
{
    /// <summary>Closest the camera comes to the point it looks at.</summary>
    public const float MinDistance = 8f;

    /// <summary>Farthest the camera goes from the point it looks at.</summary>
    public const float MaxDistance = 160f;

    /// <summary>Share of the distance one notch of the wheel takes off (or adds back).</summary>
    public const float ZoomStep = 0.12f;

    /// <summary>The camera's angle below the horizon, in degrees.</summary>
    public float Pitch { get; set; } = 62f;

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    /// <summary>The point looked at: x across the track, y along it (world z).</summary>
    public Vector2 Target { get; set; } = new(0f, 28f);

    /// <summary>Distance from the camera to <see cref="Target"/>.</summary>
    public float Distance { get; set; } = 56f;

    /// <summary>The camera's world position for <see cref="Target"/> and <see cref="Distance"/>.</summary>
    public Vector3 Position => PositionFor(Target);

    /// <summary>Where the camera would stand to look at <paramref name="target"/>.</summary>
    public Vector3 PositionFor(Vector2 target)
    {
        float pitch = Pitch * MathF.PI / 180f;
        return new Vector3(target.X, MathF.Sin(pitch) * Distance, target.Y - MathF.Cos(pitch) * Distance);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive zooms in).</summary>
    public void Zoom(float notches) =>
        Distance = Math.Clamp(Distance * MathF.Pow(1f - ZoomStep, notches), MinDistance, MaxDistance);

    /// <summary>The ground point (x, world z) under a screen pixel for the camera looking at <paramref name="target"/>,
    /// or null where the pixel shows the sky. Screen pixels run from the top-left of a
    /// <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public Vector2? GroundAt(Vector2 pixel, float width, float height, Vector2 target)
    {
        var (view, projection) = Matrices(target, width, height);
        if (!Matrix4x4.Invert(view * projection, out var inverse)) return null;
        float x = pixel.X / width * 2f - 1f, y = 1f - pixel.Y / height * 2f;
        var near = Unproject(new Vector4(x, y, 0f, 1f), inverse);
        var far = Unproject(new Vector4(x, y, 1f, 1f), inverse);
        var dir = far - near;
        if (dir.Y > -1e-5f) return null;
        float t = -near.Y / dir.Y;
        var hit = near + dir * t;
        return new Vector2(hit.X, hit.Z);
    }

    /// <summary>The screen pixel (from the top-left) that shows the ground point <paramref name="ground"/> (x, world z)
    /// in a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public Vector2 ScreenOf(Vector2 ground, float width, float height)
    {
        var (view, projection) = Matrices(Target, width, height);
        var clip = Vector4.Transform(new Vector4(ground.X, 0f, ground.Y, 1f), view * projection);
        return new Vector2((clip.X / clip.W + 1f) / 2f * width, (1f - clip.Y / clip.W) / 2f * height);
    }

    private (Matrix4x4 View, Matrix4x4 Projection) Matrices(Vector2 target, float width, float height) =>
        (Matrix4x4.CreateLookAtLeftHanded(PositionFor(target), new Vector3(target.X, 0f, target.Y), Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, width / height, 0.1f, 1000f));

    /// <summary>The ground point under a screen pixel for the view as it stands.</summary>
    public Vector2? GroundAt(Vector2 pixel, float width, float height) => GroundAt(pixel, width, height, Target);

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(clip, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
