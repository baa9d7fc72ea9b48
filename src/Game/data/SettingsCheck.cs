/*
 * Walks the settings JSON with a forward-only reader, side by side with the public fields of the
 * settings type found by reflection, and collects a worded message for each mismatch. The
 * constructor first indexes where the lines start, then Value picks a check by field type; List
 * and Object call back into Value for what they contain. The value checks share one contract: they
 * get the reader on the first token of a value and leave it on the last, so the caller's next Read
 * lands on what follows. A mismatch is recorded and the walk goes on, while a syntax error ends it
 * and keeps the problems found so far.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Data;

/// <summary>
/// Checks the text of the settings asset against the fields of <see cref="GameSetting"/> the way a
/// designer needs it: every problem at once, each with its line (1-based), the key path, and what the
/// value should look like in words (not in .NET type names). Misspelled keys are named, with the key
/// that was probably meant, because the loader would ignore them silently.
/// </summary>
public sealed class SettingsCheck
{
    public const string FileName = GameSetting.ResourcePath + ".json";

    /// <summary>
    /// Comments and trailing commas are accepted here, so neither counts as a problem, and the walk
    /// never meets a comment token.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly List<string> problems = [];
    private readonly List<int> lineStarts = [0];

    private SettingsCheck(ReadOnlySpan<byte> utf8)
    {
        // Counts bytes, not characters, because the reader gives token positions as byte offsets.
        // "a\nb" yields the starts 0 and 2.
        for (var i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }
    }

    /// <summary>Every problem of the settings text; empty when the loader will read it as written.</summary>
    public static List<string> Check(byte[] utf8)
    {
        var check = new SettingsCheck(utf8);
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                check.problems.Add($"{FileName}: the file is empty; expected an object {{ \"key\": value, … }}");
                return check.problems;
            }

            check.Value(ref reader, typeof(GameSetting), string.Empty);
            // One more read makes the reader look past the settings object; without it, trailing
            // text would go unnoticed.
            if (reader.Read())
            {
                check.Add(reader, string.Empty, "more text after the settings object ends");
            }
        }
        catch (JsonException ex)
        {
            // the reader counts lines and bytes from 0
            var line = (ex.LineNumber ?? 0) + 1;
            // The column counts UTF-8 bytes, so a non-ASCII character earlier in the line moves it
            // by more than one.
            var column = (ex.BytePositionInLine ?? 0) + 1;
            check.problems.Add($"{FileName} line {line}, column {column}: the text is not valid JSON here ({Plain(ex.Message)})");
        }

        return check.problems;
    }

    /// <summary>
    /// Cuts the position that the JSON exception appends to its message: it counts from 0 and would
    /// contradict the 1-based line and column already given. A message without that suffix only
    /// loses its final full stop.
    /// </summary>
    private static string Plain(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private void Add(in Utf8JsonReader reader, string path, string message)
    {
        // Uses the start of the token the reader stands on, so callers must report before they
        // move on, or pass a saved copy.
        var offset = (int)reader.TokenStartIndex;
        var index = lineStarts.BinarySearch(offset);
        var line = index >= 0 ? index + 1 : ~index;
        problems.Add(path.Length == 0 ? $"{FileName} line {line}: {message}" : $"{FileName} line {line}, {path}: {message}");
    }

    /// <summary>
    /// A type without a branch of its own is checked as an object, so a new kind of field needs a
    /// branch here and its wording in Describe.
    /// </summary>
    private void Value(ref Utf8JsonReader reader, Type type, string path)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            Add(reader, path, $"is null; expected {Describe(type)}");
            return;
        }

        if (type == typeof(float) || type == typeof(int))
        {
            Number(ref reader, type == typeof(int), path);
        }
        else if (type == typeof(string))
        {
            Expect(ref reader, reader.TokenType == JsonTokenType.String, type, path);
        }
        else if (type == typeof(Vector2))
        {
            Vector(ref reader, path);
        }
        else if (type == typeof(Material))
        {
            // The token type is tested first because GetString throws on a number, list or object.
            if (reader.TokenType != JsonTokenType.String || Color.FromHex(reader.GetString() ?? string.Empty) is null)
            {
                Expect(ref reader, false, type, path);
            }
        }
        else if (ElementType(type) is { } element)
        {
            List(ref reader, element, type, path);
        }
        else
        {
            Object(ref reader, type, path);
        }
    }

    /// <summary>
    /// Accepts a number written bare or in quotes. Parsing the raw text makes a whole-number field
    /// refuse 3.0 and 1e3, and the finite test refuses 1e40, which parses to infinity as a float.
    /// </summary>
    private void Number(ref Utf8JsonReader reader, bool whole, string path)
    {
        var text = reader.TokenType switch
        {
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.String => reader.GetString(),
            _ => null,
        };
        var ok = text is not null && (whole
            ? int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f));
        Expect(ref reader, ok, whole ? typeof(int) : typeof(float), path);
    }

    private void Vector(ref Utf8JsonReader reader, string path)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            // Copies the reader, a struct, so that a problem found at the end is still reported at
            // the line of the opening bracket.
            var start = reader;
            var count = 0;
            var numbers = true;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                numbers &= reader.TokenType == JsonTokenType.Number;
                count++;
                // Jumps over a nested list or object, whose closing bracket would otherwise end
                // this loop early. [1, [2, 3]] counts two elements but fails as not all numbers.
                reader.Skip();
            }

            if (!numbers || count != 2)
            {
                Add(start, path, $"expected {Describe(typeof(Vector2))}");
            }

            return;
        }

        if (reader.TokenType == JsonTokenType.StartObject)
        {
            var start = reader;
            var good = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Other keys fail, but neither of these two is required: {"x": 1} passes.
                good &= reader.GetString() is "x" or "y";
                reader.Read();
                good &= reader.TokenType == JsonTokenType.Number;
                reader.Skip();
            }

            if (!good)
            {
                Add(start, path, $"expected {Describe(typeof(Vector2))}");
            }

            return;
        }

        Expect(ref reader, false, typeof(Vector2), path);
    }

    private void List(ref Utf8JsonReader reader, Type element, Type listType, string path)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            Expect(ref reader, false, listType, path);
            return;
        }

        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Indexes in the path count from 0, so the third element is [2].
            Value(ref reader, element, $"{path}[{i.ToString(CultureInfo.InvariantCulture)}]");
            i++;
        }
    }

    private void Object(ref Utf8JsonReader reader, Type type, string path)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            Expect(ref reader, false, type, path);
            return;
        }

        // Names match case-sensitively, so a key that differs only in case is unknown and gets a
        // suggestion.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString() ?? string.Empty;
            var keyPath = path.Length == 0 ? name : path + "." + name;
            if (!fields.TryGetValue(name, out var field))
            {
                var meant = Closest(name, fields.Keys);
                Add(reader, keyPath, meant is null
                    ? $"unknown key; {Describe(type)} has no \"{name}\", so the value is ignored"
                    : $"unknown key; did you mean \"{meant}\"? The value is ignored");
                // Steps from the key to its value and over everything inside it, so that nested
                // keys are not taken for keys of this object.
                reader.Read();
                reader.Skip();
                continue;
            }

            if (!seen.Add(name))
            {
                Add(reader, keyPath, "appears twice; the later value wins");
            }

            reader.Read();
            Value(ref reader, field.FieldType, keyPath);
        }
    }

    /// <summary>
    /// Reports the current token unless ok, then skips the rest of the value. The message has to
    /// come first, since Found describes the token the reader is on; the skip keeps a list or
    /// object in the wrong place from derailing the caller's loop.
    /// </summary>
    private void Expect(ref Utf8JsonReader reader, bool ok, Type type, string path)
    {
        if (!ok)
        {
            Add(reader, path, $"{Found(reader)}; expected {Describe(type)}");
        }

        reader.Skip();
    }

    private static string Found(in Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => $"is the text \"{Shorten(reader.GetString())}\"",
        JsonTokenType.Number => $"is the number {Encoding.UTF8.GetString(reader.ValueSpan)}",
        JsonTokenType.True or JsonTokenType.False => $"is {(reader.TokenType == JsonTokenType.True ? "true" : "false")}",
        JsonTokenType.StartArray => "is a list",
        JsonTokenType.StartObject => "is an object",
        _ => "is null",
    };

    private static string Shorten(string? s) => s is null ? string.Empty : s.Length <= 30 ? s : s[..30] + "…";

    /// <summary>
    /// Words for what Value accepts for a type. The last line gives any type not named above it the
    /// wording of the settings object.
    /// </summary>
    private static string Describe(Type type)
    {
        if (type == typeof(float))
        {
            return "a number";
        }

        if (type == typeof(int))
        {
            return "a whole number";
        }

        if (type == typeof(string))
        {
            return "text in quotes";
        }

        if (type == typeof(Vector2))
        {
            return "two numbers [x, y]";
        }

        if (type == typeof(Material))
        {
            return "a colour in quotes like \"#55504a\"";
        }

        if (ElementType(type) is { } element)
        {
            return "a list [ … ] of " + Plural(element);
        }

        return type == typeof(SceneStyle) ? "a scene style { \"SceneStyleName\": …, \"BossLevelName\": …, … }" : "the settings object { \"key\": value, … }";
    }

    private static string Plural(Type element)
    {
        if (element == typeof(string))
        {
            return "texts in quotes";
        }

        if (element == typeof(Material))
        {
            return "colours in quotes like \"#55504a\"";
        }

        return element == typeof(SceneStyle) ? "scene styles { \"SceneStyleName\": …, … }" : "values";
    }

    /// <summary>
    /// The element type of an array or generic list, or null for anything else, which sends Value
    /// on to its object check.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && typeof(IList).IsAssignableFrom(type) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>The known key nearest to a misspelled one (same letters in another case, or at most two edits away).</summary>
    private static string? Closest(string name, IEnumerable<string> known)
    {
        string? best = null;
        // One more than the largest distance allowed. The strict comparison below keeps the first
        // of equally near keys.
        var bestDistance = 3;
        foreach (var k in known)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
            {
                return k;
            }

            var d = Distance(name, k);
            if (d < bestDistance)
            {
                (best, bestDistance) = (k, d);
            }
        }

        return best;
    }

    /// <summary>
    /// Levenshtein distance: the fewest single-character insertions, deletions and replacements.
    /// After pass i, row[j] is the distance between the first i characters of a and the first j of
    /// b. Swapped neighbours cost two, so "Widht" is 2 from "Width" and still gets suggested.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Saved before it is overwritten, because the next column needs the previous
                // pass's value as its diagonal.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}
