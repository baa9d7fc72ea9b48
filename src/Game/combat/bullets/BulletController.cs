using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Combat.Bullets;

/// <summary>
/// Every projectile of the game: a pooled object that flies for show (rifle rounds, decided when fired)
/// or for real (rockets, thrown grenades), and hands its damage and push to whatever it reaches.
/// </summary>
public class BulletController : CommonInheritTool, IBulletHit
{
    public Rigidbody? srigidbody;

    /// <summary>Raised once when the bullet ends, then cleared.</summary>
    public ED_Void? ED_OnDestroy;

    /// <summary>Raised when a delayed-explosion round stops to charge.</summary>
    public ED_Void? ED_OnStopCharege;

    /// <summary>Flight speed in metres per second of game time; the player view sets it per shot.</summary>
    public float f_Speed = 50f;

    /// <summary>How hard the bullet pushes what it hits.</summary>
    public float f_Force = 6500f;

    /// <summary>Damage before the hit zone scales it.</summary>
    public int f_Damage = 50;

    /// <summary>Above 0 the round sticks where it lands, charges and explodes after this many seconds.</summary>
    public float f_delayExplosionTime;

    public bool b_BulletDestroy;

    /// <summary>The round goes on through what it hits (props that can be shot through).</summary>
    public bool b_Penetrate = true;

    public bool b_Shoot;
    public bool b_X1;

    /// <summary>What the bullet's own explosion query sees.</summary>
    public int HitLayer = GameLayers.ShotMask;

    /// <summary>The push the bullet gives what it hits (direction × force).</summary>
    public Vector3 v3_Force;

    Vector3 IBulletHit.Force => v3_Force;

    int IBulletHit.Damage => f_Damage;

    /// <summary>What the bullet is aimed at or stuck to.</summary>
    public Transform? curHitTarget;

    /// <summary>The point the bullet is aimed at when there is no target transform.</summary>
    public Vector3 curHitPos;

    /// <summary>The hit the player view resolved for this bullet.</summary>
    public RaycastHit? sRaycastHit;

    public override void LoadState() => srigidbody = GetComponent<Rigidbody>();

    protected override void Awake() => srigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Starts the flight: a direction for rifle rounds and rockets, the landing point for grenades.</summary>
    public virtual void Shoot(Vector3 v)
    {
    }

    public virtual void DestroyBullet() => curHitTarget = null;

    public virtual void StopAndCharge()
    {
    }

    /// <summary>Raises <see cref="ED_OnDestroy"/> once: the list is cleared before the handlers run.</summary>
    protected void RaiseDestroyed()
    {
        var handlers = ED_OnDestroy;
        ED_OnDestroy = null;
        handlers?.Invoke();
    }

    /// <summary>Stops any physical motion of the bullet's body.</summary>
    protected void StopBody()
    {
        if (srigidbody is { } rb && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Sets the bullet's hit as the player view hands it over.</summary>
    public void SetHit(RaycastHit hit, Transform? target)
    {
        sRaycastHit = hit;
        curHitTarget = target;
        curHitPos = hit.Point;
    }
}
