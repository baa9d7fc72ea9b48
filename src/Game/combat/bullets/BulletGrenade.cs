using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Combat.Bullets;

/// <summary>
/// What giants throw (bombs, helicopters): a ballistic arc that lands on a point after
/// <see cref="f_Dynamics"/> seconds, and a blast one second after the first impact. A player's shot
/// bursts it in the air without harming anyone.
/// </summary>
public class BulletGrenade : BulletController, ICollisionEnterHandler, IThrowable
{
    public float f_Dynamics = 10f;
    public float f_Radius = 3f;
    public float f_BombForce = 10f;
    public string str_EffectName = "Effect_Explosion";
    public string str_SoundName = "explosion";
    public Collider? sMeshCollider;

    Rigidbody? IThrowable.srigidbody => srigidbody;

    Collider? IThrowable.sMeshCollider => sMeshCollider;

    ED_Void? IThrowable.ED_OnDestroy
    {
        get => ED_OnDestroy;
        set => ED_OnDestroy = value;
    }
    public bool b_Bomb;

    /// <summary>Where the last blast went off.</summary>
    public Vector3 LastExplosion { get; private set; }

    public override void LoadState()
    {
        base.LoadState();
        sMeshCollider ??= GetComponent<Collider>();
    }

    protected override void Awake()
    {
        base.Awake();
        sMeshCollider ??= GetComponent<Collider>();
    }

    /// <summary>Velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="seconds"/> under <paramref name="gravity"/>.</summary>
    public static Vector3 ArcVelocity(Vector3 from, Vector3 to, float seconds, Vector3 gravity)
    {
        var d = to - from;
        return new Vector3(d.X / seconds, (d.Y / seconds) - (0.5f * gravity.Y * seconds), d.Z / seconds);
    }

    public override void Shoot(Vector3 v)
    {
        b_Shoot = true;
        b_Bomb = false;
        b_BulletDestroy = false;
        Transform.SetParent(null, worldPositionStays: true);
        if (srigidbody is { } rb)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Velocity = ArcVelocity(Transform.Position, v, Math.Max(0.05f, f_Dynamics), Physics.Gravity);
            var spin = new Vector3(GameRandom.Range(-2f, 2f) * 5f, 0f, GameRandom.Range(-2f, 2f) * 5f);
            rb.AddTorque(spin, ForceMode.VelocityChange);
        }

        // out of the thrower's hand before it can touch anything
        if (sMeshCollider is { } col)
        {
            col.Enabled = false;
            TimerManager.Instance?.DoTime(0.5f, () =>
            {
                if (b_Shoot)
                {
                    col.Enabled = true;
                }
            })?.SetId(GameObject);
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!b_Shoot)
        {
            return;
        }

        if (collision.Impulse.Length() > 25f)
        {
            SoundManager.Instance?.PlayEffect("hit_build");
        }

        Blast.Touch(collision.Collider, Transform.Position);
        if (b_Bomb)
        {
            return;
        }

        b_Bomb = true;
        TimerManager.Instance?.DoTime(1f, () => Burst(areaDamage: true))?.SetId(GameObject);
    }

    /// <summary>The player shot it: it bursts at once, harmlessly, and no later blast follows.</summary>
    public void DoBomm()
    {
        b_Bomb = true;
        TimerManager.Instance?.DoKill(GameObject);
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
                Blast.HitHuman(c, position, f_BombForce, f_Radius, skipDead: false);
            }
        }

        DestroyBullet();
    }

    public override void DestroyBullet()
    {
        curHitTarget = null;
        b_BulletDestroy = true;
        RaiseDestroyed();
        if (sMeshCollider is not null)
        {
            sMeshCollider.Enabled = false;
        }

        b_Bomb = false;
        b_Shoot = false;
        StopBody();
        TimerManager.Instance?.DoKill(GameObject);
        PoolManager.Instance?.RecycleObj(GameObject);
    }
}
