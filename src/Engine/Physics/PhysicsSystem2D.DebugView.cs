/*
 * Draws the world shape of each live collider as line segments during late update, when
 * DrawColliders is on. It first syncs moved colliders, then flushes each shape before reading it,
 * and picks a colour from the proxy's contact and trigger state. Circles are approximated by
 * chords and polygons are drawn path by path, all on the highest sorting layer.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Physics;

// Collider outlines for developers: triggers in yellow, solids in green, colliders in contact in red.
public sealed partial class PhysicsSystem2D
{
    private const int CircleSegments = 20;
    private static readonly Color32 s_solidColor = new(80, 230, 120, 200);
    private static readonly Color32 s_triggerColor = new(240, 210, 60, 200);
    private static readonly Color32 s_touchingColor = new(255, 70, 70, 220);

    /// <summary>Draws every collider's outline over the scene each frame (off by default).</summary>
    public bool DrawColliders { get; set; }

    /// <summary>Outline thickness in world units.</summary>
    public float DebugLineWidth { get; set; } = 0.06f;

    protected internal override void OnLateUpdate()
    {
        if (!DrawColliders) return;
        if (NeedsSync) SyncTransforms();
        for (int i = 0; i < _liveCount; i++)
        {
            int id = _live[i];
            ref var p = ref _proxies[id];
            // Needed before reading the shape fields, because circles are only made on demand
            // after a sync.
            FlushColliderShape(id);
            var c = _colliders[id]!;
            // Contact wins over the trigger colour, so a touching trigger shows red.
            var color = p.FirstPair >= 0 ? s_touchingColor : p.Trigger ? s_triggerColor : s_solidColor;
            if (c._shape == ShapeKind.Circle) DrawCircle(c._worldCenter, c._worldRadius, color);
            else if (c._shape == ShapeKind.Polygon) DrawPolygon(c.WorldPoly, color);
        }
    }

    private void DrawCircle(Vector2 center, float radius, Color32 color)
    {
        var prev = center + new Vector2(radius, 0);
        // Running to k = CircleSegments closes the ring: 20 steps of 18 degrees end back at the
        // start point.
        for (int k = 1; k <= CircleSegments; k++)
        {
            float a = k * MathF.Tau / CircleSegments;
            var cur = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            WorldDraw.Line(prev, cur, DebugLineWidth, color, SortingLayers.Max);
            prev = cur;
        }
    }

    private void DrawPolygon(in Poly poly, Color32 color)
    {
        for (int path = 0; path < poly.PathCount; path++)
        {
            int s = poly.Starts[path], e = poly.Starts[path + 1];
            // A path with fewer than two vertices has no edge to draw.
            if (e - s < 2) continue;
            // Starting at the last vertex closes the path: four vertices give edges 3-0, 0-1, 1-2
            // and 2-3.
            var prev = poly.Verts[e - 1];
            for (int i = s; i < e; i++)
            {
                WorldDraw.Line(prev, poly.Verts[i], DebugLineWidth, color, SortingLayers.Max);
                prev = poly.Verts[i];
            }
        }
    }
}
