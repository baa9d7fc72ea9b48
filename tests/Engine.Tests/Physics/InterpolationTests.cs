using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

public sealed class InterpolationTests
{
    /// <summary>Heights of a falling ball drawn at 200 frames a second over 50 Hz physics.</summary>
    private static List<float> FallingHeights(RigidbodyInterpolation mode, int frames, Action<PhysicsFixture, Rigidbody, int>? each = null)
    {
        using var f = new PhysicsFixture(frameSeconds: 1f / 200f);
        var ball = f.Ball(new Vector3(0, 50, 0));
        ball.Interpolation = mode;
        var heights = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            f.Host.Tick();
            each?.Invoke(f, ball, i);
            heights.Add(ball.Transform.Position.Y);
        }

        return heights;
    }

    [Fact]
    public void An_interpolated_body_moves_every_frame_between_its_steps_and_a_plain_one_in_jumps()
    {
        var plain = FallingHeights(RigidbodyInterpolation.None, 80);
        var smooth = FallingHeights(RigidbodyInterpolation.Interpolate, 80);

        // four frames per step: the plain ball stands still on three of them
        var plainStill = plain.Zip(plain.Skip(1)).Count(p => p.First == p.Second);
        var smoothStill = smooth.Skip(8).Zip(smooth.Skip(9)).Count(p => p.First == p.Second);
        Assert.InRange(plainStill, 50, 62);
        Assert.Equal(0, smoothStill);

        // drawn a step behind and never ahead of the solver, and never further than one step's fall
        for (var i = 8; i < 80; i++)
        {
            Assert.True(smooth[i] >= plain[i] - 1e-4f, $"frame {i}: {smooth[i]} ahead of {plain[i]}");
            Assert.True(smooth[i] - plain[i] < 0.5f, $"frame {i}: {smooth[i]} lags {plain[i]} too far");
        }
    }

    [Fact]
    public void Moving_an_interpolated_object_by_hand_teleports_its_body()
    {
        Vector3 solverAfter = default;
        FallingHeights(RigidbodyInterpolation.Interpolate, 40, (f, ball, frame) =>
        {
            if (frame == 17)
            {
                ball.Transform.Position = new Vector3(30, 5, 0);
            }

            if (frame == 39)
            {
                solverAfter = ball.Position;
            }
        });

        Assert.Equal(30f, solverAfter.X, 3);
        Assert.InRange(solverAfter.Y, 3f, 5f);
    }
}
