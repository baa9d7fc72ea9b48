using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Lays the scope on a point for one picture and puts everything back after: the rig turned onto the
/// point, the scope camera on in place of the world camera, the sight overlay fully shown. The game's
/// own state (its aim, its camera state, its timers) is not touched, so the level goes on as it was.
/// </summary>
public sealed class ScopeGlance : IDisposable
{
    private readonly PlayerView view;
    private readonly Quaternion yaw;
    private readonly Quaternion pitch;
    private readonly Quaternion aim;
    private readonly bool mainOn;
    private readonly bool shotOn;
    private readonly float sightAlpha;

    private ScopeGlance(PlayerView view, Vector3 point)
    {
        this.view = view;
        yaw = view.tran_rotation_y?.LocalRotation ?? Quaternion.Identity;
        pitch = view.tran_rotation_x?.LocalRotation ?? Quaternion.Identity;
        aim = view.q_ViewlocalRotation;
        mainOn = view.MainCamera?.Enabled ?? false;
        shotOn = view.ShotCamera?.Enabled ?? false;
        sightAlpha = view.sTouchPanel?.Group_Sight?.Alpha ?? 0f;
        view.AimAt(point);
        if (view.MainCamera is { } main)
            main.Enabled = false;
        if (view.ShotCamera is { } shot)
            shot.Enabled = true;
        if (view.sTouchPanel?.Group_Sight is { } sight)
            sight.Alpha = 1f;
    }

    /// <summary>The scope laid on <paramref name="point"/> until the glance is disposed; null without a scope camera.</summary>
    public static ScopeGlance? On(PlayerView view, Vector3 point) => view.ShotCamera is null ? null : new ScopeGlance(view, point);

    /// <summary>Shows or hides the sight overlay (its reticle and mask are the scope itself, not something
    /// drawn over the fight).</summary>
    public bool SightShown
    {
        set
        {
            if (view.sTouchPanel?.Group_Sight is { } sight)
                sight.Alpha = value ? 1f : 0f;
        }
    }

    public void Dispose()
    {
        view.q_ViewlocalRotation = aim;
        if (view.tran_rotation_y is { } y)
            y.LocalRotation = yaw;
        if (view.tran_rotation_x is { } x)
            x.LocalRotation = pitch;
        if (view.MainCamera is { } main)
            main.Enabled = mainOn;
        if (view.ShotCamera is { } shot)
            shot.Enabled = shotOn;
        if (view.sTouchPanel?.Group_Sight is { } sight)
            sight.Alpha = sightAlpha;
    }
}
