using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Data;
using TitanScope.Game.Tests.Economy;
using TitanScope.Game.Tests.Flow;

namespace TitanScope.Game.Tests.Screens;

/// <summary>
/// The short form of the layout check (`--check-layout`): every screen and pop-up of the real game, at
/// 1280×720 and 2560×1080, at interface sizes 80 % and 150 %, in one language per case, measured with
/// the UI font's own metrics. A press reaches every control a player sees; nothing overflows, covers
/// another panel or leaves the window.
/// </summary>
public sealed class EveryScreenFitsTests : FlowFixture
{
    private readonly FontFile? savedFace = Font.Default.Face;

    public EveryScreenFitsTests()
    {
        Font.Default.Face = FontFile.Load(Path.Combine(ContentCheckTests.AssetsDir(), "fonts", "ui-font.ttf"));

        // the tour switches languages as a player does, through the settings
        ConfigManager.GetLanguage = static () => ConfigManager.LanguageName(GameEngine.Current?.SystemLanguage ?? "en");
    }

    public override void Dispose()
    {
        Font.Default.Face = savedFace;
        base.Dispose();

        // the tour read every table and panel: what it mounted and parsed goes with it
        Resources.Clear();
        ConfigManager.Reset();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_screen_passes_on_the_common_and_the_wide_window(string language)
    {
        Boot();
        var report = new StringWriter();
        var tour = new LayoutTour(report, [(1280, 720), (2560, 1080)], languages: [language]);
        Walk(tour);
        Assert.True(tour.Finished, "the tour did not get round every screen");
        Assert.Equal(LayoutTour.ScreenNames.Count * 2 * 2, tour.Looks.Count);
        var faults = tour.Looks.SelectMany(l => l.Problems.Select(p => $"{l.Name}: {p}")).ToList();
        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(30)));
    }

    /// <summary>Every screen worked with the keys alone: Tab brings the focus to each control a click would reach.</summary>
    [Fact]
    public void Tab_reaches_every_control_of_every_screen()
    {
        Boot();
        var tour = new LayoutTour(new StringWriter(), [(1280, 720)], [100], ["en"]) { WalkByKeys = true };
        Walk(tour);
        Assert.True(tour.Finished, "the tour did not get round every screen");
        var missed = tour.Looks.SelectMany(l => l.Problems.Where(p => p.Fault == LayoutFault.NotByKeys).Select(p => $"{l.Name}: {p}")).ToList();
        Assert.True(missed.Count == 0, string.Join('\n', missed.Take(30)));
        Assert.Equal(LayoutTour.ScreenNames.Count, tour.Looks.Count);
    }

    private void Walk(LayoutTour tour)
    {
        for (var frame = 0; frame < 60_000 && !tour.Finished; frame++)
        {
            tour.BeforeTick(Engine);
            Host.Tick();
            tour.AfterTick(Engine);
        }

        tour.Finish(Engine);
    }
}
