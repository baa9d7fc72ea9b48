/*
 * Runs integer tweens on a headless host and checks the last value shown, both through the
 * callback form and through a getter and setter. The cases are ones where float rounding or int
 * overflow would miss the target.
 */
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Tweening;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>An integer counter (the gold balance on screen) ends exactly on its target, whatever its size.</summary>
public sealed class IntegerCountersTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.01f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first whole number a float cannot hold; int.MinValue to
    /// int.MaxValue spans more than an int can.
    /// </summary>
    [Theory]
    [InlineData(0, 100_000_237, Ease.Linear)]
    [InlineData(100_000_200, 100_000_237, Ease.OutQuad)]
    [InlineData(16_777_216, 16_777_217, Ease.Linear)]
    [InlineData(int.MaxValue - 3, int.MaxValue, Ease.OutBack)]
    [InlineData(int.MinValue, int.MaxValue, Ease.InOutSine)]
    [InlineData(int.MaxValue, int.MinValue, Ease.OutBack)]
    public void A_counter_steps_within_its_range_and_lands_on_its_target(int from, int to, Ease ease)
    {
        var shown = new List<int>();
        Tweens.Int(from, to, 0.5f, shown.Add).SetEase(ease);
        var viaProperty = from;
        Tweens.To(() => viaProperty, v => viaProperty = v, to, 0.5f).SetEase(ease);
        host.RunFor(0.7f);

        Assert.Equal(to, shown[^1]);
        Assert.Equal(to, viaProperty);
        // OutBack overshoots its target on the way, so only its end value is checked.
        if (ease != Ease.OutBack)
        {
            Assert.All(shown, v => Assert.InRange((long)v, Math.Min(from, (long)to), Math.Max(from, (long)to)));
        }
    }
}
