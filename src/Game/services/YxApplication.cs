using System.Collections;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>Which service page <see cref="YxApplication.ShowPrivacy"/> opens.</summary>
public enum PrivacyType
{
    Privacy = 1,
    Rules = 2,
    Feedback = 3,
}

/// <summary>
/// The application object through which the game reaches device services (vibration, remote values,
/// rating, feedback and more-games pages) and through which the native side reports advertisement
/// events back. One persistent object named "__yxapplication__" for the whole run.
/// </summary>
public abstract class YxApplication : GameBehaviour
{
    public const string ObjectName = "__yxapplication__";

    /// <summary>Preference key of the vibration switch (1 on, 0 off; absent means on).</summary>
    public const string VibrateKey = "is_vibrate_on";

    public const string NotifyResultKey = "regRealNotifyResult";

    private static YxApplication? current
    {
        get => Latest<YxApplication>.OfGame.Value;
        set => Latest<YxApplication>.OfGame.Value = value;
    }

    /// <summary>Cached vibration switch: −1 not yet loaded, 1 on, 0 off.</summary>
    public static int hapticImpact
    {
        get => GameServices.State<VibrationSwitch>().Cached;
        set => GameServices.State<VibrationSwitch>().Cached = value;
    }

    public event ED_Void? onBannerWasClicked;

    public event ED_Void? onADWasClicked;

    public event ED_Void? onDidShowAd;

    public event ED_Void? onDidHideAd;

    public event ED_Void? onDidCompleteAdRewards;

    public event ED_Void? onDidCompleteAdRewardsFailed;

    public event ED_Void? onInstallShortcutSuccess;

    public event ED_2Param<bool, string>? onSocialLogin;

    /// <summary>Whether the last video reported a completed reward.</summary>
    public bool HasGettedADRewards;

    public bool CanAdsByRemote = true;

    public bool CanShowBannerRemote;

    /// <summary>Seconds between interstitials; read by the ad manager.</summary>
    public int InterstitialMinimumInterval = 20;

    /// <summary>First chapter that may show interstitials.</summary>
    public int InterstitialMinimumLevel = 1;

    public bool IsRewardedVideoAvailable = true;

    /// <summary>Set once the object is set up; start-up waits for it.</summary>
    public bool isInitFinish;

    public ED_Void_S? mShareCallback;

    /// <summary>The game's time scale, kept while an ad covers the screen.</summary>
    public float saveTimeScale = 1f;

    // true between a show message and its hide: a second show must not save the paused scale
    private bool adCovering;

    /// <summary>An advertisement covers the screen (time is stopped until it closes).</summary>
    public bool IsAdCovering => adCovering;

    /// <summary>The live application object of the running engine, or null.</summary>
    public static YxApplication? Current
    {
        get
        {
            if (current.Exists() && current!.GameObject.Engine == GameEngine.Current)
            {
                return current;
            }

            current = null;
            if (GameEngine.Current is null)
            {
                return null;
            }

            current = GameObject.Find(ObjectName)?.GetComponent<YxApplication>();
            return current;
        }
    }

    /// <summary>The player's language as a two-letter code ("zh", "en"), from the system or <c>--language</c>.</summary>
    public static string Language
    {
        get
        {
            var name = GameEngine.Current?.SystemLanguage ?? "en";
            var dash = name.IndexOfAny(['-', '_']);
            var code = (dash > 0 ? name[..dash] : name).Trim().ToLowerInvariant();
            return code.Length == 0 ? "en" : code;
        }
    }

    /// <summary>The language in the bridge's words ("chinese", "english", …), from the system or <c>--language</c>.</summary>
    public static string GetLanguage() => ConfigManager.LanguageName(GameEngine.Current?.SystemLanguage ?? "en");

    protected override void Awake() => OnCreate();

    protected override void Start() => OnFirstActivation();

    protected override void Update() => OnFrame();

    // ---------------------------------------------------------------- lifecycle hooks

    /// <summary>Creation step: name the object, add its error reporter, keep it across scene loads, mark it ready.</summary>
    protected virtual void OnCreate()
    {
        current = this;
        hapticImpact = -1;
        ServiceHooks.Install();
        GameObject.Name = ObjectName;
        GameObject.GetOrAddComponent<ErrorReportManager>();

        GameObject.DontDestroyOnLoad(GameObject);
        isInitFinish = true;
    }

    /// <summary>Start step, run when the object first becomes active.</summary>
    protected virtual void OnFirstActivation()
    {
    }

    /// <summary>Per-frame step.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>A remote A/B value; the desktop answers from the remote configuration, else the default.</summary>
    public virtual string GetRemoteValueString(string key, string defaultValue) =>
        (string.IsNullOrEmpty(key) ? null : Pax.Sdk.GetConfigValue(key)) ?? defaultValue;

    // ---------------------------------------------------------------- ads (filled by the platform)

    public abstract void ShowBanner(bool isTop, string tag);

    public abstract void ShowBanner(bool isTop);

    public abstract void ShowBannerNoRemote();

    public abstract void HideBanner();

    public abstract void ShowInterstitialAd(ED_Void? completed);

    public abstract void ShowInterstitialAd();

    public abstract void ShowInterstitialAdForTag(string tag, ED_Void? completed);

    public abstract void ShowInterstitialAdForTag(string tag);

    public abstract bool IsInterstitialAdAvailable();

    public abstract bool IsInterstitialAdAvailableForTag(string tag);

    public abstract void ShowStaticInterstitialAd(ED_Void? completed);

    public abstract void ShowStaticInterstitialAd();

    public abstract void ShowStaticInterstitialAdForTag(string tag, ED_Void? completed);

    public abstract void ShowStaticInterstitialAdForTag(string tag);

    public abstract bool IsStaticInterstitialAdAvailable();

    public abstract bool IsStaticInterstitialAdAvailableForTag(string tag);

    public abstract void ShowIncentivizedAd(ED_Void_B? completed, float maxWaitingtimeForRewards);

    public abstract void ShowIncentivizedAd(ED_Void_B? completed);

    public abstract void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed, float maxWaitingtimeForRewards);

    public abstract void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed);

    public abstract bool IsIncentivizedAdAvailable();

    public abstract bool IsIncentivizedAdAvailableForTag(string tag);

    public virtual bool IsNativeAdAvailable() => false;

    public virtual void LoadNativeAdInfo()
    {
    }

    public virtual void ClickNativeAd()
    {
    }

    public virtual void ShowGifAds()
    {
    }

    public virtual void HideGifAds()
    {
    }

    // ---------------------------------------------------------------- device services (filled by the platform)

    public abstract void SendEmail();

    public abstract void QuitApp();

    public abstract void RateByUrl();

    public abstract void RateInGame();

    public abstract bool CanRateInGame();

    public abstract void HapticImpact(HapticImpactType type);

    public abstract void Share(string text, string imagePath);

    public abstract void SocialShareText(string text);

    public abstract void SocialShareImage(string imagePath);

    public abstract void AnalyticsCustom(string eventName);

    public abstract void AnalyticsCustom(string eventName, string value);

    public abstract void AnalyticsCustom(string eventName, IReadOnlyDictionary<string, string> parameters);

    public abstract void AnalyticsCustomSingleParam(string eventName, string key, string value);

    public virtual void StatsLevelStart(int level)
    {
    }

    public virtual void StatsLevelFail(int level)
    {
    }

    public virtual void StatsLevelFail(int level, string reason)
    {
    }

    public virtual void StatsLevelFinish(int level)
    {
    }

    public virtual void StatsLevelFinish(int level, string reason)
    {
    }

    public virtual void StatsSetUserLevel(int level)
    {
    }

    public virtual void AttributionTrackEvent(string eventName)
    {
    }

    public abstract void RegisterLocalNotification();

    public abstract void AddLocalNotification(string title, string body, int delaySeconds);

    public abstract void ClearAllLocalNotifications();

    public virtual bool leaderboardSupported() => false;

    public virtual void ReportScoreToLeaderboard(string board, long score)
    {
    }

    public virtual void ShowLeaderboard()
    {
    }

    public virtual void ShowAchievements()
    {
    }

    public virtual void ReportAchievement(string achievement, float progress)
    {
    }

    public abstract string channel();

    public abstract string udid();

    public virtual void Login()
    {
    }

    public virtual bool IsNeedShowMoreGame() => false;

    public virtual void MoreGameClick()
    {
    }

    public virtual bool IsInstallShortcut() => false;

    public virtual void InstallShortcut()
    {
    }

    public virtual void OnMiniMoreGameClick()
    {
    }

    public virtual bool IsNeedShowPrivacy() => false;

    public virtual bool IsNeedShowFeedBack() => false;

    public virtual void ShowPrivacy(PrivacyType type)
    {
    }

    public virtual bool IsNeedShowLogout() => false;

    public virtual void ShowLogout()
    {
    }

    public virtual bool IsNeedShowAntiAddiction() => false;

    public virtual void ShowAntiAddction()
    {
    }

    public virtual string GetSystemVersion() => Environment.OSVersion.VersionString;

    // ---------------------------------------------------------------- vibration switch

    /// <summary>Whether the vibration switch is on (loaded from "is_vibrate_on" on first use).</summary>
    public bool CanHapticImpact() => IsVibrationOn();

    public void ChangeHapticImpact(bool enable) => SetVibration(enable);

    /// <summary>The vibration switch, also when no application object is up (a tool scene).</summary>
    public static bool IsVibrationOn()
    {
        if (hapticImpact < 0)
        {
            hapticImpact = PlayerPrefs.GetInt(VibrateKey, 1) == 0 ? 0 : 1;
        }

        return hapticImpact == 1;
    }

    /// <summary>Writes the vibration switch to "is_vibrate_on" and the cache.</summary>
    public static void SetVibration(bool enable)
    {
        hapticImpact = enable ? 1 : 0;
        PlayerPrefs.SetInt(VibrateKey, hapticImpact);
    }

    // ---------------------------------------------------------------- native messages

    public void callback_didShowAdWithTag(string tag)
    {
        Log.Info("NAV-callback_didShowAdWithTag" + tag);
        HasGettedADRewards = false;
        SetOutputVolume(0f);
        if (!adCovering)
        {
            saveTimeScale = Time.TimeScale;
        }

        adCovering = true;
        Time.TimeScale = 0f;
        Raise(onDidShowAd);
    }

    public void callback_didHideAdWithTag(string tag)
    {
        Log.Info("NAV-callback_didHideAdWithTag" + tag);
        SetOutputVolume(1f);
        adCovering = false;
        Time.TimeScale = saveTimeScale;
        Raise(onDidHideAd);
    }

    public void callback_didCompleteAdWithTag(string tag)
    {
        Log.Info("NAV-callback_didCompleteAdWithTag" + tag);
        HasGettedADRewards = true;
        Raise(onDidCompleteAdRewards);
    }

    public void callback_didFailToCompleteAdWithTag(string tag)
    {
        Log.Info("NAV-callback_didFailToCompleteAdWithTag" + tag);
        HasGettedADRewards = false;
        Raise(onDidCompleteAdRewardsFailed);
    }

    public void callback_didClickAdWithTag(string tag)
    {
        Log.Info("NAV-callback_didClickAdWithTag" + tag);
        Raise(onADWasClicked);
    }

    public void callback_bannerWasClicked(string tag)
    {
        Log.Info("NAV-callback_bannerWasClicked" + tag);
        Raise(onBannerWasClicked);
    }

    public void callback_registerNotificationResult(string result)
    {
        Log.Info("NAV-callback_registerNotificationResult" + result);
        if ((result == "1" || result == "0") && !PlayerPrefs.HasKey(NotifyResultKey))
        {
            PlayerPrefs.SetInt(NotifyResultKey, result == "1" ? 1 : 0);
        }
    }

    public void callback_socialShareResult(string result)
    {
        Log.Info("callback_socialShare_Result :" + result);
        try
        {
            mShareCallback?.Invoke(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "share callback");
        }
    }

    public void callback_didInstallShortcut(string tag)
    {
        Log.Info("NAV-callback_didInstallShortcut" + tag);
        Raise(onInstallShortcutSuccess);
    }

    public void callback_socialLogin(bool success, string text)
    {
        try
        {
            onSocialLogin?.Invoke(success, text);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "social login listener");
        }
    }

    private static void Raise(ED_Void? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((ED_Void)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "application event");
            }
        }
    }

    private void SetOutputVolume(float volume)
    {
        var audio = GameObject.Engine.FindSystem<AudioSystem>();
        if (audio is not null)
        {
            audio.MasterVolume = volume;
        }
        else if (volume < 1f)
        {
            GameObject.Engine.GetSystem<AudioSystem>().MasterVolume = volume;
        }
    }
}

/// <summary>
/// The platform's implementation of the application object: ads go to the native SDK, device services
/// are answered on this side, vibration reaches the host through <see cref="DesktopHaptics"/>.
/// </summary>
public abstract class YxApplicationAndroidImp : YxApplication
{
    /// <summary>Seconds waited after the video closed for a late reward notice, when the caller gives none.</summary>
    public const float DefaultRewardWait = 2f;

    protected ED_Void? _lastCompleteInterstitialAdCallback;
    protected ED_Void? _lastCompleteStaticInterstitialAdCallback;
    protected ED_Void_B? _lastCompleteIncentivizedADCallback;
    protected float _DelayCompleted;

    private Coroutine? pendingFinish;

    /// <summary>The native bridge.</summary>
    protected static INativeSdk Native => Pax.Sdk;

    // ---------------------------------------------------------------- banners: the channel adapter owns them

    public override void ShowBanner(bool isTop, string tag)
    {
    }

    public override void ShowBanner(bool isTop)
    {
    }

    public override void ShowBannerNoRemote()
    {
    }

    public override void HideBanner()
    {
    }

    // ---------------------------------------------------------------- interstitials

    public override void ShowInterstitialAd(ED_Void? completed) => ShowInterstitialAdForTag(AdPositions.FrameworkInterstitial, completed);

    public override void ShowInterstitialAd() => ShowInterstitialAdForTag(AdPositions.FrameworkInterstitial, null);

    public override void ShowInterstitialAdForTag(string tag, ED_Void? completed)
    {
        if (!IsInterstitialAdAvailableForTag(tag))
        {
            Call(completed);
            return;
        }

        onDidHideAd -= OnInterstitialHidden;
        onDidHideAd += OnInterstitialHidden;
        _lastCompleteInterstitialAdCallback = completed;
        Native.OpenAd(tag);
    }

    public override void ShowInterstitialAdForTag(string tag) => ShowInterstitialAdForTag(tag, null);

    public override bool IsInterstitialAdAvailable() => IsInterstitialAdAvailableForTag(AdPositions.FrameworkInterstitial);

    public override bool IsInterstitialAdAvailableForTag(string tag) => Native.IsAdReady(tag);

    private void OnInterstitialHidden()
    {
        onDidHideAd -= OnInterstitialHidden;
        var cb = _lastCompleteInterstitialAdCallback;
        _lastCompleteInterstitialAdCallback = null;
        Call(cb);
    }

    public override void ShowStaticInterstitialAd(ED_Void? completed) => ShowStaticInterstitialAdForTag(AdPositions.FrameworkStaticInterstitial, completed);

    public override void ShowStaticInterstitialAd() => ShowStaticInterstitialAdForTag(AdPositions.FrameworkStaticInterstitial, null);

    public override void ShowStaticInterstitialAdForTag(string tag, ED_Void? completed)
    {
        if (!IsStaticInterstitialAdAvailableForTag(tag))
        {
            Call(completed);
            return;
        }

        onDidHideAd -= OnStaticInterstitialHidden;
        onDidHideAd += OnStaticInterstitialHidden;
        _lastCompleteStaticInterstitialAdCallback = completed;
        Native.OpenAd(tag);
    }

    public override void ShowStaticInterstitialAdForTag(string tag) => ShowStaticInterstitialAdForTag(tag, null);

    public override bool IsStaticInterstitialAdAvailable() => IsStaticInterstitialAdAvailableForTag(AdPositions.FrameworkStaticInterstitial);

    /// <summary>Static interstitials are never available on this platform.</summary>
    public override bool IsStaticInterstitialAdAvailableForTag(string tag) => false;

    private void OnStaticInterstitialHidden()
    {
        onDidHideAd -= OnStaticInterstitialHidden;
        var cb = _lastCompleteStaticInterstitialAdCallback;
        _lastCompleteStaticInterstitialAdCallback = null;
        Call(cb);
    }

    // ---------------------------------------------------------------- rewarded videos

    public override void ShowIncentivizedAd(ED_Void_B? completed, float maxWaitingtimeForRewards) =>
        ShowIncentivizedAdForTag(AdPositions.FrameworkRewarded, completed, maxWaitingtimeForRewards);

    public override void ShowIncentivizedAd(ED_Void_B? completed) => ShowIncentivizedAd(completed, DefaultRewardWait);

    public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed) => ShowIncentivizedAdForTag(tag, completed, DefaultRewardWait);

    /// <summary>
    /// Shows a rewarded video and reports whether it was watched. The reward notice may come before
    /// or after the video closes; after the close the report waits up to
    /// <paramref name="maxWaitingtimeForRewards"/> seconds of real time for it, then says false.
    /// </summary>
    public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed, float maxWaitingtimeForRewards)
    {
        _lastCompleteIncentivizedADCallback = completed;
        _DelayCompleted = maxWaitingtimeForRewards;
        onDidHideAd -= OnIncentivizedHidden;
        onDidCompleteAdRewards -= OnIncentivizedCompleted;
        onDidCompleteAdRewardsFailed -= OnIncentivizedCompleted;
        onDidHideAd += OnIncentivizedHidden;
        onDidCompleteAdRewards += OnIncentivizedCompleted;
        onDidCompleteAdRewardsFailed += OnIncentivizedCompleted;
        CancelPendingFinish();
        Native.OpenAd(tag, (result, _) =>
        {
            // never opened: no show or hide message will come
            if (result == AdResult.NotReady)
            {
                HasGettedADRewards = false;
                FinishIncentivized();
            }
        });
    }

    public override bool IsIncentivizedAdAvailable() => IsIncentivizedAdAvailableForTag(AdPositions.FrameworkRewarded);

    public override bool IsIncentivizedAdAvailableForTag(string tag) => Native.IsAdReady(tag);

    private void OnIncentivizedCompleted()
    {
        if (pendingFinish is not null)
        {
            CancelPendingFinish();
            FinishIncentivized();
            return;
        }

        _DelayCompleted = 0f;
    }

    private void OnIncentivizedHidden()
    {
        if (_DelayCompleted > 0f)
        {
            CancelPendingFinish();
            pendingFinish = StartCoroutine(FinishAfter(_DelayCompleted));
        }
        else
        {
            FinishIncentivized();
        }
    }

    private IEnumerator FinishAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        pendingFinish = null;
        FinishIncentivized();
    }

    private void CancelPendingFinish()
    {
        if (pendingFinish is not null)
        {
            StopCoroutine(pendingFinish);
            pendingFinish = null;
        }
    }

    private void FinishIncentivized()
    {
        onDidHideAd -= OnIncentivizedHidden;
        onDidCompleteAdRewards -= OnIncentivizedCompleted;
        onDidCompleteAdRewardsFailed -= OnIncentivizedCompleted;
        var cb = _lastCompleteIncentivizedADCallback;
        _lastCompleteIncentivizedADCallback = null;
        if (cb is null)
        {
            return;
        }

        try
        {
            cb(HasGettedADRewards);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "rewarded video callback");
        }
    }

    // ---------------------------------------------------------------- device services

    public override void SendEmail() =>
        Pax.Visuals.ShowPage("@desktop_feedback_title", "Feedback", "Write to us: " + (Native.getConfigSdkValue("Email") ?? string.Empty));

    public override void QuitApp() => Application.Quit();

    public override void RateByUrl() => RateInGame();

    public override void RateInGame()
    {
        Log.Info("未提供内评价");
        Pax.Visuals.ShowNotice("@desktop_no_rating", "In-game rating isn't available on the desktop.");
    }

    public override bool CanRateInGame() => false;

    /// <summary>Vibrates once (the same for every strength) when the vibration switch is on.</summary>
    public override void HapticImpact(HapticImpactType type)
    {
        if (CanHapticImpact())
        {
            DesktopHaptics.Vibrate(type);
        }
    }

    public override void Share(string text, string imagePath) => Log.Info("share: " + text);

    public override void SocialShareText(string text) => Log.Info("share: " + text);

    public override void SocialShareImage(string imagePath) => Log.Info("share image: " + imagePath);

    // the game's statistics go through the channel adapter; this front sends nothing
    public override void AnalyticsCustom(string eventName)
    {
    }

    public override void AnalyticsCustom(string eventName, string value)
    {
    }

    public override void AnalyticsCustom(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
    }

    public override void AnalyticsCustomSingleParam(string eventName, string key, string value)
    {
    }

    public override void RegisterLocalNotification()
    {
    }

    public override void AddLocalNotification(string title, string body, int delaySeconds)
    {
    }

    public override void ClearAllLocalNotifications()
    {
    }

    public override string channel() => Native.GetChannel();

    /// <summary>A stable id of this installation (kept in the preferences).</summary>
    public override string udid()
    {
        const string key = "desktop_udid";
        var id = PlayerPrefs.GetString(key, string.Empty);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(key, id);
        }

        return id;
    }

    /// <summary>Feedback opens a small panel with the support address; the legal pages say they are not here.</summary>
    public override void ShowPrivacy(PrivacyType type)
    {
        switch (type)
        {
            case PrivacyType.Feedback:
                SendEmail();
                break;
            case PrivacyType.Rules:
                Native.OpenUserAgreementByWeb();
                break;
            default:
                Native.OpenPrivacyPolicy();
                break;
        }
    }

    private static void Call(ED_Void? cb)
    {
        try
        {
            cb?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interstitial callback");
        }
    }
}

/// <summary>The application object the game derives from.</summary>
public abstract class YxApplicationImp : YxApplicationAndroidImp
{
}

internal sealed class VibrationSwitch
{
    /// <summary>−1 not yet loaded, 1 on, 0 off.</summary>
    public int Cached { get; set; } = -1;
}
