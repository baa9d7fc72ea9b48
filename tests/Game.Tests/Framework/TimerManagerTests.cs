/*
 * Drives the timer manager through fixed physics steps and records which callbacks fire, and in
 * what order, in a shared list. The cases cover catching up after a long step, cancelling by id or
 * serial number during a pass, scaled time and the reuse of timer records. Nothing fires between
 * steps, so each test schedules first and then ticks the host.
 */
using TitanScope.Game.Framework;


namespace TitanScope.Game.Tests.Framework;

[Collection(nameof(TimerManagerTests))]
public sealed class TimerManagerTests : GameFixture
{
    private readonly TimerManager timers;
    private readonly List<string> fired = [];

    public TimerManagerTests()
    {
        timers = TimerManager.Instance!;
        Host.Tick(); // let the manager start
    }

    [Fact]
    public void Zero_delay_fires_at_the_next_step_or_in_the_same_step_from_a_callback()
    {
        // The inner timer is added while the pass is running and is already due, so the same pass
        // has to reach it.
        timers.DoTime(0f, () =>
        {
            fired.Add("outer");
            timers.DoTime(0f, () => fired.Add("inner"));
        });
        Assert.Empty(fired);
        Host.Tick();
        Assert.Equal(["outer", "inner"], fired);
    }

    [Fact]
    public void A_late_repeating_timer_makes_up_every_missed_period_at_once()
    {
        // The first number is the delay before the first call, the second the period between
        // calls.
        var handler = timers.DoTime(0.05f, 0.1f, () => fired.Add("tick"))!;
        var due = handler.time;
        // one physics step that lands 0.35 s past the due time (0.2 s of real time at double speed)
        Engine.Clock.TimeScale = 2f;
        // 0.2 s of real time at double speed is 0.4 s of game time, exactly one step of this
        // length. The timer was due after 0.05 s, so the step ends 0.35 s late.
        Engine.Clock.FixedDeltaTime = 0.4f;
        Host.Engine.Tick(0.2);
        Assert.Equal(due + 0.35f, Engine.Clock.FixedTime, 3);
        // Calls are owed at due, due + 0.1, due + 0.2 and due + 0.3. The next one, due + 0.4, lies
        // beyond the end of the step and stays as the new due time.
        Assert.Equal(4, fired.Count);
        Assert.Equal(due + 0.4f, handler.time, 4);
    }

    [Fact]
    public void One_shots_sharing_an_id_are_cancelled_together()
    {
        // When this one fires, its id takes the second timer with it, so nothing is left at 0.1 s
        // although the run lasts 0.3 s.
        timers.DoTime(0.02f, () => fired.Add("first"))!.SetId("X");
        timers.DoTime(0.1f, () => fired.Add("second"))!.SetId("X");
        Host.RunFor(0.3f);
        Assert.Equal(["first"], fired);
        Assert.Equal(0, timers.ActiveCount);
    }

    [Fact]
    public void Every_handler_due_in_a_step_fires_even_when_one_cancels_an_earlier_one()
    {
        // an earlier, not yet due handler shares the id of the one that fires first
        timers.DoTime(5f, () => fired.Add("later"))!.SetId("shared");
        // Firing this one also removes the "later" timer that stands before it. A pass that went
        // on by plain index after the removal would skip the next due handler.
        timers.DoTime(0.02f, () => fired.Add("a"))!.SetId("shared");
        timers.DoTime(0.02f, () => fired.Add("b"));
        timers.DoTime(0.02f, () => fired.Add("c"));
        Host.Tick();
        Assert.Equal(["a", "b", "c"], fired);
    }

    [Fact]
    public void A_callback_can_cancel_a_handler_the_pass_has_not_reached()
    {
        TimerHandler? victim = null;
        timers.DoTime(0.02f, () =>
        {
            fired.Add("killer");
            timers.DoKill(victim!.index);
        });
        // Assigned after the killer is scheduled but before the tick runs it, so the callback
        // finds the handler set.
        victim = timers.DoTime(0.02f, () => fired.Add("victim"));
        Host.Tick();
        Assert.Equal(["killer"], fired);
    }

    [Fact]
    public void Killing_an_unknown_serial_or_scheduling_nothing_changes_nothing()
    {
        timers.DoTime(1f, () => fired.Add("kept"));
        timers.DoKill(123456);
        // The cast picks the overload without arguments. A null callback gives no handler and
        // leaves the count at 1.
        Assert.Null(timers.DoTime(0f, (ED_Void?)null));
        Assert.Equal(1, timers.ActiveCount);
    }

    [Fact]
    public void Timers_stretch_with_the_time_scale_and_stop_at_zero()
    {
        timers.DoTime(0.5f, () => fired.Add("done"));
        Engine.Clock.TimeScale = 0f;
        Host.RunFor(2f);
        Assert.Empty(fired);
        // At half speed 0.9 s of real time is 0.45 s of game time, short of the 0.5 s delay;
        // another 0.2 s brings it to 0.55 s.
        Engine.Clock.TimeScale = 0.5f;
        Engine.Clock.FixedDeltaTime = 0.01f;
        Host.RunFor(0.9f);
        Assert.Empty(fired);
        Host.RunFor(0.2f);
        Assert.Equal(["done"], fired);
    }

    [Fact]
    public void Arguments_reach_the_callback_and_records_are_reused()
    {
        var got = new List<(int, string)>();
        timers.DoTime<int, string>(0f, (a, b) => got.Add((a, b)), 7, "seven");
        Host.Tick();
        Assert.Equal([(7, "seven")], got);

        var first = timers.DoTime(0f, () => { });
        // Copied now, because the reused record is the same object and its index will be
        // overwritten.
        var firstIndex = first!.index;
        Host.Tick();
        var second = timers.DoTime(0f, () => { });
        Assert.Same(first, second);
        Assert.Equal(firstIndex + 1, second!.index); // the reused record still gets the next serial number
    }

    [Fact]
    public void A_period_too_short_to_move_the_due_time_fires_once_per_step_instead_of_hanging()
    {
        Host.RunFor(1f);
        // at about one second of game time a float cannot tell t from t + 1e-9
        var handler = timers.DoTime(0f, 1e-9f, () => fired.Add("tick"))!;
        Host.Tick(3);
        Assert.InRange(fired.Count, 1, 3);
        // Adding the period leaves the due time where it was, so a loop that caught up until the
        // due time passed the clock would never end. The handler stays due and fires again at the
        // next step.
        Assert.True(handler.time <= TitanScope.Engine.Time.Now);
    }
}
