using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Flow;

/// <summary>
/// Which map the coming level plays, first hit wins: a level a tool asks for, a pending boss level, the current style's map
/// for this chapter ("Desert7"), a random map of the style's list, a random map of the level list.
/// A key that names no map falls through to the next rule, and the log says so once per key.
/// </summary>
public static class LevelMapChoice
{
    // the running game's forced level and the problems it already reported
    private sealed class Choice
    {
        public string? ForcedKey;
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    private static Choice S => GameServices.State<Choice>();

    /// <summary>A level the tools play whatever the player's progress (the visibility check, the
    /// contact sheet); null in the game.</summary>
    public static string? ForcedKey { get => S.ForcedKey; set => S.ForcedKey = value; }

    /// <summary>The key of a boss level waiting to be played; empty when none is.</summary>
    public static string PendingBossKey => Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, string.Empty);

    /// <summary>True when a boss level is waiting: its key names a map record.</summary>
    public static bool IsBossPending => Find(PendingBossKey) is not null;

    /// <summary>The style in force (its index is stored under NowSceneStyle), or null when the list has no such entry.</summary>
    public static SceneStyle? CurrentStyle()
    {
        var styles = GameSetting.Instance.ListSceneStyle;
        var text = Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "0");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= styles.Count)
        {
            ReportOnce($"style:{text}", $"stored scene style \"{text}\" is not an index of the {styles.Count} styles; using the first");
            index = 0;
        }

        return styles.Count == 0 ? null : styles[index];
    }

    public static MapTemplate? Choose()
    {
        if (Find(ForcedKey ?? string.Empty) is { } forced)
        {
            return forced;
        }

        var bossKey = PendingBossKey;
        if (Find(bossKey) is { } boss)
        {
            return boss;
        }

        if (bossKey.Length > 0)
        {
            ReportOnce("boss:" + bossKey, $"the pending boss level \"{bossKey}\" names no map; the level is chosen by the style");
        }

        var style = CurrentStyle();
        if (style is not null)
        {
            var key = style.SceneStyleName + GameManager.Chapter.ToString(CultureInfo.InvariantCulture);
            if (Find(key) is { } byChapter)
            {
                return byChapter;
            }

            if (style.LevelList.Count > 0)
            {
                var drawn = style.LevelList[GameRandom.Range(0, style.LevelList.Count)];
                if (Find(drawn) is { } fromStyle)
                {
                    return fromStyle;
                }

                ReportOnce("list:" + drawn, $"scene style {style.SceneStyleName} lists the map \"{drawn}\", which the map table does not have");
            }
        }

        var maps = GameManager.MapTemp;
        if (maps.Count == 0)
        {
            ReportOnce("empty", "the map table has no level of the normal list; the level plays the test map");
            return null;
        }

        return maps[GameRandom.Range(0, maps.Count)];
    }

    private static MapTemplate? Find(string key) => string.IsNullOrEmpty(key) ? null : MapTemplate.Tem(key);

    /// <summary>Forgets the problems already reported (a new run in the same process).</summary>
    public static void ForgetReports()
    {
        lock (S.Reported)
            S.Reported.Clear();
    }

    /// <summary>Logs a content problem the first time it is seen in this run.</summary>
    public static void ReportOnce(string id, string message)
    {
        lock (S.Reported)
        {
            if (!S.Reported.Add(id))
            {
                return;
            }
        }

        Log.Warning(message);
    }
}
