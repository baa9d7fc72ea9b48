using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Desktop.Diagnostics;

/// <summary>The player's screenshot key: a timestamped picture in the data folder's screenshots/, and a tip saying where.</summary>
internal static class PlayerScreenshots
{
    public const string SavedKey = "@screenshot_saved";

    /// <summary>A new file name for a picture taken at <paramref name="now"/>; two in one second get a counter.</summary>
    public static string NextPath(string dataDir, DateTime now)
    {
        var folder = Path.Combine(dataDir, "screenshots");
        var stem = $"titanscope-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }

        return path;
    }

    public static void Announce(string path) =>
        UITipsPanel.PopupUI(string.Format(System.Globalization.CultureInfo.InvariantCulture, SKUtils.GetTextFromTemp(SavedKey), path));
}
