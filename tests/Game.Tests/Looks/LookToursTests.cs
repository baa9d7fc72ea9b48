/*
 * Starts the desktop program as a separate process under a virtual display and checks its exit
 * code, its printed summary and the pictures it writes. Both tests are limited to one level and
 * write below a temporary folder that Dispose removes. Where xvfb-run is not installed they write
 * a note and return, so they pass without checking anything.
 */
using TitanScope.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Looks;

/// <summary>
/// The short forms of the look checks, in the real window under Xvfb: the visibility check and the
/// contact sheet on the first level (the whole campaign is `--check-visibility DIR` and `--contact-sheet DIR`).
/// </summary>
[Collection(nameof(LookToursTests))]
public sealed class LookToursTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets a folder of its own.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-looks-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A skipped test never creates the folder. The DirectoryNotFoundException that follows is an
    /// IOException, so it is swallowed here along with files still in use.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_first_levels_creatures_read_in_the_world_view_and_through_the_scope()
    {
        if (DesktopProcessTests.Xvfb() is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var dir = Path.Combine(temp, "visibility");
        var (code, stdout, stderr) = DesktopProcessTests.RunUnderXvfb("-screen 0 1280x720x24", ["--check-visibility", dir, "--only", "City1", "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 400);
        // Written before the checks, so a failing run still shows what the program printed.
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Contains("summary creatures=", stdout, StringComparison.Ordinal);
        // A run that found no creatures would have none to miss the goal, so a zero count is
        // refused on its own.
        Assert.DoesNotContain("creatures=0 ", stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "City1-start.png")), "no picture of the start");
        Assert.NotEmpty(Directory.GetFiles(dir, "City1-0-*.png"));
        Assert.True(code == 0, $"a creature of the first level misses the goal (exit {code}):\n{stdout}");
    }

    [Fact]
    public void The_contact_sheet_has_every_picture_of_the_first_level()
    {
        if (DesktopProcessTests.Xvfb() is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var dir = Path.Combine(temp, "sheet");
        var (code, stdout, stderr) = DesktopProcessTests.RunUnderXvfb("-screen 0 1280x720x24", ["--contact-sheet", dir, "--only", "City1", "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 400);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Contains("contact sheet of 1 levels (0 pictures missing)", stdout, StringComparison.Ordinal);
        var (w, h, _) = DesktopProcessTests.Pixels(Path.Combine(dir, "contact-sheet.png"));
        // Pins the size of the finished sheet, so a change in the layout of a single level shows
        // up even when no picture is missing.
        Assert.Equal((1152, 234), (w, h));
    }
}
