using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Elements.Gates;

namespace BallSiege.Elements.Walls;

/// <summary>Reads a level's "walls": a few brick walls, each clear of the gate pairs and of the other walls.</summary>
public static class WallReader
{
    /// <summary>Most brick walls a level has.</summary>
    public const int MaxWalls = 3;

    /// <summary>Most hit points of a brick wall.</summary>
    public const int MaxHp = 1000;

    /// <summary>The level's walls; faults go to the reader. A wall stands at least 4 from every gate pair of
    /// <paramref name="gates"/> and 8 from every other wall.</summary>
    public static List<WallData> Read(ContentReader c, JsonObject obj, TrackBounds bounds, IReadOnlyList<GatePairData> gates)
    {
        var walls = new List<WallData>();
        var wallArray = c.Array(obj, "$", "walls", required: false, max: ContentReader.MaxWalls);
        foreach (var (p, w) in c.Entries(wallArray, "$.walls"))
        {
            c.Fields(w, p, "z", "x", "width", "hp");
            var z = bounds.ReadZ(c, w, p);
            var x = c.Number(w, p, "x", required: false, min: -bounds.HalfWidth, max: bounds.HalfWidth) ?? 0f;
            var width = c.Number(w, p, "width", required: false, min: 0.5f, max: 2 * bounds.HalfWidth) ?? 2 * bounds.HalfWidth;
            var hp = c.Int(w, p, "hp", required: true, min: 1, max: MaxHp);
            if (z is { } zz)
            {
                for (int g = 0; g < gates.Count; g++)
                    if (MathF.Abs(gates[g].Z - zz) < 4f) c.Fail(p + ".z", $"the wall at {ContentReader.Fmt(zz)} stands within 4 of the gate pair at {ContentReader.Fmt(gates[g].Z)}");
                for (int o = 0; o < walls.Count; o++)
                    if (MathF.Abs(walls[o].Z - zz) < 8f) c.Fail(p + ".z", $"the wall at {ContentReader.Fmt(zz)} stands within 8 of the wall at {ContentReader.Fmt(walls[o].Z)}");
            }
            if (z is { } z2 && hp is { } h) walls.Add(new WallData(z2, x, width, h));
        }
        if (walls.Count > MaxWalls) c.Fail("$.walls", $"{walls.Count} walls; a level has at most {MaxWalls}");

        return walls;
    }
}
