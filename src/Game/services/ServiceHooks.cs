using System.Globalization;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>
/// Connects the game's own seams to the services, once per running game: vibration requests of
/// <see cref="SKUtils"/> reach the application object (which checks the switch and vibrates), and
/// the money accounts report their flow to the analytics front.
/// </summary>
public static class ServiceHooks
{
    public static void Install()
    {
        var done = GameServices.State<Installed>();
        if (done.Yes)
        {
            return;
        }

        done.Yes = true;
        SKUtils.CanHapticImpact = static () =>
            YxApplication.Current?.CanHapticImpact() ?? TitanScope.Engine.Storage.PlayerPrefs.GetInt(YxApplication.VibrateKey, 1) != 0;
        SKUtils.HapticRequested += static type => YxApplication.Current?.HapticImpact(type);
        GameManager.IsNoAdChannel = NuvoManager.IsNoAdChannel;
        MoneyManager.MoneyFlowRecorded += static record => AnalyseTools.Send(MoneyFlowRecord.EventName, ToText(record.ToParameters()), false);
    }

    // whether the running game's seams are connected already
    private sealed class Installed
    {
        public bool Yes;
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
