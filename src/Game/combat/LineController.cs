using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Draws a line through a set of target objects (laser beams, chains), following them every frame. The targets
/// go back to their initial local positions whenever the line is enabled, so a pooled beam starts in shape.
/// </summary>
public class LineController : Component
{
    public LineRenderer? lineRenderer;
    public GameObject[] targets = Array.Empty<GameObject>();

    /// <summary>Local position of each target when enabled; taken from the template when not authored.</summary>
    public Vector3[] targetInitPos = Array.Empty<Vector3>();

    public Vector3[]? positions;

    protected override void Awake()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (targetInitPos.Length < targets.Length)
        {
            var init = new Vector3[targets.Length];
            for (int i = 0; i < targets.Length; i++)
                init[i] = i < targetInitPos.Length ? targetInitPos[i] : targets[i] is { } t ? t.Transform.LocalPosition : default;
            targetInitPos = init;
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < targets.Length && i < targetInitPos.Length; i++)
            if (targets[i] is { } t && t) t.Transform.LocalPosition = targetInitPos[i];
    }

    protected override void Start()
    {
        if (lineRenderer is not null) lineRenderer.PositionCount = targets.Length;
    }

    protected override void Update() => GetPositions();

    /// <summary>The targets' world positions now, also handed to the line renderer. The array is reused.</summary>
    public Vector3[] GetPositions()
    {
        var p = positions ??= new Vector3[targets.Length];
        if (p.Length != targets.Length) p = positions = new Vector3[targets.Length];
        var line = lineRenderer;
        if (line is not null && line.PositionCount != p.Length) line.PositionCount = p.Length;
        for (int i = 0; i < p.Length; i++)
        {
            var t = targets[i];
            if (t is not null && t) p[i] = t.Transform.Position;
            if (line is not null) line.SetPosition(i, new Vector2(p[i].X, p[i].Y));
        }
        return p;
    }

    public float GetWidth() => lineRenderer?.StartWidth ?? 0f;
}
