/*
 * Ties a chaser's acceleration to the summon-attack-speed stat, recomputing it from the unscaled
 * base on each change so that scalings do not pile up.
 */
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>A contact weapon that chases monsters; its acceleration follows summon attack speed while it lives.</summary>
public class SeekerWeapon : WeaponSummon
{
    public SeekEnemy? seeker;
    public float baseAcceleration = 25f;

    private readonly EventHandler _onStat;
    private Core.StatMod? _listening;

    public SeekerWeapon() => _onStat = (_, _) => Refresh();

    public override void Init()
    {
        base.Init();
        _listening = summonAtkSpdMod;
        if (_listening is not null) _listening.ChangedEvent += _onStat;
        Refresh();
    }

    public void Refresh()
    {
        if (seeker is not null) seeker.acceleration = ScaleSpeed(baseAcceleration);
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the stored instance, not a fresh lookup; a stat outliving this weapon
        // would otherwise go on calling Refresh on it.
        if (_listening is not null) _listening.ChangedEvent -= _onStat;
        _listening = null;
    }
}
