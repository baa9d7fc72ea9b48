/*
 * Moves a round in a straight line each physics step, plays its end effects, and handles the
 * variant that sticks and explodes late. Shoot sets the state that FixedUpdate flies on, and from
 * there the round either goes straight to DestroyBullet or passes through StopAndCharge, whose
 * timer runs ChargeExplode, which itself finishes in DestroyBullet. The flags b_Shoot and
 * _inChange tell FixedUpdate whether to move the round or to keep the charge effects on it. SetHit
 * has to come before StopAndCharge for the round to snap to its impact point and stick to a
 * target.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Combat.Bullets;

/// <summary>
/// The player's rifle round. Its hits are decided when it is fired; the round itself flies for show and
/// is told when it arrives (<see cref="DestroyBullet"/>), or, for charge rounds, when it lands
/// (<see cref="StopAndCharge"/>): it sticks, swells and blows up after <see cref="BulletController.f_delayExplosionTime"/>.
/// </summary>
public class BulletCommon : BulletController
{
    /// <summary>All charge rounds share one pending explosion: a new charge cancels the older one.</summary>
    public const string ChargeTimerId = "StopAndCharge";
    /// <summary>
    /// One id for all rounds, so Shoot and DestroyBullet end whatever spin is running under it.
    /// </summary>
    public const string SpinTweenId = "BulletRoat";

    public Vector3 v3_Topoint;
    public Transform? tran_an;
    public bool _inChange;

    /// <summary>The model that swells while the round charges.</summary>
    public MeshRenderer? srenderer;
    public float f_Radius = 3f;
    public bool b_Angles = true;
    public string str_EffectName = string.Empty;
    public string str_SoundName = string.Empty;
    public GameObject? _chargeEffGo;
    public GameObject? _explodeEffGo;

    /// <summary>How far the round has swelled, 0–100.</summary>
    public float f_Charge;

    /// <summary>
    /// Local angles of the spinning part at launch; the spin replaces Z and keeps X and Y.
    /// </summary>
    private Vector3 spinStart;
    private Vector3 modelScale = Vector3.One;
    private bool modelScaleKnown;

    /// <summary>
    /// The base call looks up the rigidbody again each time, while a renderer that is already
    /// assigned is kept.
    /// </summary>
    public override void LoadState()
    {
        base.LoadState();
        srenderer ??= GetComponentInChildren<MeshRenderer>();
    }

    /// <summary>
    /// Takes a direction, not a point. It is used unnormalised, so its length scales both the
    /// flight speed and the push in v3_Force.
    /// </summary>
    public override void Shoot(Vector3 v)
    {
        Transform.SetParent(null, worldPositionStays: true);
        v3_Topoint = v;
        v3_Force = v * f_Force;
        if (tran_an is not null)
        {
            spinStart = tran_an.LocalEulerAngles;
        }

        b_Shoot = true;
        b_BulletDestroy = false;
        // Puts the model back to its rest size; the first call also records what that size is.
        SetCharge(0f);
        Tweens.Kill(SpinTweenId);
        if (b_Angles && tran_an is not null)
        {
            var part = tran_an;
            var start = spinStart;
            // One full turn every 0.6 s, repeated until the id is killed; linear easing keeps the
            // rate even across the loop seam.
            Tweens.Float(0f, 360f, 0.6f, z => part.LocalEulerAngles = new Vector3(start.X, start.Y, z))
                .SetEase(Ease.Linear).SetLoops(-1).SetId(SpinTweenId).SetTarget(GameObject);
        }
    }

    protected override void FixedUpdate()
    {
        if (b_Shoot)
        {
            // With a unit direction and a speed of 50, a 0.02 s step moves the round 1 m.
            Transform.Position += v3_Topoint * (f_Speed * Time.DeltaTime);
        }

        if (_inChange)
        {
            // The glow is not a child of the round, so it is moved by hand while the round rides
            // on a moving target.
            if (_chargeEffGo is { } glow)
            {
                glow.Transform.Position = Transform.Position;
            }

            if (_explodeEffGo is { } boom)
            {
                boom.Transform.Position = Transform.Position;
            }
        }
    }

    /// <summary>
    /// Handlers of ED_OnDestroy run while b_Shoot and _inChange still hold their old values, but
    /// after the target is cleared.
    /// </summary>
    public override void DestroyBullet()
    {
        curHitTarget = null;
        Tweens.Kill(SpinTweenId);
        b_BulletDestroy = true;
        RaiseDestroyed();
        if (_inChange)
        {
            SetCharge(0f);
        }

        b_Shoot = false;
        _inChange = false;
        StopBody();
        if (str_SoundName.Length > 0)
        {
            SoundManager.Instance?.PlayEffect(str_SoundName);
        }

        if (str_EffectName.Length > 0 && PoolManager.Instance is { } pool)
        {
            // The effect appears at the resolved hit point; a round that hit nothing shows it
            // where it is now.
            var at = sRaycastHit?.Point ?? Transform.Position;
            if (pool.CreatePool(str_EffectName, PoolType.Effect) is { } fx)
            {
                fx.Transform.Position = at;
                pool.TimingRecycleObj(3f, fx);
            }
        }

        GameObject.SetActive(false);
        var timers = TimerManager.Instance;
        // Clears timers under this object's id first; done after the next call, it would cancel
        // the delayed destroy as well.
        timers?.DoKill(GameObject);
        var self = GameObject;
        timers?.DoTime(6f, () => GameObject.Destroy(self))?.SetId(GameObject);
    }

    public override void StopAndCharge()
    {
        ED_OnStopCharege?.Invoke();
        b_Shoot = false;
        _inChange = true;
        if (sRaycastHit is { } hit)
        {
            Transform.Position = hit.Point;
        }

        if (curHitTarget is { } target && target.GameObject.Exists())
        {
            // Parenting carries the round along with the body part it struck; the existence check
            // covers a target destroyed in the meantime.
            Transform.SetParent(target, worldPositionStays: true);
        }

        StopBody();
        if (srenderer is not null)
        {
            Tweens.Float(0f, 100f, 1f, SetCharge).SetTarget(GameObject);
        }

        if (f_delayExplosionTime > 0.5f)
        {
            var pool = PoolManager.Instance;
            _chargeEffGo = pool?.CreatePool("Effect_Glow", PoolType.Effect);
            if (_chargeEffGo is not null)
            {
                _chargeEffGo.Transform.Position = Transform.Position;
            }

            var timers = TimerManager.Instance;
            timers?.DoKill(ChargeTimerId);
            // The blast comes half a second before the full delay: a delay of 2 s fires after 1.5
            // s.
            timers?.DoTime(f_delayExplosionTime - 0.5f, ChargeExplode)?.SetId(ChargeTimerId);
        }
    }

    /// <summary>The charge goes off: one creature hit zone takes the round, every prop in range is blown about.</summary>
    public void ChargeExplode()
    {
        var pool = PoolManager.Instance;
        if (_chargeEffGo is not null)
        {
            pool?.RecycleObj(_chargeEffGo);
            _chargeEffGo = null;
        }

        var position = Transform.Position;
        _explodeEffGo = pool?.CreatePool("Effect_DelayBomb", PoolType.Effect);
        if (_explodeEffGo is not null)
        {
            _explodeEffGo.Transform.Position = position;
            pool!.TimingRecycleObj(2f, _explodeEffGo);
            _explodeEffGo = null;
        }

        SKUtils.HapticImpact(HapticImpactType.Light);
        var zoneHit = false;
        // The zone the round is stuck in has first claim. Setting zoneHit here stops the overlap
        // loop from handing the same round to a second zone.
        if (sRaycastHit is { } own && own.Collider.Exists() && own.Transform.GameObject.GetComponent<PropGiantsBody>() is { } stuckOn)
        {
            HandOver(stuckOn, own);
            zoneHit = true;
        }

        foreach (var c in Physics.OverlapSphere(position, f_Radius, HitLayer))
        {
            Blast.HitScenery(c, position, f_Force, f_Radius);
            // Without a direct zone, the first one found in range takes the round, along with the
            // hit recorded at impact and not a new one.
            if (!zoneHit && c.GetComponent<PropGiantsBody>() is { } zone && sRaycastHit is { } hit)
            {
                HandOver(zone, hit);
                zoneHit = true;
            }
        }

        DestroyBullet();
    }

    /// <summary>
    /// Both fields are set before DoBulletHit so that the zone already holds this round and its hit
    /// when it reacts.
    /// </summary>
    private void HandOver(PropGiantsBody zone, RaycastHit hit)
    {
        zone.sHitBullet = this;
        zone.sRaycastHit = hit;
        zone.DoBulletHit();
    }

    /// <summary>Swells the model with the charge (0 rest, 100 full).</summary>
    private void SetCharge(float charge)
    {
        f_Charge = charge;
        if (srenderer is null)
        {
            return;
        }

        var t = srenderer.Transform;
        // The rest scale is read once, before the first write, so repeated charges do not build on
        // an already swollen model.
        if (!modelScaleKnown)
        {
            modelScale = t.LocalScale;
            modelScaleKnown = true;
        }

        // Grows by up to 80%: a charge of 50 gives 1.4 times the rest size, 100 gives 1.8.
        t.LocalScale = modelScale * (1f + (charge / 100f * 0.8f));
    }
}
