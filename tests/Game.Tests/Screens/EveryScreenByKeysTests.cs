/*
 * Walks the layout tour once over the screens in English, in one 1280×720 window at size 100, with
 * WalkByKeys on, and fails on each look that holds a NotByKeys problem. The constructor swaps in
 * the UI font and a language lookup that follows the engine's system language; Dispose undoes
 * both, as they are static state shared with other tests.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Data;
using TitanScope.Game.Tests.Economy;
using TitanScope.Game.Tests.Flow;

namespace TitanScope.Game.Tests.Screens;

/// <summary>Every screen of the layout check worked with the keys alone: Tab brings the focus to each control a click would reach.</summary>
public sealed class EveryScreenByKeysTests : FlowFixture
{
    private readonly FontFile? savedFace = Font.Default.Face;

    public EveryScreenByKeysTests()
    {
        Font.Default.Face = FontFile.Load(Path.Combine(ContentCheckTests.AssetsDir(), "fonts", "ui-font.ttf"));
        ConfigManager.GetLanguage = static () => ConfigManager.LanguageName(GameEngine.Current?.SystemLanguage ?? "en");
    }

    public override void Dispose()
    {
        Font.Default.Face = savedFace;
        base.Dispose();
        Resources.Clear();
        ConfigManager.Reset();
    }

    [Fact]
    public void Tab_reaches_every_control_of_every_screen()
    {
        Boot();
        var tour = new LayoutTour(new StringWriter(), [(1280, 720)], [100], ["en"]) { WalkByKeys = true };
        // The frame cap turns a stuck tour into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 60_000 && !tour.Finished; frame++)
        {
            tour.BeforeTick(Engine);
            Host.Tick();
            tour.AfterTick(Engine);
        }

        tour.Finish(Engine);
        Assert.True(tour.Finished, "the tour did not get round every screen");
        var missed = tour.Looks.SelectMany(l => l.Problems.Where(p => p.Fault == LayoutFault.NotByKeys).Select(p => $"{l.Name}: {p}")).ToList();
        Assert.True(missed.Count == 0, string.Join('\n', missed.Take(30)));
        // An empty list of misses proves nothing if screens were skipped, so one look per screen
        // name is required.
        Assert.Equal(LayoutTour.ScreenNames.Count, tour.Looks.Count);
    }
}
