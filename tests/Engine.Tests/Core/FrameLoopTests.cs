using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    private sealed class StepCounter : GameBehaviour
    {
        public int Steps { get; private set; }

        public List<float> StepLengths { get; } = [];

        protected override void FixedUpdate()
        {
            Steps++;
            StepLengths.Add(Time.DeltaTime);
        }
    }

    // frame 0.02 s of real time for 50 frames (one real second)
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.2f, 0.02f, 10)]   // slow motion with the step left alone: fewer steps
    [InlineData(0.2f, 0.004f, 50)]  // slow motion with the step scaled alongside: same cadence
    [InlineData(0.03f, 0.0006f, 50)]
    [InlineData(0f, 0.02f, 0)]      // paused: no fixed step at all
    public void Fixed_steps_follow_the_scaled_clock(float timeScale, float step, int expected)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Engine.Clock.TimeScale = timeScale;
        host.Engine.Clock.FixedDeltaTime = step;
        host.Tick(50);
        Assert.InRange(counter.Steps, expected - 1, expected + 1);
        Assert.All(counter.StepLengths, d => Assert.Equal(step, d, 5));
    }

    [Fact]
    public void A_long_stall_is_clamped_and_catch_up_is_capped()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Engine.Clock.FixedDeltaTime = 0.01f;
        host.Engine.Tick(5.0); // a five-second hitch
        Assert.Equal(10, counter.Steps); // 0.25 s owed at 0.01 s steps is 25 steps; one frame runs at most 10
        Assert.Equal(GameEngine.MaxFrameDelta, host.Engine.Clock.UnscaledTime, 6);

        // the dropped debt does not come back as a burst later
        counter.StepLengths.Clear();
        var before = counter.Steps;
        host.Engine.Tick(0.01);
        Assert.InRange(counter.Steps - before, 0, 2);
    }

    [Fact]
    public void Unscaled_time_runs_while_the_game_is_paused()
    {
        host.Engine.Clock.TimeScale = 0f;
        host.Tick(25);
        Assert.Equal(0.5, host.Engine.Clock.UnscaledTime, 4);
        Assert.Equal(0, host.Engine.Clock.Time, 6);
    }
}
