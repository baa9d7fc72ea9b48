/*
 * Checks three independent reward rules with tables of values: the win needle's multiplier, the
 * cap on online income and the doubling of daily rewards. All three are static calls without a
 * fixture, and the rows cluster around the points where the answer changes.
 */
using TitanScope.Game.Rules;

namespace TitanScope.Game.Tests.Rules;

public sealed class ResultAndIncomeRulesTests
{
    // the needle's band edges belong to the inner band
    [Theory]
    [InlineData(-300f, 1f, 0)]
    [InlineData(-200.01f, 1f, 0)]
    [InlineData(-200f, 1f, 0)]
    [InlineData(-199.99f, 1.5f, 1)]
    [InlineData(-110f, 1.5f, 1)]
    [InlineData(-109.99f, 2f, 2)]
    [InlineData(-35f, 2f, 2)]
    [InlineData(-34.99f, 3f, 3)]
    [InlineData(0f, 3f, 3)]
    [InlineData(35f, 3f, 3)]
    [InlineData(35.01f, 2f, 4)]
    [InlineData(110f, 2f, 4)]
    [InlineData(110.01f, 1.5f, 5)]
    [InlineData(200f, 1.5f, 5)]
    [InlineData(200.01f, 1f, 6)]
    [InlineData(240f, 1f, 6)]
    [InlineData(300f, 1f, 6)]
    public void The_win_needle_reads_the_multiplier_of_its_band(float x, float multiplier, int index)
    {
        // Each band includes its right-hand edge: -200 still reads 1, and 35 still reads 3. The
        // index is checked as well because multipliers repeat on both sides; 1.5 is both band 1
        // and band 5.
        Assert.Equal((multiplier, index), WinMultiplier.At(x));
        Assert.Equal(multiplier, WinMultiplier.Labels[index]);
    }

    /// <summary>
    /// The last normal level still follows the curve: level 5 of 5 gives 600, and level 6 of 5 gets
    /// the flat cap.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 300)]
    [InlineData(10, 60, 900)]
    [InlineData(11, 60, 1100)]
    [InlineData(60, 60, 67800)]
    [InlineData(61, 60, IdleRules.BeyondLastLevelCap)]
    [InlineData(5, 5, 600)]
    [InlineData(6, 5, IdleRules.BeyondLastLevelCap)]
    public void The_online_cap_follows_the_level_and_is_flat_only_past_the_last_one(int level, int normalLevels, int cap) =>
        Assert.Equal(cap, IdleRules.OnlineCap(level, normalLevels));

    /// <summary>
    /// Both conditions must hold, so day 2 doubles only when it is a gold day.
    /// </summary>
    [Theory]
    [InlineData("1", true, true)]
    [InlineData("2", true, true)]
    [InlineData("3", true, false)]
    [InlineData("4", true, true)]
    [InlineData("6", true, true)]
    [InlineData("7", true, false)]
    [InlineData("2", false, false)]
    public void A_video_doubles_a_gold_day_but_never_day_3_or_day_7(string day, bool goldDay, bool doubles) =>
        Assert.Equal(doubles, SignInRules.VideoDoubles(day, goldDay));
}
