using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The GPU side of the pipeline. The window's device draws through raylib; the headless one does nothing, so
/// passes still run their CPU side.</summary>
internal interface IRenderDevice : IDisposable
{
    /// <summary>True when the shader's files exist and (on a GPU) compile; problems are logged with file and line.</summary>
    bool ShaderLoads(string name);

    /// <summary>Starts a camera: the camera target at the camera's size, cleared with the sky drawn; returns what the
    /// camera sees.</summary>
    CullingResults BeginCamera(Scene scene, in CameraData camera);

    void AllocateTemporary(int id, in RenderTextureDescriptor descriptor, FilterMode filter);

    void ReleaseTemporary(int id);

    void Clear(RenderTargetIdentifier target, ClearFlag flags, Color color);

    void DrawRenderers(RenderTargetIdentifier target, in CullingResults culling, in DrawingSettings drawing,
        in FilteringSettings filtering, GlobalProperties globals);

    void DrawParticles(RenderTargetIdentifier target, Scene scene);

    void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int pass, GlobalProperties globals);

    /// <summary>Copies <paramref name="shown"/> (the camera target, or a debug view's texture) to the screen.</summary>
    void Present(RenderTargetIdentifier shown);

    /// <summary>RGBA pixels of a target, rows from the top, or null when it does not exist.</summary>
    byte[]? Read(RenderTargetIdentifier target, out int width, out int height);
}

/// <summary>The device of a host with no window.</summary>
internal sealed class NullRenderDevice(Func<string, bool> shaderExists) : IRenderDevice
{
    public bool ShaderLoads(string name) => shaderExists(name);

    public CullingResults BeginCamera(Scene scene, in CameraData camera) => default;

    public void AllocateTemporary(int id, in RenderTextureDescriptor descriptor, FilterMode filter) { }

    public void ReleaseTemporary(int id) { }

    public void Clear(RenderTargetIdentifier target, ClearFlag flags, Color color) { }

    public void DrawRenderers(RenderTargetIdentifier target, in CullingResults culling, in DrawingSettings drawing,
        in FilteringSettings filtering, GlobalProperties globals)
    { }

    public void DrawParticles(RenderTargetIdentifier target, Scene scene) { }

    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int pass, GlobalProperties globals) { }

    public void Present(RenderTargetIdentifier shown) { }

    public byte[]? Read(RenderTargetIdentifier target, out int width, out int height)
    {
        width = height = 0;
        return null;
    }

    public void Dispose() { }
}

/// <summary>Global shader textures and values by property id, as the frame's command buffers set them.</summary>
internal sealed class GlobalProperties
{
    public readonly Dictionary<int, RenderTargetIdentifier> Textures = new();
    public readonly List<int> TextureOrder = new();
    public readonly Dictionary<int, float> Floats = new();
    public readonly Dictionary<int, Vector4> Vectors = new();
    public readonly Dictionary<int, Matrix4x4> Matrices = new();

    public void SetTexture(int id, RenderTargetIdentifier texture)
    {
        if (!Textures.ContainsKey(id)) TextureOrder.Add(id);
        Textures[id] = texture;
    }
}
