/*
 * Runs jump, shake and punch tweens in frames of 0.01 s and checks their path, their limits and
 * where they come to rest. A typical test starts a tween on a fresh object, samples the transform
 * while stepping the host, then runs past the end and compares the result with the start or target
 * value. The sampling loops stop shortly before the tween ends, so the landing is checked
 * separately. Two shake tests seed GameRandom first, which makes their samples repeat from run to
 * run.
 */
using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Tweening;

namespace TitanScope.Engine.Tests.Core;

public sealed class MotionTweenTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.01f);

    public void Dispose() => host.Dispose();

    private static Transform Thing(Vector3 position)
    {
        var go = new GameObject("thing");
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>
    /// firstPeak is the middle of the first hop, 1 / (2 * jumps) of the one-second tween: 0.25 for
    /// two jumps. There the straight line is at X 2.5 and Y 1.5, so a height of 4 puts the thing at
    /// Y 5.5. Only one decimal is compared, as 1/6 s is no whole number of frames.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 4f)]
    [InlineData(2, 0.25f, 4f)]
    [InlineData(3, 1f / 6f, 2f)]
    public void A_jump_arcs_to_its_height_mid_hop_and_lands_on_its_end(int jumps, float firstPeak, float height)
    {
        var t = Thing(new Vector3(0, 1, 0));
        var end = new Vector3(10, 3, -4);
        var landed = 0;
        t.TweenJump(end, height, jumps, 1f).OnComplete(() => landed++);
        host.RunFor(firstPeak);

        // at the top of the first hop the thing is `height` above the straight line to the end
        var line = Vector3.Lerp(new Vector3(0, 1, 0), end, firstPeak);
        Assert.Equal(line.Y + height, t.Position.Y, 1);
        Assert.Equal(line.X, t.Position.X, 1);

        host.RunFor(1f);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_moves_and_ends_where_it_started()
    {
        GameRandom.Seed(5);
        var start = new Vector3(3, 2, 1);
        var t = Thing(start);
        var strength = new Vector3(0.5f, 1f, 0f);
        t.TweenShakePosition(0.6f, strength, vibrato: 20);
        var maxOffset = Vector3.Zero;
        // 55 frames cover 0.55 s of the 0.6 s shake. A strength of zero on Z allows no movement on
        // that axis beyond rounding.
        for (var i = 0; i < 55; i++)
        {
            host.Tick();
            var d = Vector3.Abs(t.LocalPosition - start);
            Assert.True(d.X <= strength.X + 1e-4f && d.Y <= strength.Y + 1e-4f && d.Z <= 1e-4f, $"offset {d} beyond {strength}");
            maxOffset = Vector3.Max(maxOffset, d);
        }

        Assert.True(maxOffset.Y > 0.3f, "the shake should move noticeably");
        host.RunFor(0.2f);
        Assert.Equal(start, t.LocalPosition);
    }

    [Fact]
    public void A_rotation_shake_turns_and_returns_to_the_start_rotation()
    {
        GameRandom.Seed(8);
        var t = Thing(Vector3.Zero);
        // Rest is not the identity, so a shake that ended at zero rotation instead of its start
        // would be caught.
        var rest = MathUtil.Euler(0, 30, 0);
        t.LocalRotation = rest;
        t.TweenShakeRotation(0.5f, new Vector3(0, 0, 20f));
        var widest = 0f;
        for (var i = 0; i < 45; i++)
        {
            host.Tick();
            widest = MathF.Max(widest, MathUtil.Angle(rest, t.LocalRotation));
        }

        Assert.InRange(widest, 5f, 20.01f);
        host.RunFor(0.2f);
        Assert.True(MathUtil.Angle(rest, t.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_peaks_at_the_punch_swings_back_by_its_elasticity_and_rests(float elasticity)
    {
        var t = Thing(Vector3.Zero);
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.5f), 0.5f, vibrato: 8, elasticity: elasticity);
        var high = 0f;
        // Starts at the rest scale, so with elasticity 0 it stays 1 unless the punch swings below
        // rest. The ceiling for high is 1 + 0.5.
        var low = 1f;
        for (var i = 0; i < 48; i++)
        {
            host.Tick();
            high = MathF.Max(high, t.LocalScale.X);
            low = MathF.Min(low, t.LocalScale.X);
        }

        Assert.InRange(high, 1.35f, 1.5f);
        if (elasticity == 0f)
        {
            Assert.Equal(1f, low, 4);
        }
        else
        {
            Assert.True(low < 0.9f, $"lowest {low}");
        }

        host.RunFor(0.1f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Killing_a_shaken_object_stops_its_shake_and_completing_puts_it_at_rest()
    {
        var t = Thing(Vector3.One);
        var shake = t.TweenShakePosition(1f, 2f);
        host.RunFor(0.3f);
        shake.Complete();
        Assert.Equal(Vector3.One, t.LocalPosition);

        var doomed = Thing(Vector3.Zero);
        doomed.TweenJump(new Vector3(5, 0, 0), 2f, 1, 1f);
        host.RunFor(0.2f);
        GameObject.Destroy(doomed.GameObject);
        host.RunFor(1f);
        // Zero covers both tweens: the completed shake and the jump whose object was destroyed.
        Assert.Equal(0, host.Engine.Tweens.Count);
    }
}
