/*
 * Ties an orbit's turning speed to the summon-attack-speed stat, recomputing it from the unscaled
 * base on each change so that scalings do not pile up.
 */
namespace Lanternfall.Game.Pickups.Summons;

/// <summary>A contact weapon circling the player; its turning speed follows summon attack speed while it lives.</summary>
public class OrbitalWeapon : WeaponSummon
{
    public Orbital? orbital;
    public float baseRotationSpeed = 120f;

    private readonly EventHandler _onStat;
    private Core.StatMod? _listening;

    public OrbitalWeapon() => _onStat = (_, _) => Refresh();

    public override void Init()
    {
        base.Init();
        // Remembers the instance subscribed to, because summonAtkSpdMod looks the player up afresh
        // and may give none by OnDestroy.
        _listening = summonAtkSpdMod;
        if (_listening is not null) _listening.ChangedEvent += _onStat;
        Refresh();
    }

    public void Refresh()
    {
        if (orbital is not null) orbital.rotationSpeed = ScaleSpeed(baseRotationSpeed);
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.ChangedEvent -= _onStat;
        _listening = null;
    }
}
