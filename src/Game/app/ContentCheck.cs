using System.Text.Json;
using TitanScope.Game.Economy;

namespace TitanScope.Game.App;

/// <summary>
/// Loads every designer table and the settings asset from an assets folder and reports what is wrong,
/// for `--check-content`: each table's row count, then every bad row or cell by table, row and cell,
/// and every reference between tables that leads nowhere. Returns the process exit code: 0 when
/// everything is clean, 1 when something is wrong.
/// </summary>
public static class ContentCheck
{
    /// <summary>String keys the code shows by name; both string tables must have them.</summary>
    public static readonly IReadOnlyList<string> CodeStringKeys =
    [
        "@1004", "@1023", "@1024", "@1025", "@1125", "@HeadShot", "@EyeShot", "@armshot", "@legshot", "@wingshot",
        "@adsfail", "@adsunload", "@daojishi", "@getfail", "@getsuccess", "@receive",
    ];

    /// <summary>Sound keys the code plays by name; the sound table must have them.</summary>
    public static readonly IReadOnlyList<string> CodeSoundKeys =
    [
        "bgm", "gold_get", "gold_collect", "levelup", "kaijing", "hit_enemy", "hit_build", "laser_start", "laser_in", "click",
    ];

    public static int Run(TextWriter output, string assetsDir)
    {
        var problems = new List<string>();
        var notes = new List<string>();
        output.WriteLine($"content check: {Path.GetFullPath(assetsDir)}");
        var tables = Path.Combine(assetsDir, "tables");

        var weapons = Load<WeaponTemplate>(output, tables, "WeaponTemplate", WeaponTemplate.ParseDetached, problems);
        var bullets = Load<BulletTemplate>(output, tables, "BulletTemplate", BulletTemplate.ParseDetached, problems);
        var maps = Load<MapTemplate>(output, tables, "MapTemplate", MapTemplate.ParseDetached, problems);
        var online = Load<OnlineTemplate>(output, tables, "OnlineTemplate", OnlineTemplate.ParseDetached, problems);
        var signIn = Load<SignInTemplate>(output, tables, "SignInTemplate", SignInTemplate.ParseDetached, problems);
        var sounds = Load<SoundTemplate>(output, tables, "SoundTemplate", SoundTemplate.ParseDetached, problems);
        var english = Load<StringTemplate>(output, tables, ConfigManager.StringTableEnglish, StringTemplate.ParseDetached, problems);
        var chinese = Load<StringTemplate>(output, tables, ConfigManager.StringTableChinese, StringTemplate.ParseDetached, problems);
        var messages = Load<MessageRow>(output, tables, "MessageTemplate",
            (text, issues) => TableFormat.Parse<MessageRow>("MessageTemplate", text, 2, static (r, row) => r.Keys = row.Text("textList"), issues), problems);

        if (weapons is null || bullets is null || maps is null || online is null || signIn is null || sounds is null ||
            english is null || chinese is null || messages is null)
        {
            return Finish(output, problems, notes);
        }

        var en = english.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var zh = chinese.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var soundKeys = sounds.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var mapKeys = maps.Select(m => m.key).ToHashSet(StringComparer.Ordinal);

        foreach (var k in en.Except(zh))
        {
            problems.Add($"{ConfigManager.StringTableChinese}: key '{k}' is missing (it is in {ConfigManager.StringTableEnglish})");
        }

        foreach (var k in zh.Except(en))
        {
            problems.Add($"{ConfigManager.StringTableEnglish}: key '{k}' is missing (it is in {ConfigManager.StringTableChinese})");
        }

        void Text(string table, int row, int cell, string column, string value)
        {
            if (value.StartsWith('@') && !en.Contains(value))
            {
                problems.Add($"{table} row {row} cell {cell} ({column}): string key '{value}' is not in the string tables");
            }
        }

        foreach (var k in CodeStringKeys.Where(k => !en.Contains(k)))
        {
            problems.Add($"{ConfigManager.StringTableEnglish}: key '{k}' that the game shows is missing");
        }

        foreach (var k in CodeSoundKeys.Where(k => !soundKeys.Contains(k)))
        {
            problems.Add($"SoundTemplate: sound key '{k}' that the game plays is missing");
        }

        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var row = i + 1;
            Text("WeaponTemplate", row, 2, "WeaponName", w.WeaponName);
            Text("WeaponTemplate", row, 3, "WeaponTips", w.WeaponTips);
            Text("WeaponTemplate", row, 13, "UnlockTips", w.UnlockTips);
            if (!soundKeys.Contains(w.ShotSound))
            {
                problems.Add($"WeaponTemplate row {row} cell 15 (ShotSound): sound key '{w.ShotSound}' is not in SoundTemplate");
            }

            if (w.en_SightType == SightType.None)
            {
                problems.Add($"WeaponTemplate row {row} cell 7 (en_SightType): weapon '{w.key}' has no sight type");
            }

            if (w.Focus <= 0 || w.Focus >= 90)
            {
                problems.Add($"WeaponTemplate row {row} cell 8 (Focus): scope field of view {w.Focus} is not between 0 and 90 degrees");
            }
        }

        foreach (var key in new[] { "98k", "awm", "rpg", "spg" }.Where(k => weapons.All(w => w.key != k)))
        {
            problems.Add($"WeaponTemplate: weapon '{key}' that the game relies on is missing");
        }

        if (bullets.All(b => b.key != "bullet_0"))
        {
            problems.Add("BulletTemplate: the default bullet 'bullet_0' is missing");
        }

        for (var i = 0; i < bullets.Count; i++)
        {
            Text("BulletTemplate", i + 1, 2, "BulletName", bullets[i].BulletName);
            Text("BulletTemplate", i + 1, 3, "BulletDescription", bullets[i].BulletDescription);
        }

        for (var i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            Text("MapTemplate", i + 1, 13, "strName", m.strName);
            Text("MapTemplate", i + 1, 14, "strData", m.strData);
            Text("MapTemplate", i + 1, 15, "strTips", m.strTips);
            if (m.BulletNum <= 0)
            {
                problems.Add($"MapTemplate row {i + 1} cell 16 (BulletNum): level '{m.key}' gives no bullets");
            }
        }

        for (var i = 0; i < signIn.Count; i++)
        {
            var d = signIn[i];
            var row = i + 1;
            switch (d.RewardType)
            {
                case "Gold" when d.RewardCount <= 0:
                    problems.Add($"SignInTemplate row {row} cell 4 (RewardCount): a gold day pays nothing");
                    break;
                case "Weapon" when weapons.All(w => w.key != d.RewardKey):
                case "Bullet" when bullets.All(b => b.key != d.RewardKey):
                    problems.Add($"SignInTemplate row {row} cell 5 (RewardKey): no {d.RewardType.ToLowerInvariant()} '{d.RewardKey}'");
                    break;
                case "Gold" or "Weapon" or "Bullet":
                    break;
                default:
                    problems.Add($"SignInTemplate row {row} cell 3 (RewardType): '{d.RewardType}' is not Gold, Weapon or Bullet");
                    break;
            }

            if (d.RewardType != "Gold" && !en.Contains("@signin_" + d.RewardKey))
            {
                problems.Add($"SignInTemplate row {row} cell 5 (RewardKey): string key '@signin_{d.RewardKey}' is missing");
            }
        }

        for (var day = 0; day < 7; day++)
        {
            if (signIn.All(d => d.Level != day))
            {
                problems.Add($"SignInTemplate: no row for day index {day}");
            }
        }

        for (var i = 0; i < online.Count; i++)
        {
            if (online[i].Time <= 0 || online[i].AwardGold <= 0)
            {
                problems.Add($"OnlineTemplate row {i + 1}: reward '{online[i].key}' needs a positive Time and AwardGold");
            }
        }

        for (var i = 0; i < messages.Count; i++)
        {
            foreach (var piece in messages[i].Keys.Split(',').Where(p => p.Length > 0 && !en.Contains(p)))
            {
                problems.Add($"MessageTemplate row {i + 1} cell 1 (textList): string key '{piece}' is not in the string tables");
            }
        }

        CheckSettings(output, assetsDir, mapKeys, problems);
        CheckMapFiles(assetsDir, maps, problems, notes);
        return Finish(output, problems, notes);
    }

    private static void CheckSettings(TextWriter output, string assetsDir, HashSet<string> mapKeys, List<string> problems)
    {
        var file = Path.Combine(assetsDir, GameSetting.ResourcePath + ".json");
        if (!File.Exists(file))
        {
            problems.Add($"GameSetting: {file} is missing");
            return;
        }

        GameSetting setting;
        try
        {
            setting = GameSetting.Parse(File.ReadAllText(file));
        }
        catch (JsonException ex)
        {
            problems.Add($"GameSetting: {ex.Message}");
            return;
        }

        output.WriteLine($"  GameSetting: {setting.lis_SceneStyle?.Count ?? 0} scene styles, {setting.lis_SceneStyleTestBoss?.Count ?? 0} in the boss test list");
        if (setting.v2_OfflineEarningsTime.X <= 0 || setting.v2_OfflineEarningsTime.Y < setting.v2_OfflineEarningsTime.X)
        {
            problems.Add("GameSetting v2_OfflineEarningsTime: needs 0 < minimum ≤ maximum");
        }

        foreach (var (name, list) in new[] { ("lis_SceneStyle", setting.lis_SceneStyle), ("lis_SceneStyleTestBoss", setting.lis_SceneStyleTestBoss) })
        {
            if (list is null || list.Count < 2)
            {
                problems.Add($"GameSetting {name}: needs at least two scene styles");
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                var style = list[i];
                var at = $"GameSetting {name}[{i}] ({style.SceneStyleName})";
                if (string.IsNullOrEmpty(style.SceneStyleName) || !mapKeys.Any(k => IsStyleLevel(k, style.SceneStyleName)))
                {
                    problems.Add($"{at}: no map key is the style name followed by a chapter number");
                }

                if (!mapKeys.Contains(style.BossLevelName))
                {
                    problems.Add($"{at} BossLevelName: map key '{style.BossLevelName}' is not in MapTemplate");
                }

                if (style.Kill <= 0)
                {
                    problems.Add($"{at} Kill: must be at least 1");
                }

                if (style.LevelList is null || style.LevelList.Count == 0)
                {
                    problems.Add($"{at} LevelList: is empty");
                }
                else
                {
                    foreach (var key in style.LevelList.Where(k => !mapKeys.Contains(k)))
                    {
                        problems.Add($"{at} LevelList: map key '{key}' is not in MapTemplate");
                    }
                }
            }
        }
    }

    private static void CheckMapFiles(string assetsDir, List<MapTemplate> maps, List<string> problems, List<string> notes)
    {
        var folder = Path.Combine(assetsDir, "maps");
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.json").Length == 0)
        {
            notes.Add("note: no map files under maps/ yet; map resources were not checked");
            return;
        }

        for (var i = 0; i < maps.Count; i++)
        {
            var prefab = maps[i].LevelPrefab;
            if (!File.Exists(Path.Combine(folder, prefab + ".json")))
            {
                problems.Add($"MapTemplate row {i + 1} cell 10 (LevelPrefab): level '{maps[i].key}' names map file maps/{prefab}.json, which is missing");
            }
        }

        if (!World.MapCheck.AnyCreatureRegistered)
        {
            notes.Add("note: no creature prefab is registered; creature names in the maps were not checked");
        }

        var mapProblems = new List<World.MapProblem>();
        var files = World.MapCheck.CheckFolder(folder, mapProblems);
        notes.Add($"  maps: {files} map files checked");
        problems.AddRange(mapProblems.Select(p => p.ToString()));
    }

    private static bool IsStyleLevel(string key, string style) =>
        key.Length > style.Length && key.StartsWith(style, StringComparison.Ordinal) && key[style.Length..].All(char.IsAsciiDigit);

    private static List<T>? Load<T>(TextWriter output, string folder, string table, Func<string, List<TableIssue>, List<T>> parse, List<string> problems)
    {
        var file = Path.Combine(folder, table + ".txt");
        if (!File.Exists(file))
        {
            problems.Add($"{table}: {file} is missing");
            return null;
        }

        var issues = new List<TableIssue>();
        var rows = parse(File.ReadAllText(file), issues);
        output.WriteLine($"  {table}: {rows.Count} rows");
        problems.AddRange(issues.Select(i => i.ToString()));
        return rows;
    }

    private static int Finish(TextWriter output, List<string> problems, List<string> notes)
    {
        foreach (var n in notes)
        {
            output.WriteLine(n);
        }

        foreach (var p in problems)
        {
            output.WriteLine("error: " + p);
        }

        output.WriteLine(problems.Count == 0 ? "content ok" : $"{problems.Count} problem(s) found");
        return problems.Count == 0 ? 0 : 1;
    }

    private sealed class MessageRow : ITemplateRecord
    {
        public string key { get; set; } = string.Empty;

        public string Keys = string.Empty;
    }
}
