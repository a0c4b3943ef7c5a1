using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;

namespace BallSiege.Scenes;

/// <summary>The leader's marker: a flat ring (a torus about the y axis) in one colour.</summary>
internal static class MarkerMesh
{
    private const int Around = 24;
    private const int Tube = 6;

    /// <summary>A ring of radius <paramref name="radius"/> (to the middle of its tube) and tube radius
    /// <paramref name="tube"/>, lying flat.</summary>
    public static Mesh Ring(float radius, float tube, Color color)
    {
        int count = (Around + 1) * (Tube + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        for (int i = 0; i <= Around; i++)
        {
            float a = i * MathF.Tau / Around;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= Tube; j++)
            {
                float b = j * MathF.Tau / Tube;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                int k = i * (Tube + 1) + j;
                positions[k] = dir * radius + n * tube;
                normals[k] = n;
                colors[k] = color;
            }
        }
        var indices = new List<ushort>(Around * Tube * 6);
        for (int i = 0; i < Around; i++)
            for (int j = 0; j < Tube; j++)
            {
                int a0 = i * (Tube + 1) + j, a1 = a0 + 1, b0 = a0 + Tube + 1, b1 = b0 + 1;
                Add(indices, positions, normals, a0, b0, b1);
                Add(indices, positions, normals, a0, b1, a1);
            }
        return new Mesh("leader marker", positions, normals, indices.ToArray(), colors);
    }

    // Wound so that the face points outward (the drawer culls back faces).
    private static void Add(List<ushort> indices, Vector3[] p, Vector3[] n, int a, int b, int c)
    {
        var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (Vector3.Dot(cross, n[a] + n[b] + n[c]) >= 0) indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
        else indices.AddRange([(ushort)a, (ushort)c, (ushort)b]);
    }
}
