/*
 * Answers overlap and ray queries from the proxies' boxes and shapes. Each overlap method wraps
 * its shape in a probe struct and passes it with a bounding box to Query, which walks grid cells
 * or the live list, filters with Accept and leaves the exact test to the probe. Raycast clips the
 * ray to the box around all colliders, steps from cell to cell and lets TestRay keep the nearest
 * hit. Oversized colliders are in no cell, so both cell walks finish with their separate list.
 * Pending moves are synced before any proxy is read, since syncing changes both the proxies and
 * the cells.
 */
using System.Numerics;

namespace Lanternfall.Engine.Physics;

// Overlap and ray queries; they bring moved colliders up to date first and never allocate.
public sealed partial class PhysicsSystem2D
{
    /// <summary>
    /// The exact test behind Query's box filter. The probes are structs passed through a generic
    /// parameter, so calling Test boxes nothing.
    /// </summary>
    private interface IProbe
    {
        bool Test(Collider2D c, in Proxy p);
    }

    private readonly struct CircleProbe(Vector2 center, float radius) : IProbe
    {
        public bool Test(Collider2D c, in Proxy p)
        {
            // Circles are read from the proxy, not from the collider, whose own copy of the world
            // circle may be behind until it is flushed.
            if (p.IsCircle)
            {
                float dx = p.Cx - center.X, dy = p.Cy - center.Y, r = p.R + radius + Shapes2D.Epsilon;
                // Touching counts: radii 1 and 2 at distance 3 compare 9 with slightly more than
                // 9.
                return dx * dx + dy * dy <= r * r;
            }
            // A collider whose shape is None is never a hit.
            return c._shape == ShapeKind.Polygon && Shapes2D.CirclePolygon(center, radius, c.WorldPoly);
        }
    }

    private readonly struct PointProbe(Vector2 point) : IProbe
    {
        public bool Test(Collider2D c, in Proxy p)
        {
            if (p.IsCircle)
            {
                // The point acts as a circle of radius zero, with the same touching distance.
                float dx = p.Cx - point.X, dy = p.Cy - point.Y, r = p.R + Shapes2D.Epsilon;
                return dx * dx + dy * dy <= r * r;
            }
            return c._shape == ShapeKind.Polygon && Shapes2D.ContainsOrTouches(c.WorldPoly, point);
        }
    }

    private readonly struct BoxProbe(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3) : IProbe
    {
        public bool Test(Collider2D c, in Proxy p)
        {
            // An ordinary struct cannot hold a span, so the corners are kept as four fields and
            // laid out on the stack for each test; the Poly is valid only within this call.
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = c0;
            corners[1] = c1;
            corners[2] = c2;
            corners[3] = c3;
            Span<int> starts = stackalloc int[2];
            starts[1] = 4;
            var box = new Poly(corners, starts);
            // The roles turn round here: the query box is the polygon and the collider is the
            // circle.
            if (p.IsCircle) return Shapes2D.CirclePolygon(new Vector2(p.Cx, p.Cy), p.R, box);
            return c._shape == ShapeKind.Polygon && Shapes2D.PolygonPolygon(c.WorldPoly, box);
        }
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        Collider2D? found = null;
        // A negative radius is treated as zero, which leaves a point query.
        var probe = new CircleProbe(center, MathF.Max(0, radius));
        var r = new Vector2(MathF.Max(0, radius));
        // The one-element span over the local makes Query stop at its first hit. That is the first
        // in walk order, not the nearest; with no hit the local stays null.
        Query(ref probe, center - r, center + r, layerMask, includeTriggers, new Span<Collider2D?>(ref found));
        return found;
    }

    /// <summary>Writes up to <c>results.Length</c> colliders overlapping the circle; returns how many were written.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var probe = new CircleProbe(center, MathF.Max(0, radius));
        var r = new Vector2(MathF.Max(0, radius));
        return Query(ref probe, center - r, center + r, layerMask, includeTriggers, results);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
    {
        Collider2D? found = null;
        var probe = new PointProbe(point);
        // A box of zero size is enough, because Query widens it by the touching distance.
        Query(ref probe, point, point, layerMask, includeTriggers, new Span<Collider2D?>(ref found));
        return found;
    }

    public int OverlapPointAll(Vector2 point, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var probe = new PointProbe(point);
        return Query(ref probe, point, point, layerMask, includeTriggers, results);
    }

    /// <summary>The first collider overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers, bool includeTriggers = true)
    {
        Collider2D? found = null;
        OverlapBoxAll(center, size, angle, new Span<Collider2D?>(ref found), layerMask, includeTriggers);
        return found;
    }

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        // Half extents, with negative sizes taken as zero.
        var h = Vector2.Max(size, Vector2.Zero) * 0.5f;
        float rad = angle * MathF.PI / 180f;
        // The box's own half axes, turned. Size (4,2) at 90 degrees gives about ax = (0,2) and ay
        // = (-1,0), so the corners reach 1 from the center in x and 2 in y.
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * h.X;
        var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * h.Y;
        // The corners follow the outline in order, each sharing an edge with the next; swapping
        // two of them would make the polygon cross itself.
        var c0 = center - ax - ay;
        var c1 = center + ax - ay;
        var c2 = center + ax + ay;
        var c3 = center - ax + ay;
        var probe = new BoxProbe(c0, c1, c2, c3);
        var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        return Query(ref probe, min, max, layerMask, includeTriggers, results);
    }

    /// <summary>
    /// Fills results from the front and returns the count; entries past it are left as they were.
    /// The order is that of the walk, and the walk stops once the span is full.
    /// </summary>
    private int Query<T>(ref T probe, Vector2 min, Vector2 max, int layerMask, bool includeTriggers, Span<Collider2D?> results)
        where T : struct, IProbe
    {
        if (results.Length == 0 || _liveCount == 0) return 0;
        if (NeedsSync) SyncTransforms();
        min -= new Vector2(Shapes2D.Epsilon);
        max += new Vector2(Shapes2D.Epsilon);
        int count = 0;
        var proxies = _proxies;
        int x0 = _grid.ToCell(min.X), y0 = _grid.ToCell(min.Y);
        int x1 = _grid.ToCell(max.X), y1 = _grid.ToCell(max.Y);
        // A range of 10 by 10 cells with 60 colliders alive takes the list, with 200 alive the
        // cells. The product is formed in long so that a huge range does not overflow it.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _liveCount)
        {
            // A query wider than the population: walking the colliders is cheaper than walking the cells.
            for (int i = 0; i < _liveCount; i++)
            {
                // The live list names each collider once, oversized ones included, so this branch
                // needs neither a duplicate check nor the extra pass at the end.
                int id = _live[i];
                ref var p = ref proxies[id];
                if (!Accept(id, in p, min, max, layerMask, includeTriggers)) continue;
                var c = _colliders[id]!;
                if (!probe.Test(c, in p)) continue;
                results[count++] = c;
                if (count == results.Length) return count;
            }
            return count;
        }
        var cells = _grid.Cells;
        var item = _grid.NodeItem;
        var next = _grid.NodeNext;
        var nodeLayer = _grid.NodeLayer;
        // The range starts at (x0, y0), so a collider's first visited cell is the larger of its
        // own start and the query's on each axis: one over columns 1 to 4, seen from column 3, is
        // taken at 3. No visited marks are needed.
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int ci = _grid.Find(x, y);
                if (ci < 0) continue;
                for (int node = cells[ci].Head; node >= 0; node = next[node])
                {
                    // A crowd's neighbours are mostly on layers the query does not want: their records stay unread.
                    if ((layerMask & (1 << nodeLayer[node])) == 0) continue;
                    int id = item[node];
                    ref var p = ref proxies[id];
                    if (!Accept(id, in p, min, max, layerMask, includeTriggers)) continue;
                    // A collider in several of the visited cells is taken in the first of them only.
                    if (x != Math.Max(p.CX0, x0) || y != Math.Max(p.CY0, y0)) continue;
                    var c = _colliders[id]!;
                    if (!probe.Test(c, in p)) continue;
                    results[count++] = c;
                    if (count == results.Length) return count;
                }
            }
        }
        for (int k = 0; k < _oversizedCount; k++)
        {
            int id = _oversized[k];
            ref var p = ref proxies[id];
            if (!Accept(id, in p, min, max, layerMask, includeTriggers)) continue;
            var c = _colliders[id]!;
            if (!probe.Test(c, in p)) continue;
            results[count++] = c;
            if (count == results.Length) return count;
        }
        return count;
    }

    // The proxy's layer follows the object's at once, so a layer changed since the last step already counts; it is
    // tested first, as most neighbours in a crowd are on layers the query does not want.
    private static bool Accept(int id, in Proxy p, Vector2 min, Vector2 max, int layerMask, bool includeTriggers)
        => (layerMask & (1 << p.Layer)) != 0
           && (includeTriggers || !p.Trigger)
           && p.MinX <= max.X && p.MaxX >= min.X && p.MinY <= max.Y && p.MaxY >= min.Y;

    /// <summary>The first collider along the ray within <paramref name="distance"/>; the direction need not be unit length.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails as well. A zero direction, a negative
        // distance or a non-finite origin gives the default result, without a collider.
        if (!(len > 0) || !(distance >= 0) || _liveCount == 0 || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        // With unit length, every t below is a distance in world units.
        var dir = direction / len;
        if (NeedsSync) SyncTransforms();

        // Only the part of the ray inside the box around all colliders matters.
        if (!ClipToBox(origin, dir, _worldMin - new Vector2(1), _worldMax + new Vector2(1), out float tEnter, out float tExit)) return default;
        float maxT = MathF.Min(distance, tExit);
        // With a cell size of 2, tightening is considered for walks longer than 128 units; shorter
        // ones accept the slack rather than visit every collider.
        if (_worldBoxLoose && maxT - MathF.Max(0, tEnter) > 64 * _grid.CellSize)
        {
            // A long walk through a box that may have grown slack since the last tightening: tighten it first.
            RecomputeWorldBounds();
            // Clipped again because the ray may miss the tightened box or cross less of it.
            if (!ClipToBox(origin, dir, _worldMin - new Vector2(1), _worldMax + new Vector2(1), out tEnter, out tExit)) return default;
            maxT = MathF.Min(distance, tExit);
        }
        if (tEnter > maxT) return default;

        // A collider spans several cells; marking it with this ray's number means it is tested
        // once per ray.
        int stamp = ++_rayStamp;
        int best = -1;
        float bestT = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;

        float cs = _grid.CellSize;
        // The walk begins where the ray enters the box, or at the origin when that is already
        // inside.
        var start = origin + dir * MathF.Max(0, tEnter);
        int cx = _grid.ToCell(start.X), cy = _grid.ToCell(start.Y);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        // Distance along the ray to the next cell border in x. With cell size 2, origin x 1 in
        // cell 0 and direction (1,0), the border at 2 gives 1, and each further one adds tDeltaX,
        // 2. It is measured from the origin, not from start, so it compares directly with hit
        // distances.
        float tMaxX = stepX > 0 ? ((cx + 1) * cs - origin.X) / dir.X : stepX < 0 ? (cx * cs - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1) * cs - origin.Y) / dir.Y : stepY < 0 ? (cy * cs - origin.Y) / dir.Y : float.PositiveInfinity;
        // An axis the ray does not move along gets infinity, so its border never comes first.
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
        // A bound on the cells visited: each axis crosses about length / cs borders, so 20 units
        // at cell size 2 allow 24 cells. The cap keeps the conversion to int in range.
        int guard = (int)MathF.Min(1_000_000, (maxT - MathF.Max(0, tEnter)) / cs * 2 + 4);
        var cells = _grid.Cells;
        for (int iter = 0; iter < guard; iter++)
        {
            int ci = _grid.Find(cx, cy);
            if (ci >= 0)
            {
                for (int node = cells[ci].Head; node >= 0; node = _grid.NodeNext[node])
                {
                    int id = _grid.NodeItem[node];
                    ref var p = ref _proxies[id];
                    if (p.RayStamp == stamp) continue;
                    p.RayStamp = stamp;
                    TestRay(id, origin, dir, MathF.Min(maxT, bestT), layerMask, includeTriggers, ref best, ref bestT, ref bestNormal);
                }
            }
            float cellExit = MathF.Min(tMaxX, tMaxY);
            // A hit may lie beyond this cell, where a collider met later could still be nearer, so
            // the walk ends only once the best hit is no farther than the cell's exit, or when
            // that exit is past the ray's reach.
            if (bestT <= cellExit || cellExit > maxT) break;
            if (tMaxX < tMaxY)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += stepY;
                tMaxY += tDeltaY;
            }
        }
        // The best distance so far shortens the ray for these as well, so a farther oversized
        // collider cannot replace a nearer hit.
        for (int k = 0; k < _oversizedCount; k++)
            TestRay(_oversized[k], origin, dir, MathF.Min(maxT, bestT), layerMask, includeTriggers, ref best, ref bestT, ref bestNormal);
        if (best < 0) return default;
        // The last value is the share of the distance used: a hit at 4 of 10 gives 0.4. It is 0
        // for an infinite or zero distance.
        return new RaycastHit2D(_colliders[best], origin + dir * bestT, bestNormal, bestT, float.IsFinite(distance) && distance > 0 ? bestT / distance : 0);
    }

    /// <summary>
    /// Tests one collider and replaces the best hit only with a strictly nearer one, so at equal
    /// distance the first found stays.
    /// </summary>
    private void TestRay(int id, Vector2 o, Vector2 dir, float maxT, int layerMask, bool includeTriggers, ref int best, ref float bestT, ref Vector2 bestNormal)
    {
        ref var p = ref _proxies[id];
        if ((!includeTriggers && p.Trigger) || (layerMask & (1 << p.Layer)) == 0) return;
        // The box test comes before the exact shape and also drops colliders behind the origin or
        // beyond maxT.
        if (!ClipToBox(o, dir, new Vector2(p.MinX, p.MinY), new Vector2(p.MaxX, p.MaxY), out float t0, out _) || t0 > maxT)
            return;
        var c = _colliders[id]!;
        bool hit;
        float t;
        Vector2 n;
        if (p.IsCircle) hit = Shapes2D.RayCircle(o, dir, maxT, new Vector2(p.Cx, p.Cy), p.R, out t, out n);
        else if (c._shape == ShapeKind.Polygon) hit = Shapes2D.RayPolygon(o, dir, maxT, c.WorldPoly, out t, out n);
        else return;
        if (!hit || t >= bestT) return;
        best = id;
        bestT = t;
        bestNormal = n;
    }

    /// <summary>Slab test; t values along the ray, tEnter may be negative when the origin is inside.</summary>
    private static bool ClipToBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        if (d.X != 0)
        {
            // A negative direction meets the far side first, so the two values are sorted: from x
            // 5 going -1 through 1 to 3, a is 4 and b is 2, giving entry 2 and exit 4. A zero
            // component never reaches the division; such a ray must already lie between the two
            // sides.
            float a = (min.X - o.X) / d.X, b = (max.X - o.X) / d.X;
            tEnter = MathF.Max(tEnter, MathF.Min(a, b));
            tExit = MathF.Min(tExit, MathF.Max(a, b));
        }
        else if (o.X < min.X || o.X > max.X) return false;
        if (d.Y != 0)
        {
            float a = (min.Y - o.Y) / d.Y, b = (max.Y - o.Y) / d.Y;
            tEnter = MathF.Max(tEnter, MathF.Min(a, b));
            tExit = MathF.Min(tExit, MathF.Max(a, b));
        }
        else if (o.Y < min.Y || o.Y > max.Y) return false;
        // An exit before the entry means the slabs are not crossed together, and a negative exit
        // means the box is behind the origin. Equality passes, so grazing a corner counts.
        return tExit >= MathF.Max(tEnter, 0);
    }
}
