/*
 * Writes pad scripts into a temporary folder and runs the headless game on them, without the
 * autoplayer. One test plays a whole level and looks for its start and finish in the analytics
 * file; the other expects a broken script to be refused with its line number.
 */
using TitanScope.Runners;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// A level played with a game pad alone, through the host's pad interface: a script stands in for the
/// device (these machines cannot make a virtual one), the confirm button starts, the trigger shoots.
/// </summary>
[Collection(nameof(GamepadRunTests))]
public sealed class GamepadRunTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "titanscope-pad-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests write scripts and a map here before the game starts, so the folder must exist
    /// first; Dispose can then delete it without a check.
    /// </summary>
    public GamepadRunTests() => Directory.CreateDirectory(work);

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_pad_starts_the_level_from_the_home_screen_and_its_trigger_kills_the_giant()
    {
        var map = Path.Combine(work, "range.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "SelfPlay", "window_range.json"), map);
        var script = Path.Combine(work, "pad.txt");
        // Each script line holds a frame, a control and a value, where 1 presses and 0 releases.
        var lines = new List<string> { "# A twice: the first finds Tap to start, the second presses it", "100 A 1", "106 A 0", "120 A 1", "126 A 0" };
        // Seven trigger pulls, at frames 700, 1000 and so on to 2500, each held for 70 frames. The
        // last release, at 2570, falls before the run ends at frame 2800, so a missed shot still
        // has later ones behind it.
        for (var f = 700; f <= 2500; f += 300)
        {
            lines.Add($"{f} RightTrigger 1");
            lines.Add($"{f + 70} RightTrigger 0");
        }

        File.WriteAllLines(script, lines);
        var data = Path.Combine(work, "data");

        var (code, text) = GameProcess.Run(GameProcess.FindDesktopDll(), ["--headless", "--data-dir", data, "--seed", "1", "--difficulty", "normal", "--map", map, "--pad-script", script, "--frames", "2800"], TimeSpan.FromMinutes(5));

        Assert.True(code == 0, text);
        var events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("\"event\":\"StartLevel\"", events, StringComparison.Ordinal);
        Assert.Contains("\"event\":\"FinishLevel\"", events, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pad_script_that_cannot_be_read_names_its_line()
    {
        var script = Path.Combine(work, "bad.txt");
        File.WriteAllLines(script, ["100 A 1", "120 Trigger one"]);

        var (code, text) = GameProcess.Run(GameProcess.FindDesktopDll(), ["--headless", "--frames", "1", "--pad-script", script], TimeSpan.FromMinutes(2));

        Assert.Equal(2, code);
        Assert.Contains("line 2", text, StringComparison.Ordinal);
    }
}
