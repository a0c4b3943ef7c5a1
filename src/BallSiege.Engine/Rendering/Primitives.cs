using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>The low-poly shapes everything in the game is built from, and shared materials for them. Meshes and
/// materials are cached: the same call returns the same object, so renderers that use them draw together
/// (instanced).</summary>
/// <remarks>Sizes: sphere diameter 1, box 1 × 1 × 1, cylinder diameter 1 and height 1, plane 1 × 1 in x–z facing up;
/// all centred on the origin. Scale the object to size it. Colour a shape either through its vertex colours (the
/// <c>color</c> argument) or through the material colour; both multiply.</remarks>
public static class Primitives
{
    private enum Kind { Sphere, Box, Cylinder, Plane, SmallSphere, SmoothSphere, ShadowDisc, SphereBillboard }

    private static readonly Dictionary<(Kind, Color), Mesh> Meshes = new();
    private static readonly Dictionary<(Color, bool), Material> Materials = new();
    private static readonly Dictionary<Color, Material> BallMaterials = new();

    // The caches are shared by every scene of the process, and scenes may be built on several threads at once (tests).
    private static readonly Lock CacheLock = new();

    /// <summary>A low-poly sphere (subdivided icosahedron, 80 triangles, smooth normals), diameter 1: crowd balls
    /// and anything drawn by the hundred. Software renderers pay per vertex, so keep many-of spheres on this one.</summary>
    public static Mesh Sphere(Color? color = null) => Get(Kind.Sphere, color ?? Color.White);

    /// <summary>A rounder sphere (320 triangles), diameter 1, for the few large ones (the leader, bombs).</summary>
    public static Mesh SmoothSphere(Color? color = null) => Get(Kind.SmoothSphere, color ?? Color.White);

    /// <summary>The coarsest sphere (an icosahedron, 20 triangles), diameter 1, for particles.</summary>
    public static Mesh SmallSphere(Color? color = null) => Get(Kind.SmallSphere, color ?? Color.White);

    /// <summary>A unit box; its sides are a little darker than its top so stacked blocks read as shapes.</summary>
    public static Mesh Box(Color? color = null) => Get(Kind.Box, color ?? Color.White);

    /// <summary>A 16-sided cylinder along y, diameter 1, height 1, with caps.</summary>
    public static Mesh Cylinder(Color? color = null) => Get(Kind.Cylinder, color ?? Color.White);

    /// <summary>A 1 × 1 plane in x–z facing +y.</summary>
    public static Mesh Plane(Color? color = null) => Get(Kind.Plane, color ?? Color.White);

    /// <summary>The blob shadow's mesh: a flat octagon in x–z facing +y around the disc of diameter 1; the shadow
    /// program fades it from the centre to nothing at radius 0.5.</summary>
    public static Mesh ShadowDisc() => Get(Kind.ShadowDisc, Color.White);

    /// <summary>What a program marked "// mesh: sphere billboard" draws in place of a renderer's mesh: a flat octagon
    /// in x and y circumscribing the unit circle, a fan of eight triangles about its centre; the program stands it in
    /// front of the ball, facing the eye (see sphere.glsl).</summary>
    internal static Mesh SphereBillboard() => Get(Kind.SphereBillboard, Color.White);

    /// <summary>A shared opaque material of the flat lit shader in <paramref name="color"/>.</summary>
    public static Material Lit(Color color) => GetMaterial(color, false);

    /// <summary>A shared opaque material for spheres that are drawn exactly round, in this colour alone: the "ball"
    /// shader draws the true sphere of the renderer's diameter (its x scale) from a small billboard, so it shows no
    /// facets at any size. Give its renderers a <see cref="Sphere"/>: passes that draw the mesh itself (the object-id
    /// view) show that.</summary>
    public static Material Ball(Color color)
    {
        lock (CacheLock)
        {
            if (BallMaterials.TryGetValue(color, out var m)) return m;
            m = new Material("ball", color, "ball", 2000);
            BallMaterials[color] = m;
            return m;
        }
    }

    /// <summary>A shared transparent material (drawn after opaques, back to front) in <paramref name="color"/>;
    /// its alpha is the opacity.</summary>
    public static Material Transparent(Color color) => GetMaterial(color, true);

    private static Material GetMaterial(Color color, bool transparent)
    {
        lock (CacheLock) return GetMaterialLocked(color, transparent);
    }

    private static Material GetMaterialLocked(Color color, bool transparent)
    {
        if (Materials.TryGetValue((color, transparent), out var m)) return m;
        m = new Material(transparent ? "transparent" : "lit", color, "lit",
            transparent ? Material.TransparentQueue : 2000);
        Materials[(color, transparent)] = m;
        return m;
    }

    private static Mesh Get(Kind kind, Color color)
    {
        lock (CacheLock) return GetLocked(kind, color);
    }

    private static Mesh GetLocked(Kind kind, Color color)
    {
        if (Meshes.TryGetValue((kind, color), out var mesh)) return mesh;
        mesh = kind switch
        {
            Kind.Sphere => BuildIcosphere(1, color),
            Kind.SmoothSphere => BuildIcosphere(2, color),
            Kind.SmallSphere => BuildIcosphere(0, color),
            Kind.Box => BuildBox(color),
            Kind.Cylinder => BuildCylinder(16, color),
            Kind.ShadowDisc => BuildShadowDisc(8),
            Kind.SphereBillboard => BuildSphereBillboard(8),
            _ => BuildPlane(color),
        };
        Meshes[(kind, color)] = mesh;
        return mesh;
    }

    private static Mesh BuildIcosphere(int subdivisions, Color color)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (midpoints.TryGetValue(key, out int idx)) return idx;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                midpoints[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        var positions = new Vector3[verts.Count];
        var normals = new Vector3[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            normals[i] = verts[i];
            positions[i] = verts[i] * 0.5f;
        }
        var indices = new ushort[tris.Count];
        for (int i = 0; i < tris.Count; i++) indices[i] = (ushort)tris[i];
        return new Mesh("sphere", positions, normals, indices, Fill(positions.Length, color));
    }

    private static Mesh BuildBox(Color color)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<ushort>();
        // Each face: its normal and two in-plane axes whose cross product is the normal (counter-clockwise outside).
        (Vector3 N, Vector3 U, Vector3 V, float Shade)[] faces =
        [
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 1f),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.72f),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0.88f),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.88f),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.92f),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0.92f),
        ];
        foreach (var (n, u, v, shade) in faces)
        {
            var baseIndex = (ushort)positions.Count;
            var c = color.Scaled(shade);
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
                colors.Add(c);
            }
            indices.AddRange([baseIndex, (ushort)(baseIndex + 1), (ushort)(baseIndex + 2),
                baseIndex, (ushort)(baseIndex + 2), (ushort)(baseIndex + 3)]);
        }
        return new Mesh("box", positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
    }

    private static Mesh BuildCylinder(int sides, Color color)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            positions.Add(n * 0.5f + new Vector3(0, -0.5f, 0));
            positions.Add(n * 0.5f + new Vector3(0, 0.5f, 0));
            normals.Add(n);
            normals.Add(n);
        }
        for (int i = 0; i < sides; i++)
        {
            var b = (ushort)(i * 2);
            indices.AddRange([b, (ushort)(b + 2), (ushort)(b + 1), (ushort)(b + 1), (ushort)(b + 2), (ushort)(b + 3)]);
        }
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            var centre = (ushort)positions.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            positions.Add(new Vector3(0, y, 0));
            normals.Add(n);
            for (int i = 0; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                positions.Add(new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f));
                normals.Add(n);
            }
            for (int i = 0; i < sides; i++)
            {
                var r = (ushort)(centre + 1 + i);
                if (y > 0) indices.AddRange([centre, r, (ushort)(r + 1)]);
                else indices.AddRange([centre, (ushort)(r + 1), r]);
            }
        }
        var p = positions.ToArray();
        return new Mesh("cylinder", p, normals.ToArray(), indices.ToArray(), Fill(p.Length, color));
    }

    // A fan of eight triangles about the centre, its rim circumscribing the disc of radius 0.5: the soft fall-off is
    // worked out per pixel by the shadow program from the distance to the centre, so the disc is round with few
    // triangles (a software renderer pays per triangle, and every ball has one of these).
    private static Mesh BuildShadowDisc(int sides)
    {
        var positions = new Vector3[sides + 1];
        float rim = 0.5f / MathF.Cos(MathF.PI / sides);
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            positions[1 + i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * rim;
        }
        var indices = new ushort[sides * 3];
        // Counter-clockwise seen from above, as the plane's faces are.
        for (int i = 0; i < sides; i++)
            (indices[i * 3], indices[i * 3 + 1], indices[i * 3 + 2]) = (0, (ushort)(1 + i), (ushort)(1 + (i + 1) % sides));
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("shadow disc", positions, normals, indices);
    }

    // Few and large triangles: a software renderer shades a ball's pixels in blocks, and many small triangles shade
    // the blocks along their edges again and again.
    private static Mesh BuildSphereBillboard(int sides)
    {
        var positions = new Vector3[sides + 1];
        float rim = 1f / MathF.Cos(MathF.PI / sides);
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            positions[1 + i] = new Vector3(MathF.Cos(a) * rim, MathF.Sin(a) * rim, 0f);
        }
        var indices = new ushort[sides * 3];
        for (int i = 0; i < sides; i++)
            (indices[i * 3], indices[i * 3 + 1], indices[i * 3 + 2]) = (0, (ushort)(1 + (i + 1) % sides), (ushort)(1 + i));
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitZ);
        return new Mesh("sphere billboard", positions, normals, indices);
    }

    private static Mesh BuildPlane(Color color)
    {
        Vector3[] p = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new Mesh("plane", p, n, [0, 1, 2, 0, 2, 3], Fill(4, color));
    }

    private static Color[] Fill(int count, Color color)
    {
        var c = new Color[count];
        Array.Fill(c, color);
        return c;
    }
}
