/*
 * Each thunder-hit notification rolls a chance to add rounds to the ammo component found once in
 * Init. A successful roll also fetches a pooled spark, parented to this object, and plays a sound;
 * without an ammo component nothing happens at all.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>Thunder charges the gun: with a chance per strike the magazine gains rounds and a spark shows on the player.</summary>
public class AmmoOnThunder : CombatEffect
{
    private SoundGate _sound;

    public Prefab? staticTemplate;
    public string staticObjectPoolTag = "";
    public string? sfx;
    public float chanceToActivate = 0.1f;
    public int ammoRefillAmount = 1;

    private Ammo? _ammo;

    protected override string Notification => ThunderGenerator.ThunderHitEvent;

    protected override void Init()
    {
        _ammo = GetComponentInParent<Ammo>() ?? Player?.ammo;
        if (_ammo is null) EngineLog.Warning("No ammo component found");
        if (staticTemplate is not null)
        {
            // Registration here and the fetch in OnNotified must use the same tag, so a missing
            // one falls back to the template's name.
            if (staticObjectPoolTag.Length == 0) staticObjectPoolTag = staticTemplate.Name;
            Lanternfall.Game.Core.ObjectPooler.SharedInstance?.AddObject(staticObjectPoolTag, staticTemplate, -1, 99999, WarmEffects);
        }
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnNotified(object? sender, object? arg)
    {
        if (_ammo is null || !Chance(chanceToActivate)) return;
        _ammo.GainAmmo(ammoRefillAmount);
        var pool = Lanternfall.Game.Core.ObjectPooler.SharedInstance;
        // A count of int.MinValue skips the spark only; the rounds are already added and the sound
        // still plays.
        if (pool is not null && staticObjectPoolTag.Length > 0 && pool.GetPoolActiveCount(staticObjectPoolTag) != int.MinValue)
            pool.GetPooledObject(staticObjectPoolTag, Transform.Position, Transform);
        _sound.Play(sfx);
    }
}
