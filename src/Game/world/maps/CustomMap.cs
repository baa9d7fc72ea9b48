using TitanScope.Game.Data;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// A map file played from anywhere with --map: checked first, then registered as the map prefab
/// "custom_map". The level controller takes <see cref="Template"/> instead of choosing a level.
/// </summary>
public static class CustomMap
{
    public const string PrefabName = "custom_map";

    // the map file the running game was handed
    private sealed class Loaded
    {
        public MapTemplate? Template;
        public string? File;
    }

    private static Loaded S => GameServices.State<Loaded>();

    /// <summary>The level record of the custom map, or null when none is being played.</summary>
    public static MapTemplate? Template { get => S.Template; private set => S.Template = value; }

    public static string? File { get => S.File; private set => S.File = value; }

    /// <summary>Checks and registers the file; the problems are returned (empty when it can be played).</summary>
    public static List<MapProblem> Load(string path, Func<string, bool>? isKnownCreature = null, RifleReach? reach = null)
    {
        var problems = new List<MapProblem>();
        if (string.IsNullOrWhiteSpace(path))
        {
            problems.Add(new MapProblem("--map", "$", "no map file was named; give the path of a map's .json file"));
            return problems;
        }

        var full = Path.GetFullPath(path);
        var map = MapFiles.Load(full, problems);
        if (map is null)
            return problems;
        MapCheck.Check(map, full, problems, isKnownCreature, reach);
        if (problems.Count > 0)
            return problems;
        MapContent.RegisterFile(PrefabName, full);
        var level = map.Level ?? new MapLevel();
        Template = new MapTemplate
        {
            key = "Custom",
            LevelPrefab = PrefabName,
            LevelIndex = level.LevelIndex,
            SceneType = level.SceneType ?? (string.Equals(map.Style, "City", StringComparison.OrdinalIgnoreCase) ? 0 : 1),
            Gold = level.Gold,
            BulletNum = Math.Max(0, level.Bullets),
            IsBoss = level.IsBoss,
            strName = map.Name,
        };
        File = full;
        return problems;
    }

    public static void Clear()
    {
        Template = null;
        File = null;
    }
}
