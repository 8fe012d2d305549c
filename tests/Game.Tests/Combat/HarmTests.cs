/*
 * Checks what a hit does to its target: bullet damage, knockback, hazards that tick over time, and
 * the damage number that pops up. Most tests call OnTargetHit directly on a hand-made source with
 * a monster spawned from the fixture's pools, so no collision or movement is involved. Hazards and
 * damage numbers depend on time and are stepped through the host instead. Monsters here have 100
 * health unless a test needs one that dies, which keeps the expected numbers easy to read.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Combat;

public sealed class HarmTests : IDisposable
{
    private readonly CombatFixture _f = new();

    /// <summary>
    /// The two templates differ only in layer, so a test that runs on both shows that either
    /// monster layer is accepted.
    /// </summary>
    public HarmTests()
    {
        _f.Pooler.AddObject("Brute", CombatFixture.MonsterTemplate("Brute", hp: 100));
        _f.Pooler.AddObject("FogBrute", CombatFixture.MonsterTemplate("FogBrute", hp: 100, layer: "VisibleInFogMonster"));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds just the one component to an active object, so anything that component would look for
    /// on its own object has to be supplied by the test.
    /// </summary>
    private static T Source<T>(string name = "bullet", Vector2 at = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Bullet_damage_is_halved_by_the_reduction_affix_for_that_hit_only()
    {
        var harm = Source<Harmful>();
        harm.damageAmount = 7;
        var armoured = _f.Spawn("Brute");
        // Half of 7 is taken as a whole 3, hence 97. The second monster then loses the full 7,
        // which shows that the halving did not stay behind in the source.
        armoured.GetComponent<Affix>()!.AddAffixe(EnumAffix.BulletDamageReduction);
        var plain = _f.Spawn("Brute");

        harm.OnTargetHit(armoured.GameObject, armoured);
        harm.OnTargetHit(plain.GameObject, plain);

        Assert.Equal(97, armoured.HP);
        Assert.Equal(93, plain.HP);
        Assert.Equal(7, harm.damageAmount);
    }

    [Fact]
    public void A_reduction_affix_given_to_a_monster_after_it_woke_still_halves_bullet_damage()
    {
        // This template has no Affix component, so the first hit finds none. The second hit must
        // notice the one added since, which would fail if its absence were remembered for good.
        _f.Pooler.AddObject("Bare", new Prefab("Bare", go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.AddComponent<Health>()._maxHP = 100;
        }));
        var harm = Source<Harmful>();
        harm.damageAmount = 8;
        var monster = _f.Spawn("Bare");
        harm.OnTargetHit(monster.GameObject, monster);
        monster.GameObject.AddComponent<Affix>().AddAffixe(EnumAffix.BulletDamageReduction);
        harm.OnTargetHit(monster.GameObject, monster);
        Assert.Equal(100 - 8 - 4, monster.HP);
    }

    [Fact]
    public void Harmful_never_hurts_the_player_or_a_missing_health()
    {
        var player = new GameObject("Player").AddComponent<Health>();
        player.maxHP = 3;
        // Being registered here is what marks this Health as the player's; the object has no
        // special layer or tag in this test.
        Health.PlayerHealth = player;
        var harm = Source<Harmful>();
        harm.damageAmount = 2;
        harm.OnTargetHit(player.GameObject, player);
        harm.OnTargetHit(player.GameObject, null);
        Assert.Equal(3, player.HP);
    }

    [Fact]
    public void Knockback_follows_a_moving_source_velocity_before_its_last_change()
    {
        // Built through a prefab with the mover in place, so Knockback finds the mover by itself,
        // as the Same check confirms.
        var bullet = EngineObject.Instantiate(new Prefab("bullet", go =>
        {
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<Knockback>();
        }));
        var kb = bullet.GetComponent<Knockback>()!;
        var bulletMove = bullet.GetComponent<MoveComponent2D>()!;
        Assert.Same(bulletMove, kb.myMove);
        bulletMove.vector = new Vector2(0, 3);
        bulletMove.vector = new Vector2(5, 5);   // e.g. the bounce of this very hit
        kb.knockbackForce = 4;
        var target = _f.Spawn("Brute", new Vector2(10, 10));
        kb.OnTargetHit(target.GameObject, target);
        // The push follows (0, 3), the velocity before the last change, scaled to the force of 4.
        // Using the current (5, 5) would give a diagonal push.
        Assert.Equal(new Vector2(0, 4), target.GetComponent<MoveComponent2D>()!.vector);
    }

    [Fact]
    public void A_mover_source_that_has_not_moved_pushes_away_from_itself()
    {
        var kb = Source<Knockback>(at: new Vector2(1, 1));
        // The mover is added after Knockback already exists, so the reference is set by hand. Its
        // velocity is still zero and gives no direction, which makes the positions decide.
        kb.myMove = kb.AddComponent<MoveComponent2D>();
        kb.knockbackForce = 5;
        var target = _f.Spawn("Brute", new Vector2(4, 5));
        kb.OnTargetHit(target.GameObject, target);
        // From (1, 1) to (4, 5) the offset is (3, 4) with length 5, so a force of 5 gives exactly
        // that vector.
        Assert.Equal(new Vector2(3, 4), target.GetComponent<MoveComponent2D>()!.vector);
    }

    [Theory]
    [InlineData("Brute", false, true)]
    [InlineData("FogBrute", false, true)]
    [InlineData("Brute", true, false)]
    public void A_still_source_pushes_monsters_away_from_itself_unless_immune(string key, bool immune, bool pushed)
    {
        var kb = Source<Knockback>(at: new Vector2(1, 1));
        kb.knockbackForce = 2;
        var target = _f.Spawn(key, new Vector2(4, 5));
        var move = target.GetComponent<MoveComponent2D>()!;
        move.knockbackImmune = immune;
        // A starting velocity shows that a push replaces it and does not add to it: offset (3, 4)
        // at force 2 gives (1.2, 1.6), where adding would give (0.2, 1.6). An immune monster keeps
        // (-1, 0).
        move.vector = new Vector2(-1, 0);
        kb.OnTargetHit(target.GameObject, target);
        Assert.Equal(pushed ? new Vector2(1.2f, 1.6f) : new Vector2(-1, 0), move.vector);
    }

    [Fact]
    public void Knockback_leaves_objects_off_the_monster_layers_alone()
    {
        var kb = Source<Knockback>();
        kb.knockbackForce = 2;
        // The crate has a mover and stands apart from the source, so its layer is the only thing
        // that keeps it from being pushed.
        var other = new GameObject("crate");
        var move = other.AddComponent<MoveComponent2D>();
        other.Transform.Position = new Vector3(1, 0, 0);
        kb.OnTargetHit(other, null);
        Assert.Equal(Vector2.Zero, move.vector);
    }

    [Fact]
    public void A_hazard_ticks_at_most_once_per_frame_and_carries_the_rest_over()
    {
        var hazard = Source<PersistentHarm>("flames");
        hazard.damageAmount = 3;
        hazard.secondsPerTick = 0.5f;
        hazard.triggerOnHit = true;
        var a = _f.Spawn("Brute");
        var b = _f.Spawn("Brute");
        hazard.AddTarget(a);
        hazard.AddTarget(b);
        var impacts = new List<(object? s, object? e)>();
        _f.Observe("Projectile.ImpactEvent", (s, e) => impacts.Add((s, e)));

        _f.Host.Step(0.3);   // a long frame; the engine clamps frames to a third of a second
        Assert.Equal(100, a.HP);
        _f.Host.Step(0.3);
        Assert.Equal((97, 97), (a.HP, b.HP));
        // The timer reaches 0.3, then 0.6; the tick takes off 0.5 and the remaining 0.1 counts
        // towards the next one.
        Assert.Equal(0.1f, hazard._timer, 4);
        // Impacts come in the reverse of the order in which targets were added, as a walk from the
        // end of the list gives. Such a walk tolerates a target being removed during its own hit.
        Assert.Equal(new object?[] { b.GameObject, a.GameObject }, impacts.Select(i => i.e));
        Assert.All(impacts, i => Assert.Same(hazard, i.s));
    }

    [Fact]
    public void A_hazard_frame_longer_than_two_ticks_still_ticks_once()
    {
        var hazard = Source<PersistentHarm>("flames");
        hazard.damageAmount = 1;
        hazard.secondsPerTick = 0.5f;
        var a = _f.Spawn("Brute");
        hazard.AddTarget(a);
        // Starting at 0.9, the 0.3 step makes 1.2, enough for two ticks. Only one is dealt and 0.7
        // is left, so the surplus is neither lost nor spent in the same frame.
        hazard._timer = 0.9f;
        _f.Host.Step(0.3);
        Assert.Equal(99, a.HP);
        Assert.Equal(0.7f, hazard._timer, 4);
    }

    [Fact]
    public void A_hazard_tick_that_kills_a_target_drops_its_impact()
    {
        var hazard = Source<PersistentHarm>("flames");
        // Equals the Slime's full health, so the first tick kills it, and the removal below
        // happens inside the hazard's own damage call, before the impact would be posted.
        hazard.damageAmount = 5;
        hazard.secondsPerTick = 0.1f;
        hazard.triggerOnHit = true;
        var weak = _f.Spawn("Slime");
        hazard.AddTarget(weak);
        int impacts = 0;
        _f.Observe("Projectile.ImpactEvent", (_, _) => impacts++);
        // The contact end of a released monster removes it as it dies.
        weak.onHealthChange += hp => { if (hp == 0) hazard.RemoveTarget(weak); };
        _f.Host.Step(0.2);
        Assert.Equal(0, weak.HP);
        Assert.Equal(0, impacts);
        Assert.Single(_f.Deaths);
    }

    [Fact]
    public void A_damage_number_drifts_up_swells_then_returns_to_its_pool()
    {
        var h = _f.Spawn("Brute", new Vector2(2, 2));
        h.HPChange(-12);
        // Single also checks that one hit makes one number.
        var popup = _f.Pooler.PoolMap.poolDic["DamagePopup"].ActiveList.Single().GetComponent<DamagePopup>()!;
        Assert.Equal("12", popup.Text);
        var start = popup.Transform.Position;
        Assert.InRange(start.X, 1.5f, 2.5f);
        Assert.InRange(start.Y, 1.5f, 2.5f);
        // The goal lies half a unit above wherever the number started; the start itself is
        // scattered by up to half a unit around the monster.
        Assert.Equal(start.Y + 0.5f, popup.nextPos.Y, 4);

        _f.Host.Step(0.1);
        Assert.True(popup.Transform.Position.Y > start.Y);
        // The scale grows by one over 0.3 seconds, so after 0.1 seconds it is about 1.33.
        Assert.Equal(1f + 0.1f / 0.3f, popup.Transform.LocalScale.X, 3);
        _f.Host.Step(0.3);
        // At 0.4 seconds the swelling is over, so this value must still hold at 0.7.
        float kept = popup.Transform.LocalScale.X;
        _f.Host.Step(0.3);
        Assert.Equal(kept, popup.Transform.LocalScale.X);
        _f.Host.Step(0.3);
        // Brings the total to 1.1 seconds, clearly past the one second lifetime set in the
        // template, so float rounding at exactly 1.0 cannot matter.
        _f.Host.Step(0.1);
        Assert.Equal(0, _f.ActivePopups);
    }

    [Fact]
    public void Without_a_damage_number_pool_a_hit_shows_nothing_and_still_counts()
    {
        var h = _f.Spawn("Brute");
        // No pool is registered under this tag, so the spawner gets no number to show; the damage
        // must not depend on it.
        h.GetComponent<DamagePopupSpawner>()!.popupOpTag = "Missing";
        h.HPChange(-5);
        Assert.Equal(95, h.HP);
        Assert.Equal(0, _f.ActivePopups);
    }
}
