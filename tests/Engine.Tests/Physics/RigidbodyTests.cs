/*
 * Compares the motion of rigid bodies with results worked out from simple mechanics. Each test
 * makes a ball through PhysicsFixture, changes its settings or pushes it, advances the world with
 * Steps and reads the transform or velocity back. The expected numbers rest on a fixed step of
 * 0.02 s, so 50 steps make one second. Some asserts deliberately follow a call without a step
 * between, which requires the change to show at once.
 */
using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BallDroppedFromFiveMetresLandsWhenFreeFallSaysItShould()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, 5.5f, 0));
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        var landed = float.NaN;
        // Steps one at a time to catch the landing to within a single step. The limit of 200
        // steps, 4 s, ends the loop if the ball never lands, and landed then stays NaN and fails
        // the range check.
        while (float.IsNaN(landed) && f.World.StepCount < 200)
        {
            f.Steps(1);
            // The ball's centre rests one radius, 0.5, above the ground; the 0.005 allows for a
            // small gap.
            if (ball.Transform.Position.Y <= 0.5f + 0.005f)
            {
                landed = (float)f.Engine.Clock.FixedTime;
            }
        }

        // Two more steps give the collision callback time to arrive before the probe is read.
        f.Steps(2);

        // The centre starts at 5.5 and touches down at 0.5, a fall of 5 m: sqrt(10 / 9.81) is
        // about 1.01 s.
        var expected = MathF.Sqrt(2 * 5f / 9.81f);
        var step = Time.FixedDeltaTime;
        Assert.InRange(landed, expected - step, expected + step);
        Assert.Single(probe.Enters);
        Assert.InRange(probe.Enters[0].Time, landed, landed + step + 1e-4f);
        Assert.Equal("ground", probe.Enters[0].Collision.GameObject.Name);
        Assert.True(probe.Enters[0].Collision.Impulse.Y > 0, "the ground pushes the ball up");
        // A 1 kg ball arrives at about 9.9 m/s, so stopping it takes an impulse near 9.9. The wide
        // range leaves room for bounce and solver error.
        Assert.InRange(probe.Enters[0].Collision.Impulse.Length(), 5f, 15f);

        f.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Each case gives a mode, the number of pushes and the final speed. Force and Impulse divide
    /// by the mass, Acceleration and VelocityChange do not; Force and Acceleration are multiplied
    /// by the step time, the other two are not. Fifty steps of Force give 10 / 2 * 1 s = 5.
    /// </summary>
    public static TheoryData<ForceMode, int, float> ForceCases => new()
    {
        // a 2 kg body, 10 units along x
        { ForceMode.Force, 1, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 1, 10f * 0.02f },
        { ForceMode.Impulse, 1, 10f / 2f },
        { ForceMode.VelocityChange, 1, 10f },
        { ForceMode.Force, 50, 10f / 2f * 1f },
        { ForceMode.Acceleration, 50, 10f * 1f },
        { ForceMode.Impulse, 3, 3 * 10f / 2f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForceModesGiveTheVelocityPhysicsPredicts(ForceMode mode, int steps, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 10, 0), mass: 2f);
        rb.UseGravity = false;
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Mode = mode;
        pusher.Remaining = steps;

        // The extra step makes sure the last push has reached the velocity, and would reveal a
        // force that went on acting after its step.
        f.Steps(steps + 1);

        Assert.Equal(0, pusher.Remaining);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void ForceAtAnOffCentrePointAlsoSpinsTheBody()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 10, 0), mass: 1f);
        rb.UseGravity = false;
        f.Steps(1);

        // The lever arm points along X and the push along Z, so the torque is about Y. The assert
        // uses the absolute value and leaves the direction of spin open.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);

        Assert.Equal(1f, rb.Velocity.Z, 4);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);
    }

    [Fact]
    public void ExplosionPushesOutwardWeakerWithDistanceAndNotBeyondItsRadius()
    {
        using var f = new PhysicsFixture();
        var near = f.Ball(new Vector3(2, 0, 0));
        var mid = f.Ball(new Vector3(0, 0, -4));
        var far = f.Ball(new Vector3(-8, 0, 0));
        foreach (var rb in new[] { near, mid, far })
        {
            // Gravity must be off before the first step, or that step would leave about 0.2 m/s
            // downwards and the exact zero expected of the far ball would fail.
            rb.UseGravity = false;
        }

        f.Steps(1);
        foreach (var rb in new[] { near, mid, far })
        {
            rb.AddExplosionForce(10f, Vector3.Zero, 6f, 0f, ForceMode.VelocityChange);
        }

        // distance is measured to the surface of each 0.5 m ball
        Assert.Equal(10f * (1 - (1.5f / 6f)), near.Velocity.X, 2);
        // This ball lies on the negative Z side, hence the sign: 10 * (1 - 0.583) is about 4.17.
        // The far ball's surface is 7.5 away, beyond the radius of 6, and gets nothing.
        Assert.Equal(-10f * (1 - (3.5f / 6f)), mid.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void UpwardsModifierLiftsTheBlast()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(3, 0, 0));
        rb.UseGravity = false;
        f.Steps(1);

        // The blast is level with the ball, so a purely outward push would have no Y part. The
        // upward speed can come only from the modifier of 2.
        rb.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.Impulse);

        Assert.True(rb.Velocity.X > 0);
        Assert.True(rb.Velocity.Y > 0);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndMovePosition()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 0, 0));
        rb.IsKinematic = true;
        f.Steps(2);
        Assert.Equal(0f, rb.Transform.Position.Y, 4);

        // Setting the transform places the body at once: the ray finds it at x = 5 before another
        // step has run.
        rb.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(rb.Transform, hit.Transform);

        // MovePosition and MoveRotation are carried out by the next step. Moving 1 unit in 0.02 s
        // gives the body a velocity of 50 on X, which is checked below.
        rb.MovePosition(new Vector3(6, 0, 0));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        rb.MoveRotation(turn);
        f.Steps(1);
        Assert.Equal(6f, rb.Transform.Position.X, 3);
        Assert.Equal(6f, rb.Position.X, 3);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.Transform.Rotation)) > 0.9999f);
        Assert.Equal(1f / Time.FixedDeltaTime, rb.Velocity.X, 1);
    }

    [Fact]
    public void SleepingBodyWakesWhenPushed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(5);
        rb.Sleep();
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Assert.False(rb.IsSleeping);
        f.Steps(3);
        // At 5 m/s, three steps lift the ball by about 0.28 after gravity, from 0.5 to nearly
        // 0.78.
        Assert.True(rb.Transform.Position.Y > 0.7f);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 5, 0));
        // Gravity stays on, so only the constraint can hold Y at 5, while X must still move about
        // 0.2 in ten steps.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        Assert.True(rb.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void DragSlowsABodyDown()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        f.Steps(50);
        Assert.InRange(rb.Velocity.X, 3f, 4f); // (1 - 0.02)^50 ≈ 0.364
    }

    [Fact]
    public void DisabledBodyLeavesAStaticColliderAndResumesWhenEnabled()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 50, 0));
        f.Steps(20);
        var v = rb.Velocity;
        Assert.True(v.Y < -3f);

        rb.Enabled = false;
        var y = rb.Transform.Position.Y;
        f.Steps(10);
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY, out var hit, 100f));
        // The shape can still be hit, but with its body disabled it counts as a static collider
        // and the hit names no rigidbody.
        Assert.Null(hit.Rigidbody);

        rb.Enabled = true;
        f.Steps(2);
        // After 20 steps v.Y is about -3.9. Starting again from rest would give only about -0.4 in
        // two steps, so passing v.Y shows that the old speed was kept.
        Assert.True(rb.Velocity.Y < v.Y, $"it falls on with the speed it had: {rb.Velocity} vs {v}");
        Assert.True(rb.Transform.Position.Y < y);
    }

    [Fact]
    public void MakingABodyKinematicStopsItAndDynamicAgainLetsItFall()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 50, 0));
        f.Steps(20);

        rb.IsKinematic = true;
        f.Steps(1);
        // Read after one step in the kinematic state; the next ten steps must leave it exactly the
        // same.
        var y = rb.Transform.Position.Y;
        f.Steps(10);
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        // Pushed straight after the switch with no step between, so the body must accept a
        // velocity change at once.
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.True(rb.Transform.Position.Y < y);
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    /// <summary>
    /// Pushes its body with 10 along X once per fixed update until Remaining reaches 0. Counting
    /// down here keeps the number of pushes exact, however many steps the test runs.
    /// </summary>
    private sealed class Pusher : GameBehaviour
    {
        public ForceMode Mode { get; set; }

        public int Remaining { get; set; }

        protected override void FixedUpdate()
        {
            if (Remaining > 0)
            {
                Remaining--;
                GetComponent<Rigidbody>()!.AddForce(new Vector3(10, 0, 0), Mode);
            }
        }
    }
}
