using System.Text.Json;
using System.Text.Json.Serialization;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// One map file as the designer wrote it (assets/maps/&lt;name&gt;.json). Every vector is [x, y, z] in
/// metres, every colour "#RRGGBB", every angle in degrees. map.schema.json beside the maps documents
/// each field; the map builder turns a definition into the pooled map object.
/// </summary>
public sealed class MapDefinition
{
    /// <summary>The schema an editor checks the file against; the game ignores it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public string Name { get; set; } = "";

    /// <summary>City, Desert, Forest or Snow: palette, sky, fog and the kind of ground.</summary>
    public string Style { get; set; } = "City";

    /// <summary>How many completed creature attacks the humans survive.</summary>
    public int MaxHp { get; set; } = 1;

    /// <summary>Only read for custom maps played with --map: the level record the map stands for.</summary>
    public MapLevel? Level { get; set; }

    public PlayerPlacement Player { get; set; } = new();

    /// <summary>The point the giants throw at in the intro (the map's tran_temporary).</summary>
    public float[]? ThrowTarget { get; set; }

    public AtmosphereOverride? Atmosphere { get; set; }

    public TerrainDefinition? Terrain { get; set; }

    public CityDefinition? City { get; set; }

    public List<BuildingDefinition> Buildings { get; set; } = [];

    public List<PropDefinition> Props { get; set; } = [];

    public List<ScatterDefinition> Scatter { get; set; } = [];

    public List<CreatureDefinition> Creatures { get; set; } = [];

    public List<HumanDefinition> Humans { get; set; } = [];

    public List<HelicopterDefinition> Helicopters { get; set; } = [];
}

public sealed class MapLevel
{
    public int LevelIndex { get; set; } = -1;

    /// <summary>0 city, 1 open country, 2 closed landscape; when left out, the map's style decides.</summary>
    public int? SceneType { get; set; }
    public int Gold { get; set; } = 500;
    public int Bullets { get; set; } = 10;
    public bool IsBoss { get; set; }
}

public sealed class PlayerPlacement
{
    public float[] Position { get; set; } = [0, 20, -60];

    /// <summary>Where the player looks; the rig turns to face it.</summary>
    public float[]? LookAt { get; set; }
}

public sealed class AtmosphereOverride
{
    public string? SkyTop { get; set; }
    public string? SkyHorizon { get; set; }
    public string? Fog { get; set; }
    public float? FogStart { get; set; }
    public string? Ground { get; set; }
}

/// <summary>Rolling ground for the open landscapes: value-noise hills, flattened where the fight is.</summary>
public sealed class TerrainDefinition
{
    public int Seed { get; set; } = 1;

    /// <summary>Side of the square terrain, centred on the origin.</summary>
    public float Size { get; set; } = 700;

    /// <summary>Height of the hills at their tallest.</summary>
    public float Height { get; set; } = 14;

    /// <summary>Distance between hill crests.</summary>
    public float Wavelength { get; set; } = 120;

    /// <summary>Grid cells per side (the mesh is faceted, one colour per triangle).</summary>
    public int Resolution { get; set; } = 96;

    public List<FlatArea> Flats { get; set; } = [];

    /// <summary>Extra height raised along the edge so the horizon closes behind the fight.</summary>
    public float Rim { get; set; } = 30;
}

public sealed class FlatArea
{
    public float[] Center { get; set; } = [0, 0];
    public float Radius { get; set; } = 40;
    public float Height { get; set; }

    /// <summary>A surface of its own inside the radius: a frozen lake, a pond, a salt flat, a meadow.</summary>
    public string? Colour { get; set; }
}

public sealed class CityDefinition
{
    /// <summary>Width of a street between blocks, kerb to kerb.</summary>
    public float StreetWidth { get; set; } = 14;

    public List<CityBlock> Blocks { get; set; } = [];

    /// <summary>Ground size around the city (asphalt under everything).</summary>
    public float GroundSize { get; set; } = 900;

    /// <summary>Low, unbreakable skyline boxes in a ring this far out, fading into the fog.</summary>
    public float SkylineRadius { get; set; } = 260;
}

/// <summary>A rectangle of city filled with towers by seed; breakable towers can be chained.</summary>
public sealed class CityBlock
{
    public float[] Min { get; set; } = [0, 0];
    public float[] Max { get; set; } = [40, 40];
    public int Seed { get; set; } = 1;
    public float[] Heights { get; set; } = [15, 45];
    public bool Breakable { get; set; } = true;

    /// <summary>Every breakable tower of the block brings its neighbours down with it.</summary>
    public bool Chained { get; set; }
}

public sealed class BuildingDefinition
{
    public string? Id { get; set; }
    public float[] Position { get; set; } = [0, 0, 0];
    public float[] Size { get; set; } = [12, 30, 12];
    public float Yaw { get; set; }
    public string? Facade { get; set; }
    public bool Breakable { get; set; } = true;

    /// <summary>Ids of the buildings that collapse 0.05 s after this one breaks.</summary>
    public List<string> Chain { get; set; } = [];

    /// <summary>tower (flat roof, rooftop boxes), slab (long, low) or ruin (desert sandstone).</summary>
    public string Kind { get; set; } = "tower";
}

/// <summary>One hand-placed prop: car, bus, lamp, tree, fir, cactus, rock, crate, barrier, …</summary>
public sealed class PropDefinition
{
    public string Kind { get; set; } = "rock";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1;

    /// <summary>Cars and buses break into panels when true.</summary>
    public bool Breakable { get; set; } = true;
}

/// <summary>Many props of one kind strewn over an area by seed, kept off the flats and streets.</summary>
public sealed class ScatterDefinition
{
    public string Kind { get; set; } = "rock";
    public int Count { get; set; } = 20;
    public int Seed { get; set; } = 1;
    public float[] Min { get; set; } = [-300, -300];
    public float[] Max { get; set; } = [300, 300];
    public float[] Scale { get; set; } = [0.8f, 1.3f];

    /// <summary>No prop nearer than this to the player or to a creature's path.</summary>
    public float Clearance { get; set; } = 12;
}

public sealed class PathDefinition
{
    public List<float[]> Points { get; set; } = [];
    public bool Loop { get; set; }

    /// <summary>Metres per second (flight paths: waypoints per second).</summary>
    public float Speed { get; set; } = 4;
}

public sealed class LaserSpot
{
    public float[] Position { get; set; } = [0, 0, 0];

    /// <summary>The point the giant faces and fires at from the spot.</summary>
    public float[] Aim { get; set; } = [0, 0, 0];
}

public sealed class SignPointDefinition
{
    /// <summary>Walk, Run, JumpTower, JumpToPoint, SuddenAttack or Attack.</summary>
    public string Type { get; set; } = "Walk";
    public float[] Position { get; set; } = [0, 0, 0];
    public float[]? LookAt { get; set; }

    /// <summary>None, Roar or Angry: the show after the point.</summary>
    public string Action { get; set; } = "None";
    public float Speed { get; set; } = 0.6f;
    public bool Skip { get; set; }

    /// <summary>Ids of the humans an Attack point goes for.</summary>
    public List<string> Humans { get; set; } = [];
}

public sealed class CreatureDefinition
{
    public string Id { get; set; } = "";
    public string Prefab { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
    public PathDefinition? Route { get; set; }
    public List<LaserSpot> LaserSpots { get; set; } = [];
    public List<SignPointDefinition> SignPoints { get; set; } = [];
    public PathDefinition? FlightPath { get; set; }
    public List<LaserSpot> GroundSpots { get; set; } = [];
    public float FlyHeight { get; set; } = 35;

    /// <summary>Public fields of the creature's component set after its set-up pass (kind, hit points, speed).</summary>
    public Dictionary<string, JsonElement> Fields { get; set; } = [];
}

public sealed class HumanDefinition
{
    public string Id { get; set; } = "";
    public string Prefab { get; set; } = "human";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }

    /// <summary>Run, Fear, IdleRun, Trip, Die or None.</summary>
    public string Role { get; set; } = "Run";
    public PathDefinition? Path { get; set; }
    public float Speed { get; set; } = 1.5f;
    public bool CanDie { get; set; } = true;

    /// <summary>The human rides a helicopter along this path.</summary>
    public PathDefinition? Helicopter { get; set; }
}

public sealed class HelicopterDefinition
{
    public string Id { get; set; } = "";
    public PathDefinition Path { get; set; } = new();
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(MapDefinition))]
internal sealed partial class MapJsonContext : JsonSerializerContext
{
}
