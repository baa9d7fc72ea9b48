using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// The level being played, as the creatures, the world and the player's view see it: the camera
/// shake of an impact, where flying coins go, the A/B group that changes the shot rules, the map that is
/// loaded and the bullet time of a kill shot. The level flow provides it.
/// </summary>
public interface ILevelDirector
{
    /// <summary>The running game's level director, while a level scene is up.</summary>
    static ILevelDirector? Current => GameServices.Get<ILevelDirector>();

    /// <summary>The group of the "Mix2" test this player is in.</summary>
    ABTest Mix2Group { get; }

    /// <summary>The loaded map's controller, or null when no map is loaded.</summary>
    CommonInheritTool? Map { get; }

    /// <summary>The player's view (the camera rig with the weapon), when the level has one.</summary>
    GameBehaviour? PlayerView { get; }

    /// <summary>Where coins knocked out of a creature fly to.</summary>
    Transform? GoldFlyTarget { get; }

    /// <summary>Called once per shot that uses up a bullet of the level's allowance.</summary>
    ED_Void? OnClickBullet { get; }

    /// <summary>Slows the level to <paramref name="timescale"/> while a kill shot flies.</summary>
    void AnimatorBulletTimeStart(float timescale);

    /// <summary>Ends the kill shot's bullet time.</summary>
    void AnimatorBulletTimeEnd();

    /// <summary>Shakes the camera for an impact at <paramref name="tran_Body"/>.</summary>
    void DoShake(Transform tran_Body);
}
