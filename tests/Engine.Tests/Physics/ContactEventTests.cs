/*
 * Checks which trigger and collision callbacks the physics step raises, in what order and with
 * what contact data. Recorders on the objects append lines of the form receiver:event:other to one
 * shared log, and Take hands over and empties that log, so each assertion covers what happened
 * since the previous Take. Enter and stay come from a step, while switching an object or collider
 * off raises its exits at once. Small components that destroy, release or throw inside a callback
 * test how the step copes with changes made while it is reporting.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Tests.Physics;

public class ContactEventTests : PhysicsFixture
{
    /// <summary>
    /// Points the recorder at the shared log, so that the order of callbacks across different
    /// objects can be compared.
    /// </summary>
    private ContactRecorder Record(GameObject go)
    {
        var r = go.AddComponent<ContactRecorder>();
        r.Log = Log;
        return r;
    }

    private List<string> Take()
    {
        // Copied before clearing, or the caller would be given an emptied list.
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }

    /// <summary>
    /// The radii add up to 1.5. At distance 5 nothing touches, at 1 the pair overlaps, and at 3 it
    /// has parted. Enter comes once, stay on each later step, exit once.
    /// </summary>
    [Fact]
    public void Trigger_pair_enters_stays_and_exits_on_both_objects()
    {
        var zone = Circle("Zone", 0, 0, 1, trigger: true);
        var walker = Circle("Walker", 5, 0, 0.5f);
        Record(zone);
        Record(walker);

        FixedStep();
        Assert.Empty(Take());

        walker.Transform.Position = new Vector3(1, 0, 0);
        FixedStep();
        Assert.Equal(["Zone:TriggerEnter:Walker", "Walker:TriggerEnter:Zone"], Take());
        FixedStep();
        FixedStep();
        Assert.Equal(["Zone:TriggerStay:Walker", "Walker:TriggerStay:Zone", "Zone:TriggerStay:Walker", "Walker:TriggerStay:Zone"], Take());

        walker.Transform.Position = new Vector3(3, 0, 0);
        Assert.Empty(Take());                         // contacts change on the physics step only
        FixedStep();
        Assert.Equal(["Zone:TriggerExit:Walker", "Walker:TriggerExit:Zone"], Take());
        FixedStep();
        Assert.Empty(Take());
    }

    [Fact]
    public void Solid_pair_reports_collisions_with_points_and_normals_facing_each_receiver()
    {
        var a = Circle("A", 0, 0, 1);
        var b = Circle("B", 1.5f, 0, 1);
        var ra = Record(a);
        var rb = Record(b);

        FixedStep();
        Assert.Equal(["A:CollisionEnter:B", "B:CollisionEnter:A"], Take());
        var ca = ra.Collisions.Single();
        // Collider is the other party and OtherCollider the receiver's own.
        Assert.Same(b.GetComponent<Collider2D>(), ca.Collider);
        Assert.Same(a.GetComponent<Collider2D>(), ca.OtherCollider);
        Assert.Equal(1, ca.ContactCount);
        Assert.Equal(-1, ca.Normal.X, 4);             // from B toward A
        // Midway between B's left edge at 0.5 and A's right edge at 1. The overlap between those
        // edges is the separation of -0.5.
        Assert.Equal(0.75f, ca.GetContact(0).Point.X, 4);
        Assert.Equal(-0.5f, ca.Separation, 4);
        // The same contact seen from the other side has its normal turned round.
        Assert.Equal(1, rb.Collisions.Single().Normal.X, 4);

        FixedStep();
        Assert.Equal(["A:CollisionStay:B", "B:CollisionStay:A"], Take());
        Assert.Equal(a.Transform.Position, Vector3.Zero);      // nothing pushes
        b.Transform.Position = new Vector3(4, 0, 0);
        FixedStep();
        Assert.Equal(["A:CollisionExit:B", "B:CollisionExit:A"], Take());
    }

    [Fact]
    public void Box_resting_on_box_gets_two_points_along_the_shared_edge()
    {
        var floor = Box("Floor", 0, 0, 10, 1);
        var crate = Box("Crate", 0, 0.9f, 1, 1);
        var rc = Record(crate);
        FixedStep();
        var c = rc.Collisions.Single();
        Assert.Equal(2, c.ContactCount);
        Assert.Equal(0, c.Normal.X, 4);
        Assert.Equal(1, c.Normal.Y, 4);               // the crate is pushed up, away from the floor
        // The floor's top is at 0.5 and the crate's bottom at 0.9 - 0.5 = 0.4.
        Assert.Equal(-0.1f, c.Separation, 3);
        // Sorted, as the order of the two points does not matter; they lie at the ends of the
        // crate's bottom edge, which is narrower than the floor.
        var xs = new[] { c.GetContact(0).Point.X, c.GetContact(1).Point.X }.Order().ToArray();
        Assert.Equal(-0.5f, xs[0], 3);
        Assert.Equal(0.5f, xs[1], 3);
        Assert.NotNull(floor);
    }

    /// <summary>
    /// Turned by 45 degrees, the box has a face square to the diagonal, 1 from its centre. The
    /// ball's centre is about 1.27 out along that diagonal, so it overlaps the face by about 0.23
    /// and the normal has two equal parts of about 0.707.
    /// </summary>
    [Fact]
    public void Circle_against_rotated_box_normal_is_the_box_face()
    {
        Box("Box", 0, 0, 2, 2, rotation: 45);
        var ball = Circle("Ball", 0.9f, 0.9f, 0.5f);
        var r = Record(ball);
        FixedStep();
        var n = r.Collisions.Single().Normal;
        Assert.Equal(MathF.Sqrt(0.5f), n.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), n.Y, 3);
    }

    /// <summary>
    /// Deactivating raises the exits inside the call, on both objects, and the next step must not
    /// repeat them. Activating raises nothing by itself; the enter waits for the step.
    /// </summary>
    [Fact]
    public void Release_to_pool_ends_contacts_at_once_and_reuse_begins_them_again()
    {
        var player = Circle("Player", 0, 0, 1);
        var monster = Circle("Monster", 0.5f, 0, 0.5f);
        Record(player);
        Record(monster);
        FixedStep();
        Take();

        monster.SetActive(false);                    // released, outside any step
        Assert.Equal(["Player:CollisionExit:Monster", "Monster:CollisionExit:Player"], Take());
        FixedStep();
        Assert.Empty(Take());
        // This point lay inside both circles before, so finding the player also shows that the
        // monster has left the queries.
        Assert.Same(player.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.9f, 0)));

        monster.Transform.Position = new Vector3(0.8f, 0, 0);
        monster.SetActive(true);                     // taken again
        Assert.Empty(Take());
        FixedStep();
        Assert.Equal(["Player:CollisionEnter:Monster", "Monster:CollisionEnter:Player"], Take());
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_ends_its_contacts()
    {
        var zone = Circle("Zone", 0, 0, 2, trigger: true);
        var a = Circle("A", 0, 0, 0.5f);
        var b = Circle("B", 1, 0, 0.5f);
        Record(zone);
        FixedStep();
        Assert.Equal(["Zone:TriggerEnter:A", "Zone:TriggerEnter:B"], Take());

        a.GetComponent<Collider2D>()!.Enabled = false;
        Assert.Equal(["Zone:TriggerExit:A"], Take());
        FixedStep();
        Assert.Equal(["Zone:TriggerStay:B"], Take());

        EngineObject.Destroy(b);                      // queued: no more callbacks about it, the end comes with the destroy
        FixedStep();
        // The destroyed object gives an exit and no stay in this step, although it still
        // overlapped the zone when the destroy was queued.
        Assert.Equal(["Zone:TriggerExit:B"], Take());

        a.GetComponent<Collider2D>()!.Enabled = true;
        FixedStep();
        Assert.Equal(["Zone:TriggerEnter:A"], Take());
        FixedStep();
        Take();

        EngineObject.Destroy(zone.GetComponent<Collider2D>());  // the collider alone: the object stays and hears the end
        FixedStep();
        Assert.Equal(["Zone:TriggerExit:A"], Take());
    }

    /// <summary>
    /// Queues its own destruction on the first hit; Hits shows whether a second enter still reaches
    /// it before it is gone.
    /// </summary>
    private sealed class DestroySelfOnHit : Component
    {
        public int Hits;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            Hits++;
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Like the one above, but deactivation takes effect inside the callback, while the step is
    /// still reporting contacts.
    /// </summary>
    private sealed class ReleaseSelfOnHit : Component
    {
        public int Hits;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            Hits++;
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The bullet overlaps both monsters at distance 0.3 with radii adding up to 0.4, while the
    /// monsters are 0.6 apart and do not touch each other. Two enters are therefore due, and the
    /// second must be dropped.
    /// </summary>
    [Fact]
    public void Bullet_destroyed_in_its_first_callback_hits_once_and_its_partner_hears_the_exit()
    {
        var bullet = Circle("Bullet", 0, 0, 0.2f, trigger: true);
        var hit = bullet.AddComponent<DestroySelfOnHit>();
        var m1 = Circle("M1", 0.3f, 0, 0.2f);
        var m2 = Circle("M2", -0.3f, 0, 0.2f);
        Record(m1);
        Record(m2);

        FixedStep();
        Assert.Equal(1, hit.Hits);
        Assert.False(bullet);
        // One monster met the bullet and saw it go; the other never saw it.
        var log = Take();
        Assert.Equal(2, log.Count);
        // Which monster comes first is left open, so its name is taken from the log.
        var first = log[0].Split(':')[0];
        Assert.Equal([$"{first}:TriggerEnter:Bullet", $"{first}:TriggerExit:Bullet"], log);
        FixedStep();
        Assert.Empty(Take());
    }

    [Fact]
    public void Bullet_released_in_its_first_callback_hits_once_and_ends_contacts_at_once()
    {
        var bullet = Circle("Bullet", 0, 0, 0.2f, trigger: true);
        var hit = bullet.AddComponent<ReleaseSelfOnHit>();
        Record(bullet);
        var m1 = Circle("M1", 0.3f, 0, 0.2f);
        var m2 = Circle("M2", -0.3f, 0, 0.2f);
        Record(m1);
        Record(m2);

        FixedStep();
        Assert.Equal(1, hit.Hits);
        var log = Take();
        var monster = log.First(l => l.StartsWith('M')).Split(':')[0];
        // Compared sorted because the exits are raised from within an enter callback, which can
        // mix the lines. The check after it fixes the one order that matters to the bullet.
        Assert.Equal(
            new[] { $"Bullet:TriggerEnter:{monster}", $"{monster}:TriggerEnter:Bullet", $"Bullet:TriggerExit:{monster}", $"{monster}:TriggerExit:Bullet" }.Order(),
            log.Order());
        Assert.True(log.IndexOf($"Bullet:TriggerExit:{monster}") > log.IndexOf($"Bullet:TriggerEnter:{monster}"));

        // Reused from the pool at a new place: a fresh life with fresh contacts.
        bullet.Transform.Position = new Vector3(0.3f, 0.3f, 0);
        bullet.SetActive(true);
        FixedStep();
        Assert.Equal(2, hit.Hits);
    }

    /// <summary>
    /// Acts on every enter it hears; a target left null is skipped, which lets a test disarm it.
    /// </summary>
    private sealed class SwitchOnEnter : Component
    {
        public GameObject? ToActivate, ToDeactivate, ToDestroy;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            ToActivate?.SetActive(true);
            ToDeactivate?.SetActive(false);
            if (ToDestroy is not null) Destroy(ToDestroy);
        }
    }

    [Fact]
    public void Callbacks_may_switch_and_destroy_other_objects_and_their_pending_callbacks_are_dropped()
    {
        // Everything inside one grid cell; the first enter the sensor hears trips its switch.
        var sensor = Circle("Sensor", 1, 1, 0.9f, trigger: true);
        var sw = sensor.AddComponent<SwitchOnEnter>();
        var trip = Circle("Trip", 10, 10, 0.1f);
        var victim = Circle("Victim", 12, 10, 0.1f);
        var doomed = Circle("Doomed", 14, 10, 0.1f);
        var sleeper = Circle("Sleeper", 1.4f, 1, 0.1f);
        sleeper.SetActive(false);
        Record(victim);
        Record(doomed);
        Record(sleeper);
        sw.ToActivate = sleeper;
        sw.ToDeactivate = victim;
        sw.ToDestroy = doomed;
        // Runs while the three movers are still far off, so the next step is the one where all of
        // them reach the sensor.
        FixedStep();

        trip.Transform.Position = new Vector3(1, 1, 0);
        victim.Transform.Position = new Vector3(0.6f, 1, 0);
        doomed.Transform.Position = new Vector3(1, 1.4f, 0);
        FixedStep();
        Assert.Empty(Take());                         // the victim and the doomed never began; the sleeper joins next step
        Assert.False(victim.ActiveSelf);
        Assert.False(doomed);
        Assert.True(sleeper.ActiveSelf);

        // Disarmed first, because the sleeper's own enter calls the same callback again.
        sw.ToActivate = sw.ToDeactivate = sw.ToDestroy = null;
        FixedStep();
        Assert.Equal(["Sleeper:TriggerEnter:Sensor"], Take());
    }

    /// <summary>
    /// One trigger is enough to make the pair a trigger pair. The old contact ends and the new one
    /// begins within one step, exit first.
    /// </summary>
    [Fact]
    public void Toggling_the_trigger_flag_ends_one_kind_of_contact_and_begins_the_other()
    {
        var a = Circle("A", 0, 0, 1);
        Circle("B", 0.5f, 0, 1);
        Record(a);
        FixedStep();
        Take();
        a.GetComponent<Collider2D>()!.IsTrigger = true;
        FixedStep();
        Assert.Equal(["A:CollisionExit:B", "A:TriggerEnter:B"], Take());
    }

    private sealed class Throws : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        void OnMessage(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        EngineLog.Message += OnMessage;
        try
        {
            var a = Circle("A", 0, 0, 1, trigger: true);
            // Added before the recorder on the same object, so the log shows that the exception
            // did not stop the next listener.
            a.AddComponent<Throws>();
            Record(a);
            Circle("B", 0, 0, 1);
            FixedStep();
            Assert.Equal(["A:TriggerEnter:B"], Take());
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally
        {
            EngineLog.Message -= OnMessage;
        }
    }

    [Fact]
    public void Colliders_on_one_object_do_not_touch_each_other()
    {
        var go = Circle("Both", 0, 0, 1);
        go.AddComponent<BoxCollider2D>();
        Record(go);
        FixedStep();
        Assert.Empty(Take());
    }

    [Fact]
    public void Colliders_enabled_before_the_system_is_added_are_adopted()
    {
        // This host has no physics system yet, so the colliders below are enabled before there is
        // one to register with.
        using var host = new GameHost(new HostOptions { Clock = new Lanternfall.Engine.Platform.ManualClock(), Seed = 1 });
        var a = Circle("A", 0, 0, 1);
        Circle("B", 0.5f, 0, 1);
        Record(a);
        host.AddSystem(new PhysicsSystem2D());
        // Steps this host directly with one fixed time step.
        host.Step(Time.FixedDeltaTime);
        Assert.Equal(["A:CollisionEnter:B"], Take());
    }

    /// <summary>
    /// Releases whatever leaves its trigger, which changes other contacts while exits are being
    /// reported.
    /// </summary>
    private sealed class DespawnWhenLeaving : Component
    {
        protected override void OnTriggerExit2D(Collider2D other) => other.GameObject.SetActive(false);
    }

    /// <summary>
    /// The range spans x from -5 to 5 and holds both circles, which also touch each other. Once it
    /// has moved to -20 both leave it in one step, and the release must turn their mutual contact
    /// into an exit instead of a stay.
    /// </summary>
    [Fact]
    public void Releasing_an_object_from_an_exit_callback_ends_its_other_contacts_in_the_same_step()
    {
        var range = Box("Range", 0, 0, 10, 10, trigger: true);
        range.AddComponent<DespawnWhenLeaving>();
        var monster = Circle("Monster", 3, 0, 0.5f);
        var hazard = Circle("Hazard", 3.5f, 0, 0.5f);
        Record(hazard);
        Record(monster);
        FixedStep();
        Take();

        range.Transform.Position = new Vector3(-20, 0, 0);    // the range follows the player away
        FixedStep();
        Assert.False(monster.ActiveSelf);
        var log = Take();
        Assert.Contains("Hazard:CollisionExit:Monster", log);
        Assert.Contains("Monster:CollisionExit:Hazard", log);
        Assert.Contains("Hazard:TriggerExit:Range", log);
        Assert.DoesNotContain(log, l => l.Contains("Stay"));
    }

    /// <summary>
    /// The contact begins while the recorder is off. The missed enter is not made up for later: the
    /// first thing heard is a stay.
    /// </summary>
    [Fact]
    public void Disabled_components_hear_nothing_until_enabled_again()
    {
        var a = Circle("A", 0, 0, 1);
        Circle("B", 0.5f, 0, 1);
        var r = Record(a);
        r.Enabled = false;
        FixedStep();
        Assert.Empty(Take());
        r.Enabled = true;
        FixedStep();
        Assert.Equal(["A:CollisionStay:B"], Take());
    }

    /// <summary>
    /// Contacts belong to the colliders, not to the listeners. A recorder that joins late hears a
    /// stay without an enter, and removing one neither ends the contact nor restarts it for the
    /// next.
    /// </summary>
    [Fact]
    public void A_listener_added_during_a_contact_hears_its_stays_and_a_removed_one_stops()
    {
        var a = Circle("A", 0, 0, 1);
        Circle("B", 0.5f, 0, 1);
        FixedStep();
        var r = Record(a);
        FixedStep();
        Assert.Equal(["A:CollisionStay:B"], Take());
        EngineObject.DestroyImmediate(r);
        FixedStep();
        Assert.Empty(Take());
        Record(a);
        FixedStep();
        Assert.Equal(["A:CollisionStay:B"], Take());
    }
}
