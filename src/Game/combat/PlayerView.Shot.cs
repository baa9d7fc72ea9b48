using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Rules;
using TitanScope.Game.Services;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Combat;

/// <summary>
/// Firing: the round leaves the muzzle, the kill prediction decides whether the shot is followed in
/// bullet time, and the rocket or the rifle round goes its own way.
/// </summary>
public partial class PlayerView
{
    public const float ShotLength = ShotRules.ShotLength;
    public const float KillShotSpeed = 100f;
    public const float PlainShotSpeed = 400f;
    public const string RocketBullet = "bullet_rpg";
    public const string DefaultBullet = "bullet_0";
    private const string RecoilTween = "PlayerView.Recoil";

    /// <summary>The last shot, as it was resolved (hits, times); the replay reads it.</summary>
    public ShotRecord? LastShot { get; private set; }

    /// <summary>The last shot that killed, for the kill-cam replay.</summary>
    public ShotRecord? LastKillShot { get; private set; }

    /// <summary>The round of the last shot.</summary>
    public BulletController? LastBullet { get; private set; }

    /// <summary>Raised once a shot is resolved (tests, autoplay, the replay).</summary>
    public event Action<ShotRecord>? ShotResolved;

    /// <summary>What the kill prediction saw along the muzzle's line.</summary>
    private readonly record struct KillPrediction(bool Any, RaycastHit Hit, bool RocketTarget, bool Kills);

    /// <summary>Fires the loaded weapon: the round leaves, the kill is predicted, and the shot goes its weapon's way.</summary>
    /// <summary>Fires the loaded round; false when none came from the pool (nothing went off).</summary>
    public bool CanKillGiants()
    {
        var bullet = DoShoting();
        if (bullet is null)
        {
            Log.Error("空子弹");
            // nothing went off: the scope closes and the player may try again
            ChangeCameraState(CameraState.Main);
            return false;
        }

        LastBullet = bullet;
        FireEffects(bullet);
        var muzzle = tran_Muzzle!;
        var origin = muzzle.Position;
        var forward = muzzle.Forward;
        var prediction = PredictKill(bullet, origin, forward);
        var controller = gameController ?? ILevelDirector.Current;
        var kills = prediction.Kills && KillCountsUnderMixedTest(controller);

        switch (temp_Weapon?.en_SightType)
        {
            case SightType.unfollow:
                FireRocket(bullet, prediction, origin, forward, kills);
                break;

            case SightType.common:
                if (kills)
                {
                    StartBulletTime(bullet, controller);
                    DoShot(bullet, true, CameraState.Follow);
                }
                else
                {
                    bullet.f_Speed = PlainShotSpeed;
                    PlayChamberingAn();
                    controller?.OnClickBullet?.Invoke();
                    DoShot(bullet, false, CameraState.Main);
                }

                break;

            default:
                // a sight kind that fires nothing: put the round back and give the player the rifle again
                PoolManager.Instance?.RecycleObj(bullet.GameObject);
                ChangeCameraState(CameraState.Main);
                return false;
        }

        return true;
    }

    /// <summary>What the player feels and sees as the round leaves: a light buzz, the flash, the weapon's kick.</summary>
    private void FireEffects(BulletController bullet)
    {
        SKUtils.HapticImpact(HapticImpactType.Light);
        ED_OnShotGetBullet?.Invoke(bullet);
        // the muzzle flash is the brightest thing on screen: a player who asked for less flashing is spared it
        if (!PlayerOptions.IsOn(PlayerOptions.ReduceFlashing))
            pa_ShotEffect?.Play();
        an_Weapon?.SetTrigger("t_shot");
        Recoil();
    }

    /// <summary>
    /// Looks down the line for the first thing the round would reach and asks a body part there whether
    /// this round's damage finishes its creature. Ground, severed parts and the rocket's other marks never
    /// count as a kill, but all but the ground are something a rocket homes on.
    /// </summary>
    private KillPrediction PredictKill(BulletController bullet, Vector3 origin, Vector3 forward)
    {
        var mask = ShotRules.PredictionMask(bullet.b_Penetrate, lm_Layer);
        if (!Physics.SphereCast(origin, f_LethalRadius, forward, out var hit, ShotLength, mask, QueryTriggerInteraction.Collide))
        {
            return default;
        }

        var layer = hit.GameObject.Layer;
        var rocketTarget = layer is GameLayers.HitZone or GameLayers.HitZoneTrigger or GameLayers.BodyPieces or GameLayers.RocketTargets;
        var kills = layer is not (GameLayers.Ground or GameLayers.BodyPieces or GameLayers.RocketTargets)
            && hit.Collider.GetComponent<PropGiantsBody>() is { } zone
            && zone.CanKillGiants(bullet.f_Damage);
        return new KillPrediction(true, hit, rocketTarget, kills);
    }

    /// <summary>In the mixed tests B and C only the last living enemy's death is followed in bullet time.</summary>
    private static bool KillCountsUnderMixedTest(ILevelDirector? controller) =>
        controller is not { Mix2Group: ABTest.B or ABTest.C } || controller.Map is not MapController map || map.i_EnemyCount == 1;

    /// <summary>
    /// The rocket homes on the body part or mark it was fired at, or flies to the first thing on the line;
    /// it resolves its own hits when it bursts, so nothing is scheduled here.
    /// </summary>
    private void FireRocket(BulletController bullet, KillPrediction prediction, Vector3 origin, Vector3 forward, bool kills)
    {
        if (prediction is { Any: true, RocketTarget: true })
        {
            var mark = new GameObject("RPG_Target");
            mark.Transform.SetParent(prediction.Hit.Transform, worldPositionStays: false);
            mark.Transform.Position = prediction.Hit.Point;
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
        var record = new ShotRecord(origin, forward, bullet.f_Speed, false, Time.Now, BulletKey(bullet)) { Kills = kills };
        LastShot = record;
        ShotResolved?.Invoke(record);
        ChangeCameraState(CameraState.Main, bullet.GameObject);
    }

    /// <summary>
    /// A killing round flies slowly in bullet time; when it is spent, time runs again and the level counts
    /// the round (with the listeners it had when the round was fired).
    /// </summary>
    private void StartBulletTime(BulletController bullet, ILevelDirector? controller)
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
    }

    /// <summary>
    /// The rifle kicks: the world camera jumps up 10 cm and settles back. The lift rides on top of the
    /// camera's own place, so a kick fired from the scope never leaves the view inside the weapon.
    /// </summary>
    private void Recoil()
    {
        Tweens.Kill(RecoilTween);
        Tweens.Sequence()
            .Append(Tweens.Float(recoilLift, 0.1f, 0.05f, v => recoilLift = v))
            .Append(Tweens.Float(0.1f, 0f, 0.1f, v => recoilLift = v))
            .SetId(RecoilTween);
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

    private static string BulletKey(BulletController bullet) => bullet.GameObject.Name;
}
