/*
 * Aims the rifle with AimAt at points ahead, to either side, above and below, and checks that the
 * muzzle points at them.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Tests.Combat;

[Collection(nameof(AimTests))]
public sealed class AimTests : CombatFixture
{
    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(-9f, 3f, 90f)]
    [InlineData(12f, -6f, 150f)]
    public void AimAt_puts_the_muzzle_line_through_the_point(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        View.AimAt(point);
        var m = View.tran_Muzzle!;
        // Uses the muzzle position after AimAt, since turning the rifle may move it. The limit
        // allows about 0.26 degrees.
        var toPoint = Vector3.Normalize(point - m.Position);
        Assert.True(Vector3.Dot(toPoint, m.Forward) > 0.99999f, $"muzzle {m.Forward} vs {toPoint}");
    }
}
