using TitanScope.Game.Data;



namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// The desktop comfort settings of aiming, remembered in the player's preferences: mouse sensitivity,
/// an inverted vertical aim, a click-to-raise / click-to-fire scope for players who cannot hold a
/// button, and the keyboard path (hold Space, aim with the arrows, let go to fire).
/// </summary>
public static class AimComfort
{
    public const string SensitivityKey = "Aim-Sensitivity";
    public const string InvertKey = "Aim-InvertY";
    public const string ToggleKey = "Aim-ToggleScope";
    public const string KeyboardKey = "Aim-Keyboard";
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;

    private static bool loaded;
    private static float sensitivity = 1f;
    private static bool invert;
    private static bool toggle;
    private static bool keyboard = true;

    public static float Sensitivity
    {
        get
        {
            Load();
            return sensitivity;
        }

        set
        {
            sensitivity = Math.Clamp(float.IsFinite(value) ? value : 1f, MinSensitivity, MaxSensitivity);
            GamePlayerPrefs.SetDouble(SensitivityKey, sensitivity);
        }
    }

    public static bool InvertVertical
    {
        get
        {
            Load();
            return invert;
        }

        set
        {
            invert = value;
            GamePlayerPrefs.SetBool(InvertKey, value);
        }
    }

    public static bool ToggleScope
    {
        get
        {
            Load();
            return toggle;
        }

        set
        {
            toggle = value;
            GamePlayerPrefs.SetBool(ToggleKey, value);
        }
    }

    public static bool KeyboardAim
    {
        get
        {
            Load();
            return keyboard;
        }

        set
        {
            keyboard = value;
            GamePlayerPrefs.SetBool(KeyboardKey, value);
        }
    }

    /// <summary>Forgets the player's aim settings: sensitivity ×1, no inversion, hold to aim, keyboard aim on.</summary>
    public static void ResetToDefaults()
    {
        foreach (var key in new[] { SensitivityKey, InvertKey, ToggleKey, KeyboardKey })
        {
            GamePlayerPrefs.DeleteKey(key);
        }

        Reload();
    }

    /// <summary>Reads the stored values again (a new save, a new engine in tests).</summary>
    public static void Reload()
    {
        loaded = false;
        Load();
    }

    private static void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var s = (float)GamePlayerPrefs.GetDouble(SensitivityKey, 1.0);
        sensitivity = Math.Clamp(float.IsFinite(s) ? s : 1f, MinSensitivity, MaxSensitivity);
        invert = GamePlayerPrefs.GetBool(InvertKey);
        toggle = GamePlayerPrefs.GetBool(ToggleKey);
        keyboard = GamePlayerPrefs.GetInt(KeyboardKey, 1) == 1;
    }
}
