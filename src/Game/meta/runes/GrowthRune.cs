/*
 * Raises the player's experience multiplier once at set-up, then listens for level changes to drop
 * hearts. Without a PlayerXP on the player neither happens.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>More experience from every gem, and a heart at every few levels reached.</summary>
public class GrowthRune : Rune
{
    public float xpMultiplierPerLevel = 0.04f;
    public int levelPerHPDrop = 5;
    public Prefab? hpTemplate;

    private PlayerXP? _xp;
    private readonly Action<int> _onLevel;

    public GrowthRune() => _onLevel = OnLevel;

    protected override void Init()
    {
        CombatEffect.RegisterTemplate(hpTemplate);
        _xp = player?.GetComponentInChildren<PlayerXP>(includeInactive: true);
        if (_xp is null) return;
        // Level 3 adds 0.04 × 3 = 0.12 to the multiplier's bonus.
        _xp.xpMultiplier.AddMultiplierBonus(xpMultiplierPerLevel * level);
        _xp.OnLevelChanged += _onLevel;
    }

    protected override void OnDestroy()
    {
        if (_xp is not null) _xp.OnLevelChanged -= _onLevel;
    }

    private void OnLevel(int newLevel)
    {
        // By default levels 5, 10 and 15 qualify; the floor of 1 avoids a division by zero and
        // then makes every level count.
        if (newLevel % Math.Max(1, levelPerHPDrop) == 0) StartCoroutine(Drop());
    }

    private IEnumerator Drop()
    {
        yield return new WaitForSeconds(0.1f);
        // The position is read after the wait, so the heart lands where the rune is by then.
        CombatEffect.Spawn(hpTemplate, Transform.Position);
    }
}
