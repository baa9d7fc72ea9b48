using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// The language the player chose for the game's texts, kept in the save ("Language": "en" or "zh"; none
/// follows the system). A language given on the command line wins for that run and is not stored.
/// </summary>
public static class LanguageSetting
{
    public const string Key = "Language";

    /// <summary>The languages the game has texts in, as the settings list them.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "zh"];

    /// <summary>A language's name in its own words, as a player looking for it reads it.</summary>
    public static string OwnName(string code) => code == "zh" ? "中文" : "English";

    /// <summary>The stored choice, or null when the player never chose.</summary>
    public static string? Chosen => GamePlayerPrefs.GetString(Key) is { Length: > 0 } code && Codes.Contains(code) ? code : null;

    /// <summary>The language in use now, as a code ("en" or "zh").</summary>
    public static string Current => ConfigManager.LanguageName(GameEngine.Current?.SystemLanguage ?? System.Globalization.CultureInfo.CurrentUICulture.Name) == "chinese" ? "zh" : "en";

    /// <summary>Applies the stored choice at start-up, unless <paramref name="forced"/> (the command line) names one.</summary>
    public static void Apply(GameEngine engine, string? forced)
    {
        if (forced is null && Chosen is { } chosen)
        {
            engine.SystemLanguage = chosen;
        }
    }

    /// <summary>Remembers <paramref name="code"/> and switches the texts to it; the screens show it once they are built again.</summary>
    public static void Set(string code)
    {
        if (!Codes.Contains(code))
        {
            throw new ArgumentException($"the game's texts are in {string.Join(" and ", Codes)}, not '{code}'", nameof(code));
        }

        GamePlayerPrefs.SetString(Key, code);
        GamePlayerPrefs.Save();
        if (GameEngine.Current is { } engine && Current != code)
        {
            engine.SystemLanguage = code;
            ConfigManager.Reset();
        }
    }
}
