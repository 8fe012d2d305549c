/*
 * Puts monsters and pooled bullets in contact with a player of 10 health and checks damage,
 * knockback, invincibility and death. The constructor builds the player, subscribes to its health
 * changes and registers a bullet template named Spit. A test then spawns something within touching
 * distance and steps the host, so the physics system itself reports the contact. The results are
 * read from the health, the player's position and the counted switches that block movement and
 * action.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

/// <summary>Monsters and monster bullets touching the player through real contacts.</summary>
public sealed class PlayerColliderTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerController _pc;
    private readonly Health _hp;
    private readonly List<int> _changes = new();

    public PlayerColliderTests()
    {
        _pc = _f.CreatePlayer(maxHP: 10);
        _hp = _pc.playerHealth!;
        // Two frames pass before the handler is attached, so _changes holds just what the contacts
        // cause.
        _f.Step(2);
        _hp.onHealthChange += _changes.Add;
        // The layer and the tag mark this object as harmful to the player. It has no movement
        // component, so it stays where it is taken from the pool.
        _f.Pooler.AddObject("Spit", new Prefab("Spit", go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogMonsterBulletLayer;
            go.Tag = TagLayerUtil.HarmfulToPlayerTag;
            go.AddComponent<CircleCollider2D>().Radius = 0.2f;
        }));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_monster_hurts_and_pushes_the_second_in_the_same_step_does_nothing()
    {
        _f.Spawn(new Vector2(0.6f, 0));
        _f.Spawn(new Vector2(-0.6f, 0));
        _f.Step(1);
        Assert.Equal(9, _hp.HP);
        Assert.Equal(new[] { 9 }, _changes);
        Assert.True(_pc.playerCollider!.OnHitInvicibility);
        // The count shows how many knockbacks hold the movement lock; a second push would make it
        // 2.
        Assert.Equal(1, _pc.disableMove.flips); // one knockback
    }

    [Fact]
    public void A_monster_with_damage_three_takes_three_points_in_three_changes()
    {
        // The spawner sets the contact damage after taking the monster from its pool.
        _f.Spawn(new Vector2(0.6f, 0)).GetComponent<Lanternfall.Game.Enemies.AIComponent>()!.damageToPlayer = 3;
        _f.Step(1);
        // Damage is taken one point at a time, so listeners hear 9, 8 and 7 and not a single jump
        // from 10 to 7.
        Assert.Equal(new[] { 9, 8, 7 }, _changes);
    }

    [Fact]
    public void The_knockback_pushes_away_for_a_fifth_of_a_second_and_the_invincibility_lasts_three_flashes()
    {
        _f.Spawn(new Vector2(0.6f, 0));
        _f.Step(1);
        var flasher = _pc.playerCollider!.flasher as HitFlash;
        _f.Host.RunSeconds(0.3, 0.02);
        // 7 × 0.2 = 1.4 units, and to the left because the monster stands on the right. The lock
        // on movement must be gone by now as well.
        Assert.InRange(_pc.Transform.Position.X, -1.6f, -1.3f); // 7 units/s for 0.2 s
        Assert.Equal(0, _pc.disableMove.flips);
        _f.Host.RunSeconds(0.8, 0.02);
        // About 1.1 s after the hit the player is still protected, and about 0.2 s later no
        // longer. The protection thus outlasts the knockback by far.
        Assert.True(_hp.isInvincible.Value);
        _f.Host.RunSeconds(0.2, 0.02);
        Assert.False(_hp.isInvincible.Value);
        Assert.Equal(3, flasher!.FlashCount);
    }

    [Fact]
    public void A_monster_bullet_hurts_once_and_goes_back_to_its_pool()
    {
        var spit = _f.Pooler.GetPooledObject("Spit", new Vector3(0.3f, 0, 0))!;
        _f.Step(1);
        Assert.Equal(9, _hp.HP);
        Assert.False(spit.ActiveSelf);
    }

    [Fact]
    public void While_invincible_a_harmful_object_pushes_the_player_out_without_damage()
    {
        _hp.isInvincible.Flip();
        var spit = _f.Pooler.GetPooledObject("Spit", new Vector3(0.3f, 0, 0))!;
        _f.Step(1);
        Assert.Equal(10, _hp.HP);
        // The push out of the overlap is finished within a single frame, unlike the timed
        // knockback after a hit. The bullet is used up although it did no damage.
        Assert.InRange(_pc.Transform.Position.X, -0.45f, -0.35f);
        Assert.False(spit.ActiveSelf);
    }

    [Fact]
    public void Death_stops_the_player_and_plays_once()
    {
        _hp.FinalDeath();
        // The second call must not add to the counted locks. With 2 flips, undoing one cause would
        // leave the player locked.
        _hp.FinalDeath();
        Assert.True(_pc.playerCollider!._deathAnimPlayed);
        Assert.Equal((1, 1), (_pc.disableMove.flips, _pc.disableAction.flips));
        _f.Host.RunSeconds(2.1, 0.02);
        Assert.Equal(0f, _pc.playerCollider.Transform.LocalScale.Y, 3);
        _f.Spawn(new Vector2(0.6f, 0));
        _f.Step(1);
        // FinalDeath itself does not lower the health, so a value of 10 shows that contact after
        // death is ignored.
        Assert.Equal(10, _hp.HP);
    }
}
