using TitanScope.Engine;

namespace TitanScope.Game.Data;

public static partial class SKUtils
{
    /// <summary>Countdown key of the vibration throttle.</summary>
    public const string HapticCountdownKey = "HapticImpact";

    /// <summary>Vibrations come at most this often (wall-clock seconds).</summary>
    public const double HapticInterval = 0.05;

    /// <summary>Preference of the player's vibration switch (1 on, 0 off; absent means on).</summary>
    public const string VibrationSwitchKey = "is_vibrate_on";

    /// <summary>
    /// A vibration the game asked for. The desktop host shows it (a camera kick, a counter); the services
    /// layer may forward it to a device.
    /// </summary>
    public static event Action<HapticImpactType>? HapticRequested
    {
        add => S.HapticRequested += value;
        remove => S.HapticRequested -= value;
    }

    /// <summary>The player's vibration switch; the services bridge may replace it with its cached answer.</summary>
    public static Func<bool> CanHapticImpact
    {
        get => S.CanHapticImpact;
        set => S.CanHapticImpact = value;
    }

    /// <summary>Vibrations requested so far in this run (the desktop HUD shows it).</summary>
    public static int HapticCount => S.HapticCount;

    /// <summary>Asks for one vibration, dropped while the 0.05 s throttle runs or the switch is off. Never throws.</summary>
    public static void HapticImpact(HapticImpactType type)
    {
        try
        {
            if (GamePlayerPrefs.IsCountdown(HapticCountdownKey, 5))
            {
                return;
            }

            GamePlayerPrefs.SetCountdown(HapticCountdownKey, HapticInterval);
            if (!CanHapticImpact())
            {
                return;
            }

            var s = S;
            s.HapticCount++;
            s.HapticRequested?.Invoke(type);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "vibration");
        }
    }
}
