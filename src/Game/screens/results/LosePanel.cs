using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens.Results;

/// <summary>
/// The result screen of a lost level: pays the scenery gold as a consolation the moment it starts,
/// offers the damage upgrade a second later, then shows retry; retrying first offers the rocket
/// launcher (three rockets for the next attempt) for a video before the level restarts.
/// </summary>
public class LosePanel : UITool
{
    public const string PanelName = "LosePanel_B";
    public const string PrefabPath = "UI/Prefabs/" + PanelName;
    public const string ShortPrefabPath = "UI/Prefabs/LosePanel";
    public const int RocketShots = 3;

    public Button? btn_Reset;
    public Button? btn_CloseRpg;
    public Button? btn_adRpg;
    public Text? tx_character;
    public Text? tx_shatter;
    public Text? tx_all;
    public Text? tx_cause;
    public Text? tx_title;
    public GameObject? rpgPanel;

    /// <summary>Why the level was lost: the screen's title and the line under it say so.</summary>
    public LoseCause en_Cause;

    public int i_characterGold;
    public int i_shatterGold;
    public ED_Void? ED_OnReset;

    private bool b_Paid;
    private int oldFrame = 60;

    public int Sum => GoldMath.Add(i_characterGold, i_shatterGold);

    public override void LoadState()
    {
        btn_Reset = ScreenTools.FindButton(GameObject, "btn_Reset");
        btn_CloseRpg = ScreenTools.FindButton(GameObject, "btn_CloseRpg");
        btn_adRpg = ScreenTools.FindButton(GameObject, "btn_adRpg");
        tx_character = ScreenTools.Find<Text>(GameObject, "tx_character");
        tx_shatter = ScreenTools.Find<Text>(GameObject, "tx_shatter");
        tx_all = ScreenTools.Find<Text>(GameObject, "tx_all");
        tx_cause = ScreenTools.Find<Text>(GameObject, "tx_cause");
        // the title on the ribbon of the result card (the rocket offer has a title of its own)
        tx_title = ScreenTools.FindObject(GameObject, "Card") is { } card ? ScreenTools.Find<Text>(card, "Title") : null;
        rpgPanel = ScreenTools.FindObject(GameObject, "rpgPanel");
    }

    public override void SuperOnAwake()
    {
        LoadState();
        ScreenTools.Bind(btn_Reset, OnClickReset);
        ScreenTools.Bind(btn_CloseRpg, OnClickCloseRpg);
        ScreenTools.Bind(btn_adRpg, OnClickAdRpg);
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.isWinPanel = true;
        nuvo.OnTjLevelFail();
        nuvo.OnShowMSG(AdPositions.LoadMsg);
        nuvo.OnTjCustom(TjEvents.InGameEvent, "complete", "0");
        ScreenTools.Later(this, 0.9f, () => ScreenTools.Nuvo.OnShowAdPlaque(AdPositions.LevelFail, true, null));
        ScreenTools.SetShown(rpgPanel, false);
        if (!nuvo.CheckAdReady(AdPositions.SpecialWeapon))
        {
            ScreenTools.SetShown(btn_adRpg, false);
        }
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } nuvo)
        {
            nuvo.isWinPanel = false;
            nuvo.OnHideMSG(AdPositions.LoadMsg);
        }
    }

    public override void SuperOnStart()
    {
        ShowCause();
        SetCount(tx_character, 0);
        SetCount(tx_shatter, 0);
        SetCount(tx_all, 0);
        Tweens.Int(0, i_characterGold, 0.5f, v => SetCount(tx_character, v)).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
            Tweens.Int(0, i_shatterGold, 0.5f, v => SetCount(tx_shatter, v)).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
                Tweens.Int(0, Sum, 0.6f, v => SetCount(tx_all, v)).SetEase(Ease.Linear).SetTarget(this)));

        // the consolation is paid once, when the screen starts, whatever the player does next
        if (!b_Paid)
        {
            b_Paid = true;
            MoneyManager.Instance?.Add(MoneyType.Gold, Sum, "LosePanel");
        }

        ScreenTools.SetShown(btn_Reset, false);
        oldFrame = Time.TargetFrameRate;
        Time.TargetFrameRate = (int)WinPanel.ResultFrameRate;
        ScreenTools.Later(this, 1f, OpenUpgradeOffer);
    }

    protected override void OnDestroy()
    {
        Tweens.KillTarget(this);
    }

    /// <summary>Names the cause of the loss: the creature the humans fell to, or the bullets running out.</summary>
    public void ShowCause()
    {
        if (tx_title is not null)
        {
            tx_title.Value = SKUtils.GetTextFromTemp(LoseCauses.TitleKey(en_Cause));
        }

        if (tx_cause is not null)
        {
            tx_cause.Value = SKUtils.GetTextFromTemp(LoseCauses.LineKey(en_Cause));
        }
    }

    private void OpenUpgradeOffer()
    {
        var panel = UIManager.Instance?.Open<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, UICanvasLayout.TopCanvas, p =>
        {
            p.SetAttribute(ArchivesType.RangeLevel);
            p.ED_OnClose += OnCloseAdsPanel;
        }, UIManager.OpenType.Popup, 0.3f);

        // without the offer there is nothing to wait for
        if (panel is null)
        {
            OnCloseAdsPanel();
        }
    }

    public void OnCloseAdsPanel() => ScreenTools.SetShown(btn_Reset, true);

    /// <summary>Retry: first the rocket offer; a screen without one restarts at once.</summary>
    public virtual void OnClickReset()
    {
        if (rpgPanel is null)
        {
            Reset();
            return;
        }

        ScreenTools.SetShown(rpgPanel, true);
        ScreenTools.Nuvo.OnHideMSG(AdPositions.LoadMsg);
    }

    public void OnClickCloseRpg() => Reset();

    public void OnClickAdRpg() => ScreenTools.Nuvo.OnShowAd(AdPositions.SpecialWeapon, () =>
    {
        if (IsDestroyed)
        {
            return;
        }

        TjEvents.AdVideoReady(AdPositions.SpecialWeapon);
        Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, RPGButton.WeaponKey, "null");
        Archives.AddArchiveCount(ArchivesType.RewardWeapons, RPGButton.WeaponKey, RocketShots, "null");
        Reset();
    });

    private void Reset()
    {
        Time.TargetFrameRate = oldFrame;
        var reset = ED_OnReset;
        ED_OnReset = null;
        reset?.Invoke();
    }

    private static void SetCount(Text? label, int value)
    {
        if (label is not null)
        {
            label.Value = " " + value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
