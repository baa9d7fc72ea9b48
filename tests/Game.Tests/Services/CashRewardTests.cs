/*
 * Covers the cash reward stages from the raw text to the object the game asks. Stage builds one
 * record, records are joined with the same separator that divides their fields, and
 * StageListParser cuts the text back into stages. Other tests pass such text to
 * callback_updateStageList, or let the desktop's sample lists answer, and then follow which stage
 * is current.
 */
using TitanScope.Engine;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(CashRewardTests))]
public sealed class CashRewardTests : ServicesFixture
{
    /// <summary>
    /// Joins the nine fields of one stage in the order the parser reads them. The target is five
    /// times the sequence, so stage 2 has 10, and the percent is written with a point whatever the
    /// machine's culture.
    /// </summary>
    private static string Stage(int seq, int status, double percent = 0) =>
        string.Join(StageListParser.Separator, seq, "16080000000000000" + seq, seq + "元红包", "extreme_wallet", 1, seq * 5, "{\"k\":1}", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), status);

    [Fact]
    public void Eighteen_parts_make_two_stages_with_every_field()
    {
        var stages = StageListParser.Parse(Stage(1, 1, 100) + StageListParser.Separator + Stage(2, 0, 52.01));

        Assert.Equal(2, stages.Count);
        var s = stages[1];
        Assert.Equal((2, "160800000000000002", "2元红包", "extreme_wallet", 1, 10, "{\"k\":1}", 52.01, 0),
            (s.mSequence, s.mId, s.mName, s.mWithdrawType, s.mPreCondition, s.mTargetDegree, s.mDetail, s.mPercent, s.mWithdrawStatus));
    }

    /// <summary>
    /// Status 1 means withdrawn. For 1, 0, 0 the first open stage is 2; for 1, 1, 1 none is open
    /// and the last, 3, is used; for 0, 1, 1 stage 1 wins although later ones are withdrawn.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0 }, 2)]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { 0, 1, 1 }, 1)]
    public void The_current_stage_is_the_first_not_withdrawn_or_the_last(int[] statuses, int currentSequence)
    {
        var lucro = new GameObject("cash").AddComponent<LucroEditorImp>();
        lucro.callback_updateStageList(string.Join(StageListParser.Separator, statuses.Select((st, i) => Stage(i + 1, st))));
        Assert.Equal(currentSequence, lucro.GetCurrentStage().mSequence);
    }

    [Fact]
    public void Before_any_list_and_after_an_empty_one_the_current_stage_is_an_empty_stage()
    {
        var go = new GameObject("cash");
        go.SetActive(false); // no native side has answered yet

        var lucro = go.AddComponent<LucroEditorImp>();
        Assert.NotNull(lucro.GetCurrentStage());
        Assert.Equal(string.Empty, lucro.GetCurrentStage().mId);
        lucro.callback_updateStageList(string.Empty);
        Assert.Empty(lucro.GetStageList());
        Assert.NotNull(lucro.GetCurrentStage());
    }

    [Fact]
    public void Broken_numbers_keep_zero_and_a_partial_stage_is_dropped()
    {
        // Stage 1 gets "x" as its precondition, which reads as 0 without losing the stage; the
        // trailing "2" and "id" are only two of nine fields and make no stage.
        var text = Stage(1, 0).Replace("extreme_wallet" + StageListParser.Separator + "1", "extreme_wallet" + StageListParser.Separator + "x", StringComparison.Ordinal)
            + StageListParser.Separator + "2" + StageListParser.Separator + "id";
        var stages = StageListParser.Parse(text);
        Assert.Single(stages);
        Assert.Equal(0, stages[0].mPreCondition);
    }

    [Fact]
    public void The_desktop_answers_with_its_sample_lists_through_the_cash_reward_object()
    {
        var updates = 0;
        var lucro = Lucro.Instance;
        lucro.onStageUpdated += () => updates++;
        Assert.Equal(Lucro.ObjectName, lucro.GameObject.Name);

        var stages = lucro.GetStageList();
        Assert.Equal(10, stages.Count);
        Assert.Equal(("新人红包", 0, 0, 100d, 1), (stages[0].mName, stages[0].mPreCondition, stages[0].mTargetDegree, stages[0].mPercent, stages[0].mWithdrawStatus));
        Assert.Equal([5, 15, 25, 40, 60, 80, 120, 160, 200], stages.Skip(1).Select(s => s.mTargetDegree));
        Assert.Equal(["0.3元红包", "0.3元红包", "0.5元红包", "0.5元红包", "0.5元红包", "1元红包", "1元红包", "1元红包", "1元红包"], stages.Skip(1).Select(s => s.mName));
        // The first sample is already withdrawn, so the second is current. The mission lifts it to
        // 100 percent, the withdrawal moves the current stage on to 3, and each of the two calls
        // raises one update.
        Assert.Equal(52.01, lucro.GetCurrentStage().mPercent);

        lucro.DoMission("1608000000000000002", "m1");
        Assert.Equal(100, lucro.GetCurrentStage().mPercent);
        lucro.Withdraw("1608000000000000002", "1");
        Assert.Equal(3, lucro.GetCurrentStage().mSequence);
        Assert.Equal(2, updates);
        Assert.Contains(Logged, e => e.Message == "DoMission:itemId:1608000000000000002missionId:m1");
        Assert.Contains(Logged, e => e.Message == "Withdraw:itemId:1608000000000000002grade:1");
    }
}
