/*
 * Feeds made-up attempts to a campaign log and reads back the line it returns once a level is
 * decided, along with the totals in its summary.
 */
using TitanScope.Engine.Storage;
using TitanScope.Game.Autoplay;
using TitanScope.Runners;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>How the self-player counts a campaign: a level is played until it is won, or given up after the last try.</summary>
public sealed class CampaignLogTests
{
    private static readonly Kit Kit = new("98k", 3, 1, 1, 100, 0, 110);

    /// <summary>
    /// The in-memory store keeps these tests away from preferences on disk.
    /// </summary>
    public CampaignLogTests() => PlayerPrefs.Use(PreferenceStore.InMemory());

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(CampaignLog.MaxTries - 1, true, CampaignLog.MaxTries)]
    [InlineData(CampaignLog.MaxTries, false, CampaignLog.MaxTries)]
    public void A_level_is_retried_after_each_loss_until_won_or_the_last_try(int losses, bool won, int tries)
    {
        var log = new CampaignLog();
        string? line = null;
        // Attempt returns null while the level is still open. When the losses alone reach
        // MaxTries, the last one returns the line and the win below is skipped.
        for (var i = 0; i < losses && line is null; i++)
            line = log.Attempt(new Attempt("City4", false, 5, 1, 100, Kit));
        line ??= log.Attempt(new Attempt("City4", true, 3, 2, 100, Kit));

        var parsed = LevelLine.TryParse(line!)!;
        Assert.Equal(1, parsed.Level);
        Assert.Equal(won, parsed.Win);
        Assert.Equal(tries, parsed.Tries);
        // Shots add up over all tries: two losses of 5 and a win of 3 make 13.
        Assert.Equal((Math.Min(losses, tries) * 5) + (won ? 3 : 0), parsed.Shots);
        Assert.Equal(3, parsed.DamageLevel);
        Assert.Equal(won ? 1 : 0, log.Wins);
        Assert.Equal(won ? tries : 0, log.MaxTriesUsed);
        Assert.Equal(won ? "campaign=1/39 max_tries=" + tries : "campaign=0/39 max_tries=0", log.Summary(39));
    }
}
