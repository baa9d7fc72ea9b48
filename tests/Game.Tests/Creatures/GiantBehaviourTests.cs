/*
 * Puts giants of several prefabs into a GiantWorld and checks how they walk, choose targets,
 * attack, fall, lose limbs and die. A typical test places humans and giants, sets the map's MaxHp,
 * subscribes to ED_ActionComplete, calls Begin and then uses RunUntil with a condition and a limit
 * in seconds. RunUntil returns whether the condition came true, and a condition that is never true
 * just lets the time pass. A completed attack shows up twice, in the event and as one point off
 * MaxHp. Each test owns its world and disposes of it at the end.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Creatures;

[Collection(nameof(GiantBehaviourTests))]
public sealed class GiantBehaviourTests
{
    /// <summary>
    /// Distance over the ground only, so the height of a body bone above the ground does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// A null trigger means that the name of the attack is not checked for that prefab; the rest of
    /// the test still applies.
    /// </summary>
    [Theory]
    [InlineData("giant_slap", "t_slap_l")]
    [InlineData("giant_fist", null)]
    [InlineData("giant_trample", "t_trample")]
    [InlineData("giant_laser", "t_laser")]
    [InlineData("giant_glow", null)]
    [InlineData("giant_sprint", null)]
    public void A_giant_walks_to_a_human_attacks_and_the_completed_attack_reaches_the_map(string prefab, string? trigger)
    {
        using var w = new GiantWorld();
        var human = w.Human(new Vector3(0, 0, 0));
        // The giant stands at z = 45 and is turned by 180° so that it faces the human at the
        // origin.
        var giant = w.Giant(prefab, new Vector3(0, 0, 45f), 180f, GiantsMoveType.直奔目标攻击);
        var completed = new List<CharacterController>();
        giant.ED_ActionComplete += completed.Add;
        w.Map.MaxHp = 5;
        w.Begin();

        Assert.True(w.RunUntil(() => completed.Count > 0, 40f), $"{prefab} never completed an attack (started {giant.AttacksStarted})");
        Assert.Same(giant, completed[0]);
        if (trigger is not null)
            Assert.Equal(trigger, giant.LastAttackTrigger);
        // The body has to be within its own attack radius, with half a metre of slack, when the
        // attack completes.
        Assert.True(Flat(giant.tran_Body!.Position, human.smallHumanCollision!.Transform.Position) <= giant.f_AttackRadius + 0.5f);
        Assert.Equal(4, w.Map.MaxHp);
        // Completing an attack must also free the giant for the next one.
        Assert.True(giant.b_CanAttack);
    }

    [Fact]
    public void A_thrower_picks_up_a_helicopter_throws_it_at_the_human_and_its_crash_completes_the_attack()
    {
        using var w = new GiantWorld();
        // The bullet content is registered before the world begins, ahead of the moment the giant
        // picks up its helicopter.
        TitanScope.Game.Combat.Content.Bullets.BulletContent.Register();
        var human = w.Human(new Vector3(0, 0, 0));
        var giant = w.Giant("giant_throw", new Vector3(0, 0, 30f), 180f, GiantsMoveType.直奔目标攻击);
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Map.MaxHp = 5;
        w.Begin();
        Assert.True(w.RunUntil(() => giant.bulletController is not null, 30f), "nothing was picked up");
        // The reference is kept here because the giant clears its own when it throws.
        var held = giant.bulletController!;
        Assert.True(w.RunUntil(() => giant.bulletController is null, 5f), "the helicopter was never thrown");
        // Letting go is not the end of the attack. Only what happens to the helicopter afterwards
        // completes it.
        Assert.Equal(0, completed);
        Assert.True(w.RunUntil(() => completed > 0, 10f), "the thrown helicopter never ended the attack");
        Assert.True(human.b_die, "the crash did not kill the human it was thrown at");
        // Destroyed, inactive or without its ED_OnDestroy handler: any of these counts as a
        // helicopter that is used up.
        Assert.True(held.IsDestroyed || !held.GameObject.ActiveSelf || held.ED_OnDestroy is null);
    }

    [Fact]
    public void The_intro_throw_lands_at_the_maps_target_and_costs_the_humans_nothing()
    {
        using var w = new GiantWorld();
        TitanScope.Game.Combat.Content.Bullets.BulletContent.Register();
        var target = new GameObject("tran_temporary").Transform;
        target.Position = new Vector3(30, 0, 10);
        // The map's target is set before GiantsAttack is called, and the throw is aimed at it
        // instead of at a human.
        w.Map.tran_temporary = target;
        var giant = w.Giant("giant_throw", new Vector3(0, 0, 40f), 180f, GiantsMoveType.纯移动);
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Map.MaxHp = 5;
        w.Begin();
        w.Map.GiantsAttack();
        var held = giant.bulletController;
        // No frame has run since GiantsAttack, so the helicopter must be in hand as soon as that
        // call returns.
        Assert.NotNull(held);
        Assert.True(w.RunUntil(() => giant.bulletController is null, 5f), "the helicopter was never thrown");
        // The throw also has to clear the giant's temporary target.
        Assert.Null(giant.tran_Temporary);
        Assert.True(w.RunUntil(() => held!.ED_OnDestroy is null, 12f), "the thrown helicopter never came down");
        Assert.True(giant.b_CanAttack);
        // The landing frees the giant to attack, but it raises no completed action and MaxHp stays
        // at 5.
        Assert.Equal(0, completed);
        Assert.Equal(5, w.Map.MaxHp);
    }

    [Fact]
    public void After_the_intros_throw_the_giants_first_real_attack_costs_a_life()
    {
        using var w = new GiantWorld();
        TitanScope.Game.Combat.Content.Bullets.BulletContent.Register();
        var target = new GameObject("tran_temporary").Transform;
        target.Position = new Vector3(30, 0, 10);
        w.Map.tran_temporary = target;
        w.Human(new Vector3(0, 0, 0));
        var giant = w.Giant("giant_throw", new Vector3(0, 0, 30f), 180f, GiantsMoveType.直奔目标攻击);
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Map.MaxHp = 5;
        // The map is out of play during the intro's throw and is switched into play only after the
        // helicopter has come down.
        w.Map.b_InPlay = false;
        w.Begin();
        w.Map.GiantsAttack();
        var held = giant.bulletController;
        // Waits for both ends of the throw: the giant holds nothing, and the helicopter has lost
        // its ED_OnDestroy handler.
        Assert.True(w.RunUntil(() => held?.ED_OnDestroy is null && giant.bulletController is null, 15f), "the intro's helicopter never came down");

        // the player takes the rifle; the giant's next completed attack is a real one
        w.Map.b_InPlay = true;
        Assert.True(w.RunUntil(() => completed > 0, 60f), "the giant never attacked after the intro");
        // One life in total has gone, from 5 to 4, so the intro's throw was not charged along with
        // the real attack.
        Assert.Equal(4, w.Map.MaxHp);
    }

    [Theory]
    [InlineData("car")]
    [InlineData("tower")]
    public void A_giant_walking_into_a_prop_breaks_it(string kind)
    {
        using var w = new GiantWorld();
        w.Human(new Vector3(0, 0, 0));
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 45f), 180f, GiantsMoveType.直奔目标攻击);
        giant.f_Hp = 5000;
        var props = new GameObject("props").Transform;
        // Either prop stands at z = 25, on the straight way from the giant at 45 to the human at
        // 0.
        var prop = kind == "car"
            ? TitanScope.Game.World.Content.Models.VehicleModels.Create(props, "car", new Vector3(0, 0, 25f), 90f, 0, bus: false, breakable: true)
            : TitanScope.Game.World.Content.Models.BuildingModels.CreateTower(props, "tower", new Vector3(0, 0, 25f), 0, new Vector3(6, 12, 6), 0, breakable: true);
        var shatter = prop.GetComponentInChildren<TitanScope.Game.World.Props.PropShatterMain>(true)!;
        w.Begin();
        // The wait also ends once the giant is past z = 15. A giant that walks through the prop is
        // then caught by the next check rather than by the time limit.
        Assert.True(w.RunUntil(() => shatter.b_Broken || giant.tran_Body!.Position.Z < 15f, 40f), "the giant never reached the prop");
        Assert.True(shatter.b_Broken, $"the giant walked through the {kind} and left it whole");
    }

    [Fact]
    public void Quick_hits_knock_a_giant_off_its_feet_and_it_stands_still_until_it_is_up_again()
    {
        using var w = new GiantWorld();
        w.Human(new Vector3(0, 0, 0));
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 60f), 180f, GiantsMoveType.直奔目标攻击);
        giant.f_Hp = 5000;
        w.Begin();
        w.RunUntil(() => false, 3f);
        var chest = giant.s_PropGiantsBody.Single(z => z.GameObject.Name == "Zone_Chest");
        // All four hits land with no frame between them. With 5000 hp the giant goes down without
        // dying, as the last check confirms.
        for (var i = 0; i < 4; i++)
            chest.DoImpactForce(new Vector3(0, 0, 3000), chest.Transform.Position, 10);
        Assert.False(giant.sRagdollBehaviour!.IsNormal);
        w.Host.Tick(2);
        var fallenAt = giant.tran_Body!.Position;
        w.RunUntil(() => false, 0.8f);
        // The comparison is exact: while the giant is down, its body must not drift at all for 0.8
        // seconds.
        Assert.Equal(fallenAt, giant.tran_Body.Position);
        Assert.True(w.RunUntil(() => giant.sRagdollBehaviour.IsNormal, 8f), "it never got up");
        Assert.True(w.RunUntil(() => Flat(giant.tran_Body.Position, fallenAt) > 1f, 6f), "it never walked on");
        Assert.False(giant.b_IsDie);
    }

    [Fact]
    public void The_first_attack_comes_after_standing_in_range_for_four_seconds()
    {
        using var w = new GiantWorld();
        w.Human(new Vector3(0, 0, 0));
        // At 6 m the giant is in range from the start, so no walking time gets into the
        // measurement.
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 6f), 180f, GiantsMoveType.直奔目标攻击);
        w.Begin();
        var start = w.Engine.Clock.Time;
        // AttacksStarted rises when the attack begins, so the length of the attack clip is not
        // part of the time taken.
        Assert.True(w.RunUntil(() => giant.AttacksStarted > 0, 10f));
        var took = w.Engine.Clock.Time - start;

        // a second of waiting after the start, then four seconds of countdown in range
        Assert.InRange(took, 4.9, 5.4);
    }

    [Fact]
    public void A_route_walker_follows_its_route_to_the_end_and_never_attacks()
    {
        using var w = new GiantWorld();
        // The human stands right on the first leg of the route. A giant that hunted at all would
        // have a target there, which gives the zero attacks below their meaning.
        w.Human(new Vector3(0, 0, 10f));
        var giant = w.Giant("giant_slap", new Vector3(0, 0, 0), 0f, GiantsMoveType.纯移动);
        CreaturePlacement.SetRoute(giant.GameObject, [new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(25, 0, 45)], 2f);
        w.Begin();
        w.RunUntil(() => false, 45f);
        Assert.True(Flat(giant.tran_Body!.Position, new Vector3(25, 0, 45)) <= giant.f_MoveStopDic + 0.5f, $"stood at {giant.tran_Body.Position}");
        Assert.Equal(0, giant.AttacksStarted);
    }

    [Fact]
    public void A_route_then_hunt_giant_turns_hunter_at_the_end_of_its_route()
    {
        using var w = new GiantWorld();
        w.Human(new Vector3(30, 0, 30f));
        var giant = w.Giant("giant_trample", new Vector3(0, 0, 0), 0f, GiantsMoveType.按规定路线移动到终点寻找目标攻击);
        CreaturePlacement.SetRoute(giant.GameObject, [new Vector3(0, 0, 0), new Vector3(0, 0, 20)], 4f);
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Map.MaxHp = 5;
        w.Begin();
        // The change of move type marks the end of the route. The position is checked right after
        // it, before the giant sets off towards the human.
        Assert.True(w.RunUntil(() => giant.en_GiantsMoveType == GiantsMoveType.直奔目标攻击, 20f), "never reached the end of its route");
        Assert.True(Flat(giant.tran_Body!.Position, new Vector3(0, 0, 20)) <= giant.f_MoveStopDic + 0.5f);
        Assert.True(w.RunUntil(() => completed > 0, 30f), "never attacked the human after its route");
    }

    [Fact]
    public void A_spot_walker_attacks_at_each_marked_spot_in_turn()
    {
        using var w = new GiantWorld();
        // The human is far behind the giant and away from both spots, so the attacks must come
        // from the marked spots alone.
        w.Human(new Vector3(0, 0, -40f));
        var giant = w.Giant("giant_laser", new Vector3(0, 0, 0), 0f, GiantsMoveType.直接移动到一个坐标攻击标记坐标);
        CreaturePlacement.SetLaserSpots(giant.GameObject, [new Vector3(0, 0, 15), new Vector3(15, 0, 15)]);
        var completed = 0;
        giant.ED_ActionComplete += _ => completed++;
        w.Map.MaxHp = 10;
        w.Begin();
        Assert.True(w.RunUntil(() => completed >= 1, 30f));
        // The wait ended in the frame that completed the attack, so the giant is still at the spot
        // it attacked from.
        Assert.True(Flat(giant.tran_Body!.Position, new Vector3(0, 0, 15)) <= giant.f_MoveStopDic + 0.5f);
        Assert.True(w.RunUntil(() => completed >= 2, 30f));
        Assert.True(Flat(giant.tran_Body.Position, new Vector3(15, 0, 15)) <= giant.f_MoveStopDic + 0.5f);
    }

    [Fact]
    public void Bad_content_leaves_the_giant_standing_and_is_reported_once()
    {
        using var w = new GiantWorld();
        // Each of the three lacks what its move type needs: a route, marked spots, and a human to
        // hunt. They stand 40 m apart.
        var noRoute = w.Giant("giant_slap", new Vector3(0, 0, 0), 0f, GiantsMoveType.纯移动);
        var noSpots = w.Giant("giant_laser", new Vector3(40, 0, 0), 0f, GiantsMoveType.直接移动到一个坐标攻击标记坐标);
        var noHuman = w.Giant("giant_fist", new Vector3(-40, 0, 0), 0f, GiantsMoveType.直奔目标攻击);
        w.Begin();
        var starts = new[] { noRoute, noSpots, noHuman }.Select(g => g.tran_Body!.Position).ToArray();
        w.RunUntil(() => false, 6f);
        Assert.Equal(starts, new[] { noRoute, noSpots, noHuman }.Select(g => g.tran_Body!.Position).ToArray());
        // Single fails on none and on more than one, so a message repeated during the six seconds
        // would be caught.
        Assert.Single(w.Logged, l => l.Message.Contains("no route"));
        Assert.Single(w.Logged, l => l.Message.Contains("no marked spots"));
        Assert.All(new[] { noRoute, noSpots, noHuman }, g => Assert.False(g.b_IsDie));
    }

    [Fact]
    public void A_hunter_whose_human_died_goes_for_another()
    {
        using var w = new GiantWorld();
        // Both humans start 50 m from the giant, 30 across and 40 ahead. The names tell who is
        // chosen first and who second, not who is closer.
        var far = w.Human(new Vector3(-30, 0, 0));
        var near = w.Human(new Vector3(30, 0, 0));
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 40f), 180f, GiantsMoveType.直奔目标攻击);
        w.Begin();
        w.RunUntil(() => false, 3f);
        Assert.Same(near, giant.AttackSmallHuman);
        near.DoDie();
        w.RunUntil(() => false, 0.2f);
        Assert.Same(far, giant.AttackSmallHuman);
    }

    /// <summary>
    /// Each row gives the attack type, the lost limbs and the trigger expected, with null for no
    /// attack. Losing the left arm moves the slap to the right hand, and a laser survives the loss
    /// of one thigh but not of both, nor of the head.
    /// </summary>
    [Theory]
    [InlineData(GiantsAttackType.AttackAir, new[] { "LeftThigh" }, null)]
    [InlineData(GiantsAttackType.AttackAir, new[] { "LeftArm" }, "t_slap_r")]
    [InlineData(GiantsAttackType.AttackThrow, new[] { "LeftArm", "RightArm" }, null)]
    [InlineData(GiantsAttackType.AttackHuman, new[] { "RightThigh" }, null)]
    [InlineData(GiantsAttackType.AttackLaser, new[] { "LeftThigh", "RightThigh" }, null)]
    [InlineData(GiantsAttackType.AttackLaser, new[] { "LeftThigh" }, "t_laser")]
    [InlineData(GiantsAttackType.AttackLaser, new[] { "Head" }, null)]
    [InlineData(GiantsAttackType.Attack, new[] { "LeftArm", "RightArm", "LeftThigh" }, null)]
    [InlineData(GiantsAttackType.Attack, new[] { "LeftArm", "LeftThigh" }, "t_fists_r")]
    public void Lost_limbs_rule_out_the_attacks_that_need_them(GiantsAttackType type, string[] lost, string? expected)
    {
        using var w = new GiantWorld();
        var giant = w.Giant("giant_fist", Vector3.Zero, 0f, GiantsMoveType.直奔目标攻击);
        giant.en_GiantsAttackType = type;
        w.Host.Tick();
        // The loss is set only through the animator's flags. No body part comes off, so the choice
        // of attack is tested alone.
        foreach (var limb in lost)
            giant.an_CharacterAn!.SetBool(limb, true);
        // Cleared first, so that a true value afterwards can only come from DoAttackAction.
        giant.b_CanAttack = false;
        giant.DoAttackAction();
        Assert.Equal(expected ?? "", giant.LastAttackTrigger);

        // a laser attack skipped for a lost head is retried, others leave the giant standing
        var retried = type == GiantsAttackType.AttackLaser && expected is null;
        // The retry is expected in both skipped laser rows, for the two lost thighs as well as for
        // the lost head.
        Assert.Equal(retried, giant.b_CanAttack);
    }

    [Fact]
    public void A_blast_kills_a_giant_at_full_health_and_breaks_it_into_pieces_without_fragments()
    {
        using var w = new GiantWorld();
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 20f), 180f, GiantsMoveType.直奔目标攻击);
        var deaths = 0;
        giant.ED_OnDie += () => deaths++;
        w.Begin();
        giant.s_PropGiantsBody[0].DoExplode(50f, giant.tran_Body!.Position + new Vector3(0, 5, 0), 30f, ForceMode.Impulse);
        // The second blast hits a giant that is already dead, and the death event must still have
        // been raised only once.
        giant.s_PropGiantsBody[1].DoExplode(50f, giant.tran_Body.Position, 30f, ForceMode.Impulse);
        Assert.True(giant.b_IsDie);
        Assert.Equal(1, deaths);
        // No frame has run since the blast, so the giant is replaced by its pieces within the
        // call, one for each zone.
        Assert.False(giant.GameObject.ActiveSelf);
        Assert.Equal(giant.s_PropGiantsBody.Count, Pieces(w).Count);
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
    }

    [Fact]
    public void A_shot_death_pays_fragments_and_splits_or_stays_whole_after_the_stagger()
    {
        using var w = new GiantWorld();
        var giant = w.Giant("giant_fist", new Vector3(0, 0, 20f), 180f, GiantsMoveType.直奔目标攻击);
        // Turned on here but left alone in the blast test. The four fragments are paid at the
        // moment of death, before the body breaks up.
        giant.b_Award = true;
        w.Begin();
        var head = giant.s_PropGiantsBody.Single(z => z.en_BodyPart == BodyPart.Head);
        head.DoImpactForce(Vector3.UnitZ * -100, head.Transform.Position, 100);
        Assert.True(giant.b_IsDie);
        Assert.Equal(4, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
        // A shot giant staggers before it splits, so the pieces are counted only after a second.
        // This run expects the split, with one piece for each zone.
        w.RunUntil(() => false, 1f);
        Assert.False(giant.GameObject.ActiveSelf);
        Assert.Equal(giant.s_PropGiantsBody.Count, Pieces(w).Count);
    }

    /// <summary>
    /// A piece is an object on the BodyPieces layer with a MeshCollider, so the box colliders of
    /// the zones are not counted.
    /// </summary>
    private static List<GameObject> Pieces(GiantWorld w) =>
        [.. w.Engine.Scenes.FindObjectsOfType<MeshCollider>().Select(c => c.GameObject).Where(o => o.Layer == GameLayers.BodyPieces)];
}
