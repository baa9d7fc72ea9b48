using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>
/// Gold for the time the game was away: measured from the first focus loss or pause after the last
/// settlement to the next return, paid when it reaches the designer minimum and for at most the
/// designer maximum, doubled for a video. When nothing is due it opens the daily sign-in instead.
/// </summary>
public sealed class OffLinePanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/OffLinePanel";
    public const string OfflineEarningsKey = "OfflineEarnings";
    public const string TimerId = "OfflineEarningsPanel";

    // the running game's open idle-earnings panels
    private sealed class Open
    {
        public OffLinePanel? sOffLinePanel;
        public UITool? sSignInPanel;
    }

    private static Open S => GameServices.State<Open>();

    public static OffLinePanel? sOffLinePanel { get => S.sOffLinePanel; set => S.sOffLinePanel = value; }
    public static UITool? sSignInPanel { get => S.sSignInPanel; set => S.sSignInPanel = value; }

    public RectTransform? tran_Light;
    public Text? tx_Earnings;
    public double OfflineTime;
    public Button? btn_Get;
    public Button? btn_Ads;
    public int goldCount;

    /// <summary>
    /// Set by the first payment, so that the plain button and a late video reward cannot both pay.
    /// </summary>
    private bool taken;

    /// <summary>Focus lost or paused: remembers when the absence began (an earlier one stays).</summary>
    public static void CloseGame()
    {
        if (!GamePlayerPrefs.HasKey(OfflineEarningsKey))
        {
            GamePlayerPrefs.SetActionTimer(OfflineEarningsKey);
            GamePlayerPrefs.Save();
        }
    }

    /// <summary>Created, focus gained or resumed: pays an absence that is long enough, else offers the sign-in.</summary>
    public static void OpenGame()
    {
        var nuvo = NuvoManager.Live;
        if (nuvo is not null && nuvo.isWinPanel)
        {
            return;
        }

        if (GamePlayerPrefs.HasKey(OfflineEarningsKey))
        {
            var t = Math.Floor(GamePlayerPrefs.GetActionTimer(OfflineEarningsKey));
            var limits = GameSetting.Instance.v2_OfflineEarningsTime;
            if (t >= limits.X)
            {
                t = Math.Min(t, limits.Y);
                UIManager.Instance?.ShowMaskTime(1f);
                if (!sOffLinePanel.Exists())
                {
                    var away = t;
                    var timers = TimerManager.Instance;
                    timers?.DoKill(TimerId);
                    timers?.DoTime(0.7f, () =>
                    {
                        if (sOffLinePanel.Exists())
                        {
                            return;
                        }

                        sOffLinePanel = UIManager.Instance?.Open<OffLinePanel>(PrefabPath, UICanvasLayout.TopCanvas, p => p.OfflineTime = away, UIManager.OpenType.FadeIn, 0.3f);
                    })?.SetId(TimerId);
                }

                return;
            }

            // too short an absence (or a clock set back): nothing is due
            GamePlayerPrefs.DeleteKey(OfflineEarningsKey);
            GamePlayerPrefs.Save();
        }

        if (!sSignInPanel.Exists() && SignInPanel.PopupSignInPanel())
        {
            var timers = TimerManager.Instance;
            timers?.DoTime(0.5f, () =>
            {
                // the calendar waits for the home screen: over a started level it would take the shot's press
                // (every level begins on the home screen, which calls here again)
                if (sSignInPanel.Exists() || !SignInPanel.PopupSignInPanel() || !HomeScreenShowing())
                {
                    return;
                }

                sSignInPanel = UIManager.Instance?.Open<SignInPanel>(SignInPanel.PrefabPath, UICanvasLayout.TopCanvas, null, UIManager.OpenType.None, 0.3f);
            });
        }
    }

    /// <summary>True while the level controller shows its home panel (the level has not started).</summary>
    private static bool HomeScreenShowing() =>
        GameController.Instance is { IsDestroyed: false, b_GameEnd: false, sHomePanel: { IsDestroyed: false } home } game
        && home.IsActiveAndEnabled && !(game.playerView?.b_InGame ?? false);

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_Get, OnClickGet);
        ScreenTools.Bind(btn_Ads, OnClickAds);
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.isCanNotShowPax = true;
        nuvo.isOfflinePanel = true;
        nuvo.OnHideMSG(AdPositions.LoadMsg);
        nuvo.OnHidePax();
        if (!nuvo.CheckAdReady(AdPositions.Out))
        {
            ScreenTools.SetShown(btn_Ads, false);
        }
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } nuvo)
        {
            // The flags drop before OnShowPax is called, so that call no longer runs under the
            // block OnEnable raised.
            nuvo.isCanNotShowPax = false;
            nuvo.isOfflinePanel = false;
            if (nuvo.IsShowingMsg && !nuvo.isMainPanel)
            {
                nuvo.OnShowMSG(AdPositions.LoadMsg);
            }

            if (nuvo.isMainPanel)
            {
                nuvo.OnShowPax();
            }
        }
    }

    public override void SuperOnStart()
    {
        tran_Light?.TweenLocalEuler(new Vector3(0, 0, 360), 5f).SetEase(Ease.Linear).SetLoops(-1).SetId(this).SetTarget(this);
        // OfflineTime has to be set by then; OpenGame does so in the setup callback it passes to
        // Open.
        goldCount = IdleIncome.OfflineGold(OfflineTime, IdleIncome.OfflineProfitLevel);
        if (tx_Earnings is not null)
        {
            tx_Earnings.Value = LargeNumberController.ToText(LargeNumberController.ToScientificCountForFloat(goldCount));
        }
    }

    protected override void OnDestroy()
    {
        // The light's tween carries this panel both as its id and as its target, and it loops
        // forever, so it must not outlive the panel.
        Tweens.Kill(this);
        Tweens.KillTarget(this);
        if (sOffLinePanel == this)
        {
            sOffLinePanel = null;
        }
    }

    public void OnClickGet() => Take(goldCount, "OfflineEarnings");

    public void OnClickAds()
    {
        if (taken)
        {
            return;
        }

        // Take tests taken again when the reward arrives, since the plain button may have been
        // used in between. A goldCount of 300 pays 600 here.
        ScreenTools.RewardedVideo(AdPositions.Out, () => Take(goldCount * 2, "OfflineX2"));
    }

    private void Take(int amount, string reason)
    {
        if (taken || IsDestroyed)
        {
            return;
        }

        taken = true;
        SoundManager.Instance?.PlayEffect("gold_get");
        ScreenTools.FlyGold(Transform, amount, reason);
        GamePlayerPrefs.DeleteKey(OfflineEarningsKey);
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, () => Tweens.Kill(this), 0.3f, Ease.Linear);
        // Cleared now rather than in OnDestroy, which comes only after the fade, so that the
        // OpenGame call below does not find the closing panel.
        if (sOffLinePanel == this)
        {
            sOffLinePanel = null;
        }

        // A fresh stamp measures about 0, so with a positive minimum OpenGame deletes it, saves
        // and moves on to the sign-in check. If the win flag is up, OpenGame returns first and the
        // stamp remains.
        GamePlayerPrefs.SetActionTimer(OfflineEarningsKey);
        OpenGame();
    }
}
