using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Services;

/// <summary>
/// The game's exit dialog ("CloseButton", "ExitButton", "AgainButton"). While shown the game is
/// paused, the banner and the video area give way to the message strip, and the "exit_game"
/// interstitial is requested.
/// </summary>
public sealed class ExitView : GameBehaviour
{
    private bool wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        Find("CloseButton")?.OnClick.AddListener(Close);
        Find("AgainButton")?.OnClick.AddListener(Close);
        Find("ExitButton")?.OnClick.AddListener(Exit);
    }

    private Button? Find(string name) => Transform.FindDeep(name)?.GameObject.GetComponent<Button>();

    protected override void OnEnable()
    {
        Wire();
        var adapter = NuvoManager.Live;
        PauseTime.Stop();
        if (adapter is null)
        {
            return;
        }

        adapter.HideAdBanner();
        adapter.OnHidePax();
        adapter.OnShowMSG(AdPositions.LoadMsg);
        adapter.OnShowAdPlaque(AdPositions.ExitGame, true, null);
    }

    protected override void OnDisable()
    {
        if (GameObject.Engine.IsQuitting)
        {
            return;
        }

        PauseTime.Resume();
        var adapter = NuvoManager.Live;
        if (adapter is null || GameObject.IsDestroyed)
        {
            return;
        }

        if (adapter.isMainPanel && !adapter.isCanNotShowPax)
        {
            adapter.OnShowPax();
        }

        if (adapter.IsShowingMsg || adapter.isMainPanel)
        {
            adapter.OnHideMSG(AdPositions.LoadMsg);
        }
    }

    public void Close() => GameObject.SetActive(false);

    public void Exit()
    {
        Close();
        Application.Quit();
    }
}

/// <summary>A pausing ad dialog of one channel: "AgainButton" closes it and continues the caller's flow.</summary>
public sealed class PauseAdPanel : GameBehaviour
{
    private ED_Void? callBack;
    private bool wired;

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        Find("CloseButton")?.OnClick.AddListener(Close);
        Find("ExitButton")?.OnClick.AddListener(Close);
        Find("AgainButton")?.OnClick.AddListener(Again);
    }

    private Button? Find(string name) => Transform.FindDeep(name)?.GameObject.GetComponent<Button>();

    public void OnOpen(ED_Void? cb)
    {
        Wire();
        callBack = cb;
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        Wire();
        PauseTime.Stop();
        NuvoManager.Live?.OnHidePax();
    }

    protected override void OnDisable()
    {
        if (!GameObject.Engine.IsQuitting)
        {
            PauseTime.Resume();
        }
    }

    public void Close() => GameObject.SetActive(false);

    public void Again()
    {
        var cb = callBack;
        callBack = null;
        Close();
        try
        {
            cb?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "pause ad callback");
        }
    }
}

/// <summary>Sits on a video button; hides its cover when made.</summary>
public sealed class RewardVideoButton : GameBehaviour
{
    public bool isAvailable;
    public GameObject? maskGo;

    protected override void Awake()
    {
        if (maskGo is not null)
        {
            maskGo.SetActive(false);
        }
    }
}

/// <summary>Shows the native message strip ("load_msg") while its screen is active.</summary>
public sealed class ShowOrHideBanner : GameBehaviour
{
    protected override void OnEnable() => NuvoManager.instance.OnShowMSG(AdPositions.LoadMsg);

    protected override void OnDisable()
    {
        if (!GameObject.Engine.IsQuitting)
        {
            NuvoManager.Live?.OnHideMSG(AdPositions.LoadMsg);
        }
    }
}

/// <summary>
/// The framework's interstitial and banner front. In this game interstitials and banners come from
/// the channel adapter, so these calls only mark the moments at which one would fit.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>The moments reported so far (newest last), for tools and tests.</summary>
    public List<string> Moments { get; } = [];

    public void PlayInterstitial(string? parameters) => Mark("interstitial", parameters);

    public void PlayInterstitialAndTag(string? parameters, string tag) => Mark("interstitial:" + tag, parameters);

    public void ShowBanner() => Mark("banner", "show");

    public void HideBanner() => Mark("banner", "hide");

    private void Mark(string what, string? parameters)
    {
        Moments.Add(parameters is null ? what : what + " " + parameters);
        if (Moments.Count > 100)
        {
            Moments.RemoveAt(0);
        }
    }
}
