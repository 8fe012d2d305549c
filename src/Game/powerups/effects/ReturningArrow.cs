using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>An arrow flying back to the player (attached to it): its local position closes on zero at
/// <see cref="speed"/> units a second; each monster it passes is hit once by the damage on it; it goes back to its
/// pool on arrival.</summary>
public class ReturningArrow : Component
{
    public const int MaxHits = 16;

    public float speed = 12f;
    public float radius = 0.35f;

    private readonly Collider2D?[] _found = new Collider2D?[MaxHits];
    private readonly HashSet<Collider2D> _hit = new(ReferenceEqualityComparer.Instance);
    private Harmful? _harm;

    protected override void Awake() => _harm = GetComponent<Harmful>();

    protected override void OnEnable() => _hit.Clear();

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        float d = p.Length();
        float step = speed * Time.DeltaTime;
        if (d <= step || d <= 1e-4f)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null) pool.Release(GameObject);
            else GameObject.SetActive(false);
            return;
        }
        Transform.LocalPosition = p - p / d * step;
        Transform.LocalRotation = MathF.Atan2(-p.Y, -p.X) * 57.29578f;
        if (_harm is null) return;
        int n = Physics2D.OverlapCircleAll(Transform.Position2D, radius, _found, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        for (int i = 0; i < n; i++)
        {
            var c = _found[i]!;
            _found[i] = null;
            if (!_hit.Add(c)) continue;
            _harm.OnTargetHit(c.GameObject, c.GameObject.GetComponent<Health>());
        }
    }
}
