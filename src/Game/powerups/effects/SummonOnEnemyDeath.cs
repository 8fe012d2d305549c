/*
 * Listens for deaths and spawns copies of the template registered in Init, all at the position of
 * the dead monster.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Each monster death leaves <see cref="CreateCount"/> pooled copies of <see cref="summonTemplate"/> where it fell.</summary>
public class SummonOnEnemyDeath : CombatEffect
{
    private SoundGate _sound;

    public int CreateCount = 1;
    public Prefab? summonTemplate;
    public string? soundFX;

    protected override string Notification => Health.DeathEvent;

    protected override void Init() => RegisterTemplate(summonTemplate);

    protected override void OnNotified(object? sender, object? arg)
    {
        // The player's Health is filtered out, so only other deaths summon.
        if (sender is not Health h || h.IsPlayer) return;
        var at = h.Transform.Position;
        for (int i = 0; i < CreateCount; i++) Spawn(summonTemplate, at);
        // Outside the loop: one sound request per death, however many copies appear.
        _sound.Play(soundFX);
    }
}
