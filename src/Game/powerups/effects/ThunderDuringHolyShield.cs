/*
 * Runs from Update alone: finds the player's shield component, lets a timer run while that shield
 * is active, and on each expiry asks the pool for random targets and the thunder generator to
 * strike them.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>While the holy shield is up, thunder strikes random monsters near the player every <see cref="cooldown"/> seconds.</summary>
public class ThunderDuringHolyShield : CombatEffect
{
    public int baseDamage = 10;
    public float cooldown = 1.5f;
    public int thundersPerWave = 1;
    public Vector2 range = new(8f, 5f);

    private float _timer;
    private PreventDamage? _shield;

    protected override void OnNotified(object? sender, object? arg) { }

    protected override void Update()
    {
        var p = Player;
        if (p is null) return;
        // Cached after the first find; the search repeats only while the reference is null or
        // tests false.
        if (_shield is null || !_shield) _shield = p.GetComponentInChildren<PreventDamage>(includeInactive: true);
        // A lowered shield pauses the timer without clearing it: with 1 s gathered of 1.5, about
        // half a second remains when it returns.
        if (_shield is null || !_shield.isActive) return;
        _timer += Time.DeltaTime;
        if (_timer <= cooldown) return;
        _timer = 0f;
        var thunder = ThunderGenerator.SharedInstance;
        var pool = ObjectPooler.SharedInstance;
        if (thunder is null || pool is null) return;
        for (int i = 0; i < thundersPerWave; i++)
        {
            var target = pool.GetRandomEnmey(p.Transform.Position, range);
            // A draw without a target skips that strike only.
            if (target is not null) thunder.GenerateAt(target, baseDamage);
        }
    }
}
