/*
 * Checks how the desktop program's arguments become options, and how those become launch options
 * for the game. Parse returns the options together with a list of errors; a bad value leaves the
 * options null and adds a message, and does not throw. The window size parser and the default data
 * folder are also tested on their own.
 */
using TitanScope.Desktop;

namespace TitanScope.Game.Tests.Desktop;

public sealed class DesktopCommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (o, errors, _) = DesktopCommandLine.Parse([]);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal("video", o.AdMode);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.False(o.Headless);
        Assert.Empty(o.Remote);
    }

    [Fact]
    public void Every_option_reaches_the_options()
    {
        // Two cases here are easy to break: --remote may be repeated and adds up, and its value is
        // split at the first equals sign only, so Gold=a=b gives the key Gold and the value a=b.
        var (o, errors, _) = DesktopCommandLine.Parse([
            "--data-dir", "/tmp/ts", "--window", "1920x1080", "--seed", "42", "--frames", "300", "--screenshot", "/tmp/a.png",
            "--headless", "--language", "zh", "--remote", "Mix2=C", "--remote", "Gold=a=b", "--ad-mode", "fail",
            "--autoplay", "--debug-panel", "--scene", "render-test", "--boxes", "2000", "--hold-on", "win",
        ]);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal("/tmp/ts", o.DataDir);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(42, o.Seed);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.True(o.Headless && o.Autoplay && o.DebugPanel);
        Assert.Equal("zh", o.Language);
        Assert.Equal("fail", o.AdMode);
        Assert.Equal("render-test", o.Scene);
        Assert.Equal(2000, o.Boxes);
        Assert.Equal("win", o.HoldOn);
        // xUnit compares dictionaries by content, so the order of the entries does not matter.
        Assert.Equal(new Dictionary<string, string> { ["Mix2"] = "C", ["Gold"] = "a=b" }, o.Remote);

        // The data folder and the assets folder are passed in separately, and the folder given
        // here is used even though the options carry /tmp/ts.
        var launch = DesktopHost.ToLaunchOptions(o, "/data", "/assets");
        Assert.Equal(("/data", 42, "zh", "fail", true, true, "/assets"), (launch.DataDir, launch.Seed, launch.Language, launch.AdMode, launch.Autoplay, launch.DebugPanel, launch.AssetsDir));
        Assert.Equal("C", launch.Remote["Mix2"]);
    }

    /// <summary>
    /// Each row expects only a part of the message. For --frames there are two: 0 is a number out
    /// of range, while "many" is not a number at all. A blank folder name is refused just like an
    /// empty one, and =C fails because its key is missing.
    /// </summary>
    [Theory]
    [InlineData("--window", "abc", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "1280", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "1280x", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "-5x720", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "0x0", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "99999x720", "--window expects WIDTHxHEIGHT")]
    [InlineData("--frames", "0", "--frames must be a whole number at least 1, got 0")]
    [InlineData("--frames", "many", "--frames expects a whole number at least 1, got 'many'")]
    [InlineData("--seed", "1.5", "--seed expects a whole number")]
    [InlineData("--boxes", "-1", "--boxes must be a whole number from 0 to 100000")]
    [InlineData("--remote", "novalue", "--remote expects key=value")]
    [InlineData("--remote", "=C", "--remote expects key=value")]
    [InlineData("--ad-mode", "maybe", "maybe")]
    [InlineData("--no-such-option", "1", "--no-such-option")]
    [InlineData("--hold-on", "shop", "shop")]
    [InlineData("--data-dir", "", "--data-dir: the folder name is empty")]
    [InlineData("--data-dir", "  ", "--data-dir: the folder name is empty")]
    public void Bad_values_are_errors_that_name_the_problem(string option, string value, string expected)
    {
        var (o, errors, _) = DesktopCommandLine.Parse([option, value]);
        Assert.Null(o);
        // All the errors are joined into the failure text, so a changed wording can be seen at
        // once.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), string.Join(" | ", errors));
    }

    /// <summary>
    /// The separator may be a small or capital x or the multiplication sign, and spaces around the
    /// text are ignored. 64x64 is accepted, while the rows above show that 0x0 and 99999x720 are
    /// not.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData(" 800×600 ", 800, 600)]
    [InlineData("64x64", 64, 64)]
    public void Window_sizes_parse(string text, int w, int h)
    {
        Assert.True(DesktopCommandLine.TryParseWindowSize(text, out var width, out var height));
        Assert.Equal((w, h), (width, height));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path. When it is unset, empty or relative,
    /// the folder falls back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/TitanScope")]
    [InlineData(null, "/home/p", "/home/p/.local/share/TitanScope")]
    [InlineData("", "/home/p", "/home/p/.local/share/TitanScope")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/TitanScope")]
    public void The_data_folder_follows_xdg(string? xdg, string home, string expected)
    {
        // Variables are looked up through a function, so the test can supply them without changing
        // the environment of the whole test process.
        var dir = DesktopCommandLine.DefaultDataDir(name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, dir);
    }
}
