/*
 * Checks the object struck by thunder with the burn system and, if it is burning, spawns a pooled
 * explosion at its position, sets that copy's damage to Damege and plays the sound.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Thunder striking a burning monster sets off an explosion there.</summary>
public class ExplosionOnBurningThunder : CombatEffect
{
    private SoundGate _sound;

    public Prefab? explosionTemplate;
    public int Damege = 10;
    public string? soundFX = "explosion";

    protected override string Notification => ThunderGenerator.ThunderHitEvent;

    protected override void Init() => RegisterTemplate(explosionTemplate, warm: WarmEffects);

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject struck) return;
        var burn = BurnSystem.SharedInstance;
        // A negative result counts as not burning; zero already sets off the explosion.
        if (burn is null || burn.IsBurning(struck) < 0) return;
        var boom = Spawn(explosionTemplate, struck.Transform.Position);
        if (boom is null) return;
        SetHarm(boom, Damege);
        _sound.Play(soundFX);
    }
}
