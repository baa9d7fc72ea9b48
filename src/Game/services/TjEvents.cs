using System.Globalization;
using TitanScope.Engine;

namespace TitanScope.Game.Services;

/// <summary>
/// The statistics vocabulary of the game. An event carries at most one attribute; an event with
/// several is sent once per attribute, in the order below. Level events name the level "L_" + chapter.
/// Screens call these (directly or through the adapter's forwarders) at the moments noted.
/// </summary>
public static class TjEvents
{
    public const string HomeShowEvent = "app_home_show";
    public const string InGameEvent = "self_inGame";
    public const string AdVideoReadyEvent = "ad_video_ready";
    public const string StoreEvent = "self_store";
    public const string DailyBonusEvent = "self_dailyBonus";
    public const string UpgradeEvent = "self_upgrade";

    /// <summary>The day label of the seventh sign-in day, whose gift also counts as a store weapon.</summary>
    public const string SeventhDayLabel = "第七天";

    public static string LevelName(int chapter) => "L_" + chapter.ToString(CultureInfo.InvariantCulture);

    public static void Custom(string eventId, string key, string value) =>
        Pax.Sdk.TJCustomEvent(eventId, new Dictionary<string, string> { [key] = value });

    public static void Custom(string eventId) => Pax.Sdk.TJCustomEvent(eventId);

    public static void StartLevel(int chapter)
    {
        Pax.Sdk.StartLevel(LevelName(chapter));
        Log.Info("StartLevel:" + chapter);
    }

    public static void FailLevel(int chapter)
    {
        Pax.Sdk.FailLevel(LevelName(chapter), string.Empty);
        Log.Info("FailLevel:" + chapter);
    }

    public static void FinishLevel(int chapter)
    {
        Pax.Sdk.FinishLevel(LevelName(chapter), string.Empty);
        Log.Info("FinishLevel:" + chapter);
    }

    /// <summary>The difficulty a level is played at ("story", "normal", "hard"), sent as the level starts.</summary>
    public static void LevelDifficulty(string difficulty) => Custom(InGameEvent, "difficulty", difficulty);

    /// <summary>The home screen became active.</summary>
    public static void HomeShow() => Custom(HomeShowEvent);

    /// <summary>The win screen became active: level finish, then level, complete "1" and hjt.</summary>
    public static void LevelWon(int chapter, string useHjt)
    {
        FinishLevel(chapter);
        Custom(InGameEvent, "level", chapter.ToString(CultureInfo.InvariantCulture));
        Custom(InGameEvent, "complete", "1");
        Custom(InGameEvent, "hjt", useHjt);
    }

    /// <summary>The lose screen became active: level fail, then complete "0".</summary>
    public static void LevelLost(int chapter)
    {
        FailLevel(chapter);
        Custom(InGameEvent, "complete", "0");
    }

    /// <summary>The win screen's reward was taken plainly ("0") or doubled by a video ("1").</summary>
    public static void WinReward(bool doubled) => Custom(InGameEvent, "double", doubled ? "1" : "0");

    /// <summary>A rewarded video was completed; sent before the reward is granted.</summary>
    public static void AdVideoReady(string position) => Custom(AdVideoReadyEvent, "ad_pos", position);

    /// <summary>A weapon ("weapon") or bullet ("bullet") was obtained by video.</summary>
    public static void StoreObtained(string type, string skin)
    {
        Custom(StoreEvent, "type", type);
        Custom(StoreEvent, "skin", skin);
    }

    /// <summary>A sign-in gift was collected; the seventh day's gift also reports the "spg" weapon.</summary>
    public static void SignInCollected(string day, bool doubled, string? dayLabel)
    {
        Custom(DailyBonusEvent, "double", doubled ? "1" : "0");
        Custom(DailyBonusEvent, "day", day);
        if (dayLabel == SeventhDayLabel)
        {
            StoreObtained("weapon", "spg");
        }
    }

    /// <summary>An attribute was upgraded ("weapon_damage" or "offline_profit") to, or shown at, <paramref name="level"/>.</summary>
    public static void Upgrade(string attribute, int level) =>
        Custom(UpgradeEvent, attribute, level.ToString(CultureInfo.InvariantCulture));
}
