using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Moves every registered <see cref="MoveComponent2D"/> once per physics step: exponential drag, direct position
/// write, optional facing; then calls the movers that asked for per-step logic. One loop for thousands of movers,
/// allocation-free. The lists belong to the host and are re-created empty when the battle scene's system object is
/// created, so movers of an earlier scene are never stepped.
/// </summary>
public class MoveSystem2D : Component
{
    private const float Rad2Deg = 57.29578f;
    private static readonly Vector3 FacingLeftScale = new(1f, -1f, 1f);

    // This host's lists; re-created empty when the battle scene's system object is created.
    private sealed class Lists
    {
        public List<MoveComponent2D?> Move = new();
        public List<MoveComponent2D?> Update = new();
        public readonly List<MoveComponent2D> Joining = new(1024);
        public int MoveHoles, UpdateHoles;
        public bool Stepping;

        // Grows each time the lists are re-created, so a mover still registered with old lists joins the new ones.
        public int Generation;
    }

    private static readonly HostLocal<Lists> s_lists = new(() => new Lists());

    /// <summary>Every registered mover in registration order; removed movers leave a null until the next compaction.</summary>
    public static List<MoveComponent2D?> moveComponents => s_lists.Value.Move;

    /// <summary>The registered movers whose <c>on_update</c> was set when they registered.</summary>
    public static List<MoveComponent2D?> updateComponents => s_lists.Value.Update;

    internal static int Generation => s_lists.Value.Generation;

    public static int Count
    {
        get
        {
            var s = s_lists.Value;
            return s.Move.Count - s.MoveHoles;
        }
    }

    protected override void Awake()
    {
        ResetLists();
    }

    internal static void ResetLists()
    {
        var s = s_lists.Value;
        // Movers still enabled join the new lists at the next late update.
        foreach (var m in s.Move)
            if (m is not null)
            {
                m._moveSlot = m._updateSlot = -1;
                if (m.IsActiveAndEnabled) QueueJoin(m);
            }
        s.Move = new List<MoveComponent2D?>(1024);
        s.Update = new List<MoveComponent2D?>(1024);
        s.MoveHoles = s.UpdateHoles = 0;
        s.Generation++;
    }

    /// <summary>Queues an enabled mover to register at the system's next late update.</summary>
    internal static void QueueJoin(MoveComponent2D m)
    {
        if (m._joinQueued) return;
        m._joinQueued = true;
        s_lists.Value.Joining.Add(m);
    }

    // Once per frame: the movers enabled since the last one join, in the order they were enabled.
    protected override void LateUpdate()
    {
        var joining = s_lists.Value.Joining;
        for (int i = 0; i < joining.Count; i++)
        {
            var m = joining[i];
            if (!m._joinQueued) continue;
            m._joinQueued = false;
            if (!m.IsActiveAndEnabled) continue;
            m.IsInit = true;
            Register(m);
        }
        joining.Clear();
    }

    public static void Register(MoveComponent2D m)
    {
        var s = s_lists.Value;
        var moveComponents = s.Move;
        var updateComponents = s.Update;
        m._generation = s.Generation;
        if (m._moveSlot < 0)
        {
            m._moveSlot = moveComponents.Count;
            moveComponents.Add(m);
        }
        if (m.on_update is not null && m._updateSlot < 0)
        {
            m._updateSlot = updateComponents.Count;
            updateComponents.Add(m);
        }
    }

    /// <summary>Takes the mover out of both lists. Its slot stays empty until the next step, so a pass walking
    /// the list never skips or repeats an entry when something is removed during it.</summary>
    public static void RemoveRegister(MoveComponent2D m)
    {
        var s = s_lists.Value;
        var moveComponents = s.Move;
        var updateComponents = s.Update;
        if (m._moveSlot >= 0)
        {
            if (m._moveSlot < moveComponents.Count && moveComponents[m._moveSlot] == m)
            {
                moveComponents[m._moveSlot] = null;
                s.MoveHoles++;
            }
            m._moveSlot = -1;
        }
        if (m._updateSlot >= 0)
        {
            if (m._updateSlot < updateComponents.Count && updateComponents[m._updateSlot] == m)
            {
                updateComponents[m._updateSlot] = null;
                s.UpdateHoles++;
            }
            m._updateSlot = -1;
        }
    }

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    /// <summary>One physics step of length <paramref name="dt"/> for every registered mover.</summary>
    public static void Step(float dt)
    {
        var s = s_lists.Value;
        if (s.Stepping) return;
        s.Stepping = true;
        try
        {
            Compact(s);
            MovePass(s.Move, dt);
            UpdatePass(s.Update, dt);
        }
        finally
        {
            s.Stepping = false;
        }
    }

    private static void MovePass(List<MoveComponent2D?> list, float dt)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m is null || !m.IsActiveAndEnabled) continue;

            // Scaling by e^(−dt·drag) is the same as normalising and re-applying the dragged speed, and keeps zero at zero.
            var v = m._vector * MathF.Exp(-dt * m.drag);
            m.vector = v;

            var t = m.Transform;
            if (v.X != 0f || v.Y != 0f) MoveBy(t, new Vector2(dt * v.X, dt * v.Y));
            if (m.rotateTowardsMove)
            {
                // atan2(0, 0) = 0: a mover at rest faces +x.
                t.Rotation = MathF.Atan2(v.Y, v.X) * Rad2Deg;
                var scale = v.X < 0f ? FacingLeftScale : Vector3.One;
                if (t.LocalScale != scale) t.LocalScale = scale;
            }
        }
    }

    // Pooled movers sit under holders that neither turn nor scale: there a world step is the same local step, which
    // spares recomputing the world position of something that moved last step anyway.
    private static void MoveBy(Transform t, Vector2 delta)
    {
        var parent = t.Parent;
        if (parent is not null)
        {
            var s = parent.LossyScale;
            if (parent.Rotation != 0f || s.X != 1f || s.Y != 1f)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
                return;
            }
        }
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X + delta.X, lp.Y + delta.Y, lp.Z);
    }

    private static void UpdatePass(List<MoveComponent2D?> list, float dt)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m is null) continue;
            m.on_update?.UpdateLogic(dt, m._vector);
        }
    }

    // Between steps only, never while a pass walks the lists.
    // Holes are skipped by the passes: compacting once they are a good share keeps a crowd that loses a few movers
    // every step from being shifted every step.
    private static bool WorthCompacting(int holes, int count) => holes > 32 && holes * 8 > count;

    private static void Compact(Lists s)
    {
        if (WorthCompacting(s.MoveHoles, s.Move.Count))
        {
            CompactList(s.Move, static (m, i) => m._moveSlot = i);
            s.MoveHoles = 0;
        }
        if (WorthCompacting(s.UpdateHoles, s.Update.Count))
        {
            CompactList(s.Update, static (m, i) => m._updateSlot = i);
            s.UpdateHoles = 0;
        }
    }

    private static void CompactList(List<MoveComponent2D?> list, Action<MoveComponent2D, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var m = list[r];
            if (m is null) continue;
            if (w != r)
            {
                list[w] = m;
                setSlot(m, w);
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
