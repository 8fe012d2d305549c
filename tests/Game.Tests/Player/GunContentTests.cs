/*
 * Loads the authored guns and checks them in two ways. The first tests read the data and the
 * prefab prototypes without firing a shot. The last one equips each gun in turn on a fixture
 * player, aims through the simulated mouse and holds the button until a monster should have been
 * hurt.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.Tests.Player;

/// <summary>The eight guns as authored: names, ids, templates, sounds, and each one's character.</summary>
public sealed class GunContentTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_eight_guns_load_in_id_order_with_their_asset_names_templates_and_own_sounds()
    {
        var guns = GunData.LoadAll();
        Assert.Equal(GunData.AssetNames, guns.Select(g => g.name));
        // Ids run from 201 to 208 without a gap, in the same order as AssetNames.
        Assert.Equal(Enumerable.Range(201, 8), guns.Select(g => g.ID));
        foreach (var g in guns)
        {
            Assert.NotNull(g.modelPrefab);
            Assert.NotNull(g.bulletPrefab);
            Assert.NotNull(g.bulletPrefab!.Prototype.GetComponent<Projectile>());
            Assert.True(GameSounds.Has(g.gunshotSFX!), g.gunshotSFX);
        }
        // Eight distinct values among eight guns means that no two share a shot sound; the next
        // line asks the same of the bullets.
        Assert.Equal(8, guns.Select(g => g.gunshotSFX).Distinct().Count());
        Assert.Equal(8, guns.Select(g => g.bullet).Distinct().Count());
    }

    [Fact]
    public void Each_gun_has_its_own_character()
    {
        GunData G(string n) => GunData.Load(n)!;
        Assert.True(G("CrossbowData").piercing > 0);
        // IsType accepts this exact type only, so a plain projectile fails even though the lookup
        // asks for the base type.
        Assert.IsType<ExplosiveProjectile>(G("GrenadeLauncherData").bulletPrefab!.Prototype.GetComponent<Projectile>());
        Assert.True(G("FlameCannon").bulletPrefab!.Prototype.GetComponent<TimeToLive>()!.lifetime < 1f);
        Assert.True(G("FlameCannon").shotCooldown < 0.15f);
        Assert.NotNull(G("MagicBowData").bulletPrefab!.Prototype.GetComponent<HomingProjectile>());
        Assert.True(G("BatGunData").isSummonGun);
        Assert.True(G("ShotgunData").numOfProjectiles > 3 && G("ShotgunData").spread > 0);
        Assert.Equal(2, G("DualSMGsData").modelPrefab!.Prototype.GetComponentsInChildrenList<Shooter>().Count);
    }

    [Theory]
    [InlineData("RevolverData")]
    [InlineData("ShotgunData")]
    [InlineData("CrossbowData")]
    [InlineData("FlameCannon")]
    [InlineData("DualSMGsData")]
    [InlineData("BatGunData")]
    [InlineData("GrenadeLauncherData")]
    [InlineData("MagicBowData")]
    public void Every_gun_hurts_a_monster_in_front_of_the_player(string gun)
    {
        var pc = _f.CreatePlayer(gun);
        var m = _f.Spawn(new Vector2(3.5f, 0.45f));
        _f.Step(2);
        // The monster's world position is turned into a screen point because aiming goes through
        // the mouse, as in play. The button is never released, so guns with a slow cooldown still
        // get their shots in during the two seconds.
        _f.Device.MoveMouse(_f.ScreenOf(m.Transform.Position2D));
        _f.Device.PressMouse();
        _f.Host.RunSeconds(2, 0.02);
        // Only some loss of health is required, since damage differs from gun to gun. The message
        // adds the shot count, which tells a gun that never fired from one that missed.
        Assert.True(m.HP < 100, $"{gun}: HP {m.HP}, shots {_f.Count(Shooter.BulletShotEvent)}");
        Assert.Equal(gun, pc.gun!.gunData!.name);
    }
}

internal static class PrototypeQueries
{
    /// <summary>
    /// Inactive children are included, so parts of a prototype that are switched off are counted as
    /// well.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
