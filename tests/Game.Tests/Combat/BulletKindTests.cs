/*
 * Runs rockets, grenades, a charge round, a rifle round and the eye laser through engine frames
 * and checks what each one hurts, what it spares and how it ends. Rockets and the charge round go
 * through the player view, which needs a loaded weapon and a raised scope first; grenades and the
 * last rifle round come straight from the pool through Take. Targets are placed before the shot,
 * and the blast tests wait on b_BulletDestroy before they read the final damage.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Combat.Content.Bullets;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Combat;

public sealed class BulletKindTests : CombatFixture
{
    private static SmallHumanController Human(Vector3 at)
    {
        var go = new GameObject("Human") { Layer = GameLayers.HumansAndAircraft };
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var human = go.AddComponent<SmallHumanController>();
        go.AddComponent<SmallHumanCollision>().smallHumanController = human;
        return human;
    }

    private static void Ground()
    {
        var g = new GameObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 m thick and centred at -0.5, so its top face lies exactly at y = 0, the
        // height the grenade tests count from.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    private static T Take<T>(string key)
        where T : BulletController
    {
        var go = PoolManager.Instance!.CreatePool(key, PoolType.Bullet)!;
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    [Fact]
    public void A_rocket_follows_the_moving_zone_it_was_fired_at_and_its_blast_kills_the_giant_and_blows_props_in_range_only()
    {
        // The giant starts at x = 6 and is moved by -8 to x = -2 in mid-flight. The close wall at
        // x = 2 is then 4 m to its side, while the away wall at x = 36 is 38 m off.
        var giant = Giant("Target", 80f, x: 6f);
        var body = giant.Transform.Find("Body")!;
        // beside where the giant will be when the rocket arrives, and far from it
        var close = RecordingProp.Wall("Close", 80f, penetrable: true, y: body.Position.Y, x: -2f + 4f);
        var away = RecordingProp.Wall("Away", 80f, penetrable: true, y: body.Position.Y, x: 6f + 30f);
        // Two launchers are put in the archive because firing the last one swaps the weapon back
        // to the rifle, which is the next test's case.
        Archives.AddArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon, 2, "null");
        View.LoadWeapon(true);
        Assert.True(Host.RunUntil(() => View.CanTouch, 300), "the launcher never finished loading");
        RocketShot(body.Position);
        var rocket = View.LastBullet as BulletRPG;
        Assert.NotNull(rocket);
        Assert.Equal("RPG_Target", rocket!.curHitTarget?.Name);

        // the giant steps aside while the rocket climbs: the mark rides on it
        giant.Transform.Position += new Vector3(-8f, 0, 0);
        Assert.True(Host.RunUntil(() => rocket.b_BulletDestroy, 1500));

        Assert.True(giant.b_IsDie);
        Assert.InRange(Vector3.Distance(rocket.LastExplosion, body.Position), 0f, BulletRPG.ProximityFuse + 3f);
        Assert.Contains(close.Calls, c => c.What == "fly");
        Assert.Empty(away.Calls);
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.Equal(1, PoolManager.Instance!.PooledCount("bullet_rpg"));
    }

    [Fact]
    public void The_last_reward_rocket_goes_off_as_a_rocket_and_hands_the_rifle_back_at_once()
    {
        Archives.AddArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon, 1, "null");
        View.LoadWeapon(true);
        Assert.Equal("rpg", View.temp_Weapon!.key);
        Assert.True(Host.RunUntil(() => View.CanTouch, 300));
        var giant = Giant("Target", 80f);
        RocketShot(giant.Transform.Find("Body")!.Position);

        Assert.IsType<BulletRPG>(View.LastBullet);
        // The weapon is swapped as soon as the shot leaves, while LastBullet still points at the
        // flying rocket; the wait below depends on that reference surviving the swap.
        Assert.Equal("98k", View.temp_Weapon!.key);
        Assert.False(View.b_UseRewardWeapons);
        Assert.Equal(0, Archives.GetArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon));
        Assert.True(Host.RunUntil(() => View.LastBullet!.b_BulletDestroy, 1500));
        Assert.Null(giant.Transform.FindDeep("RPG_Target"));
    }

    [Fact]
    public void A_rocket_that_never_left_the_pool_is_not_used_up()
    {
        Archives.AddArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon, 3, "null");
        View.LoadWeapon(true);
        Assert.True(Host.RunUntil(() => View.CanTouch, 300), "the launcher never finished loading");

        // the pool hands out something that is not a round
        Resources.RegisterPrefab(BulletContent.Folder + BulletContent.Rocket, _ => { });
        try
        {
            // FireNow still reports true inside RocketShot although no rocket comes out, so the
            // unchanged count of 3 is what shows that the launcher was not spent.
            RocketShot(new Vector3(0, 5, 80));
            Assert.Equal(3, Archives.GetArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon));
            Assert.True(View.b_UseRewardWeapons);
        }
        finally
        {
            // The prefab registry is static, so the real rocket builder is put back even when an
            // assert above throws.
            BulletContent.Register();
        }
    }

    /// <summary>
    /// Fires without waiting for ShotResolved, unlike Fire in the fixture: after one frame the
    /// rocket tests can already find their round in View.LastBullet. The scope is raised before
    /// aiming and FireNow, the same order that Fire keeps.
    /// </summary>
    private void RocketShot(Vector3 at)
    {
        RaiseScope();
        View.AimAt(at);
        Assert.True(View.FireNow());
        Host.Tick();
    }

    [Fact]
    public void A_grenade_thrown_with_two_seconds_of_flight_lands_on_its_point_and_blasts_humans_and_props_a_second_later()
    {
        Ground();
        var grenade = Take<BulletGrenade>("grenade");
        // f_Dynamics is the flight time in seconds. Start and target are both at 0.9 m, so 10 m in
        // 2 s means 5 m/s sideways; at 1.9 s a plain arc under 9.81 m/s² is 0.5 m short and about
        // 0.93 m high, roughly 1.06 m from the target and inside the 1.5 m allowed below.
        grenade.f_Dynamics = 2f;
        grenade.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var target = new Vector3(10f, 0.9f, 0f);
        var human = Human(new Vector3(12f, 1f, 0f));
        var farHuman = Human(new Vector3(40f, 1f, 0f));
        var prop = RecordingProp.Wall("Shed", 2f, penetrable: true, x: 10f);
        // Wall builds the 4 m panel centred at y = 0, half below the ground; at y = 2 it stands on
        // the surface, 3 m beside the landing point.
        prop.Transform.Position = new Vector3(10f, 2f, 3f);
        grenade.Shoot(target);

        var start = Time.Now;
        Assert.True(Host.RunUntil(() => Time.Now - start >= 1.9f, 500));
        Assert.InRange(Vector3.Distance(grenade.Transform.Position, target), 0f, 1.5f);
        Assert.True(Host.RunUntil(() => grenade.b_BulletDestroy, 500));

        Assert.True(human.b_die);
        Assert.False(farHuman.b_die);
        Assert.Contains(prop.Calls, c => c.What == "fly");
        Assert.Equal(1, PoolManager.Instance!.PooledCount("grenade"));
    }

    private static TitanScope.Game.World.Props.PropShatter Piece(Vector3 at)
    {
        var go = new GameObject("Piece") { Layer = GameLayers.Props };
        go.Transform.Position = at;
        go.AddComponent<TitanScope.Engine.Rendering.MeshRenderer>().Mesh = TitanScope.Engine.Rendering.Primitives.Get(TitanScope.Engine.Rendering.PrimitiveType.Box);
        go.AddComponent<BoxCollider>();
        var piece = go.AddComponent<TitanScope.Game.World.Props.PropShatter>();
        piece.LoadState();
        return piece;
    }

    [Fact]
    public void A_grenade_s_blast_throws_the_shatter_pieces_in_its_radius_and_leaves_the_rest_in_place()
    {
        Ground();
        var grenade = Take<BulletGrenade>("grenade");
        grenade.f_Dynamics = 1f;
        grenade.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var near = Piece(new Vector3(6f, 1.5f, 1f));
        var far = Piece(new Vector3(30f, 1.5f, 0f));
        grenade.Shoot(new Vector3(5f, 0.9f, 0f));
        Assert.True(Host.RunUntil(() => grenade.b_BulletDestroy, 500));
        Host.Tick(2);

        Assert.True(near.b_Broken);
        Assert.False(near.sRigidbody!.IsKinematic);
        Assert.True(near.sRigidbody.Velocity.Length() > 1f, $"the piece barely moved: {near.sRigidbody.Velocity}");
        Assert.False(far.b_Broken);
        Assert.True(far.sRigidbody!.IsKinematic);
    }

    [Fact]
    public void A_grenade_shot_in_the_air_bursts_at_once_and_hurts_nobody()
    {
        var grenade = Take<BulletGrenade>("grenade");
        // Without gravity the grenade hangs at 50 m until the scope is up and the shot arrives.
        // b_Shoot is set by hand below because Shoot, which would send it flying, is not called.
        grenade.srigidbody!.UseGravity = false;
        grenade.Transform.Position = new Vector3(0f, 0f, 50f);
        // At 1 m this human is nearer than the one a ground blast kills at 2 m, so survival cannot
        // be put down to distance.
        var human = Human(new Vector3(1f, 0f, 50f));
        grenade.b_Shoot = true;

        var shot = Fire(grenade.Transform.Position);

        Assert.Equal(ShotHitKind.Grenade, shot.Hits[0].Kind);
        Assert.True(Host.RunUntil(() => grenade.b_BulletDestroy, 200));
        Host.RunFor(2f);
        Assert.False(human.b_die);
        Assert.False(grenade.b_Bomb);
    }

    [Fact]
    public void A_charge_round_sticks_and_its_blast_hurts_one_hit_zone_but_every_prop_in_range()
    {
        Archives.AddArchive(ArchivesType.Bullet, "bullet_rocket");
        Archives.UseArchiveItem(ArchivesType.Bullet, "bullet_rocket");
        var giant = Giant("Target", 60f);
        var head = giant.Transform.Find("Head")!.Position;
        // Each panel is 4 m wide and centred 3 m to the side, so its inner edge is 1 m from the
        // line of fire: both are in blast range, but neither can stop the round.
        var propA = RecordingProp.Wall("A", 60f, penetrable: true, y: head.Y + 2f, x: 3f);
        var propB = RecordingProp.Wall("B", 60f, penetrable: true, y: head.Y - 2f, x: -3f);

        var shot = Fire(head);
        var round = (BulletCommon)View.LastBullet!;
        Assert.False(round.b_Penetrate);
        Assert.True(Host.RunUntil(() => round._inChange, 200));
        var before = giant.Taken;
        Assert.Equal(0, before);
        Assert.True(Host.RunUntil(() => round.b_BulletDestroy, 500));

        // the head's share of one round, not one per zone within the blast (head, trunk, arms)
        Assert.Equal(new PropGiantsBody { en_BodyPart = BodyPart.Head }.DamageCalculate(round.f_Damage), giant.Taken);
        Assert.Contains(propA.Calls, c => c.What == "fly");
        Assert.Contains(propB.Calls, c => c.What == "fly");
        Assert.Single(shot.Hits);
    }

    [Fact]
    public void The_laser_burns_every_half_second_from_its_first_frame_and_kills_the_humans_it_touches()
    {
        var holder = new GameObject("Eye");
        holder.Transform.Position = new Vector3(0f, 10f, 0f);
        holder.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var laser = TitanScope.Game.Creatures.Content.EyeLaserContent.AddLaser(holder.Transform);
        var beamEnd = holder.Transform.TransformPoint(new Vector3(-50f, 0f, 0f));
        var human = Human(beamEnd);
        laser.ReadyShot(holder.Transform);
        laser.StartShot();
        Host.Tick();
        Assert.Equal(1, laser.Ticks);
        // Burns fall at 0, 0.5 and 1.0 s: one on the first frame and two more within the 1.05 s,
        // which makes 3. The extra 0.05 s keeps the check off the edge of a burn.
        Host.RunFor(1.05f);
        Assert.Equal(3, laser.Ticks);
        Assert.True(human.b_die);
        laser.StopShot();
        Host.RunFor(1f);
        Assert.Equal(3, laser.Ticks);
    }

    [Fact]
    public void A_rifle_round_ends_hidden_with_its_effect_and_is_gone_six_seconds_later()
    {
        var round = Take<BulletCommon>("bullet_0");
        round.Shoot(Vector3.UnitZ);
        round.DestroyBullet();
        Assert.False(round.GameObject.ActiveSelf);
        // Checks at 5.9 s and 6.1 s enclose the six seconds. The object is hidden at once but
        // destroyed only then, unlike rockets and grenades, which return to a pool.
        Host.RunFor(5.9f);
        Assert.False(round.GameObject.IsDestroyed);
        Host.RunFor(0.2f);
        Assert.True(round.GameObject.IsDestroyed);
    }
}
