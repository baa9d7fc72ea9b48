/*
 * Checks the static physics queries (rays, swept spheres and capsules, overlaps) against shapes
 * whose distances can be worked out by hand. Each test builds a PhysicsFixture, places its
 * colliders and asks at once, often without a single physics step, so the queries themselves have
 * to notice new, moved, resized or disabled colliders. Where bodies must fall or settle, Steps
 * runs first. Expected distances are those the cast shape travels, so a sphere's radius comes off
 * the gap to the surface.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using P = TitanScope.Engine.Physics.Physics;

namespace TitanScope.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void SphereCastAllReturnsEveryBoxOnTheLineNearestFirst()
    {
        using var f = new PhysicsFixture();
        // made out of order on purpose
        f.StaticBox(new Vector3(0, 0, 30), Vector3.One, "far");
        f.StaticBox(new Vector3(0, 0, 10), Vector3.One, "near");
        // Its offset of 0.8 is under 0.5 + 0.5, half the box plus the sphere's radius, so the
        // sweep still catches its side.
        f.StaticBox(new Vector3(0.8f, 0, 20), Vector3.One, "mid"); // off the line by less than box + radius
        f.StaticBox(new Vector3(5, 0, 15), Vector3.One, "aside");

        var hits = P.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 200f);

        Assert.Equal(["near", "mid", "far"], hits.Select(h => h.Collider.Name));
        // The near box's face is at z 9.5 and the sphere touches it when its centre has gone 9.
        // The contact point, checked below, lies on the face itself at 9.5.
        Assert.Equal(9f, hits[0].Distance, 2);
        Assert.Equal(29f, hits[2].Distance, 2);
        Assert.Equal(-1f, hits[0].Normal.Z, 2);
        Assert.Equal(9.5f, hits[0].Point.Z, 2);
    }

    /// <summary>
    /// Pairs a mask with the names it should let through, nearest first. The boxes are on layers
    /// 11, 19 and 25; layer 18 holds none of them, which covers the empty result.
    /// </summary>
    public static TheoryData<int, string[]> MaskCases => new()
    {
        { LayerMask.Everything, ["a", "b", "c"] },
        { LayerMask.GetMask(11, 19), ["a", "b"] },
        { LayerMask.GetMask(19), ["b"] },
        { LayerMask.GetMask(18), [] },
        { TestLayers.ShotMask, ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void MasksExcludeLayers(int mask, string[] expected)
    {
        using var f = new PhysicsFixture();
        f.StaticBox(new Vector3(0, 0, 5), Vector3.One, "a", layer: 11);
        f.StaticBox(new Vector3(0, 0, 10), Vector3.One, "b", layer: 19);
        f.StaticBox(new Vector3(0, 0, 15), Vector3.One, "c", layer: 25);

        Assert.Equal(expected, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, mask).Select(h => h.Collider.Name));
        Assert.Equal(expected, P.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitZ, 100f, mask).Select(h => h.Collider.Name));
        // The single-hit forms must agree with the first of the full list. With nothing expected,
        // FirstOrDefault gives null, which matches the null used for a miss.
        Assert.Equal(expected.FirstOrDefault(), P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask) ? hit.Collider.Name : null);
        Assert.Equal(expected.FirstOrDefault(), P.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sh, 100f, mask) ? sh.Collider.Name : null);
    }

    [Fact]
    public void RaycastReportsPointNormalDistanceAndBody()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 0, 10), radius: 1f);
        rb.IsKinematic = true;

        // The direction has length 3 on purpose. The distance must still come out as 9 in world
        // units, from the ball's centre at 10 less its radius of 1.
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, 50f));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(rb, hit.Rigidbody);
        // The surface is at 9, so a ray limited to 8.9 stops just short of it.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f));
        Assert.False(P.Raycast(Vector3.Zero, -Vector3.UnitZ, 50f));
        // A linecast ends at its second point: 9.5 lies past the surface at 9, and 8.5 before it.
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 9.5f), out var line));
        Assert.Equal(9f, line.Distance, 3);
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(0, 0, 8.5f), out _));
        // From z 7.5 the surface is 1.5 away, so a radius of 1.6 reaches it and 1.4 does not.
        Assert.True(P.CheckSphere(new Vector3(0, 0, 7.5f), 1.6f));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 7.5f), 1.4f));
    }

    [Fact]
    public void CastsStartingInsideAColliderSeeWhatIsBeyondIt()
    {
        using var f = new PhysicsFixture();
        // The box spans -1 to 1 on each axis and so encloses both the ray's origin and the whole
        // starting sphere.
        f.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "around");
        f.StaticBox(new Vector3(0, 0, 10), Vector3.One, "beyond");

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 50f));
        Assert.Equal("beyond", ray.Collider.Name);
        Assert.Equal(["beyond"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f).Select(h => h.Collider.Name));
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var sphere, 50f));
        Assert.Equal("beyond", sphere.Collider.Name);

        // the sweep of all hits also reports what it starts in, at distance 0
        var all = P.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 50f);
        Assert.Equal(["around", "beyond"], all.Select(h => h.Collider.Name));
        Assert.Equal(0f, all[0].Distance);
    }

    [Fact]
    public void TriggersCanBeIgnoredByQueries()
    {
        using var f = new PhysicsFixture();
        f.StaticBox(new Vector3(0, 0, 5), Vector3.One, "trigger").IsTrigger = true;
        f.StaticBox(new Vector3(0, 0, 10), Vector3.One, "solid");

        // Triggers are hit unless the caller asks otherwise, so gameplay rays that should pass
        // through zones must say Ignore.
        Assert.Equal(["trigger", "solid"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f).Select(h => h.Collider.Name));
        Assert.Equal(["solid"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, triggers: QueryTriggerInteraction.Ignore).Select(h => h.Collider.Name));
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesIt()
    {
        using var f = new PhysicsFixture();
        // The nearest face is at x 1.9, just inside the radius of 2, while the box called outside
        // begins at z 2.5.
        f.StaticBox(new Vector3(2.4f, 0, 0), Vector3.One, "touching");
        f.StaticBox(new Vector3(0, 0, 3f), Vector3.One, "outside");
        f.Ball(new Vector3(0, 1, 0), name: "ball");

        // Sorted by name, so the assertion does not depend on the order in which the query finds
        // things.
        var found = P.OverlapSphere(Vector3.Zero, 2f).Select(c => c.Name).Order().ToArray();

        Assert.Equal(["ball", "touching"], found);
    }

    [Fact]
    public void CapsuleCastHitsWhatASphereOnTheSameLineMisses()
    {
        using var f = new PhysicsFixture();
        f.StaticBox(new Vector3(0, 3, 10), Vector3.One, "high");

        // The box spans y 2.5 to 3.5 and a sphere swept along y 0 reaches only 0.5. The capsule's
        // upper end runs at y 3 and meets the face at 9.5 after travelling 9.
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 50f));
        Assert.True(P.CapsuleCast(Vector3.Zero, new Vector3(0, 3, 0), 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("high", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 2);
    }

    [Fact]
    public void MovedRotatedAndScaledCollidersAreQueriedWhereTheyAre()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox(new Vector3(0, 0, 10), new Vector3(1, 1, 4), "long");
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        // The box is 4 long in z, so its face is 2 in front of its centre: 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 2);

        // A quarter turn about Y lays the long side along x. The depth the ray meets is now 1, so
        // the face is at 10 - 0.5 = 9.5.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(9.5f, hit.Distance, 2);

        // Scale acts along the box's own axes. Its z axis now points along world x, so doubling it
        // widens the box but leaves the depth at 1, and the face is at 20 - 0.5 = 19.5. Scaling
        // along world axes would give 19.
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        box.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(19.5f, hit.Distance, 2);

        // The centre offset lifts the shape to y 4.5 to 5.5 without moving the object, so the ray
        // at y 0 passes beneath it.
        box.Center = new Vector3(0, 5, 0);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));

        // Disabling the collider and deactivating its object are separate switches; each has to
        // take the shape out of the queries, and enabling has to bring it back.
        box.Enabled = false;
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 50f));
        box.Enabled = true;
        Assert.True(P.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 50f));
        box.GameObject.SetActive(false);
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 50f));
    }

    [Fact]
    public void ChildCollidersBelongToTheBodyAboveThem()
    {
        using var f = new PhysicsFixture();
        var root = f.Ball(new Vector3(0, 10, 0), name: "body");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider>();

        // At x 2 the ray passes well clear of the ball's radius of 0.5, so only the arm can be
        // hit. The hit names the arm's collider but the body of the parent.
        Assert.True(P.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal("arm", hit.Collider.Name);
        Assert.Same(root, hit.Rigidbody);

        f.Steps(10);
        Assert.True(root.Transform.Position.Y < 9.9f);
        Assert.Equal(root.Transform.Position.Y, arm.Transform.Position.Y, 3);
        Assert.True(P.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out hit, 50f));
        // The arm's box is 1 high, so the ray from y 20 stops half a unit above the arm's centre.
        // This shows that the shape in the world followed the falling body, not just the
        // transform.
        Assert.Equal(20f - (arm.Transform.Position.Y + 0.5f), hit.Distance, 2);

        // taken off the body, the arm stays where it is as a static collider
        arm.Transform.SetParent(null);
        // Kept for both checks that follow: first the arm must stay at this height, later it must
        // drop below it.
        var y = arm.Transform.Position.Y;
        f.Steps(10);
        Assert.Null(arm.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(y, arm.Transform.Position.Y, 4);
        Assert.True(P.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out hit, 50f));
        Assert.Equal("arm", hit.Collider.Name);

        // and put back, it moves with the body again
        arm.Transform.SetParent(root.Transform);
        f.Steps(10);
        Assert.Same(root, arm.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(arm.Transform.Position.Y < y - 0.1f);
    }

    [Fact]
    public void ConvexMeshColliderUsesTheMeshHull()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("rock");
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // The box mesh reaches 0.5 from its centre, and the scale of 2 makes that 1, so the face
        // is at 10 - 1 = 9.
        go.AddComponent<MeshCollider>().SharedMesh = Rendering.Primitives.Get(Rendering.PrimitiveType.Box);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(9f, hit.Distance, 2);
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("terrain")]
    [InlineData("moved")]
    public void A_query_right_after_another_sees_what_changed_between_them(string change)
    {
        // queries in a row skip the scan for moved transforms when nothing moved: a mesh or height field
        // edited in place, or one transform moved among many still ones, must still be seen
        using var f = new PhysicsFixture();
        // These never move. They make the moved box one among many, so a check that looks at only
        // some transforms could miss it.
        for (var i = 0; i < 20; i++)
        {
            f.StaticBox(new Vector3(50 + i, 0, 0), Vector3.One, "still" + i);
        }

        // The spread copies the vertices into a new array, so the edit below does not reach the
        // mesh that Primitives.Get returned.
        var mesh = new Rendering.Mesh { Vertices = [.. Rendering.Primitives.Get(Rendering.PrimitiveType.Box).Vertices] };
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(0, 0, 10);
        rock.AddComponent<MeshCollider>().SharedMesh = mesh;
        var field = new Heightfield(2, 2, 4f);
        var pad = new GameObject("pad");
        pad.Transform.Position = new Vector3(-20, 0, 0);
        pad.AddComponent<TerrainCollider>().Heightfield = field;
        var box = f.StaticBox(new Vector3(20, 0, 10), Vector3.One, "box");
        f.Steps(1);

        // These first queries matter beyond their results: they bring the query state up to date,
        // so that the next one comes right after another and could take the shortcut.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.True(P.Raycast(new Vector3(-18.5f, 10, 2.2f), -Vector3.UnitY, out var ground, 50f));
        Assert.Equal(0f, ground.Point.Y, 3);
        Assert.True(P.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out var boxHit, 50f));
        Assert.Equal(9.5f, boxHit.Distance, 2);

        switch (change)
        {
            case "mesh":
                // Four times the size makes the half depth 2, so the face moves from 9.5 to 10 - 2
                // = 8. No transform changes; MarkChanged is what announces the edit.
                mesh.Vertices = [.. mesh.Vertices.Select(v => v * 4f)];
                mesh.MarkChanged();
                Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f));
                Assert.Equal(8f, hit.Distance, 2);
                break;
            case "terrain":
                // The pad stands at y 0, so heights of 3 put the surface at world height 3.
                Array.Fill(field.Heights, 3f);
                field.MarkChanged();
                Assert.True(P.Raycast(new Vector3(-18.5f, 10, 2.2f), -Vector3.UnitY, out ground, 50f));
                Assert.Equal(3f, ground.Point.Y, 3);
                break;
            default:
                // No call announces this move: the query has to find the changed transform by
                // itself. The face is then at 30 - 0.5 = 29.5.
                box.Transform.Position = new Vector3(20, 0, 30);
                Assert.True(P.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out boxHit, 50f));
                Assert.Equal(29.5f, boxHit.Distance, 2);
                break;
        }
    }

    /// <summary>
    /// The box starts 2 wide, so size is 2 * scale. A scale of 1 changes nothing and serves as the
    /// plain case.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.1f, 0.2f)]
    public void A_body_that_shrinks_is_as_small_as_it_looks_and_stays_on_the_ground(float scale, float size)
    {
        // the way a broken piece shrinks away: its box is resized in place, step after step
        using var f = new PhysicsFixture();
        f.Ground();
        var go = new GameObject("piece");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var rb = go.AddComponent<Rigidbody>();
        f.Steps(60);
        for (var i = 1; i <= 20; i++)
        {
            // Goes evenly from full size to the target in 20 steps: for a scale of 0.1 it is 0.55
            // at i = 10 and 0.1 at i = 20.
            go.Transform.LocalScale = Vector3.One * (1f + ((scale - 1f) * i / 20f));
            f.Steps(1);
        }

        f.Steps(60);
        var half = size / 2f;
        // A box resting on ground at y 0 has its centre at half its height. The 0.05f is a
        // tolerance, not a number of decimals like the whole numbers passed elsewhere.
        Assert.Equal(half, go.Transform.Position.Y, 0.05f);
        Assert.True(P.Raycast(new Vector3(-10, half * 0.5f, 0), Vector3.UnitX, out var hit, 50f));
        Assert.Equal(10f - half, hit.Distance, 0.05f);
        // Passes 0.1 above the shrunken box. If the body had kept its old height of 2, the two
        // smaller cases would hit it here.
        Assert.False(P.Raycast(new Vector3(-10, size + 0.1f, 0), Vector3.UnitX, 50f));
        Assert.Same(rb, hit.Rigidbody);
    }
}
