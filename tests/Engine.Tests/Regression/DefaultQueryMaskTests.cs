/*
 * Checks the default layer filter by asking each query twice, once through the static facade and
 * once on the fixture's world. Scene places a box on layer 2 in front of a wall on layer 0, both
 * straight ahead of the origin. Facade and World reduce a cast of any kind to collider names,
 * nearest first, so the same two assertions serve them all.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tests.Physics;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>
/// Casts without a mask skip layer 2 ("ignore raycast") and overlaps see every layer, the same through
/// the static facade and through the world itself.
/// </summary>
public sealed class DefaultQueryMaskTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Each name needs its own arm in both Facade and World; one without an arm falls through to
    /// CapsuleCastAll and would test that instead.
    /// </summary>
    public static TheoryData<string> Casts() =>
        ["Raycast", "RaycastAll", "SphereCast", "SphereCastAll", "CapsuleCast", "CapsuleCastAll"];

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_cast_without_a_mask_passes_layer_2_whichever_way_it_is_asked(string cast)
    {
        using var f = Scene();
        foreach (var names in new[] { Facade(cast), World(f.World, cast) })
        {
            // A cast that hits nothing gives an empty array, so the index throws and the test
            // fails too. The second assertion matters for the "All" casts, which could list the
            // near box after the wall.
            Assert.Equal("wall", names[0]);
            Assert.DoesNotContain("ignored", names);
        }
    }

    [Fact]
    public void An_overlap_without_a_mask_sees_layer_2_whichever_way_it_is_asked()
    {
        using var f = Scene();
        // The sphere reaches from z = 4 to 6, around the near box at 4.5 to 5.5 and well short of
        // the wall, which starts at 9.5.
        Assert.Contains(Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 5), 1f), c => c.Name == "ignored");
        Assert.Contains(f.World.OverlapSphere(new Vector3(0, 0, 5), 1f), c => c.Name == "ignored");
    }

    private static PhysicsFixture Scene()
    {
        var f = new PhysicsFixture();
        Box("ignored", 2, 5f);
        Box("wall", 0, 10f);
        // The boxes are placed before this frame runs, so the queries that follow find them in
        // position.
        f.Host.Tick();
        return f;
    }

    private static void Box(string name, int layer, float z)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
    }

    private static string[] Facade(string cast)
    {
        // The capsule's ends are 0.4 apart; with a radius of 0.2 it is 0.8 high and fits well
        // inside the 4-unit boxes.
        var (a, b) = (new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0));
        return cast switch
        {
            "Raycast" => Names(Engine.Physics.Physics.Raycast(Vector3.Zero, Forward, out var h, 50f), h),
            "RaycastAll" => Sorted(Engine.Physics.Physics.RaycastAll(Vector3.Zero, Forward, 50f)),
            "SphereCast" => Names(Engine.Physics.Physics.SphereCast(Vector3.Zero, 0.2f, Forward, out var s, 50f), s),
            "SphereCastAll" => Sorted(Engine.Physics.Physics.SphereCastAll(Vector3.Zero, 0.2f, Forward, 50f)),
            "CapsuleCast" => Names(Engine.Physics.Physics.CapsuleCast(a, b, 0.2f, Forward, out var c, 50f), c),
            _ => Sorted(Engine.Physics.Physics.CapsuleCastAll(a, b, 0.2f, Forward, 50f)),
        };
    }

    private static string[] World(PhysicsWorld w, string cast)
    {
        var (a, b) = (new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0));
        return cast switch
        {
            "Raycast" => Names(w.Raycast(Vector3.Zero, Forward, out var h, 50f), h),
            "RaycastAll" => Sorted(w.RaycastAll(Vector3.Zero, Forward, 50f)),
            "SphereCast" => Names(w.SphereCast(Vector3.Zero, 0.2f, Forward, out var s, 50f), s),
            "SphereCastAll" => Sorted(w.SphereCastAll(Vector3.Zero, 0.2f, Forward, 50f)),
            "CapsuleCast" => Names(w.CapsuleCast(a, b, 0.2f, Forward, out var c, 50f), c),
            _ => Sorted(w.CapsuleCastAll(a, b, 0.2f, Forward, 50f)),
        };
    }

    /// <summary>
    /// The collider is read only on a hit; a miss becomes an empty array.
    /// </summary>
    private static string[] Names(bool hit, RaycastHit h) => hit ? [h.Collider!.Name] : [];

    /// <summary>
    /// Sorting by distance keeps the test independent of the order in which the hits are returned.
    /// </summary>
    private static string[] Sorted(RaycastHit[] hits) => [.. hits.OrderBy(h => h.Distance).Select(h => h.Collider!.Name)];
}
