/*
 * Checks the monster roster as data and then as live, pooled monsters. The constructor runs before
 * each test and builds a host with physics, movement, an AI controller that follows the player,
 * and one pool per roster entry under the entry's name. Tests take monsters out by that name, run
 * the host for some frames or seconds, and read the components back. Time.TimeScale is static, so
 * the test that sets it to zero also puts it back to one.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class MonsterTemplateTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly ObjectPooler _pooler;
    private readonly Transform _player;

    public MonsterTemplateTests()
    {
        _host.AddSystem(new PhysicsSystem2D());
        MonsterTemplates.IgnoreMonsterContacts();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        // Left at the origin, so the crowd test can read a monster's distance to the player as the
        // length of its position.
        _player = new GameObject("Player").Transform;
        new GameObject("AI").AddComponent<AIController>().followTransform = _player;
        _pooler = ObjectPooler.Create();
        // The time-scale test looks this pool up by its key after a hit, so it must be registered
        // along with the monsters.
        _pooler.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate());
        foreach (var data in MonsterTemplates.Roster) _pooler.AddObject(data.name, MonsterTemplates.Create(data));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_roster_has_nine_kinds_their_elites_and_six_bosses_all_counted_as_monsters()
    {
        var roster = MonsterTemplates.Roster;
        // Nine kinds, nine elites and six bosses: 9 + 9 + 6 = 24.
        Assert.Equal(24, roster.Count);
        Assert.Equal(roster.Count, roster.Select(r => r.name).Distinct().Count());
        Assert.Equal(6, roster.Count(r => r.boss));
        // The popup pool was added to the same pooler, so equality also shows that it is not
        // counted as a monster pool.
        Assert.Equal(roster.Count, _pooler.MonsterPoolList.Count);
    }

    [Fact]
    public void Every_monster_walks_with_frames_from_the_atlas_and_bosses_have_their_attack()
    {
        foreach (var data in MonsterTemplates.Roster)
        {
            var ani = MonsterTemplates.Create(data).Prototype.GetComponent<MonsterAni>()!;
            // A missing Walk entry fails the pattern below just as a walk with a single frame
            // does.
            var walk = ani.datas.FirstOrDefault(d => d.type == AniType.Walk);
            Assert.True(walk is { aniSpts.Length: > 1 }, data.name);
            // Compares both ways: a boss must have a Special animation and any other monster must
            // not.
            Assert.Equal(data.boss, ani.datas.Any(d => d.type == AniType.Special));
        }
    }

    [Theory]
    [InlineData("Slime", 4, 1, false, false)]
    [InlineData("GolemElite", 270, 3, true, false)]
    [InlineData("Reaper", 600, 3, true, true)]
    public void A_monster_from_its_pool_is_complete_and_at_full_health(string key, int hp, int contact, bool immune, bool boss)
    {
        var go = _pooler.GetPooledObject(key, new Vector3(5, 0, 0))!;
        Assert.Equal(hp, go.GetComponent<Health>()!.HP);
        var ai = go.GetComponent<AIComponent>()!;
        Assert.Equal(contact, ai.damageToPlayer);
        // Must be the same instance: an AI still pointing at the prototype's mover would steer the
        // wrong object.
        Assert.Same(go.GetComponent<MoveComponent2D>(), ai.moveComponent);
        Assert.Equal(immune, ai.moveComponent!.knockbackImmune);
        Assert.NotNull(go.GetComponent<DamagePopupSpawner>());
        Assert.NotNull(go.GetComponent<MonsterAni>());
        Assert.False(go.GetComponent<CircleCollider2D>()!.IsTrigger);
        // Affix and tag follow the boss flag, not strength: GolemElite has neither the component
        // nor the champion tag.
        Assert.Equal(boss, go.GetComponent<Affix>() is not null);
        Assert.Equal(boss ? "EnemyChampion" : "Enemy", go.Tag);
    }

    [Fact]
    public void A_crowd_closes_in_on_the_player_without_piling_onto_one_spot()
    {
        var rng = new Random(5);
        var crowd = new List<Transform>();
        for (int i = 0; i < 120; i++)
        {
            // Starts lie on a ring 8 to 12 from the player, about 10 on average, so the limit of
            // 0.6 means closing to roughly 6.
            float a = (float)rng.NextDouble() * MathF.Tau, r = 8f + 4f * (float)rng.NextDouble();
            crowd.Add(_pooler.GetPooledObject("Slime", new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0))!.Transform);
        }
        float before = crowd.Average(t => t.Position2D.Length());
        _host.RunSeconds(12);
        float after = crowd.Average(t => t.Position2D.Length());
        Assert.True(after < before * 0.6f, $"mean distance {before} -> {after}");
        Assert.True(crowd.Min(t => t.Position2D.Length()) < 0.6f, "someone reaches the player");

        // Each monster keeps some room: separation holds them about a body and a half apart.
        float meanNearest = crowd.Average(t => crowd.Where(o => o != t).Min(o => Vector2.Distance(o.Position2D, t.Position2D)));
        Assert.True(meanNearest > 0.4f, $"mean nearest neighbour {meanNearest}");
    }

    [Fact]
    public void At_time_scale_zero_the_horde_its_damage_numbers_and_its_animations_stand_still()
    {
        var h = _pooler.GetPooledObject("Skeleton", new Vector3(6, 0, 0))!.GetComponent<Health>()!;
        _host.RunFrames(30);
        // The hit brings up one damage popup, and Single below fails on none or on several.
        h.HPChange(-1);
        var move = h.GetComponent<MoveComponent2D>()!;
        var ani = h.GetComponent<MonsterAni>()!;
        var popup = _pooler.PoolMap.poolDic[MonsterTemplates.DamagePopupKey].ActiveList.Single();
        var before = (h.Transform.Position2D, move.vector, ani._sptIndex, popup.Transform.Position2D);

        Time.TimeScale = 0f;
        _host.RunFrames(120);
        Assert.Equal(before, (h.Transform.Position2D, move.vector, ani._sptIndex, popup.Transform.Position2D));
        Assert.True(popup.ActiveSelf);

        // The popup is gone after 60 running frames yet outlived 120 frozen ones, so its lifetime
        // really stood still.
        Time.TimeScale = 1f;
        _host.RunFrames(60);
        Assert.NotEqual(before.Item1, h.Transform.Position2D);
        Assert.False(popup.ActiveSelf);
    }
}
