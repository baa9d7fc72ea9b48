using System.Globalization;

namespace TitanScope.Runners;

/// <summary>One finished level as the autoplayer prints it: "level 3 key=City3 result=win tries=1 shots=4
/// kills=2 gold=1830 chapter=4 frames=2710 weapon=98k damage=3 sight=1 profit=1 round=100 rockets=0 enemy_hp=110"
/// (fields a line lacks read as -1, the weapon as empty).</summary>
public sealed record LevelLine(int Level, string Key, bool Win, int Shots, int Kills, long Gold, int Chapter, int Frames)
{
    /// <summary>Attempts the level took, the won one included.</summary>
    public int Tries { get; init; } = -1;

    /// <summary>The weapon in use on the last attempt.</summary>
    public string Weapon { get; init; } = string.Empty;

    /// <summary>The damage upgrade's level on the last attempt.</summary>
    public int DamageLevel { get; init; } = -1;

    /// <summary>What one round dealt on the last attempt (damage level against chapter).</summary>
    public int Round { get; init; } = -1;

    /// <summary>Hit points of the toughest enemy of the map.</summary>
    public int EnemyHp { get; init; } = -1;

    /// <summary>The scene style a map key belongs to: its letters before the chapter number ("Desert7" → "Desert").</summary>
    public string Style
    {
        get
        {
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
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in parts.Skip(2))
        {
            var eq = p.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
                fields[p[..eq]] = p[(eq + 1)..];
        }

        int Int(string name) => fields.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : -1;
        long Long(string name) => fields.TryGetValue(name, out var v) && long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : -1;
        if (!fields.TryGetValue("key", out var key) || !fields.TryGetValue("result", out var result))
            return null;
        return new LevelLine(level, key, result == "win", Int("shots"), Int("kills"), Long("gold"), Int("chapter"), Int("frames"))
        {
            Tries = Int("tries"),
            Weapon = fields.GetValueOrDefault("weapon", string.Empty),
            DamageLevel = Int("damage"),
            Round = Int("round"),
            EnemyHp = Int("enemy_hp"),
        };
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

/// <summary>The autoplayer's last line: "summary levels=39 wins=39 … campaign=39/39 max_tries=2 …".</summary>
public sealed record SummaryLine(int Levels, int Wins, int CampaignWon, int CampaignOf, int MaxTries)
{
    public static SummaryLine? TryParse(string line)
    {
        if (!line.StartsWith("summary ", StringComparison.Ordinal))
            return null;
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(p => p.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1], StringComparer.Ordinal);
        int Int(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        var campaign = fields.GetValueOrDefault("campaign", "-/-").Split('/');
        return new SummaryLine(Int(fields.GetValueOrDefault("levels", "")), Int(fields.GetValueOrDefault("wins", "")),
            Int(campaign[0]), campaign.Length > 1 ? Int(campaign[1]) : -1, Int(fields.GetValueOrDefault("max_tries", "")));
    }
}
