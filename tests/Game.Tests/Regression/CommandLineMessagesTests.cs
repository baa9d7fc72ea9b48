/*
 * Feeds bad and good values to the desktop command line and checks the wording of the answers.
 * Most values are judged by the parser alone. A scene name is judged later, at boot, against the
 * scenes registered with the engine, and a data folder by a helper that looks at the disk.
 */
using TitanScope.Desktop;
using TitanScope.Game.App;
using TitanScope.Game.Framework.Loading;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A bad command-line value says what is wrong and what is accepted.</summary>
[Collection(nameof(CommandLineMessagesTests))]
public sealed class CommandLineMessagesTests : GameFixture
{
    /// <summary>
    /// The long numbers do not fit a 32-bit integer on either side, so overflow must end in a
    /// message and not an exception. Sharing a prefix with an accepted language is not enough:
    /// zh-TW is refused while zh-CN passes below.
    /// </summary>
    [Theory]
    [InlineData("--seed", "99999999999", "--seed must be a whole number from -2147483648 to 2147483647, got 99999999999")]
    [InlineData("--seed", "-99999999999", "--seed must be a whole number from -2147483648 to 2147483647, got -99999999999")]
    [InlineData("--frames", "99999999999", "--frames must be a whole number at least 1, got 99999999999")]
    [InlineData("--language", "xx", "--language: the game's texts are in en (English) and zh (Chinese), got 'xx'")]
    [InlineData("--language", "zh-TW", "--language: the game's texts are in en (English) and zh (Chinese), got 'zh-TW'")]
    public void A_bad_value_names_what_is_accepted(string option, string value, string expected)
    {
        var (o, errors, _) = DesktopCommandLine.Parse([option, value]);
        Assert.Null(o);
        Assert.Contains(expected, errors);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zh-CN")]
    [InlineData("en-GB")]
    public void Languages_with_texts_are_accepted(string language)
    {
        var (o, errors, _) = DesktopCommandLine.Parse(["--language", language]);
        Assert.Empty(errors);
        // The option keeps the text as typed, region included; zh-CN is not cut down to zh.
        Assert.Equal(language, o!.Language);
    }

    [Fact]
    public void An_unknown_scene_lists_every_scene_there_is()
    {
        // Parsing still yields options here, since the unknown name is refused only by Boot.
        var (o, _, _) = DesktopCommandLine.Parse(["--scene", "nosuch"]);
        var err = new StringWriter();
        // Static and shared by the process, so the finally block sets it back for the tests that
        // follow.
        GameApplication.StartupScene = string.Empty;
        try
        {
            Assert.False(DesktopHost.Boot(Engine, o!, new GameLaunchOptions { AssetsDir = "no-such-folder" }, err));
        }
        finally
        {
            GameApplication.StartupScene = "GameScene";
        }

        var message = err.ToString();
        Assert.Contains("there is no scene 'nosuch'", message, StringComparison.Ordinal);
        // Goes by the registered names, so a newly added scene is covered without touching this
        // test.
        foreach (var scene in Engine.Scenes.RegisteredNames)
        {
            Assert.Contains(scene, message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_data_folder_below_a_file_names_the_file()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Neither "saves" nor "deep" exists, so the answer has to come from walking up the
            // path to the file that blocks it.
            Assert.Equal($"{file} is a file, so no folder can be made inside it", DesktopCommandLine.WhyNotAFolder(Path.Combine(file, "saves", "deep")));
            Assert.Equal($"{file} is a file, not a folder", DesktopCommandLine.WhyNotAFolder(file));
            // A missing folder below an existing one can still be made, so there is no reason to
            // report and the result is null.
            Assert.Null(DesktopCommandLine.WhyNotAFolder(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"))));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
