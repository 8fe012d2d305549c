using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// The hit of an explosion or a thunder strike: at its first physics step after activation, every damage and
/// knockback component on the object acts once on each monster inside <see cref="radius"/> (scaled with the object),
/// up to <see cref="MaxTargets"/>. The object's lifetime component puts it away after its animation.
/// </summary>
public class AreaStrike : Component
{
    public const int MaxTargets = 64;

    public float radius = 1f;

    private readonly Collider2D?[] _hits = new Collider2D?[MaxTargets];
    private IColliderTrigger[] _triggers = Array.Empty<IColliderTrigger>();
    private bool _done;

    [ProcessConstant("scratch list of one query (main thread); empty between calls")]

    private static readonly List<IColliderTrigger> s_scratch = new();

    protected override void Awake()
    {
        s_scratch.Clear();
        GameObject.GetComponents(s_scratch);
        _triggers = s_scratch.ToArray();
        s_scratch.Clear();
    }

    protected override void OnEnable() => _done = false;

    protected override void FixedUpdate()
    {
        if (_done) return;
        _done = true;
        var scale = Transform.LossyScale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        int n = Physics2D.OverlapCircleAll(Transform.Position2D, r, _hits, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i]!.GameObject;
            _hits[i] = null;
            if (!go.ActiveInHierarchy) continue;
            var h = go.GetComponent<Health>();
            if (h is null)
            {
                EngineLog.Error("Health == null:" + go.Name);
                continue;
            }
            for (int k = 0; k < _triggers.Length; k++) _triggers[k].OnTargetHit(go, h);
        }
    }
}
