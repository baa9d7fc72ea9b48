/*
 * Drives small scenes through a fixed number of physics steps and checks which collision and
 * trigger callbacks arrive, and what joints and layer rules do to the motion. Each test builds its
 * bodies with a PhysicsFixture, hangs ContactProbe components on the objects that should hear of
 * contacts, calls Steps, and then reads the probes' lists and the final positions. Callbacks
 * arrive only while steps run, so a probe must be in place before them.
 */
using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void TriggerReportsItsEntryOnceAndItsExit()
    {
        using var f = new PhysicsFixture();
        // The zone spans y 1.5 to 2.5, so a ball of radius 0.3 overlaps it while its centre is
        // between 1.2 and 2.8. Starting at 5, it has to enter from outside and leave below.
        var zone = f.StaticBox(new Vector3(0, 2, 0), new Vector3(3, 1, 3), "zone");
        zone.IsTrigger = true;
        var zoneProbe = zone.GameObject.AddComponent<ContactProbe>();
        var ball = f.Ball(new Vector3(0, 5, 0), radius: 0.3f);
        var ballProbe = ball.GameObject.AddComponent<ContactProbe>();

        f.Steps(80);

        Assert.True(ball.Transform.Position.Y < 0, "the ball falls through the trigger");
        Assert.Single(zoneProbe.TriggerEnters);
        Assert.Same(ball.GetComponent<SphereCollider>(), zoneProbe.TriggerEnters[0]);
        Assert.Single(ballProbe.TriggerEnters);
        Assert.Same(zone, ballProbe.TriggerEnters[0]);
        Assert.Single(zoneProbe.TriggerExits);
        // Passing through a trigger must not count as a solid collision.
        Assert.Empty(ballProbe.Enters);
    }

    /// <summary>
    /// The four cases pair a dynamic or kinematic mover with a zone that has no body or a kinematic
    /// one. The pairs without a dynamic body matter most, since nothing in them is moved by forces.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TriggersFireWhateverMovesThroughThem(bool kinematicMover, bool zoneHasKinematicBody)
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "zone");
        zone.IsTrigger = true;
        if (zoneHasKinematicBody)
        {
            zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var probe = zone.GameObject.AddComponent<ContactProbe>();
        var mover = f.Ball(Vector3.Zero);
        mover.UseGravity = false;
        mover.IsKinematic = kinematicMover;
        // Both movers advance 0.2 a step: the kinematic one by its target position, ending at 49 *
        // 0.2 = 9.8, the dynamic one by 10 units a second over 1/50 s. The zone spans z 4 to 6, so
        // both start clear of it and end beyond it.
        for (var i = 0; i < 50; i++)
        {
            if (kinematicMover)
            {
                mover.MovePosition(new Vector3(0, 0, i * 0.2f));
            }
            else
            {
                // Set again before each step, so nothing met on the way can leave the mover
                // slower.
                mover.Velocity = new Vector3(0, 0, 10);
            }

            f.Steps(1);
        }

        Assert.True(mover.Transform.Position.Z > 9f);
        Assert.Single(probe.TriggerEnters);
        Assert.Single(probe.TriggerExits);
    }

    /// <summary>
    /// Falling asleep must not look like leaving. The ball rests with its centre at y 0.5, inside a
    /// zone that spans y 0 to 2, and 300 steps give it time to go to sleep.
    /// </summary>
    [Fact]
    public void ABodyAsleepInsideATriggerStaysInsideIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "zone");
        zone.IsTrigger = true;
        var probe = zone.GameObject.AddComponent<ContactProbe>();
        var ball = f.Ball(new Vector3(0, 0.5f, 0));

        f.Steps(300);

        Assert.True(ball.IsSleeping);
        Assert.Single(probe.TriggerEnters);
        Assert.Empty(probe.TriggerExits);
    }

    [Fact]
    public void TriggerOnAChildReportsToTheBodyToo()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Ball(new Vector3(0, 3, 0));
        var bodyProbe = rb.GameObject.AddComponent<ContactProbe>();
        var sensor = new GameObject("sensor");
        // The sensor has no body of its own, so its collider belongs to the ball's body and the
        // probes on both objects should hear of it.
        sensor.Transform.SetParent(rb.Transform, false);
        var s = sensor.AddComponent<SphereCollider>();
        s.Radius = 1f;
        s.IsTrigger = true;
        var sensorProbe = sensor.AddComponent<ContactProbe>();
        // The post's near face is at z 0.8: within reach of the sensor's radius of 1, but out of
        // reach of the ball's own 0.5. Only the sensor can therefore cause the trigger entry.
        var post = f.StaticBox(new Vector3(0, 1.5f, 0.9f), new Vector3(0.2f, 0.2f, 0.2f), "post");

        f.Steps(60);

        Assert.Contains(post, sensorProbe.TriggerEnters);
        Assert.Contains(post, bodyProbe.TriggerEnters);
        // The solid sphere still lands as usual, and its landing is entered once although the
        // trigger sits on the same body.
        Assert.Single(bodyProbe.Enters, e => e.Collision.GameObject.Name == "ground");
    }

    [Fact]
    public void RemovingABodyInsideItsOwnCollisionCallbackDoesNotThrow()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 5; i++)
        {
            // Starting heights rise from 1 to 1.8, so the balls land at different moments and the
            // removals are spread over several steps.
            var rb = f.Ball(new Vector3(i * 2, 1 + (i * 0.2f), 0), name: $"ball{i}");
            var probe = rb.GameObject.AddComponent<ContactProbe>();
            // A for loop has one variable for all its rounds. A lambda that captured i itself
            // would read 5 by the time of the landings and take the default branch for every ball.
            var index = i;
            probe.OnEnter = c =>
            {
                switch (index % 3)
                {
                    case 0:
                        GameObject.DestroyImmediate(rb.GameObject);
                        break;
                    case 1:
                        rb.GameObject.SetActive(false);
                        break;
                    default:
                        // Only the body component goes here, not its object, and a new body is
                        // added to the world from within the same callback.
                        GameObject.Destroy(rb);
                        var spawned = new GameObject("spawned");
                        spawned.Transform.Position = new Vector3(20, 3, 0);
                        spawned.AddComponent<SphereCollider>();
                        spawned.AddComponent<Rigidbody>();
                        break;
                }
            };
            balls.Add(rb);
        }

        f.Steps(120);

        Assert.Empty(f.Errors);
        Assert.True(balls[0].GameObject.IsDestroyed);
        Assert.False(balls[1].GameObject.ActiveSelf);
        Assert.True(balls[2].IsDestroyed);
        var spawned = GameObject.Find("spawned")!;
        Assert.InRange(spawned.Transform.Position.Y, 0.45f, 0.55f);
        // The inverted mask leaves out the ground, so a hit could only be something left behind
        // where ball0 stood. The collider's name is the failure message.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, ~LayerMask.GetMask(TestLayers.Ground)), hit.Collider?.Name);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ghost = f.Ball(new Vector3(0, 2, 0), layer: 21);
        var solid = f.Ball(new Vector3(3, 2, 0), layer: 19);
        Engine.Physics.Physics.IgnoreLayerCollision(21, TestLayers.Ground);

        f.Steps(60);

        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        // Asked with the layers the other way round from the call that set them: the rule holds
        // for the pair, not for an order.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(TestLayers.Ground, 21));
    }

    [Fact]
    public void FixedJointHoldsBodiesTogetherAndBreaksUnderForce()
    {
        using var f = new PhysicsFixture();
        var a = f.Ball(new Vector3(0, 10, 0), name: "a");
        var b = f.Ball(new Vector3(1.2f, 10, 0), name: "b");
        // Without gravity of its own, b can only sink if the joint pulls it down.
        b.UseGravity = false;
        var joint = a.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = b;

        f.Steps(30);
        Assert.True(b.Transform.Position.Y < 9.8f, "b is carried down by a");
        Assert.Equal(1.2f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 1);

        // The limit is lowered only now, so that the joint first proves it holds. An impulse of
        // 500 on a body of mass 1 then overloads it, and the two drift apart.
        joint.BreakForce = 50f;
        b.AddForce(new Vector3(0, 0, 500), ForceMode.Impulse);
        f.Steps(20);
        Assert.True(joint.IsBroken);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 3f);
    }

    [Fact]
    public void BallSocketKeepsThePendulumOnItsString()
    {
        using var f = new PhysicsFixture();
        var pivot = new GameObject("pivot");
        pivot.Transform.Position = new Vector3(0, 10, 0);
        var anchorBody = pivot.AddComponent<Rigidbody>();
        anchorBody.IsKinematic = true;
        var bob = f.Ball(new Vector3(2, 10, 0), radius: 0.2f, name: "bob");
        var joint = bob.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = anchorBody;
        // The anchor is in the bob's own space: from (2, 10, 0) an offset of -2 in x lands on the
        // pivot at (0, 10, 0), which makes a string of length 2.
        joint.Anchor = new Vector3(-2, 0, 0);
        joint.SwingLimit = 180f;

        var lowest = 10f;
        for (var i = 0; i < 60; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, bob.Transform.Position.Y);
            // Checked after each step, not just at the end, so a string that stretches in
            // mid-swing is noticed.
            Assert.Equal(2f, Vector3.Distance(bob.Transform.Position, pivot.Transform.Position), 1);
        }

        // Hanging straight down the bob would be at 10 - 2 = 8, so 8.3 means it came close to the
        // bottom.
        Assert.True(lowest < 8.3f, $"it swings down (lowest {lowest})");
    }

    [Fact]
    public void Both_sides_of_a_landing_hear_of_it_each_from_its_own_side_and_of_its_end()
    {
        using var f = new PhysicsFixture();
        var floor = f.Ground();
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ball = f.Ball(new Vector3(0, 3, 0));
        var shell = new GameObject("shell");
        shell.Transform.SetParent(ball.Transform, false);
        // The shell reaches 0.2 + 0.45 = 0.65 below the body's centre and the ball's own sphere
        // only 0.5, so the shell is what meets the floor.
        shell.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var shellCollider = shell.AddComponent<SphereCollider>();
        shellCollider.Radius = 0.45f;
        var shellProbe = shell.AddComponent<ContactProbe>();
        var bodyProbe = ball.GameObject.AddComponent<ContactProbe>();

        f.Steps(60);
        // Thrown upwards after it has come down, so that the contact ends and the exit callbacks
        // can be checked.
        ball.Velocity = new Vector3(0, 8, 0);
        f.Steps(40);

        // The same landing is looked up twice, once as the shell's probe recorded it and once as
        // the floor's. The comparisons below rely on both listing their contact points in the same
        // order.
        var landing = shellProbe.Enters.First(e => e.Collision.Collider.GameObject == floor).Collision;
        var below = floorProbe.Enters.First(e => e.Collision.Collider == shellCollider).Collision;
        Assert.Same(shellCollider, landing.ThisCollider);
        Assert.NotEmpty(landing.Contacts);
        Assert.Equal(landing.ContactCount, below.ContactCount);
        for (var i = 0; i < landing.ContactCount; i++)
        {
            Assert.Same(shellCollider, landing.Contacts[i].ThisCollider);
            Assert.Same(floor.GetComponent<BoxCollider>(), landing.Contacts[i].OtherCollider);
            Assert.Same(shellCollider, below.Contacts[i].OtherCollider);
            Assert.Equal(landing.Contacts[i].Point, below.Contacts[i].Point);
            Assert.Equal(-landing.Contacts[i].Normal, below.Contacts[i].Normal);
        }

        // the ball fell onto the floor: the floor was pushed down, the ball up
        Assert.True(landing.RelativeVelocity.Y < -1f, $"{landing.RelativeVelocity}");
        Assert.Equal(-landing.RelativeVelocity, below.RelativeVelocity);
        Assert.True(below.Impulse.Y < 0f && landing.Impulse.Y > 0f, $"{below.Impulse} {landing.Impulse}");

        // the body's object hears of its child's contact, through the same record
        Assert.Contains(bodyProbe.Enters, e => ReferenceEquals(e.Collision, landing));
        Assert.True(shellProbe.Exits >= 1 && floorProbe.Exits >= 1 && bodyProbe.Exits >= 1, "the ball left the floor again");
    }
}
