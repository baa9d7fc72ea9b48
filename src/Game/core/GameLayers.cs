using TitanScope.Engine.Physics;

namespace TitanScope.Game.Core;

/// <summary>
/// The physics layers the game's content and code agree on. The engine only knows layer numbers;
/// these names are the game's.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>Thrown grenades, which a shot can hit.</summary>
    public const int Grenade = 9;

    /// <summary>Creature hit zones (<c>PropGiantsBody</c>).</summary>
    public const int HitZone = 11;

    /// <summary>Creature hit zones on trigger colliders.</summary>
    public const int HitZoneTrigger = 12;

    /// <summary>The ground: height probes, and hard contact of falling body parts shakes the camera.</summary>
    public const int Ground = 18;

    /// <summary>Destructible props and their shatter pieces; also the follow camera's see-through query.</summary>
    public const int Props = 19;

    /// <summary>Severed body parts and the body parts of dead creatures.</summary>
    public const int BodyPieces = 21;

    /// <summary>Buildings that are shattering.</summary>
    public const int ShatterBuildings = 22;

    /// <summary>Other objects a rocket may home on.</summary>
    public const int RocketTargets = 23;

    /// <summary>Small humans and helicopters.</summary>
    public const int HumansAndAircraft = 25;

    /// <summary>What every shot's sphere cast sees: 9, 11–19 and 21–23.</summary>
    public static readonly int ShotMask = LayerMask.GetMask(9, 11, 12, 13, 14, 15, 16, 17, 18, 19, 21, 22, 23);

    /// <summary>The narrower mask a penetrating bullet predicts its kills on: 9, 11, 12, 18, 21, 23.</summary>
    public static readonly int PenetrateKillMask = LayerMask.GetMask(9, 11, 12, 18, 21, 23);

    public static readonly int GroundMask = 1 << Ground;
    public static readonly int PropsMask = 1 << Props;
    public static readonly int HumansAndAircraftMask = 1 << HumansAndAircraft;
}
