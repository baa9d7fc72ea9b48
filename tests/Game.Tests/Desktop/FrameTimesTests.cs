/*
 * Feeds made-up frame times and allocation sizes to FrameTimes and checks the counts, percentiles
 * and report text that come out, then checks how the command line reads the shadow option. The
 * expected figures follow from the fed series, so changing a loop changes the numbers asserted
 * after it.
 */
using TitanScope.Desktop;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Tests.Desktop;

public sealed class FrameTimesTests
{
    [Fact]
    public void Loading_frames_at_the_start_and_after_a_scene_switch_stay_out_of_the_figures()
    {
        var t = new FrameTimes();
        for (var i = 0; i < FrameTimes.SettleFrames; i++)
        {
            t.Add(0.5);
        }

        for (var i = 1; i <= 100; i++)
        {
            t.Add(i / 1000.0);
        }

        // the switch's own frame and the settling ones after it are slow and must not count
        t.SceneSwitched();
        // The loop runs one frame past SettleFrames to include the switch's own frame, hence 2 *
        // SettleFrames + 1 skipped in all.
        for (var i = 0; i <= FrameTimes.SettleFrames; i++)
        {
            t.Add(0.9);
        }

        Assert.Equal(100, t.Count);
        Assert.Equal((2 * FrameTimes.SettleFrames) + 1, t.Skipped);
        // The kept frames are 1 to 100 ms, so the 95th of 100 in order is 95 ms; the 0.9 s frames
        // would push this up if they counted.
        Assert.Equal(0.095, t.Percentile(0.95), 6);
        Assert.Equal(0.099, t.Percentile(0.99), 6);
        var report = t.Report(211, 3.0);
        Assert.Contains("p99 99.00 ms", report, StringComparison.Ordinal);
        Assert.Contains("worst 100.00 ms", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_texture_built_once_is_counted_apart_and_does_not_read_as_every_frames_cost()
    {
        var t = new FrameTimes();
        for (var i = 0; i < FrameTimes.SettleFrames; i++)
        {
            t.Add(0.02);
        }

        // steady play allocates nothing in the tick and a little in some draws; one frame builds a 16 MB atlas
        for (var i = 0; i < 200; i++)
        {
            // A quarter of the draws allocate 96 bytes, so the median stays 0 while p95 reads 96.
            // The single 16 << 20 byte tick is one frame in 200, above p95, and shows up as the
            // one-off 16384 KB.
            t.Add(0.016, tickAllocated: i == 120 ? 16 << 20 : 0, drawAllocated: i % 4 == 0 ? 96 : 0);
        }

        var report = t.Report(210, 3.5);
        Assert.Contains("tick median 0 B, p95 0 B (1 one-off frames of 16384 KB in all)", report, StringComparison.Ordinal);
        Assert.Contains("draw median 0 B, p95 96 B;", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_too_short_to_settle_says_so_instead_of_inventing_figures()
    {
        var t = new FrameTimes();
        t.Add(0.02);
        Assert.Contains("too few steady frames", t.Report(1, 0.02), StringComparison.Ordinal);
        Assert.Equal(0, t.Percentile(0.99));
    }

    [Theory]
    [InlineData("off", ShadowQuality.Off)]
    [InlineData("low", ShadowQuality.Low)]
    [InlineData("high", ShadowQuality.High)]
    public void The_shadow_option_overrides_the_scenes_quality(string value, ShadowQuality expected)
    {
        var (o, errors, _) = DesktopCommandLine.Parse(["--shadows", value]);
        Assert.Empty(errors);
        Assert.Equal(expected, o!.Shadows);
        // Without the option the value is null, which keeps "not given" apart from an explicit
        // "off".
        Assert.Null(DesktopCommandLine.Parse([]).Options!.Shadows);
        Assert.NotEmpty(DesktopCommandLine.Parse(["--shadows", "ultra"]).Errors);
    }
}
