using TitanScope.Game.Framework.Settings;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Services;
using TitanScope.Game.World.Props;

using TitanScope.Game.Rules;

namespace TitanScope.Game.Combat;

/// <summary>
/// Firing: the kill prediction, the bullet, and the resolution of the shot into hits scheduled on game
/// time at the moment the bullet reaches each one.
/// </summary>
public partial class PlayerView
{
    public const float ShotLength = 200f;
    public const float KillShotSpeed = 100f;
    public const float PlainShotSpeed = 400f;
    public const string RocketBullet = "bullet_rpg";
    public const string DefaultBullet = "bullet_0";

    /// <summary>The last shot, as it was resolved (hits, times); the replay reads it.</summary>
    public ShotRecord? LastShot { get; private set; }

    /// <summary>The last shot that killed, for the kill-cam replay.</summary>
    public ShotRecord? LastKillShot { get; private set; }

    /// <summary>The round of the last shot.</summary>
    public BulletController? LastBullet { get; private set; }

    /// <summary>Raised once a shot is resolved (tests, autoplay, the replay).</summary>
    public event Action<ShotRecord>? ShotResolved;

    private readonly List<RaycastHit> hitScratch = [];

    /// <summary>Fires: predicts a kill, sets the bullet's speed, starts bullet time and resolves the shot.</summary>
    public void CanKillGiants()
    {
        var bullet = DoShoting();
        if (bullet is null)
        {
            Log.Error("空子弹");
            // nothing went off: the scope closes and the player may try again
            ChangeCameraState(CameraState.Main);
            return;
        }

        LastBullet = bullet;
        SKUtils.HapticImpact(HapticImpactType.Light);
        ED_OnShotGetBullet?.Invoke(bullet);
        pa_ShotEffect?.Play();
        an_Weapon?.SetTrigger("t_shot");
        Recoil();

        var muzzle = tran_Muzzle!;
        var origin = muzzle.Position;
        var forward = muzzle.Forward;
        var predictMask = bullet.b_Penetrate ? GameLayers.PenetrateKillMask : lm_Layer;
        var kills = false;
        var rocketTarget = false;
        RaycastHit predicted = default;
        var any = Physics.SphereCast(origin, f_LethalRadius, forward, out predicted, ShotLength, predictMask, QueryTriggerInteraction.Collide);
        if (any)
        {
            var layer = predicted.GameObject.Layer;
            rocketTarget = layer is GameLayers.HitZone or GameLayers.HitZoneTrigger or GameLayers.BodyPieces or GameLayers.RocketTargets;
            if (layer is not (GameLayers.Ground or GameLayers.BodyPieces or GameLayers.RocketTargets)
                && predicted.Collider.GetComponent<PropGiantsBody>() is { } zone)
            {
                kills = zone.CanKillGiants(bullet.f_Damage);
            }
        }

        var controller = gameController ?? GameController.Instance;
        if (kills && controller is { en_abTestMix2: ABTest.B or ABTest.C } && controller.sMapController is { } map && map.i_EnemyCount != 1)
        {
            kills = false;
        }

        switch (temp_Weapon?.en_SightType)
        {
            case SightType.unfollow:
                if (any && rocketTarget)
                {
                    var mark = new GameObject("RPG_Target");
                    mark.Transform.SetParent(predicted.Transform, worldPositionStays: false);
                    mark.Transform.Position = predicted.Point;
                    bullet.curHitTarget = mark.Transform;
                }
                else if (Physics.SphereCast(origin, f_LethalRadius, forward, out var far, float.PositiveInfinity, lm_Layer, QueryTriggerInteraction.Collide))
                {
                    bullet.curHitPos = far.Point;
                }
                else
                {
                    bullet.curHitPos = origin + (forward * 1000f);
                }

                PlayChamberingAn();
                bullet.Shoot(forward);
                Record(bullet, origin, forward, false, kills);
                ChangeCameraState(CameraState.Main, bullet.GameObject);
                break;

            case SightType.common:
                CameraState follow;
                if (kills)
                {
                    bullet.f_Speed = KillShotSpeed;
                    if (controller is not null)
                    {
                        controller.AnimatorBulletTimeStart(Settings.f_FollowTimeScale);
                    }
                    else
                    {
                        // no level around (the range, tools): slow time all the same
                        SKUtils.TimeSlow(Settings.f_FollowTimeScale, 0.1f);
                    }
                    if (bullet.f_delayExplosionTime > 0f)
                    {
                        bullet.ED_OnStopCharege += () => SKUtils.TimeSlow(1f, 1.5f);
                    }

                    var listeners = controller?.OnClickBullet;
                    bullet.ED_OnDestroy += () =>
                    {
                        if (controller is not null)
                        {
                            controller.AnimatorBulletTimeEnd();
                        }
                        else
                        {
                            SKUtils.TimeSlow(1f, 1.5f);
                        }

                        listeners?.Invoke();
                    };
                    follow = CameraState.Follow;
                }
                else
                {
                    bullet.f_Speed = PlainShotSpeed;
                    PlayChamberingAn();
                    controller?.OnClickBullet?.Invoke();
                    follow = CameraState.Main;
                }

                DoShot(bullet, kills, follow);
                break;

            default:
                // a sight kind that fires nothing: put the round back and give the player the rifle again
                PoolManager.Instance?.RecycleObj(bullet.GameObject);
                ChangeCameraState(CameraState.Main);
                break;
        }
    }

    /// <summary>The rifle kicks: the world camera jumps up 10 cm and settles back.</summary>
    private void Recoil()
    {
        if (MainCamera is not { } cam)
        {
            return;
        }

        var t = cam.Transform;
        var y = t.LocalPosition.Y;
        Tweens.Sequence()
            .Append(Tweens.Float(y, y + 0.1f, 0.05f, v => t.LocalPosition = t.LocalPosition with { Y = v }))
            .Append(Tweens.Float(y + 0.1f, y, 0.1f, v => t.LocalPosition = t.LocalPosition with { Y = v }));
    }

    /// <summary>Takes the bullet in use from the pool and puts it at the muzzle with the shot's damage.</summary>
    public BulletController? DoShoting()
    {
        if (temp_Weapon is { } weapon)
        {
            SoundManager.Instance?.PlayEffect(weapon.ShotSound);
        }

        SKUtils.HapticImpact(HapticImpactType.Heavy);
        var key = temp_Weapon?.en_SightType == SightType.unfollow
            ? RocketBullet
            : Archives.GetUseingArchiveItem(ArchivesType.Bullet, DefaultBullet);
        var go = PoolManager.Instance?.CreatePool(key, PoolType.Bullet);
        if (go is null)
        {
            return null;
        }

        go.SetActive(true);
        if (go.GetComponent<BulletController>() is not { } bullet)
        {
            return null;
        }

        bullet.b_X1 = false;
        if (tran_Muzzle is not null)
        {
            go.Transform.SetPositionAndRotation(tran_Muzzle.Position, tran_Muzzle.Rotation);
        }

        var difficulty = Data.GameSetting.Instance.TuningFor(PlayerOptions.Choice(PlayerOptions.Difficulty));
        bullet.f_Damage = DifficultyRules.Damage(ShotDamage(Archives.GetArchiveCount(ArchivesType.RangeLevel, 0), GameManager.Chapter), difficulty.Damage);
        return bullet;
    }

    /// <summary>A round's damage: 25 more per range level above the chapter, never below 10.</summary>
    public static int ShotDamage(int rangeLevel, int chapter) => Math.Max(((rangeLevel - chapter) * 25) + 100, 10);

    /// <summary>
    /// Resolves the shot: every hit on the bullet's line, nearest first, is handed the bullet and
    /// scheduled for the moment the bullet gets there. The bullet object only flies for show.
    /// </summary>
    public void DoShot(BulletController bullet, bool b_follwBullet, CameraState follow)
    {
        lis_TestShot.Clear();
        var timeScale = b_follwBullet ? Settings.f_FollowTimeScale : 1f;
        var schedule = new ShotSchedule();
        var muzzle = tran_Muzzle!;
        var origin = muzzle.Position;
        var forward = muzzle.Forward;
        var record = new ShotRecord(origin, forward, bullet.f_Speed, b_follwBullet, Time.Now, BulletKey(bullet));
        bullet.Shoot(forward);
        var delayed = bullet.f_delayExplosionTime;
        var hitDelay = Settings.f_HitDelayed;
        var first = true;

        if (bullet.b_Penetrate)
        {
            hitScratch.Clear();
            hitScratch.AddRange(Physics.SphereCastAll(origin, f_LethalRadius, forward, ShotLength, lm_Layer, QueryTriggerInteraction.Collide));
            SortStable(hitScratch);
            foreach (var hit in hitScratch)
            {
                var t = (hit.Distance / bullet.f_Speed) - hitDelay;
                var k = t + delayed;
                var steps = new List<ED_Void>();
                var layer = hit.GameObject.Layer;
                var ends = false;
                if (layer is GameLayers.HitZone or GameLayers.HitZoneTrigger)
                {
                    if (hit.Collider.GetComponent<PropGiantsBody>() is { } zone)
                    {
                        var creature = zone.sPropCharacter;
                        if (creature is { b_HitOnShoting: true })
                        {
                            continue;
                        }

                        if (first)
                        {
                            f_dicTime = t;
                            f_dicHitGTime = k;
                            first = false;
                        }

                        zone.sHitBullet = bullet;
                        zone.sRaycastHit = hit;
                        if (creature is not null)
                        {
                            creature.b_HitOnShoting = true;
                            lis_TestShot.Add(creature);
                        }

                        steps.Add(() =>
                        {
                            zone.DoBulletHit();
                            if (b_follwBullet)
                            {
                                HitSlowDown(timeScale);
                            }

                            an_CameraControl?.SetTrigger("t_hitshake");
                        });
                        record.Add(hit, k, ShotHitKind.HitZone);
                    }
                    else
                    {
                        record.Add(hit, k, ShotHitKind.Blocked);
                    }

                    ends = true;
                }
                else if (layer == GameLayers.Grenade)
                {
                    if (hit.Collider.GetComponentInParent<BulletGrenade>() is not { } grenade)
                    {
                        continue;
                    }

                    if (delayed <= 0f && grenade.srigidbody is { } rb)
                    {
                        rb.Velocity = Vector3.Zero;
                        rb.IsKinematic = true;
                    }

                    steps.Add(() =>
                    {
                        grenade.DoBomm();
                        if (b_follwBullet)
                        {
                            HitSlowDown(timeScale);
                        }
                    });
                    bullet.sRaycastHit = hit;
                    bullet.curHitTarget = grenade.Transform;
                    bullet.curHitPos = hit.Point;
                    record.Add(hit, k, ShotHitKind.Grenade);
                    ends = true;
                }
                else if (hit.Collider.GetComponentInParent<PropController>() is { } prop)
                {
                    if (first)
                    {
                        f_dicTime = k;
                        first = false;
                    }

                    prop.sHitBullet = bullet;
                    prop.sRaycastHit = hit;
                    if (prop.b_TimeScale && b_follwBullet)
                    {
                        steps.Add(() => HitSlowDown(timeScale));
                    }

                    steps.Add(prop.DoBulletHit);
                    record.Add(hit, k, ShotHitKind.Prop);
                    if (prop.b_CanPenetrate)
                    {
                        schedule.Add(k, steps);
                        continue;
                    }

                    ends = true;
                }
                else
                {
                    record.Add(hit, k, ShotHitKind.Blocked);
                    ends = true;
                }

                if (ends)
                {
                    if (b_follwBullet)
                    {
                        steps.Add(CameraRestoration);
                    }

                    steps.Add(bullet.DestroyBullet);
                    if (layer != GameLayers.Grenade)
                    {
                        bullet.SetHit(hit, hit.Transform);
                    }

                    if (delayed > 0f)
                    {
                        schedule.Add(t, [bullet.StopAndCharge]);
                    }

                    schedule.Add(k, steps);
                    break;
                }
            }

            foreach (var c in lis_TestShot)
            {
                c.b_HitOnShoting = false;
            }
        }
        else if (Physics.SphereCast(origin, f_LethalRadius, forward, out var hit, ShotLength, lm_Layer, QueryTriggerInteraction.Collide))
        {
            var t = (hit.Distance / bullet.f_Speed) - hitDelay;
            var k = t + delayed;
            f_dicTime = k + delayed;
            bullet.sRaycastHit = hit;
            if (!b_follwBullet)
            {
                bullet.curHitTarget = hit.Transform;
            }

            bullet.curHitPos = hit.Point;
            var steps = new List<ED_Void> { CameraRestoration };
            if (hit.Collider.GetComponentInParent<PropController>() is { } prop && IsStaticProp(prop))
            {
                var go = bullet.GameObject;
                steps.Add(() => GameObject.Destroy(go));
                schedule.Add(k, steps);
            }
            else if (delayed > 0f)
            {
                steps.Add(bullet.StopAndCharge);
                schedule.Add(t, steps);
            }
            else
            {
                steps.Add(bullet.DestroyBullet);
                schedule.Add(k, steps);
            }

            record.Add(hit, k, ShotHitKind.Blocked);
        }

        schedule.Start(TimerManager.Instance);
        record.Schedule = schedule.Count;
        LastShot = record;
        if (b_follwBullet)
        {
            LastKillShot = record;
        }

        ShotResolved?.Invoke(record);
        ChangeCameraState(follow, bullet.GameObject);
    }

    /// <summary>Scenery that never breaks: the round just stops there.</summary>
    private static bool IsStaticProp(PropController prop) => prop is PropStatic;

    private static string BulletKey(BulletController bullet) => bullet.GameObject.Name;

    private void Record(BulletController bullet, Vector3 origin, Vector3 forward, bool followed, bool kills)
    {
        var record = new ShotRecord(origin, forward, bullet.f_Speed, followed, Time.Now, BulletKey(bullet)) { Kills = kills };
        LastShot = record;
        ShotResolved?.Invoke(record);
    }

    /// <summary>Nearest first; hits at equal distances keep the order the cast found them in.</summary>
    private static void SortStable(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && s_RaycastHitComparer.Compare(hits[j], h) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = h;
        }
    }

    /// <summary>A followed bullet reaching its target: time almost stops for a real second, then runs at bullet-time speed again.</summary>
    private void HitSlowDown(float timeScale)
    {
        SKUtils.TimeSlow(Settings.f_BulletFollowTimeScale, 0.01f);
        SKUtils.TimeSlow(timeScale, 0.01f, delay: 1f, kill: false);
    }
}
