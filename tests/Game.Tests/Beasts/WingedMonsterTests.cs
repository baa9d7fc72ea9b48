/*
 * Flies a winged monster through its states in a simulated host and checks the order of those
 * states, the events raised and the effect of hits. Most tests build a BeastFixture, take a
 * monster from Flyer, call Start, then let time pass with RunTo or the host, so the paths are in
 * place before Start. Hits go straight to a body zone found by Zone, and the outcome is read from
 * the monster's fields, its animator and the fixture's log. The fixture lives for one test, while
 * the clock, the random seed and the archives are reached through static classes.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Data;
using State = TitanScope.Game.Creatures.Fly.CharacterFly.ActionType;

namespace TitanScope.Game.Tests.Beasts;

public sealed class WingedMonsterTests
{
    /// <summary>
    /// All three points lie at height 20 and each leg between neighbours is 30 long; the height and
    /// distance limits in the first test rest on these numbers.
    /// </summary>
    private static readonly Vector3[] Loop = [new(0, 20, 30), new(30, 20, 30), new(30, 20, 0)];

    /// <summary>
    /// Flight and ground fall back separately, so a test that changes one path keeps the default of
    /// the other. The default ground path is a single pair whose first point, (10, 0, 10), is the
    /// landing spot.
    /// </summary>
    private static CharacterFly Flyer(BeastFixture f, IReadOnlyList<Vector3>? flight = null, IReadOnlyList<(Vector3, Vector3)>? ground = null)
    {
        var fly = f.Fly(Vector3.Zero);
        BeastPlacement.SetFlight(fly, flight ?? Loop, 0.2f, 20f, ground ?? [(new Vector3(10, 0, 10), new Vector3(10, 0, 30))]);
        fly.f_Speed = 0.8f;
        fly.f_FlySpeed = 1f;
        return fly;
    }

    private static Vector3 BodyAt(CharacterFly fly) => fly.tran_Body!.Position;

    /// <summary>
    /// First throws when the monster has no zone for the part, so a missing zone fails here and not
    /// in a later assertion.
    /// </summary>
    private static PropGiantsBody Zone(CharacterFly fly, BodyPart part) => fly.s_PropGiantsBody.First(z => z.en_BodyPart == part);

    /// <summary>Runs until the monster is in <paramref name="state"/>, noting every state it passes through.</summary>
    private static List<State> RunTo(BeastFixture f, CharacterFly fly, Func<bool> done, float seconds, List<State>? seen = null)
    {
        seen ??= [];
        // Arguments are evaluated left to right, so the message is built after the run and names
        // the states really reached.
        Assert.True(f.RunUntil(() =>
        {
            // Only a change is noted, so many frames in one state give one entry, while a state
            // entered again later is listed again. Noting comes before done(), which makes the
            // state that ends the run the last entry.
            if (seen.Count == 0 || seen[^1] != fly.actionType)
            {
                seen.Add(fly.actionType);
            }

            return done();
        }, seconds), $"stuck in {fly.actionType} after {string.Join(" > ", seen)}");
        return seen;
    }

    [Fact]
    public void It_takes_off_flies_to_a_waypoint_rests_its_eye_then_fires_once_and_flies_on()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        var shut = 0f;
        var sawEyeShut = false;

        var seen = RunTo(f, fly, () =>
        {
            // Adds up the frame times spent in FlyClose. The eye flag is or-ed because it is
            // enough to find the eye shut in one of those frames.
            if (fly.actionType == State.FlyClose)
            {
                shut += Time.DeltaTime;
                sawEyeShut |= !fly.an_CharacterAn!.GetBool("b_openEye");
            }

            // The index is needed as well as the state: FlyToNode also occurs on the way to
            // waypoint 0, and stopping there would end the run before the attack.
            return fly.i_FlyNodeIndex == 1 && fly.actionType == State.FlyToNode;
        }, 30f);

        Assert.Equal([State.LandToFly, State.FlyToNode, State.FlyClose, State.FlyHover, State.FlyToNode], seen);
        Assert.True(BodyAt(fly).Y > 17f, $"should cruise near 20 m, is at {BodyAt(fly).Y}");
        Assert.True(sawEyeShut);
        Assert.InRange(shut, 3.9f, 7.1f);
        Assert.True(fly.an_CharacterAn!.GetBool("b_openEye"));
        // Each event must have come exactly once by the time it leaves, which means one attack per
        // stop.
        foreach (var e in new[] { "ReadyLaser", "DoLaser", "EndShot", "AttackComplete" })
        {
            Assert.Equal(1, f.Events(e));
        }

        // it heads for the next waypoint: the body follows the flight cart there
        f.Host.RunFor(6f);
        // The two waypoints are 30 apart, so after six seconds the body must be less than 25 from
        // the second one.
        Assert.True(Vector3.Distance(BodyAt(fly), Loop[1]) < Vector3.Distance(Loop[0], Loop[1]) - 5f);
    }

    [Fact]
    public void Its_eye_beam_burns_the_humans_it_sweeps_over()
    {
        using var f = new BeastFixture();
        var crowd = new GameObject("Crowd") { Layer = GameLayers.HumansAndAircraft };
        crowd.Transform.Position = new Vector3(0, 0.5f, 30);
        // The box is centred at (0, 0.5, 30), so it covers x from -80 to 80, z from -50 to 110 and
        // heights 0 to 1. One human stands for the whole area: the beam may touch the ground
        // anywhere in it.
        crowd.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);
        var human = crowd.AddComponent<SmallHumanController>();
        var fly = Flyer(f, flight: [new Vector3(0, 20, 20)]);
        f.Start(fly);

        // Waiting for AttackComplete lets the beam end, so b_shot can be checked as off again.
        RunTo(f, fly, () => f.Events("AttackComplete") >= 1, 25f);

        Assert.True(human.b_die, "the beam never reached the human");
        Assert.False(fly.animationEvent!.sBulletLaser!.b_shot);
    }

    [Fact]
    public void The_same_seed_gives_the_same_flight()
    {
        static Vector3 FlyFor(int seed)
        {
            using var f = new BeastFixture();
            // Seeding comes before the monster is created, so random draws made during its
            // creation repeat too.
            GameRandom.Seed(seed);
            var fly = Flyer(f);
            f.Start(fly);
            f.Host.RunFor(24f);
            return BodyAt(fly);
        }

        // The positions are compared exactly, so a single differing step in 24 seconds fails the
        // test. The run with seed 7 shows that the seed has an effect at all.
        var a = FlyFor(42);
        Assert.Equal(a, FlyFor(42));
        Assert.NotEqual(a, FlyFor(7));
    }

    [Fact]
    public void A_hit_knocks_it_out_of_the_sky_and_after_lying_it_takes_off_again()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        RunTo(f, fly, () => fly.actionType == State.FlyClose, 10f);
        var hp = fly.f_Hp;

        var body = Zone(fly, BodyPart.Body);
        body.DoImpactForce(new Vector3(0, 0, 6500), body.Transform.Position, 10);

        // A hit of 10 on the body costs 7 points, where the same hit on the eye costs 18. No tick
        // has passed yet: the damage, the new state and the switch to a physics-driven root must
        // all happen inside the hit call.
        Assert.Equal(hp - 7, fly.f_Hp);
        Assert.Equal(State.FallDown, fly.actionType);
        Assert.False(fly.rg_Root!.IsKinematic);
        var lowest = float.MaxValue;
        // The clock starts at the hit, so the four seconds checked below include the fall as well
        // as the lying.
        var down = Time.Now;
        RunTo(f, fly, () =>
        {
            lowest = MathF.Min(lowest, BodyAt(fly).Y);
            return fly.actionType == State.GetUp;
        }, 8f);
        Assert.InRange(Time.Now - down, 3.9f, 4.2f);
        Assert.True(lowest < 1f, $"should have fallen to the ground, lowest {lowest}");
        Assert.True(fly.rg_Root.IsKinematic);

        // The new list opens with GetUp because the previous run stopped in that state.
        var seen = RunTo(f, fly, () => fly.actionType == State.FlyToNode, 12f);
        Assert.Equal([State.GetUp, State.LandToFly, State.FlyToNode], seen);
        Assert.Equal(1, f.Events("GetUp"));
    }

    [Fact]
    public void A_hit_while_lying_restarts_the_lying_time_without_falling_again()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        f.Host.RunFor(1f);
        var body = Zone(fly, BodyPart.Body);
        body.DoImpactForce(Vector3.UnitZ, body.Transform.Position, 10);
        f.Host.RunFor(3f);

        // The first hit was three seconds ago, so about one second of lying would be left.
        // Requiring 3.9 to 4.2 seconds from here proves that the time starts afresh.
        body.DoImpactForce(Vector3.UnitZ, body.Transform.Position, 10);
        var again = Time.Now;
        f.Host.Tick(2);
        Assert.False(fly.an_CharacterAn!.GetCurrentStateInfo().IsName("Fall"));

        RunTo(f, fly, () => fly.actionType == State.GetUp, 8f);
        Assert.InRange(Time.Now - again, 3.9f, 4.2f);
    }

    [Fact]
    public void An_attack_cut_short_by_a_hit_is_not_counted_and_it_returns_to_the_same_waypoint()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        RunTo(f, fly, () => fly.animationEvent!.sBulletLaser!.b_shot, 20f);

        var body = Zone(fly, BodyPart.Body);
        body.DoImpactForce(Vector3.UnitZ, body.Transform.Position, 10);
        // The hit itself must switch the beam off and allow a new attack; nothing else has run
        // since.
        Assert.False(fly.animationEvent!.sBulletLaser!.b_shot);
        Assert.True(fly.animationEvent.b_CanAttack);

        RunTo(f, fly, () => fly.actionType == State.FlyToNode, 14f);
        // The waypoint index stays at 0 because the attack never completed; after a completed one
        // it would be 1, as in the first test.
        Assert.Equal(0, fly.i_FlyNodeIndex);
        Assert.Equal(0, f.Events("AttackComplete"));
    }

    [Fact]
    public void With_a_wing_shot_off_it_never_flies_again_and_fights_from_its_ground_path()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        RunTo(f, fly, () => fly.actionType == State.FlyClose, 10f);
        // Read before the hit, which cuts the speed by a quarter: 0.8 becomes 0.6.
        var speed = fly.f_Speed;

        var wing = Zone(fly, BodyPart.LeftWing);
        wing.DoImpactForce(new Vector3(0, 0, 6500), wing.Transform.Position, 25);

        Assert.True(wing.b_Stump);
        Assert.True(fly.an_CharacterAn!.GetBool("LeftArm"));
        Assert.Equal(speed * 0.75f, fly.f_Speed, 4);
        // Both conditions are needed, since LandToNode also occurs on the way to the first attack.
        // The list starts after the wing is lost, so the earlier flying states are not in it.
        var seen = RunTo(f, fly, () => fly.actionType == State.LandToNode && f.Events("AttackComplete") >= 1, 40f);
        Assert.DoesNotContain(State.LandToFly, seen);
        Assert.DoesNotContain(State.FlyToNode, seen);
        Assert.Contains(State.LandClose, seen);
        Assert.Contains(State.LandHover, seen);
        // Only the horizontal distance counts; the Vector2 holds X and Z, compared with the
        // landing spot at x 10, z 10.
        Assert.True(Vector2.Distance(new Vector2(BodyAt(fly).X, BodyAt(fly).Z), new Vector2(10, 10)) <= fly.f_MoveStopDic + 0.5f);
        Assert.True(BodyAt(fly).Y < 3f);
        // The ground path has one waypoint, so the index is 0 even after an attack.
        Assert.Equal(0, fly.i_LandNodeIndex);
    }

    [Fact]
    public void Grounded_on_a_roof_it_walks_off_the_edge_and_comes_down_to_its_landing_spot()
    {
        using var f = new BeastFixture();
        var roof = new GameObject("Roof") { Layer = GameLayers.Props };
        roof.Transform.Position = new Vector3(0, 5, 0);
        // The top of the box is at height 10, where the monster starts, and its edges are at 7 on
        // both axes. The landing spot at x 24 is therefore 17 past the edge, at street level.
        roof.AddComponent<BoxCollider>().Size = new Vector3(14, 10, 14);
        var fly = f.Fly(new Vector3(0, 10, 0));
        BeastPlacement.SetFlight(fly, [new Vector3(0, 30, 0)], 0.2f, 30f, [(new Vector3(24, 0, 0), new Vector3(40, 0, 0))]);
        fly.f_Speed = 0.8f;
        f.Start(fly);
        f.Host.RunFor(0.5f);
        var wing = Zone(fly, BodyPart.LeftWing);
        wing.DoImpactForce(new Vector3(0, 0, 6500), wing.Transform.Position, 25);

        // Checked in two stages: first it must come to rest on the roof, then reach LandClose down
        // on the street.
        RunTo(f, fly, () => fly.actionType == State.LandToNode, 12f);
        Assert.True(BodyAt(fly).Y > 8f, $"should have come down on the roof, is at {BodyAt(fly).Y}");
        RunTo(f, fly, () => fly.actionType == State.LandClose, 20f);

        Assert.True(BodyAt(fly).Y < 0.5f, $"should stand on the street, is at {BodyAt(fly).Y}");
    }

    [Fact]
    public void The_eye_takes_the_head_factor_and_is_shut_only_in_the_pause()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        f.Start(fly);
        Assert.True(fly.an_CharacterAn!.GetBool("b_openEye"));
        RunTo(f, fly, () => fly.actionType == State.FlyClose, 10f);
        Assert.False(fly.an_CharacterAn.GetBool("b_openEye"));

        var eye = Zone(fly, BodyPart.Eye);
        eye.DoImpactForce(Vector3.UnitZ, eye.Transform.Position, 10);

        // From 100 points a hit of 10 takes 18, a factor of 1.8. The eye is not shot off by it,
        // unlike a wing.
        Assert.Equal(100 - 18, fly.f_Hp);
        Assert.False(eye.b_Stump);
        Assert.Equal(State.FallDown, fly.actionType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_or_a_blast_breaks_it_apart_at_once_and_pays_fragments(bool blast)
    {
        using var f = new BeastFixture();
        var fly = Flyer(f);
        var deaths = 0;
        fly.ED_OnDie += () => deaths++;
        f.Start(fly);
        f.Host.RunFor(2f);
        var body = Zone(fly, BodyPart.Body);
        // Counted before the kill, because the test checks the gain of 4 and not a total.
        var fragments = Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg");

        if (blast)
        {
            body.DoExplode(10f, body.Transform.Position, 3f, ForceMode.Impulse);
        }
        else
        {
            // At the body's factor of 0.7, 200 becomes 140, more than the 100 points it has. The
            // blast must kill without any such figure.
            body.DoImpactForce(Vector3.UnitZ * 6500, body.Transform.Position, 200);
        }

        Assert.Equal(1, deaths);
        Assert.False(fly.GameObject.ActiveSelf);
        Assert.Equal(fragments + 4, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
        var pieces = f.Engine.Scenes.FindObjectsOfType<MeshCollider>().Count(c => c.GameObject.Layer == GameLayers.BodyPieces);
        Assert.True(pieces >= 4, $"only {pieces} pieces");
    }

    [Fact]
    public void A_flight_path_of_one_point_makes_it_hover_and_fire_there()
    {
        using var f = new BeastFixture();
        var fly = Flyer(f, flight: [new Vector3(0, 20, 20)]);
        f.Start(fly);

        RunTo(f, fly, () => f.Events("AttackComplete") >= 2, 40f);

        Assert.True(Vector3.Distance(BodyAt(fly), new Vector3(0, 20, 20)) < 8f, $"drifted to {BodyAt(fly)}");
        Assert.Equal(0, fly.i_FlyNodeIndex);
        // Two attacks have passed at the single point, yet the message may appear only once.
        Assert.Single(f.Logged, l => l.Message.Contains("one point", StringComparison.Ordinal) && l.Message.Contains(fly.GameObject.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_landing_spot_inside_a_building_is_skipped_and_reported_once()
    {
        using var f = new BeastFixture();
        var building = new GameObject("Tower") { Layer = GameLayers.ShatterBuildings };
        // The tower covers x from -25 to -15 and z from 5 to 15, so the first landing spot lies
        // inside its footprint and the second is clear of it.
        building.Transform.Position = new Vector3(-20, 10, 10);
        building.AddComponent<BoxCollider>().Size = new Vector3(10, 20, 10);
        var fly = Flyer(f, ground: [(new Vector3(-20, 0, 10), new Vector3(-20, 0, 30)), (new Vector3(10, 0, 10), new Vector3(10, 0, 30))]);
        f.Start(fly);
        f.Host.Tick(2);
        Assert.Equal(1, fly.land_path!.WaypointCount);
        Assert.Equal(new Vector3(10, 0, 10), fly.land_path.Waypoints[0].Position);
        Assert.Single(f.Logged, l => l.Message.Contains("inside a building", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_paths_it_climbs_and_waits_instead_of_failing()
    {
        using var f = new BeastFixture();
        // Taken straight from the fixture, not from Flyer, so that no path is set.
        var fly = f.Fly(Vector3.Zero);
        f.Start(fly);
        f.Host.RunFor(5f);

        Assert.Equal(State.LandToFly, fly.actionType);
        Assert.Contains(f.Logged, l => l.Message.Contains("no flight path", StringComparison.Ordinal));
        // A missing path may be reported, but no error may name this monster and no entry may
        // carry an exception.
        Assert.DoesNotContain(f.Logged, l => l.Level == LogLevel.Error && l.Message.Contains(fly.GameObject.Name, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Logged, l => l.Exception is not null);
    }
}
