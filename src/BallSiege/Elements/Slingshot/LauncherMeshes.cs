using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;

namespace BallSiege.Elements.Slingshot;

/// <summary>The two deformable meshes of the finishing phase, built from rings and strips: the pouch whose blend shape
/// 0 ("stretch") opens it wide while a bomb flies in, and the sling's band whose blend shape 0 ("pull") draws its
/// middle back into a V.</summary>
public static class LauncherMeshes
{
    private const int Sides = 16;

    // The pouch's rings from the bottom up: height and radius at rest, and how far the stretch moves each outward
    // and up. The mouth opens most.
    private static readonly (float Y, float Radius, float Out, float Up)[] PouchRings =
    [
        (0.05f, 0.35f, 0.05f, 0f),
        (0.3f, 0.62f, 0.18f, 0.05f),
        (0.6f, 0.74f, 0.34f, 0.18f),
        (0.85f, 0.7f, 0.55f, 0.42f),
    ];

    /// <summary>The pouch: an open cup 0.85 high and about 1.5 across, walls seen from outside and inside.</summary>
    public static Mesh Pouch(Color outside, Color inside)
    {
        var b = new Builder();
        int rings = PouchRings.Length;
        for (int side = 0; side < 2; side++)
        {
            bool outer = side == 0;
            int first = b.Count;
            for (int r = 0; r < rings; r++)
            {
                var (y, radius, grow, up) = PouchRings[r];
                for (int i = 0; i <= Sides; i++)
                {
                    float a = i * MathF.Tau / Sides;
                    var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    var n = Vector3.Normalize(dir + new Vector3(0f, r == 0 ? -0.6f : 0.1f, 0f));
                    b.Add(dir * radius + new Vector3(0f, y, 0f), outer ? n : -n, outer ? outside : inside,
                        dir * grow + new Vector3(0f, up, 0f));
                }
            }
            for (int r = 0; r < rings - 1; r++)
                for (int i = 0; i < Sides; i++)
                {
                    int a0 = first + r * (Sides + 1) + i, a1 = a0 + 1, b0 = a0 + Sides + 1, b1 = b0 + 1;
                    b.Quad(a0, a1, b1, b0);
                }
            // The bottom, closed from the lowest ring.
            int centre = b.Count;
            b.Add(new Vector3(0f, 0f, 0f), outer ? -Vector3.UnitY : Vector3.UnitY, outer ? outside : inside, Vector3.Zero);
            for (int i = 0; i < Sides; i++) b.Triangle(centre, first + i, first + i + 1, outer ? -Vector3.UnitY : Vector3.UnitY);
        }
        var mesh = b.Build("pouch");
        mesh.AddBlendShape("stretch", b.Deltas());
        return mesh;
    }

    /// <summary>The sling's band: a flat strip across x from -<paramref name="halfWidth"/> to +<paramref name="halfWidth"/>,
    /// <paramref name="height"/> tall. Its "pull" shape moves the middle back by <paramref name="pull"/> (along -z) and
    /// the ends not at all.</summary>
    public static Mesh SlingBand(float halfWidth, float height, float pull, Color color)
    {
        const int Segments = 12;
        var b = new Builder();
        for (int face = 0; face < 2; face++)
        {
            var n = face == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            int first = b.Count;
            for (int i = 0; i <= Segments; i++)
            {
                float x = -halfWidth + 2f * halfWidth * i / Segments;
                float share = 1f - MathF.Abs(x) / halfWidth;
                var delta = new Vector3(0f, -0.1f * share, -pull * share);
                b.Add(new Vector3(x, -height * 0.5f, 0f), n, color, delta);
                b.Add(new Vector3(x, height * 0.5f, 0f), n, color, delta);
            }
            for (int i = 0; i < Segments; i++)
            {
                int a0 = first + 2 * i, a1 = a0 + 2, b0 = a0 + 1, b1 = a0 + 3;
                b.Quad(a0, a1, b1, b0);
            }
        }
        var mesh = b.Build("sling band");
        mesh.AddBlendShape("pull", b.Deltas());
        return mesh;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<Vector3> _deltas = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public void Add(Vector3 p, Vector3 n, Color c, Vector3 delta)
        {
            _positions.Add(p);
            _normals.Add(n);
            _colors.Add(c);
            _deltas.Add(delta);
        }

        // Wound so that the face points along the average normal of its corners (outward for the drawer's culling).
        public void Triangle(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(cross, facing) >= 0) _indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
            else _indices.AddRange([(ushort)a, (ushort)c, (ushort)b]);
        }

        public void Quad(int a, int b, int c, int d)
        {
            var facing = _normals[a] + _normals[b] + _normals[c];
            Triangle(a, b, c, facing);
            Triangle(a, c, d, facing);
        }

        public Mesh Build(string name) =>
            new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray());

        public Vector3[] Deltas() => _deltas.ToArray();
    }
}
