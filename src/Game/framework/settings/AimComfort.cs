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

    private static AimState S => GameServices.State<AimState>();

    public static float Sensitivity
    {
        get
        {
            return Load().Sensitivity;
        }

        set
        {
            var s = Load();
            s.Sensitivity = Math.Clamp(float.IsFinite(value) ? value : 1f, MinSensitivity, MaxSensitivity);
            GamePlayerPrefs.SetDouble(SensitivityKey, s.Sensitivity);
        }
    }

    public static bool InvertVertical
    {
        get
        {
            return Load().Invert;
        }

        set
        {
            Load().Invert = value;
            GamePlayerPrefs.SetBool(InvertKey, value);
        }
    }

    public static bool ToggleScope
    {
        get
        {
            return Load().Toggle;
        }

        set
        {
            Load().Toggle = value;
            GamePlayerPrefs.SetBool(ToggleKey, value);
        }
    }

    public static bool KeyboardAim
    {
        get
        {
            return Load().Keyboard;
        }

        set
        {
            Load().Keyboard = value;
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
        S.Loaded = false;
        Load();
    }

    // the stored values, read once per game
    private static AimState Load()
    {
        var s = S;
        if (s.Loaded)
        {
            return s;
        }

        s.Loaded = true;
        var stored = (float)GamePlayerPrefs.GetDouble(SensitivityKey, 1.0);
        s.Sensitivity = Math.Clamp(float.IsFinite(stored) ? stored : 1f, MinSensitivity, MaxSensitivity);
        s.Invert = GamePlayerPrefs.GetBool(InvertKey);
        s.Toggle = GamePlayerPrefs.GetBool(ToggleKey);
        s.Keyboard = GamePlayerPrefs.GetInt(KeyboardKey, 1) == 1;
        return s;
    }
}

/// <summary>The aim settings of one running game, as read from its save.</summary>
internal sealed class AimState
{
    public bool Loaded { get; set; }

    public float Sensitivity { get; set; } = 1f;

    public bool Invert { get; set; }

    public bool Toggle { get; set; }

    public bool Keyboard { get; set; } = true;
}
