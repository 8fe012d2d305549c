using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>
/// How much the bot thinks a powerup's next level is worth, from what its card says and what the hero's stats
/// panel shows: the change of a rough fighting score (damage per second against a crowd, staying power, reach),
/// measured as a log ratio so that "+15 % damage" and "+1 heart" land on one scale. Effects a card describes only
/// in words get a fixed value by name; any other such card a modest default.
/// </summary>
public static class AutoplayBotWorth
{
    /// <summary>What a card with no stat change and no entry below is worth (about +10 % damage).</summary>
    public const float EffectDefault = 0.10f;

    /// <summary>The share of a card's stat gain counted when an effect of the card grants it only at times.</summary>
    public const float ConditionalShare = 0.35f;

    /// <summary>Cards that change no stat on the card, by powerup name: what a player reading them would expect.</summary>
    [ProcessConstant("the bot's fixed taste in powerups")]
    public static readonly IReadOnlyDictionary<string, float> EffectWorth = new Dictionary<string, float>
    {
        // A shield that swallows a hit every half minute, and what shortens it, keeps a five-heart hero alive.
        ["HolyShield"] = 0.45f, ["SwiftPrayers"] = 0.12f, ["Aegis"] = 0.2f, ["RadiantWard"] = 0.18f, ["SanctifiedSteps"] = 0.06f,
        // A third more bullets through the horde, and hearts dropped now and then.
        ["DrumMagazine"] = 0.2f, ["GraveOffering"] = 0.2f, ["PhoenixAsh"] = 0.08f,
        // The reaping tree: each kill fires bullets that kill again, and shots pass on through what they kill — the
        // way a crowd is thinned faster than it grows; its first card opens the rest.
        ["Culling"] = 0.35f, ["DeathBurst"] = 0.5f, ["FollowThrough"] = 0.45f,
        ["Kindling"] = 0.12f, ["StaticCharge"] = 0.12f, ["Thunderhead"] = 0.16f, ["HexRounds"] = 0.08f, ["ChillRounds"] = 0.1f,
        ["FrostNova"] = 0.15f, ["BallLightning"] = 0.15f, ["LastRites"] = 0.06f, ["ColdReserve"] = 0.05f,
        // What helps only a hero who stands still or is never hurt is worth little to one who keeps moving.
        ["SteadyAim"] = 0.02f, ["Scavenger"] = 0.02f, ["Wildfire"] = 0.08f, ["Momentum"] = 0.1f, ["Railgun"] = 0.1f,
        ["BottomlessClip"] = 0.12f,
        // Halo pieces: three of them make one blessing (+15 % damage, +10 % fire rate).
        ["HaloPieceDawn"] = 0.07f, ["HaloPieceNoon"] = 0.07f, ["HaloPieceDusk"] = 0.07f,
    };

    /// <summary>The log-ratio gain of the hero's fighting score from <paramref name="p"/>'s next level.</summary>
    public static float Worth(PlayerController player, Powerup p)
    {
        var now = StatValues.Of(player);
        var next = now;
        bool any = false;
        foreach (var s in p.statChangeLevelup)
        {
            if ((int)s.type < 0 || s.type >= StatType.Count) continue;
            next.Apply(player, s.IncrementAt(p.PowerupLevel));
            any = true;
        }
        if (!any && p is StatPowerup { statChanges.Length: > 0 } sp)
        {
            foreach (var c in sp.statChanges) next.Apply(player, c);
            any = true;
        }
        float worth = any ? Score(next) - Score(now) : 0f;
        // Stats an effect grants only while something holds (hurt lately, below half health, after a reload) are
        // worth a share of what they would be for good.
        if (any && p.template is not null) worth *= ConditionalShare;
        switch (p)
        {
            case DoubleBaseProjectilePowerup:
                var gun = GunOf(player);
                next.Projectiles += gun.numOfProjectiles;
                worth = Score(next) - Score(now);
                break;
            case TripleBaseAmmoPowerup:
                // Its card reads "three times the magazine".
                next.Ammo += 2 * GunOf(player).maxAmmo;
                worth = Score(next) - Score(now);
                break;
            case XPUpPowerup:
                // Experience is worth most early: a level now is a card more for the rest of the run.
                worth += 0.12f * RunLeft();
                break;
        }
        if (EffectWorth.TryGetValue(p.name, out var w)) worth += w;
        else if (!any && p is not XPUpPowerup) worth += EffectDefault;
        return worth;
    }

    /// <summary>The share of the run still to play (1 at the start, 0 at the limit; 0.5 on maps without one).</summary>
    private static float RunLeft()
    {
        var timer = GameTimer.SharedInstance;
        if (timer is null || timer.timeLimit <= 0f) return 0.5f;
        return Math.Clamp(1f - timer.timer / timer.timeLimit, 0f, 1f);
    }

    private static GunData GunOf(PlayerController player) => player.gun?.gunData ?? player.gun?.defaultGun ?? new GunData();

    /// <summary>The rough fighting score, in logs: damage per second against a crowd, staying power and reach.</summary>
    public static float Score(in StatValues v)
    {
        float cycle = v.Ammo * v.ShotCooldown + v.Reload;
        float shotsPerSecond = cycle > 1e-4f ? v.Ammo / cycle : 1f;
        float crowd = 1f + 0.45f * MathF.Min(v.Piercing, 3f) + 0.3f * MathF.Min(v.Bounce, 3f);
        // Killing fast is what keeps a crowd thin and brings the gems in: damage counts a quarter more than its log.
        float offense = 1.25f * (Log(v.Damage) + Log(shotsPerSecond) + 0.8f * Log(v.Projectiles) + Log(crowd))
                        + 0.15f * Log(v.ProjectileSize) + 0.08f * Log(v.ProjectileSpeed) - 0.01f * MathF.Max(0f, v.Spread);
        float staying = 0.75f * Log(v.MaxHP) + 0.45f * Log(v.MoveSpeed) + 0.55f * Log(v.WalkSpeed) - 0.3f * Log(v.CharacterSize);
        float reach = 0.3f * Log(v.PickupRange) + 0.08f * Log(v.VisionRange) + 0.08f * Log(v.Knockback)
                      + 0.3f * (Log(v.SummonDamage) + Log(v.SummonRate));
        return offense + staying + reach;
    }

    private static float Log(float x) => MathF.Log(MathF.Max(x, 0.05f));

    /// <summary>The values the hero's stats panel shows, with a way to add one card's change.</summary>
    public struct StatValues
    {
        public float Damage, ShotCooldown, Reload, Ammo, Projectiles, Piercing, Bounce, ProjectileSize, ProjectileSpeed;
        public float Spread, MaxHP, MoveSpeed, WalkSpeed, CharacterSize, PickupRange, VisionRange, Knockback;
        public float SummonDamage, SummonRate;

        // The stats' bonuses by type, held in the value itself: a copy with one card's change costs no allocation.
        private Mods _mods;

        [System.Runtime.CompilerServices.InlineArray((int)StatType.Count)]
        private struct Mods
        {
            private Mod _first;
        }

        private struct Mod
        {
            public float Flat, Bonus, Reduction;
        }

        public static StatValues Of(PlayerController player)
        {
            var v = new StatValues();
            for (var t = (StatType)0; t < StatType.Count; t++)
            {
                var m = player.stats[t];
                v._mods[(int)t] = new Mod { Flat = m.FlatBonus, Bonus = m.MultiplierBonus, Reduction = m.MultiplierReduction };
            }
            v.Recompute(player);
            return v;
        }

        public void Apply(PlayerController player, in StatChange c)
        {
            ref var m = ref _mods[(int)c.type];
            if (c.isFlatMod) m.Flat += c.flatValue;
            else if (c.value > 0f) m.Bonus += c.value;
            else if (c.value < 0f) m.Reduction *= 1f + c.value;
            Recompute(player);
        }

        private readonly float Modify(StatType t, float b) => _mods[(int)t].Reduction * ((1f + _mods[(int)t].Bonus) * b) + _mods[(int)t].Flat;

        private readonly float Inverse(StatType t, float b)
        {
            float d = (1f + _mods[(int)t].Bonus) * _mods[(int)t].Reduction;
            return d == 0f ? 0f : b / d + _mods[(int)t].Flat;
        }

        private void Recompute(PlayerController player)
        {
            var gun = GunOf(player);
            var ch = player.loadedCharacter;
            Damage = Modify(StatType.BulletDamage, gun.damage);
            ShotCooldown = MathF.Max(0.02f, Inverse(StatType.FireRate, gun.shotCooldown));
            Reload = MathF.Max(0f, Inverse(StatType.ReloadRate, gun.reloadDuration));
            Ammo = MathF.Max(1f, MathF.Floor(Modify(StatType.MaxAmmo, gun.maxAmmo)));
            Projectiles = MathF.Max(1f, MathF.Floor(Modify(StatType.Projectiles, gun.numOfProjectiles)));
            Piercing = MathF.Max(0f, MathF.Floor(Modify(StatType.Piercing, gun.piercing)));
            Bounce = MathF.Max(0f, MathF.Floor(Modify(StatType.Bounce, gun.bounce)));
            ProjectileSize = Modify(StatType.ProjectileSize, 1f);
            ProjectileSpeed = Modify(StatType.ProjectileSpeed, gun.projectileSpeed);
            Spread = Modify(StatType.Spread, gun.spread);
            MaxHP = MathF.Max(1f, MathF.Floor(Modify(StatType.MaxHP, ch.startHP)));
            MoveSpeed = Modify(StatType.MoveSpeed, ch.MoveSpeed);
            WalkSpeed = MathF.Min(1f, Modify(StatType.WalkSpeed, ch.ShootMoveSpeedMultiplier));
            CharacterSize = Modify(StatType.CharacterSize, 1f);
            PickupRange = Modify(StatType.PickupRange, 1f);
            VisionRange = Modify(StatType.VisionRange, 1f);
            Knockback = Modify(StatType.Knockback, MathF.Max(1f, gun.knockback));
            SummonDamage = gun.isSummonGun ? Modify(StatType.SummonDamage, 1f) : 1f;
            SummonRate = gun.isSummonGun ? 1f / MathF.Max(0.05f, Inverse(StatType.SummonAttackSpeed, 1f)) : 1f;
        }
    }
}
