using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;

namespace TitanScope.Game.Economy;

/// <summary>
/// The player's progress outside the archive: the level number, the login counter and date, the gifts
/// of a fresh install, the daily reset of the timed idle rewards, cached table lists and the red-dot
/// tests of the home, weapon and bullet screens. The start-of-day work runs once per process, on the
/// first access to <see cref="Inst"/>.
/// </summary>
public sealed class GameManager
{
    public const string LoginTimesKey = "GA-LoginTimes";
    public const string LastLoginDateKey = "GA-LastLoginDate";
    public const string ChapterKey = "GA-ChapterIndex";
    public const string LevelKey = "GA-LevelIndex";
    public const string OnlineLevelKey = "OnlineLevel";
    public const string OnlineEarningsKey = "OnlineEarnings";

    /// <summary>Reason tag of the gold given to a fresh install.</summary>
    public const string InitialGoldReason = "初始金币";

    public const int InitialGold = 200;
    public const int NoAdChannelGold = 100_000_000;
    public const int FullSpecialWeaponCharge = 40;

    private static GameManager? _gamearchives;
    private static List<SignInTemplate>? lis_SignInTemp;
    private static List<MapTemplate>? lis_MapTemp;
    private static List<MapTemplate>? lis_MapTempTestMap;
    private static List<WeaponTemplate>? lis_WeaponTemp;
    private static List<BulletTemplate>? lis_BulletTemp;
    private static bool isInit;
    private static bool runStartTaken;

    // The start-of-day work belongs to one save: a run opens one store, so it runs once per process;
    // a host (or a test) that opens another store gets that store's own start of day.
    private static PreferenceStore? initStore;

    private GameManager()
    {
    }

    /// <summary>
    /// True on a distribution channel without advertisements; the channel adapter sets it. Such a fresh
    /// install also gets 100,000,000 gold.
    /// </summary>
    public static Func<bool> IsNoAdChannel { get; set; } = static () => false;

    /// <summary>Raised after a fresh install's gifts were given (first start ever).</summary>
    public static event Action? FirstLoginDone;

    /// <summary>Raised when a new day was counted (its timed rewards renewed).</summary>
    public static event Action? NewDayStarted;

    /// <summary>The single instance; the first access runs the start-of-day work.</summary>
    public static GameManager Inst
    {
        get
        {
            if (_gamearchives is not null && initStore is not null && initStore != PlayerPrefs.Store)
            {
                ResetProcessState();
            }

            if (_gamearchives is null)
            {
                _gamearchives = new GameManager();
                _gamearchives.Init();
            }

            return _gamearchives;
        }
    }

    /// <summary>Number of distinct days on which the game was started.</summary>
    public static int LoginTimes { get; set; }

    public static List<SignInTemplate> SignInTemp => lis_SignInTemp ??= SignInTemplate.Lis();

    /// <summary>The normal level list: map records whose ABTest column is 0.</summary>
    public static List<MapTemplate> MapTemp => lis_MapTemp ??= MapTemplate.Lis().Where(m => m.ABTest == 0).ToList();

    /// <summary>The alternative level list: map records whose ABTest column is 1.</summary>
    public static List<MapTemplate> MapTempTestMap => lis_MapTempTestMap ??= MapTemplate.Lis().Where(m => m.ABTest == 1).ToList();

    public static List<WeaponTemplate> WeaponTemp => lis_WeaponTemp ??= WeaponTemplate.Lis();

    public static List<BulletTemplate> BulletTemp => lis_BulletTemp ??= BulletTemplate.Lis();

    /// <summary>Number of the level the player is on (1 when never stored). Writing has no effect.</summary>
    public static int Chapter
    {
        get => GamePlayerPrefs.GetInt(ChapterKey, 1);
        set
        {
            // the chapter only moves through AddChapter
        }
    }

    /// <summary>"GA-LevelIndex" (1 when never stored). Writing has no effect.</summary>
    public static int Level
    {
        get => GamePlayerPrefs.GetInt(LevelKey, 1);
        set
        {
            // the level only moves through AddLevel
        }
    }

    /// <summary>The local date as "year-month-day" without leading zeros (2024-3-7).</summary>
    public static string DateText(DateTime date) => $"{date.Year}-{date.Month}-{date.Day}";

    /// <summary>Stores <paramref name="level"/> as the chapter, or the next chapter when it is 0; saves.</summary>
    public static void AddChapter(int level)
    {
        GamePlayerPrefs.SetInt(ChapterKey, level != 0 ? level : GamePlayerPrefs.GetInt(ChapterKey, 1) + 1);
        GamePlayerPrefs.Save();
    }

    public static void AddLevel()
    {
        GamePlayerPrefs.SetInt(LevelKey, GamePlayerPrefs.GetInt(LevelKey, 1) + 1);
        GamePlayerPrefs.Save();
    }

    /// <summary>A weapon whose fragments are complete waits to be taken (sign-in weapons never count).</summary>
    public static bool CheckWeaponTip()
    {
        foreach (var w in WeaponTemp)
        {
            if (!Archives.IsHaveArchive(ArchivesType.Weapon, w.key) && w.UnlockType != "signin" &&
                Archives.GetArchiveCount(ArchivesType.WeaponDebris, w.key, 0) >= w.UnlockCount)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The bullet offered last was declined and is still not owned.</summary>
    public static bool CheckBulletTip()
    {
        var u = Archives.GetUnlockCount(ArchivesType.Bullet, "UnlockCount", 0);
        foreach (var b in BulletTemp)
        {
            if (b.UnlockIndex == u && !Archives.IsHaveArchive(ArchivesType.Bullet, b.key) && b.UnlockType != "signin")
            {
                return true;
            }
        }

        return false;
    }

    public static bool CheckShopTip() => CheckWeaponTip() || CheckBulletTip();

    /// <summary>
    /// True once per run (per opened save): for the first level scene, which settles the time the game was
    /// closed.
    /// </summary>
    public static bool TakeRunStart()
    {
        _ = Inst;
        if (runStartTaken)
        {
            return false;
        }

        runStartTaken = true;
        return true;
    }

    /// <summary>Forgets the once-per-process state and the cached lists (tests, a reloaded table set).</summary>
    public static void ResetProcessState()
    {
        _gamearchives = null;
        initStore = null;
        isInit = false;
        runStartTaken = false;
        LoginTimes = 0;
        ClearCaches();
    }

    public static void ClearCaches()
    {
        lis_SignInTemp = null;
        lis_MapTemp = null;
        lis_MapTempTestMap = null;
        lis_WeaponTemp = null;
        lis_BulletTemp = null;
    }

    public void Init()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        initStore = PlayerPrefs.Store;
        Login();
    }

    private static void Login()
    {
        LoginTimes = GamePlayerPrefs.GetInt(LoginTimesKey, 0);
        if (LoginTimes == 0)
        {
            InitFirstLogin();
        }

        var today = DateText(WallClock.Now);
        if (today == GamePlayerPrefs.GetString(LastLoginDateKey, string.Empty))
        {
            return;
        }

        LoginTimes++;
        GamePlayerPrefs.SetInt(LoginTimesKey, LoginTimes);
        GamePlayerPrefs.SetString(LastLoginDateKey, today);
        foreach (var reward in OnlineTemplate.Lis())
        {
            if (Archives.IsHaveArchive(ArchivesType.Online, reward.key))
            {
                Archives.DeleteArchive(ArchivesType.Online, reward.key);
            }

            GamePlayerPrefs.AddCountdown(reward.key, reward.Time);
        }

        GamePlayerPrefs.Save();
        Raise(NewDayStarted, "new day");
    }

    private static void InitFirstLogin()
    {
        GamePlayerPrefs.SetInt(OnlineLevelKey, Chapter);
        GamePlayerPrefs.SetActionTimer(OnlineEarningsKey);
        Archives.SignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, "awm");
        Archives.AddArchive(ArchivesType.Bullet, "bullet_0", "null");
        Archives.UseArchiveItem(ArchivesType.Bullet, "bullet_0");
        Archives.AddArchive(ArchivesType.Bullet, "0", "null");
        Archives.AddArchive(ArchivesType.Weapon, "98k", "null");
        Archives.AddArchiveCount(ArchivesType.ViewLevel, 1, "null");
        Archives.AddArchiveCount(ArchivesType.RangeLevel, 1, "null");
        Archives.AddArchiveCount(ArchivesType.ProfitLevel, 1, "null");

        var storedGold = GamePlayerPrefs.GetInt(MoneyManager.PreferenceKey(MoneyType.Gold), 0);
        var manager = MoneyManager.Instance;
        if (manager is not null)
        {
            manager.GetMoney(MoneyType.Gold);
            if (storedGold <= 0 && IsNoAdChannel())
            {
                manager.Add(MoneyType.Gold, NoAdChannelGold, InitialGoldReason);
            }

            manager.Add(MoneyType.Gold, InitialGold, InitialGoldReason);
        }
        else
        {
            Log.Warning("fresh install without a running engine: the starting gold is stored directly");
            var gold = storedGold + InitialGold + (storedGold <= 0 && IsNoAdChannel() ? NoAdChannelGold : 0);
            GamePlayerPrefs.SetInt(MoneyManager.PreferenceKey(MoneyType.Gold), gold);
        }

        GamePlayerPrefs.SetInt(ChapterKey, 1);
        GamePlayerPrefs.SetInt(LevelKey, 1);
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "rpg", FullSpecialWeaponCharge, "null");
        Raise(FirstLoginDone, "first login");
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, what + " listener");
            }
        }
    }
}
