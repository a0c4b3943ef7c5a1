using BallSiege.Engine.Core;
using Raylib_cs;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>The window's device: render textures are OpenGL framebuffers with a colour texture and a sampleable depth
/// texture built through rlgl; scene draws go through <see cref="SceneRenderer"/>; blits draw a full-screen quad.</summary>
/// <remarks>Released temporary textures go back to a free list and are handed out again, so a steady frame makes no
/// GPU allocation. A blit that reads the target it writes draws into an intermediate texture that then becomes the
/// target's colour. Drawing into a temporary texture is put off until something reads it (a blit or shader that
/// samples it, showing it, reading it back): a texture that nothing reads in a frame costs no GPU work.</remarks>
internal sealed unsafe class GlRenderDevice(SceneRenderer scene) : IRenderDevice
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, Linear = 0x2601, ClampToEdge = 0x812F;
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private sealed class Target
    {
        public uint Fbo, Color, Depth;
        public int Width, Height;
        public bool HasDepth;

        // Draws test against the camera target's depth (see RenderTextureDescriptor.SharesCameraDepth).
        public bool BorrowsDepth;
        public int Filter = Nearest;

        // What was asked to be drawn into this texture and not drawn yet, in order.
        public readonly List<Deferred> Pending = new();

        public Texture2D Texture => new() { Id = Color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        public RenderTexture2D RenderTexture => new() { Id = Fbo, Texture = Texture, Depth = new Texture2D { Id = Depth, Width = Width, Height = Height } };
    }

    // A clear or a draw of renderers into a temporary texture, kept until the texture is read this frame.
    private readonly record struct Deferred(bool IsClear, Core.Color Color, DrawingSettings Drawing,
        FilteringSettings Filtering, GlobalProperties? Globals);

    private readonly Dictionary<int, Target> _held = new();
    private readonly List<Target> _free = new();
    private Target? _camera;
    private Target? _scratch;

    public bool ShaderLoads(string name) => scene.Shaders.Loads(name);

    private readonly bool _software = Gl.IsSoftwareRenderer();

    public CullingResults BeginCamera(Scene s, in CameraData camera)
    {
        _pending = null;
        // Whatever was put off last frame and never read is dropped with the frame.
        foreach (var held in _held.Values) held.Pending.Clear();
        // A software rasterizer (Mesa's llvmpipe) finishes the last frame first: drawing into textures that the
        // previous frame's draws still hold costs it far more than the wait (measured: the featured frame drops from
        // about 23 to 17 ms at 540 x 960 here).
        if (_software) Gl.Finish();
        PassTimer.Restart();
        int w = camera.CameraTargetDescriptor.Width, h = camera.CameraTargetDescriptor.Height;
        if (_camera is null || _camera.Width != w || _camera.Height != h)
        {
            // A new window size: textures of the old size will not be asked for again.
            if (_camera is not null) Unload(_camera);
            foreach (var t in _free) Unload(t);
            _free.Clear();
            if (_scratch is not null) { Unload(_scratch); _scratch = null; }
            _camera = Create(w, h, true, FilterMode.Point);
        }
        Raylib.BeginTextureMode(_camera.RenderTexture);
        Raylib.ClearBackground(SceneRenderer.ToRl(SceneRenderer.SkyBottom));
        // The sky is opaque: drawn without blending, no pixel of it reads the target back. Drawn first, over the
        // whole target: under llvmpipe that costs less than filling only what the world leaves empty afterwards,
        // depth-tested at the far plane (measured with render --passes).
        Rlgl.DisableColorBlend();
        scene.DrawSky();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        PassTimer.Mark("sky");
        scene.Cull(s);
        PassTimer.Mark("cull");
        return new CullingResults(scene);
    }

    public void AllocateTemporary(int id, in RenderTextureDescriptor d, FilterMode filter)
    {
        Settle();
        Target? t = null;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width == d.Width && f.Height == d.Height && f.HasDepth == d.HasDepth)
            {
                t = f;
                _free.RemoveAt(i);
                break;
            }
        }
        t ??= Create(d.Width, d.Height, d.HasDepth, filter);
        t.BorrowsDepth = d.SharesCameraDepth && _camera is not null && _camera.Width == d.Width && _camera.Height == d.Height;
        SetFilter(t, filter);
        _held[id] = t;
    }

    public void ReleaseTemporary(int id)
    {
        Settle();
        if (_held.Remove(id, out var t))
        {
            t.Pending.Clear();
            _free.Add(t);
        }
    }

    public void Clear(RenderTargetIdentifier target, ClearFlag flags, Core.Color color)
    {
        Settle();
        if (Resolve(target) is not { } t) return;
        if (!ReferenceEquals(t, _camera))
        {
            // A clear wipes what was put off before it.
            t.Pending.Clear();
            t.Pending.Add(new Deferred(true, color, default, default, null));
            return;
        }
        ClearNow(t, color);
    }

    private static void ClearNow(Target t, Core.Color color)
    {
        Raylib.BeginTextureMode(t.RenderTexture);
        // raylib clears colour and depth together; every clear of ours asks for both, but a texture that borrows the
        // camera's depth has only colour.
        if (!t.BorrowsDepth || !ClearColourOnly(color)) Raylib.ClearBackground(SceneRenderer.ToRl(color));
        Raylib.EndTextureMode();
        PassTimer.Mark("clears");
    }

    public void DrawRenderers(RenderTargetIdentifier target, in CullingResults culling, in DrawingSettings drawing,
        in FilteringSettings filtering, GlobalProperties globals)
    {
        Settle();
        if (Resolve(target) is not { } t || culling.Visible is null) return;
        if (!ReferenceEquals(t, _camera))
        {
            t.Pending.Add(new Deferred(false, default, drawing, filtering, globals));
            return;
        }
        DrawNow(t, drawing, filtering, globals, blend: drawing.OverrideMaterial is null);
    }

    private static bool ClearColourOnly(Core.Color color)
    {
        Rlgl.ClearColor(GpuMeshCache.ToByte(color.R), GpuMeshCache.ToByte(color.G), GpuMeshCache.ToByte(color.B), GpuMeshCache.ToByte(color.A));
        return Gl.ClearColour();
    }

    private void DrawNow(Target t, in DrawingSettings drawing, in FilteringSettings filtering, GlobalProperties globals, bool blend)
    {
        bool borrow = t.BorrowsDepth && _camera is not null;
        // Attached for this draw only: the camera's depth must never go with this texture's framebuffer when it is freed.
        if (borrow) Rlgl.FramebufferAttach(t.Fbo, _camera!.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Raylib.BeginTextureMode(t.RenderTexture);
        if (borrow) Rlgl.DisableDepthMask();
        scene.DrawRenderers(drawing, filtering, globals, blend);
        if (borrow) Rlgl.EnableDepthMask();
        Raylib.EndTextureMode();
        if (borrow)
        {
            Rlgl.FramebufferAttach(t.Fbo, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
        }
        if (PassTimer.On)
            PassTimer.Mark(drawing.OverrideMaterial?.Shader ?? (drawing.SortingCriteria == SortingCriteria.CommonTransparent ? "transparent" : "opaque"));
    }

    // Draws what was put off for a texture about to be read.
    private void Flush(Target? t)
    {
        if (t is null || t.Pending.Count == 0) return;
        foreach (var d in t.Pending)
        {
            if (d.IsClear) ClearNow(t, d.Color);
            else DrawNow(t, d.Drawing, d.Filtering, d.Globals!, blend: false);
        }
        t.Pending.Clear();
    }

    // Before a full-screen draw of src through the material: src and every global texture its program samples.
    private void FlushRead(Target src, Material? material, GlobalProperties? globals)
    {
        Flush(src);
        if (material is null || globals is null || scene.Shaders.FullScreen(material.Shader) is not { } p) return;
        foreach (var (id, texture) in globals.Textures)
            if (id != MainTexId && scene.Shaders.Location(p, id) >= 0) Flush(Resolve(texture));
    }

    public void DrawParticles(RenderTargetIdentifier target, Scene s)
    {
        Settle();
        if (Resolve(target) is not { } t) return;
        Flush(t);
        Raylib.BeginTextureMode(t.RenderTexture);
        scene.DrawParticles(s);
        PassTimer.Mark("particles");
        InWorld?.Invoke(s);
        Raylib.EndTextureMode();
        PassTimer.Mark("labels");
    }

    /// <summary>Drawn into the picture right after the particles, while the world's depth is still there: the 3D
    /// labels, which nearer geometry hides.</summary>
    public Action<Scene>? InWorld { get; set; }

    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int pass, GlobalProperties globals)
    {
        Settle();
        if (Resolve(source) is not { } src || Resolve(destination) is not { } dst) return;
        if (ReferenceEquals(src, _camera) && ReferenceEquals(dst, _camera))
        {
            // The last step before the picture is shown, as a rule (the outline): kept until the next call, so that
            // showing the camera target can draw it straight onto the screen and save a full-screen pass.
            _pending = (material, globals);
            return;
        }
        Draw(src, dst, material, globals);
    }

    private (Material? Material, GlobalProperties Globals)? _pending;

    // Draws a pending blit of the camera target onto itself before anything else touches the frame's textures.
    private void Settle()
    {
        if (_pending is not { } p || _camera is null) return;
        _pending = null;
        Draw(_camera, _camera, p.Material, p.Globals);
    }

    private void Draw(Target src, Target dst, Material? material, GlobalProperties globals)
    {
        FlushRead(src, material, globals);
        Flush(dst);
        bool inPlace = ReferenceEquals(src, dst);
        var into = dst;
        if (inPlace)
        {
            // OpenGL cannot draw into the texture it samples: draw into a second texture, then give the target that
            // texture as its colour (its depth stays), which costs no copy.
            if (_scratch is null || _scratch.Width != src.Width || _scratch.Height != src.Height)
            {
                if (_scratch is not null) Unload(_scratch);
                _scratch = Create(src.Width, src.Height, false, FilterMode.Point);
            }
            into = _scratch;
        }
        Raylib.BeginTextureMode(into.RenderTexture);
        FullScreen(src, into.Width, into.Height, material, globals);
        Raylib.EndTextureMode();
        if (inPlace) SwapColour(dst, _scratch!);
        if (PassTimer.On) PassTimer.Mark("blit " + (material?.Shader ?? "copy"));
    }

    // Draws src through the material (or as it is) over the bound target, blending off.
    private void FullScreen(Target src, int width, int height, Material? material, GlobalProperties? globals)
    {
        Raylib_cs.Shader? program = material is null ? null : scene.Shaders.FullScreen(material.Shader);
        Rlgl.DisableColorBlend();
        if (program is { } p && globals is not null)
        {
            Raylib.BeginShaderMode(p);
            scene.Shaders.Apply(p, material, globals);
            foreach (var (id, texture) in globals.Textures)
            {
                int loc = scene.Shaders.Location(p, id);
                if (loc < 0) continue;
                // "_MainTex" is the blit's own input.
                var bound = id == MainTexId ? src : Resolve(texture);
                if (bound is not null) Raylib.SetShaderValueTexture(p, loc, bound.Texture);
            }
            Quad(src, width, height);
            Raylib.EndShaderMode();
        }
        else Quad(src, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void SwapColour(Target a, Target b)
    {
        (a.Color, b.Color) = (b.Color, a.Color);
        Rlgl.FramebufferAttach(a.Fbo, a.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(b.Fbo, b.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        // The two may have been made with different filtering.
        Rlgl.TextureParameters(a.Color, MinFilter, a.Filter);
        Rlgl.TextureParameters(a.Color, MagFilter, a.Filter);
        Rlgl.TextureParameters(b.Color, MinFilter, b.Filter);
        Rlgl.TextureParameters(b.Color, MagFilter, b.Filter);
    }

    /// <summary>Where in the window the picture goes (x, y from the top-left, size), or null for the whole window.</summary>
    public (int X, int Y, int Width, int Height)? PictureArea { get; set; }

    public void Present(RenderTargetIdentifier shown)
    {
        if (shown.IsCameraTarget && _pending is { } first && _camera is not null) FlushRead(_camera, first.Material, first.Globals);
        else
        {
            Settle();
            Flush(Resolve(shown));
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (PictureArea is { } a)
        {
            // Letterboxed: draw into the picture's part of the window only, its top-left the origin.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(a.X, h - a.Y - a.Height, a.Width, a.Height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, a.Width, a.Height, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            (w, h) = (a.Width, a.Height);
        }
        if (shown.IsCameraTarget && _pending is { } p && _camera is not null)
        {
            // The camera target's last blit goes straight onto the screen; the target itself keeps the picture
            // before it, which nothing reads after this.
            _pending = null;
            FullScreen(_camera, w, h, p.Material, p.Globals);
            if (PassTimer.On) PassTimer.Mark("present " + (p.Material?.Shader ?? "copy"));
            return;
        }
        Settle();
        if (Resolve(shown) is not { } t) return;
        FullScreen(t, w, h, null, null);
        PassTimer.Mark("present copy");
    }

    public byte[]? Read(RenderTargetIdentifier target, out int width, out int height)
    {
        Settle();
        width = height = 0;
        if (Resolve(target) is not { } t) return null;
        Flush(t);
        width = t.Width;
        height = t.Height;
        var pixels = (byte*)Rlgl.ReadTexturePixels(t.Color, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        var result = new byte[t.Width * t.Height * 4];
        int row = t.Width * 4;
        // OpenGL keeps the bottom row first.
        for (int y = 0; y < t.Height; y++)
            new ReadOnlySpan<byte>(pixels + (t.Height - 1 - y) * row, row).CopyTo(result.AsSpan(y * row, row));
        Raylib.MemFree(pixels);
        return result;
    }

    private Target? Resolve(RenderTargetIdentifier id) =>
        id.IsCameraTarget ? _camera : _held.TryGetValue(id.PropertyId, out var t) ? t : null;

    // A quad over the whole bound target in raylib's top-left pixel space, with texture coordinates that read each
    // texel of the source at the pixel it was drawn to.
    private static void Quad(Target source, int width, int height)
    {
        Rlgl.SetTexture(source.Color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Target Create(int w, int h, bool depth, FilterMode filter)
    {
        var t = new Target { Width = w, Height = h, HasDepth = depth, Fbo = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Fbo);
        t.Color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            // A depth texture, not a renderbuffer, so that shaders can sample it.
            t.Depth = Rlgl.LoadTextureDepth(w, h, false);
            Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool complete = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"a {w} x {h} render texture could not be made on this GPU");
        SetFilter(t, filter);
        Rlgl.TextureParameters(t.Color, WrapS, ClampToEdge);
        Rlgl.TextureParameters(t.Color, WrapT, ClampToEdge);
        return t;
    }

    private static void SetFilter(Target t, FilterMode filter)
    {
        t.Filter = filter == FilterMode.Point ? Nearest : Linear;
        Rlgl.TextureParameters(t.Color, MinFilter, t.Filter);
        Rlgl.TextureParameters(t.Color, MagFilter, t.Filter);
    }

    private static void Unload(Target t)
    {
        // rlgl's framebuffer unload also frees the depth texture attached to it.
        Rlgl.UnloadFramebuffer(t.Fbo);
        Rlgl.UnloadTexture(t.Color);
    }

    public void Dispose()
    {
        foreach (var t in _held.Values) Unload(t);
        foreach (var t in _free) Unload(t);
        if (_camera is not null) Unload(_camera);
        if (_scratch is not null) Unload(_scratch);
        _held.Clear();
        _free.Clear();
        _camera = _scratch = null;
    }
}
