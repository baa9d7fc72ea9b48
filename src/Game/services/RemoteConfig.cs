using System.Globalization;
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Engine.Storage;

namespace TitanScope.Game.Services;

/// <summary>
/// Remote configuration on the desktop: the values of "remote.json" in the data folder (a JSON object
/// of key → text, number or bool), overlaid by the command line's <c>--remote key=value</c> pairs,
/// which win. A missing file is normal; a broken one is reported once and ignored.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote.json";

    /// <summary>The largest remote file read; a real one holds a few dozen keys, well under a kilobyte.</summary>
    public const long MaxFileBytes = 256 * 1024;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public RemoteConfig()
    {
    }

    public RemoteConfig(IEnumerable<KeyValuePair<string, string>> entries)
    {
        foreach (var (k, v) in entries)
        {
            values[k] = v;
        }
    }

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>Reads "remote.json" in <paramref name="dataFolder"/>, then applies <paramref name="overrides"/>.</summary>
    public static RemoteConfig Load(string? dataFolder, IReadOnlyDictionary<string, string>? overrides)
    {
        var config = new RemoteConfig();
        if (!string.IsNullOrEmpty(dataFolder))
        {
            config.ReadFile(Path.Combine(dataFolder, FileName));
        }

        if (overrides is not null)
        {
            foreach (var (k, v) in overrides)
            {
                config.values[k] = v;
            }
        }

        return config;
    }

    public string? Get(string key) => key is not null && values.TryGetValue(key, out var v) ? v : null;

    public string Get(string key, string defaultValue) => Get(key) ?? defaultValue;

    public void Set(string key, string value) => values[key] = value;

    private void ReadFile(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return;
        }

        var bytes = BoundedFile.TryRead(path, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            Log.Warning($"remote config {path} {problem}; such files are not read, so the defaults are used");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote config {path}: expected a JSON object of key → value; ignored");
                return;
            }

            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text is null)
                {
                    Log.Warning($"remote config {path}: value of \"{p.Name}\" is not a text, number or bool; ignored");
                    continue;
                }

                read[p.Name] = text;
            }

            foreach (var (key, value) in read)
            {
                values[key] = value;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // invalid UTF-8 inside a name or a text surfaces only when that text is read
            Log.Warning($"remote config {path} could not be read ({ex.Message}); using defaults");
        }
    }
}

/// <summary>Reading remote A/B-test groups.</summary>
public static class RemoteValues
{
    /// <summary>
    /// Parses a group name: a letter "A"–"D" (either case) or its number 0–3. Anything else names no
    /// group: the default group is used and a warning says which key held what.
    /// </summary>
    public static ABTest ParseABTest(string key, string? value, ABTest defaultGroup)
    {
        if (TryParseABTest(value, out var group))
        {
            return group;
        }

        Log.Warning($"remote A/B value \"{value}\" of \"{key}\" names no group; using {defaultGroup}");
        return defaultGroup;
    }

    public static bool TryParseABTest(string? value, out ABTest group)
    {
        group = default;
        var text = value?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text.Length == 1 && char.ToUpperInvariant(text[0]) is >= 'A' and <= 'D')
        {
            group = (ABTest)(char.ToUpperInvariant(text[0]) - 'A');
            return true;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 3)
        {
            group = (ABTest)n;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The group of one test: the application object's remote value under <paramref name="key"/>
    /// (with <paramref name="defaultGroup"/>'s letter as its default), parsed with fallback.
    /// </summary>
    public static ABTest GetABTest(string key, ABTest defaultGroup)
    {
        var app = YxApplication.Current;
        var text = app is not null
            ? app.GetRemoteValueString(key, defaultGroup.ToString())
            : (Pax.Sdk.GetConfigValue(key) ?? defaultGroup.ToString());
        return ParseABTest(key, text, defaultGroup);
    }
}
