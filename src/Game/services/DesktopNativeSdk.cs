using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Storage;

namespace TitanScope.Game.Services;

/// <summary>How the desktop stands in for video ads.</summary>
public enum DesktopAdMode
{
    /// <summary>A sponsor card with a countdown and a close button.</summary>
    Video,

    /// <summary>Every ad completes at once.</summary>
    Instant,

    /// <summary>No ad is ever ready.</summary>
    Unavailable,

    /// <summary>Ads open and report a failure.</summary>
    Fail,
}

/// <summary>
/// The native SDK layer of the desktop build. Ads show as overlays on the screen (or complete, stay
/// unavailable or fail, as the ad mode says); remote values come from "remote.json" and the command
/// line; statistics are appended to "analytics.jsonl"; legal and store pages, which only exist on
/// phones, answer with a short in-game notice. Everything runs on the main thread: results reach the
/// application object and the cash-reward object by direct calls of their message handlers.
/// </summary>
public sealed class DesktopNativeSdk : INativeSdk, IDisposable
{
    /// <summary>Preference key of the remembered ad mode.</summary>
    public const string AdModeKey = "desktop_ad_mode";

    /// <summary>Configuration keys of the desktop SDK itself.</summary>
    public const string ChannelKey = "pax_channel";
    public const string ProjectKey = "pax_prjid";
    public const string EmailKey = "Email";
    public const string LevelKeyPrefix = "pax_level_";
    public const string VideoSecondsKey = "pax_video_seconds";

    /// <summary>
    /// The desktop is a channel with videos, so rewards go through the sponsor overlay and the economy
    /// starts as it does for every player. "common" (no ads: every reward at once, a fortune in starting
    /// gold) stays available with --remote pax_channel=common.
    /// </summary>
    public const string DefaultChannel = "desktop";
    public const string DefaultProject = "100001";
    public const string DefaultEmail = "support@titanscope.example";

    private readonly Dictionary<string, GameObject> nativeAds = new(StringComparer.Ordinal);
    private readonly List<(GameObject? Area, string Position)> waitingNative = [];
    private AdOverlay? overlay;
    private GameObject? banner;
    private DesktopAdMode? modeOverride;

    public DesktopNativeSdk(GameEngine? engine)
    {
        Engine = engine;
        Options = ServiceOptions.Current;
        var folder = DataFolder(engine);
        Config = RemoteConfig.Load(folder, ServiceOptions.Current.Remote);
        Analytics = new AnalyticsLog(folder) { Allowed = Options.AnalyticsAllowed };
        if (Config.Get(VideoSecondsKey) is { } seconds)
        {
            if (float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0f and <= 120f)
            {
                RewardedSeconds = s;
            }
            else
            {
                WarnOnce($"\"{VideoSecondsKey}\" = \"{seconds}\" is not a number of seconds from 0 to 120; videos last {RewardedSeconds} s");
            }
        }
    }

    public GameEngine? Engine { get; }

    /// <summary>The launch options the configuration was read with.</summary>
    public ServiceOptions Options { get; }

    public RemoteConfig Config { get; }

    public AnalyticsLog Analytics { get; }

    /// <summary>Seconds of the countdown of a rewarded video and of an interstitial.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>The overlay on screen, if any.</summary>
    public AdOverlay? Overlay => overlay.Exists() ? overlay : null;

    public bool BannerShown => banner.Exists() && banner!.ActiveSelf;

    public IReadOnlyCollection<string> NativeAdsShown => [.. nativeAds.Where(p => p.Value.Exists()).Select(p => p.Key)];

    /// <summary>Notices shown for pages the desktop does not have, newest last.</summary>
    public List<string> Notices { get; } = [];

    /// <summary>
    /// The ad mode: set here, else the command line's <c>--ad-mode</c> when it chose something other
    /// than the default, else the remembered setting, else <see cref="DesktopAdMode.Video"/>.
    /// </summary>
    public DesktopAdMode AdMode
    {
        get
        {
            if (modeOverride is { } m)
            {
                return m;
            }

            var given = ServiceOptions.Current.AdMode;
            if (TryParseMode(given, out var fromLine) && fromLine != DesktopAdMode.Video)
            {
                return fromLine;
            }

            if (!TryParseMode(given, out _) && !string.IsNullOrWhiteSpace(given))
            {
                WarnOnce($"unknown ad mode \"{given}\"; expected video, instant, unavailable or fail");
            }

            return TryParseMode(PlayerPrefs.GetString(AdModeKey, string.Empty), out var remembered) ? remembered : DesktopAdMode.Video;
        }
        set => modeOverride = value;
    }

    /// <summary>Changes the mode for this run and remembers it for the next.</summary>
    public void RememberAdMode(DesktopAdMode mode)
    {
        modeOverride = mode;
        PlayerPrefs.SetString(AdModeKey, mode.ToString().ToLowerInvariant());
        PlayerPrefs.Save();
    }

    public static bool TryParseMode(string? text, out DesktopAdMode mode) =>
        Enum.TryParse(text?.Trim(), ignoreCase: true, out mode) && Enum.IsDefined(mode);

    // ---------------------------------------------------------------- ads

    public bool IsAdReady(string position) => AdMode != DesktopAdMode.Unavailable && !Overlay.Exists();

    public void OpenAd(string position, AdResultHandler? callback = null)
    {
        var kind = AdPositions.KindOf(position);
        if (kind == AdKind.Banner)
        {
            ShowBanner();
            return;
        }

        if (kind == AdKind.Native)
        {
            OpenYsAd(null, position);
            return;
        }

        if (!IsAdReady(position))
        {
            Report(callback, AdResult.NotReady);
            return;
        }

        switch (AdMode)
        {
            case DesktopAdMode.Instant:
                SendToApplication(app => app.callback_didShowAdWithTag(position));
                if (kind == AdKind.Rewarded)
                {
                    SendToApplication(app => app.callback_didCompleteAdWithTag(position));
                }

                SendToApplication(app => app.callback_didHideAdWithTag(position));
                Report(callback, AdResult.Success);
                break;
            case DesktopAdMode.Fail:
            case DesktopAdMode.Video:
                ShowOverlay(position, kind, AdMode == DesktopAdMode.Fail, callback);
                break;
            default:
                Report(callback, AdResult.NotReady);
                break;
        }
    }

    private void ShowOverlay(string position, AdKind kind, bool failed, AdResultHandler? callback)
    {
        var go = Pax.Visuals.CreateOverlay(position, kind);
        var card = go.GetOrAddComponent<AdOverlay>();
        overlay = card;
        SendToApplication(app => app.callback_didShowAdWithTag(position));
        if (failed)
        {
            SendToApplication(app => app.callback_didFailToCompleteAdWithTag(position));
        }

        card.Begin(
            position,
            kind,
            kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds,
            failed,
            c => SendToApplication(app => app.callback_didCompleteAdWithTag(c.Position)),
            (c, result) =>
            {
                if (overlay == c)
                {
                    overlay = null;
                }

                if (result != AdResult.Success && kind == AdKind.Rewarded && !failed)
                {
                    SendToApplication(app => app.callback_didFailToCompleteAdWithTag(c.Position));
                }

                SendToApplication(app => app.callback_didHideAdWithTag(c.Position));
                Report(callback, result);
            });
    }

    public void CloseAd(string position)
    {
        if (AdPositions.KindOf(position) == AdKind.Banner)
        {
            if (banner.Exists())
            {
                banner!.SetActive(false);
            }

            return;
        }

        waitingNative.RemoveAll(w => w.Position == position);
        if (nativeAds.Remove(position, out var strip) && strip.Exists())
        {
            GameObject.DestroyImmediate(strip);
        }
    }

    public void OpenYsAd(GameObject? area, string position)
    {
        if (AdMode == DesktopAdMode.Unavailable)
        {
            return;
        }

        CloseAd(position);
        nativeAds[position] = Pax.Visuals.CreateNativeStrip(area, position);
    }

    public void OpenYsAdWhenReady(GameObject? area, string position)
    {
        if (AdMode == DesktopAdMode.Unavailable)
        {
            // never loads on this mode; remembered so a later CloseAd forgets it
            waitingNative.Add((area, position));
            return;
        }

        OpenYsAd(area, position);
    }

    public bool IsAdBeOpenInLevel(string position, int level)
    {
        var text = Config.Get(LevelKeyPrefix + position);
        if (text is null)
        {
            return true;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var from))
        {
            return level >= from;
        }

        WarnOnce($"\"{LevelKeyPrefix}{position}\" = \"{text}\" is not a level number; the position stays allowed");
        return true;
    }

    private void ShowBanner()
    {
        if (AdMode == DesktopAdMode.Unavailable)
        {
            return;
        }

        if (!banner.Exists())
        {
            banner = Pax.Visuals.CreateBanner();
        }

        banner!.SetActive(true);
    }

    // ---------------------------------------------------------------- core

    public string GetChannel() => Config.Get(ChannelKey, DefaultChannel);

    public string GetPrjid() => Config.Get(ProjectKey, DefaultProject);

    public event Action<bool>? ConfigReady;

    public void InitGameConfig(int mode) => ConfigReady?.Invoke(true);

    public string? GetConfigValue(string key) => Config.Get(key);

    public string? getConfigSdkValue(string key) => key == EmailKey ? Config.Get(EmailKey, DefaultEmail) : Config.Get(key);

    public void OpenUserAgreementByWeb() => Notice("@desktop_no_agreement", "The user agreement page isn't available on the desktop.");

    public void OpenPrivacyPolicy() => Notice("@desktop_no_privacy", "The privacy policy page isn't available on the desktop.");

    // ---------------------------------------------------------------- store front

    public bool IsSupportExit() => false;

    public void OpenExitGame()
    {
    }

    public void OpenMoreGame() => Notice("@desktop_no_moregame", "More games aren't available on the desktop.");

    // ---------------------------------------------------------------- statistics

    public void TJCustomEvent(string eventId) => Analytics.Write(eventId);

    public void TJCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes) => Analytics.Write(eventId, attributes);

    public void StartLevel(string name) => Analytics.Write("StartLevel", new Dictionary<string, string> { ["level"] = name });

    public void FailLevel(string name, string reason) =>
        Analytics.Write("FailLevel", new Dictionary<string, string> { ["level"] = name, ["reason"] = reason });

    public void FinishLevel(string name, string reason) =>
        Analytics.Write("FinishLevel", new Dictionary<string, string> { ["level"] = name, ["reason"] = reason });

    public void InitAnalytics()
    {
    }

    public void AnalyticsDesignEvent(string eventName) => Analytics.Write(eventName, null, "analytics");

    // ---------------------------------------------------------------- cash rewards

    public void SyncList() => SendStages(LucroSamples.AtStart);

    public void DoMission(string itemId, string missionId)
    {
        Log.Info("DoMission:itemId:" + itemId + "missionId:" + missionId);
        SendStages(LucroSamples.AfterMission);
    }

    public void Withdraw(string itemId, string grade)
    {
        Log.Info("Withdraw:itemId:" + itemId + "grade:" + grade);
        SendStages(LucroSamples.AfterWithdraw);
    }

    private static void SendStages(string text)
    {
        if (GameEngine.Current is null)
        {
            return;
        }

        var target = GameObject.Find(Lucro.ObjectName)?.GetComponent<LucroBase>();
        target?.callback_updateStageList(text);
    }

    // ---------------------------------------------------------------- helpers

    public void Dispose()
    {
        if (GameEngine.Current is not null && GameEngine.Current == Engine)
        {
            if (overlay.Exists())
            {
                GameObject.DestroyImmediate(overlay!.GameObject);
            }

            if (banner.Exists())
            {
                GameObject.DestroyImmediate(banner);
            }
        }
    }

    private static void SendToApplication(Action<YxApplication> message)
    {
        var app = YxApplication.Current;
        if (app is null)
        {
            return;
        }

        try
        {
            message(app);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "native message");
        }
    }

    private static void Report(AdResultHandler? callback, AdResult result)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(result, new Dictionary<string, string>());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ad result handler");
        }
    }

    /// <summary>Tells the player that a phone-only page is not here.</summary>
    private void Notice(string key, string fallback)
    {
        Notices.Add(fallback);
        Log.Info("desktop notice: " + fallback);
        Pax.Visuals.ShowNotice(key, fallback);
    }

    private readonly HashSet<string> warned = [];

    private void WarnOnce(string message)
    {
        if (warned.Add(message))
        {
            Log.Warning(message);
        }
    }

    /// <summary>
    /// The data folder the desktop SDK reads and writes, or null when the run keeps everything in
    /// memory (no data folder was chosen and the engine still points at the system's temp folder).
    /// </summary>
    internal static string? DataFolder(GameEngine? engine)
    {
        if (engine is null)
        {
            return ServiceOptions.Current.DataDir;
        }

        var path = engine.DataPath;
        var temp = Path.GetTempPath();
        return string.IsNullOrEmpty(path) || Path.TrimEndingDirectorySeparator(path) == Path.TrimEndingDirectorySeparator(temp) ? null : path;
    }
}
