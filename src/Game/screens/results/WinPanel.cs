using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens.Results;

/// <summary>
/// The result screen of a won level: counts up the level and scenery gold, swings the multiplier
/// needle, pays the gold plainly or multiplied by a video, advances the weapon being earned by
/// fragments (revealing it when complete) or offers the next special bullet, and hands back to the
/// level controller on "Next". The level's gold is paid at most once, whatever is pressed.
/// </summary>
public class WinPanel : UITool
{
    public const string PanelName = "WinPanel_B";
    public const string PrefabPath = "UI/Prefabs/" + PanelName;
    public const string ShortPrefabPath = "UI/Prefabs/WinPanel";
    public const string BulletUnlockChapterKey = "PopupBulletUnlockChapter";
    public const string NeedleTweenId = "WinPanelNeedle";
    public const float NextButtonDelay = 2f;
    public const float ResultFrameRate = 30;

    public Button? btn_Next;
    public Button? btn_Get;
    public Button? btn_Ads;
    public Button? btn_More;
    public Text? tx_level;
    public Text? tx_character;
    public Text? tx_shatter;
    public Text? tx_all;
    public Text? tx_RrewardNumberText;
    public GameObject? go_WeaponExp;
    public SliderProgressBars? slider_WeaponExp;
    public Image? img_fill;
    public Image? img_bg_1;
    public Image? img_bg_2;
    public GameObject? Panel1;
    public GameObject? Panel2;
    public RectTransform? mPointRectTrans;
    public List<RectTransform> numberTextList = [];

    /// <summary>How much the multiplier under the needle (and the one paid) swells: as far as its cell of the strip allows.</summary>
    public const float ChosenLabelScale = 1.15f;

    /// <summary>The scene-style kill bar; adds the level's kills when the screen starts.</summary>
    public KillProgressBars? KillProgress;

    public int i_KillCount;
    public int i_characterGold;
    public int i_shatterGold;

    /// <summary>
    /// The part of the level's gold already in the balance: the level controller pays the plain reward in
    /// the same save that moves the chapter on, so a game closed on this screen keeps it. A collect then
    /// adds the rest of what it pays.
    /// </summary>
    public int i_BasePaid;
    public ED_Void? ED_OnNext;

    public bool b_next;
    public bool b_move;
    public int oldFrame = 60;
    public ShadowQuality oldShadow = ShadowQuality.High;
    public float tempRankNo;
    public int tempPosNo = -1;

    // the level's gold: paid once, by the plain collect or by the video, never both
    private bool b_Paid;
    private bool labelsSettled;

    /// <summary>Level gold plus scenery gold.</summary>
    public int Sum => GoldMath.Add(i_characterGold, i_shatterGold);

    /// <summary>Whether a reward has been taken (plain or multiplied).</summary>
    public bool IsPaid => b_Paid;

    /// <summary>Called after the panel is built: finds its parts by name.</summary>
    public override void LoadState()
    {
        btn_Next = ScreenTools.FindButton(GameObject, "btn_Next");
        btn_Get = ScreenTools.FindButton(GameObject, "btn_Get");
        btn_Ads = ScreenTools.FindButton(GameObject, "btn_Ads");
        btn_More = ScreenTools.FindButton(GameObject, "btn_More");
        tx_level = ScreenTools.Find<Text>(GameObject, "tx_level");
        tx_character = ScreenTools.Find<Text>(GameObject, "tx_character");
        tx_shatter = ScreenTools.Find<Text>(GameObject, "tx_shatter");
        tx_all = ScreenTools.Find<Text>(GameObject, "tx_all");
        tx_RrewardNumberText = ScreenTools.Find<Text>(GameObject, "tx_RrewardNumberText");
        go_WeaponExp = ScreenTools.FindObject(GameObject, "go_WeaponExp");
        slider_WeaponExp = ScreenTools.Find<SliderProgressBars>(GameObject, "slider_WeaponExp");
        img_fill = ScreenTools.Find<Image>(GameObject, "img_fill");
        img_bg_1 = ScreenTools.Find<Image>(GameObject, "img_bg_1");
        img_bg_2 = ScreenTools.Find<Image>(GameObject, "img_bg_2");
        Panel1 = ScreenTools.FindObject(GameObject, "Panel1");
        Panel2 = ScreenTools.FindObject(GameObject, "Panel2");
        mPointRectTrans = ScreenTools.FindObject(GameObject, "mPointRectTrans")?.Transform as RectTransform;
        numberTextList.Clear();
        for (var i = 0; i < WinMultiplier.Labels.Length; i++)
        {
            if (ScreenTools.FindObject(GameObject, "number_" + i.ToString(CultureInfo.InvariantCulture))?.Transform is RectTransform label)
            {
                numberTextList.Add(label);
            }
        }

        KillProgress ??= GetComponentInChildren<KillProgressBars>();
    }

    public override void SuperOnAwake()
    {
        LoadState();
        ScreenTools.Bind(btn_Next, OnClickNext);
        ScreenTools.Bind(btn_Get, OnClickGet);
        ScreenTools.Bind(btn_Ads, OnClickAds);
        ScreenTools.Bind(btn_More, () => ScreenTools.Nuvo.OnMoreGame());
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.isWinPanel = true;
        var storeA = nuvo.GetStoreAChannel();
        ScreenTools.SetShown(btn_More, storeA);
        if (storeA)
        {
            nuvo.OnShowAdPlaque(AdPositions.LevelWin, true, null);
        }

        nuvo.OnShowMSG(AdPositions.LoadMsg);
        ScreenTools.SetShown(Panel1, true);
        ScreenTools.SetShown(Panel2, false);
        // the chapter has already moved on: the level reported and captioned is the one just won
        var chapter = GameManager.Chapter;
        TjEvents.LevelWon(chapter - 1, nuvo.useHJT);
        if (!nuvo.CheckAdReady(AdPositions.LevelWinDouble))
        {
            ScreenTools.SetShown(btn_Ads, false);
        }

        if (tx_level is not null)
        {
            tx_level.Value = string.Format(CultureInfo.InvariantCulture, ScreenTools.Text("@1004"), chapter - 1);
        }
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } nuvo)
        {
            nuvo.OnHideMSG(AdPositions.LoadMsg);
            nuvo.isWinPanel = false;
            nuvo.HideAdBanner();
        }
    }

    public override void SuperOnStart()
    {
        ScreenTools.SetShown(btn_Next, false);
        ScreenTools.Later(this, NextButtonDelay, () => ScreenTools.SetShown(btn_Next, true));
        SetCount(tx_character, 0);
        SetCount(tx_shatter, 0);
        SetCount(tx_all, 0);

        // the total is always the sum of the two lines above it as they count up, on the real clock,
        // so it never says 0 under a reward of hundreds while the level's slow motion fades
        var shownCharacter = 0;
        var shownShatter = 0;
        Tweens.Int(0, i_characterGold, 0.5f, v =>
        {
            shownCharacter = v;
            SetCount(tx_character, v);
            SetCount(tx_all, shownCharacter + shownShatter);
        }).SetEase(Ease.Linear).SetUpdate(unscaled: true).SetTarget(this).OnComplete(() =>
            Tweens.Int(0, i_shatterGold, 0.5f, v =>
            {
                shownShatter = v;
                SetCount(tx_shatter, v);
                SetCount(tx_all, shownCharacter + shownShatter);
            }).SetEase(Ease.Linear).SetUpdate(unscaled: true).SetTarget(this).OnComplete(() => SetCount(tx_all, Sum)));

        KillProgress?.AddKill(i_KillCount);
        StartNeedle();

        var chapter = GameManager.Chapter;
        if (chapter is 4 or 21 && YxApplication.Current is { } app && app.CanRateInGame())
        {
            app.RateInGame();
        }

        // a result screen covers the world: it runs at 30 frames and without the shadow map
        oldFrame = Time.TargetFrameRate;
        Time.TargetFrameRate = (int)ResultFrameRate;
        oldShadow = RenderSettings.Current.Shadows;
        RenderSettings.Current.Shadows = ShadowQuality.Off;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(NeedleTweenId);
        Tweens.KillTarget(this);
    }

    private static void SetCount(Text? label, int value)
    {
        if (label is not null)
        {
            label.Value = " " + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void StartNeedle()
    {
        if (mPointRectTrans is null)
        {
            return;
        }

        Tweens.Kill(NeedleTweenId);
        var needle = mPointRectTrans;
        var swing = Tweens.Sequence();
        swing.Append(needle.TweenAnchorPosX(-WinMultiplier.SwingHalfWidth, 0.5f).SetEase(Ease.Linear));
        swing.Append(needle.TweenAnchorPosX(WinMultiplier.SwingHalfWidth, 1f).SetEase(Ease.Linear));
        swing.Append(needle.TweenAnchorPosX(0, 0.5f).SetEase(Ease.Linear));
        swing.SetLoops(-1).SetId(NeedleTweenId).SetTarget(this);
    }

    private void StopNeedle()
    {
        Tweens.Kill(NeedleTweenId);
        ScreenTools.SetShown(mPointRectTrans?.GameObject, false);
    }

    protected override void Update()
    {
        if (b_move)
        {
            if (!labelsSettled)
            {
                labelsSettled = true;
                foreach (var label in numberTextList)
                {
                    label.TweenScale(1f, 0.6f).SetTarget(this);
                }
            }

            return;
        }

        if (mPointRectTrans is null || !mPointRectTrans.GameObject.ActiveSelf)
        {
            return;
        }

        var (multiplier, index) = WinMultiplier.At(mPointRectTrans.AnchoredPosition.X);
        if (multiplier == tempRankNo && index == tempPosNo)
        {
            return;
        }

        tempRankNo = multiplier;
        if (tx_RrewardNumberText is not null)
        {
            tx_RrewardNumberText.Value = WinMultiplier.Pay(multiplier, Sum).ToString(CultureInfo.InvariantCulture);
        }

        // the label under the needle swells inside its own cell of the strip
        if (index < numberTextList.Count)
        {
            numberTextList[index].TweenScale(ChosenLabelScale, 0.3f).SetTarget(this);
        }

        if (tempPosNo >= 0 && tempPosNo < numberTextList.Count && tempPosNo != index)
        {
            numberTextList[tempPosNo].TweenScale(1f, 0.6f).SetTarget(this);
        }

        tempPosNo = index;
    }

    /// <summary>Collect the plain reward: the coins fly, the gold lands, the interstitial plays, then the summary.</summary>
    public void OnClickGet()
    {
        if (b_next || b_Paid)
        {
            return;
        }

        b_Paid = true;
        ScreenTools.SetShown(btn_Get, false);
        ScreenTools.SetShown(btn_Ads, false);
        PayByFlight(Sum, "WinPanel", () => ScreenTools.Nuvo.OnShowAdPlaque(AdPositions.LevelWin, false, () =>
        {
            ScreenTools.SetShown(Panel1, false);
            ScreenTools.SetShown(Panel2, true);
        }));
        WeaponExp();
    }

    /// <summary>Watch a video for the gold times the multiplier under the needle.</summary>
    public void OnClickAds()
    {
        if (b_next || b_Paid)
        {
            return;
        }

        ScreenTools.Nuvo.OnShowAd(AdPositions.LevelWinDouble, () =>
        {
            if (b_Paid || IsDestroyed)
            {
                return;
            }

            TjEvents.AdVideoReady(AdPositions.LevelWinDouble);
            CallBackClickDouble(true);
            StopNeedle();
            ScreenTools.SetShown(Panel1, false);
            ScreenTools.SetShown(Panel2, true);
            ScreenTools.Nuvo.OnTjCustom(TjEvents.InGameEvent, "double", "1");
            WeaponExp();
        });
    }

    public void CallBackClickDouble(bool b)
    {
        if (!b)
        {
            b_next = false;
            ScreenTools.Tip("@adsfail");
            return;
        }

        b_Paid = true;
        if (tempPosNo >= 0 && tempPosNo < numberTextList.Count)
        {
            var label = numberTextList[tempPosNo];
            label.SetAsLastSibling();
            label.LocalScale = new Vector3(ChosenLabelScale, ChosenLabelScale, 1f);
        }

        ScreenTools.SetShown(btn_Ads, false);
        ScreenTools.SetShown(btn_Get, false);
        ScreenTools.SetShown(mPointRectTrans?.GameObject, false);
        SoundManager.Instance?.PlayEffect("gold_get");
        PayByFlight(WinMultiplier.Pay(tempRankNo, Sum), "WinPanelX2", null);
    }

    /// <summary>Continue to the next level. Pays nothing by itself.</summary>
    public virtual void OnClickNext()
    {
        if (b_next)
        {
            return;
        }

        b_next = true;
        b_move = true;
        ScreenTools.SetShown(btn_Ads, false);
        ScreenTools.SetShown(mPointRectTrans?.GameObject, false);
        ScreenTools.SetShown(btn_Next, false);
        Tweens.Kill(NeedleTweenId);
        ScreenTools.Nuvo.OnTjCustom(TjEvents.InGameEvent, "double", "0");
        DoNext();
    }

    public void DoNext()
    {
        Time.TargetFrameRate = oldFrame;
        RenderSettings.Current.Shadows = oldShadow;
        SKUtils.HapticImpact(HapticImpactType.Medium);
        var next = ED_OnNext;
        ED_OnNext = null;
        next?.Invoke();
    }

    /// <summary>Flies <paramref name="total"/> coins and adds what of it the balance does not hold yet.</summary>
    private void PayByFlight(int total, string reason, Action? landed) =>
        ScreenTools.FlyGold(Transform, GoldMath.Saturate((long)total - i_BasePaid), reason, landed, coins: total);

    // ------------------------------------------------------------ weapon fragments and the bullet offer

    public void WeaponExp()
    {
        var key = Archives.GetSignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, string.Empty);
        var weapon = key.Length == 0 ? null : WeaponTemplate.Tem(key);
        if (weapon is null)
        {
            ScreenTools.SetShown(go_WeaponExp, false);
            if (BulletOfferDue())
            {
                PopupBullet();
            }

            return;
        }

        ScreenTools.SetShown(go_WeaponExp, true);
        SetSprite(img_fill, "wep_fill_" + key);
        SetSprite(img_bg_2, "wep_fill_" + key);
        SetSprite(img_bg_1, "wep_bg_" + key);
        var count = Archives.GetArchiveCount(ArchivesType.WeaponDebris, key, 0);
        if (slider_WeaponExp is not null)
        {
            slider_WeaponExp.MaxValue = Math.Max(1, weapon.UnlockCount);
            slider_WeaponExp.Value = count;
        }

        SetTouchSwitch(false);
        ScreenTools.Later(this, 0.6f, () =>
        {
            var now = Archives.AddArchiveCount(ArchivesType.WeaponDebris, key, weapon.GetProgress, "winpanel");
            if (slider_WeaponExp is not null && !slider_WeaponExp.IsDestroyed)
            {
                slider_WeaponExp.TweenSpeed = 0.6f / Math.Max(1, Math.Abs(now - count));
                slider_WeaponExp.LerpAdd(now, () => OnTweenEnd(weapon, now));
            }
            else
            {
                OnTweenEnd(weapon, now);
            }
        });
    }

    public void OnTweenEnd(WeaponTemplate weapon, int count)
    {
        if (count < weapon.UnlockCount)
        {
            if (BulletOfferDue())
            {
                PopupBullet();
            }
            else
            {
                SetTouchSwitch(true);
            }

            return;
        }

        Archives.SignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, string.Empty);
        foreach (var next in GameManager.WeaponTemp)
        {
            if (next.Level == weapon.Level + 1 && next.UnlockType != "signin")
            {
                Archives.SignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, next.key);
            }
        }

        GamePlayerPrefs.Save();
        ScreenTools.Later(this, 0.2f, () =>
        {
            var canvas = UICanvasLayout.MainCanvas;
            UIManager.Instance?.Open<NewWeaponPanel>(NewWeaponPanel.PrefabPath, canvas, p => p.temp_Weapon = weapon, UIManager.OpenType.Popup, 0.3f);
            SetTouchSwitch(true);
        });
    }

    private static bool BulletOfferDue() =>
        GameManager.Chapter - GamePlayerPrefs.GetInt(BulletUnlockChapterKey, 1) >= GameSetting.Instance.i_BulletUnlockTime;

    public void PopupBullet()
    {
        GamePlayerPrefs.SetInt(BulletUnlockChapterKey, GameManager.Chapter);
        var level = Archives.GetArchiveCount(ArchivesType.Bullet, "level", 0);
        if (level >= GameManager.BulletTemp.Count)
        {
            SetTouchSwitch(true);
            return;
        }

        SetTouchSwitch(false);
        ScreenTools.Later(this, 0.2f, () =>
        {
            var bullet = GameManager.BulletTemp.FirstOrDefault(b => b.BulletIndex == level);
            if (bullet is not null && bullet.UnlockType != "signin")
            {
                Archives.AddArchiveCount(ArchivesType.Bullet, "level", 1, "null");
                UIManager.Instance?.Open<BulletUnlockPanel>(BulletUnlockPanel.PrefabPath, UICanvasLayout.MainCanvas, p => p.temp_Bullet = bullet, UIManager.OpenType.Popup, 0.3f);
            }

            SetTouchSwitch(true);
        });
    }

    private static void SetSprite(Image? image, string name)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, name);
        image.SetNativeSize();
    }
}
