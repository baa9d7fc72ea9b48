using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Tests.Flow;

namespace TitanScope.Game.Tests.Settings;

/// <summary>The player picks the language and the interface size in the home screen's settings, and the save keeps both.</summary>
public sealed class LanguageAndSizeTests : FlowFixture
{
    public LanguageAndSizeTests() => ConfigManager.GetLanguage = static () => ConfigManager.LanguageName(GameEngine.Current?.SystemLanguage ?? "en");

    public override void Dispose()
    {
        base.Dispose();

        // the switch of language read the tables again: what was mounted and parsed goes with the test
        Resources.Clear();
        ConfigManager.Reset();
    }

    private void OpenSettings()
    {
        Click(Reachable("btn_setting"));

        // the list unfolds under the gear before a player reaches into it
        Host.Tick(30);
    }

    private Button Reachable(string name)
    {
        Button? found = null;
        Assert.True(Host.RunUntil(() => (found = Autoplay.UiProbe.FindReachable(Engine, name) as Button) is not null, 200), $"{name} never took a press");
        return found!;
    }

    [Fact]
    public void Choosing_Chinese_in_the_settings_rebuilds_home_in_Chinese_and_is_remembered()
    {
        Engine.SystemLanguage = "en";
        var home = Boot();
        Assert.Equal("Level 1", home.tx_level!.Value);

        OpenSettings();
        Click(Reachable("Language_zh"));

        home = WaitForHome();
        Assert.Equal("第1关", home.tx_level!.Value);
        Assert.Equal("zh", PlayerPrefs.GetString(LanguageSetting.Key, string.Empty));
        Assert.Contains(Engine.GetSystem<UISystem>().Walk(), e => e.Graphic is Text { Value: "界面大小" });
    }

    [Fact]
    public void The_size_row_of_the_settings_list_sets_the_interface_size()
    {
        Boot();
        OpenSettings();
        // the row grows with the interface: each press finds the button where it is now
        Click(Reachable("LargerButton"));
        Click(Reachable("LargerButton"));

        Assert.Equal(120, PlayerPrefs.GetInt(UIScaleSetting.Key));
        Assert.Equal(1.2f, UISystem.Of(Engine).UserScale, 3);
    }

    [Theory]
    [InlineData(null, null, "en")]
    [InlineData("zh", null, "zh")]
    [InlineData("zh", "en", "en")]
    [InlineData("fr", null, "en")]
    public void At_start_the_stored_choice_applies_unless_the_command_line_names_one(string? stored, string? forced, string expected)
    {
        PlayerPrefs.Use(PreferenceStore.InMemory());
        if (stored is not null)
        {
            PlayerPrefs.SetString(LanguageSetting.Key, stored);
        }

        Engine.SystemLanguage = forced ?? "en";
        LanguageSetting.Apply(Engine, forced);

        Assert.Equal(expected, LanguageSetting.Current);
        Assert.Equal(stored ?? string.Empty, PlayerPrefs.GetString(LanguageSetting.Key, string.Empty));
    }
}
