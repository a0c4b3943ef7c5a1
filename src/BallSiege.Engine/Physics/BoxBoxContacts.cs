using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace BallSiege.Engine.Physics;

/// <summary>Up to four contact points of one pair, as the world registers them: each point on the first shape's
/// surface and on the second's, and the unit normal from the first shape towards the second.</summary>
internal struct BoxManifold
{
    public const int Capacity = 4;

    public JVector Normal;
    public int Count;
    public Points OnA;
    public Points OnB;

    [InlineArray(Capacity)]
    public struct Points
    {
        private JVector _first;
    }
}

/// <summary>The contact of two boxes found by separating axes and clipping, in place of the physics library's general
/// search: a building's blocks and a wall's bricks lie on one another in hundreds of pairs, and the library met each
/// pair with a search over both outlines, then built the rest of its contact points with a second pass.</summary>
/// <remarks>Of the fifteen axes (three faces of each box, nine edge pairs) the one along which the boxes overlap least
/// gives the normal, as the library's own search finds it; on a tie the first box's face comes first, then the
/// second's, then an edge pair. (Preferring faces by a margin kept blocks together that the library's contacts let
/// go, and ten levels of autoplay brought down 7 % fewer blocks.) Across a face, the other box's face turned most
/// against it is clipped to its sides, and the points below it are the contact (the four that span the most, when
/// clipping leaves more). Across an edge pair, the nearest points of the two edges are.</remarks>
internal static class BoxBoxContacts
{
    /// <summary>Whether the boxes of <paramref name="a"/> and <paramref name="b"/> overlap, in world space; if so,
    /// <paramref name="manifold"/> holds their contact, its normal pointing from <paramref name="a"/> towards
    /// <paramref name="b"/>. Overlapping boxes whose faces leave no point to clip (a corner deep in a face, its own
    /// faces all outside) come back with no points: the library's search is left to find that contact.</summary>
    internal static bool Touch(ColliderShape a, ColliderShape b, ref BoxManifold manifold)
    {
        Frame(a, out var ca, out var ax0, out var ax1, out var ax2, out var ha);
        Frame(b, out var cb, out var bx0, out var bx1, out var bx2, out var hb);
        Span<JVector> axA = [ax0, ax1, ax2];
        Span<JVector> axB = [bx0, bx1, bx2];
        Span<float> extA = [ha.X, ha.Y, ha.Z];
        Span<float> extB = [hb.X, hb.Y, hb.Z];
        var d = cb - ca;

        // How far each axis of b leans on each axis of a, with a little added against round-off on parallel edges.
        Span<float> abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                abs[3 * i + j] = MathF.Abs(JVector.Dot(axA[i], axB[j])) + 1e-6f;

        // Separation along each axis: below zero the boxes overlap by that much.
        float bestA = float.NegativeInfinity; int faceA = 0;
        for (int i = 0; i < 3; i++)
        {
            float s = MathF.Abs(JVector.Dot(d, axA[i])) - (extA[i] + extB[0] * abs[3 * i] + extB[1] * abs[3 * i + 1] + extB[2] * abs[3 * i + 2]);
            if (s > 0f) return false;
            if (s > bestA) { bestA = s; faceA = i; }
        }
        float bestB = float.NegativeInfinity; int faceB = 0;
        for (int j = 0; j < 3; j++)
        {
            float s = MathF.Abs(JVector.Dot(d, axB[j])) - (extA[0] * abs[j] + extA[1] * abs[3 + j] + extA[2] * abs[6 + j] + extB[j]);
            if (s > 0f) return false;
            if (s > bestB) { bestB = s; faceB = j; }
        }
        float bestEdge = float.NegativeInfinity; int edgeA = 0, edgeB = 0;
        JVector edgeAxis = JVector.Zero;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = axA[i] % axB[j];
                float length = axis.Length();
                if (length < 1e-4f) continue; // parallel edges: the face axes cover them
                int i1 = (i + 1) % 3, i2 = (i + 2) % 3, j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = extA[i1] * abs[3 * i2 + j] + extA[i2] * abs[3 * i1 + j];
                float rb = extB[j1] * abs[3 * i + j2] + extB[j2] * abs[3 * i + j1];
                float s = (MathF.Abs(JVector.Dot(d, axis)) - ra - rb) / length;
                if (s > 0f) return false;
                if (s > bestEdge) { bestEdge = s; edgeA = i; edgeB = j; edgeAxis = axis * (1f / length); }
            }

        float bestFace = bestA;
        bool onB = false;
        if (bestB > bestA) { bestFace = bestB; onB = true; }
        if (bestEdge > bestFace)
        {
            var n = JVector.Dot(edgeAxis, d) < 0f ? -edgeAxis : edgeAxis;
            return EdgeContact(ca, axA, extA, edgeA, cb, axB, extB, edgeB, n, ref manifold);
        }
        if (!onB)
        {
            var n = JVector.Dot(axA[faceA], d) < 0f ? -axA[faceA] : axA[faceA];
            return FaceContact(ca, axA, extA, faceA, cb, axB, extB, n, flip: false, ref manifold);
        }
        // b's face is the reference: its normal points from b towards a.
        var nb = JVector.Dot(axB[faceB], d) > 0f ? -axB[faceB] : axB[faceB];
        return FaceContact(cb, axB, extB, faceB, ca, axA, extA, nb, flip: true, ref manifold);
    }

    private static void Frame(ColliderShape shape, out JVector centre, out JVector x, out JVector y, out JVector z, out JVector half)
    {
        var body = shape.RigidBody;
        var turn = body.Orientation;
        centre = body.Position + JVector.Transform(shape.Translation, turn);
        // The shape's turn within its body is a pure rotation.
        x = JVector.Transform(JVector.Transform(JVector.UnitX, shape.Transformation), turn);
        y = JVector.Transform(JVector.Transform(JVector.UnitY, shape.Transformation), turn);
        z = JVector.Transform(JVector.Transform(JVector.UnitZ, shape.Transformation), turn);
        half = 0.5f * shape.Box!.Size;
    }

    // The face `face` of the reference box facing along n, against the incident box's face turned most against n.
    // With flip the reference box is the pair's second shape, and the manifold is written for the first.
    private static bool FaceContact(JVector cr, Span<JVector> axR, Span<float> extR, int face, JVector ci, Span<JVector> axI, Span<float> extI, JVector n, bool flip, ref BoxManifold manifold)
    {
        int inc = 0;
        float most = -1f;
        for (int j = 0; j < 3; j++)
        {
            float dot = MathF.Abs(JVector.Dot(axI[j], n));
            if (dot > most) { most = dot; inc = j; }
        }
        var incNormal = JVector.Dot(axI[inc], n) > 0f ? -axI[inc] : axI[inc];
        int u = (inc + 1) % 3, v = (inc + 2) % 3;
        var centre = ci + extI[inc] * incNormal;
        var du = extI[u] * axI[u];
        var dv = extI[v] * axI[v];

        // Sutherland–Hodgman against the four sides of the reference face; a quad clipped by a quad keeps at most 8.
        Span<JVector> poly = stackalloc JVector[8];
        Span<JVector> next = stackalloc JVector[8];
        poly[0] = centre + du + dv;
        poly[1] = centre - du + dv;
        poly[2] = centre - du - dv;
        poly[3] = centre + du - dv;
        int count = 4;
        for (int k = 1; k <= 2 && count > 0; k++)
        {
            int side = (face + k) % 3;
            var axis = axR[side];
            float mid = JVector.Dot(cr, axis);
            count = Clip(poly, count, axis, mid + extR[side], next);
            count = Clip(next, count, -axis, -(mid - extR[side]), poly);
        }

        // Keep the points under the reference face, with their depth.
        float top = JVector.Dot(cr, n) + extR[face];
        Span<float> depth = stackalloc float[8];
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            float below = top - JVector.Dot(poly[k], n);
            if (below < 0f) continue;
            poly[kept] = poly[k];
            depth[kept] = below;
            kept++;
        }
        if (kept == 0)
        {
            manifold.Count = 0;
            return true;
        }
        Span<int> pick = stackalloc int[BoxManifold.Capacity];
        int picked = Reduce(poly[..kept], depth[..kept], n, pick);

        manifold.Count = picked;
        manifold.Normal = flip ? -n : n;
        for (int k = 0; k < picked; k++)
        {
            var onIncident = poly[pick[k]];
            var onReference = onIncident + depth[pick[k]] * n;
            if (flip) { manifold.OnA[k] = onIncident; manifold.OnB[k] = onReference; }
            else { manifold.OnA[k] = onReference; manifold.OnB[k] = onIncident; }
        }
        return true;
    }

    // Keeps the part of the polygon where dot(p, normal) <= limit.
    private static int Clip(Span<JVector> input, int count, JVector normal, float limit, Span<JVector> output)
    {
        int n = 0;
        for (int k = 0; k < count; k++)
        {
            var p = input[k];
            var q = input[(k + 1) % count];
            float dp = JVector.Dot(p, normal) - limit;
            float dq = JVector.Dot(q, normal) - limit;
            if (dp <= 0f) output[n++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
                output[n++] = p + dp / (dp - dq) * (q - p);
        }
        return n;
    }

    // At most four of the points: the deepest, the one farthest from it, and the two farthest to either side of the
    // line through those.
    private static int Reduce(Span<JVector> points, Span<float> depth, JVector n, Span<int> pick)
    {
        if (points.Length <= BoxManifold.Capacity)
        {
            for (int k = 0; k < points.Length; k++) pick[k] = k;
            return points.Length;
        }
        int first = 0;
        for (int k = 1; k < points.Length; k++) if (depth[k] > depth[first]) first = k;
        int second = first == 0 ? 1 : 0;
        float far = -1f;
        for (int k = 0; k < points.Length; k++)
        {
            float dist = (points[k] - points[first]).LengthSquared();
            if (dist > far) { far = dist; second = k; }
        }
        var line = points[second] - points[first];
        int left = -1, right = -1;
        float most = 0f, least = 0f;
        for (int k = 0; k < points.Length; k++)
        {
            float area = JVector.Dot(line % (points[k] - points[first]), n);
            if (area > most) { most = area; left = k; }
            if (area < least) { least = area; right = k; }
        }
        int count = 0;
        pick[count++] = first;
        pick[count++] = second;
        if (left >= 0) pick[count++] = left;
        if (right >= 0) pick[count++] = right;
        return count;
    }

    // The edge of a along axis ea nearest b, against the edge of b along eb nearest a; n points from a towards b.
    private static bool EdgeContact(JVector ca, Span<JVector> axA, Span<float> extA, int ea, JVector cb, Span<JVector> axB, Span<float> extB, int eb, JVector n, ref BoxManifold manifold)
    {
        var pa = ca;
        var pb = cb;
        for (int k = 0; k < 3; k++)
        {
            if (k != ea) pa += (JVector.Dot(axA[k], n) > 0f ? extA[k] : -extA[k]) * axA[k];
            if (k != eb) pb += (JVector.Dot(axB[k], n) > 0f ? -extB[k] : extB[k]) * axB[k];
        }
        var da = axA[ea];
        var db = axB[eb];
        // The nearest points of the two edge lines, kept within the edges.
        var r = pa - pb;
        float dd = JVector.Dot(da, db);
        float denom = 1f - dd * dd;
        if (denom < 1e-8f) return false;
        float ra = JVector.Dot(da, r), rb = JVector.Dot(db, r);
        float sa = Math.Clamp((dd * rb - ra) / denom, -extA[ea], extA[ea]);
        float sb = Math.Clamp((rb + dd * sa), -extB[eb], extB[eb]);
        var onA = pa + sa * da;
        var onB = pb + sb * db;
        if (JVector.Dot(onA - onB, n) < 0f) return false;
        manifold.Count = 1;
        manifold.Normal = n;
        manifold.OnA[0] = onA;
        manifold.OnB[0] = onB;
        return true;
    }
}
