/*
 * Checks Bindable, a value that tells its listeners about changes. Listeners given to Bind hear
 * the current value at once and then each change, while handlers of Changed hear changes only. The
 * tests collect what is heard in lists or counters, often clearing them after binding so that the
 * first call does not count.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class BindableTests
{
    [Fact]
    public void A_bound_listener_hears_the_value_at_once_then_each_change_until_it_unbinds()
    {
        var score = new Bindable<int>(10);
        var heard = new List<int>();
        void Show(int value) => heard.Add(value);

        score.Bind(Show);
        score.Value = 25;
        score.Value = 25; // the same value again: nothing to tell
        score.Value = 40;
        // Naming the local function again makes a new delegate, but delegates of the same method
        // and target are equal, so it matches the bound one.
        score.Unbind(Show);
        score.Value = 99;

        Assert.Equal([10, 25, 40], heard);
        Assert.Equal(0, score.BoundCount);
    }

    [Fact]
    public void The_change_event_hears_changes_only_and_comes_before_the_bound_listeners()
    {
        var limit = new Bindable<int>(3);
        var order = new List<string>();
        limit.Changed += v => order.Add($"event {v}");
        limit.Bind(v => order.Add($"label {v}"));

        limit.Value = 3;
        limit.Value = 2;

        Assert.Equal(["label 3", "event 2", "label 2"], order);
    }

    [Fact]
    public void Binding_twice_tells_once_per_change_and_unbinding_a_stranger_is_harmless()
    {
        var gems = new Bindable<int>();
        int calls = 0;
        void Count(int _) => calls++;

        gems.Bind(Count);
        gems.Bind(Count);
        // A lambda that was never bound: the count must stay at 1.
        gems.Unbind(v => { });
        calls = 0;
        gems.Value = 5;

        Assert.Equal(1, calls);
        Assert.Equal(1, gems.BoundCount);
    }

    [Fact]
    public void A_listener_unbound_by_an_earlier_one_during_a_change_is_not_told_and_a_new_one_waits_for_the_next()
    {
        var lives = new Bindable<int>(5);
        var heard = new List<string>();
        void Late(int v) => heard.Add($"late {v}");
        void Hidden(int v) => heard.Add($"hidden {v}");
        lives.Bind(v =>
        {
            if (v != 4) return;
            lives.Unbind(Hidden); // this change hides the other label
            // Binding tells "late 4" straight away, and the running round must not tell it again;
            // its next call is for 3.
            lives.Bind(Late);     // and shows a new one, which is told at once
        });
        lives.Bind(Hidden);
        heard.Clear();

        lives.Value = 4;
        lives.Value = 3;

        Assert.Equal(["late 4", "late 3"], heard);
    }

    [Fact]
    public void A_listener_may_set_the_value_again_and_everyone_ends_on_the_last_value()
    {
        var moves = new Bindable<int>(1);
        var shown = 0;
        // Sets the value while -3 is still being told. The inner round shows 0, and the outer one
        // must not put -3 back afterwards. The condition is false for 0, which ends the recursion.
        moves.Bind(v => { if (v < 0) moves.Value = 0; }); // a rule that clamps
        moves.Bind(v => shown = v);

        moves.Value = -3;

        Assert.Equal(0, moves.Value);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void Reference_values_compare_by_equality_and_null_is_a_value()
    {
        var name = new Bindable<string?>("Ann");
        var heard = new List<string?>();
        name.Bind(heard.Add);

        name.Value = new string("Ann".ToCharArray()); // equal, not the same object
        name.Value = null;
        name.Value = null;

        Assert.Equal(["Ann", null], heard);
        Assert.Equal("", name.ToString());
    }

    [Fact]
    public void A_write_is_announced_even_when_the_value_stays()
    {
        var target = new Bindable<int>(4);
        int events = 0, told = 0;
        target.Changed += _ => events++;
        target.Bind(_ => told++);
        told = 0;

        // Write tells although 4 is already the value, and Announce tells without writing, so both
        // counters reach 2.
        target.Write(4);
        target.Announce();

        Assert.Equal((2, 2), (events, told));
    }

    [Fact]
    public void A_value_kept_elsewhere_is_read_there_and_told_when_its_writer_announces_it()
    {
        int stored = 3;
        // Built on a getter, so there is nothing to assign: the setter throws and the stored
        // number stays as it was.
        var lives = new Bindable<int>(() => stored);
        var heard = new List<int>();
        lives.Bind(heard.Add);

        stored = 2;              // written without a word: nobody is told yet
        Assert.Equal(2, lives.Value);
        lives.Announce();
        Assert.Throws<InvalidOperationException>(() => lives.Value = 7);

        Assert.Equal([3, 2], heard);
        Assert.Equal(2, stored);
    }
}
