namespace TitanScope.Game.Creatures;

/// <summary>The humans a map still has alive: what a creature looks to for its next victim.</summary>
public interface ILiveHumans
{
    /// <summary>A living human of the map, or null when none is left.</summary>
    SmallHumanController? GetLiveSmallHuman();
}
