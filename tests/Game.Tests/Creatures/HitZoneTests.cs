/*
 * Checks what a hit on one body zone does to the creature that owns it: scaled damage, severed
 * limbs, death, lost speed and the map's win count. Apart from the scaling test, each test builds
 * a creature with CreatureFixture, finds a zone by name with ZoneOf and calls DoImpactForce or
 * DoExplode on it directly, so no shot has to travel or meet a collider. The outcome is then read
 * from the zone, the creature, the map or the scene, where Pieces finds the limbs that came off.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.Creatures;

public sealed class HitZoneTests
{
    /// <summary>
    /// Severed limbs are told apart from other mesh colliders in the scene by their BodyPieces
    /// layer, so an empty list means nothing has come off.
    /// </summary>
    private static List<GameObject> Pieces(GameFixture f) =>
        [.. f.Engine.Scenes.FindObjectsOfType<MeshCollider>().Select(c => c.GameObject).Where(o => o.Layer == GameLayers.BodyPieces)];

    /// <summary>
    /// The product is cut down to a whole number, not rounded: a factor of 0.7 turns 25 into 17.5
    /// and so 17, and 1 into 0.7 and so 0. The wing row uses 13 because 0.8 of it is 10.4, which
    /// also loses its fraction.
    /// </summary>
    [Theory]
    [InlineData(BodyPart.Body, 25, 17)]
    [InlineData(BodyPart.LeftArm, 25, 20)]
    [InlineData(BodyPart.RightThigh, 25, 20)]
    [InlineData(BodyPart.Head, 25, 45)]
    [InlineData(BodyPart.Eye, 100, 180)]
    [InlineData(BodyPart.LeftWing, 13, 10)]
    [InlineData(BodyPart.None, 25, 25)]
    [InlineData(BodyPart.Body, 1, 0)]
    public void A_zone_scales_the_bullet_damage_by_its_part_truncated(BodyPart part, int damage, int expected)
    {
        using var f = new CreatureFixture();
        var zone = new GameObject("z").AddComponent<PropGiantsBody>();
        zone.en_BodyPart = part;
        Assert.Equal(expected, zone.DamageCalculate(damage));
    }

    [Fact]
    public void A_spent_arm_falls_off_as_one_piece_that_sleeps_and_later_hits_on_it_cost_nothing()
    {
        using var f = new CreatureFixture();
        var c = CreatureFixture.BuildCreature(new Vector3(0, 0, 0));
        f.Host.Tick(2);
        var upper = CreatureFixture.ZoneOf(c, "UpperArm_L");
        var fore = CreatureFixture.ZoneOf(c, "Forearm_L");

        // The arm factor makes 20 of these 25 points, which is enough to spend the zone. Severing
        // the upper arm must take the forearm with it, so both zones are stumps although only one
        // was hit.
        upper.DoImpactForce(new Vector3(0, 0, 3000), upper.Transform.Position, 25);

        Assert.Equal(110 - 20, c.f_Hp);
        Assert.True(upper.b_Stump && fore.b_Stump && upper.b_Destroy);
        Assert.False(upper.co_Collider!.Enabled);
        Assert.False(fore.co_Collider!.Enabled);
        Assert.False(upper.MeshRenderer!.Enabled);
        Assert.False(fore.MeshRenderer!.Enabled);
        // Single fails on two pieces as well as on none, which would catch a forearm that dropped
        // off separately.
        var piece = Assert.Single(Pieces(f));
        Assert.Equal("LeftArm", piece.Name);
        Assert.NotNull(piece.GetComponent<MeshCollider>());
        var rb = piece.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        // the upper arm and the forearm went into one mesh, with a cap where it was cut
        var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(mesh.Vertices.Length > 2 * upper.MeshRenderer.Mesh!.Vertices.Length);
        Assert.Contains(mesh.Colors!, col => col == CreatureMeshBake.StumpColor);

        // The start height is read before more frames run, because the same transform moves with
        // the falling body.
        var start = piece.Transform.Position;
        // The limit is a number of frames, not seconds.
        Assert.True(f.Host.RunUntil(() => rb.IsSleeping, 1500), "the piece never came to rest");
        Assert.True(piece.Transform.Position.Y < start.Y - 0.5f, "the piece did not fall");

        // Both zones have their colliders off by now, but a direct call gets past that, so it is
        // the zones' own stump state that must turn the damage away. The creature stays at 90 and
        // no second piece appears.
        upper.DoImpactForce(new Vector3(0, 0, 3000), upper.Transform.Position, 25);
        fore.DoImpactForce(new Vector3(0, 0, 3000), fore.Transform.Position, 25);
        Assert.Equal(90, c.f_Hp);
        Assert.Single(Pieces(f));
    }

    [Fact]
    public void The_trunk_never_severs_however_often_it_is_hit()
    {
        using var f = new CreatureFixture();
        var c = CreatureFixture.BuildCreature(Vector3.Zero, hp: 1000);
        var trunk = CreatureFixture.ZoneOf(c, "Trunk");
        // Each hit of 30 costs 21 after the trunk's 0.7 factor, so five take 105 and leave 895.
        // The 1000 starting points keep the creature alive, so death plays no part in the result.
        for (var i = 0; i < 5; i++)
            trunk.DoImpactForce(Vector3.UnitZ, trunk.Transform.Position, 30);
        Assert.False(trunk.b_Stump);
        Assert.Equal(1000 - (5 * 21), c.f_Hp);
        Assert.Empty(Pieces(f));
    }

    [Fact]
    public void A_head_shot_kills_at_once_and_the_death_is_reported_once_whatever_else_lands()
    {
        using var f = new CreatureFixture();
        var c = CreatureFixture.BuildCreature(Vector3.Zero);
        var head = CreatureFixture.ZoneOf(c, "Head");
        // Two counters are compared at the end: this one counts how often the event was raised,
        // while Deaths is kept by the creature itself.
        var raised = 0;
        c.ED_OnDie += () => raised++;

        // Asked before the shot, while the creature still has its 110 points: 100 on the head
        // counts as 180, which is more than enough.
        Assert.True(head.CanKillGiants(100));
        head.DoImpactForce(Vector3.UnitZ, head.Transform.Position, 100);
        head.DoImpactForce(Vector3.UnitZ, head.Transform.Position, 100);
        CreatureFixture.ZoneOf(c, "Trunk").DoExplode(500, Vector3.Zero, 10, ForceMode.Impulse);
        c.CharacterDie(Vector3.Zero);

        Assert.True(c.b_IsDie);
        Assert.Equal(1, raised);
        Assert.Equal(1, c.Deaths);
        // The first shot leaves -70, so hit points are not held at zero. The second head shot, the
        // blast on the trunk and the direct CharacterDie must leave that figure alone.
        Assert.Equal(110 - 180, c.f_Hp);
        Assert.True(head.b_Stump, "a killing shot on the head severs it");
        Assert.False(head.CanKillGiants(100), "a dead creature cannot be killed again");
    }

    [Fact]
    public void A_blast_kills_whatever_the_hit_points()
    {
        using var f = new CreatureFixture();
        var c = CreatureFixture.BuildCreature(Vector3.Zero, hp: 5000);
        // A blast of 100 is far below 5000, yet it kills and sets the hit points to exactly 0,
        // unlike a head shot, which subtracts and can go negative.
        CreatureFixture.ZoneOf(c, "UpperArm_L").DoExplode(100, Vector3.Zero, 5, ForceMode.Impulse);
        Assert.True(c.b_IsDie);
        Assert.Equal(0, c.f_Hp);
    }

    [Fact]
    public void Each_lost_limb_takes_a_quarter_of_the_creatures_speed_once_and_sets_its_animator_flag()
    {
        using var f = new CreatureFixture();
        var c = CreatureFixture.BuildCreature(Vector3.Zero, hp: 1000);
        var an = c.GameObject.AddComponent<TitanScope.Engine.Animation.Animator>();
        var controller = new TitanScope.Engine.Animation.AnimatorController("test");
        // Only the two flags this test reads are declared, named after the body parts whose loss
        // sets them.
        controller.AddBool("LeftArm");
        controller.AddBool("Head");
        controller.AddState("idle");
        an.Controller = controller;
        c.an_CharacterAn = an;
        c.f_Speed = 0.4f; // a walking pace as the shipped giants have
        var fore = CreatureFixture.ZoneOf(c, "Forearm_L");
        fore.DoImpactForce(Vector3.UnitZ, fore.Transform.Position, 20);
        // The second hit lands on the same arm through its other zone, so the speed may drop only
        // once: 0.4 less a quarter is 0.3.
        CreatureFixture.ZoneOf(c, "UpperArm_L").DoImpactForce(Vector3.UnitZ, fore.Transform.Position, 20);
        Assert.True(an.GetBool("LeftArm"));
        Assert.Equal(0.3f, c.f_Speed, 5);

        // a second limb takes another quarter of the pace it had whole
        var head = CreatureFixture.ZoneOf(c, "Head");
        head.DoImpactForce(Vector3.UnitZ, head.Transform.Position, 20);
        Assert.True(an.GetBool("Head"));
        // The quarter is taken from the starting 0.4, so the second loss gives 0.2. A quarter of
        // the current 0.3 would have left 0.225.
        Assert.Equal(0.2f, c.f_Speed, 5);
    }

    [Fact]
    public void The_map_wins_on_the_death_that_brings_its_count_to_zero()
    {
        using var f = new CreatureFixture();
        var map = new GameObject("map");
        map.AddComponent<MapController>();
        var a = CreatureFixture.BuildCreature(Vector3.Zero);
        var b = CreatureFixture.BuildCreature(new Vector3(20, 0, 0));
        a.Transform.SetParent(map.Transform);
        b.Transform.SetParent(map.Transform);
        var mc = map.GetComponent<MapController>()!;
        // The count is set by hand to match the two creatures, and their death events are
        // connected to the map below.
        mc.i_EnemyCount = 2;
        a.ED_OnDie += mc.OnCharacterDie;
        b.ED_OnDie += mc.OnCharacterDie;
        var wins = 0;
        var left = new List<int>();
        mc.ED_OnGameWin += () => wins++;
        mc.ED_OnCharacterDie += left.Add;
        f.Host.Tick();

        CreatureFixture.ZoneOf(a, "Head").DoImpactForce(Vector3.UnitZ, Vector3.Zero, 100);
        // A hit on the creature that is already dead must not lower the count again, or the map
        // would win with the other one still standing.
        CreatureFixture.ZoneOf(a, "Trunk").DoImpactForce(Vector3.UnitZ, Vector3.Zero, 100);
        Assert.Equal(0, wins);
        CreatureFixture.ZoneOf(b, "Trunk").DoExplode(10, Vector3.Zero, 3, ForceMode.Impulse);
        Assert.Equal(1, wins);
        // The map reports the number left after each death, so the list also proves that exactly
        // two deaths were counted, in order.
        Assert.Equal([1, 0], left);
    }
}
