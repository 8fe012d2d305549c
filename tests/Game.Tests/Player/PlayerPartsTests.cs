/*
 * Covers small player parts that need no complete player: flashing, the skill button, the input
 * detector and two special bullets. Each test attaches the component to a bare object, or
 * registers a template with the fixture's pooler, and then advances the host or the play clock.
 * The bullet tests go through ProjectileFactory, which takes its objects from the pool named in
 * the recipe. Results are read from counters, health or the pool's active list.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

/// <summary>The smaller parts: counted flashing, the skill button, the device detector, thunder and leave-behind bullets.</summary>
public sealed class PlayerPartsTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Nested_flash_requests_keep_flashing_until_each_is_stopped()
    {
        var go = new GameObject("P");
        var hit = go.AddComponent<HitFlash>();
        var flasher = go.AddComponent<PlayerFlasher>();
        _f.Step(1);
        flasher.flasher = hit;
        flasher.Flash();
        // The second request raises the count but does not add a second rhythm: 1.05 s still gives
        // three flashes.
        flasher.Flash();
        _f.Host.RunSeconds(1.05, 0.02);
        Assert.Equal(3, hit.FlashCount); // at 0, 0.5 and 1.0 s
        flasher.StopFlash();
        // One request is left, so the flash due at 1.5 s still comes. After the next stop a whole
        // second passes without one.
        _f.Host.RunSeconds(0.5, 0.02);
        Assert.Equal(4, hit.FlashCount);
        flasher.StopFlash();
        _f.Host.RunSeconds(1, 0.02);
        Assert.Equal(4, hit.FlashCount);
    }

    [Fact]
    public void The_skill_is_ready_once_the_play_clock_passes_its_cooldown_and_a_use_restarts_it()
    {
        var btn = new GameObject("Skill").AddComponent<SkillBtn>();
        int used = 0;
        // The callback starts the next cooldown itself, here with 2000 and not the 1000 given to
        // Init.
        btn.Perform = () =>
        {
            used++;
            btn.SetCd(2000);
        };
        CDData.time = 500;
        btn.Init(1000, null);
        btn.UseSkill();
        Assert.Equal(0, used);
        CDData.time = 1000;
        btn.UseSkill();
        // The first call has just restarted the cooldown, so this second one at the same clock
        // value is refused and the counter stays at 1.
        btn.UseSkill();
        Assert.Equal(1, used);
        _f.Step(1);
        // The image shows the share still to wait. Used at 1000 with a length of 2000, it is 1 at
        // once and (3000 - 2000) / 2000 = 0.5 at clock 2000.
        Assert.Equal(1f, btn.cdImg, 3);
        CDData.time = 2000;
        _f.Step(1);
        Assert.Equal(0.5f, btn.cdImg, 3);
        // The extension moves the ready time from 3000 to 4000, so the use at 3000 is refused and
        // the space key at 4000 works.
        btn.addLen(1000);
        CDData.time = 3000;
        btn.UseSkill();
        Assert.Equal(1, used);
        _f.Device.Press(Key.Space);
        CDData.time = 4000;
        _f.Step(1);
        Assert.Equal(2, used);
    }

    [Fact]
    public void The_detector_follows_the_device_last_used()
    {
        var d = new GameObject("Detector").AddComponent<InputDetector>();
        int active = 0, inactive = 0;
        d.onControllerActive += () => active++;
        d.onControllerInactive += () => inactive++;
        _f.Step(1);
        _f.Device.PressButton(GamepadButton.South);
        _f.Step(1);
        Assert.True(d.usingGamepad);
        // The gamepad button is still held here; the newer key press is what decides.
        _f.Device.Press(Key.K);
        _f.Step(1);
        Assert.False(d.usingGamepad);
        // Lower bounds are used because events raised on the detector's first frame also count.
        Assert.True(active >= 1 && inactive >= 1);
    }

    [Fact]
    public void An_electro_bullet_calls_thunder_on_tagged_targets_with_its_own_damage()
    {
        var gen = new GameObject("Thunder").AddComponent<ThunderGenerator>();
        gen.thunderTemplate = new Prefab("Bolt", go =>
        {
            go.AddComponent<Harmful>();
            go.AddComponent<AreaStrike>().radius = 0.5f;
            go.AddComponent<TimeToLive>().lifetime = 0.2f;
        });
        // The bonus multiplies thunder damage by 1.5. It does not touch the damage of the bullet
        // itself.
        gen.damageMod.AddMultiplierBonus(0.5f);
        new GameObject("Factory").AddComponent<ProjectileFactory>();
        _f.Pooler.AddObject("Zap", new Prefab("Zap", go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.AddComponent<CircleCollider2D>().Radius = 0.2f;
            go.AddComponent<MoveComponent2D>();
            var h = go.AddComponent<Harmful>();
            // Set apart from the recipe's 10 on purpose, so the final health shows which amount
            // each hit used.
            h.damageAmount = 1;
            go.AddComponent<ElectroProjectile>().hitTag = "Enemy";
        }));
        _f.Step(1);
        var strikes = new List<object?>();
        _f.Observe(ThunderGenerator.ThunderHitEvent, (_, e) => strikes.Add(e));
        var m = _f.Spawn(new Vector2(5, 5));
        // The bullet starts on top of the monster with no speed, so they touch without any flight.
        var p = (ElectroProjectile)ProjectileFactory.SharedInstance!.SpawnProjectile(
            new ProjectileRecipe { objectPoolTag = "Zap", damage = 10, projectileSpeed = 0 }, Vector2.UnitX, new Vector3(5, 5, 0), 1, false)!;
        Assert.Equal(1f, p.damage); // the bullet's own damage component keeps its amount
        _f.Step(3);
        Assert.Equal(new object[] { m.GameObject }, strikes);
        // The bullet's own contact takes 1 and the thunder takes the recipe's 10 × 1.5 = 15, which
        // leaves 84.
        Assert.Equal(100 - 1 - 15, m.HP);
    }

    [Fact]
    public void A_leave_behind_bullet_leaves_its_object_unless_it_is_secondary()
    {
        var drop = new Prefab("Puddle", _ => { });
        new GameObject("Factory").AddComponent<ProjectileFactory>();
        _f.Pooler.AddObject("Seed", new Prefab("Seed", go =>
        {
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<SpawnWhenDisabledProjectile>().spawnTemplate = drop;
        }));
        // Without speed the bullets are released where they were spawned, which makes the position
        // of the puddle predictable.
        var recipe = new ProjectileRecipe { objectPoolTag = "Seed", projectileSpeed = 0 };
        var first = ProjectileFactory.SharedInstance!.SpawnProjectile(recipe, Vector2.UnitX, new Vector3(2, 3, 0), 1, false)!;
        // The last argument marks this bullet as secondary, and such a bullet leaves nothing
        // behind when it is released.
        var second = ProjectileFactory.SharedInstance.SpawnProjectile(recipe, Vector2.UnitX, new Vector3(4, 3, 0), 1, true)!;
        _f.Step(1);
        first.ReleaseToPool();
        second.ReleaseToPool();
        // The test adds no Puddle pool itself; the pool is there under the template's name once
        // the first object has been left. Its single entry lies at (2, 3), where the primary
        // bullet was.
        Assert.Equal(1, _f.Pooler.GetPoolActiveCount("Puddle"));
        Assert.Equal(new Vector2(2, 3), _f.Pooler.PoolMap.poolDic["Puddle"].ActiveList[0].Transform.Position2D);
    }
}
