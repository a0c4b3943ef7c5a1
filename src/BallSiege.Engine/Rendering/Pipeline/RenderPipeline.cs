using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Volumes;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Draws every camera of a scene through the renderer's features and passes.</summary>
/// <remarks>Per camera: the volumes are blended for the camera's position; every active feature's
/// <c>AddRenderPasses</c> enqueues its passes; the pipeline adds its own opaque step (event 250) and transparent step
/// (event 450) after them; the passes run in rising event order, same events in enqueue order (each: camera setup,
/// configure, clear, execute); the camera target (or the debug view's texture) is shown; then every pass's camera
/// cleanup and frame cleanup run and the temporary textures still held are released. Window thread only.</remarks>
public sealed class RenderPipeline : IDisposable
{
    private static readonly int ProjectionParamsId = Shader.PropertyToID("_ProjectionParams");
    private static readonly int WorldSpaceCameraPosId = Shader.PropertyToID("_WorldSpaceCameraPos");
    private static readonly int ScreenParamsId = Shader.PropertyToID("_ScreenParams");

    private readonly IRenderDevice _device;
    private readonly PipelineRenderer _renderer = new();
    private readonly RenderContext _context;
    private readonly DrawOpaquePass _opaque = new();
    private readonly DrawTransparentPass _transparent;
    private readonly Dictionary<int, (RenderTextureDescriptor Descriptor, FilterMode Filter)> _temporaries = new();
    private readonly List<int> _releaseScratch = new();
    private readonly List<string> _profile = new();
    private readonly List<RenderPass> _executed = new();
    private readonly GlobalProperties _globals = new();
    private RendererAsset? _asset;
    private Scene? _scene;

    internal RenderPipeline(IRenderDevice device, Action<string> log)
    {
        _device = device;
        Log = log;
        _context = new RenderContext(this);
        _transparent = new DrawTransparentPass(this) { Event = RenderPassEvent.BeforeRenderingTransparents };
    }

    /// <summary>A pipeline that runs its passes' CPU side and draws nothing (the headless host's). A shader counts as
    /// loadable when <paramref name="shaderExists"/> says its files are there.</summary>
    public static RenderPipeline Headless(Action<string> log, Func<string, bool>? shaderExists = null) =>
        new(new NullRenderDevice(shaderExists ?? (_ => false)), log);

    /// <summary>Where errors of features and shaders go.</summary>
    public Action<string> Log { get; }

    /// <summary>The volume framework's current stack, blended for the camera being drawn.</summary>
    public VolumeStack VolumeStack { get; } = new();

    /// <summary>The renderer in use, or null for the plain scene with no features.</summary>
    public RendererAsset? Renderer => _asset;

    /// <summary>Names of the command buffers executed and the profiling scopes opened in the last camera's frame, in order.</summary>
    public IReadOnlyList<string> Profile => _profile;

    /// <summary>The passes of the last camera's frame in the order they executed (the pipeline's own steps included).</summary>
    public IReadOnlyList<RenderPass> ExecutedPasses => _executed;

    /// <summary>When set, the global texture of this name is shown instead of the camera's picture (a debug view);
    /// the camera's picture is shown when no texture of that name was bound this frame.</summary>
    public string? ShownTexture { get; set; }

    /// <summary>True when the last camera showed a debug view's texture rather than its picture.</summary>
    public bool ShowedTexture { get; private set; }

    /// <summary>Names of the global textures of their own (not the camera target) bound in the last camera's frame,
    /// in the order first bound: what the debug views can show.</summary>
    public IEnumerable<string> GlobalTextureNames
    {
        get
        {
            foreach (var id in _globals.TextureOrder)
                if (!_globals.Textures[id].IsCameraTarget) yield return Shader.PropertyName(id);
        }
    }

    /// <summary>When set, the global texture of this name is read back at the end of the next camera (for tests).</summary>
    internal string? ReadbackName { get; set; }

    /// <summary>The last read back texture: RGBA rows from the top.</summary>
    internal (byte[] Pixels, int Width, int Height)? Readback { get; private set; }

    /// <summary>Takes <paramref name="asset"/> as the renderer: each feature's <c>Create</c> runs, in order.</summary>
    public void SetRenderer(RendererAsset? asset)
    {
        _asset = asset;
        if (asset is null) return;
        foreach (var f in asset.Features)
        {
            f.Attach(this);
            f.Create();
        }
    }

    /// <summary>True when a temporary texture is held under <paramref name="name"/>.</summary>
    public bool HoldsTemporary(string name) => _temporaries.ContainsKey(Shader.PropertyToID(name));

    /// <summary>The global texture bound under <paramref name="name"/> in the current (or last) camera's frame.</summary>
    public bool TryGetGlobalTexture(string name, out RenderTargetIdentifier texture) =>
        _globals.Textures.TryGetValue(Shader.PropertyToID(name), out texture);

    /// <summary>The description of the temporary texture last requested under <paramref name="name"/> this frame.</summary>
    public RenderTextureDescriptor? LastDescriptor(string name) =>
        _lastDescriptors.TryGetValue(Shader.PropertyToID(name), out var d) ? d : null;

    private readonly Dictionary<int, RenderTextureDescriptor> _lastDescriptors = new();

    internal Material? CreateEngineMaterial(Shader? shader) =>
        shader is not null && _device.ShaderLoads(shader.Name) ? new Material(shader) : null;

    /// <summary>Renders the scene's view camera with pose and lens <paramref name="camera"/>.</summary>
    public void Render(Scene scene, CameraData camera)
    {
        _scene = scene;
        _profile.Clear();
        _executed.Clear();
        _globals.Textures.Clear();
        _globals.TextureOrder.Clear();
        _lastDescriptors.Clear();
        Readback = null;

        VolumeStack.Update(scene.Registry<Volume>(), camera.Position);
        var w = camera.CameraTargetDescriptor.Width;
        var h = camera.CameraTargetDescriptor.Height;
        _globals.Vectors[ProjectionParamsId] = new Vector4(1f, camera.NearClip, camera.FarClip, 1f / camera.FarClip);
        _globals.Vectors[WorldSpaceCameraPosId] = new Vector4(camera.Position, 1f);
        _globals.Vectors[ScreenParamsId] = new Vector4(w, h, 1f + 1f / w, 1f + 1f / h);

        var data = new RenderingData { CameraData = camera, CullResults = _device.BeginCamera(scene, camera) };
        var queue = _renderer.Queue;
        queue.Clear();
        if (_asset is not null)
        {
            var features = _asset.Features;
            for (int i = 0; i < features.Count; i++)
                if (features[i].IsActive) features[i].AddRenderPasses(_renderer, ref data);
        }
        queue.Add(_opaque);
        queue.Add(_transparent);
        SortStable(queue);

        foreach (var pass in queue)
        {
            pass.ResetTarget();
            var cmd = CommandBufferPool.Get();
            pass.OnCameraSetup(cmd, ref data);
            pass.Configure(cmd, camera.CameraTargetDescriptor);
            Execute(cmd, _context);
            CommandBufferPool.Release(cmd);
            _context.Target = pass.ColorTarget;
            if (pass.ClearFlags != ClearFlag.None) _device.Clear(pass.ColorTarget, pass.ClearFlags, pass.ClearColor);
            pass.Execute(_context, ref data);
            _context.Target = RenderTargetIdentifier.CameraTarget;
            _executed.Add(pass);
        }

        var shown = RenderTargetIdentifier.CameraTarget;
        if (ShownTexture is { } name && _globals.Textures.TryGetValue(Shader.PropertyToID(name), out var t) && Holds(t))
            shown = t;
        _device.Present(shown);
        ShowedTexture = !shown.IsCameraTarget;
        if (ReadbackName is { } rb)
        {
            ReadbackName = null;
            if (_globals.Textures.TryGetValue(Shader.PropertyToID(rb), out var target) && Holds(target)
                && _device.Read(target, out int rw, out int rh) is { } pixels)
                Readback = (pixels, rw, rh);
        }

        foreach (var pass in queue)
        {
            var cmd = CommandBufferPool.Get();
            pass.OnCameraCleanup(cmd);
            pass.FrameCleanup(cmd);
            Execute(cmd, _context);
            CommandBufferPool.Release(cmd);
        }
        // What passes leave requested lives until the camera's rendering ends.
        _releaseScratch.Clear();
        foreach (var id in _temporaries.Keys) _releaseScratch.Add(id);
        foreach (var id in _releaseScratch) Release(id);
    }

    private bool Holds(RenderTargetIdentifier t) => t.IsCameraTarget || _temporaries.ContainsKey(t.PropertyId);

    private static void SortStable(List<RenderPass> queue)
    {
        for (int i = 1; i < queue.Count; i++)
        {
            var p = queue[i];
            int j = i - 1;
            while (j >= 0 && queue[j].Event > p.Event) { queue[j + 1] = queue[j]; j--; }
            queue[j + 1] = p;
        }
    }

    internal void Execute(CommandBuffer cmd, RenderContext context)
    {
        if (cmd.Name.Length > 0) _profile.Add(cmd.Name);
        var list = cmd.Commands;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case CommandBuffer.Kind.GetTemporaryRT:
                    _lastDescriptors[c.Id] = c.Descriptor;
                    if (_temporaries.TryGetValue(c.Id, out var held) && held == (c.Descriptor, c.Filter))
                    {
                        _globals.SetTexture(c.Id, RenderTargetIdentifier.Temporary(c.Id));
                        break;
                    }
                    if (held != default) _device.ReleaseTemporary(c.Id);
                    _temporaries[c.Id] = (c.Descriptor, c.Filter);
                    _device.AllocateTemporary(c.Id, c.Descriptor, c.Filter);
                    // A requested texture is bound globally under its own name, so later passes can sample it.
                    _globals.SetTexture(c.Id, RenderTargetIdentifier.Temporary(c.Id));
                    break;
                case CommandBuffer.Kind.ReleaseTemporaryRT:
                    Release(c.Id);
                    break;
                case CommandBuffer.Kind.SetGlobalTexture:
                    _globals.SetTexture(c.Id, c.Source);
                    break;
                case CommandBuffer.Kind.SetGlobalFloat:
                    _globals.Floats[c.Id] = c.Vector.X;
                    break;
                case CommandBuffer.Kind.SetGlobalVector:
                    _globals.Vectors[c.Id] = c.Vector;
                    break;
                case CommandBuffer.Kind.SetGlobalMatrix:
                    _globals.Matrices[c.Id] = c.Matrix;
                    break;
                case CommandBuffer.Kind.Blit:
                    if (Holds(c.Source) && Holds(c.Destination)) _device.Blit(c.Source, c.Destination, c.Material, c.Pass, _globals);
                    else Log($"blit from {c.Source} to {c.Destination} skipped: a texture is not held");
                    break;
                case CommandBuffer.Kind.SetRenderTarget:
                    context.Target = c.Destination;
                    break;
                case CommandBuffer.Kind.ClearRenderTarget:
                    _device.Clear(context.Target, c.Clear, new Color(c.Vector.X, c.Vector.Y, c.Vector.Z, c.Vector.W));
                    break;
                case CommandBuffer.Kind.BeginSample:
                    _profile.Add(c.Name!);
                    break;
                case CommandBuffer.Kind.EndSample:
                    break;
            }
        }
    }

    private void Release(int id)
    {
        if (!_temporaries.Remove(id)) return;
        _device.ReleaseTemporary(id);
    }

    internal void DrawRenderers(RenderTargetIdentifier target, in CullingResults culling, in DrawingSettings drawing,
        in FilteringSettings filtering)
    {
        if (!Holds(target)) return;
        _device.DrawRenderers(target, culling, drawing, filtering, _globals);
    }

    internal void DrawParticles(RenderTargetIdentifier target)
    {
        if (_scene is not null && Holds(target)) _device.DrawParticles(target, _scene);
    }

    /// <inheritdoc />
    public void Dispose() => _device.Dispose();
}
