using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The level's first raise of the scope opens on the fight, not on whatever the intro left in front of the rifle.</summary>
[Collection(nameof(FirstRaiseTests))]
public sealed class FirstRaiseTests : FlowFixture
{
    private static Vector3 Trunk(CharacterController enemy) =>
        enemy.s_PropGiantsBody.FirstOrDefault(z => z.en_BodyPart == BodyPart.Body)?.Transform.Position ?? enemy.Transform.Position;

    [Fact]
    public void The_first_raise_looks_at_the_nearest_living_enemy_or_the_edge_of_the_swing_toward_it()
    {
        StartLevel(Boot());
        var view = Controller.playerView!;
        var muzzle = view.tran_Muzzle!;
        var nearest = Map.Enemies.Where(e => !e.b_IsDie).OrderBy(e => Vector3.Distance(muzzle.Position, Trunk(e))).First();
        // the test points the rifle away first, as the intro may leave it
        view.AimAt(muzzle.Position + new Vector3(-60f, 40f, 10f));

        Assert.True(Host.RunUntil(() => view.CanTouch && view.sTouchPanel is { b_CanTouch: true } && !(TitanScope.Game.Framework.UI.UIManager.Instance?.IsMasking ?? false), 400), "the rifle never got ready");
        Host.PointerDown(AimPoint);
        Assert.True(Host.RunUntil(() => view.b_CanShoting, 200), "the scope never came up");

        var reach = view.AimAngleFor(Trunk(nearest));
        var wanted = new Vector2(Math.Clamp(reach.X, -1f, 1f), Math.Clamp(reach.Y, -1f, 1f));
        var now = view.AimAngleFor(muzzle.Position + (muzzle.Forward * 100f));
        Assert.True(Vector2.Distance(wanted, now) < 0.02f, $"the scope opened at {now}, the enemy is at {reach}");
        if (MathF.Abs(reach.X) <= 1f && MathF.Abs(reach.Y) <= 1f)
        {
            var to = Vector3.Normalize(Trunk(nearest) - muzzle.Position);
            Assert.True(Vector3.Dot(to, muzzle.Forward) > MathF.Cos(1.5f * MathUtil.Deg2Rad), "the enemy is not under the reticle");
        }

        // the aim point sits where the rifle points, so the first drag turns it from there
        Assert.Equal(now.X, view.sTouchPanel!.Angle.X, 2);
        Assert.Equal(now.Y, view.sTouchPanel.Angle.Y, 2);
        Host.PointerUp(AimPoint);
    }
}
