using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

public static partial class SKUtils
{
    // the toolbox's hooks and counters belong to the running game
    private static ToolboxState S => GameServices.State<ToolboxState>();

    private sealed class ToolboxState
    {
        public Action<string>? RedTipHandler;
        public Action<HapticImpactType>? HapticRequested;
        public Func<bool> CanHapticImpact = static () => GamePlayerPrefs.GetInt(VibrationSwitchKey, 1) == 1;
        public int HapticCount;
    }
}
