/*
 * Writes 60 plain PNG frames, two seconds of play at 60 a second, and checks the exit code and
 * text that FlashCheck.Run gives for their folder. xUnit builds a new instance for each data row,
 * so the constructor and Dispose give every row a fresh folder.
 */
using Raylib_cs;
using TitanScope.Desktop.Dev;

namespace TitanScope.Game.Tests.Desktop;

public sealed class FlashCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "titanscope-flashes-" + Guid.NewGuid().ToString("N"));

    public FlashCheckTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // frames 60 a second; the whole picture swaps between dark and light every N frames
    [InlineData(6, 1)]
    [InlineData(30, 0)]
    [InlineData(0, 0)]
    public void Rapid_light_and_dark_over_the_whole_picture_fails_and_a_steady_one_passes(int swapEvery, int exit)
    {
        for (var f = 0; f < 120; f += 2)
        {
            // With swapEvery 6, frames 0, 2, 4 are dark and 6, 8, 10 light: five flashes a second.
            // Zero must be tested first, or the division would throw.
            var light = swapEvery > 0 && (f / swapEvery) % 2 == 1;
            var image = Raylib.GenImageColor(64, 36, light ? new Color(230, 230, 230, 255) : new Color(30, 30, 40, 255));
            Raylib.ExportImage(image, Path.Combine(folder, $"frame-{f:D6}.png"));
            Raylib.UnloadImage(image);
        }

        var output = new StringWriter();
        Assert.Equal(exit, FlashCheck.Run(folder, 60, output));
        Assert.Contains("flashes", output.ToString(), StringComparison.Ordinal);
    }
}
