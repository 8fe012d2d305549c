/*
 * Attaches passives to a player made by PlayerFixture and checks their effect on ammo, health,
 * summons, powerups and the skill button. The constructor readies the layers and the player; a
 * test then adds its passive through Passive<T>, which sets fields before the component wakes, or
 * from a PrefabCatalog template. A skill request, device input, a posted notification or plain
 * stepping sets it going, and the outcome is read from components, pools or the fixture's record
 * of posts. Some of the state touched is static, so tests compare with an earlier count or set a
 * flag to a known value first.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Powerups.Passives;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.Tests.Player;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Summons;

/// <summary>The characters' passives: the skill's gate, the ammo dump, the smite and its add-ons, the halo's
/// pieces, the periodic summons' upgrades and the spawns on reload.</summary>
public sealed class PassiveTests : IDisposable
{
    /// <summary>
    /// Counts PerformSkill calls, so a test can tell a request that got past SkillPassive's gate
    /// from one that was dropped.
    /// </summary>
    private sealed class CountingSkill : SkillPassive
    {
        public int Performed;
        public override void PerformSkill() => Performed++;
    }

    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own player. The step
    /// lets that player go through a frame before a passive is hung under it.
    /// </summary>
    public PassiveTests()
    {
        SummonTemplates.SetUpLayers();
        _player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A passive under the player, built as its template would be (fields set before it wakes).</summary>
    private T Passive<T>(Action<T>? setup = null) where T : Component, new()
    {
        // Filled in by the build callback while Instantiate runs, which is why the null never
        // reaches the caller.
        T made = null!;
        new Prefab("Passive", go =>
        {
            made = go.AddComponent<T>();
            setup?.Invoke(made);
        }).Instantiate(Vector3.Zero, 0f, _player.Transform, worldSpace: false);
        // The passive has lived through one frame by the time a test gets it; tests that read an
        // effect straight afterwards depend on this.
        _f.Step();
        return made;
    }

    [Fact]
    public void A_skill_request_during_its_cooldown_or_while_paused_does_nothing_and_plays_nothing()
    {
        var skill = Passive<CountingSkill>(s =>
        {
            s.cooldown = 1f;
            s.soundFX = "hit";
        });
        // Attaching the skill is enough to make the player's button usable; nothing in the test
        // switches it on.
        Assert.True(_player.SelfSkillBtn!.buttonActive);
        // PlayCount is static and may already be above zero, so the checks below use the
        // difference from this reading.
        int sounds = WeaponSounds.PlayCount;
        // Press and release each get their own step, so the input is seen as one key stroke and
        // the key is no longer down when the later requests are made.
        _f.Device.Press(Engine.Input.Key.Space);
        _f.Step();
        _f.Device.Release(Engine.Input.Key.Space);
        _f.Step();
        Assert.Equal(1, skill.Performed);
        Assert.Equal(sounds + 1, WeaponSounds.PlayCount);
        // Still inside the 1 s cooldown begun by the key press, so the count stays at 1.
        skill.RequestSkill();
        Assert.Equal(1, skill.Performed);
        // Outlasts the 1 s cooldown, so that only the pause can be what refuses the next request.
        _f.Host.RunSeconds(1.1f, 0.02f);
        PauseController.isPaused = true;
        skill.RequestSkill();
        Assert.Equal(1, skill.Performed);
        // The flag is static and has to be lowered again before the button is tried. That the
        // button then works at once also shows that the request refused during the pause started
        // no new cooldown.
        PauseController.isPaused = false;
        // The on-screen button reaches the same skill.
        _player.SelfSkillBtn.UseSkill();
        Assert.Equal(2, skill.Performed);
        // Four requests, two performed, two sounds: the refused ones must stay silent.
        Assert.Equal(sounds + 2, WeaponSounds.PlayCount);
    }

    /// <summary>
    /// Covers a single round, an empty magazine and several rounds, because the spray has to end
    /// properly in each case.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void The_ammo_dump_fires_one_volley_per_round_and_nothing_from_an_empty_magazine(int rounds, int volleys)
    {
        var dump = Passive<DumpAmmoPassive>(d =>
        {
            // The muzzle is made inside the setup callback, so the shooter is already in place
            // when the passive wakes.
            var m = new GameObject("Muzzle");
            m.Transform.SetParent(d.Transform, false);
            d.shooter = m.AddComponent<Game.Player.Shooter>();
            d.cooldown = 0.1f;
            d.shotCDMultiplier = 0.5f;
        });
        var ammo = _player.ammo!;
        ammo.amount = rounds;
        // The fixture's record of posts only grows, so volleys are counted from here on.
        int before = _f.Count(Game.Player.Shooter.BulletShotEvent);
        dump.RequestSkill();
        // Far longer than four shots should need with these short cooldowns, so an extra volley
        // would have time to show up.
        _f.Host.RunSeconds(3f, 0.02f);
        Assert.Equal(volleys, _f.Count(Game.Player.Shooter.BulletShotEvent) - before);
        // The spray must give control back when it is over, and an empty magazine must not leave
        // the player locked either.
        Assert.False(dump._isSpraying);
        Assert.False(_player.disableAction.Value);
    }

    [Fact]
    public void The_shadow_dash_speeds_the_player_up_leaves_a_clone_and_its_add_ons_guard_and_reload()
    {
        var root = PrefabCatalog.Get(PassiveTemplates.SpiritFox).Instantiate(Vector3.Zero, 0f, _player.Transform, worldSpace: false);
        // The reload add-on sits on an object of its own beside the dash, so it has to react to
        // the dash without sharing a GameObject with it.
        var reload = new GameObject("ShadowReload");
        reload.Transform.SetParent(_player.Transform, false);
        reload.AddComponent<ReloadOnShadowCloneDash>();
        _f.Step();
        var dash = root.GetComponent<ShadowClonePassive>()!;
        var clone = dash.shadowClone!;
        Assert.False(clone.ActiveSelf);
        // Moved only after the passive has woken: a clone found at (3, -2) must have taken its
        // place at the moment of the request.
        _player.Transform.Position = new Vector3(3f, -2f, 0f);
        // Empties the magazine, so the full count checked below has to come from a reload. No step
        // lies between request and checks, so the effects must all be in place when RequestSkill
        // returns.
        _player.ammo!.UseAmmo(_player.ammo.amount);
        dash.RequestSkill();
        Assert.True(clone.ActiveSelf);
        Assert.Equal(new Vector2(3f, -2f), clone.Transform.Position2D);
        Assert.Equal(dash.dashSpeedMulti, _player.moveSpeedMultiplier, 3);
        Assert.True(_player.disableAction.Value);
        Assert.True(_player.playerHealth!.isInvincible.Value);
        Assert.Equal(_player.ammo.maxAmmo, _player.ammo.amount);
        // The quarter second beyond the dash leaves room for the speed, the action lock and the
        // invincibility to be put back.
        _f.Host.RunSeconds(dash.dashDuration + 0.25f, 0.02f);
        Assert.Equal(1f, _player.moveSpeedMultiplier, 3);
        Assert.False(_player.disableAction.Value);
        Assert.False(_player.playerHealth.isInvincible.Value);
        // The clone stays where the dash began (it left the player's hierarchy) until its lifetime ends.
        _player.Transform.Position = Vector3.Zero;
        _f.Step();
        Assert.Equal(new Vector2(3f, -2f), clone.Transform.Position2D);
        // Together with the time already run, this gives the clone a little over 5.75 s after the
        // dash ends to switch itself off.
        _f.Host.RunSeconds(5.5f, 0.05f);
        Assert.False(clone.ActiveSelf);
    }

    /// <summary>
    /// Each case gives movement (mx, my), last aim (ax, ay) and the expected direction (ex, ey).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]   // standing: toward the last aim
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]   // standing, never aimed: the way it faces
    [InlineData(-1f, 0f, 0f, 1f, -1f, 0f)] // moving: along the movement, whatever the aim
    public void The_shadow_dash_moves_along_the_movement_or_from_standing_toward_the_aim(float mx, float my, float ax, float ay, float ex, float ey)
    {
        var root = PrefabCatalog.Get(PassiveTemplates.SpiritFox).Instantiate(Vector3.Zero, 0f, _player.Transform, worldSpace: false);
        _f.Step();
        var dash = root.GetComponent<ShadowClonePassive>()!;
        // Takes the shoot joystick out of play, so the aim has to come from the LastShootDir set
        // next.
        _player.ShootJoystick = null;
        _player.LastShootDir = new Vector2(ax, ay);
        _player.OnMove(new Vector2(mx, my));
        // Starting from the origin makes the final position equal to the displacement, so it can
        // be normalised directly.
        _player.Transform.Position = Vector3.Zero;
        dash.RequestSkill();
        _f.Host.RunSeconds(dash.dashDuration + 0.1f, 0.02f);
        // Movement input was held through the whole dash; it is dropped here so that the
        // standstill check below isn't disturbed by walking.
        _player.OnMove(Vector2.Zero);
        var moved = _player.Transform.Position2D;
        // Also guards the next line: normalising a zero vector gives NaN, which would hide the
        // real reason for a failure.
        Assert.True(moved.Length() > 0.5f, $"the dash moved only {moved}");
        Assert.Equal(new Vector2(ex, ey), Vector2.Normalize(moved), new Vector2Comparer());
        // Standing again after the dash: it stays put.
        _f.Host.RunSeconds(0.2f, 0.02f);
        Assert.Equal(moved, _player.Transform.Position2D);
    }

    /// <summary>
    /// Compares directions by distance, since the dash ends on floating-point positions that rarely
    /// match exactly.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_smite_hits_every_monster_around_and_posts_once_per_hit_even_when_none_dies()
    {
        var smite = Passive<SmitePassive>(s =>
        {
            s.range = 3f;
            s.baseDamage = 5;
        });
        // Adds 2 damage for each of the player's HP. It is a separate passive, so the smite must
        // pick up its share from outside.
        Passive<SmiteHPDamageScaling>(s => s.damage = 2);
        // These lie about 1, 2 and 1.8 units away, inside the range of 3; the one at 6 units is
        // the control.
        var near = new[] { _f.Spawn(new Vector2(1f, 0f)), _f.Spawn(new Vector2(0f, 2f)), _f.Spawn(new Vector2(-1.5f, -1f)) };
        var far = _f.Spawn(new Vector2(6f, 0f));
        int posts = 0;
        _f.Observe(SmitePassive.SmiteKillNotification, (_, _) => posts++);
        _f.Step(2);
        // No smite is requested by hand: using up the whole magazine is what leads to it, and the
        // time run next lets the hits land.
        _player.ammo!.UseAmmo(_player.ammo.amount);
        _f.Host.RunSeconds(0.4f, 0.02f);
        Assert.Equal(3, posts);
        // 5, plus the player's 5 HP × 2.
        Assert.All(near, h => Assert.Equal(100 - 15, h.HP));
        Assert.Equal(100, far.HP);
        // One smite made the three posts, so they stand for its three hits and not for repeated
        // smites. The monsters are left with 85 HP, which shows that the notification doesn't need
        // a kill despite its name.
        Assert.Equal(1, smite.Smites);
    }

    [Fact]
    public void Smite_kills_raise_maximum_HP_up_to_their_cap_and_never_above_twenty()
    {
        var gain = Passive<GainMaxHPOnSmiteKill>(g =>
        {
            g.killsToGainMHP = 2;
            g.mhpGainCap = 30;
        });
        var heal = Passive<HealOnSmiteKill>(h =>
        {
            h.killsToHeal = 3;
            h.recover = 1;
        });
        // Posts the kills directly, without a smite or a monster. At 2 kills a gain, 60 posts make
        // exactly the 30 gains that the cap allows.
        for (int i = 0; i < 60; i++) NotificationCenter.instance.PostNotification(SmitePassive.SmiteKillNotification, this, null);
        // The player starts at 5, and the ceiling holds maximum HP down even though the gain cap
        // is set far higher.
        Assert.Equal(GainMaxHPOnSmiteKill.MaxHPCeiling, _player.playerHealth!.maxHP);
        Assert.Equal(30, gain._gains);
        // The counter starts over at every third kill; 60 divides evenly by 3, so nothing is left
        // on it.
        Assert.Equal(0, heal._kills);
    }

    [Fact]
    public void Halo_pieces_one_one_two_three_drop_one_halo_and_keep_a_spare_first_piece()
    {
        var halo = Passive<ShanasHalo>();
        // Two first pieces and a second one are not a set, so nothing may drop before piece 3
        // arrives.
        foreach (int i in new[] { 1, 1, 2 }) halo.CollectPiece(i);
        Assert.Equal(0, halo.Dropped);
        halo.CollectPiece(3);
        Assert.Equal(1, halo.Dropped);
        // The array is indexed by piece number. A finished set takes one of each, so of the two
        // first pieces one remains.
        Assert.Equal(1, halo.pieces[1]);
        Assert.Equal(0, halo.pieces[2]);
        Assert.Equal(0, halo.pieces[3]);
        Assert.NotNull(halo.LastDrop);
        // The halo lands 1.5 units below its passive.
        Assert.Equal(-1.5f, halo.LastDrop!.Transform.Position.Y - halo.Transform.Position.Y, 3);
    }

    [Fact]
    public void Summon_upgrades_reach_only_their_kind_and_twice_two_leaves_a_quarter_of_the_interval()
    {
        var spawn = Passive<SpawnSummonPassive>(p =>
        {
            p.summonTemplate = PrefabCatalog.Get(SummonTemplates.TentacleEgg);
            // Keeps the periodic spawn out of the test, so the only summons are those asked for
            // through SpawnOne.
            p.cooldown = 1000f;
        });
        var nc = NotificationCenter.instance;
        // The argument reads kind, bar, value. Each interval upgrade divides by its value, so 2
        // applied twice takes 1 to 0.5 and then to 0.25.
        nc.PostNotification(SpawnSummonPassive.ExtraAttackInterval, this, "Tentacle|2");
        nc.PostNotification(SpawnSummonPassive.ExtraAttackInterval, this, "Tentacle|2");
        nc.PostNotification(SpawnSummonPassive.ExtraDamage, this, "Tentacle|7");
        nc.PostNotification(SpawnSummonPassive.ExtraCount, this, "Tentacle|2");
        // Neither this post nor the next may change the count: one names another kind, the other
        // has a value that isn't a number. The count stays at 1 + 2 = 3.
        nc.PostNotification(SpawnSummonPassive.ExtraCount, this, "Imp|5");
        nc.PostNotification(SpawnSummonPassive.ExtraCount, this, "Tentacle|oops");
        Assert.Equal(0.25f, spawn.attackCD, 4);
        Assert.Equal(7, spawn.extraDamage);
        Assert.Equal(3, spawn.SpawnCount);
        // A pooled tentacle takes its base values plus the upgrades on every life, never stacking them.
        var first = spawn.SpawnOne()!.GetComponentInChildren<SetHitboxActiveSummon>(includeInactive: true)!;
        // Works the template's own damage back out by taking off the upgrade of 7. The lookup
        // includes inactive objects because the summon sleeps inside its egg until it hatches.
        int baseDamage = first.baseDamage - 7;
        _f.Pooler.Release(first.GetComponentInParent<SummonEgg>()!.GameObject);
        var again = spawn.SpawnOne()!.GetComponentInChildren<SetHitboxActiveSummon>(includeInactive: true)!;
        // Proves that the pool handed out the same object, without which the next check would say
        // nothing about a second life. Stacked upgrades would read base + 14.
        Assert.Same(first, again);
        Assert.Equal(baseDamage + 7, again.baseDamage);
    }

    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2f, 2)]
    public void A_reload_places_copies_toward_the_aim_rounding_a_fraction_up(float count, int expected)
    {
        // The long lifetime keeps the copies active while they are counted, and the prefab's name
        // is the key of their pool.
        var template = new Prefab("ReloadProbe", go => go.AddComponent<TimeToLive>().lifetime = 100f);
        Passive<SpawnObjectTowardsCursorOnReload>(s =>
        {
            s.template = template;
            s.CreateCount = count;
            s.distanceFromPlayerToSpawn = 3f;
        });
        // The copies are counted without a step in between, so they must be placed during the
        // Reload call itself.
        _player.ammo!.Reload();
        Assert.Equal(expected, _f.Pooler.GetPoolActiveCount("ReloadProbe"));
        var placed = _f.Pooler.PoolMap.poolDic["ReloadProbe"].ActiveList[0];
        Assert.Equal(3f, Vector2.Distance(placed.Transform.Position2D, _player.Transform.Position2D), 2);
    }

    [Theory]
    [InlineData(PassiveTemplates.AmmoHoarder, false)]
    [InlineData(PassiveTemplates.SummonImp, true)]
    public void Heroes_get_their_passive_powerups_and_lose_summon_only_ones_when_they_fight_alone(string passive, bool keepsSummonPowerups)
    {
        var gen = new GameObject("PowerupGenerator").AddComponent<PowerupGenerator>();
        _f.Step();
        // The powerup must be on offer before the passive arrives; otherwise its absence
        // afterwards would prove nothing.
        Assert.Contains(gen.powerupPool, p => p.name == "FamiliarBond");
        var go = PrefabCatalog.Get(passive).Instantiate(Vector3.Zero, 0f, _player.Transform, worldSpace: false);
        _f.Step();
        Assert.Equal(keepsSummonPowerups, gen.powerupPool.Any(p => p.name == "FamiliarBond"));
        var offered = go.GetComponent<PassivePowerups>()!;
        // The passive's powerups are listed by name, and each name has to turn up in the
        // generator's pool.
        Assert.All(offered.powerups, n => Assert.Contains(gen.powerupPool, p => p.name == n));
    }

    [Fact]
    public void The_skill_button_editor_places_the_button_by_mouse_and_the_players_button_follows_on_close()
    {
        var panel = new GameObject("Layout").AddComponent<JoystickSettingPanel>();
        var editorGo = new GameObject("SkillBtnSetting");
        panel.SkillBtnSet = editorGo.AddComponent<SkillBtnSetting>();
        _f.Step();
        panel.SkillBtnSettingShow();
        var (w, h) = Joystick.ScreenSize;
        // Screen y grows downwards, so h - 100 lies in the strip near the bottom edge while y = 40
        // is close to the top.
        var inside = new Vector2(w * 0.3f, h - 100f);
        _f.Device.MoveMouse(new Vector2(w * 0.5f, 40f));
        _f.Device.PressMouse();
        _f.Step();
        // Outside the strip along the bottom: the button stays.
        Assert.NotEqual(new Vector2(w * 0.5f, 40f), panel.SkillBtnSet.SkillBtn);
        // The mouse is still held from the press outside the strip; moving in is enough to take
        // the button along, with no second press.
        _f.Device.MoveMouse(inside);
        _f.Step();
        _f.Device.ReleaseMouse();
        _f.Step();
        Assert.Equal(inside, panel.SkillBtnSet.SkillBtn);
        // Closing the editor both stores the position and moves the player's live button, as the
        // three checks below require.
        panel.SkillBtnSettingHide();
        Assert.True(JoystickSettings.TryGetPosition(JoystickSettings.SkillBtnX, JoystickSettings.SkillBtnY, out var stored));
        Assert.Equal(inside, stored);
        Assert.Equal(inside, _player.SelfSkillBtn!.Position);
    }

    [Fact]
    public void Every_heros_loadout_description_names_its_passive_in_every_language()
    {
        LocalizationSystem.Init();
        foreach (var language in Enum.GetValues<LocalizationSystem.Language>())
        {
            LocalizationSystem.language = language;
            foreach (var hero in Game.Meta.CharacterPoolProfile.Default.characterPool)
            {
                string passive = Loc.Get(LocalizationKeys.HeroPassive(hero.name));
                // Any text ends with an empty one, so the EndsWith check alone would let a missing
                // translation through.
                Assert.False(string.IsNullOrEmpty(passive), $"{hero.name} in {language}");
                Assert.EndsWith(passive, CharacterEntry.DescriptionOf(hero));
            }
        }
    }

    [Fact]
    public void The_reroll_passive_opens_the_free_reroll_for_the_run()
    {
        // The flag is static, so it is lowered first; otherwise a value left by another test could
        // make this one pass.
        PowerupGenerator.CanReroll = false;
        Passive<RerollPassive>();
        Assert.True(PowerupGenerator.CanReroll);
    }

    [Fact]
    public void The_star_shard_powerup_attaches_code_built_orbiting_weapons_spread_evenly_one_more_per_level()
    {
        Log.IsGM = true;
        using var log = new LogCapture();
        var content = Assert.IsType<AttachTemplatePowerup>(PowerupCatalog.Get("StarShards"));
        Assert.Equal(SummonTemplates.StarShard, content.templateName);
        // A fresh copy of the content's figures: the catalogue's powerups are shared.
        var shards = new AttachTemplatePowerup
        {
            name = content.name, templateName = content.templateName, effectLv = content.effectLv,
            PowerupParamDatas = content.PowerupParamDatas,
        };
        shards.ApplyAndNotify(_player.GameObject);
        var weapons = new List<OrbitalWeapon>();
        _player.GameObject.GetComponentsInChildren(weapons);
        // The first level attaches two shards, which sit opposite each other, so their heights
        // mirror around the player.
        Assert.Equal(2, weapons.Count);
        Assert.All(weapons, w => Assert.Equal((SummonTemplates.StarShard, SummonTemplates.StarShard), (w.SummonTypeID, w.Name)));
        Assert.Equal(-weapons[0].Transform.LocalPosition.Y, weapons[1].Transform.LocalPosition.Y, 3);

        // Applying the same instance again is the next level: one more shard, and the earlier two
        // must move to make the spacing even.
        shards.ApplyAndNotify(_player.GameObject);
        weapons.Clear();
        _player.GameObject.GetComponentsInChildren(weapons);
        Assert.Equal(3, weapons.Count);
        // Atan2 gives -180° to 180°; the shift brings that to 0° to 360°, so -120° becomes 240°
        // and sorting puts neighbours side by side. Two gaps of 120° leave 120° for the third.
        var angles = weapons.Select(w => (MathF.Atan2(w.Transform.LocalPosition.Y, w.Transform.LocalPosition.X) * 180f / MathF.PI + 360f) % 360f).OrderBy(a => a).ToArray();
        Assert.Equal(120f, angles[1] - angles[0], 1);
        Assert.Equal(120f, angles[2] - angles[1], 1);

        // Live, they circle and count as summon damage.
        _f.Host.RunSeconds(0.3f, 0.02f);
        Assert.True(SummonStats.IsSummonSource(SummonTemplates.StarShard));
        Assert.Empty(log.Errors);

        // Comes after the check for an empty error log, because this one is meant to log. An
        // unknown template must be reported by name and not throw.
        var missing = new AttachTemplatePowerup { name = "Broken", templateName = "NoSuchTemplate", amountToAttach = 1 };
        missing.ApplyAndNotify(_player.GameObject);
        Assert.Contains(log.Errors, e => e.Contains("NoSuchTemplate"));
    }

    [Fact]
    public void Every_hero_passive_builds_under_the_player_and_names_only_real_powerups()
    {
        // Opened before the loop, so errors logged while a passive is being built count as well as
        // those from running it.
        using var log = new LogCapture();
        foreach (var name in PassiveTemplates.All)
        {
            var go = PrefabCatalog.Get(name).Instantiate(Vector3.Zero, 0f, _player.Transform, worldSpace: false);
            var offered = new List<PassivePowerups>();
            go.GetComponentsInChildren(offered, includeInactive: true);
            foreach (var o in offered)
                foreach (var p in o.powerups) Assert.True(PowerupCatalog.Get(p) is not null, $"{name} offers unknown '{p}'");
        }
        // The passives from the loop are all still under the one player, so this also runs them
        // side by side.
        _f.Host.RunSeconds(0.5f, 0.02f);
        Assert.Empty(log.Errors);
    }
}
