using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.Combat;

/// <summary>Finger input: the press raises the scope, drags turn the rig, the release fires.</summary>
public partial class PlayerView
{
    private bool fireRequested;

    /// <summary>The level's first raise has been turned toward the fight (the view lives for one level).</summary>
    private bool firstRaiseAimed;

    /// <summary>Turns an aim-angle pair (−1..1 each way) into the rig's yaw and pitch in degrees.</summary>
    public Vector2 AnglesFor(Vector2 angle)
    {
        var s = Settings;
        return new Vector2((angle.X * s.CamareMaxAngle_X) + s.Camare_X_Offect, (angle.Y * s.CamareMaxAngle_Y) + s.Camare_Y_Offect);
    }

    public void ED_OnTouchMove(Vector2 angle, Vector2 screen, Vector2 uiPos)
    {
        if (!CanTouch)
        {
            return;
        }

        var deg = AnglesFor(angle);
        var target = MathUtil.Euler(deg.X, deg.Y, 0f);
        var f = MathUtil.Clamp01(Time.DeltaTime * Settings.CamareSmoothFactor);
        q_ViewlocalRotation = Quaternion.Normalize(Quaternion.Lerp(q_ViewlocalRotation, target, f));
        ApplyViewRotation();
    }

    /// <summary>The horizontal drag turns the rig about the vertical axis, the vertical drag tilts it.</summary>
    private void ApplyViewRotation()
    {
        var e = MathUtil.ToEuler(q_ViewlocalRotation);
        if (tran_rotation_y is not null)
        {
            tran_rotation_y.LocalEulerAngles = new Vector3(0f, e.X, 0f);
        }

        if (tran_rotation_x is not null)
        {
            tran_rotation_x.LocalEulerAngles = new Vector3(e.Y, 0f, 0f);
        }
    }

    public void OnTouchDown(Vector2 position, Vector2 uiPos)
    {
        if (!CanTouch)
        {
            return;
        }

        b_OnTouch = true;
        if (sTouchPanel is not null)
        {
            sTouchPanel.b_CanDrag = false;
        }

        if (!firstRaiseAimed)
        {
            firstRaiseAimed = true;
            LookAtTheFight();
        }

        ChangeCameraState(CameraState.Shoting);
    }

    /// <summary>
    /// The first raise of a level opens on the nearest living enemy — or, when it is still beyond the
    /// rifle's swing, on the edge of the swing toward it (the street it comes down) — rather than on
    /// whatever the intro left in front of the rifle.
    /// </summary>
    private void LookAtTheFight()
    {
        if (sTouchPanel is not { } panel || NearestEnemyPoint() is not { } point)
        {
            return;
        }

        var angle = AimAngleFor(point);
        angle = new Vector2(Math.Clamp(angle.X, -1f, 1f), Math.Clamp(angle.Y, -1f, 1f));
        panel.PlaceAimPoint(panel.ScreenPointForAngle(angle));
        var deg = AnglesFor(panel.Angle);
        q_ViewlocalRotation = MathUtil.Euler(deg.X, deg.Y, 0f);
        ApplyViewRotation();
    }

    /// <summary>The middle of the nearest living enemy's body (its trunk zone, else its own place).</summary>
    private Vector3? NearestEnemyPoint()
    {
        var map = (gameController ?? ILevelDirector.Current)?.Map as World.Maps.MapController;
        if (map is null || tran_Muzzle is null)
        {
            return null;
        }

        var from = tran_Muzzle.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var enemy in map.Enemies)
        {
            if (enemy.b_IsDie || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = CreaturePoints.Trunk(enemy);
            var d = Vector3.DistanceSquared(from, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }

        return best;
    }

    public void OnTouchUp(Vector2 position, Vector2 uiPos)
    {
        if (!CanTouch)
        {
            return;
        }

        b_OnTouch = false;
        if (!b_CanShoting)
        {
            // let go before the scope was up: no shot, no bullet used
            ChangeCameraState(CameraState.Main);
            return;
        }

        b_CanShoting = false;
        b_CanTouch = false;
        fireRequested = true;
    }

    /// <summary>A reward rocket was fired: one fewer, and the last one hands the rifle back at once.</summary>
    private void UseRewardRocket()
    {
        Data.Archives.ExpendArchiveItem(Data.ArchivesType.RewardWeapons, RewardWeapon, 1, "null");
        if (Data.Archives.GetArchiveCount(Data.ArchivesType.RewardWeapons, RewardWeapon) <= 0)
        {
            LoadWeapon(false);
        }
    }

    /// <summary>A touch dropped without a release (the window lost focus): the scope closes, nothing fires.</summary>
    public void OnTouchCancel()
    {
        if (!b_OnTouch)
        {
            return;
        }

        b_OnTouch = false;
        b_CanShoting = false;
        ChangeCameraState(CameraState.Main);
    }

    /// <summary>
    /// The shot goes off at the next physics step, against that step's world: the same release
    /// resolves into the same hits whatever the frame rate.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!fireRequested)
        {
            return;
        }

        fireRequested = false;
        // the weapon that fires is the one loaded at the release, so the reward count moves after the shot
        var reward = b_UseRewardWeapons;
        if (CanKillGiants() && reward)
        {
            UseRewardRocket();
        }
    }

    /// <summary>A shot is waiting for the next physics step.</summary>
    public bool IsFirePending => fireRequested;

    /// <summary>The release without input, for tests and tools; the scope must be open.</summary>
    public bool FireNow()
    {
        if (!b_CanShoting)
        {
            return false;
        }

        b_OnTouch = true;
        OnTouchUp(Vector2.Zero, Vector2.Zero);
        return fireRequested;
    }

    /// <summary>Snaps the rig so that the muzzle's forward passes through <paramref name="worldPoint"/>.</summary>
    public void AimAt(Vector3 worldPoint)
    {
        var deg = RigAnglesFor(worldPoint);
        q_ViewlocalRotation = MathUtil.Euler(deg.X, deg.Y, 0f);
        ApplyViewRotation();
    }

    /// <summary>The aim-angle pair the panel would have to report to bring the muzzle onto the point.</summary>
    public Vector2 AimAngleFor(Vector3 worldPoint)
    {
        var deg = RigAnglesFor(worldPoint);
        var s = Settings;
        return new Vector2(
            (MathUtil.DeltaAngle(0f, deg.X) - s.Camare_X_Offect) / s.CamareMaxAngle_X,
            (MathUtil.DeltaAngle(0f, deg.Y) - s.Camare_Y_Offect) / s.CamareMaxAngle_Y);
    }

    /// <summary>Yaw and pitch (degrees) of the rig that point the muzzle at the point. The muzzle sits off
    /// the pivot, so the answer is refined a few times; it settles to a hair for targets past a few metres.</summary>
    private Vector2 RigAnglesFor(Vector3 worldPoint)
    {
        if (tran_rotation_y is null || tran_rotation_x is null || tran_Muzzle is null)
        {
            return Vector2.Zero;
        }

        var keepYaw = tran_rotation_y.LocalRotation;
        var keepPitch = tran_rotation_x.LocalRotation;
        var parent = tran_rotation_y.Parent;
        var parentRot = parent?.Rotation ?? Quaternion.Identity;
        var yaw = 0f;
        var pitch = 0f;
        for (var i = 0; i < 6; i++)
        {
            // the muzzle's own tilt inside the pitch node, so the aim is about the muzzle, not the node
            var muzzleLocal = Quaternion.Inverse(tran_rotation_x.Rotation) * tran_Muzzle.Rotation;
            var dirWorld = worldPoint - tran_Muzzle.Position;
            var dir = Vector3.Transform(dirWorld, Quaternion.Inverse(parentRot));
            var lookEuler = MathUtil.ToEuler(MathUtil.LookRotation(dir) * Quaternion.Inverse(muzzleLocal));
            yaw = lookEuler.Y;
            pitch = lookEuler.X;
            tran_rotation_y.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            tran_rotation_x.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        }

        tran_rotation_y.LocalRotation = keepYaw;
        tran_rotation_x.LocalRotation = keepPitch;
        return new Vector2(yaw, pitch);
    }
}
