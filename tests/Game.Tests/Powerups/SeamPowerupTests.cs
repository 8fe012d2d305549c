/*
 * Applies powerups to a fixture player and checks what they did to small fakes of the systems
 * behind the seams. Status systems are reached through the static Seam<T> slots, so a test
 * registers its fake there first. Summons, halo and passives are components that Under hangs below
 * the player, and one target is found by its tag. The orbital test applies no powerup and calls
 * the arranging method directly.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Powerups;

/// <summary>The powerups that reach other systems through seams change exactly the members they name.</summary>
public sealed class SeamPowerupTests : IDisposable
{
    /// <summary>
    /// One fake fills all three seams. durationMod receives the freeze bonus and duration the curse
    /// one; the methods that act on targets do nothing because the tests read only the figures.
    /// </summary>
    private sealed class Status : IBurnSystem, IFreezeSystem, ICurseSystem
    {
        public StatMod burnDamageMultiplier { get; } = new();
        public StatMod burnDurationMultiplier { get; } = new();
        public StatMod durationMod { get; } = new();
        public float duration { get; set; } = 1f;
        public float curseDamageMultiplier { get; set; } = 2f;
        public void Burn(GameObject target, int burnDamage) { }
        public int IsBurning(GameObject target) => -1;
        public void ReleaseAll() { }
        public void Freeze(GameObject target, float duration) { }
        public bool IsFrozen(GameObject target) => false;
        public void Curse(GameObject target) { }
        public bool IsCursed(GameObject target) => false;
    }

    private sealed class Shooter : Component, IShootingSummon
    {
        public string SummonTypeID { get; set; } = "";
        public bool targetMouse { get; set; }
        public int numProjectiles { get; set; } = 1;
        public float attackCooldown { get; set; } = 2f;
        public int baseDamage { get; set; } = 5;
        public ShooterBuff appliedBuff { get; } = new();
    }

    private sealed class Enhancer : Component, IBulletEnhanceSummon, IOrbital
    {
        public string SummonTypeID { get; set; } = "";
        public float overallMultiplier { get; set; } = 1f;
        public int additionalBounces { get; set; }
        public bool addBurn { get; set; }
    }

    private sealed class Clone : Component, IShadowClonePassive
    {
        public GameObject? shadowClone { get; set; }
    }

    private sealed class Halo : Component, IShanasHalo
    {
        public readonly List<string> Calls = new();
        public void ActivateSprite() => Calls.Add("sprite");
        public void CollectPiece(int index) => Calls.Add("piece " + index);
    }

    private sealed class Dump : Component, IDumpAmmoPassive
    {
        public float shotCDMultiplier { get; set; } = 1f;
    }

    private sealed class OnShoot : Component, IProjectileOnShoot
    {
        public int numProjectiles { get; set; } = 1;
        public float periodicDamageFrequency { get; set; } = 1f;
    }

    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    public SeamPowerupTests()
    {
        _player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parenting puts the component into the given object's hierarchy, where the powerups under
    /// test look for it; passing false keeps the child's local transform as it is.
    /// </summary>
    private T Under<T>(GameObject parent, string name = "child") where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Element_burn_and_curse_powerups_tune_the_registered_status_systems()
    {
        var status = new Status();
        // Seam<T> holds a separate registration per interface, so the same object has to be
        // registered three times, before the powerups look it up.
        Seam<IBurnSystem>.Register(status);
        Seam<IFreezeSystem>.Register(status);
        Seam<ICurseSystem>.Register(status);

        new ElementStatPowerup { burnDamageMulti = 0.5f, burnDurationMulti = 0.25f, freezeDurationMutli = 0.2f }.ApplyAndNotify(_player.GameObject);
        new BurnDamageUp { burnDamageMulti = 0.1f }.ApplyAndNotify(_player.GameObject);
        new CursePowerup { curseDurationMod = 0.5f, curseDamageMod = 1f }.ApplyAndNotify(_player.GameObject);

        // Bonuses from two powerups add up, 0.5 + 0.1 = 0.6, rather than compound. The curse
        // damage is also added, 2 + 1 = 3, while the curse duration goes from 1 to 0.5.
        Assert.Equal(0.6f, status.burnDamageMultiplier.MultiplierBonus, 4);
        Assert.Equal(0.25f, status.burnDurationMultiplier.MultiplierBonus, 4);
        Assert.Equal(0.2f, status.durationMod.MultiplierBonus, 4);
        Assert.Equal(0.5f, status.duration);
        Assert.Equal(3f, status.curseDamageMultiplier);
    }

    [Fact]
    public void Without_status_systems_the_powerups_change_nothing_and_do_not_throw()
    {
        new ElementStatPowerup { burnDamageMulti = 0.5f }.ApplyAndNotify(_player.GameObject);
        new BurnDamageUp { burnDamageMulti = 0.1f }.ApplyAndNotify(_player.GameObject);
        new CursePowerup { curseDamageMod = 1f }.ApplyAndNotify(_player.GameObject);
        // Confirms the premise: no burn system is registered, neither left over from another test
        // nor created by a powerup.
        Assert.Null(Seam<IBurnSystem>.Current);
    }

    [Fact]
    public void The_summon_buff_reaches_active_summons_of_its_type_or_the_shadow_clone()
    {
        var imp = Under<Shooter>(_player.GameObject, "imp");
        imp.SummonTypeID = "Imp";
        var dragon = Under<Shooter>(_player.GameObject, "dragon");
        dragon.SummonTypeID = "Dragon";
        var sleeping = Under<Shooter>(_player.GameObject, "sleeping imp");
        sleeping.SummonTypeID = "Imp";
        // Matches the type but is inactive, so the buff has to pass it by.
        sleeping.GameObject.SetActive(false);
        _f.Step();

        var buff = new ShooterSummonBuffPowerup { SummonTypeID = "Imp", targetMouse = true, projectileMod = 2, modifyCooldown = true, cooldownMultiplier = 2f };
        buff.ApplyAndNotify(_player.GameObject);
        // Projectiles are added, 1 + 2 = 3, and the cooldown is divided, 2 / 2 = 1.
        Assert.Equal((true, 3, 1f), (imp.targetMouse, imp.numProjectiles, imp.attackCooldown));
        Assert.Equal((false, 1, 2f), (dragon.targetMouse, dragon.numProjectiles, dragon.attackCooldown));
        Assert.Equal(1, sleeping.numProjectiles);

        var passive = Under<Clone>(_player.GameObject, "passive");
        // The clone has no parent, so the passive's shadowClone is the link that leads to it. The
        // special type ID selects that route, which is why the imp stays at 3 projectiles
        // afterwards.
        var clone = new GameObject("clone");
        var cloneShooter = clone.AddComponent<Shooter>();
        passive.shadowClone = clone;
        new ShooterSummonBuffPowerup { SummonTypeID = ShooterSummonBuffPowerup.ShadowCloneTypeID, projectileMod = 1 }.ApplyAndNotify(_player.GameObject);
        Assert.Equal(2, cloneShooter.numProjectiles);
        Assert.Equal(3, imp.numProjectiles);
    }

    [Fact]
    public void The_bullet_field_powerup_keeps_the_larger_figures_and_scales_matching_fields()
    {
        var field = Under<Enhancer>(_player.GameObject);
        field.SummonTypeID = "Field";
        field.overallMultiplier = 1.5f;
        field.additionalBounces = 3;
        var other = Under<Enhancer>(_player.GameObject);
        other.SummonTypeID = "Other";
        // The larger value wins for the multiplier and the bounces: 1.5 beats 1.2, and 4 replaces
        // 3 instead of making 7. addBurn is a number on the powerup but a flag on the field.
        new BulletEnhanceSummonPowerup { SummonTypeID = "Field", scale = 2f, overallMultiplierBonus = 1.2f, additionalBounces = 4, addBurn = 1f }.ApplyAndNotify(_player.GameObject);
        Assert.Equal((1.5f, 4, true), (field.overallMultiplier, field.additionalBounces, field.addBurn));
        Assert.Equal(new Vector3(2f, 2f, 2f), field.Transform.LocalScale);
        Assert.Equal((1f, 0, false), (other.overallMultiplier, other.additionalBounces, other.addBurn));
    }

    [Fact]
    public void Halo_powerups_show_the_players_halo_and_hand_it_the_piece()
    {
        var halo = Under<Halo>(_player.GameObject);
        new HaloActivatePowerup().ApplyAndNotify(_player.GameObject);
        new HaloPiecePowereup { index = 2 }.ApplyAndNotify(_player.GameObject);
        // Equality covers order and count: activation shows the sprite once, and the piece powerup
        // passes its index through without showing the sprite again.
        Assert.Equal(new[] { "sprite", "piece 2" }, halo.Calls);
    }

    [Fact]
    public void The_hasten_and_on_shoot_powerups_divide_and_add_on_their_targets()
    {
        var dump = Under<Dump>(_player.GameObject);
        // The multiplier is a divisor, 1 / 2 = 0.5. The damage frequency below is divided in the
        // same way, 1 / 4 = 0.25, while projectiles grow by addition, 1 + 2 = 3.
        new AbbyAbilityHastenPowerup { shotCDMultiplier = 2f }.ApplyAndNotify(_player.GameObject);
        Assert.Equal(0.5f, dump.shotCDMultiplier);

        // Stands outside the player's hierarchy, so its tag has to lead the powerup to it.
        var tagged = new GameObject("spitter") { Tag = "Spitter" };
        var shooter = Under<OnShoot>(tagged);
        _f.Step();
        new ProjectileOnShootModPowerup { tagName = "Spitter", additionalProjectiles = 2, periodicDamageFrequencyRateIncrease = 4f }.ApplyAndNotify(_player.GameObject);
        Assert.Equal((3, 0.25f), (shooter.numProjectiles, shooter.periodicDamageFrequency));
    }

    [Fact]
    public void Attached_orbitals_of_one_tag_spread_evenly_around_the_player()
    {
        // The copies an attaching powerup would have made: four bullet-enhancing orbitals at the same offset.
        var orbs = new List<Enhancer>();
        for (int i = 0; i < 4; i++)
        {
            var o = Under<Enhancer>(_player.GameObject, "orb" + i);
            o.GameObject.Tag = "Orb";
            o.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            orbs.Add(o);
        }
        // Four orbitals divide the circle into 360 / 4 = 90 degree steps. The first keeps its
        // offset (0, 2) and the others follow counterclockwise at the same radius of 2.
        AttachTemplatePowerup.ArrangeOrbitals(_player.GameObject, "Orb");
        var positions = orbs.Select(o => (MathF.Round(o.Transform.LocalPosition.X, 3), MathF.Round(o.Transform.LocalPosition.Y, 3))).ToList();
        Assert.Equal(new[] { (0f, 2f), (-2f, 0f), (0f, -2f), (2f, 0f) }, positions);
        // Bullet-enhancing orbitals also turn to face outward: 90 - atan2(p0) + 90 x j degrees.
        Assert.Equal(new[] { 180f, 270f, 360f }, orbs.Skip(1).Select(o => MathF.Round(o.Transform.LocalRotation, 3)));
    }
}
