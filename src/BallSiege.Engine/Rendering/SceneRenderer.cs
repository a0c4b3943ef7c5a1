using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Rendering.Pipeline;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BallSiege.Engine.Rendering;

/// <summary>Draws a scene's 3D world for the render pipeline: the sky, culled renderers filtered by queue, layer and
/// shader tag (instanced when they share mesh and material; transparent ones back to front), and particles, into
/// whatever target is bound. Window thread only.</summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Top of the sky gradient (#8FD3FF).</summary>
    public static readonly Core.Color SkyTop = Core.Color.FromHex("#8FD3FF");

    /// <summary>Bottom of the sky gradient (#E8F7FF).</summary>
    public static readonly Core.Color SkyBottom = Core.Color.FromHex("#E8F7FF");

    /// <summary>Direction the sun's light travels: from above, behind the running camera and a little to the left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int[] Layers = new int[16];
        public Vector4[] Ids = new Vector4[16];
        public int LayerUnion;
        public int Count;
    }

    private readonly GpuMeshCache _meshes = new();
    private readonly ShaderLibrary _shaders;
    private readonly Dictionary<(Mesh, Material), Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new();
    private readonly List<MeshRenderer> _skinned = new();
    private Matrix4x4[] _particleTransforms = new Matrix4x4[256];
    private Matrix4x4[] _shadowTransforms = new Matrix4x4[256];
    private float[] _shadowDistances = new float[256];

    /// <summary>Most blob shadows drawn in a frame: the nearest to the eye.</summary>
    public const int MaxShadows = 128;
    private int _shadowCount;

    /// <summary>Tint and strongest opacity of the blob shadows: the outline ink, a third opaque.</summary>
    public static readonly Core.Color ShadowColor = Core.Color.FromHex("#1B1F2A").WithAlpha(0.38f);

    // Just above the ground, so the disc wins the depth test against the surface it lies on.
    private const float ShadowLift = 0.015f;

    // Share of the true sun-cast offset the disc takes: enough to peek out beside its caster, not to float away.
    private const float ShadowReach = 0.4f;
    private Matrix4x4[] _filtered = new Matrix4x4[16];
    private Vector4[] _filteredIds = new Vector4[16];
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarthestFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    private Scene? _scene;
    private Camera? _camera;
    private ViewState _from;
    private float _blendElapsed;
    private float _blendSeconds;

    /// <summary>A renderer loading its programs from the game's <paramref name="shaderDir"/> (none when null) and the
    /// engine's built-in ones.</summary>
    public SceneRenderer(string? shaderDir, Action<string> log) => _shaders = new ShaderLibrary(shaderDir, log);

    /// <summary>When false every renderer is drawn on its own (for tests and benchmarks that compare).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>The view of the last drawn frame.</summary>
    public ViewState View { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes uploaded now.</summary>
    internal int UploadedMeshes => _meshes.Count;

    /// <summary>Works out this frame's view: the main camera, blended from the previous one after a switch.</summary>
    public ViewState UpdateView(Scene scene, int width, int height, float dt)
    {
        var main = Camera.Main(scene);
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _camera = null;
            // The last scene's own meshes and batches are not drawn again.
            _meshes.Sweep();
            foreach (var b in _activeBatches) b.Count = 0;
            _activeBatches.Clear();
            _batches.Clear();
        }
        var target = main is null ? DefaultView() : PoseOf(main);
        if (!ReferenceEquals(main, _camera))
        {
            bool snap = _camera is null || main is null || main.BlendSeconds <= 0;
            _from = snap ? target : View;
            _blendElapsed = 0;
            _blendSeconds = snap ? 0 : main!.BlendSeconds;
            _camera = main;
        }
        ViewState view = target;
        if (_blendElapsed < _blendSeconds)
        {
            _blendElapsed += dt;
            float t = Math.Clamp(_blendElapsed / _blendSeconds, 0f, 1f);
            t = t * t * (3f - 2f * t);
            view.Position = Vector3.Lerp(_from.Position, target.Position, t);
            view.Rotation = Quaternion.Slerp(_from.Rotation, target.Rotation, t);
            view.FieldOfView = _from.FieldOfView + (target.FieldOfView - _from.FieldOfView) * t;
        }
        view.Width = width;
        view.Height = height;
        View = view;
        return view;
    }

    /// <summary>The programs of Content/shaders.</summary>
    public ShaderLibrary Shaders => _shaders;

    /// <summary>Finds what the view of <see cref="UpdateView"/> sees in <paramref name="scene"/>, for the draws of this frame.</summary>
    public void Cull(Scene scene)
    {
        DrawCalls = 0;
        var view = View;
        Gather(scene, view, view.View);
        GatherShadows(scene, view, view.View);
        _shaders.SetFrameUniforms(LightDirection, view.Position, scene.Services.Clock.Time);
    }

    /// <summary>The sky gradient over the whole bound target.</summary>
    public void DrawSky()
    {
        var view = View;
        Raylib.DrawRectangleGradientV(0, 0, view.Width, view.Height, ToRl(SkyTop), ToRl(SkyBottom));
    }

    /// <summary>Draws the culled renderers that <paramref name="filtering"/> takes and whose shader has the tag of
    /// <paramref name="drawing"/> into the bound target. With <paramref name="blend"/> false colour blending is off, so
    /// a data texture's alpha is written as the shader wrote it.</summary>
    public void DrawRenderers(in DrawingSettings drawing, in FilteringSettings filtering, GlobalProperties globals, bool blend)
    {
        if ((filtering.RenderingLayerMask & 1u) == 0) return;
        var over = drawing.OverrideMaterial;
        string? tag = drawing.ShaderTagId.Name;
        Begin3D();
        if (!blend) Rlgl.DisableColorBlend();
        ShaderLibrary.Program? overProgram = null;
        _variantsSet.Clear();
        if (over is not null)
        {
            overProgram = _shaders.TryGet(over.Shader);
            if (overProgram is not null)
            {
                _shaders.Apply(overProgram.Single.Shader, over, globals);
                _shaders.Apply(overProgram.Instanced.Shader, over, globals);
            }
        }
        if (drawing.SortingCriteria == SortingCriteria.CommonOpaque || over is not null)
        {
            foreach (var b in _activeBatches)
            {
                if (!Takes(b.Material, filtering, tag)) continue;
                int mask = filtering.LayerMask;
                int count = b.Count;
                var transforms = b.Transforms;
                var ids = b.Ids;
                var program = overProgram is null ? _shaders.Get(b.Material.Shader)
                    : VariantFor(over!, b.Material.Shader, globals) ?? overProgram;
                bool withIds = program.SingleObjectId >= 0;
                if ((b.LayerUnion & ~mask) != 0 || withIds)
                {
                    // Some renderers of the batch are on layers the pass leaves out, or the program wants each
                    // renderer's id colour, which goes into the last row of its instance matrix (0, 0, 0, 1 in any
                    // affine transform); the last element tells an id colour (2) from none (1).
                    if (_filtered.Length < count)
                    {
                        Array.Resize(ref _filtered, b.Transforms.Length);
                        Array.Resize(ref _filteredIds, b.Transforms.Length);
                    }
                    int n = 0;
                    for (int i = 0; i < count; i++)
                    {
                        if ((mask & (1 << b.Layers[i])) == 0) continue;
                        var m = transforms[i];
                        if (withIds)
                        {
                            var id = ids[i];
                            (m.M41, m.M42, m.M43, m.M44) = (id.X, id.Y, id.Z, 1f + id.W);
                        }
                        _filteredIds[n] = ids[i];
                        _filtered[n++] = m;
                    }
                    transforms = _filtered;
                    ids = _filteredIds;
                    count = n;
                }
                if (count == 0) continue;
                var color = over?.Color ?? b.Material.Color;
                DrawMany(program, _meshes.Get(b.Mesh), color, transforms, count, withIds ? ids : null);
            }
            foreach (var r in _skinned)
                if (Takes(r.Material!, filtering, tag) && new LayerMask(filtering.LayerMask).Contains(r.GameObject.Layer))
                    DrawSingle(r, MeshFor(r), overProgram, over);
            // The soft shadows lie on the opaque world in the picture itself, never in a data pass.
            if (over is null && blend && drawing.SortingCriteria == SortingCriteria.CommonOpaque
                && filtering.RenderQueueRange.Contains(2000)) DrawShadows();
        }
        if (_transparent.Count > 0)
        {
            bool sorted = drawing.SortingCriteria == SortingCriteria.CommonTransparent && over is null;
            if (sorted)
            {
                _transparent.Sort(FarthestFirst);
                Rlgl.DisableDepthMask();
            }
            foreach (var (_, r) in _transparent)
                if (Takes(r.Material!, filtering, tag) && new LayerMask(filtering.LayerMask).Contains(r.GameObject.Layer))
                    DrawSingle(r, MeshFor(r), overProgram, over);
            if (sorted) Rlgl.EnableDepthMask();
        }
        if (!blend) Rlgl.EnableColorBlend();
        End3D();
    }

    private readonly Dictionary<(string Over, string Own), ShaderLibrary.Program?> _variants = new();
    private readonly HashSet<ShaderLibrary.Program> _variantsSet = new();

    // An override shader may come in a form for one material shader, "{override}_{own}" (depth_normals_ball): a pass
    // then sees what that shader draws (the ball's exact sphere) instead of the raw mesh. Looked up once per pair.
    private ShaderLibrary.Program? VariantFor(Material over, string own, GlobalProperties globals)
    {
        if (!_variants.TryGetValue((over.Shader, own), out var v))
        {
            v = _shaders.Exists(over.Shader + "_" + own) ? _shaders.TryGet(over.Shader + "_" + own) : null;
            _variants[(over.Shader, own)] = v;
        }
        if (v is null) return null;
        // The override's values, once per frame and pass for each variant in use.
        if (_variantsSet.Add(v))
        {
            _shaders.Apply(v.Single.Shader, over, globals);
            _shaders.Apply(v.Instanced.Shader, over, globals);
        }
        return v;
    }

    private bool Takes(Material material, in FilteringSettings filtering, string? tag) =>
        filtering.RenderQueueRange.Contains(material.RenderQueue) && (tag is null || _shaders.HasTag(material.Shader, tag));

    private void Begin3D()
    {
        var view = View;
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.SetMatrixProjection(view.GlProjection);
        // The left-handed view mirrors the picture, so outward (counter-clockwise) faces arrive clockwise.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void Gather(Scene scene, in ViewState view, in Matrix4x4 viewMatrix)
    {
        foreach (var b in _activeBatches)
        {
            b.Count = 0;
            b.LayerUnion = 0;
        }
        _activeBatches.Clear();
        _transparent.Clear();
        _skinned.Clear();
        var renderers = scene.Registry<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled) continue;
            var world = r.Transform.LocalToWorld;
            var centre = world.Translation;
            var scale = r.Transform.LossyScale;
            // A stretched blend shape may reach past the mesh at rest.
            var mesh = MeshFor(r);
            float radius = mesh.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!view.SphereVisible(viewMatrix, centre, radius)) continue;
            if (r.Material.IsTransparent)
            {
                _transparent.Add((Vector3.DistanceSquared(centre, view.Position), r));
                continue;
            }
            if (r is SkinnedMeshRenderer) { _skinned.Add(r); continue; }
            if (!_batches.TryGetValue((r.Mesh, r.Material), out var batch))
            {
                batch = new Batch { Mesh = r.Mesh, Material = r.Material };
                _batches[(r.Mesh, r.Material)] = batch;
            }
            if (batch.Count == 0) _activeBatches.Add(batch);
            if (batch.Count == batch.Transforms.Length)
            {
                Array.Resize(ref batch.Transforms, batch.Count * 2);
                Array.Resize(ref batch.Layers, batch.Count * 2);
                Array.Resize(ref batch.Ids, batch.Count * 2);
            }
            batch.Ids[batch.Count] = IdOf(r);
            int layer = r.GameObject.Layer & 31;
            batch.Layers[batch.Count] = layer;
            batch.LayerUnion |= 1 << layer;
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        }
    }

    private void GatherShadows(Scene scene, in ViewState view, in Matrix4x4 viewMatrix)
    {
        _shadowCount = 0;
        var casters = scene.Registry<BlobShadow>();
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!c.IsActiveAndEnabled || !c.Shows) continue;
            var p = c.Transform.Position;
            float height = p.Y - c.GroundY;
            if (height < -0.05f || height > c.FadeHeight) continue;
            float h = MathF.Max(height, 0f) / c.FadeHeight;
            float diameter = 2f * c.Radius * MathF.Abs(c.Transform.LossyScale.X) * (1f + 0.5f * h);
            // Cast a little along the sun's way, so a shadow shows beside a ball and not only under it.
            var along = new Vector2(LightDirection.X, LightDirection.Z) * (MathF.Max(height, 0f) * ShadowReach / -LightDirection.Y);
            var ground = new Vector3(p.X + along.X, c.GroundY + ShadowLift, p.Z + along.Y);
            if (!view.SphereVisible(viewMatrix, ground, diameter)) continue;
            // The disc is flat, so its y scale is free: it carries the opacity, fading as the caster rises.
            float opacity = 1f - h;
            if (_shadowCount == _shadowTransforms.Length)
            {
                Array.Resize(ref _shadowTransforms, _shadowCount * 2);
                Array.Resize(ref _shadowDistances, _shadowCount * 2);
            }
            _shadowDistances[_shadowCount] = Vector3.DistanceSquared(ground, view.Position);
            _shadowTransforms[_shadowCount++] = Matrix4x4.Transpose(
                Matrix4x4.CreateScale(diameter, opacity, diameter) * Matrix4x4.CreateTranslation(ground));
        }
        // Each shadow instance costs a software renderer more than its few pixels suggest: past the cap only the
        // nearest are drawn (far ones are a few pixels wide and mostly under their balls).
        if (_shadowCount > MaxShadows)
        {
            Array.Sort(_shadowDistances, _shadowTransforms, 0, _shadowCount);
            _shadowCount = MaxShadows;
        }
    }

    // Every shadow in one blended draw over the opaque world: depth-tested, never written, so discs overlap softly.
    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        var program = _shaders.Get("shadow");
        var gpu = _meshes.Get(Primitives.ShadowDisc());
        PassTimer.Mark("opaque");
        Rlgl.DisableDepthMask();
        DrawMany(program, gpu, ShadowColor, _shadowTransforms, _shadowCount);
        Rlgl.EnableDepthMask();
        PassTimer.Mark("shadows");
    }

    // A renderer's id colour with 1 in w, or all 0 (its mesh's vertex colours) when it has none.
    private static Vector4 IdOf(MeshRenderer r) => r.IdColor is { } c ? new Vector4(c.R, c.G, c.B, 1f) : Vector4.Zero;

    // The first `count` transforms of one mesh in one colour: one instanced draw, or one draw each where instancing
    // is off or there is a single one (each with its id colour, for a program that takes them).
    private void DrawMany(ShaderLibrary.Program program, Raylib_cs.Mesh gpu, Core.Color color, Matrix4x4[] transforms, int count,
        Vector4[]? ids = null)
    {
        if (Instancing && count > 1)
        {
            SetColor(ref program.Instanced, color);
            if (program.InstancedBillboard) gpu = _meshes.Get(Primitives.SphereBillboard());
            Raylib.DrawMeshInstanced(gpu, program.Instanced, transforms, count);
            DrawCalls++;
        }
        else
        {
            SetColor(ref program.Single, color);
            if (program.SingleBillboard) gpu = _meshes.Get(Primitives.SphereBillboard());
            for (int i = 0; i < count; i++)
            {
                if (ids is not null) SetObjectId(program, ids[i]);
                var m = transforms[i];
                // Only the instanced program reads the id from the matrix.
                (m.M41, m.M42, m.M43, m.M44) = (0f, 0f, 0f, 1f);
                Raylib.DrawMesh(gpu, program.Single, m);
            }
            DrawCalls += count;
        }
    }

    private static void SetObjectId(ShaderLibrary.Program program, Vector4 id) =>
        Raylib.SetShaderValue(program.Single.Shader, program.SingleObjectId, id, ShaderUniformDataType.Vec4);

    private void DrawSingle(MeshRenderer r, Mesh mesh, ShaderLibrary.Program? overProgram, Material? over)
    {
        var program = overProgram ?? _shaders.Get(r.Material!.Shader);
        SetColor(ref program.Single, over?.Color ?? r.Material!.Color);
        if (program.SingleObjectId >= 0) SetObjectId(program, IdOf(r));
        Raylib.DrawMesh(_meshes.Get(program.SingleBillboard ? Primitives.SphereBillboard() : mesh), program.Single, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        DrawCalls++;
    }

    /// <summary>Draws the scene's particle bursts into the bound target (after the transparent renderers).</summary>
    public void DrawParticles(Scene scene)
    {
        var list = scene.Registry<ParticlePool>();
        if (list.Count == 0) return;
        var pool = list[0];
        if (pool.BurstCount == 0) return;
        Begin3D();
        // Round chunks: the ball program's exact spheres.
        var program = _shaders.Get("ball");
        var gpu = _meshes.Get(Primitives.Sphere());
        var single = _meshes.Get(program.SingleBillboard ? Primitives.SphereBillboard() : Primitives.Sphere());
        if (program.InstancedBillboard) gpu = _meshes.Get(Primitives.SphereBillboard());
        var positions = pool.Positions;
        Rlgl.DisableDepthMask();
        for (int bi = 0; bi < pool.BurstCount; bi++)
        {
            ref readonly var b = ref pool.GetBurst(bi);
            float size = b.CurrentSize;
            if (b.Count > _particleTransforms.Length) Array.Resize(ref _particleTransforms, b.Count);
            for (int i = 0; i < b.Count; i++)
            {
                var p = positions[b.First + i];
                _particleTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p));
            }
            if (Instancing && b.Count > 1)
            {
                SetColor(ref program.Instanced, b.CurrentColor);
                Raylib.DrawMeshInstanced(gpu, program.Instanced, _particleTransforms, b.Count);
                DrawCalls++;
            }
            else
            {
                SetColor(ref program.Single, b.CurrentColor);
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(single, program.Single, _particleTransforms[i]);
                DrawCalls += b.Count;
            }
        }
        Rlgl.EnableDepthMask();
        End3D();
    }

    // A skinned renderer brings its deformed copy up to date only when a weight changed.
    private static Mesh MeshFor(MeshRenderer r) => r is SkinnedMeshRenderer skinned ? skinned.BlendedMesh()! : r.Mesh!;

    private static unsafe void SetColor(ref Raylib_cs.Material material, Core.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);

    private static ViewState PoseOf(Camera c) => new()
    {
        Position = c.Transform.Position,
        Rotation = c.Transform.Rotation,
        FieldOfView = c.FieldOfView,
        Near = c.Near,
        Far = c.Far,
    };

    private static ViewState DefaultView() => new()
    {
        Position = new Vector3(0, 8, -10),
        Rotation = Quaternion.CreateFromYawPitchRoll(0, 30f * EulerMath.Deg2Rad, 0),
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 500f,
    };

    /// <summary>An engine colour as raylib's 8-bit colour.</summary>
    public static RlColor ToRl(Core.Color c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));

    /// <inheritdoc />
    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
