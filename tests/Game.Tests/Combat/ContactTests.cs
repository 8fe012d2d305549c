/*
 * Runs combat components against the real 2D physics system, so that damage, hazards, knockback
 * and laser colliders are driven by contacts and not by direct calls. The constructor adds physics
 * to the shared fixture and registers a "Ghoul" prefab, which the tests spawn by name. Area then
 * puts a trigger circle with the component under test in the scene, and Step advances the host so
 * that contacts are found. Tests read health, target lists or movement only after stepping,
 * because nothing has touched before then.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Combat;

/// <summary>Damage and knockback components reacting to real physics contacts.</summary>
public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own fixture,
    /// which Dispose closes.
    /// </summary>
    private readonly CombatFixture _f = new();

    public ContactTests()
    {
        _f.Host.AddSystem(new PhysicsSystem2D());
        // A ghoul has a radius of 0.3 and 50 health, and the distances and results expected below
        // are worked out from these two numbers.
        _f.Pooler.AddObject("Ghoul", new Prefab("Ghoul", go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<AIComponent>();
            go.AddComponent<DamagePopupSpawner>();
            go.AddComponent<Health>()._maxHP = 50;
        }));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Advances the host by one fixed timestep, the unit in which physics runs.
    /// </summary>
    private void Step() => _f.Host.Step(Time.FixedDeltaTime);

    /// <summary>
    /// Creates a trigger circle that reports contacts without pushing bodies apart. The setup
    /// callback runs while the prefab is built, so the component has its values before the object
    /// is returned and first stepped.
    /// </summary>
    private static GameObject Area<T>(Vector2 at, float radius, Action<T> setup, string layer = "Bullet") where T : Component, new()
    {
        var go = EngineObject.Instantiate(new Prefab("area", g =>
        {
            g.Layer = Layers.NameToLayer(layer);
            var c = g.AddComponent<CircleCollider2D>();
            c.Radius = radius;
            c.IsTrigger = true;
            setup(g.AddComponent<T>());
        }), new Vector3(at, 0));
        return go;
    }

    /// <summary>
    /// The near ghoul is 1 away and the radii add up to 1.8, so they overlap, while the far one at
    /// 5 does not. The contact lasts for several steps, yet 50 − 8 = 42 allows a single hit; a
    /// second would leave 34.
    /// </summary>
    [Fact]
    public void An_explosion_hits_each_monster_it_touches_once()
    {
        var near = _f.Spawn("Ghoul", new Vector2(1, 0));
        var far = _f.Spawn("Ghoul", new Vector2(5, 0));
        Area<Harmful>(Vector2.Zero, 1.5f, h => h.damageAmount = 8);
        for (int i = 0; i < 5; i++) Step();
        Assert.Equal((42, 50), (near.HP, far.HP));
    }

    [Fact]
    public void Contact_harm_hurts_whatever_has_a_health_the_player_included()
    {
        var player = new GameObject("Player");
        player.Layer = TagLayerUtil.PlayerLayer;
        player.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var ph = player.AddComponent<Health>();
        ph.maxHP = 10;
        Health.PlayerHealth = ph;
        var ghoul = _f.Spawn("Ghoul", new Vector2(0.5f, 0));
        Area<HarmfulOnContact>(Vector2.Zero, 0.5f, h => h.damageAmount = 3);
        Step();
        Assert.Equal((7, 47), (ph.HP, ghoul.HP));
    }

    /// <summary>
    /// The first step only records who is in the area, and damage follows once a tick's time has
    /// passed. The player stands in the hazard with a Health too, but must not be listed.
    /// </summary>
    [Fact]
    public void A_hazard_ticks_its_monsters_while_they_touch_it_and_forgets_them_when_they_leave()
    {
        var inside = _f.Spawn("Ghoul", new Vector2(0.5f, 0));
        var go = Area<PersistentHarm>(Vector2.Zero, 1f, h =>
        {
            h.damageAmount = 2;
            h.secondsPerTick = 0.1f;
        });
        var hazard = go.GetComponent<PersistentHarm>()!;
        var player = new GameObject("Player");
        player.AddComponent<CircleCollider2D>();
        player.AddComponent<Health>().maxHP = 5;
        Step();
        Assert.Equal(new[] { inside }, hazard._damageTargets);

        // One tick of 0.1 seconds takes 2 health and leaves 48.
        _f.Host.Step(0.1);
        Assert.Equal(48, inside.HP);
        // The ghoul is moved by hand, so a physics step is needed to end the contact. The later
        // 0.1 seconds would cost another 2 health if the target were still listed.
        inside.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.Empty(hazard._damageTargets);
        _f.Host.Step(0.1);
        Assert.Equal(48, inside.HP);
    }

    [Fact]
    public void A_monster_killed_in_a_hazard_leaves_its_target_list()
    {
        var ghoul = _f.Spawn("Ghoul", new Vector2(0.2f, 0));
        var go = Area<PersistentHarm>(Vector2.Zero, 1f, h =>
        {
            // The damage equals the ghoul's full health, so the first tick kills. The ghoul is
            // deactivated where it stands, so the list has to be emptied without it walking out,
            // and the death must be recorded once.
            h.damageAmount = 50;
            h.secondsPerTick = 0.05f;
        });
        Step();
        _f.Host.Step(0.05);
        Assert.False(ghoul.GameObject.ActiveSelf);
        Assert.Empty(go.GetComponent<PersistentHarm>()!._damageTargets);
        Assert.Single(_f.Deaths);
    }

    /// <summary>
    /// The push runs from the shockwave's centre to the monster. The ghoul is straight below, so
    /// the direction is (0, −1) and a force of 6 gives (0, −6).
    /// </summary>
    [Fact]
    public void A_shockwave_pushes_monsters_it_touches_away_from_its_centre()
    {
        var ghoul = _f.Spawn("Ghoul", new Vector2(0, -1));
        Area<Knockback>(Vector2.Zero, 1.5f, k => k.knockbackForce = 6);
        Step();
        Assert.Equal(new Vector2(0, -6), ghoul.GetComponent<MoveComponent2D>()!.vector);
    }

    [Fact]
    public void A_laser_gets_one_rectangle_per_segment_that_hurts_what_it_crosses()
    {
        var laser = EngineObject.Instantiate(new Prefab("laser", g =>
        {
            g.Layer = TagLayerUtil.BulletLayer;
            var ends = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                ends[i] = new GameObject("end" + i);
                ends[i].Transform.SetParent(g.Transform, false);
            }
            // The laser stands at (1, 1), so the line runs through (1, 1), (5, 1) and (5, 5) in
            // the world: two segments, and so two rectangles.
            ends[1].Transform.LocalPosition = new Vector3(4, 0, 0);
            ends[2].Transform.LocalPosition = new Vector3(4, 4, 0);
            g.AddComponent<Lanternfall.Engine.Rendering.LineRenderer>().StartWidth = 0.25f;
            g.AddComponent<LineController>().targets = ends;
            var template = g.AddComponent<PolygonCollider2D>();
            template.IsTrigger = true;
            g.AddComponent<LineCollider>();
            g.AddComponent<Harmful>().damageAmount = 5;
        }), new Vector3(1, 1, 0));
        var onFirst = _f.Spawn("Ghoul", new Vector2(3, 1.4f));
        var onSecond = _f.Spawn("Ghoul", new Vector2(5.3f, 3));
        var off = _f.Spawn("Ghoul", new Vector2(3, 3));
        Step();
        Step();

        var lc = laser.GetComponent<LineCollider>()!;
        Assert.Equal(2, lc.polygonCollider2Ds.Count);
        var first = lc.pathDic[0];
        // Paths are in the laser's own space, and the line width of 0.25 is applied to each side,
        // so a rectangle is 0.5 across. The first one covers y from 0.75 to 1.25 in the world and
        // reaches the ghoul at y = 1.4, whose lower edge is at 1.1.
        Assert.Equal(new Vector2(0, 0.25f), first[0]);
        Assert.Equal(new Vector2(0, -0.25f), first[1]);
        Assert.Equal(4f, first[2].X, 4);
        Assert.Equal(-0.25f, first[2].Y, 4);
        Assert.Equal((45, 45, 50), (onFirst.HP, onSecond.HP, off.HP));
    }

    /// <summary>
    /// One point makes no segment, so no rectangle may appear. The template starts with a triangle,
    /// which shows that its path is really removed and was not just empty from the beginning.
    /// </summary>
    [Fact]
    public void A_line_of_fewer_than_two_points_empties_the_template_collider()
    {
        var laser = EngineObject.Instantiate(new Prefab("stub", g =>
        {
            var end = new GameObject("end");
            end.Transform.SetParent(g.Transform, false);
            g.AddComponent<Lanternfall.Engine.Rendering.LineRenderer>();
            g.AddComponent<LineController>().targets = new[] { end };
            g.AddComponent<PolygonCollider2D>().Points = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
            g.AddComponent<LineCollider>();
        }));
        _f.Host.Step(1 / 60.0);
        Assert.Equal(0, laser.GetComponent<PolygonCollider2D>()!.PathCount);
        Assert.Empty(laser.GetComponent<LineCollider>()!.polygonCollider2Ds);
    }
}
