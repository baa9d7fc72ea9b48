/*
 * Holds typed values in a per-game dictionary that the setters fill and the getters query by kind,
 * falling back to the caller's default on a missing key or another kind. ToJson writes the
 * dictionary out as one object. Both Serialize overloads go the other way: they parse text and
 * pass it to Adopt, which replaces the whole dictionary instead of merging into it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>
/// A small key/value store held in memory as one JSON object: typed members (integer, double, string)
/// read back only as the type they hold. It never touches the preference store.
/// </summary>
public static class YxPlayerPrefs
{
    private enum Kind
    {
        Integer,
        Double,
        String,
        Other,
    }

    /// <summary>
    /// Kind tells which one of the value fields counts; the rest stay at zero, null or default.
    /// </summary>
    private readonly record struct Member(Kind Kind, long Integer, double Double, string? Text, JsonElement Other);

    // each running game holds its own store
    private static RootHolder S => GameServices.State<RootHolder>();

    private static Dictionary<string, Member> root => S.Root;

    public static void SetInt(string key, int value) => root[key] = new Member(Kind.Integer, value, 0, null, default);

    /// <summary>
    /// The float is widened to double, so 0.1f is stored and written as 0.10000000149011612;
    /// GetFloat narrows it back to the same float.
    /// </summary>
    public static void SetFloat(string key, float value) => root[key] = new Member(Kind.Double, 0, value, null, default);

    /// <summary>
    /// Null becomes an empty string here, which lets GetString return Text without a null check.
    /// </summary>
    public static void SetString(string key, string value) => root[key] = new Member(Kind.String, 0, 0, value ?? string.Empty, default);

    /// <summary>
    /// Parsed integers may be as wide as 64 bits; one outside the int range, such as 5000000000,
    /// gives the default instead of a truncated number.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        root.TryGetValue(key, out var m) && m.Kind == Kind.Integer && m.Integer is >= int.MinValue and <= int.MaxValue ? (int)m.Integer : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        root.TryGetValue(key, out var m) && m.Kind == Kind.Double ? (float)m.Double : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        root.TryGetValue(key, out var m) && m.Kind == Kind.String ? m.Text! : defaultValue;

    public static bool HasKey(string key) => root.ContainsKey(key);

    public static void Clear() => root.Clear();

    /// <summary>The root as JSON text (doubles always carry a decimal point, so they read back as doubles).</summary>
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var (key, m) in root)
            {
                w.WritePropertyName(key);
                switch (m.Kind)
                {
                    case Kind.Integer:
                        w.WriteNumberValue(m.Integer);
                        break;
                    case Kind.Double:
                        WriteDouble(w, m.Double);
                        break;
                    case Kind.String:
                        w.WriteStringValue(m.Text);
                        break;
                    default:
                        m.Other.WriteTo(w);
                        break;
                }
            }

            w.WriteEndObject();
        }

        // Read only after the writer's using block has ended, because disposing the writer flushes
        // its buffered bytes into the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Parses JSON text and makes it the new root. Throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static void Serialize(string text)
    {
        using var doc = JsonDocument.Parse(text);
        Adopt(doc.RootElement);
    }

    /// <summary>Makes an already parsed JSON object the new root.</summary>
    public static void Serialize(JsonObject json) => Serialize(json.ToJsonString());

    private static void Adopt(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the root must be a JSON object");
        }

        // Filled completely before it replaces the root, so a failure on the way leaves the old
        // values in place. A repeated name keeps its last value.
        var next = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            var v = p.Value;
            // Arm order matters: 7 becomes Integer, while 7.0, 7e0 and whole numbers too big for
            // 64 bits fall through to Double. Other kinds are cloned because the parsed document
            // is disposed when Serialize returns.
            next[p.Name] = v.ValueKind switch
            {
                JsonValueKind.String => new Member(Kind.String, 0, 0, v.GetString(), default),
                JsonValueKind.Number when IsInteger(v.GetRawText()) && v.TryGetInt64(out var l) => new Member(Kind.Integer, l, 0, null, default),
                JsonValueKind.Number => new Member(Kind.Double, 0, v.GetDouble(), null, default),
                _ => new Member(Kind.Other, 0, 0, null, v.Clone()),
            };
        }

        S.Root = next;
    }

    private static bool IsInteger(string raw) => raw.IndexOfAny(['.', 'e', 'E']) < 0;

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        // JSON has no NaN or infinity. The null written instead loads as Other, so HasKey stays
        // true but GetFloat returns its default.
        if (!double.IsFinite(d))
        {
            w.WriteNullValue();
            return;
        }

        var text = d.ToString("R", CultureInfo.InvariantCulture);
        // 3 becomes 3.0, while 1E+20 is left alone since its exponent already marks it as a
        // double.
        if (IsInteger(text))
        {
            text += ".0";
        }

        w.WriteRawValue(text);
    }

    private sealed class RootHolder
    {
        public Dictionary<string, Member> Root = new(StringComparer.Ordinal);
    }
}
