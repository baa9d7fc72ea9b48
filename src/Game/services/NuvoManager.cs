using System.Collections;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Economy;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>Distribution channels, by the names the SDK reports; <see cref="Kelvarin"/> is the test project's id.</summary>
public enum ChanelType
{
    sucai = 0,
    common = 1,
    storeB = 2,
    storeA = 3,
    storeC = 4,
    Kelvarin = 333351,
}

/// <summary>
/// The game's one front to the channel SDK: channel rules, banner, message strip and native video
/// area, interstitials at the right moments, rewarded videos (<see cref="OnShowAd"/>), the exit dialog
/// on the back key (Escape), remote values, the floating tip and the statistics forwarders.
/// Lives on an interface object of the scene; <see cref="instance"/> is the one made last.
/// </summary>
public sealed class NuvoManager : GameBehaviour
{
    public const string GuideRpgKey = "GuideRpg";
    public const string NoVideoTip = "沒有视频广告";
    public const string VideoFailedTip = "打开视频失败";

    private const float BannerSwapDelay = 0.1f;

    // the adapter made last in the running game
    private static NuvoManager? latest
    {
        get => Latest<NuvoManager>.OfGame.Value;
        set => Latest<NuvoManager>.OfGame.Value = value;
    }

    public GameObject? m_mainHT;
    public GameObject? m_bottomHT;
    public GameObject? Tip;
    public ExitView? exitPanel;
    public ISettingPanel? settingPanel;
    public PauseAdPanel? pauseAdPanel;
    public GameObject? gmBtn;
    public GameObject? gmPanel;

    /// <summary>The home screen is showing (set by the home screen).</summary>
    public bool isMainPanel;

    /// <summary>A screen is open that must not share the screen with the native video area.</summary>
    public bool isCanNotShowPax;

    /// <summary>The message strip is showing.</summary>
    public bool IsShowingMsg;

    /// <summary>"1" when the special weapon is in use this level, else "0"; reported with level results.</summary>
    public string useHJT = "0";

    public bool isWinPanel;
    public bool isOfflinePanel;

    /// <summary>True until the loading overlay has gone; the home screen waits on it.</summary>
    public bool isLoading = true;

    private Coroutine? bannerSwap;

    /// <summary>
    /// The adapter made last in the running engine. When the scene has none (a test, a tool scene)
    /// one is built from its prefab on its own canvas.
    /// </summary>
    public static NuvoManager instance
    {
        get
        {
            var live = Live;
            if (live is not null)
            {
                return live;
            }

            var canvas = UIFactory.Canvas("NuvoCanvas", 20000);
            return Pax.Visuals.CreateAdapter(canvas.Transform);
        }
    }

    /// <summary>The live adapter, without making one.</summary>
    public static NuvoManager? Live =>
        latest.Exists() && latest!.GameObject.Engine == GameEngine.Current ? latest : null;

    /// <summary>The current level number (the progression state's chapter).</summary>
    public static Func<int> ChapterSource
    {
        get => Hooks.ChapterSource;
        set => Hooks.ChapterSource = value;
    }

    public static int Chapter => ChapterSource();

    private static INativeSdk Sdk => Pax.Sdk;

    /// <summary>Whether a scene switch is under way as an adapter wakes; the boot points it at the loading overlay, which clears <see cref="isLoading"/> when it goes.</summary>
    public static Func<bool> SceneLoading
    {
        get => Hooks.SceneLoading;
        set => Hooks.SceneLoading = value;
    }

    private static AdapterHooks Hooks => GameServices.State<AdapterHooks>();

    // what the running game's adapter asks of the level and the loading overlay
    private sealed class AdapterHooks
    {
        public Func<int> ChapterSource = static () => GameManager.Chapter;
        public Func<bool> SceneLoading = static () => false;
    }

    protected override void Awake()
    {
        latest = this;
        isLoading = SceneLoading();

        m_mainHT = Child("mainHT");
        m_bottomHT = Child("bottomHT");
        Tip = Child("Tip");
        exitPanel = Child("ExitPanel")?.GetComponent<ExitView>();
        settingPanel = Child("SettingPanel")?.GetComponent<ISettingPanel>();
        pauseAdPanel = Child("PauseAdPanel")?.GetComponent<PauseAdPanel>();
        gmBtn = Child("GmBtn");
        gmPanel = Child("GmPanel");

        if (Tip is not null)
        {
            Tip.SetActive(false);
        }

        SetupDebugEntry();
    }

    protected override void OnDestroy()
    {
        if (latest == this)
        {
            latest = null;
        }
    }

    private GameObject? Child(string name) => Transform.FindDeep(name)?.GameObject;

    private void SetupDebugEntry()
    {
        if (gmBtn is null)
        {
            return;
        }

        var allowed = ServiceOptions.Current.DebugPanel || (GetChannel() && !GetChannel(nameof(ChanelType.common)));
        gmBtn.SetActive(allowed);
        if (allowed && gmBtn.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenDebugPanel);
        }
    }

    /// <summary>Opens the level-skip panel (reachable only through the debug button).</summary>
    public void OpenDebugPanel()
    {
        gmPanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (ControlBindings.Pressed(ControlBindings.Back) && !AdOverlay.HoldsBackKey && !GameObject.Engine.GetSystem<BackKeyHolders>().TryHandle())
        {
            OnBackKey();
        }
    }

    /// <summary>The device's back key: the channel's exit dialog where there is one, then the game's own.</summary>
    public void OnBackKey()
    {
        if (Sdk.IsSupportExit())
        {
            Sdk.OpenExitGame();
        }

        if (exitPanel is null || exitPanel.GameObject.ActiveSelf || GetStoreAChannel() || GetStoreBChannel() || GetStoreCChannel())
        {
            return;
        }

        exitPanel.GameObject.SetActive(true);
    }

    // ---------------------------------------------------------------- channels

    /// <summary>A no-ad channel ("sucai", "common" or the test project): rewards without video, no banner or interstitials.</summary>
    public bool GetChannel() => IsNoAdChannel();

    /// <summary>
    /// The no-ad channel check without an adapter: the start-of-day work (first-install gold) asks before the
    /// scene has made one.
    /// </summary>
    public static bool IsNoAdChannel() =>
        Sdk.GetChannel() is nameof(ChanelType.sucai) or nameof(ChanelType.common) || IsTestProject();

    public bool GetChannel(string channel) => Sdk.GetChannel() == channel;

    public bool GetSucaiChannel() => GetChannel(nameof(ChanelType.sucai));

    public bool GetStoreAChannel() => GetChannel(nameof(ChanelType.storeA));

    public bool GetStoreBChannel() => GetChannel(nameof(ChanelType.storeB));

    public bool GetStoreCChannel() => GetChannel(nameof(ChanelType.storeC));

    public bool GetTestChannel() => IsTestProject();

    private static bool IsTestProject()
    {
        var id = Sdk.GetPrjid();
        Log.Info("项目id:" + id);
        return id == nameof(ChanelType.Kelvarin);
    }

    // ---------------------------------------------------------------- rewarded videos

    /// <summary>
    /// Shows the rewarded video of <paramref name="title"/>; <paramref name="callback"/> runs once, only
    /// when the video was watched to the end (at once in a no-ad channel). Otherwise a tip says why.
    /// </summary>
    public void OnShowAd(string title, ED_Void? callback)
    {
        if (GetChannel())
        {
            Run(callback, "reward");
            return;
        }

        if (!Sdk.IsAdReady(title))
        {
            ShowTip(NoVideoTip);
            return;
        }

        var done = false;
        Sdk.OpenAd(title, (result, _) =>
        {
            if (done)
            {
                return;
            }

            done = true;
            if (result == AdResult.Success)
            {
                Run(callback, "reward");
            }
            else
            {
                ShowTip(VideoFailedTip);
            }
        });
    }

    /// <summary>Whether a rewarded video for <paramref name="title"/> can be shown now.</summary>
    public bool CheckAdReady(string title) => GetChannel() || Sdk.IsAdReady(title);

    /// <summary>Shows <paramref name="btn"/> exactly when a video is ready.</summary>
    public void CheckAdReady(string title, GameObject? btn)
    {
        if (btn is not null)
        {
            btn.SetActive(CheckAdReady(title));
        }
    }

    /// <summary>A short floating message that rises and disappears (also while the game is paused).</summary>
    public void ShowTip(string tip)
    {
        Log.Info("tip: " + tip);
        if (Tip is null)
        {
            Pax.Visuals.Toast(tip);
            return;
        }

        Tweens.KillTarget(Tip.Transform);
        Tip.SetActive(true);
        Tip.Transform.LocalPosition = new Vector3(0, 300, 0);
        var label = Tip.GetComponent<Text>() ?? Tip.GetComponentInChildren<Text>();
        if (label is not null)
        {
            label.Value = tip;
        }

        var tipObject = Tip;
        Tip.Transform.TweenLocalPosition(new Vector3(0, 600, 0), 1f)
            .SetUpdate(unscaled: true)
            .SetTarget(Tip.Transform)
            .OnComplete(() => tipObject.SetActive(false));
    }

    // ---------------------------------------------------------------- banner, message strip, video area

    public void ShowAdBanner()
    {
        if (GetChannel())
        {
            return;
        }

        Sdk.OpenAd(AdPositions.Banner);
        Log.Info("open banner:");
    }

    public void HideAdBanner()
    {
        Sdk.CloseAd(AdPositions.Banner);
        Log.Info("close banner:");
    }

    public void OnShowMSG(string title)
    {
        SwapBannerLater(show: false);
        if (m_bottomHT is not null)
        {
            m_bottomHT.SetActive(true);
        }

        Sdk.OpenYsAd(m_bottomHT, AdPositions.LoadMsg);
        IsShowingMsg = true;
        Log.Info("OnShowMSG:" + title);
    }

    public void OnHideMSG(string title)
    {
        if (m_bottomHT is not null)
        {
            m_bottomHT.SetActive(false);
        }

        Sdk.CloseAd(title);
        SwapBannerLater(show: true);
        Log.Info("OnHideMSG:" + title);
        IsShowingMsg = false;
    }

    public void OnShowPax()
    {
        if (GetChannel())
        {
            return;
        }

        if (m_mainHT is not null)
        {
            m_mainHT.SetActive(true);
        }

        Sdk.OpenYsAdWhenReady(m_mainHT, AdPositions.MiniVideo);
        Log.Info("show PAX:");
    }

    public void OnHidePax()
    {
        if (m_mainHT is not null)
        {
            m_mainHT.SetActive(false);
        }

        Sdk.CloseAd(AdPositions.MiniVideo);
        Log.Info("hide PAX:");
    }

    private void SwapBannerLater(bool show)
    {
        if (bannerSwap is not null)
        {
            StopCoroutine(bannerSwap);
            bannerSwap = null;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            if (show)
            {
                ShowAdBanner();
            }
            else
            {
                HideAdBanner();
            }

            return;
        }

        bannerSwap = StartCoroutine(SwapBanner(show));
    }

    private IEnumerator SwapBanner(bool show)
    {
        // real time: the exit dialog pauses the game while it swaps the strip in
        yield return new WaitForSecondsRealtime(BannerSwapDelay);
        bannerSwap = null;
        if (show)
        {
            ShowAdBanner();
        }
        else
        {
            HideAdBanner();
        }
    }

    // ---------------------------------------------------------------- interstitials

    /// <summary>
    /// Asks for the interstitial of <paramref name="title"/>; <paramref name="callback"/> always runs
    /// (after the ad, or at once when none is shown). On "storeA" only automatic requests show one.
    /// </summary>
    public void OnShowAdPlaque(string title, bool isAutoRequest, ED_Void? callback)
    {
        if (Sdk.IsAdBeOpenInLevel(title, Chapter) && !GetChannel())
        {
            if (!GetStoreAChannel() || isAutoRequest)
            {
                var done = false;
                Sdk.OpenAd(title, (_, _) =>
                {
                    if (!done)
                    {
                        done = true;
                        Run(callback, "interstitial");
                    }
                });
                Log.Info("OnShowAdPlaque:" + title);
                return;
            }

            Log.Info("该渠道需要自动插屏，广告埋点为:" + title);
        }

        Run(callback, "interstitial");
    }

    // ---------------------------------------------------------------- pages and panels

    public void OpenUser() => Sdk.OpenUserAgreementByWeb();

    public void OpenPrivacy() => Sdk.OpenPrivacyPolicy();

    public void OnMoreGame() => Sdk.OpenMoreGame();

    public void ShowSettingPanel() => settingPanel?.OnOpen();

    public void HideSettingPanel() => settingPanel?.OnClose();

    public bool IsSettingPanelShow() => settingPanel?.IsShown ?? false;

    public void ShowPauseAdPanel(ED_Void? callBack)
    {
        pauseAdPanel?.OnOpen(callBack);
        HideAdBanner();
    }

    // ---------------------------------------------------------------- remote values

    public string? GetConfigValue(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("获取线上参数错误,请检查key:" + key);
            return null;
        }

        return Sdk.GetConfigValue(key);
    }

    /// <summary>Fetches the remote configuration, then hands the value of <paramref name="key"/> to <paramref name="callBack"/>.</summary>
    public void GetServerConfig(string key, ED_Void_S? callBack)
    {
        var sdk = Sdk;
        Action<bool>? handler = null;
        handler = ok =>
        {
            sdk.ConfigReady -= handler;
            if (!ok)
            {
                return;
            }

            var value = GetConfigValue(key);
            try
            {
                callBack?.Invoke(value ?? string.Empty);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "server config callback");
            }

            Log.Info("服务器配置Key:" + key + "对应值为:" + value);
        };
        sdk.ConfigReady += handler;
        sdk.InitGameConfig(1);
    }

    // ---------------------------------------------------------------- special-weapon guide

    /// <summary>True while the special-weapon guide is still due.</summary>
    public bool IsGuideRpg
    {
        get => PlayerPrefs.GetInt(GuideRpgKey, 0) == 0;
        set
        {
            PlayerPrefs.SetInt(GuideRpgKey, value ? 0 : 1);
            PlayerPrefs.Save();
        }
    }

    public bool CheckGuideRpg() => Chapter == 7 && IsGuideRpg;

    // ---------------------------------------------------------------- statistics

    public void OnTjCustom(string eventId, string key, string value) => TjEvents.Custom(eventId, key, value);

    public void OnTjCustom(string eventId) => TjEvents.Custom(eventId);

    public void OnTjStartLevel() => TjEvents.StartLevel(Chapter);

    public void OnTjLevelFail() => TjEvents.FailLevel(Chapter);

    public void OnTjStartWin() => TjEvents.FinishLevel(Chapter);

    private static void Run(ED_Void? callback, string what)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what + " callback");
        }
    }
}
