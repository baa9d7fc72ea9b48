using System.Text;
using System.Text.Json;
using TitanScope.Engine.Storage;

namespace TitanScope.Game.World.Maps;

/// <summary>One thing wrong with a map file: the file, where in it (a JSON path), and what is expected.</summary>
public readonly record struct MapProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File} {JsonPath}: {Message}";
}

/// <summary>Reads map files. A file that is not valid JSON or does not fit the map's shape gives a
/// problem naming the place, never an exception.</summary>
public static class MapFiles
{
    public static MapDefinition? Parse(string json, string file, List<MapProblem> problems)
    {
        try
        {
            var map = JsonSerializer.Deserialize(json, MapJsonContext.Default.MapDefinition);
            if (map is null)
            {
                problems.Add(new MapProblem(file, "$", "the file holds no map object"));
                return null;
            }

            var nulls = MapNulls.Find(map);
            foreach (var at in nulls)
                problems.Add(new MapProblem(file, at, "null is " + WrongKind));
            return nulls.Count == 0 ? map : null;
        }
        catch (JsonException ex)
        {
            var where = ex.Path is { Length: > 0 } p ? p : "$";
            var line = ex.LineNumber is { } l ? $" (line {l + 1})" : "";
            problems.Add(new MapProblem(file, where, Explain(ex) + line));
            return null;
        }
    }

    /// <summary>Reads a map file; problems name it as <paramref name="shownAs"/> (the path when null). Only a
    /// plain file of at most <see cref="MapLimits.FileBytes"/> is read: a folder, a pipe or a device is
    /// refused with the reason.</summary>
    public static MapDefinition? Load(string path, List<MapProblem> problems, string? shownAs = null)
    {
        shownAs ??= path.Length > 0 ? path : "\"\"";
        var bytes = BoundedFile.TryRead(path, MapLimits.FileBytes, out var problem);
        if (bytes is null)
        {
            problems.Add(new MapProblem(shownAs, "$", "cannot be read as a map: " + problem));
            return null;
        }

        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add(new MapProblem(shownAs, "$", "is not UTF-8 text; a map is a JSON text file"));
            return null;
        }

        return Parse(text.TrimStart('\uFEFF'), shownAs, problems);
    }

    private const string WrongKind = "a value of the wrong kind (a number, text, true/false or [x, y, z] list as map.schema.json says)";

    private static string Explain(JsonException ex)
    {
        var msg = ex.Message;
        if (msg.Contains("could not be mapped", StringComparison.Ordinal))
            return "an unknown field (see map.schema.json for the fields a map has)";
        if (msg.Contains("could not be converted", StringComparison.Ordinal))
            return WrongKind;
        var cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? msg[..cut] : msg;
    }
}
