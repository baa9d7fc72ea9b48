using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Combat;

/// <summary>
/// The player's rifle position: the world, scope and follow cameras, the weapon, aiming, the scope, the
/// shot and bullet time. The level controller switches it into play with <see cref="b_InGame"/> and
/// drives <see cref="an_CameraControl"/> for the intro and camera shakes.
/// </summary>
public class PlayerView : GameBehaviour
{
    public Camera? MainCamera;
    public Camera? ShotCamera;
    public Transform? tran_Camera;
    public Transform? tran_WeaponParent;
    public Transform? tran_Muzzle;
    public Transform? tran_rotation_y;
    public Transform? tran_rotation_x;
    public Transform? tran_CityPlanel;
    public Transform? tran_GoldFly;
    public Animator? an_Weapon;
    public Animator? an_CameraControl;
    public UIAnimationEvent? event_Camera;
    public GameController? gameController;

    public bool b_CanTouch = true;
    public bool b_CanShoting;
    public bool b_Reloading;
    public bool b_InGame;
    public bool b_OnTouch;
    public bool b_UseRewardWeapons = true;

    public float f_LethalRadius = 0.1f;
    public CameraState en_CameraState;
    public WeaponTemplate? temp_Weapon;
    public GameObject? go_Weapon;
    public ED_1Param<BulletController>? ED_OnShotGetBullet;

    /// <summary>Input is accepted: touch allowed, level in play, no weapon animation running.</summary>
    public bool CanTouch => b_CanTouch && b_InGame && !b_Reloading;

    /// <summary>Loads the weapon in use; <paramref name="change"/> is set when the player picked another.</summary>
    public virtual void LoadWeapon(bool change)
    {
    }

    /// <summary>Reload animation; input stays locked until its end event.</summary>
    public virtual void PlayReloadingAn()
    {
        if (an_Weapon is null)
            return;
        b_Reloading = true;
        an_Weapon.SetTrigger("t_reloading");
    }

    /// <summary>Weapon animation event "TouchEndChangeMagazines": input is accepted again.</summary>
    public void TouchEndChangeMagazines() => b_Reloading = false;

    public void CameraShake() => an_CameraControl?.SetTrigger("shake");
}
