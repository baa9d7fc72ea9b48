using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Settings;

/// <summary>The pages of the settings screen; every option belongs to one.</summary>
public enum OptionPage
{
    Game,
    Controls,
    Comfort,
    Audio,
    Display,
}

/// <summary>
/// One remembered option: its key in the save, its page, the range a stored value must fall in and the
/// value a new (or damaged) save starts with. Choices are whole numbers 0…n−1; switches are 0 or 1.
/// </summary>
public sealed record OptionSpec(string Key, OptionPage Page, double Min, double Max, double Default, double Step = 1)
{
    // read-only, so the game's option table is the same for everyone who reads it
    public string Key { get; } = Key;

    public OptionPage Page { get; } = Page;

    public double Min { get; } = Min;

    public double Max { get; } = Max;

    public double Default { get; } = Default;

    public double Step { get; } = Step;

    public bool Holds(double value) => double.IsFinite(value) && value >= Min && value <= Max;

    public double Clamp(double value) => double.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;
}

/// <summary>
/// The player's options that live in the save beside the progress. Values are read from the store each
/// time (it keeps them in memory), so what an option drives reads it where it is used and a change made
/// on the settings screen takes effect at once. A stored value that cannot be read or lies outside its
/// range reads as the default; <see cref="Repair"/> finds such values at start-up, puts the default
/// back and names them so the player can be told.
/// </summary>
public static class PlayerOptions
{
    public static readonly OptionSpec Difficulty = new("Opt-Difficulty", OptionPage.Game, 0, 2, (int)GameDifficulty.Normal);
    public static readonly OptionSpec Analytics = new("Opt-Analytics", OptionPage.Game, 0, 1, 1);

    public static readonly OptionSpec ScopedSensitivity = new("Opt-ScopedSensitivity", OptionPage.Controls, 0.25, 3, 1, 0.05);
    public static readonly OptionSpec PadSensitivity = new("Opt-PadSensitivity", OptionPage.Controls, 0.25, 3, 1, 0.05);
    public static readonly OptionSpec PadDeadZone = new("Opt-PadDeadZone", OptionPage.Controls, 0, 0.5, 0.2, 0.05);

    public static readonly OptionSpec CameraShake = new("Opt-CameraShake", OptionPage.Comfort, 0, 100, 100, 10);
    public static readonly OptionSpec ReduceFlashing = new("Opt-ReduceFlashing", OptionPage.Comfort, 0, 1, 0);
    public static readonly OptionSpec ColourBlindMarks = new("Opt-ColourBlindMarks", OptionPage.Comfort, 0, 1, 0);
    public static readonly OptionSpec GameSpeed = new("Opt-GameSpeed", OptionPage.Comfort, 50, 100, 100, 10);

    public static readonly OptionSpec MasterVolume = new("Opt-MasterVolume", OptionPage.Audio, 0, 100, 100, 10);
    public static readonly OptionSpec MusicVolume = new("Opt-MusicVolume", OptionPage.Audio, 0, 100, 100, 10);
    public static readonly OptionSpec EffectsVolume = new("Opt-EffectsVolume", OptionPage.Audio, 0, 100, 100, 10);

    public static readonly OptionSpec WindowMode = new("Opt-WindowMode", OptionPage.Display, 0, 2, (int)Settings.WindowMode.Windowed);
    public static readonly OptionSpec FrameCap = new("Opt-FrameCap", OptionPage.Display, 0, FrameCaps.Length - 1, 1);
    public static readonly OptionSpec VSync = new("Opt-VSync", OptionPage.Display, 0, 1, 0);
    public static readonly OptionSpec FieldOfView = new("Opt-FieldOfView", OptionPage.Display, 50, 90, 60, 5);
    public static readonly OptionSpec PauseOnFocusLoss = new("Opt-PauseOnFocusLoss", OptionPage.Display, 0, 1, 1);

    /// <summary>The frame rates the player can cap play at; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCapChoices = FrameCaps;

    /// <summary>Every option, in the order the settings pages list them.</summary>
    public static readonly IReadOnlyList<OptionSpec> All =
    [
        Difficulty, Analytics,
        ScopedSensitivity, PadSensitivity, PadDeadZone,
        CameraShake, ReduceFlashing, ColourBlindMarks, GameSpeed,
        MasterVolume, MusicVolume, EffectsVolume,
        WindowMode, FrameCap, VSync, FieldOfView, PauseOnFocusLoss,
    ];

    private static int[] FrameCaps => [30, 60, 120, 144, 0];

    /// <summary>The stored value of <paramref name="option"/>, or its default when none is stored or it is damaged.</summary>
    public static double Get(OptionSpec option) => Read(option) is { } v && option.Holds(v) ? v : option.Default;

    public static bool IsOn(OptionSpec option) => Get(option) >= 0.5;

    public static int Choice(OptionSpec option) => (int)Math.Round(Get(option));

    /// <summary>A 0–100 option as a factor 0–1.</summary>
    public static float Fraction(OptionSpec option) => (float)(Get(option) / 100.0);

    /// <summary>Remembers <paramref name="value"/>, held to the option's range; returns what was kept.</summary>
    public static double Set(OptionSpec option, double value)
    {
        var kept = option.Clamp(value);
        GamePlayerPrefs.SetString(option.Key, kept.ToString("R", CultureInfo.InvariantCulture));
        return kept;
    }

    /// <summary>Moves a slider or choice by <paramref name="steps"/> of its step (choices wrap around).</summary>
    public static double Step(OptionSpec option, int steps)
    {
        var next = Get(option) + (steps * option.Step);
        if (option.Step == 1 && option.Min == 0 && option.Max >= 1 && option.Max == Math.Floor(option.Max))
        {
            var count = (int)option.Max + 1;
            next = (((int)next % count) + count) % count;
        }

        return Set(option, next);
    }

    public static void Reset(OptionSpec option)
    {
        GamePlayerPrefs.DeleteKey(option.Key);
    }

    /// <summary>Puts every option of <paramref name="page"/> back to its default.</summary>
    public static void ResetPage(OptionPage page)
    {
        foreach (var option in All.Where(o => o.Page == page))
        {
            Reset(option);
        }
    }

    public static void ResetAll()
    {
        foreach (var option in All)
        {
            Reset(option);
        }
    }

    /// <summary>
    /// Finds stored values that cannot be read or lie outside their range, puts the default back and
    /// returns the options that were repaired (empty for a sound save).
    /// </summary>
    public static IReadOnlyList<OptionSpec> Repair()
    {
        var repaired = new List<OptionSpec>();
        foreach (var option in All)
        {
            if (!GamePlayerPrefs.HasKey(option.Key))
            {
                continue;
            }

            if (Read(option) is not { } v || !option.Holds(v))
            {
                Log.Warning($"setting '{option.Key}' held '{GamePlayerPrefs.GetString(option.Key)}'; it is back to {option.Default.ToString(CultureInfo.InvariantCulture)}");
                GamePlayerPrefs.DeleteKey(option.Key);
                repaired.Add(option);
            }
        }

        return repaired;
    }

    private static double? Read(OptionSpec option)
    {
        if (!GamePlayerPrefs.HasKey(option.Key))
        {
            return null;
        }

        var text = GamePlayerPrefs.GetString(option.Key);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}

public enum GameDifficulty
{
    Story = 0,
    Normal = 1,
    Hard = 2,
}

public enum WindowMode
{
    Windowed = 0,
    Borderless = 1,
    Fullscreen = 2,
}
