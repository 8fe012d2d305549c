using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Gives a line hazard (a laser) one rectangular polygon collider per segment, rebuilt every late frame from the
/// line's points and start width. The segment colliders sit on this object, next to its damage components, so
/// their contacts reach them; the paths are written in this object's local space.
/// </summary>
public class LineCollider : Component
{
    public LineController? lineController;

    /// <summary>Template of the segment colliders (trigger flag); it loses its paths while the line is too short.</summary>
    public PolygonCollider2D? polygonCollider2D;

    /// <summary>Also close the line from its last point back to its first.</summary>
    public bool loop;

    public List<Vector2> colliderPoints = new();
    public List<PolygonCollider2D> polygonCollider2Ds = new();
    public Vector2[] Tmp = new Vector2[2];
    public Vector2[] PolygonColliderPaths = new Vector2[4];
    public Dictionary<int, Vector2[]> pathDic = new();

    protected override void Awake()
    {
        lineController ??= GetComponent<LineController>();
        polygonCollider2D ??= GetComponent<PolygonCollider2D>();
    }

    protected override void LateUpdate()
    {
        if (lineController is null) return;
        var p = lineController.GetPositions();
        int count = p.Length;
        if (count < 2)
        {
            if (polygonCollider2D is not null) polygonCollider2D.PathCount = 0;
            return;
        }
        float w = lineController.GetWidth();
        for (int i = 0; i < count - 1; i++) BuildSegment(i, p[i], p[i + 1], w);
        if (loop) BuildSegment(count - 1, p[count - 1], p[0], w);
    }

    private void BuildSegment(int i, Vector3 a3, Vector3 b3, float w)
    {
        var a = new Vector2(a3.X, a3.Y);
        var b = new Vector2(b3.X, b3.Y);
        float theta = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        var side = w * new Vector2(-MathF.Sin(theta), MathF.Cos(theta));

        PolygonCollider2D col;
        Vector2[] path;
        if (i < polygonCollider2Ds.Count)
        {
            col = polygonCollider2Ds[i];
            path = pathDic[i];
        }
        else
        {
            col = GameObject.AddComponent<PolygonCollider2D>();
            if (polygonCollider2D is not null) col.IsTrigger = polygonCollider2D.IsTrigger;
            path = new Vector2[4];
            polygonCollider2Ds.Add(col);
            pathDic[i] = path;
        }
        var t = Transform;
        path[0] = t.InverseTransformPoint(a + side);
        path[1] = t.InverseTransformPoint(a - side);
        path[2] = t.InverseTransformPoint(b - side);
        path[3] = t.InverseTransformPoint(b + side);
        if (col.PathCount != 1) col.PathCount = 1;
        col.SetPath(0, path);
    }
}
