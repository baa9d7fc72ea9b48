using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>
/// Feeds every designer table its text, once per running game. Tables live under the resource folder
/// "tables/" (files assets/tables/WeaponTemplate.txt and so on, mounted by the host); the string table
/// is "StringTemplate_Chinese" when the language is "chinese", else "StringTemplate".
/// </summary>
public static class ConfigManager
{
    /// <summary>Resource folder of the tables: "tables/" + table name.</summary>
    public const string TablesFolder = "tables/";

    public const string StringTableEnglish = "StringTemplate";
    public const string StringTableChinese = "StringTemplate_Chinese";

    // each running game feeds its own tables, so a test or tool may give one game texts of its own
    private static ConfigState S => GameServices.State<ConfigState>();

    /// <summary>
    /// The device language in the native bridge's words ("chinese" for Chinese and simplified Chinese,
    /// "chinesetraditional", "english", …). The services layer may replace it with the bridge's answer.
    /// </summary>
    public static Func<string> GetLanguage
    {
        get => S.GetLanguage;
        set => S.GetLanguage = value;
    }

    /// <summary>Every table, in the order they are fed.</summary>
    public static IReadOnlyList<string> TableNames { get; } =
    [
        "BulletTemplate", "MapTemplate", "MessageTemplate", "OnlineTemplate", "SignInTemplate", "SoundTemplate",
        StringTableEnglish, "WeaponTemplate",
    ];

    /// <summary>The string table chosen at the last initialisation.</summary>
    public static string StringTableName
    {
        get => S.StringTableName;
        private set => S.StringTableName = value;
    }

    /// <summary>Where table texts come from: the resource registry unless a tool or test supplies its own.</summary>
    public static Func<string, string?> TextSource
    {
        get => S.TextSource;
        set => S.TextSource = value;
    }

    /// <summary>The text of a table resource; null (and a logged error) when it is missing.</summary>
    public static string? GetConfigText(string name)
    {
        var text = TextSource(name);
        if (text is null)
        {
            Log.Error($"表格资源缺失 (table resource missing): '{TablesFolder}{name}'");
        }

        return text;
    }

    /// <summary>The table text from the resource registry ("tables/" + name).</summary>
    public static string? ResourceText(string name) => Resources.LoadText(TablesFolder + name)?.Text;

    /// <summary>A text source reading the table files of an assets folder directly.</summary>
    public static Func<string, string?> FolderSource(string assetsDir) => name =>
    {
        var file = Path.Combine(assetsDir, "tables", name + ".txt");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    };

    public static void Initialize()
    {
        var s = S;
        if (s.Initialized || s.Initializing)
        {
            return;
        }

        s.Initializing = true;
        try
        {
            StringTableName = StringTableFor(GetLanguage());
            BulletTemplate.SetSerializeCsv(GetConfigText("BulletTemplate"));
            MapTemplate.SetSerializeCsv(GetConfigText("MapTemplate"));
            MessageTemplate.SetSerializeCsv(GetConfigText("MessageTemplate"));
            OnlineTemplate.SetSerializeCsv(GetConfigText("OnlineTemplate"));
            SignInTemplate.SetSerializeCsv(GetConfigText("SignInTemplate"));
            SoundTemplate.SetSerializeCsv(GetConfigText("SoundTemplate"));
            StringTemplate.SetSerializeCsv(GetConfigText(StringTableName));
            WeaponTemplate.SetSerializeCsv(GetConfigText("WeaponTemplate"));
            s.Initialized = true;
        }
        finally
        {
            s.Initializing = false;
        }
    }

    /// <summary>Reloads every text; each table parses again on its next use.</summary>
    public static void Reset()
    {
        S.Initialized = false;
        Initialize();
    }

    public static string StringTableFor(string language) => language == "chinese" ? StringTableChinese : StringTableEnglish;

    /// <summary>The bridge's language word for a culture name: zh, zh-CN, zh-Hans… → "chinese".</summary>
    public static string LanguageName(string cultureName)
    {
        var name = cultureName.Trim();
        if (name.Length == 0)
        {
            return "english";
        }

        var lower = name.ToLowerInvariant().Replace('_', '-');
        if (lower == "zh" || lower.StartsWith("zh-hans", StringComparison.Ordinal) || lower is "zh-cn" or "zh-sg")
        {
            return "chinese";
        }

        if (lower.StartsWith("zh", StringComparison.Ordinal))
        {
            return "chinesetraditional";
        }

        try
        {
            var c = CultureInfo.GetCultureInfo(name);
            var neutral = c.IsNeutralCulture || c.Parent == CultureInfo.InvariantCulture ? c : c.Parent;
            return neutral.EnglishName.Split(' ')[0].ToLowerInvariant();
        }
        catch (CultureNotFoundException)
        {
            return lower;
        }
    }

    private static string DefaultLanguage() =>
        LanguageName(GameEngine.Current?.SystemLanguage ?? CultureInfo.CurrentUICulture.Name);

    private sealed class ConfigState
    {
        public bool Initialized;
        public bool Initializing;
        public Func<string> GetLanguage = DefaultLanguage;
        public string StringTableName = StringTableEnglish;
        public Func<string, string?> TextSource = ResourceText;
    }
}
