/*
 * Shoot stores a direction and a push, FixedUpdate moves the round along that direction while
 * b_Shoot is set, and DestroyBullet notifies listeners, stops it and recycles the object.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Combat.Bullets;

/// <summary>A plain round that flies straight and goes back to the pool when it ends.</summary>
public class BulletXOne : BulletController
{
    public Vector3 v3_Topoint;
    public Transform? tran_an;

    public override void Shoot(Vector3 v)
    {
        v3_Topoint = v;
        v3_Force = v * f_Force;
        b_Shoot = true;
        b_BulletDestroy = false;
    }

    protected override void FixedUpdate()
    {
        if (b_Shoot)
        {
            Transform.Position += v3_Topoint * (f_Speed * Time.DeltaTime);
        }
    }

    public override void DestroyBullet()
    {
        curHitTarget = null;
        b_BulletDestroy = true;
        // Handlers run before the object returns to the pool, while b_Shoot is still unchanged.
        RaiseDestroyed();
        b_Shoot = false;
        StopBody();
        PoolManager.Instance?.RecycleObj(GameObject);
    }
}
