using System.Numerics;
using System.Reflection;
using System.Text.Json;
using TitanScope.Engine;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Writes a map file's "fields" onto a component by public field name: numbers, bools, text, enum
/// members by name or number, and [x, y, z] vectors. What cannot be written is logged once and skipped.
/// </summary>
public static class FieldSetter
{
    // the problems the running game already reported
    private sealed class Reports
    {
        public readonly HashSet<string> Reported = [];
    }

    private static Reports S => GameServices.State<Reports>();

    /// <summary>Returns the problem, or null when the value was written.</summary>
    public static string? TrySet(object target, string field, JsonElement value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (info is null)
            return $"{target.GetType().Name} has no field '{field}'";
        if (!TryConvert(value, info.FieldType, out var converted))
            return $"{target.GetType().Name}.{field} ({info.FieldType.Name}) cannot take {value.GetRawText()}";
        info.SetValue(target, converted);
        return null;
    }

    /// <summary>Sets every field, logging each kind of failure once.</summary>
    public static void Apply(object target, IReadOnlyDictionary<string, JsonElement> fields, string where)
    {
        foreach (var (name, value) in fields)
        {
            if (TrySet(target, name, value) is { } problem && S.Reported.Add(where + problem))
                Log.Warning($"map {where}: {problem}; skipped");
        }
    }

    /// <summary>Sets an enum field by member name, whatever its enum type.</summary>
    public static bool TrySetEnum(object target, string field, string member)
    {
        var info = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (info is null || !info.FieldType.IsEnum || !Enum.TryParse(info.FieldType, member, ignoreCase: false, out var value))
            return false;
        info.SetValue(target, value);
        return true;
    }

    /// <summary>Sets a reference field by name when the component declares one of a fitting type.</summary>
    public static bool TrySetReference(object target, string field, object? value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (info is null || (value is not null && !info.FieldType.IsInstanceOfType(value)))
            return false;
        info.SetValue(target, value);
        return true;
    }

    public static bool TryConvert(JsonElement value, Type type, out object? result)
    {
        result = null;
        try
        {
            if (type.IsEnum)
            {
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n))
                {
                    result = Enum.ToObject(type, n);
                    return Enum.IsDefined(type, result);
                }

                if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var e))
                {
                    result = e;
                    return true;
                }

                return false;
            }

            if (type == typeof(int) && value.TryGetInt32(out var i))
                result = i;
            else if (type == typeof(float) && value.ValueKind == JsonValueKind.Number)
                result = value.GetSingle();
            else if (type == typeof(double) && value.ValueKind == JsonValueKind.Number)
                result = value.GetDouble();
            else if (type == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                result = value.GetBoolean();
            else if (type == typeof(string) && value.ValueKind == JsonValueKind.String)
                result = value.GetString();
            else if (type == typeof(Vector3) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
                result = new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle());
            return result is not null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
