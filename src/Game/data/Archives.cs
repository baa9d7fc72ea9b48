using System.Collections.Frozen;
using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>Save-data categories. The enumerator names are part of the stored keys: never rename them.</summary>
public enum ArchivesType
{
    ViewLevel = 0,
    RangeLevel = 1,
    ProfitLevel = 2,
    MapBulletFluMaxRecord = 3,
    Weapon = 4,
    Bullet = 5,
    WeaponDebris = 6,
    SignIn = 7,
    Online = 8,
    SceneStyle = 9,
    SceneKill = 10,
    RewardWeapons = 11,
    Probability = 12,
}

/// <summary>Sub-slots of in-use selections and marks. The enumerator names are part of the stored keys.</summary>
public enum ActionType
{
    NowSceneStyle = 0,
    NextSceneStyle = 1,
    Finished = 2,
    Unfinished = 3,
    WaitLevelUp = 4,
    LastSignInTime = 5,
    AddBossLevel = 6,
}

/// <summary>
/// Everything the player owns, counts, selects or marks, kept in the preference store under keys made
/// from the category name and the item key (Weapon-98k, Use-Weapon, Sign-SignIn-LastSignInTime…).
/// Count changes are saved at once and announced to listeners: first the category event ("Weapon"),
/// then the item event ("Weapon-98k"). A listener that throws is logged and never breaks the change.
/// </summary>
public static class Archives
{
    private static readonly FrozenDictionary<ArchivesType, string> Names = Enum.GetValues<ArchivesType>().ToFrozenDictionary(t => t, t => t.ToString());

    // the listeners and the composed keys belong to the running game
    private static ArchiveState S => GameServices.State<ArchiveState>();

    private static Dictionary<string, ED_Void> Events => S.Events;

    /// <summary>Keyed counter or ownership: "Weapon-98k".</summary>
    public static string ItemKey(ArchivesType type, string key)
    {
        var itemKeys = S.ItemKeys;
        if (!itemKeys.TryGetValue((type, key), out var composed))
        {
            composed = StoredItemKey(type, key);
            if (itemKeys.Count < 4096)
            {
                itemKeys[(type, key)] = composed;
            }
        }

        return composed;
    }

    /// <summary>"Weapon-98k" built afresh, touching no running game: for tools that read a save from outside.</summary>
    public static string StoredItemKey(ArchivesType type, string key) => CategoryKey(type) + "-" + key;

    /// <summary>Category counter: "SceneKill".</summary>
    public static string CategoryKey(ArchivesType type) => Names.TryGetValue(type, out var name) ? name : type.ToString();

    /// <summary>Item in use: "Use-Weapon".</summary>
    public static string UseKey(ArchivesType type) => "Use-" + CategoryKey(type);

    /// <summary>Item in use per action, no separator: "Use-SceneStyleNowSceneStyle".</summary>
    public static string UseKey(ArchivesType type, ActionType action) => "Use-" + CategoryKey(type) + action.ToString();

    /// <summary>Mark: "Sign-SignIn-LastSignInTime".</summary>
    public static string SignKey(ArchivesType type, ActionType action) => "Sign-" + CategoryKey(type) + "-" + action.ToString();

    /// <summary>Number of event keys that have listeners.</summary>
    public static int EventCount => Events.Count;

    public static bool IsHaveArchive(ArchivesType type, string key) => GamePlayerPrefs.GetInt(ItemKey(type, key), 0) > 0;

    /// <summary>Removes the keyed counter; no save, no event.</summary>
    public static void DeleteArchive(ArchivesType type, string key) => GamePlayerPrefs.DeleteKey(ItemKey(type, key));

    public static int GetUnlockCount(ArchivesType type, string key, int defaultValue = 0) =>
        GamePlayerPrefs.GetInt(ItemKey(type, key), defaultValue);

    /// <summary>Stores <paramref name="value"/> (not an addition) at the keyed counter and saves; no event.</summary>
    public static void AddUnlockCount(ArchivesType type, string key, int value)
    {
        GamePlayerPrefs.SetInt(ItemKey(type, key), value);
        GamePlayerPrefs.Save();
    }

    public static int GetArchiveCount(ArchivesType type, string key, int defaultValue = 0) =>
        GamePlayerPrefs.GetInt(ItemKey(type, key), defaultValue);

    public static int GetArchiveCount(ArchivesType type, int defaultValue = 0) =>
        GamePlayerPrefs.GetInt(CategoryKey(type), defaultValue);

    public static string GetUseingArchiveItem(ArchivesType type, string defaultKey) =>
        GamePlayerPrefs.GetString(UseKey(type), defaultKey);

    public static string GetUseingArchiveItem(ArchivesType type, ActionType action, string defaultKey) =>
        GamePlayerPrefs.GetString(UseKey(type, action), defaultKey);

    /// <summary>Owns the item (stores exactly 1) unless it is owned already; saves and fires its events.</summary>
    public static void AddArchive(ArchivesType type, string key, string from = "null")
    {
        if (IsHaveArchive(type, key))
        {
            return;
        }

        GamePlayerPrefs.SetInt(ItemKey(type, key), 1);
        GamePlayerPrefs.Save();
        DoCallback(type, key);
    }

    /// <summary>Adds to the keyed counter (no bound; a negative add lowers it); saves, fires, returns the new count.</summary>
    public static int AddArchiveCount(ArchivesType type, string key, int add, string from = "null")
    {
        var value = unchecked(GetArchiveCount(type, key, 0) + add);
        GamePlayerPrefs.SetInt(ItemKey(type, key), value);
        GamePlayerPrefs.Save();
        DoCallback(type, key);
        return value;
    }

    /// <summary>Adds to the category counter; saves, fires the category event only, returns the new count.</summary>
    public static int AddArchiveCount(ArchivesType type, int add, string from = "null")
    {
        var value = unchecked(GetArchiveCount(type, 0) + add);
        GamePlayerPrefs.SetInt(CategoryKey(type), value);
        GamePlayerPrefs.Save();
        DoCallback(type);
        return value;
    }

    /// <summary>Takes <paramref name="times"/> from the keyed counter; nothing happens when it holds fewer.</summary>
    public static void ExpendArchiveItem(ArchivesType type, string key, int times, string from = "null")
    {
        var count = GetArchiveCount(type, key, 0);
        if (count < times)
        {
            return;
        }

        GamePlayerPrefs.SetInt(ItemKey(type, key), count - times);
        GamePlayerPrefs.Save();
        DoCallback(type, key);
    }

    /// <summary>Zeroes the category counter; saves and fires "T" then "T-T".</summary>
    public static void ExpendAllArchiveItem(ArchivesType type)
    {
        GamePlayerPrefs.SetInt(CategoryKey(type), 0);
        GamePlayerPrefs.Save();
        DoCallback(type, CategoryKey(type));
    }

    /// <summary>Zeroes the keyed counter whatever it held; saves and fires its events.</summary>
    public static void ExpendAllArchiveItem(ArchivesType type, string key, string from = "null")
    {
        GamePlayerPrefs.SetInt(ItemKey(type, key), 0);
        GamePlayerPrefs.Save();
        DoCallback(type, key);
    }

    /// <summary>Puts an owned item in use; false (and nothing stored) when it is not owned. No save.</summary>
    public static bool UseArchiveItem(ArchivesType type, string key)
    {
        if (!IsHaveArchive(type, key))
        {
            return false;
        }

        GamePlayerPrefs.SetString(UseKey(type), key);
        return true;
    }

    public static bool UseArchiveItem(ArchivesType type, ActionType action, string key)
    {
        if (!IsHaveArchive(type, key))
        {
            return false;
        }

        GamePlayerPrefs.SetString(UseKey(type, action), key);
        return true;
    }

    /// <summary>Stores a text mark; no save, no event.</summary>
    public static void SignArchive(ArchivesType type, ActionType action, string value) =>
        GamePlayerPrefs.SetString(SignKey(type, action), value);

    /// <summary>Stores a number mark; no save, no event.</summary>
    public static void SignArchive(ArchivesType type, ActionType action, int value) =>
        GamePlayerPrefs.SetInt(SignKey(type, action), value);

    public static string GetSignArchive(ArchivesType type, ActionType action, string defaultValue) =>
        GamePlayerPrefs.GetString(SignKey(type, action), defaultValue);

    public static int GetSignArchive(ArchivesType type, ActionType action, int defaultValue) =>
        GamePlayerPrefs.GetInt(SignKey(type, action), defaultValue);

    public static void AddCallback(ArchivesType type, ED_Void cb) => AddCallback(CategoryKey(type), cb);

    public static void AddCallback(ArchivesType type, string key, ED_Void cb) => AddCallback(ItemKey(type, key), cb);

    public static void AddCallback(string eventKey, ED_Void cb)
    {
        if (cb is null)
        {
            return;
        }

        Events[eventKey] = Events.TryGetValue(eventKey, out var existing) ? existing + cb : cb;
    }

    public static void RemoveCallback(ArchivesType type, ED_Void cb) => RemoveCallback(CategoryKey(type), cb);

    public static void RemoveCallback(ArchivesType type, string key, ED_Void cb) => RemoveCallback(ItemKey(type, key), cb);

    public static void RemoveCallback(string eventKey, ED_Void cb)
    {
        if (cb is null || !Events.TryGetValue(eventKey, out var existing))
        {
            return;
        }

        var rest = existing - cb;
        if (rest is null)
        {
            Events.Remove(eventKey);
        }
        else
        {
            Events[eventKey] = rest;
        }
    }

    /// <summary>Fires the category event.</summary>
    public static void DoCallback(ArchivesType type) => DoCallback(CategoryKey(type));

    /// <summary>Fires the category event, then the item event.</summary>
    public static void DoCallback(ArchivesType type, string key)
    {
        DoCallback(CategoryKey(type));
        DoCallback(ItemKey(type, key));
    }

    /// <summary>Fires one event key. A throwing listener is logged ("回调异常") and stops the rest of that event.</summary>
    public static void DoCallback(string eventKey)
    {
        if (!Events.TryGetValue(eventKey, out var cb))
        {
            return;
        }

        try
        {
            cb();
        }
        catch (Exception ex)
        {
            Log.Error($"回调异常 (callback exception) for archive event '{eventKey}': {ex.Message}");
        }
    }

    /// <summary>Drops every listener (a level restart).</summary>
    public static void CleanAllEvent() => Events.Clear();
}

/// <summary>The archive's listeners and composed keys in one running game.</summary>
internal sealed class ArchiveState
{
    public Dictionary<string, ED_Void> Events { get; } = new(StringComparer.Ordinal);

    // keys are read every frame by some screens: build each one once
    public Dictionary<(ArchivesType, string), string> ItemKeys { get; } = [];
}
