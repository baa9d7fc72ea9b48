using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>Outcome of a shown advertisement; only <see cref="Success"/> earns a reward.</summary>
public enum AdResult
{
    NotReady = -1,
    Success = 0,
    Failed = 1,
}

/// <summary>Called when a rewarded video or interstitial has finished, with the SDK's extra values.</summary>
public delegate void AdResultHandler(AdResult result, IReadOnlyDictionary<string, string> parameters);

/// <summary>What an ad position shows.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    Native,
    Banner,
}

/// <summary>The ad positions the screens use; the SDK's configuration binds each to an ad unit.</summary>
public static class AdPositions
{
    public const string Skin = "skin_mfzs";
    public const string Gift = "gift_mfzs";
    public const string UpgradeDamage = "upgrade_dj_mfzs";
    public const string LevelUp = "level_up_mfzs";
    public const string Out = "out_mfzs";
    public const string Home = "home_mfzs";
    public const string Sign = "sign_mfzs";
    public const string LevelWinDouble = "level_win_mfzs";
    public const string SpecialWeapon = "dj_mfzs";

    public const string LevelWin = "level_win";
    public const string LevelFail = "level_fail";
    public const string ExtraWin = "extra_win";
    public const string ExtraFail = "extra_fail";
    public const string ExitGame = "exit_game";

    public const string LoadMsg = "load_msg";
    public const string MiniVideo = "mini_video";
    public const string Banner = "banner";

    /// <summary>Tags the framework's own ad calls use when the caller gives none.</summary>
    public const string FrameworkRewarded = "rewarded";
    public const string FrameworkInterstitial = "interstitial";
    public const string FrameworkStaticInterstitial = "static_interstitial";

    public static readonly IReadOnlyList<string> Rewarded =
        [Skin, Gift, UpgradeDamage, LevelUp, Out, Home, Sign, LevelWinDouble, SpecialWeapon];

    public static readonly IReadOnlyList<string> Interstitials =
        [LevelWin, LevelFail, ExtraWin, ExtraFail, ExitGame, FrameworkInterstitial, FrameworkStaticInterstitial];

    /// <summary>The kind of an ad position; positions nobody listed are treated as rewarded videos.</summary>
    public static AdKind KindOf(string? position)
    {
        if (position == Banner)
        {
            return AdKind.Banner;
        }

        if (position is LoadMsg or MiniVideo)
        {
            return AdKind.Native;
        }

        if (position is not null && Interstitials.Contains(position))
        {
            return AdKind.Interstitial;
        }

        return AdKind.Rewarded;
    }
}

/// <summary>
/// The publisher's channel SDK and the cash-reward bridge as the game sees them: ads, core values,
/// the store front, statistics, the error-report analytics and cash-reward stages. Results come back
/// on the main thread, as callbacks or as messages to the application object ("__yxapplication__")
/// and the cash-reward object ("__Lucro__").
/// </summary>
public interface INativeSdk
{
    // ---- ads
    bool IsAdReady(string position);

    /// <summary>Shows the ad; rewarded and interstitial positions report to <paramref name="callback"/> later.</summary>
    void OpenAd(string position, AdResultHandler? callback = null);

    /// <summary>Hides the banner or native ad of that position.</summary>
    void CloseAd(string position);

    /// <summary>Shows a native ad inside the screen area of <paramref name="area"/> at once.</summary>
    void OpenYsAd(GameObject? area, string position);

    /// <summary>Shows a native ad inside <paramref name="area"/> as soon as one is loaded.</summary>
    void OpenYsAdWhenReady(GameObject? area, string position);

    /// <summary>The remote configuration allows that position at this level number.</summary>
    bool IsAdBeOpenInLevel(string position, int level);

    // ---- core
    string GetChannel();

    string GetPrjid();

    /// <summary>Raised once per <see cref="InitGameConfig"/> with whether the configuration arrived.</summary>
    event Action<bool>? ConfigReady;

    void InitGameConfig(int mode);

    string? GetConfigValue(string key);

    string? getConfigSdkValue(string key);

    void OpenUserAgreementByWeb();

    void OpenPrivacyPolicy();

    // ---- store front
    bool IsSupportExit();

    void OpenExitGame();

    void OpenMoreGame();

    // ---- statistics
    void TJCustomEvent(string eventId);

    void TJCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes);

    void StartLevel(string name);

    void FailLevel(string name, string reason);

    void FinishLevel(string name, string reason);

    // ---- error-report analytics
    void InitAnalytics();

    void AnalyticsDesignEvent(string eventName);

    // ---- cash-reward bridge (results arrive as "callback_updateStageList" on "__Lucro__")
    void SyncList();

    void DoMission(string itemId, string missionId);

    void Withdraw(string itemId, string grade);
}

/// <summary>
/// Where the game reaches the native SDK. The desktop build answers with <see cref="DesktopNativeSdk"/>,
/// one per running engine; tests put their own in with <see cref="Use"/>.
/// </summary>
public static class Pax
{
    // the SDK, its stand-in and the visuals belong to the running game
    private static SdkState S => GameServices.State<SdkState>();

    /// <summary>Draws the services' screens; installed by the boot.</summary>
    public static IServiceVisuals Visuals
    {
        get => S.Visuals ?? throw new InvalidOperationException("No service visuals installed: the game's boot wires them in.");
        set => S.Visuals = value;
    }

    public static INativeSdk Sdk
    {
        get
        {
            var s = S;
            if (s.Substitute is not null)
            {
                return s.Substitute;
            }

            var engine = GameEngine.Current;
            // a new run (engine) or a new boot (options, data folder) gets a fresh desktop SDK
            if (s.Desktop is null || s.Desktop.Engine != engine || s.Desktop.Options != ServiceOptions.Current)
            {
                s.Desktop?.Dispose();
                s.Desktop = new DesktopNativeSdk(engine);
            }

            return s.Desktop;
        }
    }

    /// <summary>The desktop SDK of the running engine (made on first use), or null while a substitute is in.</summary>
    public static DesktopNativeSdk? Desktop => Sdk as DesktopNativeSdk;

    /// <summary>Replaces the SDK until the returned handle is disposed.</summary>
    public static IDisposable Use(INativeSdk sdk)
    {
        var s = S;
        var previous = s.Substitute;
        s.Substitute = sdk;
        return new Restore(() => s.Substitute = previous);
    }

    /// <summary>Forgets the desktop SDK so the next use builds a fresh one (new options, new data folder).</summary>
    public static void Reset()
    {
        var s = S;
        s.Desktop?.Dispose();
        s.Desktop = null;
    }

    private sealed class SdkState
    {
        public INativeSdk? Substitute;
        public IServiceVisuals? Visuals;
        public DesktopNativeSdk? Desktop;
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
