/*
 * Offers the idle gold handed over by OnlineGold and pays it once or doubled. The opener sets
 * i_GoldCount and adds its reset to ED_OnGet before SuperOnStart prints the amount. Both payout
 * paths call ScreenTools.FlyGold and then Close, and Close runs ED_OnGet, which lets OnlineGold
 * start accruing again. The flag done guards the payout, while closed guards the closing steps.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>The pop-up for a large idle-gold collection: take it, or double it for a video. Closing forfeits it.</summary>
public sealed class OnlineBPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/OnlineBPanel";

    public int i_GoldCount;
    public Text? tx_Gold;
    public Button? btn_Ads;
    public Button? btn_Get;
    public Button? btn_Close;
    public Button? btn_Close2;

    /// <summary>Called whenever the pop-up closes: the accrual restarts.</summary>
    public ED_Void? ED_OnGet;

    private bool done;

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_Get, OnClickGet);
        ScreenTools.Bind(btn_Ads, OnClickAds);
        ScreenTools.Bind(btn_Close, Close);
        ScreenTools.Bind(btn_Close2, Close);
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.isCanNotShowPax = true;
        nuvo.OnShowMSG(AdPositions.LoadMsg);
        nuvo.OnHidePax();
        if (nuvo.GetStoreAChannel())
        {
            nuvo.OnShowAdPlaque(AdPositions.ExtraWin, true, null);
        }

        if (!nuvo.CheckAdReady(AdPositions.Home))
        {
            ScreenTools.SetShown(btn_Ads, false);
        }
    }

    /// <summary>
    /// Goes through Live rather than ScreenTools.Nuvo, so without a live manager nothing is undone
    /// here. OnShowPax is called only while isMainPanel is set.
    /// </summary>
    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } nuvo)
        {
            nuvo.OnHideMSG(AdPositions.LoadMsg);
            if (nuvo.isMainPanel)
            {
                nuvo.OnShowPax();
            }

            nuvo.isCanNotShowPax = false;
        }
    }

    public override void SuperOnStart()
    {
        if (tx_Gold is not null)
        {
            tx_Gold.Value = i_GoldCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClickGet()
    {
        if (done)
        {
            return;
        }

        // Set before the plaque is requested, so a second tap, or a video granted in the meantime,
        // finds the payout already claimed.
        done = true;
        SoundManager.Instance?.PlayEffect("gold_get");
        var amount = i_GoldCount;
        ScreenTools.Nuvo.OnShowAdPlaque(AdPositions.ExtraFail, false, () =>
        {
            ScreenTools.FlyGold(Transform, amount, "OnlineBPanel_getGold");
            Close();
        });
    }

    /// <summary>
    /// Leaves done unset until the video is granted, so a video that grants nothing keeps both
    /// buttons usable.
    /// </summary>
    public void OnClickAds()
    {
        if (done)
        {
            return;
        }

        var amount = i_GoldCount;
        ScreenTools.RewardedVideo(AdPositions.Home, () =>
        {
            // Get or Close may have been used while the video was pending, so the flag is checked
            // again before paying. An amount of 6000 pays 12000.
            if (done)
            {
                return;
            }

            done = true;
            SoundManager.Instance?.PlayEffect("gold_get");
            ScreenTools.FlyGold(Transform, amount * 2, "OnlineBPanel_AdgetGold");
            Close();
        });
    }

    private bool closed;

    public void Close()
    {
        if (closed || IsDestroyed)
        {
            return;
        }

        closed = true;
        done = true;
        // The delegate is moved out of the field before the call, so the reset runs at most once.
        var onGet = ED_OnGet;
        ED_OnGet = null;
        onGet?.Invoke();
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
    }
}
