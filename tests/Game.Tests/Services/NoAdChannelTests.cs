/*
 * Checks that a new player starts with 200 gold on the desktop channel and with 100,000,000 more
 * on the two no-ad channels.
 */
using TitanScope.Engine.Storage;
using TitanScope.Game.Economy;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(NoAdChannelTests))]
public sealed class NoAdChannelTests : ServicesFixture
{
    // the application object (made by the fixture) has installed the service hooks
    [Theory]
    [InlineData("desktop", 200)]
    [InlineData("common", 100_000_200)]
    [InlineData("sucai", 100_000_200)]
    public void A_fresh_install_on_a_no_ad_channel_starts_with_the_channel_gold(string channel, int gold)
    {
        UseDesktopSdk(channel, DesktopAdMode.Video);
        using var fresh = PreferenceStore.InMemory();
        var before = PlayerPrefs.Store;
        PlayerPrefs.Use(fresh);
        try
        {
            // Only the getter's side effect is wanted: it writes the starting gold to the current
            // store, so the empty store must already be in place.
            _ = GameManager.Inst;
            Assert.Equal(gold, fresh.GetInt("Currency_Gold"));
        }
        finally
        {
            PlayerPrefs.Use(before);
        }
    }
}
