/*
 * Parses the progress lines an autoplaying game prints into records. Both TryParse methods check
 * the first word and return null for other lines, so a caller can try them in turn on mixed
 * output. A level line needs its number, key and result, while its other figures may be missing.
 */
using System.Globalization;

namespace TitanScope.Runners;

/// <summary>One finished level as the autoplayer prints it:
/// "level 3 key=City3 result=win shots=4 kills=2 gold=1830 chapter=4 frames=2710".</summary>
public sealed record LevelLine(int Level, string Key, bool Win, int Shots, int Kills, long Gold, int Chapter, int Frames)
{
    /// <summary>The scene style a map key belongs to: its letters before the chapter number ("Desert7" → "Desert").</summary>
    public string Style
    {
        get
        {
            // Steps back over trailing digits only: "City12" goes from 6 to 4 and gives "City". A
            // key made up entirely of digits is returned whole, so the style does not become
            // empty.
            var end = Key.Length;
            while (end > 0 && char.IsDigit(Key[end - 1]))
                end--;
            return end == 0 ? Key : Key[..end];
        }
    }

    public static LevelLine? TryParse(string line)
    {
        if (!line.StartsWith("level ", StringComparison.Ordinal))
            return null;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None accepts plain digits only, so "level -3" is rejected.
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in parts.Skip(2))
        {
            // The first "=" splits the part, so a value may contain more of them. Parts without
            // "=" or without a name are skipped, and a repeated name keeps its last value.
            var eq = p.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
                fields[p[..eq]] = p[(eq + 1)..];
        }

        // A missing or unreadable figure becomes -1 and does not reject the line.
        int Int(string name) => fields.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : -1;
        long Long(string name) => fields.TryGetValue(name, out var v) && long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : -1;
        if (!fields.TryGetValue("key", out var key) || !fields.TryGetValue("result", out var result))
            return null;
        // Any result other than exactly "win" counts as a loss.
        return new LevelLine(level, key, result == "win", Int("shots"), Int("kills"), Long("gold"), Int("chapter"), Int("frames"));
    }
}

/// <summary>A weapon became the player's: "unlock level=12 weapon=awm".</summary>
public sealed record UnlockLine(int Level, string Weapon)
{
    public static UnlockLine? TryParse(string line)
    {
        if (!line.StartsWith("unlock ", StringComparison.Ordinal))
            return null;
        // A line without a level= part keeps this -1 and is rejected at the end.
        int level = -1;
        string? weapon = null;
        foreach (var p in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            if (p.StartsWith("level=", StringComparison.Ordinal))
                int.TryParse(p.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out level);
            else if (p.StartsWith("weapon=", StringComparison.Ordinal))
                weapon = p[7..];
        }

        return weapon is null || level < 0 ? null : new UnlockLine(level, weapon);
    }
}
