/*
 * Counts death events and, when the count reaches the threshold, starts again from zero and spawns
 * the heart at the last sender's position.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>Every so many kills a heart drops where the last one fell; each level lowers the count.</summary>
public class DropHPOnKillRune : Rune
{
    public Prefab? hpTemplate;
    public int baseKillThreshold = 60;
    public int thresholdReductionPerLevel = 5;

    private int _count;
    private readonly Action<object?, object?> _onDeath;

    public DropHPOnKillRune() => _onDeath = OnDeath;

    /// <summary>
    /// At level 3 this is 60 - 15 = 45; from level 12 on the default figures reach zero or less,
    /// and the floor makes it 1.
    /// </summary>
    public int Threshold => Math.Max(1, baseKillThreshold - thresholdReductionPerLevel * level);

    protected override void Init()
    {
        CombatEffect.RegisterTemplate(hpTemplate);
        AddObserver(_onDeath, Health.DeathEvent);
    }

    protected override void OnDestroy() => RemoveObserver(_onDeath, Health.DeathEvent);

    private void OnDeath(object? sender, object? arg)
    {
        if (++_count < Threshold) return;
        // The count restarts even when the sender has no position to drop at.
        _count = 0;
        if (sender is Component c) CombatEffect.Spawn(hpTemplate, c.Transform.Position);
    }
}
