namespace TitanScope.Game.Core;

/// <summary>Something flying over the map that a creature's beam brings down at once.</summary>
public interface IAircraft
{
    void DoDie();
}
