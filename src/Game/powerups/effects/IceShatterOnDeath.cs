using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// A monster that dies frozen shatters: a pooled burst of ice where it fell deals a share of its maximum hit points
/// to those around it. Only frozen monsters shatter (with <see cref="onlyFrozen"/>), so a kill does not set off a chain
/// across the whole crowd.
/// </summary>
public class IceShatterOnDeath : CombatEffect
{
    private SoundGate _sound;

    public const int PoolLimit = 50;

    public Prefab? shatterTemplate;
    public float shatterPercentDamage = 0.5f;
    public string? soundFX = "freeze";
    public bool onlyFrozen = true;

    protected override string Notification => Health.DeathEvent;

    protected override void Init() => RegisterTemplate(shatterTemplate, PoolLimit, WarmEffects);

    protected override void OnNotified(object? sender, object? arg)
    {
        if (sender is not Health h || h.IsPlayer) return;
        if (onlyFrozen && FreezeSystem.SharedInstance?.IsFrozen(h.GameObject) != true) return;
        var shard = Spawn(shatterTemplate, h.Transform.Position);
        if (shard is null) return;
        SetHarm(shard, (int)MathF.Floor(shatterPercentDamage * h.maxHP));
        _sound.Play(soundFX);
    }
}
