/*
 * Runs one scripted fight twice from the same seed and compares the final positions exactly, so a
 * stray random source or an unstable update order can show up as a difference. Fight builds its
 * own world, disposes of it and returns only positions, which keeps the two runs apart.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.Tests.Creatures;

[Collection(nameof(FightDeterminismTests))]
public sealed class FightDeterminismTests
{
    /// <summary>Two giants hunt three humans; one loses an arm after two seconds; where everything is after ten.</summary>
    private static List<Vector3> Fight(int seed)
    {
        using var w = new GiantWorld(seed);
        w.Human(new Vector3(-10, 0, 0), new Vector3(-10, 0, -20));
        w.Human(new Vector3(0, 0, 0));
        w.Human(new Vector3(12, 0, 2));
        var a = w.Giant("giant_fist", new Vector3(-5, 0, 40), 180f, GiantsMoveType.直奔目标攻击);
        var b = w.Giant("giant_sprint", new Vector3(20, 0, 35), 200f, GiantsMoveType.直奔目标攻击);
        w.Map.MaxHp = 10;
        w.Begin();
        w.Map.EndMovieView();
        // The condition is never true, so this simply lets two seconds pass.
        w.RunUntil(() => false, 2f);
        var arm = a.s_PropGiantsBody.Single(z => z.GameObject.Name == "Zone_UpperArm_R");
        arm.DoImpactForce(new Vector3(0, 0, 2000), arm.Transform.Position, 25);
        w.RunUntil(() => false, 8f);
        var positions = new List<Vector3> { a.tran_Body!.Position, b.tran_Body!.Position };
        positions.AddRange(w.Map.lis_SmallHuman.Select(h => h.Transform.Position));
        // Only bodies moved by physics are added, and the order in which they are found is
        // compared as well.
        positions.AddRange(w.Engine.Scenes.FindObjectsOfType<Rigidbody>().Where(r => !r.IsKinematic).Select(r => r.Position));
        return positions;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fight_to_the_bit()
    {
        var first = Fight(11);
        var second = Fight(11);
        // Two giants and three listed humans make five entries, so a sixth means at least one
        // loose body took part.
        Assert.True(first.Count >= 6, "nothing fell");
        Assert.Equal(first, second);
    }
}
