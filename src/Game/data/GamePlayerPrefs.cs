using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Storage;

namespace TitanScope.Game.Data;

/// <summary>
/// The game's view of the preference store: defaults for absent keys, doubles and 64-bit numbers as
/// text, booleans as 1/0, and wall-clock timers (absolute instants in seconds since 1970, local time).
/// No setter saves by itself; <see cref="Save"/> does (the engine also saves after every frame that
/// changed something).
/// </summary>
public static class GamePlayerPrefs
{
    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    public static void DeleteAll() => PlayerPrefs.DeleteAll();

    public static void Save() => PlayerPrefs.Save();

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static int GetInt(string key) => PlayerPrefs.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static string GetString(string key) => PlayerPrefs.GetString(key, string.Empty);

    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the key holds exactly 1.</summary>
    public static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    public static void SetDouble(string key, double value) => PlayerPrefs.SetString(key, DoubleToString(value));

    public static double GetDouble(string key) => GetDouble(key, 0);

    public static double GetDouble(string key, double defaultValue)
    {
        var text = PlayerPrefs.GetString(key, DoubleToString(defaultValue));
        if (text.Length == 0)
        {
            return 0;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        // the game never writes such text; a damaged value must not stop the timers that read it
        Log.Warning($"preference '{key}' holds '{text}', which is not a number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    public static string DoubleToString(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The double of a text; an empty text is 0. Throws <see cref="FormatException"/> on other text.</summary>
    public static double StringToDouble(string text) =>
        text.Length == 0 ? 0 : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static long GetLong(string key) => GetLong(key, 0);

    public static long GetLong(string key, long defaultValue)
    {
        if (!PlayerPrefs.Store.HasKey(key, PreferenceKind.String))
        {
            return defaultValue;
        }

        var text = PlayerPrefs.GetString(key);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        Log.Warning($"preference '{key}' holds '{text}', which is not a whole number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    public static void SetLong(string key, long value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores now + <paramref name="offset"/> seconds.</summary>
    public static void SetActionTimer(string action, double offset = 0) => SetDouble(action, SKUtils.CurrentTime() + offset);

    /// <summary>Seconds since the stored instant (the whole "now" when none is stored), rounded half to even.</summary>
    public static double GetActionTimer(string action, int digits = 0) =>
        RoundHalfEven(SKUtils.CurrentTime() - GetDouble(action, 0), digits);

    /// <summary>Stores the instant the countdown ends: now + <paramref name="seconds"/>.</summary>
    public static void SetCountdown(string action, double seconds) => SetDouble(action, SKUtils.CurrentTime() + seconds);

    /// <summary>Extends a countdown: now + remaining (whole seconds, half to even) + <paramref name="seconds"/>.</summary>
    public static void AddCountdown(string action, double seconds)
    {
        var remaining = GetCountdownTime(action, 0);
        SetDouble(action, SKUtils.CurrentTime() + remaining + seconds);
    }

    /// <summary>Seconds left, rounded half to even; 0 once the countdown has ended or was never set.</summary>
    public static double GetCountdownTime(string action, int digits = 0)
    {
        var left = RoundHalfEven(GetDouble(action, 0) - SKUtils.CurrentTime(), digits);
        return left <= 0 ? 0 : left;
    }

    public static bool IsCountdown(string action, int digits = 0) => HasKey(action) && GetCountdownTime(action, digits) > 0;

    private static double RoundHalfEven(double value, int digits) =>
        Math.Round(value, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven);
}
