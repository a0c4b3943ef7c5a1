using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Elements.Slingshot;

namespace BallSiege.Elements.Bombs;

/// <summary>Reads a level's "bombs": at most as many as the pouch has places, each where the leader can reach it and early enough to be in the slingshot before the run ends.</summary>
public static class BombReader
{
    // Seconds a bomb needs besides its glide: the rise to its lane, then the pouch's two flights into the slingshot.
    private const float HandlingSeconds = 1f;

    // A bomb must be in the slingshot this long before the leader ends the run.
    private const float MarginSeconds = 0.5f;

    /// <summary>The level's bombs, timed against a leader running <paramref name="leaderSpeed"/> units a second;
    /// faults go to the reader.</summary>
    public static List<BombData> Read(ContentReader c, JsonObject obj, TrackBounds bounds, float leaderSpeed)
    {
        var bombs = new List<BombData>();
        var array = c.Array(obj, "$", "bombs", required: false, max: ContentReader.MaxBombs);
        if (array is null) return bombs;
        if (array.Count > PouchLayout.Places)
            c.Fail("$.bombs", $"{array.Count} bombs, but the pouch has {PouchLayout.Places} places");
        foreach (var (p, b) in c.Entries(array, "$.bombs"))
        {
            c.Fields(b, p, "z", "x", "zIncrement");
            var z = bounds.ReadZ(c, b, p);
            var x = c.Number(b, p, "x", required: false, min: bounds.ClampX.X, max: bounds.ClampX.Y) ?? 0f;
            var increment = c.Number(b, p, "zIncrement", required: false, min: 8f, max: 800f) ?? BombData.DefaultZIncrement;
            if (z is not { } zz) continue;
            float lead = (bounds.EndZ - zz) / leaderSpeed;
            float arrival = HandlingSeconds + MathF.Max(0f, bounds.EndZ - PouchLayout.BeforeEnd - zz) / (increment / 8f);
            if (arrival > lead - MarginSeconds)
                c.Fail(p + ".z", $"a bomb at z {ContentReader.Fmt(zz)} gliding {ContentReader.Fmt(increment)} per 8 s reaches the slingshot {ContentReader.Fmt(MathF.Round(arrival, 2))} s after pickup, " +
                    $"but the leader ends the run {ContentReader.Fmt(MathF.Round(lead, 2))} s after it; place it earlier or let it glide faster");
            bombs.Add(new BombData(zz, x, increment));
        }
        return bombs;
    }
}
