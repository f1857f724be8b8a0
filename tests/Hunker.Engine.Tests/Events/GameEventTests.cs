/*
 * Checks the rules of events whose listeners can be tied to a game object: the order they run in,
 * what adding, removing or destroying does during a raise, and when listeners of destroyed owners
 * are dropped. Listeners mostly append to a list of strings that is compared as a whole, so wrong
 * order and missing calls both show. GameEvent passes nothing and FloatEvent passes one float. A
 * listener gets an owner by being a component's method or by being added with an object; tests
 * with plain lambdas alone need no runtime.
 */
using Hunker.Engine.Events;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Events;

public class GameEventTests
{
    /// <summary>A listener component: its method group is tied to it as owner.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Null until the AddListener helper sets it, which it does before registering OnRaised, so
        /// OnRaised can rely on it.
        /// </summary>
        public List<string>? Log { get; set; }

        public void OnRaised() => Log!.Add(Name);
    }

    private static Listener AddListener(GameRuntime rt, string name, List<string> log, GameEvent e)
    {
        var listener = rt.CreateObject(name).AddComponent<Listener>();
        listener.Log = log;
        // The method group is a delegate whose target is the component, which is how the event can
        // tell the owner. A lambda here would need the owner passed along, as with "lambda of
        // Owner" below.
        e.AddListener(listener.OnRaised);
        return listener;
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_those_of_destroyed_owners_are_skipped()
    {
        using var rt = new GameRuntime();
        var log = new List<string>();
        var e = new GameEvent();
        AddListener(rt, "A", log, e);
        var b = AddListener(rt, "B", log, e);
        var owner = rt.CreateObject("Owner");
        e.AddListener(owner, () => log.Add("lambda of Owner"));
        AddListener(rt, "C", log, e);

        e.Invoke();
        rt.DestroyNow(b.Owner);
        rt.DestroyNow(owner);
        e.Invoke();

        Assert.Equal(["A", "B", "lambda of Owner", "C", "A", "C"], log);
        // Four were registered and nobody removed the dead ones by hand, so the raise that skipped
        // them also took them off. Until a raise they still count, as the last test shows.
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void An_owner_destroyed_during_a_raise_is_skipped_in_that_raise()
    {
        using var rt = new GameRuntime();
        var log = new List<string>();
        var e = new GameEvent();
        // Declared ahead of its value because the destroying lambda must be registered before B,
        // so that B is destroyed when its turn comes.
        Listener? second = null;
        e.AddListener(() => rt.DestroyNow(second!.Owner));
        second = AddListener(rt, "B", log, e);

        e.Invoke();

        Assert.Empty(log);
    }

    [Fact]
    public void A_listener_added_during_a_raise_is_first_called_by_the_next_raise()
    {
        var log = new List<string>();
        var e = new GameEvent();
        // Limits the addition to the first raise, so that a single "late" listener is registered.
        var added = false;
        e.AddListener(() =>
        {
            log.Add("first");
            if (!added)
            {
                added = true;
                e.AddListener(() => log.Add("late"));
            }
        });
        e.AddListener(() => log.Add("second"));

        e.Invoke();
        log.Add("--");
        e.Invoke();

        Assert.Equal(["first", "second", "--", "first", "second", "late"], log);
    }

    [Fact]
    public void Listeners_removed_during_a_raise_are_not_called_again_and_the_rest_still_run()
    {
        var log = new List<string>();
        var e = new GameEvent();
        // The lambda has to name itself to remove itself, so the variable must exist before the
        // lambda is assigned to it.
        Action? self = null;
        Action later = () => log.Add("later");
        self = () =>
        {
            log.Add("self");
            e.RemoveListener(self!);
            e.RemoveListener(later);
        };
        e.AddListener(() => log.Add("before"));
        e.AddListener(self);
        e.AddListener(() => log.Add("after"));
        e.AddListener(later);

        e.Invoke();
        log.Add("--");
        e.Invoke();

        // Removing the running listener must not make the raise skip "after", and "later", removed
        // before its turn, is not called even once.
        Assert.Equal(["before", "self", "after", "--", "before", "after"], log);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void Remove_takes_the_earliest_registration_and_reports_a_miss()
    {
        var calls = 0;
        var e = new GameEvent();
        // The same delegate added twice makes two registrations: one removal leaves one call, the
        // second empties the event and the third returns false.
        Action count = () => calls++;
        e.AddListener(count);
        e.AddListener(count);

        Assert.True(e.RemoveListener(count));
        e.Invoke();
        Assert.Equal(1, calls);
        Assert.True(e.RemoveListener(count));
        Assert.False(e.RemoveListener(count));
    }

    [Fact]
    public void A_float_event_passes_its_value_to_every_live_listener()
    {
        using var rt = new GameRuntime();
        var seen = new List<string>();
        var e = new FloatEvent();
        var dead = rt.CreateObject("Dead");
        e.AddListener(v => seen.Add($"a {v}"));
        e.AddListener(dead, v => seen.Add($"dead {v}"));
        e.AddListener(v => seen.Add($"b {v}"));
        // The dead listener lies between two live ones, so skipping it must not end the raise.
        rt.DestroyNow(dead);

        e.Invoke(0.75f);

        Assert.Equal(["a 0.75", "b 0.75"], seen);
    }

    [Fact]
    public void Remove_all_during_a_raise_stops_the_rest_of_it()
    {
        var log = new List<string>();
        var e = new FloatEvent();
        // Empties the event in the middle of its own raise. The second listener was registered
        // before the raise began and still must not run.
        e.AddListener(_ => e.RemoveAllListeners());
        e.AddListener(v => log.Add("never"));

        e.Invoke(1f);

        Assert.Empty(log);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Listeners_of_destroyed_owners_are_let_go_when_a_listener_is_added_or_when_asked_even_in_a_raise()
    {
        using var rt = new GameRuntime();
        var log = new List<string>();
        var e = new GameEvent();
        var a = AddListener(rt, "A", log, e);
        var b = AddListener(rt, "B", log, e);
        rt.DestroyNow(a.Owner);

        // Never raised since: adding a listener drops the dead one, so it no longer holds its owner.
        Assert.Equal(2, e.ListenerCount);
        AddListener(rt, "C", log, e);
        // Adding C took A off, so B and C remain and the count is 2 again.
        Assert.Equal(2, e.ListenerCount);


        // Runs last, so B and C have logged before B is destroyed and dropped in the middle of the
        // raise. In the second raise B is gone, C logs alone and there is nothing left to drop.
        e.AddListener(() =>
        {
            rt.DestroyNow(b.Owner);
            log.Add($"dropped {e.RemoveDeadListeners()}");
        });
        e.Invoke();
        e.Invoke();

        Assert.Equal(["B", "C", "dropped 1", "C", "dropped 0"], log);
        Assert.Equal(0, e.RemoveDeadListeners());
        // C and the lambda are left.
        Assert.Equal(2, e.ListenerCount);
    }
}
