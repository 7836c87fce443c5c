/*
 * Checks UiEvent's listener list: call order, removal, errors in a listener, and changes made
 * during a call. Each test drives a fresh event and counts or lists what ran.
 */
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_can_be_removed()
    {
        var ev = new UiEvent();
        var calls = new List<string>();
        void A() => calls.Add("a");
        ev.AddListener(A);
        ev.AddListener(() => calls.Add("b"));
        ev.AddListener(A);
        ev.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // Passing A makes a new delegate, which still matches because delegates compare by method
        // and target.
        ev.RemoveListener(A);               // every registration of it
        ev.Invoke();
        Assert.Equal(new[] { "b" }, calls);

        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(new[] { "b" }, calls);
        Assert.Equal(0, ev.ListenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_rest_still_run()
    {
        // The count is shared by all logging, so only the difference is checked.
        int before = Log.ErrorCount;
        var ev = new UiEvent<int>();
        var got = new List<int>();
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(got.Add);
        ev.Invoke(5);
        Assert.Equal(new[] { 5 }, got);
        Assert.Equal(before + 1, Log.ErrorCount);
    }

    [Fact]
    public void Changes_made_while_the_event_runs_apply_from_the_next_call()
    {
        var ev = new UiEvent();
        int late = 0;
        Action self = null!;
        // The first call swaps self for a counting listener, which must wait for the second call:
        // late goes 0, then 1.
        self = () => { ev.RemoveListener(self); ev.AddListener(() => late++); };
        ev.AddListener(self);
        ev.Invoke();
        Assert.Equal(0, late);
        ev.Invoke();
        Assert.Equal(1, late);
    }
}
