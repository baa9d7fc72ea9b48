using System.Globalization;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Services;

/// <summary>
/// Connects the game's own seams to the services, once per process: vibration requests of
/// <see cref="SKUtils"/> reach the application object (which checks the switch and vibrates), and
/// the money accounts report their flow to the analytics front.
/// </summary>
public static class ServiceHooks
{
    private static bool installed;

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        SKUtils.CanHapticImpact = static () =>
            YxApplication.Current?.CanHapticImpact() ?? TitanScope.Engine.Storage.PlayerPrefs.GetInt(YxApplication.VibrateKey, 1) != 0;
        SKUtils.HapticRequested += static type => YxApplication.Current?.HapticImpact(type);
        GameManager.IsNoAdChannel = NuvoManager.IsNoAdChannel;
        MoneyManager.MoneyFlowRecorded += static record => AnalyseTools.Send(MoneyFlowRecord.EventName, ToText(record.ToParameters()), false);
    }

    private static Dictionary<string, string> ToText(IReadOnlyDictionary<string, object> parameters)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in parameters)
        {
            map[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        return map;
    }
}
