using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat.Bullets;
using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Animation;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;

namespace TitanScope.Game.Combat;

/// <summary>
/// The player's rifle position: the world, scope and follow cameras, the weapon, aiming, the scope, the
/// shot and bullet time. The level controller switches it into play with <see cref="b_InGame"/> and
/// drives <see cref="an_CameraControl"/> for the intro and camera shakes.
/// </summary>
public partial class PlayerView : GameBehaviour
{
    public const string TouchPanelPath = "UI/Prefabs/TouchPanel";
    public const string DefaultWeapon = "98k";
    public const string RewardWeapon = "rpg";

    public Camera? MainCamera;
    public Camera? ShotCamera;
    public CameraMove? sCameraMove;
    public Transform? tran_Camera;
    public Transform? tran_WeaponParent;
    public Transform? tran_idle;
    public Transform? tran_Muzzle;
    public Transform? tran_rotation_y;
    public Transform? tran_rotation_x;
    public Transform? tran_CityPlanel;
    public Transform? tran_GoldFly;
    public Animator? an_Weapon;
    public Animator? an_CameraControl;
    public UIAnimationEvent? event_Camera;
    public ParticleSystem? pa_ShotEffect;
    public ILevelDirector? gameController;
    public TouchPanel? sTouchPanel;

    public bool b_CanTouch = true;
    public bool b_CanShoting;
    public bool b_Reloading;
    public bool b_InGame;
    public bool b_OnTouch;
    public bool b_UseRewardWeapons = true;

    public float f_LethalRadius = 0.1f;
    public float f_AimSpeed = 0.1f;
    public float f_ViewSpeed = 0.1f;
    public float f_CameraRot = 0.3f;
    public float f_top = 0.08f;
    public float f_down = 1f;
    public float f_left;
    public float f_right = 0.92f;
    public float f_dicTime;
    public float f_dicHitGTime;
    public float f_StartfieldOfView;
    public float f_fieldOfView;
    public Vector3 v3_CameraStartPos;
    public Vector3 ToPoint;
    public Quaternion q_ViewlocalRotation = Quaternion.Identity;
    public CameraState en_CameraState;
    public WeaponTemplate? temp_Weapon;
    public GameObject? go_Weapon;
    public ED_1Param<BulletController>? ED_OnShotGetBullet;
    public ED_Void? ED_ShotingCall;
    public int lm_Layer;
    public List<CharacterController> lis_TestShot = [];
    public static readonly RaycastHitComparer s_RaycastHitComparer = new();

    // the running game's live view
    private sealed class Live
    {
        public PlayerView? Current;
    }

    private static Live S => GameServices.State<Live>();

    /// <summary>The player view of the running scene; null when there is none.</summary>
    public static PlayerView? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>The scope's field of view (degrees): the loaded weapon's zoom.</summary>
    public float ScopeFocus => temp_Weapon is { } w ? ScopeZoom.FieldOfView(w.Focus, zoomStep) : ShotCamera?.FieldOfView ?? f_StartfieldOfView;

    /// <summary>The scope's zoom step (0 is the weapon's own view); the wheel and the zoom key move it on a sniper sight.</summary>
    public int ZoomStep => zoomStep;

    private int zoomStep;

    /// <summary>Input is accepted: touch allowed, level in play, no weapon animation running.</summary>
    public bool CanTouch => b_CanTouch && b_InGame && !b_Reloading;

    private GameSetting Settings => GameSetting.Instance;

    private KillCamReplay? replay;

    /// <summary>Where the world camera glides between its rest and the scope; the recoil rides on top.</summary>
    private Vector3 cameraGlide;

    /// <summary>The rifle's kick: the world camera's lift in metres, back to 0 once the kick has settled.</summary>
    private float recoilLift;

    protected override void Awake()
    {
        Current = this;
        replay = GetComponent<KillCamReplay>();
        _ = GameApplication.Instance;
        lm_Layer = GameLayers.ShotMask;
        if (MainCamera is not null)
        {
            // the world view opens at the player's field of view; the scope keeps the weapon's zoom
            MainCamera.FieldOfView = (float)PlayerOptions.Get(PlayerOptions.FieldOfView);
            f_StartfieldOfView = f_fieldOfView = MainCamera.FieldOfView;
            v3_CameraStartPos = ToPoint = cameraGlide = MainCamera.Transform.LocalPosition;
        }

        OpenTouchPanel();
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    private void OpenTouchPanel()
    {
        var canvas = GameObject.Find("UICanva/Canvas");
        if (canvas is null)
        {
            Log.Warning("PlayerView: no \"UICanva/Canvas\" for the aiming panel");
            return;
        }

        UIManager.Instance?.Open<TouchPanel>(TouchPanelPath, canvas, null, UIManager.OpenType.FadeIn, 0.3f, Engine.Tweening.Ease.InOutSine, panel =>
        {
            panel.ED_OnTouchDown += OnTouchDown;
            panel.ED_OnTouchMove += ED_OnTouchMove;
            panel.ED_OnTouchUp += OnTouchUp;
            panel.ED_OnTouchCancel += OnTouchCancel;
            sTouchPanel = panel;
            if (temp_Weapon is not null)
            {
                panel.ChangeSight(temp_Weapon.key);
            }
        });
    }

    protected override void Start()
    {
        LoadWeapon(true);
    }

    protected override void Update()
    {
        if (replay is { IsPlaying: true })
        {
            // the game stands still while the kill-cam plays
            return;
        }

        if (!b_InGame && en_CameraState == CameraState.Shoting)
        {
            LowerScope();
        }

        StepZoom();
        if (sTouchPanel is { } panel)
        {
            panel.b_CanTouch = CanTouch;
            panel.AimGain = ScopeAim.Gain(Settings.CamareMaxAngle_X, Settings.CamareMaxAngle_Y, ScopeFocus, Screen.Width, Screen.Height);
        }

        if (MainCamera is { } cam)
        {
            var t = cam.Transform;
            cameraGlide = Vector3.Lerp(cameraGlide, ToPoint, MathUtil.Clamp01(f_AimSpeed));
            t.LocalPosition = cameraGlide + (MathUtil.Up * recoilLift);
            f_fieldOfView = b_OnTouch && temp_Weapon is not null ? temp_Weapon.Focus : f_StartfieldOfView;
            cam.FieldOfView = MathUtil.Lerp(cam.FieldOfView, f_fieldOfView, f_ViewSpeed);
            PlaceGoldFly(cam);
        }
    }

    // a sniper sight zooms in steps while the scope is up: the wheel in and out, the zoom key round
    private void StepZoom()
    {
        if (!b_OnTouch || temp_Weapon is not { en_SightType: SightType.common } weapon)
        {
            return;
        }

        var before = zoomStep;
        var wheel = Input.ScrollDelta;
        if (wheel != 0f)
        {
            zoomStep = ScopeZoom.Next(zoomStep, Math.Sign(wheel));
        }

        if (ControlBindings.Pressed(ControlBindings.Zoom))
        {
            zoomStep = ScopeZoom.Cycle(zoomStep);
        }

        if (zoomStep != before && ShotCamera is not null)
        {
            ShotCamera.FieldOfView = ScopeZoom.FieldOfView(weapon.Focus, zoomStep);
        }
    }

    /// <summary>
    /// The level ended with the scope up (the humans fell, the bullets ran out): the scope comes down
    /// at once and nothing fires, so no scope picture stays behind the result screens.
    /// </summary>
    private void LowerScope()
    {
        b_OnTouch = false;
        b_CanShoting = false;
        fireRequested = false;
        ChangeCameraState(CameraState.Main);
        sTouchPanel?.HideSightFinish();
    }

    /// <summary>
    /// The world view comes back at its rest at once — level, at its own place, the weapon at its
    /// size in the corner — rather than gliding back out of the scope past the weapon.
    /// </summary>
    private void RestWorldCamera()
    {
        ToPoint = cameraGlide = v3_CameraStartPos;
        if (MainCamera is { } cam)
        {
            cam.Transform.LocalPosition = cameraGlide + (MathUtil.Up * recoilLift);
            cam.Transform.LocalRotation = Quaternion.Identity;
            cam.FieldOfView = f_fieldOfView = f_StartfieldOfView;
        }
    }

    /// <summary>Keeps the gold-fly point at the world camera's top-right corner, 10 m out.</summary>
    private void PlaceGoldFly(Camera cam)
    {
        if (tran_GoldFly is null)
        {
            return;
        }

        // the corner of the view rectangle 10 m out, margins as fractions (0, 1, 0, 1 is the full view);
        // worked out here rather than through the corner helper so that aiming allocates nothing
        const float distance = 10f;
        var t = cam.Transform;
        var halfH = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) * distance;
        var halfW = halfH * cam.Aspect;
        var up = halfH - (2f * halfH * MathUtil.Clamp01(f_top));
        var right = -halfW + (2f * halfW * MathUtil.Clamp01(f_right));
        tran_GoldFly.Position = t.Position + (t.Forward * distance) + (t.Up * up) + (t.Right * right);
    }

    /// <summary>Loads the weapon in use; <paramref name="change"/> is set when the player picked another.</summary>
    public virtual void LoadWeapon(bool change)
    {
        string key;
        if (Archives.GetArchiveCount(ArchivesType.RewardWeapons, RewardWeapon) >= 1)
        {
            b_UseRewardWeapons = true;
            key = RewardWeapon;
        }
        else
        {
            b_UseRewardWeapons = false;
            key = Archives.GetUseingArchiveItem(ArchivesType.Weapon, DefaultWeapon);
        }

        temp_Weapon = WeaponTemplate.Tem(key);
        if (temp_Weapon is null)
        {
            Log.Error($"没有武器 (no weapon) '{key}'");
            return;
        }

        if (go_Weapon is not null)
        {
            GameObject.Destroy(go_Weapon);
            go_Weapon = null;
            an_Weapon = null;
        }

        go_Weapon = PoolManager.Instance?.CreatePool(temp_Weapon.WeaponPrefab, PoolType.Weapon, tran_WeaponParent);
        if (go_Weapon is not null)
        {
            go_Weapon.Transform.LocalPosition = Vector3.Zero;
            go_Weapon.Transform.LocalRotation = Quaternion.Identity;
            an_Weapon = go_Weapon.GetComponent<Animator>();
            go_Weapon.GetComponent<UIAnimationEvent>()?.SetCallBackEvent("TouchEndChangeMagazines", TouchEndChangeMagazines);
        }

        sTouchPanel?.ChangeSight(temp_Weapon.key);
        if (b_InGame && an_Weapon is not null)
        {
            an_Weapon.SetBool("b_pickup", true);
            if (change)
            {
                PlayReloadingAn();
            }
            else
            {
                an_Weapon.Play("idle");
                PlayChamberingAn();
            }
        }

        if (go_Weapon?.Transform.FindDeep("Camera_Sight") is { } sight && ShotCamera is not null)
        {
            ShotCamera.Transform.Position = sight.Position;
        }

        if (ShotCamera is not null)
        {
            zoomStep = 0;
            ShotCamera.FieldOfView = temp_Weapon.Focus;
        }

        if (go_Weapon?.Transform.FindDeep("Muzzle") is { } end && pa_ShotEffect is not null)
        {
            pa_ShotEffect.Transform.Position = end.Position;
        }
    }

    /// <summary>Reload animation; input stays locked until its end event.</summary>
    public virtual void PlayReloadingAn()
    {
        b_Reloading = true;
        an_Weapon?.SetTrigger("t_reloading");
        UnlockWithoutAnimator();
    }

    /// <summary>Chambering after a shot; input stays locked until its end event.</summary>
    public virtual void PlayChamberingAn()
    {
        b_Reloading = true;
        an_Weapon?.SetTrigger("t_chambering");
        UnlockWithoutAnimator();
    }

    /// <summary>A weapon without an animator never raises its end event: don't lock the player out.</summary>
    private void UnlockWithoutAnimator()
    {
        if (an_Weapon is null)
        {
            b_Reloading = false;
        }
    }

    /// <summary>Weapon animation event "TouchEndChangeMagazines": input is accepted again.</summary>
    public void TouchEndChangeMagazines()
    {
        b_Reloading = false;
        Log.Info("Rifle ready");
    }

    public void CameraShake() => an_CameraControl?.SetTrigger("shake");
}
