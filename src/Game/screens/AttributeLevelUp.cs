/*
 * Runs one upgrade button whose level and price come from the stored archive count on each
 * refresh. Start subscribes UpdateLevel to gold changes and to three attribute counts, so a
 * purchase on one button also refreshes the others; OnDestroy undoes this. UpdateLevel picks the
 * gold or the video button by balance, and both clicks end in LevelUp, which stores the new level,
 * refreshes, and may then roll for the five-level offer. Animations carry this object as their id,
 * so one Kill stops whichever is running.
 */
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>
/// One attribute's upgrade button on the home screen: its level and the gold price of the next one,
/// bought with gold, or for a video when the gold is short. After an upgrade that leaves the player
/// unable to afford the next, a pop-up may offer five levels for a video, with a chance that grows
/// each time it is not shown.
/// </summary>
public sealed class AttributeLevelUp : GameBehaviour, ILevelUpNotifier
{
    public const string ProbabilityKey = "ad_levelUp";
    public const string NotEnoughGold = "Not enough golds";
    public const string NeedSight = "Need Sight lv.";

    public ArchivesType en_ArchivesType = ArchivesType.RangeLevel;
    public Image? img_icon;
    public Text? tx_price;
    public Text? tx_level;
    public Button? btn_Gold;
    public Button? btn_Ads;
    public Button? btn_un;
    public ParticleSystem? particle;
    public ED_Void? ED_LevelUpCallback;
    public int i_level;
    public int i_Price;
    public string key = string.Empty;
    public string adKey = string.Empty;

    private MoneyManager.MoneyData? gold;
    private bool subscribed;

    /// <summary>Gold price of the level after <paramref name="level"/>.</summary>
    public static int Price(ArchivesType attribute, int level) => attribute switch
    {
        ArchivesType.ViewLevel => unchecked(level * level * 200),
        ArchivesType.ProfitLevel => unchecked(level * 150),
        _ => (int)(MathF.Pow(level, 1.08f) * 100f / 5f) * 5,
    };

    /// <summary>
    /// ViewLevel falls to the empty string here and in AdKeyOf; UpdateLevel reads an empty ad key
    /// as "no video to wait for".
    /// </summary>
    public static string AnalyticsKey(ArchivesType attribute) => attribute switch
    {
        ArchivesType.RangeLevel => "weapon_damage",
        ArchivesType.ProfitLevel => "offline_profit",
        _ => string.Empty,
    };

    public static string AdKeyOf(ArchivesType attribute) => attribute switch
    {
        ArchivesType.RangeLevel => AdPositions.UpgradeDamage,
        ArchivesType.ProfitLevel => AdPositions.LevelUp,
        _ => string.Empty,
    };

    /// <summary>"等级" and the level for Chinese players (the table's "@level" word elsewhere, with a space).</summary>
    public static string LevelLabel(int level)
    {
        // A lookup that hands back the key itself is treated like the Chinese word: level 5 gives
        // "等级5", while a word such as "Level" gives "Level 5".
        var word = SKUtils.GetTextFromTemp("@level");
        var number = level.ToString(CultureInfo.InvariantCulture);
        return word == "等级" || word == "@level" ? "等级" + number : word + " " + number;
    }

    public void AddLevelUpListener(ED_Void listener) => ED_LevelUpCallback += listener;

    public void RemoveLevelUpListener(ED_Void listener) => ED_LevelUpCallback -= listener;

    protected override void Awake()
    {
        // References already assigned are kept; only the null ones are looked up by child name.
        img_icon ??= ScreenTools.Find<Image>(GameObject, "icon");
        tx_price ??= ScreenTools.Find<Text>(GameObject, "tx_price");
        tx_level ??= ScreenTools.Find<Text>(GameObject, "tx_level");
        btn_Gold ??= ScreenTools.FindButton(GameObject, "gold");
        btn_Ads ??= ScreenTools.FindButton(GameObject, "free");
        btn_un ??= ScreenTools.FindButton(GameObject, "un");
    }

    protected override void OnEnable()
    {
        // Both keys are derived on enable, so en_ArchivesType has to be set before; changing it
        // later leaves them on the old attribute until the next enable.
        key = AnalyticsKey(en_ArchivesType);
        adKey = AdKeyOf(en_ArchivesType);
    }

    protected override void Start()
    {
        // Up to chapter 2 the button hides itself and returns before subscribing, which is why
        // OnDestroy has to check what was really attached.
        if (GameManager.Chapter <= 2)
        {
            GameObject.SetActive(false);
            return;
        }

        gold = MoneyManager.Instance?.GetMoney(MoneyType.Gold);
        if (gold is not null)
        {
            gold.ED_OnBalanceChanged += OnGoldChanged;
        }

        Archives.AddCallback(nameof(ArchivesType.ProfitLevel), UpdateLevel);
        Archives.AddCallback(nameof(ArchivesType.ViewLevel), UpdateLevel);
        Archives.AddCallback(nameof(ArchivesType.RangeLevel), UpdateLevel);
        subscribed = true;
        ScreenTools.Bind(btn_Gold, OnClickGold);
        ScreenTools.Bind(btn_Ads, OnClickAds);
        // The level is read at click time: a stored ViewLevel of 4 shows "Need Sight lv.5".
        ScreenTools.Bind(btn_un, () => UITipsPanel.PopupUI(NeedSight + (Archives.GetArchiveCount(ArchivesType.ViewLevel, 1) + 1).ToString(CultureInfo.InvariantCulture)));
        UpdateLevel();
    }

    protected override void OnDestroy()
    {
        if (gold is not null && MoneyManager.Instance is not null)
        {
            gold.ED_OnBalanceChanged -= OnGoldChanged;
        }

        // Stays false when Start returned early, so callbacks that were never added are not
        // removed.
        if (subscribed)
        {
            Archives.RemoveCallback(nameof(ArchivesType.ProfitLevel), UpdateLevel);
            Archives.RemoveCallback(nameof(ArchivesType.ViewLevel), UpdateLevel);
            Archives.RemoveCallback(nameof(ArchivesType.RangeLevel), UpdateLevel);
        }

        // The pulse loops without end, so it has to be stopped by its id here.
        Tweens.Kill(this);
    }

    private void OnGoldChanged(int _) => UpdateLevel();

    /// <summary>
    /// Read afresh on each use; without a money manager it is 0, which makes any positive price
    /// unaffordable.
    /// </summary>
    private static int Balance => MoneyManager.Instance?.GetMoney(MoneyType.Gold).i_Count ?? 0;

    public void UpdateLevel()
    {
        // Subscriptions and video callbacks can arrive after the object is gone, so nothing below
        // may touch it then.
        if (IsDestroyed)
        {
            return;
        }

        if (img_icon is not null)
        {
            img_icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "icon_" + en_ArchivesType);
        }

        i_level = Archives.GetArchiveCount(en_ArchivesType, 1);
        // For RangeLevel at level 10: 10^1.08 is about 12.02, times 100 / 5 gives about 240.45,
        // cut to 240, times 5 is 1200. Cutting before the last factor keeps these prices multiples
        // of 5.
        i_Price = Price(en_ArchivesType, i_level);
        if (tx_level is not null)
        {
            tx_level.Value = LevelLabel(i_level);
        }

        if (tx_price is not null)
        {
            tx_price.Value = i_Price.ToString(CultureInfo.InvariantCulture);
        }

        // A balance equal to the price is enough.
        if (Balance >= i_Price)
        {
            ScreenTools.SetShown(btn_Gold, true);
            ScreenTools.SetShown(btn_Ads, false);
            StartPulse();
        }
        else
        {
            // The pulse must end before the shrink to the resting scale of 0.8 starts, or both
            // would drive the same scale.
            Tweens.Kill(this);
            pulsing = false;
            Transform.TweenScale(0.8f, 0.3f).SetEase(Ease.Linear).SetId(this);
            ScreenTools.SetShown(btn_Gold, false);
            ScreenTools.SetShown(btn_Ads, true);
            // Gold is short and the video is not ready, so there is nothing to offer and the whole
            // button goes.
            if (adKey.Length > 0 && !ScreenTools.AdReady(adKey))
            {
                GameObject.SetActive(false);
            }
        }
    }

    private void StartPulse()
    {
        // UpdateLevel runs on every gold change; a pulse already running is left alone so that it
        // does not restart each time.
        if (Tweens.IsTweening(this) && pulsing)
        {
            return;
        }

        Tweens.Kill(this);
        pulsing = true;
        var t = Transform;
        // Scales to 0.85 once after a random delay, so buttons refreshed together do not move in
        // step, then swings between 0.85 and 0.8. The second tween needs the id as well, or Kill
        // would miss the loop.
        t.TweenScale(0.85f, 0.5f).SetEase(Ease.Linear).SetDelay(GameRandom.Range(0.1f, 1f)).SetId(this).OnComplete(() =>
            t.TweenScale(0.8f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetId(this));
    }

    /// <summary>
    /// Tells the pulse from the shrink in UpdateLevel, since both tweens share the same id.
    /// </summary>
    private bool pulsing;

    public void OnClickGold()
    {
        // Level and price are worked out again from the archive instead of taken from the fields,
        // so the charge matches what is stored now.
        var level = Archives.GetArchiveCount(en_ArchivesType, 1);
        var price = Price(en_ArchivesType, level);
        if (Balance < price)
        {
            UITipsPanel.PopupUI(NotEnoughGold);
            UpdateLevel();
        }
        else
        {
            // Gold is taken before LevelUp because LevelUp compares the remaining balance with the
            // next price to decide on the offer.
            MoneyManager.Instance?.Use(MoneyType.Gold, price, "LevelUp");
            LevelUp(1);
            level = Archives.GetArchiveCount(en_ArchivesType, 1);
        }

        // Sent for a refused click too, with the level unchanged; after a purchase it carries the
        // level just reached.
        TjEvents.Upgrade(en_ArchivesType == ArchivesType.RangeLevel ? "weapon_damage" : "offline_profit", level);
    }

    public void OnClickAds()
    {
        TjEvents.Upgrade(key, Archives.GetArchiveCount(en_ArchivesType, 1));
        // Copied so that the callback reports the position that was asked for, even if adKey
        // changes while the video plays.
        var position = adKey;
        ScreenTools.Nuvo.OnShowAd(position, () =>
        {
            TjEvents.AdVideoReady(position);
            LevelUp(1);
        });
    }

    public void LevelUp(int count)
    {
        particle?.Play();
        // Listeners run before the count is added, so one that reads the archive here still sees
        // the old level.
        ED_LevelUpCallback?.Invoke();
        Archives.AddArchiveCount(en_ArchivesType, count, "LevelUp");
        UpdateLevel();
        // UpdateLevel has just set i_Price to the next level's price; a player who can pay it gets
        // no offer and no roll.
        if (Balance >= i_Price)
        {
            return;
        }

        var p = Archives.GetArchiveCount(ArchivesType.Probability, ProbabilityKey, 0);
        var r = GameRandom.Range(0, 100);
        // The stored chance is compared with a roll: at 30, a roll of 31 or more misses and raises
        // the chance by f_AdsProb, while 30 or less opens the offer.
        if (p < r)
        {
            Archives.AddArchiveCount(ArchivesType.Probability, ProbabilityKey, GameSetting.Instance.f_AdsProb, "LevelUp");
            return;
        }

        Archives.AddUnlockCount(ArchivesType.Probability, ProbabilityKey, 0);
        var attribute = en_ArchivesType;
        UIManager.Instance?.Open<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, UICanvasLayout.TopCanvas, panel =>
        {
            panel.SetAttribute(attribute);
            // Adds no level itself: it replays the effects and shows whatever count is stored when
            // the panel invokes it.
            panel.ED_LevelUp = () =>
            {
                particle?.Play();
                ED_LevelUpCallback?.Invoke();
                UpdateLevel();
            };
        }, UIManager.OpenType.Popup, 0.3f);
    }
}
