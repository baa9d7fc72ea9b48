using TitanScope.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// Each outline mode draws what its name says, in front of and behind a wall: a picture of the
/// "outline-test" scene, five figures half hidden behind low walls, is read column by column.
/// </summary>
[Collection(nameof(OutlineModesTests))]
public sealed class OutlineModesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-outline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void Every_outline_mode_shows_above_and_behind_the_wall_as_named()
    {
        if (DesktopProcessTests.Xvfb() is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var png = Path.Combine(temp, "outlines.png");
        var (code, _, stderr) = DesktopProcessTests.RunUnderXvfb("-screen 0 1280x720x24", ["--scene", "outline-test", "--frames", "5", "--screenshot", png, "--data-dir", Path.Combine(temp, "data")], timeoutSeconds: 120);
        Assert.True(code == 0, $"exit {code}\n{stderr}");

        var (w, h, pixels) = DesktopProcessTests.Pixels(png);
        int Red(int column, int y0, int y1)
        {
            var centre = (int)(w * (0.5f + ((column - 2) * 0.117f)));
            var n = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = centre - 70; x < centre + 70; x++)
                {
                    var (r, g, b) = pixels[(y * w) + x];
                    n += r > 200 && g < 100 && b < 90 ? 1 : 0;
                }
            }

            return n;
        }

        // rows of the picture: the figures' heads and shoulders above the walls, their lower halves behind
        var above = (Top: h * 250 / 720, Bottom: h * 330 / 720);
        var behind = (Top: h * 345 / 720, Bottom: h * 400 / 720);
        var expected = new[]
        {
            ("OutlineAll", true, true),
            ("OutlineVisible", true, false),
            ("OutlineHidden", false, true),
            ("OutlineAndSilhouette", true, true),
            ("SilhouetteOnly", false, true),
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var (mode, shownAbove, shownBehind) = expected[i];
            var up = Red(i, above.Top, above.Bottom);
            var down = Red(i, behind.Top, behind.Bottom);
            output.WriteLine($"{mode}: {up} red pixels above the wall, {down} behind it");
            Assert.True(shownAbove ? up > 40 : up < 10, $"{mode} above the wall: {up} red pixels");
            Assert.True(shownBehind ? down > 40 : down < 10, $"{mode} behind the wall: {down} red pixels");
        }

        // a silhouette fills the hidden part; a rim does not
        Assert.True(Red(4, behind.Top, behind.Bottom) > 3 * Red(2, behind.Top, behind.Bottom));
    }
}
