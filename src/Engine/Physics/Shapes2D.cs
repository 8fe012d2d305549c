/*
 * Answers geometric queries on circles and polygons already in world space: do they overlap, where
 * do they touch, and where does a ray first hit. Everything is static and keeps no state between
 * calls; polygon data arrives as a view over vertex and path-start spans. The boolean tests
 * combine even-odd containment with distance to the nearest edge, since containment alone says
 * nothing reliable about points on an edge. The manifold builders reuse those two primitives to
 * find a normal, a separation and contact points. The ray tests report a start inside the shape as
 * a hit at distance 0 before looking for a surface crossing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Physics;

/// <summary>World-space polygon: one or more closed paths; path i is Verts[Starts[i]..Starts[i+1]). Containment is
/// even-odd over all paths, so an inner path cuts a hole.</summary>
internal readonly ref struct Poly
{
    public readonly ReadOnlySpan<Vector2> Verts;
    /// <summary>
    /// Holds one more entry than there are paths; the last is the end of the final path. Two paths
    /// of 4 and 3 points give 0, 4, 7.
    /// </summary>
    public readonly ReadOnlySpan<int> Starts;

    /// <summary>
    /// Keeps views of the caller's memory rather than copies, so a later write to those buffers
    /// shows through this polygon.
    /// </summary>
    public Poly(ReadOnlySpan<Vector2> verts, ReadOnlySpan<int> starts)
    {
        Verts = verts;
        Starts = starts;
    }

    /// <summary>
    /// An empty Starts gives -1, which the path loops treat like 0 and run no iterations.
    /// </summary>
    public int PathCount => Starts.Length - 1;
}

/// <summary>Where and how two shapes touch; <see cref="Normal"/> points from the first shape to the second.</summary>
internal struct Manifold
{
    /// <summary>
    /// Number of valid points, 1 or 2; P1 carries a contact only when this is 2.
    /// </summary>
    public int Count;
    public Vector2 P0, P1;
    public Vector2 Normal;
    /// <summary>
    /// Signed gap along the normal: negative when the shapes overlap, positive when they are apart.
    /// </summary>
    public float Separation;
}

/// <summary>
/// Overlap, containment, contact and ray tests for circles and polygons in world space. Touching counts as
/// overlapping: shapes closer than <see cref="Epsilon"/> touch, so boxes sharing an edge report a contact.
/// </summary>
internal static class Shapes2D
{
    public const float Epsilon = 1e-4f;
    /// <summary>
    /// Lets the distance tests compare squares and skip the square root.
    /// </summary>
    private const float Epsilon2 = Epsilon * Epsilon;

    /// <summary>
    /// Positive when b lies counter-clockwise of a with Y up, zero when they are parallel; the
    /// segment and ray tests rely on both the sign and the zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb)
    {
        float r = ra + rb + Epsilon;
        return Vector2.DistanceSquared(a, b) <= r * r;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the parameter to 0..1, so beyond an end
    /// the nearest point is that end. A zero-length segment takes t = 0, which avoids dividing by
    /// zero and measures to a.
    /// </summary>
    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b, out Vector2 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector2.DistanceSquared(p, closest);
    }

    /// <summary>Even-odd containment, edges excluded (callers that want edges add a distance test).</summary>
    public static bool Contains(in Poly poly, Vector2 p)
    {
        bool inside = false;
        var v = poly.Verts;
        for (int path = 0; path < poly.PathCount; path++)
        {
            int s = poly.Starts[path], e = poly.Starts[path + 1];
            // Fewer than three points enclose no area, so such a path cannot contain anything.
            if (e - s < 3) continue;
            var prev = v[e - 1];
            for (int i = s; i < e; i++)
            {
                var cur = v[i];
                // Counts edges crossed by a rightward ray from p. The pair of strict comparisons
                // makes each edge half-open in Y, so a ray passing exactly through a vertex
                // between a rising and another rising edge toggles once, not twice. It also skips
                // horizontal edges, which keeps the division below from having a zero divisor.
                if ((cur.Y > p.Y) != (prev.Y > p.Y)
                    && p.X < (prev.X - cur.X) * (p.Y - cur.Y) / (prev.Y - cur.Y) + cur.X)
                    inside = !inside;
                prev = cur;
            }
        }
        return inside;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the nearest edge, and the nearest boundary point.</summary>
    public static float BoundaryDistanceSquared(in Poly poly, Vector2 p, out Vector2 closest, out Vector2 edge)
    {
        // Stays infinite when no path has two points, so callers comparing it with a radius get
        // "not touching".
        float best = float.PositiveInfinity;
        closest = p;
        edge = Vector2.UnitX;
        var v = poly.Verts;
        for (int path = 0; path < poly.PathCount; path++)
        {
            int s = poly.Starts[path], e = poly.Starts[path + 1];
            // A two-point path still counts here, as a segment, although it has no interior.
            if (e - s < 2) continue;
            var prev = v[e - 1];
            for (int i = s; i < e; i++)
            {
                var cur = v[i];
                float d = PointSegmentDistanceSquared(p, prev, cur, out var q);
                if (d < best)
                {
                    best = d;
                    closest = q;
                    edge = cur - prev;
                }
                prev = cur;
            }
        }
        return best;
    }

    /// <summary>Inside or on the boundary.</summary>
    public static bool ContainsOrTouches(in Poly poly, Vector2 p)
        => Contains(poly, p) || BoundaryDistanceSquared(poly, p, out _, out _) <= Epsilon2;

    /// <summary>
    /// The containment test catches a circle lying deep inside, far from every edge. A centre
    /// within a hole is not contained, so there only the distance to the nearest edge decides.
    /// </summary>
    public static bool CirclePolygon(Vector2 c, float r, in Poly poly)
    {
        if (Contains(poly, c)) return true;
        float rr = r + Epsilon;
        return BoundaryDistanceSquared(poly, c, out _, out _) <= rr * rr;
    }

    /// <summary>
    /// Edges must be tested first: only when none meet does a single vertex speak for its whole
    /// path. Both directions are then needed, because either shape may enclose the other.
    /// </summary>
    public static bool PolygonPolygon(in Poly a, in Poly b)
    {
        if (AnyEdgesTouch(a, b)) return true;
        // No edges meet: a path is then wholly inside or wholly outside the other shape.
        for (int i = 0; i < a.PathCount; i++)
            if (a.Starts[i + 1] > a.Starts[i] && Contains(b, a.Verts[a.Starts[i]])) return true;
        for (int i = 0; i < b.PathCount; i++)
            if (b.Starts[i + 1] > b.Starts[i] && Contains(a, b.Verts[b.Starts[i]])) return true;
        return false;
    }

    /// <summary>
    /// Compares each edge of one polygon with those of the other, so the cost grows with the
    /// product of their vertex counts. Starting from a path's last vertex includes the closing
    /// edge.
    /// </summary>
    private static bool AnyEdgesTouch(in Poly a, in Poly b)
    {
        var va = a.Verts;
        var vb = b.Verts;
        for (int pa = 0; pa < a.PathCount; pa++)
        {
            int sa = a.Starts[pa], ea = a.Starts[pa + 1];
            if (ea - sa < 2) continue;
            var a0 = va[ea - 1];
            for (int i = sa; i < ea; i++)
            {
                var a1 = va[i];
                for (int pb = 0; pb < b.PathCount; pb++)
                {
                    int sb = b.Starts[pb], eb = b.Starts[pb + 1];
                    if (eb - sb < 2) continue;
                    var b0 = vb[eb - 1];
                    for (int j = sb; j < eb; j++)
                    {
                        var b1 = vb[j];
                        if (SegmentsTouch(a0, a1, b0, b1)) return true;
                        b0 = b1;
                    }
                }
                a0 = a1;
            }
        }
        return false;
    }

    public static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Cheap rejection by bounding boxes, widened by Epsilon so that segments which merely
        // touch are not dropped.
        if (MathF.Min(a.X, b.X) > MathF.Max(c.X, d.X) + Epsilon || MathF.Min(c.X, d.X) > MathF.Max(a.X, b.X) + Epsilon
            || MathF.Min(a.Y, b.Y) > MathF.Max(c.Y, d.Y) + Epsilon || MathF.Min(c.Y, d.Y) > MathF.Max(a.Y, b.Y) + Epsilon)
            return false;
        // Opposite signs mean the endpoints lie on opposite sides of the other line. For
        // (0,0)-(2,0) against (1,-1)-(1,1) the values are -2, 2, 2, -2: a proper crossing. Zeros,
        // as with shared endpoints or collinear segments, fall through to the endpoint distances.
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return PointSegmentDistanceSquared(c, a, b, out _) <= Epsilon2 || PointSegmentDistanceSquared(d, a, b, out _) <= Epsilon2
            || PointSegmentDistanceSquared(a, c, d, out _) <= Epsilon2 || PointSegmentDistanceSquared(b, c, d, out _) <= Epsilon2;
    }

    /// <summary>
    /// Solves a + r*t = c + s*u and accepts t and u within 0..1. Parallel segments have no single
    /// crossing and return false even when they overlap; the manifold builder picks up such
    /// contacts from its vertex tests.
    /// </summary>
    private static bool SegmentCrossing(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 at)
    {
        at = default;
        var r = b - a;
        var s = d - c;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-12f) return false;
        float t = Cross(c - a, s) / den;
        float u = Cross(c - a, r) / den;
        if (t < 0 || t > 1 || u < 0 || u > 1) return false;
        at = a + r * t;
        return true;
    }

    // ---- contacts (solid pairs) ----

    public static void CircleCircleManifold(Vector2 a, float ra, Vector2 b, float rb, out Manifold m)
    {
        var d = b - a;
        float len = d.Length();
        // Coincident centres give no direction, so a fixed axis stands in and the division by zero
        // is avoided.
        var n = len > 1e-6f ? d / len : Vector2.UnitY;
        m = default;
        m.Normal = n;
        m.Separation = len - ra - rb;
        m.Count = 1;
        // Midway between the two surfaces. Unit circles with centres 1.5 apart have separation
        // -0.5, placing the point 0.75 from a, between the surfaces at 0.5 and 1.
        m.P0 = a + n * (ra + m.Separation * 0.5f);
    }

    /// <summary>Normal from the polygon toward the circle.</summary>
    public static void PolygonCircleManifold(in Poly poly, Vector2 c, float r, out Manifold m)
    {
        m = default;
        bool inside = Contains(poly, c);
        float d2 = BoundaryDistanceSquared(poly, c, out var q, out var edge);
        float d = MathF.Sqrt(d2);
        Vector2 n;
        // The nearest boundary point lies ahead of an inside centre but behind an outside one, so
        // the difference is reversed to keep the normal pointing out of the polygon.
        if (d > 1e-6f) n = inside ? (q - c) / d : (c - q) / d;
        else
        {
            n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Contains(poly, c - n * (Epsilon * 4))) n = -n;
        }
        m.Normal = n;
        // An inside centre must travel d to reach the edge and r more to clear it. With r = 1 and
        // d = 0.5 that is -1.5 inside, against -0.5 outside.
        m.Separation = inside ? -(d + r) : d - r;
        m.Count = 1;
        m.P0 = q;
    }

    /// <summary>Normal from the separating axis of least overlap (exact for convex shapes), oriented from
    /// <paramref name="a"/> to <paramref name="b"/>; up to two points spanning the touching region.</summary>
    public static void PolygonPolygonManifold(in Poly a, in Poly b, out Manifold m)
    {
        m = default;
        float best = float.PositiveInfinity;
        var n = Vector2.UnitY;
        // Both calls share best and n, so the second replaces the axis only if an edge normal of b
        // gives a strictly smaller overlap.
        FindLeastOverlapAxis(a, a, b, ref best, ref n);
        FindLeastOverlapAxis(b, a, b, ref best, ref n);
        // The axis may come from either shape and either winding, so its sign means nothing until
        // it is matched to the direction between the centroids.
        if (Vector2.Dot(Centroid(b) - Centroid(a), n) < 0) n = -n;
        m.Normal = n;
        m.Separation = float.IsPositiveInfinity(best) ? 0 : -best;

        // Points: edge crossings and vertices inside the other shape, reduced to the two extremes along the tangent.
        var tangent = new Vector2(-n.Y, n.X);
        // Infinite limits make the first point taken become both extremes, and a min still
        // infinite later shows that none was found.
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        Vector2 pMin = default, pMax = default;
        void Take(Vector2 p)
        {
            float s = Vector2.Dot(p, tangent);
            if (s < min) { min = s; pMin = p; }
            if (s > max) { max = s; pMax = p; }
        }
        var va = a.Verts;
        var vb = b.Verts;
        for (int pa = 0; pa < a.PathCount; pa++)
        {
            int sa = a.Starts[pa], ea = a.Starts[pa + 1];
            if (ea - sa < 2) continue;
            var a0 = va[ea - 1];
            for (int i = sa; i < ea; i++)
            {
                var a1 = va[i];
                for (int pb = 0; pb < b.PathCount; pb++)
                {
                    int sb = b.Starts[pb], eb = b.Starts[pb + 1];
                    if (eb - sb < 2) continue;
                    var b0 = vb[eb - 1];
                    for (int j = sb; j < eb; j++)
                    {
                        var b1 = vb[j];
                        if (SegmentCrossing(a0, a1, b0, b1, out var x)) Take(x);
                        b0 = b1;
                    }
                }
                a0 = a1;
            }
        }
        // Adds corners lying in or on the other shape, including the ends of collinear overlaps.
        // For a small box resting on a wide one, these supply its two bottom corners.
        for (int i = 0; i < va.Length; i++) if (ContainsOrTouches(b, va[i])) Take(va[i]);
        for (int i = 0; i < vb.Length; i++) if (ContainsOrTouches(a, vb[i])) Take(vb[i]);
        if (float.IsPositiveInfinity(min))
        {
            // No crossing and no contained vertex, so the midpoint of the centroids serves as a
            // fallback and Count is still 1.
            m.Count = 1;
            m.P0 = (Centroid(a) + Centroid(b)) * 0.5f;
        }
        else if (max - min <= Epsilon)
        {
            m.Count = 1;
            m.P0 = pMin;
        }
        else
        {
            m.Count = 2;
            m.P0 = pMin;
            m.P1 = pMax;
        }
    }

    /// <summary>
    /// The edges argument only supplies candidate axes; a and b are projected in full each time.
    /// The result accumulates in best and axis, which the caller must initialise.
    /// </summary>
    private static void FindLeastOverlapAxis(in Poly edges, in Poly a, in Poly b, ref float best, ref Vector2 axis)
    {
        var v = edges.Verts;
        for (int path = 0; path < edges.PathCount; path++)
        {
            int s = edges.Starts[path], e = edges.Starts[path + 1];
            if (e - s < 2) continue;
            var prev = v[e - 1];
            for (int i = s; i < e; i++)
            {
                var ed = v[i] - prev;
                prev = v[i];
                float len = ed.Length();
                // Skips repeated vertices, whose edge has no usable direction.
                if (len < 1e-9f) continue;
                var n = new Vector2(ed.Y, -ed.X) / len;
                Project(a.Verts, n, out float minA, out float maxA);
                Project(b.Verts, n, out float minB, out float maxB);
                // The shorter of the two ways to slide the intervals apart. For 0..2 and 1.5..3.5
                // it is min(0.5, 3.5) = 0.5; a gap comes out negative.
                float overlap = MathF.Min(maxA - minB, maxB - minA);
                if (overlap < best)
                {
                    best = overlap;
                    axis = n;
                }
            }
        }
    }

    private static void Project(ReadOnlySpan<Vector2> v, Vector2 n, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in v)
        {
            float d = Vector2.Dot(p, n);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    /// <summary>
    /// Plain average of the vertices over all paths, not the centre of area, so closely spaced
    /// vertices pull it toward them. An empty polygon yields zero.
    /// </summary>
    private static Vector2 Centroid(in Poly p)
    {
        var sum = Vector2.Zero;
        foreach (var v in p.Verts) sum += v;
        return p.Verts.Length > 0 ? sum / p.Verts.Length : sum;
    }

    // ---- rays (direction is unit length) ----

    public static bool RayCircle(Vector2 o, Vector2 dir, float maxT, Vector2 c, float r, out float t, out Vector2 normal)
    {
        var m = o - c;
        float b = Vector2.Dot(m, dir);
        // Zero or less means the start is inside or on the circle, which counts as a hit at once.
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0)
        {
            t = 0;
            normal = -dir;
            return true;
        }
        t = 0;
        normal = default;
        // The start is outside here, so a ray heading away from the centre cannot reach the
        // circle.
        if (b > 0) return false;
        // r² minus the squared distance of the line from the centre; avoids b² − c, which loses everything far away.
        var f = m - dir * b;
        float disc = r * r - f.LengthSquared();
        if (disc < 0) return false;
        // Takes the nearer crossing. From (-5,0) along (1,0) to a unit circle at the origin, b =
        // -5 and disc = 1, so t = 5 - 1 = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > maxT) return false;
        normal = Vector2.Normalize(o + dir * t - c);
        return true;
    }

    public static bool RayPolygon(Vector2 o, Vector2 dir, float maxT, in Poly poly, out float t, out Vector2 normal)
    {
        // These values suit the start-inside hit; on a miss the normal still holds -dir, so
        // callers must check the return value first.
        t = 0;
        normal = -dir;
        if (poly.Verts.Length == 0) return false;
        if (ContainsOrTouches(poly, o)) return true;
        float best = float.PositiveInfinity;
        var v = poly.Verts;
        for (int path = 0; path < poly.PathCount; path++)
        {
            int s = poly.Starts[path], e = poly.Starts[path + 1];
            if (e - s < 2) continue;
            var prev = v[e - 1];
            for (int i = s; i < e; i++)
            {
                var cur = v[i];
                var ed = cur - prev;
                float den = Cross(dir, ed);
                if (MathF.Abs(den) > 1e-12f)
                {
                    var ao = prev - o;
                    // tt is the distance along the ray and u the position along the edge. From
                    // (0,0) along (1,0) to the edge (3,-1)-(3,1), den = 2, tt = 3 and u = 0.5.
                    // Edges parallel to the ray were skipped above because den would be near zero.
                    float tt = Cross(ao, ed) / den;
                    float u = Cross(ao, dir) / den;
                    if (tt >= 0 && tt <= maxT && u >= 0 && u <= 1 && tt < best)
                    {
                        best = tt;
                        var n = Vector2.Normalize(new Vector2(ed.Y, -ed.X));
                        // Path winding is not fixed, so the edge normal is flipped whenever it
                        // points along the ray.
                        normal = Vector2.Dot(n, dir) > 0 ? -n : n;
                    }
                }
                prev = cur;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }
}
