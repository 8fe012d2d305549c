/*
 * Watches the player's magazine and starts a timed strike when it empties. OnAmmoChanged detects
 * the change to zero and runs the Smite coroutine, which collects the living monsters in range,
 * shows an effect on each, waits, then damages those still present. Add-ons take part through two
 * notifications: one gathers damage modifiers before a hit, the other follows it.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// Holy fire when the magazine runs dry: 0.1 s after the ammo reaches 0, every monster within <see cref="range"/>
/// is marked by a smite effect, and 0.1 s later each loses <see cref="baseDamage"/> after the smite's damage
/// modifiers; a notification follows every hit (killed or not) for the smite's add-ons.
/// </summary>
public class SmitePassive : Component
{
    public const string SmiteTweakDamageNotification = "SmitePassive.SmiteTweakDamageNotification";
    /// <summary>
    /// Posted after each hit even if the target survives, so an observer that wants only kills must
    /// check the target's health itself.
    /// </summary>
    public const string SmiteKillNotification = "SmitePassive.SmiteKillNotification";
    public const string DamageSourceName = "Smite";
    public const int MaxTargets = 128;

    public Prefab? smiteFXTemplate;
    public float range = 4f;
    public int baseDamage = 12;
    public string? soundFX;

    private Ammo? _ammo;
    private readonly Action<int> _onAmmo;
    private readonly Collider2D?[] _hits = new Collider2D?[MaxTargets];
    private readonly List<Health> _targets = new(MaxTargets);
    private int _lastAmmo = -1;

    /// <summary>Smites so far (for tests and the summary).</summary>
    public int Smites { get; private set; }

    public SmitePassive() => _onAmmo = OnAmmoChanged;

    protected override void Start()
    {
        if (smiteFXTemplate is not null) ObjectPooler.SharedInstance?.AddObject(smiteFXTemplate.Name, smiteFXTemplate, -1, 99999, 0);
        SummonStats.RegisterSource(DamageSourceName);
        _ammo = GetComponentInParent<PlayerController>()?.ammo ?? PlayerController.Instance?.ammo;
        if (_ammo is null)
        {
            Log.GameWarning("SmitePassive: the player has no magazine");
            return;
        }
        _lastAmmo = _ammo.amount;
        _ammo.OnAmmoChanged += _onAmmo;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null) _ammo.OnAmmoChanged -= _onAmmo;
    }

    private void OnAmmoChanged(int amount)
    {
        // Only the step to zero counts: 1 to 0 smites, while a repeated 0 does not. Start stores
        // the current amount, so a magazine already empty then does not smite either.
        bool emptied = amount == 0 && _lastAmmo != 0;
        _lastAmmo = amount;
        if (emptied && GameObject.ActiveInHierarchy) StartCoroutine(Smite());
    }

    public IEnumerator Smite()
    {
        yield return new WaitForSeconds(0.1f);
        _targets.Clear();
        int n = Physics2D.OverlapCircleAll(Transform.Position2D, range, _hits, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i]!.GameObject;
            // Clears the slot so the reused buffer does not keep monsters referenced between
            // smites.
            _hits[i] = null;
            // A monster with several colliders is found several times but listed once, so it is
            // hit once; dead ones and colliders without Health are left out.
            if (go.GetComponent<Health>() is { isDead: false } h && !_targets.Contains(h)) _targets.Add(h);
        }
        Smites++;
        WeaponSounds.Play(soundFX);
        var pool = ObjectPooler.SharedInstance;
        if (smiteFXTemplate is not null && pool is not null)
            foreach (var h in _targets)
            {
                var fx = pool.GetPooledObject(smiteFXTemplate.Name, h.Transform.Position);
                if (fx is not null) fx.Transform.Rotation = GameRandom.Range(-45f, 45f);
            }
        yield return new WaitForSeconds(0.1f);
        foreach (var h in _targets)
        {
            // A target may have died, been destroyed or been switched off during the 0.1 s since
            // it was marked.
            if (!h || !h.GameObject.ActiveInHierarchy) continue;
            int damage = baseDamage.NotifyModifiers(SmiteTweakDamageNotification, this, h.GameObject);
            // The source is set just around the HP change, so that this damage is credited to the
            // smite, and the previous source is restored afterwards.
            var previous = DamageSource.Push(DamageSourceName, Transform.Position2D);
            h.HPChange(-damage);
            DamageSource.Pop(previous);
            NotificationCenter.instance.PostNotification(SmiteKillNotification, this, h.GameObject);
        }
        _targets.Clear();
    }
}
