using BallSiege.Common;
using BallSiege.Elements.Gates;
using BallSiege.Elements.Obstacles;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Game;
using BallSiege.Runner;

namespace BallSiege.Autoplay;

/// <summary>Plans the leader's way down the rest of the track. Every gate pair, obstacle, wall and bomb still ahead
/// is a stop; for each lane across the track it keeps the best crowd that can be at each stop in that lane, given how
/// fast the leader crosses over between stops, and so finds the lane to head for now.</summary>
/// <remarks>A wall wants a crowd larger than its number; a gate's side is worth the crowd it leaves; a fixed obstacle
/// costs most of the crowd when any column runs into it, so its lane is held until the last row is by; a swinging blade
/// costs the rows that meet it where its swing will then be; a bomb is worth <see cref="BombValue"/> balls. The whole
/// track ahead is planned, so a gate is chosen for the walls behind it.</remarks>
public sealed class LanePlanner
{
    /// <summary>Distance between two lanes the planner compares (world x).</summary>
    public const float Step = 0.1f;

    /// <summary>What a bomb picked up is worth, in balls.</summary>
    public const float BombValue = 3f;

    // The leader runs 10 units a second and closes on the x the stick points at by about 2 times the gap a second;
    // the player aims several times past the lane, so the gap to the lane closes that much faster, until the track's
    // edge (where the stick ends) holds the aim back.
    private const float Pace = 10f;
    private const float Closing = 2f;
    private const float Arrived = 0.05f;
    // The leader only creeps toward the track's edge, where the stick ends: a lane at the edge counts as reached this
    // close to it, and is judged where the leader then is.
    private const float EdgeSlack = 0.08f;
    // An obstacle's lane is set this far before its zone; the balls of row r cross the zone with the x the leader had
    // about 0.3 × r units after its own crossing (rows ride 0.8 apart and follow the leader's x 0.05 s late each).
    private const float HoldBefore = 1f;
    private const float HoldPerRow = 0.3f;
    private const float HoldAfter = 1.5f;
    private const float BallRadius = 0.5f;
    // A column held this close to an obstacle may still be caught as the leader settles on its lane.
    private const float Clearance = 0.015f;
    // A column that runs into a fixed obstacle loses its balls, and the balls behind close up into the gap: a graze
    // takes about two thirds of the crowd, a deeper cut or more columns nearly all of it. A column that only comes
    // within the clearance loses fewer.
    private const float HitShare = 0.65f;
    private const float DeepShare = 0.3f;
    private const float MostShare = 0.95f;
    private const float GrazeShare = 0.3f;
    // How near the leader's middle a bomb is taken: its reach of 1 and half the bomb's box, less a little for the
    // leader still closing on its lane.
    private const float BombTake = 1.1f;
    // How far inside a gate's edge the leader aims: its own radius, and a little more.
    private const float GateMargin = 0.55f;
    // A wall broken with only a few balls to spare is a risk: the obstacles before it may take more than planned.
    private const float WallSpareShare = 0.1f;
    private const float WallSpare = 2f;
    private const float ShortPenalty = 2f;
    private const float Lost = -1_000_000f;

    private enum Kind { Gate, Obstacle, Swing, Wall, Bomb }

    private struct Stop
    {
        public Kind Kind;
        public float Z;
        public AutoplayView.GatePair Pair;
        public AutoplayView.Obstacle Zone;
        public float MinX, MaxX;
        public int Hp;
    }

    private readonly List<Stop> _stops = new();
    private float _min, _max, _overshoot;
    private int _lanes;
    private float[] _x = [];
    private float[] _at = [];
    private float[] _need = [];
    private float[] _score = [], _crowd = [], _end = [];
    private int[] _from = [];

    /// <summary>The lane (world x) to head for now, with the leader where <paramref name="track"/> says,
    /// <paramref name="crowd"/> balls staying in the crowd, and a player who aims <paramref name="overshoot"/> times
    /// past the lane.</summary>
    public float Choose(AutoplayView view, Scene scene, AutoplayView.Track track, int crowd, float overshoot)
    {
        Lanes(track.ClampMin, track.ClampMax, overshoot);
        Gather(view, scene, track.LeaderZ, crowd);
        int n = _lanes, stops = _stops.Count;
        if (stops == 0) return track.LeaderX;
        Grow(stops * n);
        float z = track.LeaderZ;
        for (int e = 0; e < stops; e++)
        {
            var stop = _stops[e];
            float start = Start(stop);
            for (int i = 0; i < n; i++)
            {
                float best = float.MinValue, bestCrowd = 0f;
                int from = -1;
                if (e == 0)
                {
                    float need = Need(track.LeaderX, _x[i]);
                    float off = MathF.Min(MathF.Abs(track.LeaderX - _at[i]), MathF.Abs(track.LeaderX - _x[i]));
                    if (need <= start - z || off <= Step * 0.5f)
                    {
                        best = crowd - MathF.Abs(track.LeaderX - _x[i]) * 0.01f;
                        bestCrowd = crowd;
                    }
                }
                else
                {
                    int row = (e - 1) * n;
                    for (int j = 0; j < n; j++)
                    {
                        float s = _score[row + j];
                        if (s == float.MinValue) continue;
                        if (i != j && _need[j * n + i] > start - _end[row + j]) continue;
                        s -= MathF.Abs(_x[j] - _x[i]) * 0.01f;
                        if (s > best) { best = s; bestCrowd = _crowd[row + j]; from = j; }
                    }
                }
                int at = e * n + i;
                _from[at] = from;
                if (best == float.MinValue)
                {
                    _score[at] = float.MinValue;
                    continue;
                }
                float before = bestCrowd;
                float after = Apply(stop, _at[i], z, before, out float bonus);
                _crowd[at] = after;
                _score[at] = best + (after - before) + bonus;
                _end[at] = End(stop, before);
            }
        }
        int last = (stops - 1) * n, pick = -1;
        for (int i = 0; i < n; i++)
            if (_score[last + i] != float.MinValue && (pick < 0 || _score[last + i] > _score[last + pick])) pick = i;
        if (pick < 0) return track.LeaderX;
        // Back along the best way to the lane it holds at the first stop.
        for (int e = stops - 1; e > 0; e--) pick = _from[e * n + pick];
        return _x[pick];
    }

    // The lanes across the track and, for every pair, the run the leader needs to cross from one to the other.
    private void Lanes(float min, float max, float overshoot)
    {
        if (min == _min && max == _max && overshoot == _overshoot && _lanes > 0) return;
        _min = min;
        _max = max;
        _overshoot = overshoot;
        _lanes = Math.Max(1, (int)MathF.Floor((max - min) / Step + 1e-3f) + 1);
        _x = new float[_lanes];
        _at = new float[_lanes];
        for (int i = 0; i < _lanes; i++)
        {
            _x[i] = MathF.Min(max, min + i * Step);
            _at[i] = _x[i] >= max - 1e-4f ? max - EdgeSlack : _x[i] <= min + 1e-4f ? min + EdgeSlack : _x[i];
        }
        _need = new float[_lanes * _lanes];
        for (int j = 0; j < _lanes; j++)
            for (int i = 0; i < _lanes; i++)
                _need[j * _lanes + i] = Need(_at[j], _x[i]);
    }

    // Units of track the leader runs while it crosses from one x to within a few hundredths of another.
    private float Need(float from, float to)
    {
        float edge = to > from ? _max : _min;
        // A lane at the edge is reached once the leader is within the slack of it.
        float arrived = MathF.Abs(edge - to) < 1e-4f ? EdgeSlack : Arrived;
        float gap = MathF.Abs(to - from);
        if (gap <= arrived) return 0f;
        float beyond = MathF.Abs(edge - to);
        float k = _overshoot;
        // While the target the player aims at lies past the edge, the stick points at the edge and the leader closes
        // on the edge at its own rate; nearer the lane, the aim is inside the track and the gap closes k times faster.
        float handOver = k > 1f ? beyond / (k - 1f) : float.MaxValue;
        float t = 0f;
        if (gap > handOver)
        {
            float endGap = MathF.Max(handOver, arrived);
            t += MathF.Log((gap + beyond) / (endGap + beyond)) / Closing;
            gap = endGap;
        }
        if (gap > arrived) t += MathF.Log(gap / arrived) / (Closing * k);
        return t * Pace;
    }

    private void Gather(AutoplayView view, Scene scene, float z, int crowd)
    {
        _stops.Clear();
        foreach (var pair in view.GatePairs(scene))
            if (pair.Z >= z - 0.2f) _stops.Add(new Stop { Kind = Kind.Gate, Z = pair.Z, Pair = pair });
        int rows = (crowd + 2) / 3;
        foreach (var o in view.Obstacles(scene))
        {
            if (o.MaxZ + HoldPerRow * rows + HoldAfter < z) continue;
            _stops.Add(new Stop { Kind = o.Swings ? Kind.Swing : Kind.Obstacle, Z = o.MinZ, Zone = o });
        }
        foreach (var w in view.Walls(scene))
            if (w.Z >= z - 0.2f) _stops.Add(new Stop { Kind = Kind.Wall, Z = w.Z, MinX = w.MinX, MaxX = w.MaxX, Hp = w.Hp });
        foreach (var b in view.Bombs(scene))
            if (b.Z >= z - 0.2f) _stops.Add(new Stop { Kind = Kind.Bomb, Z = b.Z, MinX = b.X, MaxX = b.X });
        _stops.Sort(ByStart.Default);
    }

    private sealed class ByStart : IComparer<Stop>
    {
        public static readonly ByStart Default = new();

        public int Compare(Stop a, Stop b) => Start(a).CompareTo(Start(b));
    }

    private static bool Holds(in Stop s) => s.Kind is Kind.Obstacle or Kind.Swing;

    private static float Start(in Stop s) => Holds(s) ? s.Zone.MinZ - HoldBefore : s.Z;

    // Where the lane of a stop may be left again: an obstacle's lane is held until the crowd's last row is by.
    private static float End(in Stop s, float crowd) => Holds(s)
        ? s.Zone.MaxZ + HoldPerRow * MathF.Ceiling(crowd / 3f) + HoldAfter
        : s.Z;

    // The crowd after the stop with the leader in lane x; bonus is what the stop adds beyond balls.
    private float Apply(in Stop s, float x, float leaderZ, float crowd, out float bonus)
    {
        bonus = 0f;
        switch (s.Kind)
        {
            case Kind.Gate:
                return GateOutcome(s.Pair, x, Math.Max(1, (int)MathF.Round(crowd)));
            case Kind.Obstacle:
                {
                    // Rows already by the obstacle are safe: the share is of the balls still to pass it.
                    float share = ObstacleShare(s.Zone.MinX, s.Zone.MaxX, x, crowd);
                    float toPass = MathF.Max(0f, crowd - 3f * RowsPassed(s.Zone, leaderZ));
                    return MathF.Max(1f, crowd - share * toPass);
                }
            case Kind.Swing:
                return MathF.Max(1f, crowd - SwingLoss(s.Zone, x, leaderZ, crowd));
            case Kind.Wall:
                {
                    if (x + BallRadius < s.MinX || x - BallRadius > s.MaxX) return crowd;
                    int n = (int)MathF.Round(crowd);
                    // A crowd too small for the wall loses the run; among such ways the one short by fewest is the best.
                    if (Brick.TooFew(n, s.Hp))
                    {
                        bonus = Lost - ShortPenalty * (s.Hp + 1 - crowd);
                        return crowd;
                    }
                    float spare = crowd - s.Hp - 1f;
                    float wanted = WallSpare + WallSpareShare * s.Hp;
                    if (spare < wanted) bonus = -ShortPenalty * (wanted - spare);
                    return crowd - s.Hp;
                }
            default:
                if (MathF.Abs(x - s.MinX) <= BombTake) bonus = BombValue;
                return crowd;
        }
    }

    // Row r rides about r × RowSpacing behind the leader.
    private static int RowsPassed(AutoplayView.Obstacle o, float leaderZ) =>
        o.MaxZ < leaderZ ? (int)((leaderZ - o.MaxZ) / BallSpawner.RowSpacing) : 0;

    // The share of the crowd a fixed obstacle over [minX, maxX] takes with the leader at x: the crowd's columns are
    // laid out left, middle, right, so a crowd of one or two has only the first ones.
    private static float ObstacleShare(float minX, float maxX, float x, float crowd)
    {
        int columns = crowd >= 3f ? 3 : crowd >= 2f ? 2 : 1;
        float overlap = 0f;
        bool hit = false, graze = false;
        for (int c = 0; c < columns; c++)
        {
            float cx = x + (c == 0 ? BallSpawner.LeftColumn : c == 1 ? 0f : BallSpawner.RightColumn);
            float gap = MathF.Max(minX - (cx + BallRadius), (cx - BallRadius) - maxX);
            if (gap < 0f)
            {
                hit = true;
                overlap += MathF.Min(2f * BallRadius, -gap);
            }
            else if (gap < Clearance) graze = true;
        }
        if (hit) return MathF.Min(MostShare, HitShare + DeepShare * overlap);
        return graze ? GrazeShare : 0f;
    }

    // The crowd left by the gate of the pair that the leader at x passes through.
    private static float GateOutcome(AutoplayView.GatePair pair, float x, int crowd)
    {
        bool inA = x >= pair.A.MinX + GateMargin && x <= pair.A.MaxX - GateMargin;
        bool inB = x >= pair.B.MinX + GateMargin && x <= pair.B.MaxX - GateMargin;
        if (inA && !inB) return Outcome(pair.A, crowd);
        if (inB && !inA) return Outcome(pair.B, crowd);
        // Near a post either gate may be hit: count the worse.
        return Math.Min(Outcome(pair.A, crowd), Outcome(pair.B, crowd));
    }

    private static int Outcome(AutoplayView.GateSide gate, int crowd)
    {
        var (spawn, number) = GateRules.Effect(gate.Value, gate.Adds, gate.Multiplies, crowd);
        return spawn ? crowd + Math.Max(0, number) : Math.Max(1, crowd - Math.Max(0, number));
    }

    // A swinging blade: each row still to pass meets it where the swing will be when that row crosses, and loses
    // about two balls for each column the blade then covers (the balls behind close up into the gap).
    private static float SwingLoss(AutoplayView.Obstacle o, float x, float leaderZ, float crowd)
    {
        int rows = (int)MathF.Ceiling(crowd / 3f);
        float half = (o.MaxX - o.MinX) * 0.5f;
        float lost = 0f;
        for (int r = RowsPassed(o, leaderZ); r < rows; r++)
        {
            // Row r (from 0) rides FirstRowZ − r × RowSpacing from the leader and takes a crossing's time to pass.
            float seconds = (o.MinZ - BallSpawner.FirstRowZ + r * BallSpawner.RowSpacing - leaderZ) / Pace;
            float columns = 0f;
            for (int k = -1; k <= 1; k++)
            {
                float middle = SwingAt(o, seconds + k * CrossSeconds);
                columns = MathF.Max(columns, ColumnsIn(x, middle - half, middle + half, crowd));
            }
            lost += MathF.Min(3f, 2f * columns);
        }
        return MathF.Min(lost, crowd - 1f);
    }

    // Seconds a ball takes to cross a blade's zone: the zone's depth and the ball's width at the leader's pace.
    private const float CrossSeconds = 0.08f;

    // The world x of the blade's middle this many seconds from now.
    private static float SwingAt(AutoplayView.Obstacle o, float seconds)
    {
        float cycle = 2f * BackAndForth.Seconds;
        float c = (o.SwingTime + MathF.Max(0f, seconds)) % cycle;
        float along = (c <= BackAndForth.Seconds ? c : cycle - c) / BackAndForth.Seconds;
        float eased = 1f - (1f - along) * (1f - along);
        return o.SwingCentre + BackAndForth.Reach - 2f * BackAndForth.Reach * eased;
    }

    // The crowd's columns whose balls reach into [minX, maxX], with the leader at x.
    private static float ColumnsIn(float x, float minX, float maxX, float crowd)
    {
        int count = crowd >= 3f ? 3 : crowd >= 2f ? 2 : 1;
        float columns = 0f;
        for (int c = 0; c < count; c++)
        {
            float cx = x + (c == 0 ? BallSpawner.LeftColumn : c == 1 ? 0f : BallSpawner.RightColumn);
            if (cx + BallRadius + Clearance > minX && cx - BallRadius - Clearance < maxX) columns++;
        }
        return columns;
    }

    private void Grow(int size)
    {
        if (_score.Length >= size) return;
        _score = new float[size];
        _crowd = new float[size];
        _end = new float[size];
        _from = new int[size];
    }
}
