using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// A pooled bullet. Player bullets switch their circle collider off on creation and test a circle along the path
/// they covered after every movement step instead (so fast bullets cannot skip a monster between steps); monster
/// bullets keep their collider and are left to the player's collider. Each monster hit posts the impact (and, when
/// the hit can kill, the kill) notification, then the bullet pierces on, bounces back at a random angle, or goes
/// back to its pool; the damage and knockback components on the bullet act in the same test.
/// </summary>
public class Projectile : Component, IMoveUpdate, IMoveUpdateAt
{
    public const string ImpactEvent = "Projectile.ImpactEvent";
    public const string KillEvent = "Projectile.KillEvent";

    /// <summary>The hit memory is emptied every this many physics steps, so a monster that stays inside a slow
    /// piercing bullet is hit again at most that often.</summary>
    public const int clearTriggerInterval = 3;

    /// <summary>Tag text the electro variant requires of its targets.</summary>
    public string hitTag = "";

    public Harmful? harm;
    public Knockback? kb;
    public MoveComponent2D? move;
    public TrailRenderer? trail;
    public SpriteRenderer? spriteRenderer;

    /// <summary>A bullet-changing object has acted on this bullet in its current life.</summary>
    public bool isBulletChange;

    /// <summary>Hit radius at size 1, taken from the circle collider on creation.</summary>
    public float radiu = 0.1f;

    public IColliderTrigger[] triggers = Array.Empty<IColliderTrigger>();

    public bool IsBurn;
    public int BurnDameage;
    public int bounce;
    public int piercing;

    /// <summary>Made by another bullet's effect: leaves nothing behind when it ends.</summary>
    public bool isSecondary;

    protected float _size = 1f;

    /// <summary>Shared scratch list, filled and emptied inside one call.</summary>
    [ProcessConstant("scratch list of one query (main thread); empty between calls")]
    protected static readonly List<IProjectileTrigger> pTriggerList = new();

    // Made with room, so a pooled bullet's first hit does not allocate the set's table in the middle of play.
    protected readonly HashSet<Collider2D> hitCollider = new(4, ReferenceEqualityComparer.Instance);
    protected int _frame;

    // Whether hitCollider holds anything, so the periodic emptying does not touch the set of a bullet that hit nothing.
    private bool _remembersHits;

    // The object's transform, read every step (the component's own property goes through the object).
    private Transform? _transform;

    // A subclass that replaces UpdateLogic gets it called; otherwise the step takes the position the movement pass
    // recorded (see IMoveUpdateAt) instead of reading the transform again.
    private bool _customStep;

    [ProcessConstant("scratch list of one query (main thread); empty between calls")]

    private static readonly List<IColliderTrigger> s_triggerScratch = new();

    // Whether the hit notifications have observers (most of a run has none for them).
    private ListenMemo _killHeard, _impactHeard;

    public float Size => _size;

    public virtual float damage
    {
        get => harm is not null ? harm.damageAmount : 0f;
        set
        {
            if (harm is not null) harm.damageAmount = (int)MathF.Floor(value);
        }
    }

    public float knockback
    {
        set
        {
            if (kb is not null) kb.knockbackForce = value;
        }
    }

    /// <summary>Facing in degrees about the view axis.</summary>
    public float angle
    {
        set => Transform.Rotation = value;
    }

    public Vector2 vector
    {
        get => move is not null ? move.vector : Vector2.Zero;
        set
        {
            if (move is not null) move.vector = value;
        }
    }

    public float size
    {
        get => _size;
        set => SetSize(Math.Clamp(value, 0f, 5f));
    }

    protected override void Awake()
    {
        harm ??= GetComponent<Harmful>();
        kb ??= GetComponent<Knockback>();
        move ??= GetComponent<MoveComponent2D>();
        _transform = Transform;
        _customStep = GetType().GetMethod(nameof(UpdateLogic), new[] { typeof(float), typeof(Vector2) })!.DeclaringType != typeof(Projectile);
        spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        trail ??= GetComponentInChildren<TrailRenderer>(includeInactive: true);
        if (GameObject.Layer == TagLayerUtil.VisibleInFogMonsterBulletLayer) return;
        var circle = GetComponent<CircleCollider2D>();
        if (circle is null) return;
        circle.Enabled = false;
        radiu = circle.Radius;
        s_triggerScratch.Clear();
        GameObject.GetComponents(s_triggerScratch);
        triggers = s_triggerScratch.ToArray();
        s_triggerScratch.Clear();
        if (move is not null) move.on_update = this;
    }

    protected override void OnEnable()
    {
        hitCollider.Clear();
        _remembersHits = false;
        isBulletChange = false;
        // A reused bullet must not draw the trail of its previous life.
        trail?.Clear();
    }

    public virtual void SetSize(float size)
    {
        Transform.LocalScale = new Vector3(size, size, size);
        _size = size;
        if (trail is not null) trail.WidthMultiplier = size;
    }

    public void SetColor(Color32 color)
    {
        if (spriteRenderer is not null) spriteRenderer.Color = color;
        if (trail is not null)
        {
            trail.StartColor = color;
            trail.EndColor = color;
        }
    }

    /// <summary>After each movement step: tests the path just covered in hops of one hit diameter when the step was
    /// longer than four hit radii, else the current position once.</summary>
    public virtual void UpdateLogic(float dt, Vector2 vec) => Step(dt, vec, (_transform ?? Transform).Position2D);

    void IMoveUpdateAt.UpdateLogic(float dt, Vector2 vec, Vector2 position)
    {
        if (_customStep) UpdateLogic(dt, vec);
        else Step(dt, vec, position);
    }

    private void Step(float dt, Vector2 vec, Vector2 position)
    {
        _frame++;
        if (_frame % clearTriggerInterval == 0)
        {
            _frame = 0;
            if (_remembersHits)
            {
                hitCollider.Clear();
                _remembersHits = false;
            }
        }
        var step = vec * dt;
        float r = _size * radiu;
        float len = step.Length();
        // A zero radius would make the hop count unbounded: such a bullet tests once per step.
        int n = r > 0f ? (int)MathF.Floor(len * 0.5f / r) : 0;
        if (n > 1)
        {
            var p = position - step;
            var hop = vec / vec.Length() * (2f * r);
            for (int i = 0; i < n; i++)
            {
                p += hop;
                CheckTrigger(p, r);
                if (!IsActiveAndEnabled) break;
            }
        }
        else
        {
            CheckTrigger(position, r);
        }
    }

    public virtual void CheckTrigger(Vector2 pos, float s)
    {
        var c = Physics2D.OverlapCircle(pos, s, TagLayerUtil.bulletTriggerMask);
        if (c is null || !hitCollider.Add(c)) return;
        _remembersHits = true;
        var go = c.GameObject;
        if (go.Layer != TagLayerUtil.VisibleInFogBulletChangeLayer)
        {
            var h = go.GetComponent<Health>();
            if (h is null)
            {
                EngineLog.Error("Health == null:" + go.Name);
                return;
            }
            OnTargetHit(go, h);
            RunTriggers(go, h);
        }
        else if (!isBulletChange)
        {
            isBulletChange = true;
            ApplyBulletChange(go);
        }
    }

    protected void RunTriggers(GameObject go, Health h)
    {
        var list = triggers;
        for (int i = 0; i < list.Length; i++) list[i].OnTargetHit(go, h);
    }

    protected void ApplyBulletChange(GameObject changer)
    {
        changer.GetComponents(pTriggerList);
        for (int i = 0; i < pTriggerList.Count; i++) pTriggerList[i].OnProjectile(this);
        pTriggerList.Clear();
    }

    /// <summary>The reaction to one monster hit, before the bullet's damage and knockback components act.</summary>
    public virtual void OnTargetHit(GameObject go, Health? health)
    {
        var bus = NotificationCenter.instance;
        // Judged on the HP before the hit: tweaks or invincibility that later reduce the damage do not revoke it.
        if (health is not null && health.HP <= damage && bus.MayDeliver(KillEvent, ref _killHeard)) bus.PostNotification(KillEvent, this, go);
        if (IsBurn) Seam<IBurnSystem>.Current?.Burn(go, BurnDameage);
        if (bus.MayDeliver(ImpactEvent, ref _impactHeard)) bus.PostNotification(ImpactEvent, this, go);
        if (piercing > 0)
        {
            piercing--;
        }
        else if (bounce > 0)
        {
            bounce--;
            Bounce();
        }
        else
        {
            ReleaseToPool();
        }
    }

    /// <summary>Sends the bullet back the way it came, turned by a whole number of degrees in −45…44.</summary>
    protected void Bounce()
    {
        if (move is null) return;
        var v = move.vector;
        float s = v.Length();
        var f = Transform.Right;
        var d = f - 2f * Vector2.Dot(v, f) * v;
        float dl = d.Length();
        if (dl <= 1e-6f || !float.IsFinite(dl))
        {
            // Degenerate reflection (a resting or very slow bullet): reverse instead.
            d = s > 0f ? -v : -f;
            dl = d.Length();
        }
        d = d / dl * s;
        d = Rotate(d, GameRandom.Range(-45, 45));
        float l = d.Length();
        move.vector = l > 0f ? d / l * s : Vector2.Zero;
    }

    public void ReleaseToPool()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }

    /// <summary>Bullets that kept their collider hit monsters through contacts; their damage and knockback
    /// components react to the same contact on their own.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => OnContact(collision.GameObject);

    private void OnContact(GameObject go)
    {
        if (!TagLayerUtil.IsMonsterLayer(go.Layer)) return;
        OnTargetHit(go, go.GetComponent<Health>());
    }

    /// <summary>Counter-clockwise rotation by degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
