using System.Numerics;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The camera of the frame being rendered: pose, lens, matrices and target description.</summary>
public struct CameraData
{
    /// <summary>The camera component, or null when the scene has none (a default view is drawn).</summary>
    public Camera? Camera;

    /// <summary>World position of the eye.</summary>
    public Vector3 Position;

    /// <summary>World to camera, left-handed (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 ViewMatrix;

    /// <summary>Camera to clip space in OpenGL's convention, laid out as shaders multiply it (<c>P * v</c>).</summary>
    public Matrix4x4 ProjectionMatrix;

    /// <summary>Near and far clip distances.</summary>
    public float NearClip, FarClip;

    /// <summary>The camera target's description: the window's size, four 8-bit channels, a 24-bit depth buffer.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor;

    /// <summary>Always false: the game has no editor scene view.</summary>
    public bool IsSceneViewCamera;

    /// <summary>True when post-processing is on for this camera.</summary>
    public bool PostProcessEnabled;

    /// <summary>Always false: no stereo rendering here.</summary>
    public bool IsStereoEnabled;

    /// <summary>The data of <paramref name="camera"/> as it stands, drawing into a target of the given size.</summary>
    public static CameraData Of(Camera camera, int width, int height) =>
        ViewState.Of(camera, width, height).ToCameraData(camera);

    /// <summary>The projection in the device's convention for drawing into the screen or, with
    /// <paramref name="renderIntoTexture"/>, into a texture. OpenGL needs no flip for either.</summary>
    public readonly Matrix4x4 GetGPUProjectionMatrix(bool renderIntoTexture)
    {
        _ = renderIntoTexture;
        return ProjectionMatrix;
    }
}
