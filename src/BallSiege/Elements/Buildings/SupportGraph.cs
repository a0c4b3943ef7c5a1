using System.Numerics;

namespace BallSiege.Elements.Buildings;

/// <summary>Which parts of a building hold which up, worked out once from the parts' boxes: a part rests on every
/// part whose top face its bottom face touches with some overlap across; a part whose bottom touches the platform is
/// grounded. Parts with nothing under them (the middle of an arch) form spans, one span a row of such parts side by
/// side; a span is held by the parts it abuts at its ends, and stands only whole and while every one of those stands.
/// </summary>
/// <remarks>A part stands while a chain of standing parts links it to the platform (a part resting on several parts
/// needs one of them; a span needs all its abutments); <see cref="Reach"/> finds those parts. A part that no chain
/// reaches even in the whole building (placed in the air on purpose) counts as grounded, so that a building always
/// stands whole as designed.</remarks>
public sealed class SupportGraph
{
    /// <summary>Largest gap between two faces that still counts as touching, world units (the shipped blocks leave
    /// 0.04 between neighbours).</summary>
    public const float TouchGap = 0.1f;

    /// <summary>Least overlap across two touching faces for one to rest on the other, world units.</summary>
    public const float MinOverlap = 0.05f;

    private readonly int[][] _holds;
    private readonly bool[] _grounded;
    private readonly int[] _span;
    private readonly int[][] _spanParts;
    private readonly int[][] _abutments;
    private readonly bool[] _spanDone;
    private readonly int[] _queue;

    private SupportGraph(int[][] holds, bool[] grounded, int[] span, int[][] spanParts, int[][] abutments)
    {
        _holds = holds;
        _grounded = grounded;
        _span = span;
        _spanParts = spanParts;
        _abutments = abutments;
        _spanDone = new bool[spanParts.Length];
        _queue = new int[grounded.Length];
    }

    /// <summary>The number of parts.</summary>
    public int Count => _grounded.Length;

    /// <summary>The graph of parts given by their centres and full sizes (axis-aligned boxes, in the building's own
    /// space, the platform's top at <paramref name="groundY"/>).</summary>
    public static SupportGraph Build(IReadOnlyList<Vector3> centres, IReadOnlyList<Vector3> sizes, float groundY = 0f)
    {
        int n = centres.Count;
        var holds = new List<int>[n];
        var grounded = new bool[n];
        var free = new bool[n]; // nothing under it
        for (int k = 0; k < n; k++) holds[k] = new List<int>();
        for (int k = 0; k < n; k++)
        {
            var (c, s) = (centres[k], sizes[k] * 0.5f);
            float bottom = c.Y - s.Y;
            if (bottom <= groundY + TouchGap) { grounded[k] = true; continue; }
            free[k] = true;
            for (int j = 0; j < n; j++)
            {
                if (j == k) continue;
                var (d, t) = (centres[j], sizes[j] * 0.5f);
                float gap = bottom - (d.Y + t.Y);
                if (gap < -TouchGap || gap > TouchGap) continue;
                if (Overlap(c.X, s.X, d.X, t.X) < MinOverlap || Overlap(c.Z, s.Z, d.Z, t.Z) < MinOverlap) continue;
                holds[j].Add(k);
                free[k] = false;
            }
        }

        // Spans: the parts with nothing under them, joined with the free parts beside them; their abutments are the
        // other parts beside them.
        var span = new int[n];
        Array.Fill(span, -1);
        var spanParts = new List<int[]>();
        var abutments = new List<int[]>();
        var stack = new Stack<int>();
        for (int first = 0; first < n; first++)
        {
            if (!free[first] || span[first] >= 0) continue;
            int id = spanParts.Count;
            var members = new List<int>();
            var ends = new List<int>();
            span[first] = id;
            stack.Push(first);
            while (stack.Count > 0)
            {
                int k = stack.Pop();
                members.Add(k);
                for (int j = 0; j < n; j++)
                {
                    if (j == k || !Beside(centres[k], sizes[k], centres[j], sizes[j])) continue;
                    if (!free[j]) { if (!ends.Contains(j)) ends.Add(j); }
                    else if (span[j] < 0) { span[j] = id; stack.Push(j); }
                }
            }
            members.Sort();
            spanParts.Add(members.ToArray());
            abutments.Add(ends.ToArray());
        }

        var graph = new SupportGraph(Array.ConvertAll(holds, h => h.ToArray()), grounded, span, spanParts.ToArray(), abutments.ToArray());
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
        Array.Clear(_spanDone);
        bool more = true;
        while (more)
        {
            while (head < tail)
            {
                var held = _holds[_queue[head++]];
                for (int i = 0; i < held.Length; i++)
                {
                    int k = held[i];
                    if (reached[k] || !standing[k] || _span[k] >= 0) continue;
                    reached[k] = true;
                    _queue[tail++] = k;
                }
            }
            // A span stands when it is whole and every part it abuts stands; its parts then hold what rests on them.
            more = false;
            for (int r = 0; r < _spanParts.Length; r++)
            {
                if (_spanDone[r] || !Holding(r, standing, reached)) continue;
                _spanDone[r] = more = true;
                var parts = _spanParts[r];
                for (int i = 0; i < parts.Length; i++)
                {
                    if (reached[parts[i]]) continue;
                    reached[parts[i]] = true;
                    _queue[tail++] = parts[i];
                }
            }
        }
    }

    private bool Holding(int r, bool[] standing, bool[] reached)
    {
        var parts = _spanParts[r];
        for (int i = 0; i < parts.Length; i++) if (!standing[parts[i]]) return false;
        var ends = _abutments[r];
        for (int i = 0; i < ends.Length; i++) if (!reached[ends[i]]) return false;
        return ends.Length > 0;
    }

    // Two boxes side by side in one row: touching across x or z, overlapping in height and along the other axis.
    private static bool Beside(Vector3 c, Vector3 size, Vector3 d, Vector3 other)
    {
        var (s, t) = (size * 0.5f, other * 0.5f);
        if (Overlap(c.Y, s.Y, d.Y, t.Y) < MinOverlap) return false;
        return (Touching(c.X, s.X, d.X, t.X) && Overlap(c.Z, s.Z, d.Z, t.Z) >= MinOverlap)
            || (Touching(c.Z, s.Z, d.Z, t.Z) && Overlap(c.X, s.X, d.X, t.X) >= MinOverlap);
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
