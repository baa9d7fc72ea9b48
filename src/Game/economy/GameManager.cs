using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Core;
using TitanScope.Game.Data;

namespace TitanScope.Game.Economy;

/// <summary>
/// The player's progress outside the archive: the level number, the login counter and date, the gifts
/// of a fresh install, the daily reset of the timed idle rewards, cached table lists and the red-dot
/// tests of the home, weapon and bullet screens. The start-of-day work runs once per game, on the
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

    // the progress of the running game
    private static ProgressState S => GameServices.State<ProgressState>();

    private GameManager()
    {
    }

    /// <summary>
    /// True on a distribution channel without advertisements; the channel adapter sets it. Such a fresh
    /// install also gets 100,000,000 gold.
    /// </summary>
    public static Func<bool> IsNoAdChannel
    {
        get => S.IsNoAdChannel;
        set => S.IsNoAdChannel = value;
    }

    /// <summary>Raised after a fresh install's gifts were given (first start ever).</summary>
    public static event Action? FirstLoginDone
    {
        add => S.FirstLoginDone += value;
        remove => S.FirstLoginDone -= value;
    }

    /// <summary>Raised when a new day was counted (its timed rewards renewed).</summary>
    public static event Action? NewDayStarted
    {
        add => S.NewDayStarted += value;
        remove => S.NewDayStarted -= value;
    }

    /// <summary>The single instance; the first access runs the start-of-day work.</summary>
    public static GameManager Inst
    {
        get
        {
            var s = S;
            if (s.Instance is not null && s.InitStore is not null && s.InitStore != PlayerPrefs.Store)
            {
                ResetProcessState();
            }

            if (s.Instance is null)
            {
                s.Instance = new GameManager();
                s.Instance.Init();
            }

            return s.Instance;
        }
    }

    /// <summary>Number of distinct days on which the game was started.</summary>
    public static int LoginTimes
    {
        get => S.LoginTimes;
        set => S.LoginTimes = value;
    }

    public static List<SignInTemplate> SignInTemp => S.SignInTemp ??= SignInTemplate.Lis();

    /// <summary>The normal level list: map records whose ABTest column is 0.</summary>
    public static List<MapTemplate> MapTemp => S.MapTemp ??= MapTemplate.Lis().Where(m => m.ABTest == 0).ToList();

    /// <summary>The alternative level list: map records whose ABTest column is 1.</summary>
    public static List<MapTemplate> MapTempTestMap => S.MapTempTestMap ??= MapTemplate.Lis().Where(m => m.ABTest == 1).ToList();

    public static List<WeaponTemplate> WeaponTemp => S.WeaponTemp ??= WeaponTemplate.Lis();

    public static List<BulletTemplate> BulletTemp => S.BulletTemp ??= BulletTemplate.Lis();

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
        var s = S;
        if (s.RunStartTaken)
        {
            return false;
        }

        s.RunStartTaken = true;
        return true;
    }

    /// <summary>Forgets the once-per-game state and the cached lists (tests, a reloaded table set).</summary>
    public static void ResetProcessState()
    {
        var s = S;
        s.Instance = null;
        s.InitStore = null;
        s.IsInit = false;
        s.RunStartTaken = false;
        s.LoginTimes = 0;
        ClearCaches();
    }

    public static void ClearCaches()
    {
        var s = S;
        s.SignInTemp = null;
        s.MapTemp = null;
        s.MapTempTestMap = null;
        s.WeaponTemp = null;
        s.BulletTemp = null;
    }

    public void Init()
    {
        var s = S;
        if (s.IsInit)
        {
            return;
        }

        s.IsInit = true;
        s.InitStore = PlayerPrefs.Store;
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
        Raise(S.NewDayStarted, "new day");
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
        Raise(S.FirstLoginDone, "first login");
    }

    private sealed class ProgressState
    {
        public GameManager? Instance;
        public List<SignInTemplate>? SignInTemp;
        public List<MapTemplate>? MapTemp;
        public List<MapTemplate>? MapTempTestMap;
        public List<WeaponTemplate>? WeaponTemp;
        public List<BulletTemplate>? BulletTemp;
        public bool IsInit;
        public bool RunStartTaken;
        public int LoginTimes;

        // The start-of-day work belongs to one save: a run opens one store, so it runs once per game;
        // a host (or a test) that opens another store gets that store's own start of day.
        public PreferenceStore? InitStore;
        public Func<bool> IsNoAdChannel = static () => false;
        public Action? FirstLoginDone;
        public Action? NewDayStarted;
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
