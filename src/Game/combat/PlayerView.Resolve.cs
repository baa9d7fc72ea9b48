using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Core;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Rules;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.Combat;

/// <summary>
/// The resolution of a rifle shot into hits scheduled on game time, each at the moment the round
/// reaches it. The round in the world only flies for show.
/// </summary>
public partial class PlayerView
{
    private readonly List<RaycastHit> hitScratch = [];

    /// <summary>How a hit on a penetrating round's line bears on the rest of the line.</summary>
    private enum HitOutcome
    {
        /// <summary>Not a hit for this shot (a creature already hit, a grenade's stray collider).</summary>
        Skipped,

        /// <summary>Taken, and the round goes on through it.</summary>
        PassedThrough,

        /// <summary>Taken, and the round stops there.</summary>
        Stopped,
    }

    /// <summary>One shot being resolved: the round, whether it is followed, and what has been gathered so far.</summary>
    private sealed class ShotInProgress(BulletController bullet, bool followed, float timeScale, ShotRecord record)
    {
        public BulletController Bullet { get; } = bullet;

        /// <summary>The shot runs in bullet time with the follow camera.</summary>
        public bool Followed { get; } = followed;

        /// <summary>The time scale the hit slow-down returns to.</summary>
        public float TimeScale { get; } = timeScale;

        public ShotRecord Record { get; } = record;

        public ShotSchedule Schedule { get; } = new();

        /// <summary>The first hit has set the follow camera's timing.</summary>
        public bool TimingSet { get; set; }
    }

    /// <summary>
    /// Resolves the shot: every hit on the round's line, nearest first, is handed the round and
    /// scheduled for the moment the round gets there.
    /// </summary>
    public void DoShot(BulletController bullet, bool b_follwBullet, CameraState follow)
    {
        lis_TestShot.Clear();
        var muzzle = tran_Muzzle!;
        var origin = muzzle.Position;
        var forward = muzzle.Forward;
        var record = new ShotRecord(origin, forward, bullet.f_Speed, b_follwBullet, Time.Now, BulletKey(bullet));
        var shot = new ShotInProgress(bullet, b_follwBullet, b_follwBullet ? Settings.f_FollowTimeScale : 1f, record);
        bullet.Shoot(forward);

        if (bullet.b_Penetrate)
        {
            ResolveAlongTheLine(shot, origin, forward);
        }
        else if (Physics.SphereCast(origin, f_LethalRadius, forward, out var hit, ShotLength, lm_Layer, QueryTriggerInteraction.Collide))
        {
            ResolveFirstHit(shot, hit);
        }

        shot.Schedule.Start(TimerManager.Instance);
        record.Schedule = shot.Schedule.Count;
        LastShot = record;
        if (b_follwBullet)
        {
            LastKillShot = record;
        }

        ShotResolved?.Invoke(record);
        ChangeCameraState(follow, bullet.GameObject);
    }

    /// <summary>Seconds of game time until the round reaches <paramref name="distance"/>, and until its effect goes off there.</summary>
    private (float Arrives, float GoesOff) ArrivalAt(float distance, BulletController bullet)
    {
        var arrives = (distance / bullet.f_Speed) - Settings.f_HitDelayed;
        return (arrives, arrives + bullet.f_delayExplosionTime);
    }

    /// <summary>
    /// The follow camera's swing and zoom-out are timed on the first thing the round takes:
    /// <paramref name="swing"/> for the swing, the moment its effect goes off for the zoom-out.
    /// </summary>
    private void TimeFollowCamera(ShotInProgress shot, float swing, float goesOff)
    {
        if (shot.TimingSet)
        {
            return;
        }

        f_dicTime = swing;
        f_dicHitGTime = goesOff;
        shot.TimingSet = true;
    }

    /// <summary>A penetrating round takes every hit on its line, nearest first, until one stops it.</summary>
    private void ResolveAlongTheLine(ShotInProgress shot, Vector3 origin, Vector3 forward)
    {
        hitScratch.Clear();
        hitScratch.AddRange(Physics.SphereCastAll(origin, f_LethalRadius, forward, ShotLength, lm_Layer, QueryTriggerInteraction.Collide));
        SortStable(hitScratch);
        foreach (var hit in hitScratch)
        {
            var (arrives, goesOff) = ArrivalAt(hit.Distance, shot.Bullet);
            var steps = new List<ED_Void>();
            var layer = hit.GameObject.Layer;
            var outcome = layer switch
            {
                GameLayers.HitZone or GameLayers.HitZoneTrigger => HitBodyPart(shot, hit, arrives, goesOff, steps),
                GameLayers.Grenade => HitGrenade(shot, hit, goesOff, steps),
                _ => hit.Collider.GetComponentInParent<PropController>() is { } prop
                    ? HitProp(shot, prop, hit, goesOff, steps)
                    : Blocked(shot, hit, goesOff),
            };

            if (outcome == HitOutcome.PassedThrough)
            {
                shot.Schedule.Add(goesOff, steps);
            }
            else if (outcome == HitOutcome.Stopped)
            {
                StopTheRound(shot, hit, arrives, goesOff, steps, handHit: layer != GameLayers.Grenade);
                break;
            }
        }

        foreach (var c in lis_TestShot)
        {
            c.b_HitOnShoting = false;
        }
    }

    /// <summary>
    /// A creature's body part takes the round (once per creature and shot, whichever of its zones comes
    /// first); a followed hit slows time to almost nothing and shakes the view.
    /// </summary>
    private HitOutcome HitBodyPart(ShotInProgress shot, RaycastHit hit, float arrives, float goesOff, List<ED_Void> steps)
    {
        if (hit.Collider.GetComponent<PropGiantsBody>() is not { } zone)
        {
            return Blocked(shot, hit, goesOff);
        }

        var creature = zone.sPropCharacter;
        if (creature is { b_HitOnShoting: true })
        {
            return HitOutcome.Skipped;
        }

        TimeFollowCamera(shot, arrives, goesOff);
        zone.sHitBullet = shot.Bullet;
        zone.sRaycastHit = hit;
        if (creature is not null)
        {
            creature.b_HitOnShoting = true;
            lis_TestShot.Add(creature);
        }

        steps.Add(() =>
        {
            zone.DoBulletHit();
            if (shot.Followed)
            {
                HitSlowDown(shot.TimeScale);
            }

            an_CameraControl?.SetTrigger("t_hitshake");
        });
        shot.Record.Add(hit, goesOff, ShotHitKind.HitZone);
        shot.Record.Target ??= zone.Transform;
        return HitOutcome.Stopped;
    }

    /// <summary>A thrown grenade bursts in the air where the round meets it; a round without a fuse stops it dead first.</summary>
    private HitOutcome HitGrenade(ShotInProgress shot, RaycastHit hit, float goesOff, List<ED_Void> steps)
    {
        if (hit.Collider.GetComponentInParent<BulletGrenade>() is not { } grenade)
        {
            return HitOutcome.Skipped;
        }

        var bullet = shot.Bullet;
        if (bullet.f_delayExplosionTime <= 0f && grenade.srigidbody is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }

        steps.Add(() =>
        {
            grenade.DoBomm();
            if (shot.Followed)
            {
                HitSlowDown(shot.TimeScale);
            }
        });
        bullet.sRaycastHit = hit;
        bullet.curHitTarget = grenade.Transform;
        bullet.curHitPos = hit.Point;
        shot.Record.Add(hit, goesOff, ShotHitKind.Grenade);
        return HitOutcome.Stopped;
    }

    /// <summary>A destructible prop takes the round; glass and the like let it through.</summary>
    private HitOutcome HitProp(ShotInProgress shot, PropController prop, RaycastHit hit, float goesOff, List<ED_Void> steps)
    {
        TimeFollowCamera(shot, goesOff, goesOff);
        prop.sHitBullet = shot.Bullet;
        prop.sRaycastHit = hit;
        if (prop.b_TimeScale && shot.Followed)
        {
            steps.Add(() => HitSlowDown(shot.TimeScale));
        }

        steps.Add(prop.DoBulletHit);
        shot.Record.Add(hit, goesOff, ShotHitKind.Prop);
        return prop.b_CanPenetrate ? HitOutcome.PassedThrough : HitOutcome.Stopped;
    }

    private static HitOutcome Blocked(ShotInProgress shot, RaycastHit hit, float goesOff)
    {
        shot.Record.Add(hit, goesOff, ShotHitKind.Blocked);
        return HitOutcome.Stopped;
    }

    /// <summary>
    /// The round ends at this hit: the follow camera swings back, the round is spent, and a round with a
    /// fuse stops to charge when it arrives and goes off later.
    /// </summary>
    private void StopTheRound(ShotInProgress shot, RaycastHit hit, float arrives, float goesOff, List<ED_Void> steps, bool handHit)
    {
        var bullet = shot.Bullet;
        if (shot.Followed)
        {
            steps.Add(CameraRestoration);
        }

        steps.Add(bullet.DestroyBullet);
        if (handHit)
        {
            bullet.SetHit(hit, hit.Transform);
        }

        if (bullet.f_delayExplosionTime > 0f)
        {
            shot.Schedule.Add(arrives, [bullet.StopAndCharge]);
        }

        shot.Schedule.Add(goesOff, steps);
    }

    /// <summary>
    /// A round that does not go through things stops at the first hit: on scenery that never breaks it
    /// just vanishes, a round with a fuse stops to charge there, any other is spent.
    /// </summary>
    private void ResolveFirstHit(ShotInProgress shot, RaycastHit hit)
    {
        var bullet = shot.Bullet;
        var (arrives, goesOff) = ArrivalAt(hit.Distance, bullet);
        TimeFollowCamera(shot, goesOff, goesOff);
        bullet.sRaycastHit = hit;
        if (!shot.Followed)
        {
            bullet.curHitTarget = hit.Transform;
        }

        bullet.curHitPos = hit.Point;
        var steps = new List<ED_Void> { CameraRestoration };
        if (hit.Collider.GetComponentInParent<PropController>() is { } prop && IsStaticProp(prop))
        {
            var go = bullet.GameObject;
            steps.Add(() => GameObject.Destroy(go));
            shot.Schedule.Add(goesOff, steps);
        }
        else if (bullet.f_delayExplosionTime > 0f)
        {
            steps.Add(bullet.StopAndCharge);
            shot.Schedule.Add(arrives, steps);
        }
        else
        {
            steps.Add(bullet.DestroyBullet);
            shot.Schedule.Add(goesOff, steps);
        }

        shot.Record.Add(hit, goesOff, ShotHitKind.Blocked);
    }

    /// <summary>Scenery that never breaks: the round just stops there.</summary>
    private static bool IsStaticProp(PropController prop) => prop is PropStatic;

    /// <summary>Nearest first; hits at equal distances keep the order the cast found them in.</summary>
    private static void SortStable(List<RaycastHit> hits) => ShotRules.SortStable(hits, s_RaycastHitComparer);

    /// <summary>A followed round reaching its target: time almost stops for a real second, then runs at bullet-time speed again.</summary>
    private void HitSlowDown(float timeScale)
    {
        SKUtils.TimeSlow(Settings.f_BulletFollowTimeScale, 0.01f);
        SKUtils.TimeSlow(timeScale, 0.01f, delay: 1f, kill: false);
    }
}
