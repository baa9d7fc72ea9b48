/*
 * Checks the transform hierarchy: world placement worked out from parent and local values, changes
 * of parent, lookup by path or name, and conversion between Euler angles and quaternions. The
 * tests build small trees of objects, set one side of a relation and read the other back within a
 * small tolerance. They never name the host, which is created before each case and disposed after
 * it. Rotations are compared by the angle between them, not component by component.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since float maths with rotations rarely lands on the exact value; 1e-4
    /// is the error allowed in total, not per axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_a_moved_rotated_scaled_parent()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2);

        // +Z turned 90° about Y points to +X; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Position);
        // A direction, so it keeps length 1 although the parent's scale is 2.
        Near(new Vector3(1, 0, 0), child.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool worldPositionStays)
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 5, 5);
        parent.Rotation = MathUtil.Euler(0, 45, 0);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);

        // Keeping the world placement means working out new local values from the parent.
        // Otherwise 1, 2, 3 stay as the local values and the child moves to where the parent maps
        // them.
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
    }

    [Fact]
    public void Find_by_path_and_by_name_includes_inactive_children()
    {
        var root = new GameObject("UICanva").Transform;
        var canvas = new GameObject("Canvas").Transform;
        canvas.SetParent(root);
        var deep = new GameObject("Button").Transform;
        deep.SetParent(canvas);
        canvas.GameObject.SetActive(false);

        // This path starts below root and leaves out its name, while the path given to
        // GameObject.Find begins with the root object.
        Assert.Same(deep, root.Find("Canvas/Button"));
        Assert.Same(deep, root.FindDeep("Button"));
        Assert.Null(root.Find("Canvas/Missing"));
        // the scene-wide search only sees active objects
        Assert.Null(GameObject.Find("UICanva/Canvas"));
        canvas.GameObject.SetActive(true);
        // The same query now succeeds, so the null above came from the inactive state and not from
        // the path.
        Assert.Same(canvas.GameObject, GameObject.Find("UICanva/Canvas"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    [InlineData(10, -90, 80)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The angles themselves aren't compared, because several triples describe one rotation: a
        // Y of 200 is the same turn as -160.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop, a under b under a, with no root left.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// At a pitch of 90 or -90 the Y and Z turns share an axis, so only their combination can be
    /// recovered. The angles may come back split differently as long as the rotation is the same.
    /// </summary>
    [Theory]
    [InlineData(89.8f, 30f, 20f)]
    [InlineData(-89.9f, 120f, -45f)]
    [InlineData(89.5f, 0f, 90f)]
    [InlineData(90f, 40f, 30f)]
    [InlineData(-90f, 40f, 30f)]
    [InlineData(60f, 10f, 170f)]
    public void Euler_angles_near_straight_up_or_down_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"off by {MathUtil.Angle(q, back)} degrees");
    }

    [Fact]
    public void World_placement_under_a_rotated_unevenly_scaled_parent_round_trips()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = MathUtil.Euler(10, 35, -20);
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0.3f, -1, 2);
        child.LocalRotation = MathUtil.Euler(5, 70, 15);

        var world = new Vector3(4, -1, 7);
        // The setter has to undo the parent's translation, rotation and uneven scale to find the
        // local position that ends up here.
        child.Position = world;
        Assert.True(Vector3.Distance(world, child.Position) < 1e-4f);
        Assert.True(Vector3.Distance(world, parent.TransformPoint(parent.InverseTransformPoint(world))) < 1e-4f);
        var rot = MathUtil.Euler(-30, 100, 45);
        child.Rotation = rot;
        Assert.True(MathUtil.Angle(rot, child.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(Vector3.Transform(MathUtil.Forward, rot), child.Forward) < 1e-4f);
    }
}
