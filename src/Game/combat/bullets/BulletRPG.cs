using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Combat.Bullets;

/// <summary>
/// The rocket launcher's rocket: it climbs along a curve for a second, then homes on its target while it
/// speeds up, and blows up on contact, within 2 m of the target, or inside a creature's hit zone.
/// The rocket moves itself and sweeps its path every physics step, so no speed tunnels through a limb.
/// </summary>
public class BulletRPG : BulletController
{
    public const float ProximityFuse = 2f;

    public float f_Dynamics = 10f;
    public float f_Radius = 3f;
    public float f_BombForce = 10f;
    public string str_EffectName = "Effect_Explosion";
    public string str_SoundName = "explosion";

    /// <summary>Acceleration in metres per second squared until <see cref="BulletController.f_Speed"/> is reached.</summary>
    public float SpeedMult = 120f;

    /// <summary>The exhaust flame, shown shortly after launch.</summary>
    public GameObject? Effect;
    public bool b_Bomb;

    /// <summary>Height gained over the one-second climb (0 → 1).</summary>
    public AnimationCurve _curve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.35f), new Keyframe(1f, 0f));
    public float _current;
    public float _speed;
    public Vector3 _dir;

    /// <summary>Where the last explosion went off (tests and the replay read it).</summary>
    public Vector3 LastExplosion { get; private set; }

    public Vector3 Velocity { get; private set; }

    public override void Shoot(Vector3 v)
    {
        _speed = f_Speed * 0.5f;
        _dir = MathUtil.SafeNormalize(v);
        if (_dir != Vector3.Zero)
        {
            Transform.Rotation = MathUtil.LookRotation(_dir);
        }

        Transform.SetParent(null, worldPositionStays: true);
        _current = 0f;
        b_Shoot = true;
        b_Bomb = false;
        b_BulletDestroy = false;
        v3_Force = _dir * f_Force;
        Transform.LocalScale = Vector3.One;
        var self = this;
        TimerManager.Instance?.DoTime(0.3f, () =>
        {
            if (!self.b_Shoot)
            {
                return;
            }

            self.Effect?.SetActive(true);
            self.Transform.TweenScale(3f, 1f).SetTarget(self.GameObject);
        })?.SetId(GameObject);
    }

    protected override void FixedUpdate()
    {
        if (!b_Shoot || b_Bomb)
        {
            return;
        }

        var dt = Time.DeltaTime;
        Velocity = _dir * _speed;
        if (_speed < f_Speed)
        {
            _speed = Math.Min(f_Speed, _speed + (SpeedMult * dt));
        }

        var from = Transform.Position;
        Vector3 to;
        if (_current < 1f)
        {
            _current = Math.Min(1f, _current + dt);
            var h = _curve.Evaluate(_current);
            var rise = new Vector3(0, h, 0);
            to = from + (Velocity * dt);
            to = Vector3.Lerp(to, to + rise, MathUtil.Clamp01(dt * 10f));
            LookAlong(to - from);
        }
        else
        {
            var aim = curHitTarget is { } target && target.GameObject.Exists() ? target.Position : curHitPos;
            var want = MathUtil.SafeNormalize(aim - from);
            if (want != Vector3.Zero)
            {
                _dir = MathUtil.SafeNormalize(Vector3.Lerp(_dir, want, MathUtil.Clamp01(dt * 10f)));
            }

            to = from + (_dir * _speed * dt);
            LookAlong(aim - from);
            if (Vector3.Distance(to, aim) < ProximityFuse)
            {
                Transform.Position = to;
                Explode();
                return;
            }
        }

        if (Sweep(from, to))
        {
            return;
        }

        Transform.Position = to;
    }

    private void LookAlong(Vector3 d)
    {
        if (d.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d));
        }
    }

    /// <summary>Checks the step's path for something to blow up on; true when the rocket went off.</summary>
    private bool Sweep(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f || !Physics.SphereCast(from, 0.3f, d, out var hit, len, HitLayer, QueryTriggerInteraction.Collide))
        {
            return false;
        }

        Transform.Position = hit.Point;
        if (hit.Collider.IsTrigger)
        {
            if (hit.GameObject.Layer != GameLayers.HitZoneTrigger)
            {
                return false;
            }
        }
        else
        {
            if (_speed > 25f)
            {
                SoundManager.Instance?.PlayEffect("hit_build");
            }

            Blast.Touch(hit.Collider, hit.Point);
        }

        Explode();
        return true;
    }

    /// <summary>The blast: every prop in range is blown about and every creature hit zone takes the explosion.</summary>
    public void Explode()
    {
        if (b_Bomb)
        {
            return;
        }

        b_Bomb = true;
        var self = this;
        TimerManager.Instance?.DoTime(0.01f, () => self.Burst(areaDamage: true))?.SetId(GameObject);
    }

    /// <summary>Bursts at once without hurting anything around.</summary>
    public void DoBomm()
    {
        b_Bomb = true;
        Burst(areaDamage: false);
    }

    private void Burst(bool areaDamage)
    {
        var position = Transform.Position;
        LastExplosion = position;
        Blast.Show(position, str_SoundName, str_EffectName);

        if (areaDamage)
        {
            foreach (var c in Physics.OverlapSphere(position, f_Radius, HitLayer))
            {
                Blast.HitScenery(c, position, f_BombForce, f_Radius);
                Blast.HitCreature(c, position, f_BombForce, f_Radius);
            }
        }

        DestroyBullet();
    }

    public override void DestroyBullet()
    {
        // the mark the launcher left on the creature for this rocket goes with it
        if (curHitTarget is { } mark && mark.Name == "RPG_Target" && mark.GameObject.Exists())
        {
            GameObject.Destroy(mark.GameObject);
        }

        curHitTarget = null;
        Tweens.KillTarget(GameObject);
        Transform.LocalScale = Vector3.One;
        b_BulletDestroy = true;
        RaiseDestroyed();
        b_Bomb = false;
        b_Shoot = false;
        Effect?.SetActive(false);
        Velocity = Vector3.Zero;
        TimerManager.Instance?.DoKill(GameObject);
        PoolManager.Instance?.RecycleObj(GameObject);
    }
}
