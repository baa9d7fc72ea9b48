/*
 * Checks the timers, countdowns and typed values that GamePlayerPrefs keeps in the preference
 * store. EconomyFixture gives each test an empty in-memory store and a clock that stands still
 * until SetLocal or Clock.Advance moves it, so elapsed seconds can be compared exactly. Some tests
 * write through Store directly to plant entries of a chosen type or value, then read them back
 * through GamePlayerPrefs.
 */
using TitanScope.Game.Data;


namespace TitanScope.Game.Tests.Economy;

public sealed class GamePlayerPrefsTests : EconomyFixture
{
    [Fact]
    public void NowIsLocalWallClockSecondsSince1970()
    {
        SetLocal(2024, 3, 7, 10, 0, 0);
        // Both dates carry no zone, so this counts from the local reading of 10:00. A UTC reading
        // would be 02:00, which is 28,800 s less.
        var expected = (new DateTime(2024, 3, 7, 10, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected, SKUtils.CurrentTime());

        // a timer that was never set measures from 1970: the whole "now"
        Assert.Equal(expected, GamePlayerPrefs.GetActionTimer("GameStartTime", 0));
    }

    [Fact]
    public void ANegativeOffsetReadsBackAsThatManySecondsAgo()
    {
        GamePlayerPrefs.SetActionTimer("OnlineEarnings", -125.5);
        // The second argument is the number of decimals kept: 2 leaves 125.5 whole, while 0 below
        // rounds to a whole second.
        Assert.Equal(125.5, GamePlayerPrefs.GetActionTimer("OnlineEarnings", 2));
        Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(136, GamePlayerPrefs.GetActionTimer("OnlineEarnings", 0)); // 135.5 rounds half to even
    }

    [Theory]
    [InlineData(10.6, 60, 71)] // the remaining 10.6 s rounds to 11
    [InlineData(10.5, 60, 70)] // half to even
    [InlineData(11.5, 60, 72)]
    [InlineData(-3, 60, 60)] // ended 3 s ago: contributes nothing
    public void AddCountdownRoundsTheRemainingTime(double left, double add, double expectedLeft)
    {
        GamePlayerPrefs.SetCountdown("online_gift_1", left);
        GamePlayerPrefs.AddCountdown("online_gift_1", add);
        // No time passes between the calls. With -3 the remainder counts as 0, so the result is 60
        // and not 57.
        Assert.Equal(expectedLeft, GamePlayerPrefs.GetCountdownTime("online_gift_1", 3), 6);
    }

    [Fact]
    public void AnEndedOrMissingCountdownIsNotRunning()
    {
        GamePlayerPrefs.SetCountdown("gift", 5);
        Assert.True(GamePlayerPrefs.IsCountdown("gift", 0));
        // Three seconds past the end, yet the reading stops at 0 instead of going to -3.
        Clock.Advance(TimeSpan.FromSeconds(8));

        Assert.Equal(0, GamePlayerPrefs.GetCountdownTime("gift", 0));
        Assert.False(GamePlayerPrefs.IsCountdown("gift", 0));
        Assert.False(GamePlayerPrefs.IsCountdown("never-set", 0));
        // A missing countdown has nothing left, so adding 30 starts one of 30 s.
        GamePlayerPrefs.AddCountdown("never-set", 30);
        Assert.Equal(30, GamePlayerPrefs.GetCountdownTime("never-set", 0));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneIsTrue(int stored, bool expected)
    {
        // Planted as a raw integer, because a bool setter has no way to express 2 or -1.
        Store.SetInt("Guider1", stored);
        Assert.Equal(expected, GamePlayerPrefs.GetBool("Guider1"));
    }

    [Fact]
    public void ABoolNeedsAnIntegerEntry()
    {
        // The text "1" is not an integer entry and reads as false; SetBool then replaces it under
        // the same key.
        Store.SetString("Guider1", "1");
        Assert.False(GamePlayerPrefs.GetBool("Guider1"));
        GamePlayerPrefs.SetBool("Guider1", true);
        Assert.True(GamePlayerPrefs.GetBool("Guider1"));
    }

    /// <summary>
    /// Equality is exact, with no tolerance. A detour through float would fail here: 1e300 would
    /// become infinity and double.Epsilon would become 0.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1e300)]
    [InlineData(-123456789.123456789)]
    [InlineData(double.Epsilon)]
    public void DoublesRoundTripThroughText(double value)
    {
        GamePlayerPrefs.SetDouble("d", value);
        Assert.Equal(value, GamePlayerPrefs.GetDouble("d"));
        Assert.Equal(value, GamePlayerPrefs.StringToDouble(GamePlayerPrefs.DoubleToString(value)));
    }

    [Fact]
    public void DoubleAndLongDefaultsAndOddText()
    {
        Assert.Equal(2.5, GamePlayerPrefs.GetDouble("absent", 2.5));
        Store.SetString("empty", string.Empty);
        // An entry with empty text reads as 0, whereas a missing key or unparsable text gives the
        // caller's default.
        Assert.Equal(0, GamePlayerPrefs.GetDouble("empty", 9));
        Store.SetString("broken", "12abc");
        Assert.Equal(9, GamePlayerPrefs.GetDouble("broken", 9));
        Assert.Equal(7, GamePlayerPrefs.GetLong("broken", 7));
        Assert.Throws<FormatException>(() => GamePlayerPrefs.StringToDouble("12abc"));

        // Beyond int.MaxValue, so the value must stay a long all the way.
        GamePlayerPrefs.SetLong("big", 9_000_000_000);
        Assert.Equal(9_000_000_000, GamePlayerPrefs.GetLong("big"));
        Assert.Equal(-1, GamePlayerPrefs.GetLong("absent", -1));
    }

    [Fact]
    public void SettersDoNotSaveSaveDoes()
    {
        // A setter only changes the store in memory; callers must call Save to have it written.
        GamePlayerPrefs.SetInt("a", 1);
        Assert.True(Store.IsDirty);
        GamePlayerPrefs.Save();
        Assert.False(Store.IsDirty);
    }
}
