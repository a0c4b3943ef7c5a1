using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BallSiege.Engine.Rendering;

/// <summary>Draws a scene's 3D world: sky, opaque renderers (instanced when they share mesh and material),
/// transparent renderers back to front, then particles. Window thread only.</summary>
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
        public int Count;
    }

    private readonly GpuMeshCache _meshes = new();
    private readonly ShaderLibrary _shaders;
    private readonly Dictionary<(Mesh, Material), Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new();
    private readonly List<MeshRenderer> _skinned = new();
    private Matrix4x4[] _particleTransforms = new Matrix4x4[256];
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarthestFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    private Scene? _scene;
    private Camera? _camera;
    private ViewState _from;
    private float _blendElapsed;
    private float _blendSeconds;

    /// <summary>A renderer loading its programs from <paramref name="shaderDir"/>.</summary>
    public SceneRenderer(string shaderDir, Action<string> log) => _shaders = new ShaderLibrary(shaderDir, log);

    /// <summary>When false every renderer is drawn on its own (for tests and benchmarks that compare).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>The view of the last drawn frame.</summary>
    public ViewState View { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Works out this frame's view: the main camera, blended from the previous one after a switch.</summary>
    public ViewState UpdateView(Scene scene, int width, int height, float dt)
    {
        var main = Camera.Main(scene);
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _camera = null;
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

    /// <summary>Draws the sky, then the world and the particles of <paramref name="scene"/> with the view of
    /// <see cref="UpdateView"/>. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var view = View;
        DrawCalls = 0;
        Raylib.DrawRectangleGradientV(0, 0, view.Width, view.Height, ToRl(SkyTop), ToRl(SkyBottom));

        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        var viewMatrix = view.View;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.SetMatrixProjection(view.GlProjection);
        // The left-handed view mirrors the picture, so outward (counter-clockwise) faces arrive clockwise.
        Rlgl.SetCullFace(0);
        _shaders.SetFrameUniforms(LightDirection, view.Position);

        Gather(scene, view, viewMatrix);
        DrawOpaque();
        DrawTransparent();
        DrawParticles(scene);

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void Gather(Scene scene, in ViewState view, in Matrix4x4 viewMatrix)
    {
        foreach (var b in _activeBatches) b.Count = 0;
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
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        }
    }

    private void DrawOpaque()
    {
        foreach (var b in _activeBatches)
        {
            var program = _shaders.Get(b.Material.Shader);
            var gpu = _meshes.Get(b.Mesh);
            if (Instancing && b.Count > 1)
            {
                SetColor(ref program.Instanced, b.Material.Color);
                Raylib.DrawMeshInstanced(gpu, program.Instanced, b.Transforms, b.Count);
                DrawCalls++;
            }
            else
            {
                SetColor(ref program.Single, b.Material.Color);
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(gpu, program.Single, b.Transforms[i]);
                DrawCalls += b.Count;
            }
        }
        foreach (var r in _skinned) DrawSingle(r, MeshFor(r));
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in _transparent) DrawSingle(r, MeshFor(r));
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(MeshRenderer r, Mesh mesh)
    {
        var program = _shaders.Get(r.Material!.Shader);
        SetColor(ref program.Single, r.Material.Color);
        Raylib.DrawMesh(_meshes.Get(mesh), program.Single, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        DrawCalls++;
    }

    private void DrawParticles(Scene scene)
    {
        var list = scene.Registry<ParticlePool>();
        if (list.Count == 0) return;
        var pool = list[0];
        if (pool.BurstCount == 0) return;
        var program = _shaders.Lit;
        var gpu = _meshes.Get(Primitives.SmallSphere());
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
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(gpu, program.Single, _particleTransforms[i]);
                DrawCalls += b.Count;
            }
        }
        Rlgl.EnableDepthMask();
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
