/*
 * Fires single shots and checks the resolved record: what was hit, in which order, at what speed
 * and when it lands. Fire returns once the shot is resolved, while damage and prop calls arrive
 * later, so tests that read those run the host on first. Where the shot depends on level state, a
 * sleeping GameController is given to the view before firing. The comparer and the damage rule are
 * called directly.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Content.FiringRange;
using TitanScope.Game.Data;
using TitanScope.Game.Flow;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.Combat;

public sealed class ShotResolutionTests : CombatFixture
{
    private static Vector3 HeadOf(RangeDummy giant) => giant.Transform.Find("Head")!.Position;

    /// <summary>A level controller that stays asleep: the test sets what the shot reads from it.</summary>
    private static GameController Controller()
    {
        var holder = new GameObject("Level");
        holder.SetActive(false);
        return holder.AddComponent<GameController>();
    }

    [Fact]
    public void A_shot_through_a_prop_that_can_be_shot_through_reaches_the_giant_behind_it_in_distance_order()
    {
        var giant = Giant("Target", 60f);
        var head = HeadOf(giant);
        // The line of fire runs straight from the origin to the head, so at 20 of 60 m a panel
        // belongs at a third of the head's height, and at 40 m at two thirds.
        var near = RecordingProp.Wall("Near", 20f, penetrable: true, y: head.Y * 20f / 60f);
        var far = RecordingProp.Wall("Far", 40f, penetrable: true, y: head.Y * 40f / 60f);

        var shot = Fire(head);

        Assert.Equal([ShotHitKind.Prop, ShotHitKind.Prop, ShotHitKind.HitZone], shot.Hits.Select(h => h.Kind));
        Assert.Equal(["Near", "Far"], shot.Hits.Take(2).Select(h => h.ColliderPath));
        Assert.EndsWith("Head", shot.Hits[2].ColliderPath);
        Host.RunFor(1f);
        Assert.Single(near.Calls);
        Assert.Single(far.Calls);
        // Equal times are allowed because both hits may land on the same physics step.
        Assert.True(near.Calls[0].At <= far.Calls[0].At);
        Assert.True(giant.Taken > 0);
    }

    [Fact]
    public void A_prop_that_cannot_be_shot_through_ends_the_shot_and_the_giant_behind_it_is_untouched()
    {
        var giant = Giant("Target", 60f);
        var head = HeadOf(giant);
        var wall = RecordingProp.Wall("Wall", 30f, penetrable: false, y: head.Y / 2f);

        var shot = Fire(head);

        Assert.Equal([ShotHitKind.Prop], shot.Hits.Select(h => h.Kind));
        Host.RunFor(1f);
        Assert.Single(wall.Calls);
        Assert.Equal(0, giant.Taken);
    }

    [Fact]
    public void Two_zones_of_one_giant_on_the_line_count_as_one_hit()
    {
        // down the giant's length from above: the head, then the trunk below it
        var giant = Giant("Target", 40f);
        var head = HeadOf(giant);
        var body = giant.Transform.Find("Body")!.Position;
        // From 30 m above and slightly in front of the head, the line to the trunk passes through
        // the head zone too, so one giant offers two zones.
        View.Rig().Position = head + new Vector3(0f, 30f, -0.5f);
        var shot = Fire(body);

        Assert.Single(shot.Hits, h => h.Kind == ShotHitKind.HitZone);
        Assert.False(giant.b_HitOnShoting);
    }

    [Fact]
    public void Equal_distances_keep_the_order_the_cast_found_them_in()
    {
        // The colliders are null and the points differ, so a result of 0 shows that neither is
        // used to break a tie. Equal hits then keep their order under a stable sort.
        var a = new Engine.Physics.RaycastHit(null!, Vector3.Zero, Vector3.UnitZ, 5f);
        var b = new Engine.Physics.RaycastHit(null!, Vector3.One, Vector3.UnitZ, 5f);
        Assert.Equal(0, PlayerView.s_RaycastHitComparer.Compare(a, b));
        Assert.True(PlayerView.s_RaycastHitComparer.Compare(new Engine.Physics.RaycastHit(null!, Vector3.Zero, Vector3.UnitZ, 4f), a) < 0);
    }

    /// <summary>
    /// The rows fit 100 + 25 × (range - chapter) with a floor of 10: 0 - 1 gives 75, 8 - 5 and 3 -
    /// 0 give 175, and 0 - 5 would give -25 and is raised to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 75)]
    [InlineData(0, 5, 10)]
    [InlineData(8, 5, 175)]
    [InlineData(3, 0, 175)]
    public void A_rounds_damage_grows_with_range_level_over_the_chapter_and_never_falls_below_ten(int range, int chapter, int damage) =>
        Assert.Equal(damage, PlayerView.ShotDamage(range, chapter));

    [Theory]
    // a round of 75 (range 0, chapter 1) on the trunk (×0.7) deals 52
    [InlineData(10, true)]
    [InlineData(52, true)]
    [InlineData(53, false)]
    public void The_kill_prediction_weighs_the_zone_s_damage_against_the_giant_s_remaining_health(int hp, bool trunkKills)
    {
        var giant = Giant("Target", 60f, hp);
        var body = giant.Transform.Find("Body")!.Position;

        var shot = Fire(body);

        // At 52 health the round's 52 is just enough, so the shot is followed at KillShotSpeed;
        // with one point more it is a plain shot.
        Assert.Equal(trunkKills, shot.Followed);
        Assert.Equal(trunkKills ? PlayerView.KillShotSpeed : PlayerView.PlainShotSpeed, shot.Speed);
        Assert.Equal(trunkKills ? CameraState.Follow : CameraState.Main, View.en_CameraState);
    }

    [Fact]
    public void Under_the_mixed_test_B_a_killing_shot_at_one_of_two_living_giants_is_an_ordinary_shot()
    {
        var controller = Controller();
        // A head shot at 10 health is followed without this setup; variant B together with two
        // living enemies makes it plain.
        controller.en_abTestMix2 = ABTest.B;
        controller.sMapController = new GameObject("Map").AddComponent<MapController>();
        controller.sMapController.i_EnemyCount = 2;
        View.gameController = controller;
        var giant = Giant("Target", 60f, 10);

        var shot = Fire(HeadOf(giant));

        Assert.False(shot.Followed);
        Assert.Equal(PlayerView.PlainShotSpeed, shot.Speed);
    }

    [Fact]
    public void A_followed_shot_at_a_giant_40_m_away_lands_0_396_s_of_game_time_after_firing()
    {
        var giant = Giant("Target", 40f, 10);
        var head = HeadOf(giant);
        View.Rig().Position = head - new Vector3(0f, 0f, 40f + 1.3f + 0.5f);

        var shot = Fire(head);

        var hit = Assert.Single(shot.Hits);
        var expected = (hit.Distance / PlayerView.KillShotSpeed) - GameSetting.Instance.f_HitDelayed;
        Assert.Equal(expected, hit.Delay, 4);
        Assert.InRange(hit.Distance, 39f, 41f);
        Assert.InRange(expected, 0.386f, 0.406f);
        // NaN sorts below every number, so the range check fails if the death event never comes.
        // Subscribing after Fire is early enough because the hit is still on its way.
        var diedAt = float.NaN;
        giant.ED_OnDie += () => diedAt = Time.Now;
        Assert.True(Host.RunUntil(() => giant.b_IsDie, 2000));
        // on the first 0.02 s physics step at or after the arrival (no level controller here: no bullet time before the hit)
        Assert.InRange(diedAt - shot.FiredAt, expected, expected + 0.0201f);
    }

    [Theory]
    // a plain round that goes through things, and rounds with a fuse that stop at the first hit
    [InlineData("bullet_0", 0f)]
    [InlineData("bullet_grenade", 1f)]
    [InlineData("bullet_rocket", 1.5f)]
    public void The_follow_camera_is_timed_on_the_round_s_arrival_with_its_fuse_counted_once(string round, float fuse)
    {
        Archives.AddArchive(ArchivesType.Bullet, round);
        Assert.True(Archives.UseArchiveItem(ArchivesType.Bullet, round));
        var giant = Giant("Target", 40f, 10);
        var head = HeadOf(giant);

        var shot = Fire(head);

        Assert.True(shot.Followed);
        var arrives = (shot.Hits[0].Distance / PlayerView.KillShotSpeed) - GameSetting.Instance.f_HitDelayed;
        // the swing is timed on the arrival at a creature and on the burst for a round that stops at the first thing
        var swing = shot.Hits[0].Kind == ShotHitKind.HitZone ? arrives : arrives + fuse;
        // For a grenade round that strikes a hit zone the swing is due at the arrival, and only
        // the time checked below carries the extra second; a fuse added to both, or added twice,
        // would fail here.
        Assert.Equal(swing, View.f_dicTime, 4);
        Assert.Equal(arrives + fuse, View.f_dicHitGTime, 4);
    }

    [Fact]
    public void Letting_go_before_the_scope_is_up_fires_nothing_and_uses_no_bullet()
    {
        var used = 0;
        var controller = Controller();
        controller.OnClickBullet += () => used++;
        View.gameController = controller;
        var fired = 0;
        View.ShotResolved += _ => fired++;
        View.OnTouchDown(Vector2.Zero, Vector2.Zero);
        // 0.1 s is too short for the scope to come up, so the release finds it still rising; the
        // full second afterwards would reveal a late shot.
        Host.RunFor(0.1f);
        View.OnTouchUp(Vector2.Zero, Vector2.Zero);
        Host.RunFor(1f);
        Assert.Equal(0, fired);
        Assert.Equal(0, used);
        Assert.Equal(CameraState.Main, View.en_CameraState);
        Assert.True(View.CanTouch);
    }
}
