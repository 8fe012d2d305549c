/*
 * Exercises how powerups change a live player: level tables, parameters, timed buffs, the damage
 * shield, effect templates and description text. The constructor creates a player with 5 HP for
 * every test, and Effect attaches bare components to it. Values are checked against the player's
 * stats, often as a difference or after a chosen time, with waits set slightly before or after a
 * tick or expiry so the result does not hang on one step. Powerups from the shared catalogue keep
 * their levels, so tests using them clear them before and after.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Player;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Powerups;

public sealed class PowerupEffectTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    public PowerupEffectTests()
    {
        _player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The values are running totals per level and not steps: 1, 3, 6 means levels that add 1, 2
    /// and 3.
    /// </summary>
    private static StatChangeLvUp Flat(StatType t, params int[] totals) => new() { type = t, isFlatMod = true, flatValue = totals };

    private static StatChangeLvUp Mult(StatType t, params float[] totals) => new() { type = t, values = totals };

    /// <summary>
    /// Does not step the simulation, so a test can still set fields before the component's first
    /// step.
    /// </summary>
    private T Effect<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(_player.Transform, false);
        return go.AddComponent<T>();
    }

    private void Seconds(double s) => _f.Step((int)Math.Round(s / Time.FixedDeltaTime));

    [Fact]
    public void Stat_tables_turn_level_totals_into_increments()
    {
        var p = new StatPowerup
        {
            ChooseDatas = new[] { new ChooseData { mapType = MapType.TwentyMode, limit = 3 } },
            statChangeLevelup = { Flat(StatType.MaxAmmo, 1, 3, 6), Mult(StatType.FireRate, 0.1f, 0.25f, 0.3f) },
            statChanges = new[] { new StatChange { type = StatType.MaxAmmo, isFlatMod = true, flatValue = 1 } },
        };
        var flats = new List<int>();
        var mults = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Bonuses are measured as differences, so whatever the player starts with does not
            // matter.
            int before = _player.stats[StatType.MaxAmmo].FlatBonus;
            float mb = _player.stats[StatType.FireRate].MultiplierBonus;
            p.ApplyAndNotify(_player.GameObject);
            flats.Add(_player.stats[StatType.MaxAmmo].FlatBonus - before);
            mults.Add(_player.stats[StatType.FireRate].MultiplierBonus - mb);
        }
        // Totals 1, 3, 6 give steps 1, 2, 3. The first is 1 and not 2, so the separate statChanges
        // entry for the same stat is not added on top of the table.
        Assert.Equal(new[] { 1, 2, 3 }, flats);
        // Totals 0.1, 0.25, 0.3 give 0.1, 0.15, 0.05; rounding removes the float noise of the
        // subtraction.
        Assert.Equal(new[] { 0.1f, 0.15f, 0.05f }, mults.Select(m => MathF.Round(m, 4)));
    }

    [Fact]
    public void Additive_and_multiplicative_fields_take_what_their_level_adds()
    {
        var xp = new XPUpPowerup();
        var frenzy = new FrenzyPowerup();
        var adds = new List<float>();
        var factors = new List<float>();
        foreach (var (total, factor) in new[] { (10f, 1.2f), (20f, 1.44f), (30f, 1.728f) })
        {
            // UpdateParam receives the level's total and leaves in the field only what that level
            // adds over the previous one.
            xp.UpdateParam(nameof(XPUpPowerup.xpMultiplier), total);
            adds.Add(xp.xpMultiplier);
            frenzy.UpdateParam(nameof(FrenzyPowerup.attackCD), factor);
            factors.Add(MathF.Round(frenzy.attackCD, 4));
        }
        Assert.Equal(new[] { 10f, 10f, 10f }, adds);
        // Multiplicative fields divide where additive ones subtract: 1.44 / 1.2 and 1.728 / 1.44
        // are both 1.2, while totals of 10, 20, 30 give 10 each time.
        Assert.Equal(new[] { 1.2f, 1.2f, 1.2f }, factors);
        // Clearing forgets the previous total of 30. Without that, a new total of 10 would come
        // out as -20.
        xp.ClearData();
        xp.UpdateParam(nameof(XPUpPowerup.xpMultiplier), 10f);
        Assert.Equal(10f, xp.xpMultiplier);
    }

    /// <summary>
    /// Level 2 reads the second value, 0.2. Level 7 is capped by effectLv at 5 and reads 0.5,
    /// although the table goes on to 0.7.
    /// </summary>
    [Theory]
    [InlineData(2, 0.2f)]
    [InlineData(5, 0.5f)]
    [InlineData(7, 0.5f)]
    public void Parameters_past_the_effect_levels_keep_the_last_value(int level, float expected)
    {
        var p = new StatPowerup
        {
            effectLv = 5,
            PowerupParamDatas = { new PowerupParamData { key = nameof(BuffWhenStanding.damageBoostPerTick), value = new[] { "0.1", "0.2", "0.3", "0.4", "0.5", "0.6", "0.7" } } },
        };
        var target = Effect<BuffWhenStanding>();
        p.ParseParam(target, level);
        Assert.Equal(expected, target.damageBoostPerTick);
    }

    [Fact]
    public void Steady_aim_levelled_while_standing_takes_back_exactly_what_it_added_when_the_player_moves()
    {
        var stat = _player.stats[StatType.BulletDamage];
        float before = stat.MultiplierBonus;
        var standing = Effect<BuffWhenStanding>();
        standing.damageBoostPerTick = 0.05f;
        standing.secsPerTick = 1f;
        Seconds(3.1);
        // 3.1 seconds hold three whole ticks of 0.05.
        Assert.Equal(before + 0.15f, stat.MultiplierBonus, 4);
        // A level-up while standing raises the per-tick value.
        standing.damageBoostPerTick = 0.1f;
        Seconds(1.0);
        // The fourth tick adds the new 0.1 to the 0.15 already there. Earlier ticks are not
        // recalculated.
        Assert.Equal(before + 0.25f, stat.MultiplierBonus, 4);
        _player.Transform.Position += new System.Numerics.Vector3(1f, 0f, 0f);
        _f.Step();
        // Exactly 0.25 must come off. Recomputing it as four ticks at the current 0.1 would remove
        // 0.4 and leave the stat below where it began.
        Assert.Equal(before, stat.MultiplierBonus, 4);
        Assert.Equal(0f, standing.Added);
    }

    [Fact]
    public void Negative_fractions_reduce_a_stat_but_a_buff_ignores_them_and_max_hp_stays_at_least_one()
    {
        var p = new StatPowerup
        {
            statChanges = new[]
            {
                new StatChange { type = StatType.Spread, value = -0.2f },
                new StatChange { type = StatType.MaxHP, isFlatMod = true, flatValue = -10 },
            },
        };
        p.ApplyAndNotify(_player.GameObject);
        // A fraction of -0.2 is kept as a reduction factor of 0.8 and not as a negative bonus.
        Assert.Equal(0.8f, _player.stats[StatType.Spread].MultiplierReduction, 4);
        // 5 - 10 would be -5, but maximum HP stops at 1.
        Assert.Equal(1, _player.playerHealth!.maxHP);

        var buff = Effect<BuffPlayerStats>();
        buff.statChanges = new[] { new StatChange { type = StatType.Spread, value = -0.2f } };
        buff.ApplyBuff();
        Assert.Equal(0.8f, _player.stats[StatType.Spread].MultiplierReduction, 4);
        buff.RemoveBuff();
        // Removal has to skip the negative entry just as applying did, or taking the buff off
        // would change a stat it never touched.
        Assert.Equal(0.8f, _player.stats[StatType.Spread].MultiplierReduction, 4);
    }

    [Fact]
    public void Description_lists_values_up_to_the_limit_with_the_current_level_highlighted()
    {
        var p = new StatPowerup
        {
            descriptionStringID = "studious_desc",
            ChooseDatas = new[] { new ChooseData { mapType = MapType.TwentyMode, limit = 3 } },
            PowerupParamDatas = { new PowerupParamData { key = "x", value = new[] { "0.1", "0.2", "0.3", "0.4" } }, new PowerupParamData { key = "y", value = new[] { "2", "3" }, NoPercent = true } },
            statChangeLevelup = { Mult(StatType.FireRate, 0.1f, 0.2f, 0.3f, 0.4f), Flat(StatType.MaxHP, -1, -2, -3) },
            PowerupLevel = 2,
        };
        var tips = p.getParamDatasTips(2);
        // The limit of 3 hides the fourth value, 40%, and the current level gets the highlight
        // colour.
        Assert.Equal("<color=#F5D6C1>(10%/<color=#25FF14>20%</color>/30%)</color>", tips[0]);
        Assert.Equal("<color=#F5D6C1>(2/<color=#25FF14>3</color>)</color>", tips[1]);
        // The second parameter has only two values, so level 3 keeps its last one highlighted.
        Assert.Equal("<color=#F5D6C1>(2/<color=#25FF14>3</color>)</color>", p.getParamDatasTips(3)[1]);
        string fire = Loc.Get(StatLabels.Get(StatType.FireRate)), hp = Loc.Get(StatLabels.Get(StatType.MaxHP));
        // A stat that goes down is highlighted in a different colour from one that goes up.
        Assert.Equal(fire + "：+10%/<color=#25FF14>+20%</color>/+30%<br>" + hp + "：-1/<color=#fd5161>-2</color>/-3<br>", p.GetParamLevelupTips(2));
        Assert.EndsWith("<br>" + p.GetParamLevelupTips(2), p.description);
        Assert.Contains(tips[0], p.description);

        // Shown again unchanged it is the same text, not built again; a new level or palette makes it afresh.
        Assert.Same(p.description, p.description);
        p.PowerupLevel = 3;
        Assert.EndsWith("<br>" + p.GetParamLevelupTips(3), p.description);
        Assert.Contains("<color=#25FF14>30%</color>", p.description);
        // The palette lives in shared settings, so the finally block puts it back even when the
        // assertion fails. The level is unchanged here, which means the cached text must also
        // depend on the palette.
        Lanternfall.Engine.Platform.Settings.SetInt(Lanternfall.Game.UI.Options.GameOptions.ColorBlindPaletteKey, 1);
        try { Assert.Contains("<color=#4DB8FF>30%</color>", p.description); }
        finally { Lanternfall.Engine.Platform.Settings.SetInt(Lanternfall.Game.UI.Options.GameOptions.ColorBlindPaletteKey, 0); }
    }

    [Fact]
    public void A_refreshing_buff_lasts_its_duration_from_the_latest_activation()
    {
        var buff = Effect<TemporaryRefreshingBuff>();
        buff.duration = 5;
        buff.statChanges = new[] { new StatChange { type = StatType.FireRate, value = 0.5f } };
        var fire = _player.stats[StatType.FireRate];
        buff.Activate();
        Seconds(2);
        buff.Activate();
        // Still 0.5 and not 1: a second activation restarts the clock without stacking.
        Assert.Equal(0.5f, fire.MultiplierBonus);
        // Activated again at 2 seconds, the buff runs until 7. It is still on at 6.8, past the
        // first activation's end at 5, and off at 7.2.
        Seconds(4.8);
        Assert.Equal(0.5f, fire.MultiplierBonus);
        Seconds(0.4);
        Assert.Equal(0f, fire.MultiplierBonus);
        Assert.False(buff.IsRunning);
    }

    [Fact]
    public void A_stacking_buff_comes_off_whole_when_its_first_activation_ends()
    {
        var buff = Effect<TemporaryStackingBuff>();
        buff.duration = 5;
        buff.statChanges = new[] { new StatChange { type = StatType.BulletDamage, value = 0.2f }, new StatChange { type = StatType.Piercing, isFlatMod = true, flatValue = 1 } };
        var dmg = _player.stats[StatType.BulletDamage];
        buff.Activate();
        Seconds(2);
        buff.Activate();
        // Two activations stack to 2 x 0.2 damage and 2 x 1 piercing.
        Assert.Equal(0.4f, dmg.MultiplierBonus, 4);
        Assert.Equal(2, _player.stats[StatType.Piercing].FlatBonus);
        // At 5.1 seconds only the first activation has run out, yet both stacks are gone.
        Seconds(3.1);
        Assert.Equal(0f, dmg.MultiplierBonus, 4);
        Assert.Equal(0, _player.stats[StatType.Piercing].FlatBonus);
        // This passes 7 seconds, when the second activation would have ended. The bonuses must
        // stay at zero and not be subtracted again.
        Seconds(2.5);
        Assert.Equal(0f, dmg.MultiplierBonus, 4);
        Assert.Equal(0, _player.stats[StatType.Piercing].FlatBonus);
    }

    [Fact]
    public void The_shield_absorbs_its_count_then_recharges_no_sooner_than_ten_seconds()
    {
        var health = _player.playerHealth!;
        var shield = Effect<PreventDamage>();
        shield.PreventDamageCount = 3;
        shield.cooldownTime = 30;
        shield.reduceTime = 25;
        int prevented = 0, done = 0;
        shield.OnDamagePrevented += () => prevented++;
        shield.OnCooldownDone += () => done++;
        _f.Step();
        Assert.True(shield.isActive);
        // Becoming ready for the first time also raises OnCooldownDone, so the later recharge
        // makes the count 2.
        Assert.Equal(1, done);

        shield.ReduceApplyTime(5);
        // With the shield charged no recharge is pending, so there is nothing to shorten and the
        // value stays at -1.
        Assert.Equal(-1f, shield.NextRecharge);

        for (int i = 0; i < 3; i++) health.HPChange(-1);
        Assert.Equal(5, health.HP);
        // Three hits are absorbed without HP loss, but the event is raised only once for the whole
        // set of charges.
        Assert.Equal(1, prevented);
        Seconds(0.6);
        Assert.False(shield.isActive);
        Assert.False(health.isInvincible.Value);
        // 30 - 25 would be 5 seconds, but the cooldown has a floor of 10. It is not counted from
        // the hits, since 0.6 seconds after them that would leave only 9.4.
        Assert.Equal(shield.RunTime + 10f, shield.NextRecharge, 1);

        float now = shield.RunTime;
        shield.ReduceApplyTime(100);
        // However large the reduction, a pending recharge still keeps one second to go.
        Assert.Equal(now + 1f, shield.NextRecharge, 2);
        Seconds(1.1);
        Assert.True(shield.isActive);
        Assert.Equal(2, done);
        // A recharge restores all three charges and not just one.
        Assert.Equal(3, shield.Remaining);
    }

    [Fact]
    public void Cooldown_powerups_shorten_a_pending_recharge_and_only_a_count_powerup_sets_charges()
    {
        var shield = Effect<PreventDamage>();
        _f.Step();
        var aegis = new PreventDamageCDRPowerup { PreventCount = 2 };
        aegis.ApplyAndNotify(_player.GameObject);
        Assert.Equal(2, shield.Remaining);
        var prayers = new PreventDamageCDRPowerup { PreventCount = 0, PowerupParamDatas = { new PowerupParamData { key = "cdr", value = new[] { "4", "8" } } } };
        prayers.ApplyAndNotify(_player.GameObject);
        prayers.ApplyAndNotify(_player.GameObject);
        // A PreventCount of 0 leaves the charges set by the first powerup alone.
        Assert.Equal(2, shield.PreventDamageCount);
        // The cdr values are totals per level, so two levels give 8 and not 4 + 8 = 12.
        Assert.Equal(8f, shield.reduceTime);
    }

    [Fact]
    public void An_effect_template_wires_its_trigger_to_its_buff()
    {
        var p = new StatPowerup
        {
            statEffectCom = nameof(TemporaryRefreshingBuff),
            template = new EffectTemplate
            {
                name = "OnHurtBuff",
                components =
                {
                    new EffectComponentData { type = nameof(TemporaryRefreshingBuff), fields = { ["duration"] = System.Text.Json.JsonDocument.Parse("3").RootElement } },
                    new EffectComponentData { type = nameof(OnPlayerHurtEvent), actions = { "TemporaryRefreshingBuff.Activate" } },
                },
            },
            statChangeLevelup = { Mult(StatType.MoveSpeed, 0.3f, 0.5f) },
        };
        p.ApplyAndNotify(_player.GameObject);
        _f.Step();
        var speed = _player.stats[StatType.MoveSpeed];
        // statEffectCom hands the stat table to the named component, so taking the powerup changes
        // nothing until the hurt trigger calls Activate.
        Assert.Equal(0f, speed.MultiplierBonus);
        _player.playerHealth!.HPChange(-1);
        Assert.Equal(0.3f, speed.MultiplierBonus, 4);
        Seconds(3.2);
        Assert.Equal(0f, speed.MultiplierBonus, 4);
        p.ApplyAndNotify(_player.GameObject);
        // The second level must update the existing component. A second copy would stack with it
        // and give 0.3 + 0.5 on the next hurt.
        Assert.Single(_player.GetComponentsInChildrenList<TemporaryRefreshingBuff>());
        _player.playerHealth!.HPChange(-1);
        Assert.Equal(0.5f, speed.MultiplierBonus, 4);
    }

    [Fact]
    public void The_unhurt_ramp_grows_per_tick_shows_the_trail_from_half_way_and_a_hurt_takes_it_all()
    {
        var ramp = Effect<DmgAndMSOnNotHurt>();
        ramp.secsPerTick = 1;
        ramp.maxTicks = 5;
        ramp.damageBoostPerTick = 0.1f;
        ramp.movespeedBoostPerTick = 0.05f;
        _f.Step();
        var dmg = _player.stats[StatType.BulletDamage];
        Seconds(1.05);
        // The extra 0.05 seconds puts the check just after the first tick.
        Assert.Equal(1, ramp._ticks);
        Assert.False(ramp.TrailOn);
        Seconds(1);
        // With a maximum of 5 ticks, the trail is off at one tick and on at two, so half way is
        // rounded down.
        Assert.True(ramp.TrailOn);
        Seconds(10);
        Assert.Equal(5, ramp._ticks);
        // Twelve seconds would be enough for more ticks, but the ramp stops at 5: 5 x 0.1 damage
        // and 5 x 0.05 speed.
        Assert.Equal(0.5f, dmg.MultiplierBonus, 4);
        Assert.Equal(0.25f, _player.stats[StatType.MoveSpeed].MultiplierBonus, 4);
        _player.playerHealth!.HPChange(-1);
        Assert.Equal(0f, dmg.MultiplierBonus, 4);
        Assert.Equal(0f, _player.stats[StatType.MoveSpeed].MultiplierBonus, 4);
        Assert.Equal(0, ramp._ticks);
        Assert.False(ramp.TrailOn);
    }

    [Fact]
    public void The_light_burns_monsters_in_reach_each_tick_and_counts_as_a_hit_once_set_to()
    {
        var near = _f.Spawn(new System.Numerics.Vector2(1.5f, 0));
        var far = _f.Spawn(new System.Numerics.Vector2(6f, 0));
        var light = PowerupCatalog.Get("SearingLight")!;
        var flare = PowerupCatalog.Get("Sunburst")!;
        light.ClearData();
        flare.ClearData();
        light.ApplyAndNotify(_player.GameObject);
        var burn = _player.GetComponentInChildren<AttachVisionDamage>()!;
        Assert.Equal(0.2f, burn.damageMultiplie);
        int nearHp = near.HP, farHp = far.HP;
        // The share of gun damage is rounded up to whole HP, so 1.8 would cost 2.
        int loss = (int)MathF.Ceiling(_player.gun!.damage * 0.2f);
        Seconds(1.02);
        Assert.Equal(nearHp - loss, near.HP);
        Assert.Equal(farHp, far.HP);
        // The burn alone posts no impact, so on-hit effects do not react to it until the second
        // powerup sets triggerOnHit.
        Assert.Equal(0, _f.Count(Lanternfall.Game.Combat.Projectile.ImpactEvent));
        flare.ApplyAndNotify(_player.GameObject);
        Assert.True(burn.triggerOnHit);
        Seconds(1.02);
        // One tick posts one impact, for the near monster only.
        Assert.Equal(1, _f.Count(Lanternfall.Game.Combat.Projectile.ImpactEvent));
        light.ClearData();
        flare.ClearData();
    }

    [Fact]
    public void Powerups_for_systems_not_in_this_battle_only_warn()
    {
        Log.IsGM = true;
        using var log = new Core.LogCapture();
        // StatusSystems.Create is not called in this class, and the tag name is made up, so these
        // powerups have to cope with a missing target.
        foreach (var p in new Powerup[] { new BurnDamageUp(), new CursePowerup(), new HaloActivatePowerup(), new HaloPiecePowereup(), new VisionPowerup(), new ShooterSummonBuffPowerup(), new AbbyAbilityHastenPowerup(), new ProjectileOnShootModPowerup { tagName = "Nope" }, new ElementStatPowerup() })
            p.ApplyAndNotify(_player.GameObject);
        Assert.Empty(log.Errors);
        // One warning from the whole group is enough; it is not required of each powerup.
        Assert.Contains(log.Messages, m => m.Level == Lanternfall.Engine.LogLevel.Warning);
    }
}

internal static class ComponentListExtensions
{
    /// <summary>
    /// Wraps the overload that fills a caller's list, so a test can pass the result straight to
    /// Assert.Single.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.GameObject.GetComponentsInChildren(list, true);
        return list;
    }
}
