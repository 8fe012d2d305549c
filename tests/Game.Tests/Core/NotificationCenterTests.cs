/*
 * Pins down the contract of the notification bus: who is called for a post, in which order, and
 * what happens when observers change during delivery. Handlers append labels to a shared list, and
 * the tests compare that list with the exact expected sequence. The log capture shows whether a
 * call was reported as an error or passed silently. Each test has its own host and therefore its
 * own bus. The second class checks the component that posts when it is disabled.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class NotificationCenterTests : IDisposable
{
    private const string Name = "Test.Notification";
    /// <summary>
    /// Looked up on each use, so after a test replaces the host this yields the new host's bus.
    /// </summary>
    private static NotificationCenter Center => NotificationCenter.instance;

    /// <summary>
    /// Not readonly, because one test closes this host and puts another in its place for Dispose to
    /// close.
    /// </summary>
    private GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly LogCapture _log = new();
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        _host.Dispose();
        // Closed after the host, so messages logged while the host shuts down are still captured.
        _log.Dispose();
    }

    /// <summary>A handler with its own identity that records its label.</summary>
    private sealed class Recorder(string label, List<string> calls)
    {
        public object? LastSender, LastArgs;

        public void Handle(object? sender, object? args)
        {
            LastSender = sender;
            LastArgs = args;
            calls.Add(label);
        }
    }

    /// <summary>
    /// Each call makes a new Recorder, so two handlers with the same label are still different
    /// handlers. A test that removes one must keep the delegate it registered.
    /// </summary>
    private Action<object?, object?> Handler(string label) => new Recorder(label, _calls).Handle;

    private void AddPersistent(Action<object?, object?> h, string name = Name)
    {
        Center.AddObserver(h, name, NotificationType.Persistent);
    }

    [Fact]
    public void Whether_a_name_has_observers_follows_adds_removals_senders_and_clearing()
    {
        var a = Handler("a");
        var b = Handler("b");
        var sender = new object();
        var memo = new ListenMemo();
        Assert.False(Center.MayDeliver(Name, ref memo));

        Center.AddObserver(a, Name, sender);
        Center.AddObserver(a, Name, sender); // the same handler again: still one
        Assert.True(Center.HasObservers(Name));
        // The memo that answered false above is passed in again: its remembered answer must not
        // outlive the new registration.
        Assert.True(Center.MayDeliver(Name, ref memo));
        // One removal is enough after two adds, since the repeated add stored nothing more.
        Center.RemoveObserver(a, Name, sender);
        Assert.False(Center.HasObservers(Name));

        AddPersistent(b);
        Center.AddObserver(a, Name);
        // Drops a, which is a normal observer, and keeps b, so removing b afterwards leaves the
        // name without observers.
        Center.Clear();
        Assert.True(Center.HasObservers(Name)); // the persistent one stays
        Center.RemoveObserver(b, Name);
        Assert.False(Center.HasObservers(Name));
        Assert.False(Center.HasObservers("Other.Name"));

        // A memo that saw nobody hears of the next first observer.
        memo = new ListenMemo();
        Assert.False(Center.MayDeliver(Name, ref memo));
        // Both registrations happen before the memo is asked again, and the first concerns another
        // name, so the memo has to notice the one that matters to it.
        Center.AddObserver(b, "Other.Name");
        Center.AddObserver(a, Name);
        Assert.True(Center.MayDeliver(Name, ref memo));
    }

    [Fact]
    public void A_handler_is_registered_once_per_name_and_sender_and_one_removal_removes_it()
    {
        var h = Handler("h");
        Center.AddObserver(h, Name);
        Center.AddObserver(h, Name);
        // A fresh delegate for the same method of the same object is the same handler.
        var recorder = new Recorder("r", _calls);
        Center.AddObserver(recorder.Handle, Name);
        Center.AddObserver(recorder.Handle, Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "h", "r" }, _calls);

        Center.RemoveObserver(h, Name);
        // This method group creates yet another delegate. Removal still finds the entry because
        // delegates with the same target and method are equal.
        Center.RemoveObserver(recorder.Handle, Name);
        _calls.Clear();
        Center.PostNotification(Name);
        Assert.Empty(_calls);
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void Sender_observers_come_before_any_sender_observers_and_normal_before_persistent()
    {
        object s = new(), other = new();
        // Registered in nearly the reverse of the expected call order, so the sequence below can
        // come from the ranking alone and not from registration order.
        AddPersistent(Handler("persistent-any"));
        Center.AddObserver(Handler("any"), Name);
        Center.AddObserver(Handler("for-s"), Name, s);
        Center.AddObserver(Handler("for-other"), Name, other);

        Center.PostNotification(Name, s);
        Assert.Equal(new[] { "for-s", "any", "persistent-any" }, _calls);

        _calls.Clear();
        Center.PostNotification(Name, new object());
        Assert.Equal(new[] { "any", "persistent-any" }, _calls);

        _calls.Clear();
        // With no sender given, the observers tied to a sender are skipped, just as for an unknown
        // sender.
        Center.PostNotification(Name);
        Assert.Equal(new[] { "any", "persistent-any" }, _calls);
    }

    [Fact]
    public void The_same_handler_for_two_senders_is_called_once_per_matching_post()
    {
        object a = new(), b = new();
        var h = Handler("h");
        Center.AddObserver(h, Name, a);
        Center.AddObserver(h, Name, b);
        Center.PostNotification(Name, a);
        Center.PostNotification(Name, b);
        // Matches neither a nor b, so the total stays at two calls.
        Center.PostNotification(Name, new object());
        Assert.Equal(new[] { "h", "h" }, _calls);
    }

    [Fact]
    public void Sender_keys_compare_by_identity_not_by_equality()
    {
        // Two equal strings that are different objects.
        string s1 = new string('x', 3), s2 = new string('x', 3);
        // Strings built at run time are not interned, so s1 and s2 are equal in value but are two
        // separate objects.
        Center.AddObserver(Handler("h"), Name, s1);
        Center.PostNotification(Name, s2);
        Assert.Empty(_calls);
        Center.PostNotification(Name, s1);
        Assert.Single(_calls);
    }

    [Fact]
    public void Handlers_receive_sender_and_argument()
    {
        var r = new Recorder("r", _calls);
        Center.AddObserver(r.Handle, Name);
        var sender = new object();
        Center.PostNotification(Name, sender, 42);
        Assert.Same(sender, r.LastSender);
        Assert.Equal(42, r.LastArgs);
    }

    [Fact]
    public void Removing_unknown_handlers_names_and_senders_does_nothing_and_logs_nothing()
    {
        var h = Handler("h");
        Center.AddObserver(h, Name);
        Center.RemoveObserver(Handler("never"), Name);
        Center.RemoveObserver(h, "Unknown.Name");
        // h was registered for any sender, so a removal that names a sender does not match that
        // entry.
        Center.RemoveObserver(h, Name, new object());
        Center.PostNotification(Name);
        Assert.Equal(new[] { "h" }, _calls);
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void A_handler_that_removes_itself_during_delivery_is_called_once_and_later_ones_still_run()
    {
        // Declared before the lambda is assigned, so that the lambda can capture the variable and
        // remove itself through it.
        Action<object?, object?>? self = null;
        self = (_, _) =>
        {
            _calls.Add("self");
            Center.RemoveObserver(self, Name);
        };
        Center.AddObserver(self, Name);
        Center.AddObserver(Handler("after"), Name);
        // The first post calls self and then after, although the list shrinks in between; the
        // second finds after alone.
        Center.PostNotification(Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "self", "after", "after" }, _calls);
    }

    [Fact]
    public void A_handler_removed_during_delivery_before_it_is_reached_is_still_called_by_that_post()
    {
        var later = Handler("later");
        // A post works on the list as it stood when the post began. The removal therefore shows
        // from the second post on: first, later, then first.
        Center.AddObserver((_, _) =>
        {
            _calls.Add("first");
            Center.RemoveObserver(later, Name);
        }, Name);
        Center.AddObserver(later, Name);
        Center.PostNotification(Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "first", "later", "first" }, _calls);
    }

    [Fact]
    public void A_handler_added_during_delivery_is_first_called_by_the_next_post()
    {
        var added = Handler("added");
        Center.AddObserver((_, _) =>
        {
            _calls.Add("adder");
            // The second post runs this again, but the handler is already registered, so it is
            // still called just once there.
            Center.AddObserver(added, Name);
        }, Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "adder" }, _calls);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "adder", "adder", "added" }, _calls);
    }

    [Fact]
    public void A_nested_post_of_the_same_name_keeps_the_outer_delivery_on_its_original_list()
    {
        var added = Handler("added");
        int depth = 0;
        Center.AddObserver((_, _) =>
        {
            _calls.Add("outer" + depth);
            // The depth check stops the recursion after one level. The outer call logs outer0, the
            // nested post logs outer1 and tail, and the outer delivery then goes on to its own
            // tail. The handler added in between is not called, since the outer delivery keeps the
            // list it started with.
            if (depth++ == 0)
            {
                Center.PostNotification(Name);   // nested delivery of the same list
                Center.AddObserver(added, Name); // after the nested delivery ended
            }
        }, Name);
        Center.AddObserver(Handler("tail"), Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "outer0", "outer1", "tail", "tail" }, _calls);
        // Both the nested and the outer delivery must have taken back their mark.
        Assert.Equal(0, Center.InvokingCount);
    }

    [Fact]
    public void A_handler_may_post_other_notifications()
    {
        Center.AddObserver((_, _) =>
        {
            _calls.Add("a");
            // Delivery is synchronous: the other observer has run by the time this call returns.
            Center.PostNotification("Test.Other");
        }, Name);
        Center.AddObserver(Handler("other"), "Test.Other");
        Center.PostNotification(Name);
        Assert.Equal(new[] { "a", "other" }, _calls);
    }

    [Fact]
    public void A_throwing_handler_aborts_the_post_and_leaves_no_delivery_mark()
    {
        Center.AddObserver((_, _) => throw new InvalidOperationException("boom"), Name);
        Center.AddObserver(Handler("after"), Name);
        // The exception reaches the poster, and the handler after the throwing one is not run. The
        // delivery count must still return to zero on this path.
        Assert.Throws<InvalidOperationException>(() => Center.PostNotification(Name));
        Assert.Empty(_calls);
        Assert.Equal(0, Center.InvokingCount);
    }

    [Fact]
    public void Clear_leaves_only_persistent_observers()
    {
        object s = new();
        Center.AddObserver(Handler("normal-any"), Name);
        Center.AddObserver(Handler("normal-s"), Name, s);
        AddPersistent(Handler("persistent"));
        Center.Clear();
        // Posting with s would match all three observers, so the two missing calls are due to
        // Clear.
        Center.PostNotification(Name, s);
        Assert.Equal(new[] { "persistent" }, _calls);
    }

    [Fact]
    public void Clear_from_inside_a_handler_lets_the_current_delivery_finish()
    {
        Center.AddObserver((_, _) =>
        {
            _calls.Add("clearer");
            // The first post still reaches the second handler; the next post finds nobody, as both
            // were normal observers.
            Center.Clear();
        }, Name);
        Center.AddObserver(Handler("after"), Name);
        Center.PostNotification(Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "clearer", "after" }, _calls);
    }

    [Fact]
    public void RemoveObserver_takes_a_handler_out_of_the_persistent_table_too()
    {
        var h = Handler("p");
        Center.AddObserver(h, Name, NotificationType.Persistent);
        // Removal takes no notification type, so it has to search the persistent table as well as
        // the normal one.
        Center.RemoveObserver(h, Name);
        Center.PostNotification(Name);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The lambdas look up Center when they are called, not when this table is built, so each case
    /// acts on the bus of the host its own test created.
    /// </summary>
    public static TheoryData<string, Action, string> BadArguments => new()
    {
        { "add null handler", () => Center.AddObserver(null, Name), "Can't add a null event handler for notification, " + Name },
        { "add empty name", () => Center.AddObserver((_, _) => { }, ""), "Can't observe an unnamed notification" },
        { "add null name", () => Center.AddObserver((_, _) => { }, null, NotificationType.Persistent), "Can't observe an unnamed notification" },
        { "remove null handler", () => Center.RemoveObserver(null, Name), "Can't remove a null event handler for notification, " + Name },
        { "remove empty name", () => Center.RemoveObserver((_, _) => { }, ""), "A notification name is required to stop observation" },
        { "post empty name", () => Center.PostNotification(""), "A notification name is required" },
        { "post null name", () => Center.PostNotification(null, new object(), 1), "A notification name is required" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Argument_faults_log_their_error_and_change_nothing(string _, Action call, string expected)
    {
        // A valid observer is in place first, so the post at the end shows that the faulty call
        // neither removed it nor added another. The error list must hold exactly the one expected
        // text.
        Center.AddObserver(Handler("h"), Name);
        call();
        Assert.Equal(new[] { expected }, _log.Errors);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "h" }, _calls);
    }

    [Fact]
    public void Extensions_post_with_the_caller_as_sender_and_observe_every_sender_unless_told()
    {
        var poster = new object();
        var observer = new object();
        var any = new Recorder("any", _calls);
        var filtered = new Recorder("filtered", _calls);
        // The object an observer is added through is not a sender filter: this handler also hears
        // posts from poster. Filtering needs the explicit third argument, as on the next call.
        observer.AddObserver(any.Handle, Name);
        observer.AddObserver(filtered.Handle, Name, poster);

        poster.PostNotification(Name, "arg");
        Assert.Same(poster, any.LastSender);
        Assert.Equal("arg", any.LastArgs);
        Assert.Equal(new[] { "filtered", "any" }, _calls);

        _calls.Clear();
        new object().PostNotification(Name);
        Assert.Equal(new[] { "any" }, _calls);

        observer.RemoveObserver(any.Handle, Name);
        // The sender has to be given again, because the registration was made under it.
        observer.RemoveObserver(filtered.Handle, Name, poster);
        _calls.Clear();
        poster.PostNotification(Name);
        Assert.Empty(_calls);
    }

    [Fact]
    public void AddObserverPersistent_survives_Clear()
    {
        var h = Handler("p");
        new object().AddObserverPersistent(h, Name);
        Center.Clear();
        Center.PostNotification(Name);
        Assert.Equal(new[] { "p" }, _calls);
    }

    /// <summary>
    /// Counts in a plain field, because the list a Recorder appends to would grow and spoil the
    /// allocation measurement.
    /// </summary>
    private sealed class Counter
    {
        public int Count;

        public void Handle(object? sender, object? args) => Count++;
    }

    [Fact]
    public void Posting_to_observers_allocates_nothing()
    {
        var sender = new object();
        var arg = new object();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var c = new Counter();
            counters.Add(c);
            Center.AddObserver(c.Handle, Name);
            // Even-numbered counters are registered three times and odd ones twice, under separate
            // keys. One post with this sender therefore calls counter 0 three times and counter 1
            // twice.
            if (i % 2 == 0) Center.AddObserver(c.Handle, Name, sender);
            Center.AddObserver(c.Handle, Name, NotificationType.Persistent);
        }
        int posts = 10;
        // These posts run outside the measurement, so one-time costs of the first deliveries are
        // not counted.
        for (int i = 0; i < posts; i++) Center.PostNotification(Name, sender, arg);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 10_000; i++) Center.PostNotification(Name, sender, arg);
            // Raised inside the measured action, so the expected counts stay right however many
            // times the action is run.
            posts += 10_000;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(posts * 2, counters[1].Count);
        Assert.Equal(posts * 3, counters[0].Count);
    }

    [Fact]
    public void Each_host_has_its_own_bus_and_closing_a_host_drops_every_observer_of_it()
    {
        // Held in a local because Center will not return this bus once the host has been replaced.
        var old = Center;
        var recorder = new Recorder("old", _calls);
        old.AddObserver(recorder.Handle, Name);
        // Unlike Clear, closing the host drops persistent observers too.
        old.AddObserver(recorder.Handle, Name + ".kept", NotificationType.Persistent);

        _host.Dispose();
        // Posting on the bus of a closed host is allowed and reaches nobody.
        old.PostNotification(Name);
        old.PostNotification(Name + ".kept");
        Assert.Empty(_calls);

        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 2 });
        Assert.NotSame(old, Center);
        Center.PostNotification(Name);
        Assert.Empty(_calls);
        Center.AddObserver(Handler("new"), Name);
        Center.PostNotification(Name);
        Assert.Equal(new[] { "new" }, _calls);
    }
}

/// <summary>
/// Follows the component through its life: it posts under its configured name when disabled, but
/// not until it has started. Posts are recorded as sender and argument pairs.
/// </summary>
public sealed class NotificationWhenDisabledTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly List<(object? Sender, object? Args)> _posts = new();
    private const string Name = "Test.Disabled";

    public NotificationWhenDisabledTests() => NotificationCenter.instance.AddObserver(OnPost, Name);

    public void Dispose() => _host.Dispose();

    private void OnPost(object? sender, object? args) => _posts.Add((sender, args));

    [Fact]
    public void Disabled_before_its_start_it_posts_nothing()
    {
        var go = new GameObject("watched");
        var c = go.AddComponent<NotificationWhenDisabled>();
        c.notification = Name;
        // No host step has run yet, so the component has not started and this disable is silent.
        go.SetActive(false);
        Assert.Empty(_posts);
    }

    [Fact]
    public void After_its_start_every_disable_posts_with_itself_and_its_object()
    {
        var go = new GameObject("watched");
        var c = go.AddComponent<NotificationWhenDisabled>();
        c.notification = Name;
        // One step lets the component start; from here on a disable is posted.
        _host.Step(0.02);
        c.Enabled = false;
        Assert.Equal(new[] { ((object?)c, (object?)go) }, _posts);
        // Enabling posts nothing. It is needed so that deactivating the object disables the
        // component a second time, which gives two posts in total.
        c.Enabled = true;
        go.SetActive(false);
        Assert.Equal(2, _posts.Count);
    }
}
