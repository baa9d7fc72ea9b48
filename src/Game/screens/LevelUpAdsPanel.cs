/*
 * Offers five levels of one attribute, either for a video or at once, and adKey decides which: an
 * empty key means no video is needed. SetAttribute and OnEnable set the key, RefreshAdButton turns
 * it into the visible buttons, and OnClickAds follows it to Reward. Reward adds the levels and
 * then goes through Close, the same exit the decline buttons use. While the panel is enabled it
 * also holds back the message and pax displays, and OnDisable brings them back according to which
 * panel is showing.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>The offer of five levels of one attribute at once, for a video (the profit offer needs none).</summary>
public sealed class LevelUpAdsPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/LevelUpAdsPanel";
    public const int Levels = 5;

    public ArchivesType en_ArchivesType = ArchivesType.RangeLevel;
    public Image? img_Icon;
    public RectTransform? tran_rot;
    public Button? btn_ads;
    public Button? btn_close;

    /// <summary>"No thanks", shown in the video button's place when no video can be offered.</summary>
    public Button? btn_no;
    public ED_Void? ED_OnClose;
    public ED_Void? ED_LevelUp;
    public string adKey = string.Empty;

    /// <summary>The attribute's name shown on the offer.</summary>
    public Text? tx_attribute;

    private bool closing;

    public void SetAttribute(ArchivesType attribute)
    {
        en_ArchivesType = attribute;
        // Only RangeLevel gets a video key; any other attribute gets an empty one, so its offer is
        // granted on the click.
        adKey = attribute == ArchivesType.RangeLevel ? AdPositions.UpgradeDamage : string.Empty;
        RefreshAdButton();
        if (tx_attribute is not null)
        {
            SKUtils.SetTextFromTemp(tx_attribute, "@attr_" + attribute);
        }
    }

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_ads, OnClickAds);
        ScreenTools.Bind(btn_close, Close);
        ScreenTools.Bind(btn_no, Close);
        tran_rot?.TweenLocalEuler(new System.Numerics.Vector3(0, 0, 360), 5f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.isCanNotShowPax = true;
        nuvo.OnHideMSG(AdPositions.LoadMsg);
        // OnDisable clears the key, so a RangeLevel offer that is enabled again needs it restored
        // before the buttons are refreshed.
        if (en_ArchivesType == ArchivesType.RangeLevel)
        {
            adKey = AdPositions.UpgradeDamage;
        }

        RefreshAdButton();
        if (nuvo.isMainPanel)
        {
            nuvo.OnHidePax();
        }
    }

    // the attribute may be given after the offer woke: its own key decides
    private void RefreshAdButton()
    {
        // Exactly one of the two buttons shows. With an empty key the offer button always does;
        // for RangeLevel with no video ready, btn_no takes its place.
        var offered = adKey.Length == 0 || ScreenTools.AdReady(adKey);
        ScreenTools.SetShown(btn_ads, offered);
        ScreenTools.SetShown(btn_no, !offered);
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } nuvo)
        {
            // Cleared before OnShowPax below, undoing what OnEnable set.
            nuvo.isCanNotShowPax = false;
            if ((nuvo.IsShowingMsg && !nuvo.isMainPanel) || nuvo.isWinPanel)
            {
                nuvo.OnShowMSG(AdPositions.LoadMsg);
            }

            if (nuvo.isMainPanel)
            {
                nuvo.OnShowPax();
            }
        }

        adKey = string.Empty;
    }

    public override void SuperOnStart()
    {
        if (img_Icon is not null)
        {
            // The icon is chosen once, at start, for example "icon_ads_RangeLevel"; a later
            // SetAttribute updates the name and buttons but not this picture.
            img_Icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "icon_ads_" + en_ArchivesType);
        }
    }

    protected override void OnDestroy() => Tweens.KillTarget(this);

    public void OnClickAds()
    {
        if (closing)
        {
            return;
        }

        if (adKey.Length == 0)
        {
            Reward();
            return;
        }

        var position = adKey;
        ScreenTools.RewardedVideo(position, Reward);
    }

    private void Reward()
    {
        // A video callback that arrives once the panel is closing grants nothing.
        if (closing)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("levelup");
        // The levels are added before ED_LevelUp fires, so its listeners already read the raised
        // count.
        Archives.AddArchiveCount(en_ArchivesType, Levels, "AdsLevelUp");
        ED_LevelUp?.Invoke();
        Close();
    }

    public void Close()
    {
        if (closing || IsDestroyed)
        {
            return;
        }

        closing = true;
        var onClose = ED_OnClose;
        // Cleared before the call, and with closing already set, so a handler that calls Close
        // again returns early and is not run twice.
        ED_OnClose = null;
        onClose?.Invoke();
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
    }
}
