/*
 * Fills the powerup sections of the run report. Collect takes the current generator and player,
 * has Powerups and Stats each build a JSON value from them, and hands both to RunReport. The two
 * builders only read their source and answer a missing one with an empty value, so the report
 * keeps both sections either way. Stats runs base values through the stat modifiers itself, so a
 * new stat without its own case is reported as the modifier applied to 1.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The run summary's powerup figures: every application in order (name key and the level it applied) and the
/// final value of every stat as the gun and the character in use read it.
/// </summary>
public static class PowerupRunReport
{
    public static JsonArray Powerups(PowerupGenerator? gen)
    {
        var list = new JsonArray();
        if (gen is null) return list;
        foreach (var (key, level) in gen.AppliedLog) list.Add(new JsonObject { ["key"] = key, ["level"] = level });
        return list;
    }

    public static JsonObject Stats(PlayerController? player)
    {
        var o = new JsonObject();
        if (player is null) return o;
        var s = player.stats;
        var gun = player.gun;
        // Base values come from the current gun data, then the default gun; a fresh GunData stands
        // in when neither exists, so the formulas below need no null checks.
        var data = gun?.gunData ?? gun?.defaultGun ?? new GunData();
        var ch = player.loadedCharacter;
        // Relies on StatType running without gaps from 0 up to Count, which only marks the end.
        for (var t = (StatType)0; t < StatType.Count; t++)
        {
            var m = s[t];
            // Rates come out as times, because ModifyInverse works on the cooldown or reload
            // duration. Integer casts drop the fraction: a modified magazine of 7.9 reads 7.
            double v = t switch
            {
                StatType.FireRate => m.ModifyInverse(data.shotCooldown),
                StatType.ReloadRate => m.ModifyInverse(data.reloadDuration),
                StatType.MaxAmmo => Math.Max(1, (int)m.Modify(data.maxAmmo)),
                StatType.BulletDamage => m.Modify(data.damage),
                StatType.SummonDamage => m.Modify(data.isSummonGun ? data.damage : 1f),
                StatType.SummonAttackSpeed => m.ModifyInverse(data.isSummonGun ? data.shotCooldown : 1f),
                StatType.Projectiles => (int)m.Modify(data.numOfProjectiles),
                StatType.ProjectileSpeed => m.Modify(data.projectileSpeed),
                StatType.Knockback => m.Modify(data.knockback),
                StatType.MoveSpeed => m.Modify(ch.MoveSpeed),
                StatType.WalkSpeed => Math.Min(1f, m.Modify(ch.ShootMoveSpeedMultiplier)),
                StatType.Spread => m.Modify(data.spread),
                StatType.Bounce => Math.Max(0, (int)m.Modify(data.bounce)),
                StatType.Piercing => Math.Max(0, (int)m.Modify(data.piercing)),
                StatType.MaxHP => player.playerHealth?.maxHP ?? (int)m.Modify(ch.startHP),
                _ => m.Modify(1f),
            };
            o[t.ToString()] = Math.Round(v, 4);
        }
        return o;
    }

    public static void Collect()
    {
        RunReport.Set("powerups", Powerups(PowerupGenerator.Instance));
        RunReport.Set("stats", Stats(PlayerController.Instance));
    }
}
