/*
 * Physics enter and stay callbacks, from both solid colliders and triggers, are reduced here to a
 * collider and a push direction and passed to OnContactBegin or OnContactStay. Those two decide on
 * damage, then start the knockback and invincibility routines, which run as coroutines on the
 * player controller. Each routine flips a shared switch and restores it when it ends. Death
 * arrives separately, through the health's onDeath event hooked in Awake; once its animation has
 * been played, further contacts are ignored.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>
/// Turns contacts with monsters and monster bullets into damage (one point per change, a monster's
/// <c>damageToPlayer</c> times), a short knockback and a hit invincibility of three flashes. While invincible the
/// player takes nothing, and only electric barriers still push. Plays the death animation when the run is lost.
/// All timers run on game time.
/// </summary>
public class PlayerCollider : Component
{
    public const string ElectronTag = "electron";
    public const float KnockbackDuration = 0.2f;
    public const float KnockbackSpeed = 7f;
    public const float HitInvincibility = 1f;
    private const float FlashInterval = 0.4f;

    public PlayerController? playerController;
    public Health? health;
    public SpriteRenderer? spriteRenderer;
    public GameObject? deathImpactSprite;
    public ISpriteFlasher? flasher;
    public SpriteMaterial deathMaterial = SpriteMaterial.FlashWhite;
    public GameObject? deathParticles;
    public ScreenFlash? damageScreenFlash;
    public bool _deathAnimPlayed;
    public readonly ContactPoint2D[] otherContacts = new ContactPoint2D[1];
    public bool OnHitInvicibility;

    private static readonly HostLocal<bool> s_debugInvincible = new();

    /// <summary>Debug builds: contacts do nothing.</summary>
    public static bool DebugInvincible { get => s_debugInvincible.Value; set => s_debugInvincible.Value = value; }

    private static readonly WaitForSeconds s_flashWait = new(FlashInterval);
    /// <summary>
    /// A negative value means the mask has not been built yet; TouchingBarrier builds it on first
    /// use.
    /// </summary>
    [ProcessConstant("a mask of layer numbers, which the game's layer names fix")]
    private static int s_bulletLayerMask = -1;
    /// <summary>
    /// Reused by each barrier query to avoid an allocation per frame; TouchingBarrier empties the
    /// slots it read, so no collider is held between queries.
    /// </summary>
    private readonly Collider2D?[] _barrierHits = new Collider2D?[4];
    private Coroutine? _deathTween;

    protected override void Awake()
    {
        // References already assigned are kept; only the missing ones are searched for.
        playerController ??= GetComponentInParent<PlayerController>();
        health ??= GetComponentInParent<Health>();
        flasher ??= GetComponentInChildren<ISpriteFlasher>(includeInactive: true) ?? GetComponentInParent<ISpriteFlasher>();
        if (health is not null) health.onDeath += OnPlayerDeath;
    }

    protected override void OnDestroy()
    {
        if (health is not null) health.onDeath -= OnPlayerDeath;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // Triggers have no contact points, and a collision may report none, so the direction
        // between the two centres stands in for the normal.
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : AwayFrom(collision.GameObject);
        OnContactBegin(collision.Collider, normal);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnContactBegin(other, AwayFrom(other.GameObject));

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : AwayFrom(collision.GameObject);
        OnContactStay(collision.Collider, normal);
    }

    protected override void OnTriggerStay2D(Collider2D other) => OnContactStay(other, AwayFrom(other.GameObject));

    private Vector2 AwayFrom(GameObject other)
    {
        var d = Transform.Position2D - other.Transform.Position2D;
        float len = d.Length();
        // With the centres practically on one spot there is no direction to normalise, so the push
        // goes straight up instead of dividing by zero.
        return len > 1e-5f ? d / len : Vector2.UnitY;
    }

    private bool IsInvincible => health is not null && health.isInvincible.Value;

    private bool IsDead => health is not null && health.isDead;

    /// <summary>A contact with <paramref name="other"/> began; <paramref name="normal"/> points from it to the player.</summary>
    public void OnContactBegin(Collider2D other, Vector2 normal)
    {
        if (DebugInvincible || _deathAnimPlayed || health is null) return;
        var go = other.GameObject;
        // An invincible player is nudged 0.4 units at once, before the layer filter, so this also
        // applies to harmful objects on layers that deal no damage.
        if (IsInvincible && go.Tag.Contains(TagLayerUtil.HarmfulToPlayerTag, StringComparison.Ordinal))
            MovePlayer(normal * 0.4f);

        int layer = go.Layer;
        bool bullet = layer == TagLayerUtil.VisibleInFogMonsterBulletLayer;
        if (!(layer == TagLayerUtil.MonsterLayer || layer == TagLayerUtil.VisibleInFogExplodeMonsterLayer
              || layer == TagLayerUtil.VisibleInFogMonsterLayer || bullet)) return;

        var ai = go.GetComponent<AIComponent>() ?? go.GetComponentInParent<AIComponent>();
        bool monster = ai is not null;
        bool electron = go.CompareTag(ElectronTag);
        int hits = monster ? ai!.damageToPlayer : 1;
        var previous = DamageSource.Push(monster ? ai!.Name : other.Name, go.Transform.Position2D);
        // Damage is dealt one point per call: a damageToPlayer of 2 gives two calls, and 0 gives
        // none though the knockback below still follows. The hit invincibility starts only after
        // the loop, so it cannot swallow the later points of the same contact.
        for (int i = 0; i < hits; i++) health.HPChange(-1);
        DamageSource.Pop(previous);
        if (Log.IsGM) CombatFeedback.ReportHit?.Invoke("Player", other.Name, hits, health.HP);

        // Read after the damage. A hit that leaves the player dead but not invincible enters
        // neither branch, so it starts no knockback or flashing.
        if (IsInvincible)
        {
            if (monster) return;
            if (electron) StartKnockback(normal, barrierCheck: false);
        }
        else if (!IsDead)
        {
            // Knockback from anything but a barrier holds still while the player touches a
            // barrier, so it cannot carry them through. A barrier's own push must skip that check,
            // or it would block itself.
            StartKnockback(normal, barrierCheck: !electron);
            StartHitInvincibility(HitInvincibility);
            damageScreenFlash?.Flash(1);
            if (monster) return;
        }
        // Bullets go back to the pool even when the player was invincible or died; electric
        // barriers stay in place.
        if (bullet && !electron) ObjectPooler.SharedInstance?.Release(go);
    }

    /// <summary>An electric barrier the player keeps touching pushes again whenever the invincibility has ended.</summary>
    public void OnContactStay(Collider2D other, Vector2 normal)
    {
        if (DebugInvincible || _deathAnimPlayed || health is null) return;
        var go = other.GameObject;
        if (go.Layer != TagLayerUtil.VisibleInFogMonsterBulletLayer || !go.CompareTag(ElectronTag)) return;
        // Stay callbacks repeat while contact lasts, so the invincibility started below is what
        // spaces the pushes out. No health is taken here.
        if (IsInvincible || IsDead) return;
        StartKnockback(normal, barrierCheck: false);
        StartHitInvincibility(HitInvincibility);
        damageScreenFlash?.Flash(1);
    }

    public void StartKnockback(Vector2 direction, bool barrierCheck)
    {
        if (playerController is null || !GameObject.ActiveInHierarchy) return;
        playerController.StartCoroutine(KnockbackRoutine(direction, barrierCheck));
    }

    private IEnumerator KnockbackRoutine(Vector2 d, bool barrierCheck)
    {
        var pc = playerController!;
        // Pairs with the UnFlip in the finally block, which also runs if the enumerator is
        // disposed early; without it the player could stay unable to move.
        pc.disableMove.Flip();
        try
        {
            float elapsed = 0f;
            // Nominally 7 × 0.2 = 1.4 units, but the last step is not shortened: frames of 0.06 s
            // give four steps of 0.42, or 1.68 units. Time also passes on frames a barrier blocks,
            // so those cut the distance.
            while (elapsed < KnockbackDuration)
            {
                float dt = Time.DeltaTime;
                if (!barrierCheck || !TouchingBarrier()) MovePlayer(d * KnockbackSpeed * dt);
                elapsed += dt;
                yield return null;
            }
        }
        finally
        {
            pc.disableMove.UnFlip();
        }
    }

    private bool TouchingBarrier()
    {
        if (s_bulletLayerMask < 0) s_bulletLayerMask = 1 << TagLayerUtil.VisibleInFogMonsterBulletLayer;
        var at = (playerController?.Transform ?? Transform).Position2D;
        int n = Physics2D.OverlapCircleAll(at, 0.35f, _barrierHits, s_bulletLayerMask);
        bool found = false;
        // The loop does not stop at the first match, because each filled slot has to be cleared.
        for (int i = 0; i < n; i++)
        {
            if (_barrierHits[i]!.CompareTag(ElectronTag)) found = true;
            _barrierHits[i] = null;
        }
        return found;
    }

    private void MovePlayer(Vector2 delta)
    {
        // Moves the controller's object, not just this collider's, when there is a controller.
        var t = (playerController?.Transform ?? Transform);
        t.Position += new Vector3(delta.X, delta.Y, 0f);
    }

    public void StartHitInvincibility(float duration)
    {
        if (playerController is null || !GameObject.ActiveInHierarchy) return;
        playerController.StartCoroutine(InvincibilityRoutine(duration));
    }

    private IEnumerator InvincibilityRoutine(float duration)
    {
        OnHitInvicibility = true;
        // Held locally so that the UnFlip reaches the same Health as the Flip, even if the field
        // is reassigned meanwhile.
        var h = health!;
        h.isInvincible.Flip();
        try
        {
            float elapsed = 0f;
            // Time is counted in whole flash intervals: a duration of 1 flashes at 0, 0.4 and 0.8,
            // and ends after about 1.2 s.
            while (elapsed < duration)
            {
                flasher?.Flash();
                yield return s_flashWait;
                elapsed += FlashInterval;
            }
        }
        finally
        {
            OnHitInvicibility = false;
            h.isInvincible.UnFlip();
        }
    }

    /// <summary>The lost run's last look: the player stops, shows the impact, turns to the death material, bursts
    /// into particles and flattens over 2 s.</summary>
    public void OnPlayerDeath()
    {
        if (_deathAnimPlayed) return;
        if (playerController is not null)
        {
            // Nothing in this class undoes these two flips, so the player stays stopped after
            // death.
            playerController.disableMove.Flip();
            playerController.disableAction.Flip();
        }
        deathImpactSprite?.SetActive(true);
        if (spriteRenderer is not null) spriteRenderer.Material = deathMaterial;
        deathParticles?.SetActive(true);
        // Unlike the other routines this one runs on this component; on an inactive object only
        // the flattening is skipped.
        if (GameObject.ActiveInHierarchy) _deathTween = StartCoroutine(Flatten(2f));
        _deathAnimPlayed = true;
        damageScreenFlash?.Flash(2);
    }

    private IEnumerator Flatten(float duration)
    {
        var start = Transform.LocalScale;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            float k = Math.Min(1f, t / duration);
            // Width and depth ease towards 1 while height shrinks to 0: from a scale of (2, 2, 1),
            // halfway gives (1.5, 1, 1). Capping k at 1 makes the last frame land exactly on the
            // end shape.
            Transform.LocalScale = new Vector3(start.X + (1f - start.X) * k, start.Y * (1f - k), start.Z + (1f - start.Z) * k);
            yield return null;
        }
        _deathTween = null;
    }
}
