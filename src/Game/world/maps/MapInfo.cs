using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// On every map's root beside its <see cref="MapController"/>: the map's style and where the player
/// stands. When the map starts it sets the sky, fog colour and ambient of its style and moves the
/// player view to <see cref="tran_PlayerPoint"/>.
/// </summary>
public sealed class MapInfo : GameBehaviour
{
    public string str_Style = "City";
    public Transform? tran_PlayerPoint;
    public StyleLook Look = StyleLook.City;
    public Color v_Fog = StyleLook.City.Fog;
    public float f_FogStart = StyleLook.City.FogStart;

    public const string ScopeCameraName = "Shot Camera";

    private bool scopeHazeSet;

    protected override void Start()
    {
        ApplyAtmosphere();
        PlacePlayer();
        DressSky();
    }

    /// <summary>The sun's disc, the clouds and the far skyline round the player's point, once per map.</summary>
    private void DressSky()
    {
        if (Transform.Find(SkyDressing.Name) is not null)
            return;
        var light = GameEngine.RequireCurrent().Scenes.FindObjectOfType<Light>();
        var centre = tran_PlayerPoint?.Position ?? Transform.Position;
        var sky = SkyDressing.Build(Transform, centre, light?.Transform.Forward ?? -Vector3.UnitY, str_Style.Length);
        Skyline.Build(sky.Transform, Look, v_Fog, str_Style.Length);
    }

    /// <summary>Sky, fog colour and start, ambient, and the scope's haze of the map's style. The fog's end
    /// distance is the level controller's (it follows the level's scene type).</summary>
    public void ApplyAtmosphere()
    {
        var render = RenderSettings.Current;
        render.Fog = true;
        render.SkyTopColor = Look.SkyTop;
        render.SkyHorizonColor = Look.SkyHorizon;
        render.FogColor = v_Fog;
        render.FogStart = f_FogStart;
        render.AmbientColor = Look.Ambient;
        WorldPuffs.DustColor = Look.Dust;
        if (ILevelDirector.Current is null)
            render.FogEnd = Look.FogEnd;
        foreach (var cam in FindCameras())
            cam.BackgroundColor = Look.SkyHorizon;
        scopeHazeSet = SetScopeHaze();
    }

    // the player's rig may come up after the map: the scope's haze is set as soon as it is there
    protected override void Update()
    {
        if (!scopeHazeSet)
            scopeHazeSet = SetScopeHaze();
    }

    /// <summary>The rifle's scope camera ("Shot Camera" of the player's rig) sees through more of the haze.</summary>
    private bool SetScopeHaze()
    {
        var found = false;
        foreach (var cam in ILevelDirector.Current?.PlayerView?.GetComponentsInChildren<Camera>(true) ?? [])
        {
            if (cam.GameObject.Name == ScopeCameraName)
            {
                cam.HazeScale = Look.ScopeHaze;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Moves the player view's rig to the map's player point.</summary>
    public void PlacePlayer()
    {
        if (tran_PlayerPoint is null)
            return;
        var view = ILevelDirector.Current?.PlayerView;
        if (view is null)
            return;
        view.Transform.SetPositionAndRotation(tran_PlayerPoint.Position, tran_PlayerPoint.Rotation);
    }

    private static IEnumerable<Camera> FindCameras() => Camera.Main is { } main ? [main] : [];

    /// <summary>Yaw-and-pitch rotation that looks from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-6f)
            return Quaternion.Identity;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
