/*
 * Checks that `RunState<T>()` keeps one instance per app, made with the type's own start values,
 * and that threads racing for the first use all get that same instance.
 */
namespace Fryday.Engine.Tests.Core;

public class RunStateTests
{
    sealed class Flags
    {
        public string target = "";
        public bool wanted;
    }

    [Fact]
    public void Each_app_has_its_own_run_state_starting_from_the_start_values()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        a.App.RunState<Flags>().target = "Next";
        a.App.RunState<Flags>().wanted = true;

        Assert.Same(a.App.RunState<Flags>(), a.App.RunState<Flags>());
        Assert.Equal(("Next", true), (a.App.RunState<Flags>().target, a.App.RunState<Flags>().wanted));
        Assert.Equal(("", false), (b.App.RunState<Flags>().target, b.App.RunState<Flags>().wanted));
    }

    [Fact]
    public void A_first_use_from_many_threads_at_once_makes_one_instance()
    {
        using var g = new TestGame();
        // Holds the threads back until they have been started, so their first calls fall close
        // together. Without the gate an early thread could finish before the next began, and a
        // race that made two instances would go unseen.
        using var go = new ManualResetEventSlim();
        var seen = new Flags[16];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            go.Wait();
            seen[i] = g.App.RunState<Flags>();
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());
        Assert.All(seen, f => Assert.Same(seen[0], f));
    }
}
