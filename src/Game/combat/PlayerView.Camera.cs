/*
 * Moves the player's picture between the world, scope and follow cameras, and hands touch input
 * back on the return. ChangeCameraState chooses its work from the state being left and the one
 * asked for; delayed steps go through TimerManager, so en_CameraState can change before the
 * picture does. It shares b_CanShoting and b_CanTouch with the touch handlers: a release that
 * fires clears both, and the way back to the world view sets b_CanTouch again.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Combat;

/// <summary>The camera state machine: world view, scope, and the follow camera riding a bullet.</summary>
public partial class PlayerView
{
    public const string CameraSoundTimer = "CameraSound";
    public const string CameraStateTimer = "CameraState";

    /// <summary>Seconds of game time between the press and the scope being up.</summary>
    public const float ScopeOpenSeconds = 0.2f;

    /// <summary>
    /// From Shoting, a Follow request without a target closes the scope just as Main does, and a
    /// second Shoting request does nothing.
    /// </summary>
    public void ChangeCameraState(CameraState state, GameObject? target = null)
    {
        var timers = TimerManager.Instance;
        switch (en_CameraState)
        {
            case CameraState.Main:
                if (state == CameraState.Shoting)
                {
                    if (ShotCamera is not null)
                    {
                        ToPoint = ShotCamera.Transform.LocalPosition;
                    }

                    timers?.DoTime(0.1f, () => SoundManager.Instance?.PlayEffect("kaijing"))?.SetId(CameraSoundTimer);
                    timers?.DoTime(ScopeOpenSeconds, ScopeUp)?.SetId(CameraStateTimer);
                }

                en_CameraState = state;
                break;

            case CameraState.Shoting:
                if (state == CameraState.Follow && target is not null)
                {
                    StartFollow(target);
                    en_CameraState = CameraState.Follow;
                }
                else if (state == CameraState.Main || state == CameraState.Follow)
                {
                    // A release before ScopeOpenSeconds leaves ScopeUp queued; if it were not
                    // killed here, it would raise the scope and allow a shot after the return to
                    // Main.
                    timers?.DoKill(CameraSoundTimer);
                    timers?.DoKill(CameraStateTimer);
                    RestWorldCamera();
                    SetCameras(world: true);
                    sTouchPanel?.CloseSightFinish();
                    // After a release that fired, OnTouchUp has left b_CanTouch false, so this
                    // path must turn input back on.
                    if (!b_CanShoting)
                    {
                        timers?.DoTime(0.2f, () => b_CanTouch = true);
                    }

                    en_CameraState = CameraState.Main;
                }

                break;

            case CameraState.Follow:
                if (state == CameraState.Main)
                {
                    if (MainCamera is not null)
                    {
                        MainCamera.FieldOfView = f_StartfieldOfView;
                    }

                    ToPoint = v3_CameraStartPos;
                    // The state is Main at once, but the follow camera stays active until
                    // EndFollow runs.
                    timers?.DoTime(Settings.f_FollowCameraWaitTime, EndFollow);
                }

                en_CameraState = state;
                break;
        }
    }

    /// <summary>
    /// OnTouchUp tests b_CanShoting, so a release 0.15 s after the press cancels and one at 0.25 s
    /// fires.
    /// </summary>
    private void ScopeUp()
    {
        b_CanShoting = true;
        Log.Info("Scope up");
        sTouchPanel?.OpenSightFinish();
        SetCameras(world: false);
        if (sTouchPanel is not null)
        {
            sTouchPanel.b_CanDrag = true;
        }
    }

    private void SetCameras(bool world)
    {
        if (MainCamera is not null)
        {
            MainCamera.Enabled = world;
        }

        if (ShotCamera is not null)
        {
            ShotCamera.Enabled = !world;
        }
    }

    private void StartFollow(GameObject bullet)
    {
        if (sCameraMove is not { } follow)
        {
            return;
        }

        // Cleared while the camera is placed at its start pose, so it has no earlier bullet to
        // chase; the new one is set below.
        follow.Target = null;
        sTouchPanel?.HideSightFinish();
        if (MainCamera is not null)
        {
            MainCamera.Enabled = false;
        }

        if (ShotCamera is not null)
        {
            ShotCamera.Enabled = false;
        }

        follow.GameObject.SetActive(true);
        follow.SmoothFactor = 0f;
        if (tran_idle is not null)
        {
            follow.Transform.SetPositionAndRotation(tran_idle.Position, tran_idle.Rotation);
        }

        ToPoint = v3_CameraStartPos;
        follow.Angle = 180f;
        // A shorter f_dicTime gives a larger factor: 1 adds 1 to f_CameraRot, 4 adds about 0.48.
        // The floor of 0.001 keeps a zero time from dividing by zero.
        follow.AngleFactor = (1f / MathF.Pow(Math.Max(f_dicTime, 1e-3f), 0.525f)) + f_CameraRot;
        follow.Height = 0.5f;
        follow.Distance = 6f;
        // InQuart starts slowly: halfway through its time, the distance below has only gone from 6
        // to about 6.9 of 20.
        Tweens.To(() => follow.Height, v => follow.Height = v, 3f, f_dicHitGTime * 3f).SetEase(Ease.InQuart).SetTarget(follow.GameObject);
        Tweens.To(() => follow.Distance, v => follow.Distance = v, 20f, f_dicHitGTime * 1.5f).SetEase(Ease.InQuart).SetTarget(follow.GameObject);
        follow.Target = bullet.Transform;
        follow.Subject = LastKillShot?.Target;
        Tweens.To(() => follow.SmoothFactor, v => follow.SmoothFactor = v, 45f, 0.5f).SetEase(Ease.Linear).SetId(CameraSoundTimer);
    }

    private void EndFollow()
    {
        PlayChamberingAn();
        RestWorldCamera();
        SetCameras(world: true);
        sTouchPanel?.CloseSightFinish();
        if (sCameraMove is { } follow)
        {
            follow.SmoothFactor = 5f;
            follow.Angle = 0f;
            follow.Subject = null;
            follow.GameObject.SetActive(false);
            follow.Reach();
        }

        b_CanTouch = true;
    }

    /// <summary>At a followed hit: the camera swings back behind the bullet, then the world view returns.</summary>
    public void CameraRestoration()
    {
        if (sCameraMove is { } follow)
        {
            // StartFollow set 180, so this turns the camera half a circle during the wait before
            // EndFollow.
            follow.Angle = 0f;
            follow.AngleFactor = 3f;
        }

        ChangeCameraState(CameraState.Main);
    }
}
