/*
 * Checks the content of an assets folder and turns what it finds into printed lines and an exit
 * code. Run creates one Report, passes it to Check, and lets Finish print it and pick the code.
 * Check loads the tables through Load and ReadText, compares their rows by key, then leaves the
 * settings asset to CheckSettings and the map files to CheckMapFiles. The lists in Report are the
 * shared state: Problems are content errors, Unreadable holds what stopped a check, and Notes are
 * information that leaves the exit code alone.
 */
using System.Collections.Immutable;
using System.Text;
using TitanScope.Game.Data;

namespace TitanScope.Game.App;

/// <summary>
/// Loads every designer table and the settings asset from an assets folder and reports what is wrong,
/// for `--check-content`: each table's row count, then every bad row or cell by file, line and cell,
/// and every reference between tables that leads nowhere. Returns the process exit code:
/// <see cref="Clean"/>, <see cref="ProblemsFound"/> or <see cref="CouldNotCheck"/>.
/// </summary>
public static class ContentCheck
{
    /// <summary>Exit code: everything checked and nothing is wrong.</summary>
    public const int Clean = 0;

    /// <summary>Exit code: the content has problems (each one is listed).</summary>
    public const int ProblemsFound = 1;

    /// <summary>Exit code: a file or folder could not be read, so the check is incomplete (2 is a bad command line).</summary>
    public const int CouldNotCheck = 3;

    /// <summary>String keys the code shows by name; both string tables must have them.</summary>
    // the weapons the code names (the default rifle, the boss rifle, the rocket and the charge gun)
    private static readonly ImmutableArray<string> WeaponsTheGameReliesOn = ["98k", "awm", "rpg", "spg"];

    /// <summary>
    /// Matching is ordinal, so case counts. A key added here becomes required in both string
    /// tables: Check looks for it in the English one, and the two-way comparison of the tables
    /// covers the Chinese one.
    /// </summary>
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

    /// <summary>
    /// Needs a non-empty path, because the full path is worked out before the try block. From there
    /// on, a failure inside Check becomes a line in the report, and both ways out go through
    /// Finish.
    /// </summary>
    public static int Run(TextWriter output, string assetsDir)
    {
        var report = new Report();
        output.WriteLine($"content check: {Path.GetFullPath(assetsDir)}");
        if (!Directory.Exists(assetsDir))
        {
            // Goes to Unreadable and not to Problems, so a mistyped folder ends with CouldNotCheck
            // instead of looking like bad content.
            report.Unreadable.Add($"{Path.GetFullPath(assetsDir)}: there is no assets folder here; expected one holding tables/ and {SettingsCheck.FileName}");
            return Finish(output, report);
        }

        try
        {
            // Check adds to the report as it goes, so whatever it found before an exception is
            // still printed.
            Check(output, assetsDir, report);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            report.Unreadable.Add($"{assetsDir}: {ex.Message}");
        }
#pragma warning disable CA1031 // a designer's tool reports what stopped it instead of printing a stack trace
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // Recording the failure as unreadable keeps a half-done check from ending as Clean.
            // The type name is added because the message alone may not tell what kind of failure
            // it was.
            report.Unreadable.Add($"the check stopped early: {ex.GetType().Name}: {ex.Message}");
        }

        return Finish(output, report);
    }

    /// <summary>
    /// Filled during the check and read once by Finish. Entries are printed in the order they were
    /// added, so the order of the checks is the order of the output.
    /// </summary>
    private sealed class Report
    {
        public List<string> Problems { get; } = [];

        public List<string> Notes { get; } = [];

        public List<string> Unreadable { get; } = [];
    }

    /// <summary>
    /// Rows[i] and Lines[i] belong to the same table row, and the checks index both with one
    /// counter. Sorting or filtering one list without the other would make messages point at the
    /// wrong line.
    /// </summary>
    private sealed record Loaded<T>(List<T> Rows, List<RowPlace> Lines);

    /// <summary>
    /// All tables are loaded before any are compared, so one run lists the row errors of each table
    /// even when another is missing.
    /// </summary>
    private static void Check(TextWriter output, string assetsDir, Report report)
    {
        var problems = report.Problems;
        var tables = Path.Combine(assetsDir, "tables");

        var weaponsT = Load<WeaponTemplate>(output, tables, "WeaponTemplate", WeaponTemplate.ParseDetached, report);
        var bulletsT = Load<BulletTemplate>(output, tables, "BulletTemplate", BulletTemplate.ParseDetached, report);
        var mapsT = Load<MapTemplate>(output, tables, "MapTemplate", MapTemplate.ParseDetached, report);
        var onlineT = Load<OnlineTemplate>(output, tables, "OnlineTemplate", OnlineTemplate.ParseDetached, report);
        var signInT = Load<SignInTemplate>(output, tables, "SignInTemplate", SignInTemplate.ParseDetached, report);
        var soundsT = Load<SoundTemplate>(output, tables, "SoundTemplate", SoundTemplate.ParseDetached, report);
        var englishT = Load<StringTemplate>(output, tables, ConfigManager.StringTableEnglish, StringTemplate.ParseDetached, report);
        var chineseT = Load<StringTemplate>(output, tables, ConfigManager.StringTableChinese, StringTemplate.ParseDetached, report);
        // Only the textList cell is kept from this table, in a row type private to this class; it
        // is split into single keys further down.
        var messagesT = Load<MessageRow>(output, tables, "MessageTemplate",
            (text, issues, lines) => TableFormat.Parse<MessageRow>("MessageTemplate", text, 2, static (r, row) => r.Keys = row.Text("textList"), issues, lines), report);

        // Load gives null for a table that is missing, unreadable or without rows. One such table
        // is enough to skip the cross-table and map file checks; the settings are still checked as
        // far as they go without map keys.
        if (weaponsT is null || bulletsT is null || mapsT is null || onlineT is null || signInT is null || soundsT is null ||
            englishT is null || chineseT is null || messagesT is null)
        {
            // the cross-table checks would only repeat that a table is missing, once per reference
            CheckSettings(output, assetsDir, null, report);
            return;
        }

        var (weapons, bullets, maps, online, signIn, sounds, english, chinese, messages) =
            (weaponsT.Rows, bulletsT.Rows, mapsT.Rows, onlineT.Rows, signInT.Rows, soundsT.Rows, englishT.Rows, chineseT.Rows, messagesT.Rows);

        // Sets make each lookup cheap and take a repeated key without throwing, as a dictionary
        // built from the same rows would not.
        var en = english.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var zh = chinese.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var soundKeys = sounds.Select(s => s.key).ToHashSet(StringComparer.Ordinal);
        var mapKeys = maps.Select(m => m.key).ToHashSet(StringComparer.Ordinal);

        foreach (var k in en.Except(zh))
        {
            // FindIndex cannot miss, since k came from this same list; for a repeated key it gives
            // the first row.
            problems.Add($"{ConfigManager.StringTableChinese}.txt: key '{k}' is missing (it is in {ConfigManager.StringTableEnglish}.txt {englishT.Lines[english.FindIndex(s => s.key == k)]})");
        }

        // The same comparison the other way round. A key absent from both tables shows up in
        // neither pass, only in the checks that look for a particular key.
        foreach (var k in zh.Except(en))
        {
            problems.Add($"{ConfigManager.StringTableEnglish}.txt: key '{k}' is missing (it is in {ConfigManager.StringTableChinese}.txt {chineseT.Lines[chinese.FindIndex(s => s.key == k)]})");
        }

        // Only a value starting with '@' counts as a key; plain text such as "Rifle" passes
        // untouched. Looking in the English table is enough, because differences between the two
        // languages have been reported above.
        void Text(string table, RowPlace line, int cell, string column, string value)
        {
            if (value.StartsWith('@') && !en.Contains(value))
            {
                problems.Add($"{At(table, line, cell, column)}: string key '{value}' is not in the string tables");
            }
        }

        foreach (var k in CodeStringKeys.Where(k => !en.Contains(k)))
        {
            problems.Add($"{ConfigManager.StringTableEnglish}.txt: key '{k}' that the game shows is missing");
        }

        foreach (var k in CodeSoundKeys.Where(k => !soundKeys.Contains(k)))
        {
            problems.Add($"SoundTemplate.txt: sound key '{k}' that the game plays is missing");
        }

        // Counts by index because the row's place is found at the same index in Lines.
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var row = weaponsT.Lines[i];
            // The cell number and column name only go into the message, while the value comes from
            // the parsed row. If a column moves in the table, these numbers have to be changed by
            // hand.
            Text("WeaponTemplate", row, 2, "WeaponName", w.WeaponName);
            Text("WeaponTemplate", row, 3, "WeaponTips", w.WeaponTips);
            Text("WeaponTemplate", row, 13, "UnlockTips", w.UnlockTips);
            // Looked up whatever the value looks like, unlike Text, which lets through anything
            // without a leading '@'.
            if (!soundKeys.Contains(w.ShotSound))
            {
                problems.Add($"{At("WeaponTemplate", row, 15, "ShotSound")}: sound key '{w.ShotSound}' is not in SoundTemplate.txt");
            }

            if (w.en_SightType == SightType.None)
            {
                problems.Add($"{At("WeaponTemplate", row, 7, "en_SightType")}: weapon '{w.key}' has no sight type");
            }

            // Both ends are excluded: 0 and 90 are reported, 1 and 89 pass.
            if (w.Focus <= 0 || w.Focus >= 90)
            {
                problems.Add($"{At("WeaponTemplate", row, 8, "Focus")}: scope field of view {w.Focus} is not between 0 and 90 degrees");
            }
        }

        foreach (var key in WeaponsTheGameReliesOn.Where(k => weapons.All(w => w.key != k)))
        {
            problems.Add($"WeaponTemplate.txt: weapon '{key}' that the game relies on is missing");
        }

        if (bullets.All(b => b.key != "bullet_0"))
        {
            problems.Add("BulletTemplate.txt: the default bullet 'bullet_0' is missing");
        }

        for (var i = 0; i < bullets.Count; i++)
        {
            Text("BulletTemplate", bulletsT.Lines[i], 2, "BulletName", bullets[i].BulletName);
            Text("BulletTemplate", bulletsT.Lines[i], 3, "BulletDescription", bullets[i].BulletDescription);
        }

        for (var i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            var line = mapsT.Lines[i];
            Text("MapTemplate", line, 13, "strName", m.strName);
            Text("MapTemplate", line, 14, "strData", m.strData);
            Text("MapTemplate", line, 15, "strTips", m.strTips);
            if (m.BulletNum <= 0)
            {
                problems.Add($"{At("MapTemplate", line, 16, "BulletNum")}: level '{m.key}' gives no bullets");
            }
        }

        for (var i = 0; i < signIn.Count; i++)
        {
            var d = signIn[i];
            var row = signInT.Lines[i];
            // The guarded cases catch the bad rows. A good row, such as a "Weapon" whose key is in
            // the weapon table, fails its guard and lands in the plain Gold, Weapon or Bullet
            // case, which does nothing. Without that case good rows would reach the default and be
            // reported as an unknown type.
            switch (d.RewardType)
            {
                case "Gold" when d.RewardCount <= 0:
                    problems.Add($"{At("SignInTemplate", row, 4, "RewardCount")}: a gold day pays nothing");
                    break;
                case "Weapon" when weapons.All(w => w.key != d.RewardKey):
                case "Bullet" when bullets.All(b => b.key != d.RewardKey):
                    problems.Add($"{At("SignInTemplate", row, 5, "RewardKey")}: no {d.RewardType.ToLowerInvariant()} '{d.RewardKey}'");
                    break;
                case "Gold" or "Weapon" or "Bullet":
                    break;
                default:
                    problems.Add($"{At("SignInTemplate", row, 3, "RewardType")}: '{d.RewardType}' is not Gold, Weapon or Bullet");
                    break;
            }

            if (d.RewardType != "Gold" && !en.Contains("@signin_" + d.RewardKey))
            {
                problems.Add($"{At("SignInTemplate", row, 5, "RewardKey")}: string key '@signin_{d.RewardKey}' is missing");
            }
        }

        // Days count from 0 to 6. A table numbered 1 to 7 gets one error, for day 0, because its
        // row 7 is not looked at here.
        for (var day = 0; day < 7; day++)
        {
            if (signIn.All(d => d.Level != day))
            {
                problems.Add($"SignInTemplate.txt: no row for day index {day} (cell 1, Level)");
            }
        }

        for (var i = 0; i < online.Count; i++)
        {
            // Either cell can be the cause, so a single message names both.
            if (online[i].Time <= 0 || online[i].AwardGold <= 0)
            {
                problems.Add($"OnlineTemplate.txt {onlineT.Lines[i]} cells 1-2 (Time, AwardGold): reward '{online[i].key}' needs a positive Time and AwardGold");
            }
        }

        for (var i = 0; i < messages.Count; i++)
        {
            foreach (var piece in messages[i].Keys.Split(',').Where(p => p.Length > 0 && !en.Contains(p)))
            {
                problems.Add($"{At("MessageTemplate", messagesT.Lines[i], 1, "textList")}: string key '{piece}' is not in the string tables");
            }
        }

        CheckSettings(output, assetsDir, mapKeys, report);
        CheckMapFiles(assetsDir, maps, mapsT.Lines, problems, report.Notes);
    }

    private static string At(string table, RowPlace place, int cell, string column) => $"{table}.txt {place} cell {cell} ({column})";

    /// <summary>
    /// A null mapKeys means the tables could not be compared. The file is still read, checked and
    /// parsed, but the checks after parsing are skipped.
    /// </summary>
    private static void CheckSettings(TextWriter output, string assetsDir, HashSet<string>? mapKeys, Report report)
    {
        var problems = report.Problems;
        var file = Path.Combine(assetsDir, SettingsCheck.FileName);
        // File.Exists is false for a folder, so the second test lets a folder of this name through
        // to ReadText, which reports it as unreadable and not as missing.
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            problems.Add($"{SettingsCheck.FileName}: {file} is missing");
            return;
        }

        if (ReadText(file, SettingsCheck.FileName, report) is not { } text)
        {
            return;
        }

        // Encodes the decoded text again, so this check and the parser below work on the same
        // content even when ReadText had to replace bad bytes.
        var found = SettingsCheck.Check(Encoding.UTF8.GetBytes(text));
        problems.AddRange(found);
        GameSetting setting;
        try
        {
            setting = GameSetting.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return; // named above, with its line
        }

        if (mapKeys is null)
        {
            return;
        }

        output.WriteLine($"  GameSetting: {setting.lis_SceneStyle?.Count ?? 0} scene styles, {setting.lis_SceneStyleTestBoss?.Count ?? 0} in the boss test list");
        // X is the minimum and Y the maximum, and they may be equal: [60, 60] passes, while [0,
        // 60] and [60, 30] are reported.
        if (setting.v2_OfflineEarningsTime.X <= 0 || setting.v2_OfflineEarningsTime.Y < setting.v2_OfflineEarningsTime.X)
        {
            problems.Add($"{SettingsCheck.FileName}, v2_OfflineEarningsTime: needs [minimum, maximum] seconds with 0 < minimum ≤ maximum");
        }

        foreach (var (name, list) in new[] { ("lis_SceneStyle", setting.lis_SceneStyle), ("lis_SceneStyleTestBoss", setting.lis_SceneStyleTestBoss) })
        {
            // A list that is too short gets this one message, and its entries are not looked at.
            if (list is null || list.Count < 2)
            {
                problems.Add($"{SettingsCheck.FileName}, {name}: needs at least two scene styles");
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                var style = list[i];
                if (style is null)
                {
                    continue; // named by the settings check, with its line
                }

                var at = $"{SettingsCheck.FileName}, {name}[{i}] ({style.SceneStyleName})";
                // The empty test must come first: IsStyleLevel reads the name's length, which
                // fails on null, and an empty name would match a map key made only of digits.
                if (string.IsNullOrEmpty(style.SceneStyleName) || !mapKeys.Any(k => IsStyleLevel(k, style.SceneStyleName)))
                {
                    problems.Add($"{at}: no map key is the style name followed by a chapter number");
                }

                if (!mapKeys.Contains(style.BossLevelName))
                {
                    problems.Add($"{at}.BossLevelName: map key '{style.BossLevelName}' is not in MapTemplate.txt");
                }

                if (style.Kill <= 0)
                {
                    problems.Add($"{at}.Kill: must be at least 1");
                }

                if (style.LevelList is null || style.LevelList.Count == 0)
                {
                    problems.Add($"{at}.LevelList: is empty; expected map keys of MapTemplate.txt");
                }
                else
                {
                    // A null entry is caught here too and shows as an empty pair of quotes in the
                    // message.
                    foreach (var key in style.LevelList.Where(k => k is null || !mapKeys.Contains(k)))
                    {
                        problems.Add($"{at}.LevelList: map key '{key}' is not in MapTemplate.txt");
                    }
                }
            }
        }
    }

    private static void CheckMapFiles(string assetsDir, List<MapTemplate> maps, List<RowPlace> lines, List<string> problems, List<string> notes)
    {
        var folder = Path.Combine(assetsDir, "maps");
        // With no map files at all this is only a note and the exit code stays as it was. Once a
        // single .json file exists, each table row without its file becomes an error.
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
                problems.Add($"MapTemplate.txt {lines[i]} cell 9 (LevelPrefab): level '{maps[i].key}' names map file maps/{prefab}.json, which is missing");
            }
        }

        var mapProblems = new List<World.Maps.MapProblem>();
        var measured = new List<string>();
        // the names the creature content registers, whatever an engine in this process has registered so far
        var files = World.Maps.MapCheck.CheckFolder(folder, mapProblems, World.Maps.MapCheck.IsShippedCreature, measured: measured.Add);
        // Noted after the folder has been walked, because the count is the result of that walk.
        // The measured lines wait in their own list so that they print indented beneath it.
        notes.Add($"  maps: {files} map files checked");
        notes.AddRange(measured.Select(m => "    " + m));
        problems.AddRange(mapProblems.Select(p => p.ToString()));
    }

    /// <summary>
    /// For the style "City", "City12" matches; "City" fails on length and "CityNight1" on its
    /// letters. The length test is needed because All is true for an empty remainder.
    /// </summary>
    private static bool IsStyleLevel(string key, string style) =>
        key.Length > style.Length && key.StartsWith(style, StringComparison.Ordinal) && key[style.Length..].All(char.IsAsciiDigit);

    /// <summary>
    /// A missing file is a content problem, while a folder or a file that cannot be opened is
    /// recorded as unreadable by ReadText, which leads to a different exit code.
    /// </summary>
    private static Loaded<T>? Load<T>(TextWriter output, string folder, string table, Func<string, List<TableIssue>, List<RowPlace>, List<T>> parse, Report report)
    {
        var file = Path.Combine(folder, table + ".txt");
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            report.Problems.Add($"{table}.txt: {file} is missing");
            return null;
        }

        if (ReadText(file, table + ".txt", report) is not { } text)
        {
            return null;
        }

        var issues = new List<TableIssue>();
        var lines = new List<RowPlace>();
        // The parser returns the rows and fills the two lists as it goes. The row count is printed
        // at once, but the issues wait in the report until Finish.
        var rows = parse(text, issues, lines);
        output.WriteLine($"  {table}: {rows.Count} rows");
        report.Problems.AddRange(issues.Select(i => i.ToString()));
        return rows.Count == 0 ? null : new Loaded<T>(rows, lines);
    }

    /// <summary>The file's text; null (and the reason recorded) when it cannot be read. Bytes that are not UTF-8 are named and read as U+FFFD.</summary>
    private static string? ReadText(string file, string name, Report report)
    {
        // Asked before reading, so that a folder gets a clear message of its own instead of the
        // system's error text.
        if (Directory.Exists(file))
        {
            report.Unreadable.Add($"{name}: {file} is a folder, not a file");
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report.Unreadable.Add($"{name}: cannot be read ({ex.Message})");
            return null;
        }

        try
        {
            // This strict decoder throws at the first invalid byte, where Encoding.UTF8 would
            // replace it silently. So only the first bad place in a file is named.
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            var at = Math.Max(0, ex.Index);
            var line = 1 + bytes.AsSpan(0, Math.Min(at, bytes.Length)).Count((byte)'\n');
            var lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(0, Math.Min(at, bytes.Length) - 1)) + 1;
            var bad = ex.BytesUnknown is { Length: > 0 } b ? $"0x{b[0]:X2}" : "a byte";
            report.Problems.Add($"{name} line {line}, byte {at - lineStart + 1}: {bad} is not UTF-8 text; save the file as UTF-8");
            // Carries on with the replaced text so the rest of the file is still checked; the
            // problem just recorded already rules out a clean result.
            return Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>
    /// Called once, when the report is complete, since it both prints the lists and decides the
    /// exit code.
    /// </summary>
    private static int Finish(TextWriter output, Report report)
    {
        foreach (var n in report.Notes)
        {
            output.WriteLine(n);
        }

        foreach (var p in report.Problems)
        {
            output.WriteLine("error: " + p);
        }

        foreach (var u in report.Unreadable)
        {
            output.WriteLine("could not check: " + u);
        }

        // Unreadable outranks Problems: with one unreadable file and two problems the result is
        // CouldNotCheck, and the summary line still mentions the two.
        if (report.Unreadable.Count > 0)
        {
            output.WriteLine($"check incomplete: {report.Unreadable.Count} file(s) could not be read" +
                             (report.Problems.Count > 0 ? $", {report.Problems.Count} problem(s) found in the rest" : string.Empty));
            return CouldNotCheck;
        }

        output.WriteLine(report.Problems.Count == 0 ? "content ok" : $"{report.Problems.Count} problem(s) found");
        return report.Problems.Count == 0 ? Clean : ProblemsFound;
    }

    private sealed class MessageRow : ITemplateRecord
    {
        public string key { get; set; } = string.Empty;

        /// <summary>
        /// The raw comma-separated cell, left unsplit until Check looks up its pieces.
        /// </summary>
        public string Keys = string.Empty;
    }
}
