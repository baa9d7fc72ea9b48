/*
 * Checks that settings reached through static members are in fact kept per game. Creating a
 * HeadlessHost makes its engine the current one, the static members then read and write that
 * engine's values, and MakeCurrent switches back to an earlier one. The tests change something in
 * a first game, create a second that must see the defaults, and return to the first to find its
 * change intact.
 */
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.Framework;

/// <summary>
/// What the shared tools keep (sound ids, the settings' sound entries, the level skip, the start-up
/// scene, the pool's localiser) belongs to the game that set it: a second game in the process starts
/// from the defaults, and the first still has its own.
/// </summary>
public sealed class GameOwnStateTests
{
    /// <summary>
    /// Each entry pairs a change with a read of the same member. The change must differ from the
    /// default, or the test stops at its NotEqual check.
    /// </summary>
    private static readonly Dictionary<string, (Action Change, Func<object?> Read)> Cases = new(StringComparer.Ordinal)
    {
        ["sound ids"] = (static () => SoundManager.sAutomaticId = 7, static () => SoundManager.sAutomaticId),
        ["effects switch"] = (static () => SoundManager.sIsSoundEffectMute = true, static () => SoundManager.sIsSoundEffectMute),
        ["music entry of the settings"] = (static () => SettingsAudio.PlayMusic = _ => { }, static () => SettingsAudio.PlayMusic),
        ["level skip"] = (static () => GmPanel.RestGame = () => { }, static () => GmPanel.RestGame),
        ["start-up scene"] = (static () => GameApplication.StartupScene = string.Empty, static () => GameApplication.StartupScene),
        ["pool localiser"] = (static () => PoolManager.LocalizeInstance = null, static () => PoolManager.LocalizeInstance),
        ["ad strips"] = (static () => FitOnScreen.BottomAdsTop = () => 40f, static () => FitOnScreen.BottomAdsTop),
        ["sound key lookup"] = (static () => SampleSound2D.HasKey = _ => true, static () => SampleSound2D.HasKey),
    };

    /// <summary>
    /// Only the names travel as test data and the delegates are looked up by name, so a new entry
    /// above is tested without further work.
    /// </summary>
    public static TheoryData<string> Facades => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Facades))]
    public void What_one_game_changes_the_other_does_not_see(string facade)
    {
        var (change, read) = Cases[facade];
        using var first = new HeadlessHost();
        // Read before the change, as this is the default the second game is measured against.
        var untouched = read();
        change();
        var changed = read();
        Assert.NotEqual(untouched, changed);

        using var second = new HeadlessHost();
        // Delegates are equal only with the same method and target, so a default handler must be
        // the same one in both games, not a new closure for each.
        Assert.Equal(untouched, read());

        first.Engine.MakeCurrent();
        Assert.Equal(changed, read());
    }

    [Fact]
    public void A_game_nobody_wired_still_finds_the_generated_sounds_and_localises_its_pool()
    {
        // Nothing is set up beyond the bare host, so what is found here comes from the defaults
        // alone. An unknown sound must give null, not an exception.
        using var bare = new HeadlessHost();
        Assert.NotNull(SoundManager.ClipSource("Audio/ui_click"));
        Assert.Null(SoundManager.ClipSource("Audio/no_such_sound"));
        Assert.Equal(PoolLocalizer.Localize, PoolManager.LocalizeInstance);
        Assert.NotNull(GameApplication.InstallSoundKeyHandlers);
    }

    [Fact]
    public void A_scene_switch_under_way_in_one_game_does_not_hold_back_the_other()
    {
        using var first = new HeadlessHost();
        first.Engine.Scenes.Register("Next", _ => { });
        first.Engine.Scenes.Register("Overlay", _ => { });
        // The host is never stepped afterwards, so the switch stays under way for the rest of the
        // test.
        LoadingScene.GotoScene("Next", "Overlay");
        Assert.True(LoadingScene.Loading);

        using var second = new HeadlessHost();
        Assert.False(LoadingScene.Loading);
        Assert.Equal(string.Empty, LoadingScene.NextScene);

        // The first game must still remember its target scene after the second has read an empty
        // one.
        first.Engine.MakeCurrent();
        Assert.Equal("Next", LoadingScene.NextScene);
    }
}
