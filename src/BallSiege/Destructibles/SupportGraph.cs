using System.Numerics;

namespace BallSiege.Destructibles;

/// <summary>Which parts of a building hold which up, worked out once from the parts' boxes: a part rests on every
/// part whose top face its bottom face touches with some overlap across; a part whose bottom touches the platform is
/// grounded. A part with nothing under it (the middle of an arch's span) is held by the parts beside it in its row.
/// </summary>
/// <remarks>A part stands while a chain of standing parts links it to the platform; <see cref="Reach"/> finds those
/// parts. A part that no chain reaches even in the whole building (placed in the air on purpose) counts as
/// grounded, so that a building always stands whole as designed.</remarks>
public sealed class SupportGraph
{
    /// <summary>Largest gap between two faces that still counts as touching, world units (the shipped blocks leave
    /// 0.04 between neighbours).</summary>
    public const float TouchGap = 0.1f;

    /// <summary>Least overlap across two touching faces for one to rest on the other, world units.</summary>
    public const float MinOverlap = 0.05f;

    private readonly int[][] _holds;
    private readonly bool[] _grounded;
    private readonly int[] _queue;

    private SupportGraph(int[][] holds, bool[] grounded)
    {
        _holds = holds;
        _grounded = grounded;
        _queue = new int[grounded.Length];
    }

    /// <summary>The number of parts.</summary>
    public int Count => _grounded.Length;

    /// <summary>True when part <paramref name="k"/> stands on the platform (or nothing could ever hold it).</summary>
    public bool IsGrounded(int k) => _grounded[k];

    /// <summary>The parts that part <paramref name="k"/> holds up.</summary>
    public IReadOnlyList<int> Holds(int k) => _holds[k];

    /// <summary>The graph of parts given by their centres and full sizes (axis-aligned boxes, in the building's own
    /// space, the platform's top at <paramref name="groundY"/>).</summary>
    public static SupportGraph Build(IReadOnlyList<Vector3> centres, IReadOnlyList<Vector3> sizes, float groundY = 0f)
    {
        int n = centres.Count;
        var holds = new List<int>[n];
        var grounded = new bool[n];
        for (int k = 0; k < n; k++) holds[k] = new List<int>();
        for (int k = 0; k < n; k++)
        {
            var (c, s) = (centres[k], sizes[k] * 0.5f);
            float bottom = c.Y - s.Y;
            if (bottom <= groundY + TouchGap) { grounded[k] = true; continue; }
            bool below = false;
            for (int j = 0; j < n; j++)
            {
                if (j == k) continue;
                var (d, t) = (centres[j], sizes[j] * 0.5f);
                float gap = bottom - (d.Y + t.Y);
                if (gap < -TouchGap || gap > TouchGap) continue;
                if (Overlap(c.X, s.X, d.X, t.X) < MinOverlap || Overlap(c.Z, s.Z, d.Z, t.Z) < MinOverlap) continue;
                holds[j].Add(k);
                below = true;
            }
            if (below) continue;
            // Nothing under it: the parts touching its sides in the same row hold it, as the stones of a span do.
            for (int j = 0; j < n; j++)
            {
                if (j == k) continue;
                var (d, t) = (centres[j], sizes[j] * 0.5f);
                if (Overlap(c.Y, s.Y, d.Y, t.Y) < MinOverlap) continue;
                bool besideX = Touching(c.X, s.X, d.X, t.X) && Overlap(c.Z, s.Z, d.Z, t.Z) >= MinOverlap;
                bool besideZ = Touching(c.Z, s.Z, d.Z, t.Z) && Overlap(c.X, s.X, d.X, t.X) >= MinOverlap;
                if (besideX || besideZ) holds[j].Add(k);
            }
        }
        var graph = new SupportGraph(Array.ConvertAll(holds, h => h.ToArray()), grounded);
        var all = new bool[n];
        Array.Fill(all, true);
        var reached = new bool[n];
        graph.Reach(all, reached);
        for (int k = 0; k < n; k++) if (!reached[k]) grounded[k] = true;
        return graph;
    }

    /// <summary>Marks in <paramref name="reached"/> every standing part that a chain of standing parts links to the
    /// platform; a standing part left unmarked has lost its hold. Allocates nothing.</summary>
    public void Reach(bool[] standing, bool[] reached)
    {
        int head = 0, tail = 0;
        for (int k = 0; k < Count; k++)
        {
            reached[k] = standing[k] && _grounded[k];
            if (reached[k]) _queue[tail++] = k;
        }
        while (head < tail)
        {
            var held = _holds[_queue[head++]];
            for (int i = 0; i < held.Length; i++)
            {
                int k = held[i];
                if (reached[k] || !standing[k]) continue;
                reached[k] = true;
                _queue[tail++] = k;
            }
        }
    }

    // Length of the overlap of two intervals given by centre and half size (negative when apart).
    private static float Overlap(float a, float ha, float b, float hb) => MathF.Min(a + ha, b + hb) - MathF.Max(a - ha, b - hb);

    // Two intervals that meet end to end, within the touching gap.
    private static bool Touching(float a, float ha, float b, float hb)
    {
        float gap = MathF.Abs(a - b) - (ha + hb);
        return gap >= -TouchGap && gap <= TouchGap;
    }
}
