using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tests.Physics;
using P = TitanScope.Engine.Physics.Physics;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>What a cast reports about the shape it starts in, and the order an overlap lists what it touches.</summary>
public sealed class QueryResultTests
{
    [Fact]
    public void A_capsule_cast_that_starts_touching_reports_distance_0_and_the_nearest_cast_looks_past_it()
    {
        using var f = new PhysicsFixture();
        f.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "around");
        f.StaticBox(new Vector3(0, 0, 10), Vector3.One, "ahead");
        f.Host.Tick();

        var all = P.CapsuleCastAll(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitZ, 50f);
        Assert.Equal(["around", "ahead"], all.Select(h => h.Collider!.Name));
        Assert.Equal(0f, all[0].Distance);

        Assert.True(P.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitZ, out var nearest, 50f));
        Assert.Equal("ahead", nearest.Collider!.Name);
    }

    [Fact]
    public void An_overlap_lists_what_it_touches_in_the_order_the_colliders_were_made()
    {
        using var f = new PhysicsFixture();
        string[] made = ["m", "c", "x", "a", "q"];
        for (var i = 0; i < made.Length; i++)
        {
            // spread around the centre so neither position nor name order matches the making order
            var angle = i * 2.4f;
            f.StaticBox(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (0.5f + (0.3f * ((i * 3) % 5))), new Vector3(0.4f), made[i]);
        }

        f.Host.Tick();
        Assert.Equal(made, P.OverlapSphere(Vector3.Zero, 3f).Select(c => c.Name));
    }
}
