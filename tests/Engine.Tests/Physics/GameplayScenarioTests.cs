/*
 * Plays out game situations against the physics engine, such as shots through hit zones, severed
 * parts, blasts and creatures moved by their transforms, and also feeds it bad input and changes
 * made inside callbacks. Each test opens its own PhysicsFixture, builds a scene, advances it with
 * f.Steps or f.Host.Tick and compares the result with figures that follow from the setup. The
 * order of calls is often the very thing tested: a body pushed before its first step, or a query
 * made between a move and a step, must behave like the plain case. Unless a test sets another
 * step, the figures fit 0.02 s.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Physics;

public class GameplayScenarioTests
{
    /// <summary>
    /// The zone gets a collider but no Rigidbody of its own, so hits on it are credited to the body
    /// on the parent. Parenting without keeping the world placement makes the local position count
    /// from the parent.
    /// </summary>
    private static Transform Zone(Transform parent, string name, Vector3 local, float radius, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.Transform;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void ShotThroughEveryHitZoneReportsEachNearestFirst(float radius)
    {
        using var f = new PhysicsFixture();
        var creature = new GameObject("creature");
        creature.Transform.Position = new Vector3(0, 0, 10);
        var body = creature.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The zones are added back, front, middle, so a result in creation order would fail the
        // nearest-first check.
        Zone(creature.Transform, "back", new Vector3(0, 1, 2), 0.5f, 9);
        Zone(creature.Transform, "front", new Vector3(0, 1, -2), 0.5f, 9);
        Zone(creature.Transform, "middle", new Vector3(0, 1, 0), 0.5f, 9);
        f.Steps(1);

        // the zones are triggers on a kinematic creature, as the shooter meets them
        foreach (var c in creature.GetComponentsInChildren<Collider>())
        {
            c.IsTrigger = true;
        }

        var hits = radius > 0
            ? Engine.Physics.Physics.SphereCastAll(new Vector3(0, 1, 0), radius, Vector3.UnitZ, 200f)
            : Engine.Physics.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f);
        Assert.Equal(["front", "middle", "back"], hits.Select(h => h.Collider!.Name));
        // The front zone's centre is at z 10 - 2 = 8 and its surface at 7.5. A swept sphere of
        // radius 0.1 stops that much earlier, at 7.4, while the ray travels the full 7.5.
        Assert.Equal([7.5f - radius, 9.5f - radius, 11.5f - radius], hits.Select(h => MathF.Round(h.Distance, 3)));
        // Adding the radius back to the travelled distance gives the surface itself, so ray and
        // sphere must report the same contact point, for instance z 7.5 on the front zone.
        Assert.All(hits, h => Assert.True(Vector3.Distance(new Vector3(0, 1, h.Distance + radius), h.Point) < 1e-3f, $"{h.Point}"));
        Assert.All(hits, h => Assert.True(Vector3.Distance(-Vector3.UnitZ, h.Normal) < 1e-3f, $"{h.Normal}"));
        // The colliders sit on children, yet each hit must name the creature's body.
        Assert.All(hits, h => Assert.Equal(body, h.Rigidbody));
    }

    [Fact]
    public void SeveredPartKeepsItsPlacementAndFalls()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var creature = new GameObject("creature");
        creature.Transform.Position = new Vector3(3, 0, 0);
        creature.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var arm = new GameObject("arm") { Layer = 9 };
        arm.Transform.SetParent(creature.Transform, false);
        arm.Transform.LocalPosition = new Vector3(1, 4, 0);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1f);
        var rb = arm.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        f.Steps(3);
        var before = arm.Transform.Position;

        arm.Layer = 10;
        // Detaching keeps the world placement, although the parent is both moved and turned. It is
        // done while the body is still kinematic, and the check below expects the very same
        // position before any step has run.
        arm.Transform.SetParent(null, true);
        rb.IsKinematic = false;
        Assert.Equal(before, arm.Transform.Position);
        f.Steps(1);
        // One step of free fall covers only a few millimetres, so a shift of 0.05 m or more would
        // mean that the body jumped when it was detached or made dynamic.
        Assert.True(Vector3.Distance(before, arm.Transform.Position) < 0.05f);
        f.Steps(20);
        Assert.True(arm.Transform.Position.Y < before.Y - 0.5f);
        // The mask holds layer 10 alone, so the hit also proves that the layer change reached the
        // queries.
        Assert.True(Engine.Physics.Physics.Raycast(arm.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << 10));
        Assert.Equal(arm.Transform, hit.Transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnimatedKinematicBodyPushesADynamicOne(bool queryAfterEveryMove)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(2, 0.5f, 0));
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(0, 0.5f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        f.Steps(5);
        for (var i = 0; i < 50; i++)
        {
            // The transform is written directly, without MovePosition. The engine has to turn 0.04
            // m per step into a speed of 2 m/s, or the box would be placed into the ball instead
            // of pushing it.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            if (queryAfterEveryMove)
            {
                // game code looking around between the move and the step must not turn the move into a jump
                Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
            }

            f.Steps(1);
        }

        // Half the box plus the ball's radius is 1 m, so 0.97 allows 0.03 m of overlap. The pusher
        // ends at x 2 after first touching the ball at x 1.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.97f, $"{ball.Transform.Position} {pusher.Transform.Position}");
    }

    /// <summary>
    /// Covers a sleeping and a waking body that change layer, and a waking body under a changed
    /// matrix. In the sleeping case nothing moves to disturb the contact, so the layer change
    /// itself must set the body free.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void ABodyRestingOnALayerItMayNoLongerTouchFallsThrough(bool changeMatrix, bool allowSleep)
    {
        using var f = new PhysicsFixture();
        f.World.AllowSleep = allowSleep;
        f.Ground();
        var rb = f.Ball(new Vector3(0, 0.5f, 0), layer: changeMatrix ? 21 : 0);
        var probe = rb.GameObject.AddComponent<ContactProbe>();
        f.Steps(150);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.Equal(allowSleep, rb.IsSleeping);

        // a severed piece moves to a layer that ignores the ground, or the matrix changes under it
        if (changeMatrix)
        {
            f.World.IgnoreLayerCollision(TestLayers.Ground, 21);
        }
        else
        {
            f.World.IgnoreLayerCollision(TestLayers.Ground, 22);
            rb.GameObject.Layer = 22;
        }

        f.Steps(30);
        Assert.True(rb.Transform.Position.Y < 0f, $"{rb.Transform.Position}");
        // Losing the contact through a layer rule must be reported as one exit, just as if the
        // body had moved away.
        Assert.Equal(1, probe.Exits);
    }

    [Fact]
    public void ABodyRidingAMovingCreaturesChildColliderTouchesItOnce()
    {
        using var f = new PhysicsFixture();
        f.World.AllowSleep = false;
        var creature = new GameObject("creature");
        creature.AddComponent<Rigidbody>().IsKinematic = true;
        var back = new GameObject("back");
        back.Transform.SetParent(creature.Transform, false);
        // The box is 1 m high and centred at -0.5, so its top lies at y 0 and the rider of radius
        // 0.5 starts just touching it.
        back.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        back.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var rider = f.Ball(new Vector3(0, 0.5f, 0));
        var probe = rider.GameObject.AddComponent<ContactProbe>();
        f.Steps(10);
        Assert.Single(probe.Enters);
        var shape = back.GetComponent<BoxCollider>()!.Shape;
        for (var i = 0; i < 60; i++)
        {
            creature.Transform.Position += new Vector3(0.01f, 0, 0);
            f.Steps(1);
        }

        // While the child only travels with its body, its shape object must stay the same one. A
        // rebuilt shape could end the contact and begin it anew, which the counts of enters and
        // exits below would show.
        Assert.Same(shape, back.GetComponent<BoxCollider>()!.Shape);
        Assert.Single(probe.Enters);
        Assert.Equal(0, probe.Exits);
        Assert.Equal(0.5f, rider.Transform.Position.Y, 1);

        // moved against the body, or taken off it, the collider is rebuilt where it now is
        var col = back.GetComponent<BoxCollider>()!;
        back.Transform.LocalPosition = new Vector3(0, -2.5f, 0);
        creature.Transform.Position += new Vector3(0.01f, 0, 0);
        // No step has run since the move, so the query itself must bring the collider up to date.
        // The new top is at -2.5 + 0.5 = -2, and the ray at x 4, z 4 passes clear of the rider.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(4, 5, 4), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(-2f, hit.Point.Y, 3);
        Assert.Equal(creature.GetComponent<Rigidbody>(), col.AttachedRigidbody);
        back.Transform.SetParent(null, true);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(4, 5, 4), -Vector3.UnitY, out hit, 10f));
        // Once detached, the collider no longer has a Rigidbody above it and must drop its link to
        // the creature's body.
        Assert.Null(col.AttachedRigidbody);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Impulse)]
    public void ASeveredCompoundPieceSpinsTheSameWhetherJustMadeOrAlreadyInTheWorld(ForceMode mode)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // Builds an arm with a hand 1 m below it, both in place before the Rigidbody is added, so
        // the body has to gather two colliders into one compound. It starts kinematic, as a part
        // still attached would.
        Rigidbody Piece(Vector3 at)
        {
            var arm = new GameObject("LeftArm") { Layer = 21 };
            arm.Transform.Position = at;
            arm.AddComponent<MeshCollider>().SharedMesh = Primitives.Get(PrimitiveType.Box);
            var hand = new GameObject("LeftHand") { Layer = 21 };
            hand.Transform.Position = at + new Vector3(0, -1, 0);
            hand.AddComponent<MeshCollider>().SharedMesh = Primitives.Get(PrimitiveType.Box);
            hand.Transform.SetParent(arm.Transform, true);
            var rb = arm.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            return rb;
        }

        var settled = Piece(new Vector3(-10, 5, 0));
        // This single step is the only difference between the two pieces: settled has been through
        // the solver when it is pushed, fresh has not.
        f.Steps(1);
        var fresh = Piece(new Vector3(10, 5, 0));
        foreach (var rb in new[] { settled, fresh })
        {
            rb.IsKinematic = false;
            // The push acts 0.5 m above the arm's origin while the hand hangs below, so it must
            // cause spin. The result depends on mass centre and inertia, which have to be right
            // for the fresh piece before its first step.
            rb.AddForceAtPosition(new Vector3(0, 0, 5), rb.Transform.Position + new Vector3(0, 0.5f, 0), mode);
        }

        f.Steps(1);
        // Four colliders but two bodies: each hand belongs to its arm's compound.
        Assert.Equal(2, f.World.BodyCount);
        Assert.True(Vector3.Distance(settled.Velocity, fresh.Velocity) < 1e-3f, $"{settled.Velocity} {fresh.Velocity}");
        Assert.True(Vector3.Distance(settled.AngularVelocity, fresh.AngularVelocity) < 1e-3f, $"{settled.AngularVelocity} {fresh.AngularVelocity}");
        // Two pieces that both failed to spin would pass the comparison above, so a real spin is
        // required as well.
        Assert.True(settled.AngularVelocity.Length() > 0.1f);
        var hand = fresh.Transform.GetChild(0);
        f.Steps(10);
        Assert.Equal(1f, Vector3.Distance(fresh.Transform.Position, hand.Position), 3);
    }

    [Fact]
    public void ABlastMeasuresAPieceJustMadeByItsShapeNotItsOrigin()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        Rigidbody Piece(Vector3 at)
        {
            // a baked mesh piece whose geometry sits away from its object's origin
            var go = new GameObject("LeftArm") { Layer = 21 };
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>();
            // The box is centred 2 m from the origin, on the side of the blast, which goes off 4 m
            // out. Measured from the origin the blast would lie beyond its 3 m radius and leave
            // the piece at rest.
            box.Center = new Vector3(2, 0, 0);
            return go.AddComponent<Rigidbody>();
        }

        var settled = Piece(new Vector3(-20, 0, 0));
        f.Steps(1);
        var fresh = Piece(new Vector3(20, 0, 0));
        foreach (var rb in new[] { settled, fresh })
        {
            // 1.5 m from the box, 3.5 m from the origin, in a blast of radius 3
            rb.AddExplosionForce(10f, rb.Transform.Position + new Vector3(4, 0, 0), 3f, 0f, ForceMode.VelocityChange);
        }

        // Read with no step after the blast, so the change of velocity must show as soon as the
        // call returns.
        Assert.True(settled.Velocity.X < -1f, $"{settled.Velocity}");
        Assert.True(Vector3.Distance(settled.Velocity, fresh.Velocity) < 1e-4f, $"{settled.Velocity} {fresh.Velocity}");
    }

    [Fact]
    public void AHumanGoesLimpThroughBodiesWhoseCollidersComeOnAStepLater()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var human = new GameObject("human") { Layer = 25 };
        human.Transform.Position = new Vector3(0, 0, 0);
        var main = human.AddComponent<CapsuleCollider>();
        var rig = human.AddComponent<Rigidbody>();
        var bones = new List<(Rigidbody, Collider)>();
        for (var i = 0; i < 3; i++)
        {
            var b = new GameObject("bone" + i);
            b.Transform.SetParent(human.Transform, false);
            b.Transform.LocalPosition = new Vector3(0, 0.5f + (0.5f * i), 0);
            var c = b.AddComponent<SphereCollider>();
            c.Radius = 0.2f;
            var rb = b.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // The bones wait as kinematic bodies with their colliders off while the capsule stands
            // for the whole human.
            c.Enabled = false;
            bones.Add((rb, c));
        }

        f.Steps(5);
        rig.IsKinematic = true;
        main.Enabled = false;
        foreach (var (rb, _) in bones)
        {
            // The bones become dynamic and take the blast while they have no enabled collider. The
            // velocity must be kept through the next step, until the colliders come on.
            rb.IsKinematic = false;
            rb.AddExplosionForce(10f, new Vector3(1, 0, 0), 6f, 1f, ForceMode.VelocityChange);
        }

        f.Steps(1);
        foreach (var (_, c) in bones)
        {
            c.Enabled = true;
        }

        f.Steps(100);
        Assert.Empty(f.Errors);
        foreach (var (rb, _) in bones)
        {
            Assert.True(float.IsFinite(rb.Transform.Position.X), $"{rb.Transform.Position}");
            // The lower bound catches bones that fell through the ground after their colliders
            // came on late, the upper one bones thrown upwards. The blast came from x 1, so they
            // must end up on the negative side.
            Assert.True(rb.Transform.Position.Y > -0.5f && rb.Transform.Position.Y < 1.5f, $"{rb.Transform.Position}");
            Assert.True(rb.Transform.Position.X < -0.5f, $"{rb.Transform.Position}");
        }
    }

    [Fact]
    public void ABurstModelsPiecesFlyLandSleepAndBecomeRubble()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var building = new GameObject("building") { Layer = 19 };
        building.Transform.Position = new Vector3(0, 1, 0);
        var solid = building.AddComponent<BoxCollider>();
        solid.Size = new Vector3(2, 2, 2);
        var model = new GameObject("model");
        model.Transform.SetParent(building.Transform, false);
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var p = new GameObject("piece" + i) { Layer = 19 };
            p.Transform.SetParent(model.Transform, false);
            // Integer division spreads the index over a 2 x 2 x 2 grid. Piece 5, for example, gets
            // x 1 - 0.5 = 0.5, y 0 - 0.5 = -0.5 and z 1 - 0.5 = 0.5.
            p.Transform.LocalPosition = new Vector3((i % 2) - 0.5f, ((i / 2) % 2) - 0.5f, (i / 4) - 0.5f);
            p.AddComponent<MeshCollider>().SharedMesh = Primitives.Get(PrimitiveType.Box);
            var rb = p.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = 0.5f;
            pieces.Add(rb);
        }

        model.SetActive(false);
        f.Steps(5);
        solid.Enabled = false;
        // The building is switched off first, and the model is switched on while still its child.
        // Only then is it detached, so the pieces must come alive through this chain and take the
        // blast with no step in between.
        building.SetActive(false);
        model.SetActive(true);
        model.Transform.SetParent(null, true);
        foreach (var rb in pieces)
        {
            rb.Transform.SetParent(null);
            rb.IsKinematic = false;
            rb.AddExplosionForce(4f, new Vector3(0, 0.2f, 0), 10f, 0f, ForceMode.VelocityChange);
        }

        f.Steps(2);
        Assert.Empty(f.Errors);
        foreach (var rb in pieces)
        {
            Assert.True(rb.Velocity.Length() > 1f, $"{rb.Name} {rb.Velocity}");
        }

        // loose pieces come to rest and sleep; one keeps only its collider and lies there as rubble
        f.Steps(400);
        var count = f.World.BodyCount;
        // Only the Rigidbody is destroyed. The body count must stay the same, because the collider
        // left behind still needs a body in the solver, now one without an AttachedRigidbody.
        // Destroying the collider as well then lowers the count by one.
        GameObject.Destroy(pieces[0]);
        f.Steps(2);
        Assert.Equal(count, f.World.BodyCount);
        Assert.Null(pieces[0].GetComponent<Collider>()!.AttachedRigidbody);
        GameObject.Destroy(pieces[0].GetComponent<Collider>()!);
        f.Steps(2);
        Assert.Equal(count - 1, f.World.BodyCount);
        // Piece 0 has lost its body, so seven remain, and at least four of them must be asleep.
        // The message lists the speeds to show which ones kept moving.
        Assert.True(pieces.Skip(1).Count(p => p.IsSleeping) > 3, string.Join(",", pieces.Select(p => p.Velocity.Length())));
    }

    [Fact]
    public void AThrownGrenadeLandsWhereItsArcWasAimedThoughItsColliderStartsOff()
    {
        using var f = new PhysicsFixture();
        var hand = new GameObject("giant");
        hand.Transform.Position = new Vector3(0, 10, 0);
        hand.AddComponent<SphereCollider>().Radius = 1f;
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        var g = new GameObject("grenade");
        g.Transform.SetParent(hand.Transform, false);
        var col = g.AddComponent<SphereCollider>();
        col.Radius = 0.2f;
        var rb = g.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        f.Steps(3);
        var target = new Vector3(20, 0, 10);
        const float D = 2f;
        g.Transform.SetParent(null, true);
        rb.IsKinematic = false;
        col.Enabled = false;
        var d = target - g.Transform.Position;
        // Solves the throw for a flight of D seconds: distance over time on each axis, plus the
        // upward speed that makes up for gravity's 0.5 * g * D². From (0, 10, 0) this gives x 20 /
        // 2 = 10, z 10 / 2 = 5 and y -5 - Gravity.Y.
        rb.Velocity = new Vector3(d.X / D, (d.Y / D) - (0.5f * Engine.Physics.Physics.Gravity.Y * D), d.Z / D);
        rb.AddTorque(new Vector3(3, 0, -4), ForceMode.VelocityChange);
        // The grenade starts inside the giant's sphere of radius 1, so its collider stays off for
        // 0.5 s, by when it is about 5 m away in x. These 25 steps and the 75 below add up to the
        // 2 s of flight.
        f.Steps(25);
        col.Enabled = true;
        f.Steps(75);
        // There is no ground here, so the grenade is caught in flight at the moment it should pass
        // the target. Neither the spin nor the late collider may bend its path.
        Assert.True(Vector3.Distance(target, g.Transform.Position) < 0.3f, $"{g.Transform.Position}");
    }

    [Theory]
    [InlineData("sphere0")]
    [InlineData("box0")]
    [InlineData("boxflat")]
    [InlineData("capsule0")]
    [InlineData("scale0")]
    [InlineData("meshflat")]
    [InlineData("sphereNaN")]
    public void DegenerateShapesNeitherThrowNorPoisonTheWorld(string kind)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var go = new GameObject("x");
        go.Transform.Position = new Vector3(0, 2, 0);
        switch (kind)
        {
            case "sphere0": go.AddComponent<SphereCollider>().Radius = 0; break;
            case "box0": go.AddComponent<BoxCollider>().Size = Vector3.Zero; break;
            case "boxflat": go.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1); break;
            case "capsule0": { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0; c.Height = 0; break; }
            case "scale0": go.AddComponent<BoxCollider>(); go.Transform.LocalScale = Vector3.Zero; break;
            case "meshflat": go.AddComponent<MeshCollider>().SharedMesh = Primitives.Get(PrimitiveType.Plane); break;
            case "sphereNaN": go.AddComponent<SphereCollider>().Radius = float.NaN; break;
        }
        // The body is added after the shape has been spoiled, so its mass and inertia are worked
        // out from the degenerate shape. The two impulses below then act on them before the first
        // step, where a division by zero would show up as NaN or infinity.
        var rb = go.AddComponent<Rigidbody>();
        rb.AddTorque(new Vector3(1, 2, 3), ForceMode.Impulse);
        rb.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(0.3f, 2, 0), ForceMode.Impulse);
        f.Steps(50);
        Assert.True(float.IsFinite(go.Transform.Position.Y) && float.IsFinite(go.Transform.Rotation.W), $"{go.Transform.Position} {go.Transform.Rotation} {string.Join(";", f.Errors.Select(e => e.Message))}");
        // A NaN inside the solver could spoil queries on other bodies too, so the ray must still
        // find something at a finite point.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.True(float.IsFinite(hit.Point.Y));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0006f)]
    public void ACreatureMovedOncePerFrameNudgesWhatItMeetsAlikeWithShortSteps(float step)
    {
        using var f = new PhysicsFixture(1f / 60f);
        // Frames last 1/60 s, so at 0.02 s some frames run no physics step, while at 0.0006 s one
        // frame would need about 28. The pusher moves once per frame in both cases.
        Time.FixedDeltaTime = step;
        f.World.Gravity = Vector3.Zero;
        var ball = f.Ball(new Vector3(1.0f, 0.5f, 0));
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(0, 0.5f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Tick(3);
        for (var i = 0; i < 30; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Host.Tick(1);
        }
        // The pusher now stands still and there is no gravity, so the ball coasts on with the
        // speed it was given. The range checked below has to cover both 3 and 8.3 m/s.
        f.Host.Tick(30);

        // the pusher does 3 m/s of frame time (8.3 m/s of physics time when the short steps cannot keep up)
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"{ball.Transform.Position}");
        Assert.InRange(ball.Velocity.X, 2f, 12f);
    }

    [Fact]
    public void ExplosionWakesASleepingBody()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(5);
        // Sleep is forced rather than waited for, and two more steps confirm that it holds before
        // the blast.
        rb.Sleep();
        f.Steps(2);
        Assert.True(rb.IsSleeping);
        foreach (var c in Engine.Physics.Physics.OverlapSphere(new Vector3(1, 0, 0), 5f))
        {
            // The overlap also returns the ground, which has no Rigidbody, hence the null check.
            // The blast sits at x 1, and its upward shift of 1 has to lift the ball off the ground
            // as well as push it towards negative x.
            c.AttachedRigidbody?.AddExplosionForce(500f, new Vector3(1, 0, 0), 5f, 1f);
        }

        f.Steps(3);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.X < -0.01f);
        Assert.True(rb.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void TinyStepsKeepARestingPileStill()
    {
        using var f = new PhysicsFixture(0.0006f);
        // Both the frame and the physics step are 0.0006 s, so the 2000 steps cover only 1.2 s.
        // The balls start exactly touching, and gravity gains very little speed per step, so small
        // contact errors would show as drift or jitter.
        Time.FixedDeltaTime = 0.0006f;
        f.Ground();
        var a = f.Ball(new Vector3(0, 0.5f, 0));
        var b = f.Ball(new Vector3(0, 1.5f, 0));
        f.Steps(2000);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(1.5f, b.Transform.Position.Y, 1);
        Assert.True(b.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void DestroyedObjectsLeaveTheSolver()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(1);
        var start = f.World.BodyCount;
        var rb = f.Ball(new Vector3(0, 3, 0));
        var box = f.StaticBox(new Vector3(5, 0, 0), Vector3.One);
        var child = new GameObject("child");
        child.Transform.SetParent(rb.Transform, false);
        child.AddComponent<BoxCollider>();
        f.Steps(2);
        // Three objects were added but only two bodies, since the child's box joins the ball's
        // compound.
        Assert.Equal(start + 2, f.World.BodyCount);
        GameObject.Destroy(rb.GameObject);
        GameObject.Destroy(box.GameObject);
        f.Steps(2);
        Assert.Equal(start, f.World.BodyCount);
        // The solver's own list holds one body more than BodyCount reports, so that one is taken
        // off before comparing.
        Assert.Equal(start, f.World.Raw.RigidBodies.Count - 1);
    }

    [Fact]
    public void BadQueryInputsFindNothingAndDoNotThrow()
    {
        using var f = new PhysicsFixture();
        f.StaticBox(Vector3.Zero, Vector3.One);
        f.Steps(1);
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.False(Engine.Physics.Physics.Raycast(nan, Vector3.UnitX));
        // A direction of zero length cannot be normalised and must count as a miss, not give a NaN
        // ray.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero));
        Assert.Empty(Engine.Physics.Physics.RaycastAll(nan, Vector3.UnitX));
        Assert.False(Engine.Physics.Physics.SphereCast(nan, 1f, Vector3.UnitX, out _));
        Assert.Empty(Engine.Physics.Physics.SphereCastAll(nan, 1f, Vector3.UnitX));
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(nan, 1f));
        Assert.Empty(Engine.Physics.Physics.CapsuleCastAll(nan, Vector3.Zero, 1f, Vector3.UnitX));
        // A radius of zero is valid and behaves like a ray: from y 5 down to the top face at 0.5
        // is 4.5.
        Assert.True(Engine.Physics.Physics.SphereCast(new Vector3(0, 5, 0), 0f, -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The point lies exactly on the top face, and touching counts as overlapping.
        Assert.Single(Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0f));
        Assert.True(Engine.Physics.Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out _));
        Assert.False(Engine.Physics.Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, 5, 0), out _));
    }

    [Fact]
    public void NaNInputsToABodyAreIgnored()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 5, 0));
        f.Steps(1);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AngularVelocity = new Vector3(0, float.NaN, 0);
        rb.MoveRotation(new Quaternion(float.NaN, 0, 0, 1));
        rb.Mass = float.NaN;
        // Taken after the NaN assignments, so the comparison below covers the two blasts alone,
        // one with a NaN radius and one with a NaN upward shift. The assignments are covered by
        // the finite checks after the last steps.
        var before = rb.Velocity;
        rb.AddExplosionForce(10f, Vector3.Zero, float.NaN, 0f, ForceMode.VelocityChange);
        rb.AddExplosionForce(10f, Vector3.Zero, 20f, float.NaN, ForceMode.VelocityChange);
        Assert.Equal(before, rb.Velocity);
        Assert.Equal(1f, rb.Mass);
        f.Steps(2);
        Assert.True(float.IsFinite(rb.Transform.Position.X) && float.IsFinite(rb.Transform.Rotation.X), $"{rb.Transform.Position} {rb.Transform.Rotation}");
    }

    [Fact]
    public void AHeavyDropReportsItsImpactImpulseAndSpeed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Ball(new Vector3(0, 5.5f, 0), mass: 10f);
        var probe = rb.GameObject.AddComponent<ContactProbe>();
        f.Steps(80);
        Assert.NotEmpty(probe.Enters);
        var imp = probe.Enters[0].Collision.Impulse.Length();
        // The ball falls 5 m before it touches. With g at 9.81 that gives about 9.9 m/s, and a
        // mass of 10 makes an impulse near 99. The wide range leaves room for bounce and solver
        // differences.
        Assert.True(imp > 60 && imp < 250, $"impulse {imp}");
        // The sign matters: the velocity is that of the falling ball against the ground, so it
        // points down. It must be the speed before the impact, not the one left after the solver
        // has stopped the ball.
        Assert.True(probe.Enters[0].Collision.RelativeVelocity.Y < -8f, $"{probe.Enters[0].Collision.RelativeVelocity}");
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Impulse)]
    public void NewSeveredPieceMadeDynamicFliesFromTheBlast(ForceMode mode)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(2);
        var piece = new GameObject("LeftArm") { Layer = 21 };
        piece.Transform.Position = new Vector3(0, 3, 0);
        piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        piece.AddComponent<MeshCollider>().SharedMesh = Primitives.Get(PrimitiveType.Box);
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Switched from kinematic to dynamic before any step has seen the body, so the velocity
        // and the blast that follow must not be lost when it first enters the solver.
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(0, 0, 1);
        rb.AddExplosionForce(3f, new Vector3(1, 3, 0), 3f, 0.5f, mode);
        var v0 = rb.Velocity;
        // The blast is level with the piece, so the upward part can come only from the 0.5 lift.
        // It lies on the same z, so the 1 m/s set along z must survive, as the last check asks.
        Assert.True(v0.X < -0.1f && v0.Y > 0, $"{v0}");
        f.Steps(1);
        Assert.True(piece.Transform.Position.X < 0 && Vector3.Distance(piece.Transform.Position, new Vector3(0, 3, 0)) < 0.2f, $"{piece.Transform.Position}");
        Assert.Equal(1f, rb.Velocity.Z, 2);
    }

    /// <summary>
    /// Runs a supplied action from inside the engine's own collision or trigger callback. The call
    /// is counted before the action runs, so it still counts when the action destroys or disables
    /// this very object.
    /// </summary>
    private sealed class Mutator : GameBehaviour, ICollisionEnterHandler, ITriggerEnterHandler
    {
        public Action<Collider>? Do { get; set; }

        public int Calls { get; private set; }

        public void OnCollisionEnter(Collision collision)
        {
            Calls++;
            Do?.Invoke(collision.ThisCollider);
        }

        public void OnTriggerEnter(Collider other)
        {
            Calls++;
            Do?.Invoke(other);
        }
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without a case would run
    /// the test with no change made.
    /// </summary>
    public static TheoryData<string> Mutations => ["disable collider", "disable body", "deactivate", "destroy", "destroy immediate", "reparent", "layer", "kinematic", "trigger", "destroy other"];

    [Theory]
    [MemberData(nameof(Mutations))]
    public void ChangesMadeInsideACallbackAreSafe(string what)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var rb = f.Ball(new Vector3(0, 1.5f, 0));
        // Dropped from the same height as the first ball, so both should land in the same step and
        // its contact may still be waiting when "destroy other" removes it.
        var other = f.Ball(new Vector3(3, 1.5f, 0));
        var m = rb.GameObject.AddComponent<Mutator>();
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(5, 5, 5);
        m.Do = c =>
        {
            switch (what)
            {
                case "disable collider": rb.GetComponent<Collider>()!.Enabled = false; break;
                case "disable body": rb.Enabled = false; break;
                case "deactivate": rb.GameObject.SetActive(false); break;
                case "destroy": GameObject.Destroy(rb.GameObject); break;
                case "destroy immediate": GameObject.DestroyImmediate(rb.GameObject); break;
                case "reparent": rb.Transform.SetParent(holder.Transform, true); break;
                case "layer": rb.GameObject.Layer = 5; break;
                case "kinematic": rb.IsKinematic = true; break;
                case "trigger": rb.GetComponent<Collider>()!.IsTrigger = true; break;
                case "destroy other": GameObject.DestroyImmediate(ground); GameObject.DestroyImmediate(other.GameObject); break;
            }
        };
        f.Steps(100);
        // a ball turned into a trigger falls into the ground and reports that as a trigger entry
        Assert.Equal(what == "trigger" ? 2 : 1, m.Calls);
        Assert.Empty(f.Errors);
        // Looks at the solver's own list, so a body left there with a broken position is found
        // even when its game object is gone.
        Assert.All(f.World.Raw.RigidBodies, b => Assert.True(float.IsFinite(b.Position.X)));
    }

    [Fact]
    public void DisabledCollidersAreNotQueried()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox(Vector3.Zero, Vector3.One);
        f.Steps(1);
        // No step runs between these changes and the rays, so each query has to notice by itself
        // that a collider was switched off, switched on, deactivated or destroyed.
        box.Enabled = false;
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        box.Enabled = true;
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        box.GameObject.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        GameObject.DestroyImmediate(box.GameObject);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.Equal(0, f.World.BodyCount);
    }
}
