using TitanScope.Game.Framework.Settings;
using System.Collections;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow.Panels;

/// <summary>
/// The screen before a level: the map's caption, the kill bar, the shop and sign-in buttons with their
/// badges, the settings drop-down and start. Raises <see cref="ED_OnStart"/> once when the player starts.
/// </summary>
public class HomePanel : UITool
{
    public const string SignInPanelPath = "UI/Prefabs/SignInPanel";
    public const string ItemPanelPath = "UI/Prefabs/ItemPanel";

    // the running game's first home screen
    private sealed class Run
    {
        public bool b_ShotLog = true;
    }

    private static Run S => GameServices.State<Run>();

    /// <summary>The logo shows on the first home screen of a run only.</summary>
    public static bool b_ShotLog { get => S.b_ShotLog; set => S.b_ShotLog = value; }

    public Button? btn_Shop;
    public Button? btn_SignIn;
    public Button? btn_ReadyGame;
    public Button? btn_StartGame;
    public GameObject? Log;
    public GameObject? LevelUpA;
    public GameObject? Online;
    public GameObject? go_Level;
    public GameObject? go_Kill;
    public GameObject? shopTip;
    public Text? tx_name;
    public Text? tx_data;
    public Text? tx_tips;
    public Text? tx_level;
    public Image? img_Icon;
    public MapTemplate? temp_map;
    public ED_Void? ED_OnStart;
    private readonly List<UITool> openTools = [];
    /// <summary>
    /// Frame rate to return to when the level starts; SuperOnStart replaces the default with the
    /// rate in force at that moment.
    /// </summary>
    public int oldFrame = 60;

    public override void SuperOnAwake()
    {
        // Chapter 3 without the guide's done flag hides LevelUpA until the guide reports that it
        // is over. Chapters 1 and 2 hide the online, shop and sign-in entries altogether.
        var chapter = GameManager.Chapter;
        if (chapter == 3 && !GamePlayerPrefs.GetBool(GuidePanel.DoneKey))
        {
            LevelUpA?.SetActive(false);
            UIManager.Instance?.Open<GuidePanel>(GuidePanel.Path, UICanvasLayout.TopCanvas, g => g.ED_OnOver += () => LevelUpA?.SetActive(true));
        }

        if (chapter <= 2)
        {
            Online?.SetActive(false);
            btn_Shop?.GameObject.SetActive(false);
            btn_SignIn?.GameObject.SetActive(false);
        }

        // The flag is static and tested before it is cleared, so the first panel keeps its logo
        // and each later one hides it.
        if (!b_ShotLog)
            Log?.SetActive(false);
        b_ShotLog = false;

        btn_SignIn?.OnClick.AddListener(OnClickSignIn);
        btn_Shop?.OnClick.AddListener(OnClickShop);
        btn_ReadyGame?.OnClick.AddListener(OnClickStartGame);
        btn_StartGame?.OnClick.AddListener(OnClickStartGame);
        NuvoManager.instance.ShowAdBanner();
    }

    public override void SuperOnStart()
    {
        if (temp_map is not null)
        {
            SKUtils.SetTextFromTemp(tx_name, temp_map.strName);
            SKUtils.SetTextFromTemp(tx_data, temp_map.strData);
            SKUtils.SetTextFromTemp(tx_tips, temp_map.strTips);
        }

        if (tx_level is not null)
            tx_level.Value = LevelCaption(GameManager.Chapter);
        go_Level?.SetActive(false);
        go_Kill?.SetActive(true);
        oldFrame = Time.TargetFrameRate;
        Time.TargetFrameRate = 30;
    }

    protected override void OnEnable()
    {
        var adapter = NuvoManager.instance;
        // ItemPanel clears this flag while the shop is open and sets it again on closing, so the
        // two classes must agree on its meaning.
        adapter.isMainPanel = true;
        TjEvents.HomeShow();
        StartCoroutine(ShowPaxWhenLoaded());
        CheckShopTip();
    }

    protected override void OnDisable()
    {
        // Goes through Live, which can be null, in which case there is nothing to hide.
        if (NuvoManager.Live is { } adapter)
        {
            adapter.OnHidePax();
            adapter.isMainPanel = false;
        }
    }

    protected override void OnDestroy()
    {
        // The badge pulse loops without end, so it has to be stopped by hand.
        if (shopTip is not null)
            Tweens.Kill(shopTip);
    }

    // the home placement waits for the loading overlay to go
    private IEnumerator ShowPaxWhenLoaded()
    {
        yield return null;
        // The pattern also fails when Live is null, so the wait ends if the adapter goes away, and
        // the block below is then skipped.
        while (NuvoManager.Live is { isLoading: true })
            yield return null;
        if (NuvoManager.Live is { } adapter)
        {
            // isCanNotShowPax holds back only this placement; the banner is requested either way.
            if (!adapter.isCanNotShowPax)
                adapter.OnShowPax();
            adapter.ShowAdBanner();
        }
    }

    /// <summary>"Level 8" / "第8关": the words the win screen uses for a level too.</summary>
    public static string LevelCaption(int chapter) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SKUtils.GetTextFromTemp("@1004"), chapter);

    // The sponsored clip sits on the adapter's canvas above every screen: while anything opens over home
    // (a dialog, the settings list, an ad) it steps back, so it never lies over what the player looks at.
    protected override void LateUpdate()
    {
        if (NuvoManager.Live?.m_mainHT?.GetComponent<CanvasGroup>() is not { } clip)
            return;
        var covered = IsCovered();
        clip.Alpha = covered ? 0f : 1f;
        clip.BlocksRaycasts = !covered;
    }

    private bool IsCovered()
    {
        if (GetComponentInChildren<BtnSetting>() is { b_IsOpen: true })
            return true;
        // looked at every frame: the panels are gathered into a list kept for it
        var tools = openTools;
        tools.Clear();
        GameObject.Engine.Scenes.FindObjectsOfType(tools);
        foreach (var tool in tools)
        {
            if (tool != this && tool.GameObject.ActiveInHierarchy && DimsTheScreen(tool))
            {
                tools.Clear();
                return true;
            }
        }

        tools.Clear();

        return NuvoManager.Live is { } adapter && (adapter.IsSettingPanelShow() || adapter.exitPanel is { GameObject.ActiveInHierarchy: true } || adapter.pauseAdPanel is { GameObject.ActiveInHierarchy: true });
    }

    // a dialog lays a dim over the screen (on itself or as its first part); the aiming panel's catcher is clear
    private static bool DimsTheScreen(UITool tool)
    {
        var dim = tool.GetComponent<Image>() ?? tool.Transform.Find("Dim")?.GameObject.GetComponent<Image>();
        return dim is { Enabled: true } && dim.Color.A >= 0.2f;
    }

    /// <summary>Shows and pulses the shop badge while something new waits in the shop.</summary>
    public void CheckShopTip()
    {
        if (shopTip is null)
            return;
        // Stops the earlier pulse first, since this method runs on every enable and after each
        // shop visit and the loops would pile up. A pulse can stop anywhere between 1 and 1.2,
        // hence the scale reset in both branches.
        Tweens.Kill(shopTip);
        if (GameManager.CheckWeaponTip())
        {
            shopTip.SetActive(true);
            shopTip.Transform.LocalScale = Vector3.One;
            shopTip.Transform.TweenScale(1.2f, 0.5f).SetEase(Ease.InOutBack).SetLoops(-1).SetId(shopTip).SetTarget(shopTip);
        }
        else
        {
            shopTip.Transform.LocalScale = Vector3.One;
            shopTip.SetActive(false);
        }
    }

    public void OnClickSignIn()
    {
        var panel = PanelByPath.Open(SignInPanelPath, UICanvasLayout.TopCanvas);
        // Open returns null without a parent, a pooled object or a UITool on it; the hook is then
        // not told.
        if (panel is not null)
            IdleEarningsHooks.SignInPanelOpened?.Invoke(panel);
    }

    public void OnClickShop() => UIManager.Instance?.Open<ItemPanel>(ItemPanelPath, UICanvasLayout.MainCanvas);

    public void OnClickStartGame()
    {
        NuvoManager.instance.OnTjStartLevel();
        TjEvents.LevelDifficulty(((GameDifficulty)PlayerOptions.Choice(PlayerOptions.Difficulty)).ToString().ToLowerInvariant());
        var start = ED_OnStart;
        ED_OnStart = null;
        start?.Invoke();
        Time.TargetFrameRate = oldFrame;
    }
}
