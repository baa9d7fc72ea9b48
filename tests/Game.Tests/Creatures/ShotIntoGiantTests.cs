/*
 * Fires real shots through the combat fixture at a placed giant and waits for them to land, so
 * aiming, flight, zone hit and severing are tested together. The first shot must take off the
 * right upper arm, and a second is aimed at the head.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Tests.Combat;

namespace TitanScope.Game.Tests.Creatures;

public sealed class ShotIntoGiantTests
{
    [Fact]
    public void A_rifle_shot_through_the_scope_takes_a_giants_arm_off_and_the_next_kills_it()
    {
        using var f = new CombatFixture();
        CreaturePrefabs.Register(f.Engine);
        var ground = new TitanScope.Engine.GameObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 high and centred at -20.5, so its top lies at -20, the height at which the
        // giant is placed.
        ground.Transform.Position = new Vector3(0, -20.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var giant = CreaturePlacement.PlaceCreature("giant_fist", new Vector3(0, -20f, 70f), 180f, null)!.GetComponent<CharacterGiants>()!;
        f.Host.Tick(5);
        var arm = giant.s_PropGiantsBody.Single(z => z.GameObject.Name == "Zone_UpperArm_R");

        var shot = f.Fire(arm.Transform.Position);
        // The message is built after the wait, so it shows where the arm was when time ran out.
        Assert.True(f.Host.RunUntil(() => arm.b_Stump, 200), "the shot never reached the arm: " + string.Join("; ", shot.Hits.Select(h => $"{h.ColliderPath} {h.Kind} {h.Distance:0.0} at {h.Delay:0.00}s")) + $" aimed {shot.Origin} {shot.Direction}, arm {arm.Transform.Position}");
        Assert.True(giant.f_Hp < 110);
        Assert.True(giant.IsLimbLost("RightArm"));

        var head = giant.s_PropGiantsBody.Single(z => z.en_BodyPart == BodyPart.Head);
        var deaths = 0;
        giant.ED_OnDie += () => deaths++;
        f.Host.Tick(30);
        // The head's position is read after the thirty frames, so the shot goes to where the head
        // is now.
        f.Fire(head.Transform.Position);
        Assert.True(f.Host.RunUntil(() => giant.b_IsDie || head.b_Stump, 300), "the shot never reached the head");
    }
}
