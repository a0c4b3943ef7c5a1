using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>A perspective camera at its object's pose, looking down its forward (+Z) axis, +X to the right. The most recently enabled
/// camera is the view; the window host blends between views when the active one changes.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clip distance.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>When false the render pipeline's post-processing (the outline) leaves this camera's picture alone.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Seconds the view takes to blend to this camera when it becomes the view.</summary>
    public float BlendSeconds { get; set; } = 1f;

    /// <summary>The scene's view camera: the most recently enabled camera that is still enabled, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        var list = scene.Registry<Camera>();
        return list.Count == 0 ? null : list[^1];
    }

    /// <summary>View matrix (world to camera) with the camera looking down +Z of its object.</summary>
    /// <remarks>Left-handed, as the game's world is laid out: looking down +Z, +X is to the right of the screen and +Y
    /// up, so a stick pushed right moves things right. Camera-space z is the distance in front of the camera.</remarks>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>Projection matrix for a view of the given aspect (width / height), matching <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * EulerMath.Deg2Rad, aspect, Near, Far);

    /// <summary>A world point in viewport space: x and y in [0, 1] from the lower-left corner, z the distance in
    /// front of the camera (negative when behind it).</summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(aspect));
        float depth = view.Z;
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>A world point in screen pixels (origin top-left) of the scene's screen; z as in <see cref="WorldToViewport"/>.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var s = Scene.Services.Screen;
        var v = WorldToViewport(world, s.Width / (float)s.Height);
        return new Vector3(v.X * s.Width, (1 - v.Y) * s.Height, v.Z);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Camera>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<Camera>().Remove(this);
}
