/*
 * Checks the upgrade card and the level-up offer of the upgrade screens against a running game
 * fixture. Card builds the fixture, brings the gold down to a chosen balance and places one card
 * on the main canvas; the tests then press it or call it directly and read gold, levels and events
 * back from the game's shared stores. The price table is checked without a fixture. Gold must be
 * set before the card is built, because the first test expects the gold button hidden when the
 * balance is too small.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Screens;

public sealed class UpgradeTests : IDisposable
{
    /// <summary>
    /// Stays null in the price cases, which build no fixture, so Dispose has to allow for null.
    /// </summary>
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    [Theory]
    [InlineData(ArchivesType.RangeLevel, 1, 100)]
    [InlineData(ArchivesType.RangeLevel, 2, 210)]
    [InlineData(ArchivesType.RangeLevel, 10, 1200)]
    [InlineData(ArchivesType.ViewLevel, 3, 1800)]
    [InlineData(ArchivesType.ProfitLevel, 4, 600)]
    public void Prices_follow_the_table(ArchivesType attribute, int level, int price) =>
        Assert.Equal(price, AttributeLevelUp.Price(attribute, level));

    /// <summary>
    /// Returns a card on a game holding exactly the given gold: the surplus over that amount is
    /// spent first, and half a second of game time then runs before the test touches the card.
    /// </summary>
    private AttributeLevelUp Card(ArchivesType attribute, int gold, int chapter = 5)
    {
        f = new ScreensFixture(DesktopAdMode.Unavailable, chapter);
        var money = MoneyManager.Instance!;
        money.Use(MoneyType.Gold, ScreensFixture.Gold - gold, "test");
        var card = ProgressPanels.BuildUpgradeCard(UICanvasLayout.MainCanvas!.Transform, attribute, Vector2.Zero);
        f.Host.RunFor(0.5f);
        return card;
    }

    [Fact]
    public void An_upgrade_without_enough_gold_changes_nothing_and_says_so()
    {
        var card = Card(ArchivesType.ViewLevel, 150);
        Assert.False(card.btn_Gold!.GameObject.ActiveSelf);

        // The gold button is hidden here, so the handler is called directly to reach the refusal.
        card.OnClickGold();
        f.Host.Tick();

        Assert.Equal(150, ScreensFixture.Gold);
        Assert.Equal(1, Archives.GetArchiveCount(ArchivesType.ViewLevel, 1));
        Assert.Equal(AttributeLevelUp.NotEnoughGold, YxUtils.FindComponent<TitanScope.Engine.UI.Text>(UITipsPanel.mPopupTipsPanel!.GameObject, "Text")!.Value);
        Assert.Contains("self_upgrade offline_profit=1", f.EventTexts());
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_and_the_video_form_appears()
    {
        var card = Card(ArchivesType.RangeLevel, 100);
        // A chance of 1000 makes the offer come with this purchase, and the counter must be back
        // at 0 once it has shown.
        Archives.AddUnlockCount(ArchivesType.Probability, AttributeLevelUp.ProbabilityKey, 1000);

        f.Click(card.GameObject, "gold");
        f.Host.RunFor(0.5f);

        Assert.Equal(0, ScreensFixture.Gold);
        Assert.Equal(2, Archives.GetArchiveCount(ArchivesType.RangeLevel, 1));
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.Probability, AttributeLevelUp.ProbabilityKey));
        var offer = f.Root.GetComponentInChildren<LevelUpAdsPanel>();
        Assert.NotNull(offer);
        Assert.Contains("self_upgrade weapon_damage=2", f.EventTexts());
    }

    [Fact]
    public void The_offer_chance_grows_by_the_setting_each_time_it_stays_away()
    {
        var card = Card(ArchivesType.ProfitLevel, 0);
        // far below any draw: the offer cannot come, so each miss adds the designer's 10 points
        Archives.AddUnlockCount(ArchivesType.Probability, AttributeLevelUp.ProbabilityKey, -100);
        // Three misses move the counter from -100 through -90 and -80 to -70, while the level goes
        // from 1 to 4. LevelUp is called directly, so the balance of 0 does not matter.
        for (var i = 0; i < 3; i++)
        {
            card.LevelUp(1);
        }

        Assert.Equal(-70, Archives.GetArchiveCount(ArchivesType.Probability, AttributeLevelUp.ProbabilityKey));
        Assert.Null(f.Root.GetComponentInChildren<LevelUpAdsPanel>());
        Assert.Equal(4, Archives.GetArchiveCount(ArchivesType.ProfitLevel, 1));
    }

    [Fact]
    public void The_profit_offer_needs_no_video_and_gives_five_levels()
    {
        f = new ScreensFixture(DesktopAdMode.Unavailable);
        var levels = 0;
        var offer = f.Open<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, p =>
        {
            p.SetAttribute(ArchivesType.ProfitLevel);
            p.ED_LevelUp += () => levels++;
        }, top: true);

        f.Click(offer.GameObject, "btn_ads");
        // Five levels on top of the starting 1 give 6, yet the event is raised once for the whole
        // gift.
        Assert.Equal(6, Archives.GetArchiveCount(ArchivesType.ProfitLevel, 1));
        Assert.Equal(1, levels);
    }
}
