namespace TitanScope.Game.World.Maps;

/// <summary>
/// The largest values a map may hold, each at least ten times what the shipped maps use, so a mistyped
/// or hostile file is refused before it can stall the game (a million giants, a coordinate of 1e308).
/// map.schema.json and the map README give the same numbers.
/// </summary>
public static class MapLimits
{
    /// <summary>A map file larger than this is not read (the largest shipped map is under 10 KB).</summary>
    public const long FileBytes = 1024 * 1024;

    /// <summary>Every coordinate, size and distance, in metres either way from the map's middle.</summary>
    public const float Metres = 10_000f;

    /// <summary>Metres (or waypoints) per second along any path, and a creature's or human's speed.</summary>
    public const float Speed = 100f;

    public const int Creatures = 50;
    public const int Humans = 50;
    public const int Buildings = 100;
    public const int Props = 100;
    public const int CityBlocks = 300;

    /// <summary>Metres along either side of one city block (the shipped blocks are 40 m).</summary>
    public const float BlockSide = 400f;
    public const int Helicopters = 20;

    /// <summary>All scattered props of a map together.</summary>
    public const int Scatter = 10_000;

    /// <summary>Points of one path, laser spots, sign points or ground spots of one creature.</summary>
    public const int Points = 100;

    /// <summary>Bullets a --map level allows: as many as a level row may give.</summary>
    public const int Bullets = Data.ContentLimits.MaxBullets;

    /// <summary>Base gold a --map level pays (it goes into the player's save): as much as a level row may pay.</summary>
    public const int Gold = Data.ContentLimits.MaxRewardGold;
}
