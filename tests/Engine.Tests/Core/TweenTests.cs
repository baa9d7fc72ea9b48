/*
 * Checks easing values, delays, loops, callbacks, killing and sequences of tweens in simulated
 * time. Tweens write to local variables through setters, or drive a transform, and advance as the
 * host runs its frames. Typically a test runs part of the duration, looks at the state in between,
 * then runs beyond the end to see the final value and how often the callbacks fired. The sequence
 * tests also vary the frame length and kill a sequence from inside its own callback.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Tweening;

namespace TitanScope.Engine.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.01f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// InQuart at 0.5 is 0.5 to the fourth power, 0.0625. The Back rows pin an end of the curve,
    /// which must be met although such eases overshoot on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutBack, 0f, 0f)]
    public void Eases_hit_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        var peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }

    [Fact]
    public void Delay_then_duration_then_completion_once()
    {
        var value = 0f;
        var completions = 0;
        Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.2f).OnComplete(() => completions++);
        host.RunFor(0.2f);
        Assert.Equal(0f, value, 3);
        host.RunFor(0.25f);
        // After 0.45 s in total, 0.25 s of the 0.5 s duration have passed, so the value is near 5;
        // the range allows 2.5 frames either way.
        Assert.InRange(value, 4.5f, 5.5f);
        host.RunFor(0.5f);
        Assert.Equal(10f, value, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var scaled = 0f;
        var unscaled = 0f;
        host.Engine.Clock.TimeScale = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.3f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.3f).SetUpdate(unscaled: true);
        host.RunFor(0.35f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_infinite_loops_keep_going_until_killed()
    {
        var yoyo = 0f;
        // Two loops of 0.1 s are one trip up and one back, finished after 0.2 s.
        Tweens.To(() => yoyo, v => yoyo = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var forever = 0f;
        Tweens.To(() => forever, v => forever = v, 1f, 0.1f).SetLoops(-1).SetId("spin");
        host.RunFor(0.3f);
        Assert.Equal(0f, yoyo, 3);
        Assert.True(Tweens.IsTweening("spin"));
        Assert.Equal(1, Tweens.Kill("spin"));
        Assert.False(Tweens.IsTweening("spin"));
    }

    [Fact]
    public void Integer_tweens_round_and_a_destroyed_target_stops_its_tween()
    {
        var shown = 0;
        Tweens.Int(0, 100, 1f, v => shown = v).SetEase(Ease.Linear);
        var go = new GameObject("mover");
        go.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.RunFor(0.5f);
        Assert.InRange(shown, 48, 52);
        GameObject.Destroy(go);
        host.RunFor(1f);
        // The integer tween has no object behind it, so it runs on to 100 while the mover's tween
        // is dropped.
        Assert.Equal(100, shown);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_with_callbacks()
    {
        var log = new List<string>();
        var a = 0f;
        var b = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("mid"))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.1f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("done"));
        host.RunFor(0.15f);
        // At 0.15 s the first part has finished its 0.1 s and holds its end value, and the second
        // is about half-way.
        Assert.Equal(1f, a);
        Assert.True(b < 1f);
        host.RunFor(0.2f);
        Assert.Equal(["a", "mid", "b", "done"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_runs_the_kill_callback_once_with_or_without_completing(bool complete)
    {
        var value = 0f;
        var kills = 0;
        var completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).OnKill(() => kills++).OnComplete(() => completions++);
        host.Tick(5);
        tween.Kill(complete);
        // Frames after the kill would expose a callback that fires again.
        host.Tick(5);
        Assert.Equal(1, kills);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? 1f : value, value);
    }

    /// <summary>
    /// Columns: loop type, frame length, number of frames, expected a and expected b. A part lasts
    /// 0.1 s and a loop 0.2 s. Row one runs 25 * 0.01 = 0.25 s, so a is 0.05 s into its second
    /// loop, at 0.5. Row three runs 18 * 0.017 = 0.306 s, which is 0.106 s into the way back and so
    /// at position 0.094: a is 0.94 and b is 0.
    /// </summary>
    public static TheoryData<LoopType, float, int, float, float> SequenceLoops => new()
    {
        // second loop, first part half-way: the second part went back to its start with the restart
        { LoopType.Restart, 0.01f, 25, 0.5f, 0f },
        // frames that do not land on the loop end: both parts still finish on their end values
        { LoopType.Restart, 0.015f, 40, 1f, 1f },
        // coming back, just past the middle: the second part is all the way back, the first barely moved
        { LoopType.Yoyo, 0.017f, 18, 0.94f, 0f },
        // there and back: both parts end where they started
        { LoopType.Yoyo, 0.015f, 40, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SequenceLoops))]
    public void A_looping_sequence_plays_every_part_on_every_loop(LoopType loop, float frame, int frames, float expectA, float expectB)
    {
        var a = 0f;
        var b = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(2, loop);
        for (var i = 0; i < frames; i++)
        {
            // Ticks the engine directly because each row brings its own frame length, while the
            // host was built with a fixed 0.01 s.
            host.Engine.Tick(frame);
        }

        Assert.Equal(expectA, a, 2);
        Assert.Equal(expectB, b, 2);
    }

    /// <summary>
    /// The whole sequence lasts 0.12 s, so 0.05 ends the run before its natural end and 0.5 goes
    /// well past it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.05f)]
    public void A_sequence_killed_from_its_own_callback_stops_there(bool complete, float runFor)
    {
        var log = new List<string>();
        Sequence? seq = null;
        seq = Tweens.Sequence();
        seq.AppendInterval(0.02f)
            .AppendCallback(() =>
            {
                log.Add("kill");
                // The kill arrives while the sequence is playing its own callbacks, and "after" is
                // due at the same moment, 0.02 s. A plain kill must stop before it; a completing
                // one must run it exactly once, without repeating "kill".
                seq!.Kill(complete);
            })
            .AppendCallback(() => log.Add("after"))
            .AppendInterval(0.1f)
            .OnComplete(() => log.Add("done"))
            .OnKill(() => log.Add("killed"));
        host.RunFor(runFor);
        // completing on the kill runs what is left once; a plain kill runs nothing more
        Assert.Equal(complete ? ["kill", "after", "done", "killed"] : ["kill", "killed"], log);
    }
}
