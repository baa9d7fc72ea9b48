using System.Collections;
using System.Text.Json.Serialization.Metadata;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Finds the nulls a map file wrote where the map needs a value: a list, an object, a [x, y, z], a text.
/// The reader lets a JSON null through into any list, object or text, so without this walk a
/// <c>"fields": null</c> or a <c>[null]</c> among a path's points would reach the checker and the builder
/// as a hole. A null is fine only where the map's shape says the value may be left out ("route", "city").
/// </summary>
internal static class MapNulls
{
    /// <summary>The JSON path of every null the map cannot take, in the order of the file.</summary>
    public static List<string> Find(MapDefinition map)
    {
        var found = new List<string>();
        Walk(map, MapJsonContext.Default.MapDefinition, "$", found);
        return found;
    }

    private static void Walk(object value, JsonTypeInfo info, string path, List<string> found)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var p in info.Properties)
                {
                    var at = path + "." + p.Name;
                    if (p.Get?.Invoke(value) is { } v)
                        Walk(v, info.Options.GetTypeInfo(p.PropertyType), at, found);
                    else if (!p.IsSetNullable)
                        found.Add(at);
                }

                break;

            // no list of a map holds anything that may be left out; the values of "fields" are JSON as written
            case JsonTypeInfoKind.Enumerable when info.ElementType is { IsValueType: false } element:
                var i = 0;
                foreach (var e in (IEnumerable)value)
                {
                    var at = $"{path}[{i++}]";
                    if (e is null)
                        found.Add(at);
                    else
                        Walk(e, info.Options.GetTypeInfo(element), at, found);
                }

                break;
        }
    }
}
