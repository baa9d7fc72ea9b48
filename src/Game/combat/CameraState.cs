namespace TitanScope.Game.Combat;

/// <summary>Which camera the player looks through.</summary>
public enum CameraState
{
    Main = 0,
    Shoting = 1,
    Follow = 2,
}
