using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Meta;

/// <summary>Every so many burns and freezes inflicted, the gun fires faster for a few seconds per level; counting
/// rests during the burst and a cooldown after it. The bonus goes on in two equal steps (twice the figure).</summary>
public class ElementalBarrageRune : Rune
{
    public float bonusStatMulti = 0.15f;
    public float secondsPerLevel = 1f;
    public float cooldown = 5f;
    public int inflictsToActivate = 30;

    private int _count;
    private bool _counting = true;
    private bool _active;
    private readonly Action<object?, object?> _onInflict;

    public ElementalBarrageRune() => _onInflict = OnInflict;

    public bool IsActive => _active;

    protected override void Init()
    {
        AddObserver(_onInflict, BurnSystem.InflictBurnEvent);
        AddObserver(_onInflict, FreezeSystem.InflictFreezeEvent);
    }

    protected override void OnDestroy()
    {
        RemoveObserver(_onInflict, BurnSystem.InflictBurnEvent);
        RemoveObserver(_onInflict, FreezeSystem.InflictFreezeEvent);
        if (_active) Bonus(-1);
    }

    private void OnInflict(object? sender, object? arg)
    {
        if (!_counting || ++_count < inflictsToActivate) return;
        _count = 0;
        StartCoroutine(Burst());
    }

    private IEnumerator Burst()
    {
        _counting = false;
        Bonus(1);
        yield return new WaitForSeconds(secondsPerLevel * level);
        Bonus(-1);
        yield return new WaitForSeconds(cooldown);
        _counting = true;
    }

    private void Bonus(int sign)
    {
        if (player is null) return;
        _active = sign > 0;
        var fireRate = player.stats[StatType.FireRate];
        fireRate.AddMultiplierBonus(sign * bonusStatMulti);
        fireRate.AddMultiplierBonus(sign * bonusStatMulti);
    }
}
