using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Fly;

/// <summary>
/// Beside the winged monster's body animator: answers the animator's events, owns the eye laser, and
/// tells the monster when an attack has completed and when it has got up again.
/// </summary>
public class AnimatorCallBack : GameBehaviour
{
    /// <summary>Name of the marker the monster walks to on the ground; the laser's mark.</summary>
    public const string LaserMarkerName = "Laser";

    public BulletLaser? sBulletLaser;
    public ParticleSystem? hitEffect;
    public Transform? tran_Eye;
    public bool b_CanAttack = true;
    public Transform? tran_Laser;
    public bool b_falldown;
    public ED_Void? OnAttackComplete;

    protected override void Start()
    {
        if (sBulletLaser is null || tran_Laser is not null)
        {
            return;
        }

        // the mark must stay put while the body walks to it, so it sits beside the moving body
        var marker = new GameObject(LaserMarkerName);
        var holder = GetComponentInParent<CharacterFly>()?.Transform ?? Transform.Parent;
        marker.Transform.SetParent(holder, worldPositionStays: false);
        tran_Laser = marker.Transform;
    }

    /// <summary>An attack starts: <paramref name="callback"/> runs when it completes.</summary>
    public void DoAttackAction(ED_Void callback)
    {
        OnAttackComplete += callback;
        b_CanAttack = false;
    }

    /// <summary>Animation event: the attack is over.</summary>
    public void AttackComplete()
    {
        var done = OnAttackComplete;
        OnAttackComplete = null;
        b_CanAttack = true;
        done?.Invoke();
    }

    /// <summary>The monster was hit: the running attack is dropped and the laser cut off.</summary>
    public void Getdown()
    {
        OnAttackComplete = null;
        b_CanAttack = true;
        b_falldown = true;
        if (sBulletLaser is null)
        {
            return;
        }

        if (sBulletLaser.b_shot)
        {
            hitEffect?.Play();
        }

        sBulletLaser.StopShot();
    }

    /// <summary>Animation event: the monster stands again.</summary>
    public void GetUp() => b_falldown = false;

    /// <summary>Animation event: the laser gathers in the eye.</summary>
    public void ReadyLaser()
    {
        if (sBulletLaser is not null && !b_falldown && tran_Eye is not null)
        {
            sBulletLaser.ReadyShot(tran_Eye);
        }
    }

    /// <summary>Animation event: the beam fires.</summary>
    public void DoLaser()
    {
        if (sBulletLaser is not null && !b_CanAttack && !b_falldown)
        {
            sBulletLaser.StartShot();
        }

        hitEffect?.Play();
    }

    /// <summary>Animation event: the beam stops.</summary>
    public void EndShot() => sBulletLaser?.StopShot();
}
