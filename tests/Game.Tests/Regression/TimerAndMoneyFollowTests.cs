/*
 * Covers two cases where state is replaced while something still refers to it: the timer list
 * during its own pass, and the save behind a balance that has a listener.
 */
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Storage;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Regression;

/// <summary>Clearing every timer from inside a timer starts the pass over the new ones from the first.</summary>
[Collection(nameof(TimerClearInsideAPassTests))]
public sealed class TimerClearInsideAPassTests : GameFixture
{
    [Fact]
    public void Timers_made_after_clearing_all_from_a_callback_run_in_the_order_made()
    {
        var timers = TimerManager.Instance!;
        Host.Tick();
        var fired = new List<string>();
        timers.DoTime(5f, () => fired.Add("later 1"));
        timers.DoTime(5f, () => fired.Add("later 2"));
        // Made third, so the clear comes with two older timers in the list; a pass that kept its
        // old position could skip some of the new ones.
        timers.DoTime(0f, () =>
        {
            timers.ClearAllTimer();
            timers.DoTime(0f, () => fired.Add("b"));
            timers.DoTime(0f, () => fired.Add("c"));
            timers.DoTime(0f, () => fired.Add("d"));
        });

        Host.Tick();
        Assert.Equal(["b", "c", "d"], fired);
        // Six seconds outlasts the 5-second delays, so a surviving "later" timer would show up
        // here.
        Host.RunFor(6f);
        Assert.Equal(["b", "c", "d"], fired); // the cleared ones never fire
    }
}

/// <summary>A balance read from another save tells its listeners the new amount.</summary>
public sealed class MoneyFollowsTheSaveTests : EconomyFixture
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so this host already exists when
    /// EconomyFixture sets up.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.05f);

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Switching_saves_tells_the_balance_listeners_once()
    {
        Store.SetInt("Currency_Gold", 5);
        var gold = MoneyManager.Instance!.GetMoney(MoneyType.Gold);
        Assert.Equal(5, gold.i_Count);
        var heard = new List<int>();
        // Attached after the first read, so the starting 5 is not heard.
        gold.ED_OnBalanceChanged += heard.Add;

        using var other = PreferenceStore.InMemory();
        other.SetInt("Currency_Gold", 50);
        PlayerPrefs.Use(other);
        try
        {
            Assert.Equal(50, MoneyManager.Instance!.GetMoney(MoneyType.Gold).i_Count);
            // Another read of the same save must stay silent, or heard would be 50 twice.
            _ = MoneyManager.Instance!.GetMoney(MoneyType.Gold);
            Assert.Equal([50], heard);
        }
        finally
        {
            // Runs before the using declaration disposes the other store, so PlayerPrefs is not
            // left on a disposed one.
            PlayerPrefs.Use(Store);
        }
    }
}
