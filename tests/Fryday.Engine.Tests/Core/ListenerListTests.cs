namespace Fryday.Engine.Tests.Core;

public class ListenerListTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_made_while_running_count_from_the_next_call()
    {
        var log = new List<string>();
        var list = new ListenerList<int>();
        Action<int> late = v => log.Add("late " + v);
        Action<int> second = v => log.Add("second " + v);
        list.Add(v =>
        {
            log.Add("first " + v);
            if (v != 1) return;
            list.Remove(second); // still called this time
            list.Add(late);      // not called this time
            list.Invoke(2);      // fired again from inside: a full call of its own
        });
        list.Add(second);

        list.Invoke(1);
        Assert.Equal(new[] { "first 1", "first 2", "late 2", "second 1" }, log);

        log.Clear();
        list.Invoke(3);
        Assert.Equal(new[] { "first 3", "late 3" }, log);
    }

    [Fact]
    public void A_failing_listener_stops_the_call_but_not_the_next_one()
    {
        var calls = 0;
        var list = new ListenerList();
        list.Add(() => { if (++calls == 1) throw new InvalidOperationException("once"); });
        list.Add(() => calls += 10);
        Assert.Throws<InvalidOperationException>(list.Invoke);
        list.Invoke();
        Assert.Equal(12, calls);
    }
}
