using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Tests.Framework;

/// <summary>A limb's collider follows the limb as an animation moves it on its body, step after step.</summary>
[Collection(nameof(LimbColliderTests))]
public sealed class LimbColliderTests : GameFixture
{
    public static TheoryData<string, Vector3, Vector3, Vector3> Moves => new()
    {
        // how the limb moves on its body, a ray down onto where it is now, a ray down onto where it was
        { "slides sideways", new Vector3(3f, 0f, 0f), new Vector3(3f, 10f, 0f), new Vector3(-0.8f, 10f, 0f) },
        { "swings a quarter turn", new Vector3(0f, 90f, 0f), new Vector3(0f, 10f, 2.5f), new Vector3(2.5f, 10f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_limb_moved_against_its_body_is_hit_where_it_is_and_not_where_it_was(string how, Vector3 move, Vector3 hitFrom, Vector3 missFrom)
    {
        var body = new GameObject("Giant");
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var limb = new GameObject("Arm");
        limb.Transform.SetParent(body.Transform, false);
        limb.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 1f);
        Host.Tick(2);
        Assert.True(Physics.Raycast(new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, 20f), "the arm is not where it was built");

        // an animation moves the limb a little every step, then it ends up where the case puts it
        for (var i = 1; i <= 10; i++)
        {
            if (how.StartsWith("swings", StringComparison.Ordinal))
            {
                limb.Transform.LocalRotation = MathUtil.Euler(0f, move.Y * i / 10f, 0f);
            }
            else
            {
                limb.Transform.LocalPosition = move * (i / 10f);
            }

            Host.Tick();
        }

        Assert.True(Physics.Raycast(hitFrom, -Vector3.UnitY, 20f), $"the arm that {how} is not hit where it is now");
        Assert.False(Physics.Raycast(missFrom, -Vector3.UnitY, 20f), $"the arm that {how} is still hit where it was");
    }
}
