/*
 * Switches one button between a charging view and a loaded view. Both counts, Charge and
 * ShotsLoaded, live in Archives; InitShow picks the view from ShotsLoaded and subscribes the
 * matching callback, UpdateCharge or UpdateShots. OnClick leads to Load, at once during the guide
 * and otherwise after a video, and Load adds the rockets and calls InitShow to show them. When the
 * rockets reach zero, UpdateShots drops its callback and calls InitShow, which returns to
 * charging.
 */
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>
/// The in-game button of the reward rocket launcher: kills charge it, a video (or, the first time,
/// the guide) loads three rockets, which the player view fires in place of the rifle. Shows the
/// charge while empty and the rockets left while loaded.
/// </summary>
public sealed class RPGButton : UITool
{
    public const string WeaponKey = "rpg";
    public const int FullCharge = GameManager.FullSpecialWeaponCharge;
    public const int Shots = 3;

    public SliderProgressBars? slider_progress;
    public SliderItem? slider_bullet;
    public Button? btn_Self;
    public GameObject? go_AdsImage;
    public GameObject? go_Mask;
    public GameObject? go_Rpg;
    public Animator? an_RPGButton;
    public GameObject? guideMask;

    /// <summary>
    /// InitShow runs on each change of view; these two flags keep it from adding the same callback
    /// twice. Whoever removes a callback while the button lives on must clear its flag too, or
    /// InitShow will not subscribe again.
    /// </summary>
    private bool chargeSubscribed;
    private bool shotsSubscribed;

    public static int Charge => Archives.GetArchiveCount(ArchivesType.WeaponDebris, WeaponKey, 0);

    public static int ShotsLoaded => Archives.GetArchiveCount(ArchivesType.RewardWeapons, WeaponKey, 0);

    /// <summary>
    /// The key under which Archives reports changes of this count. Adding and removing a callback
    /// must use the same key.
    /// </summary>
    private static string ChargeEvent => Archives.ItemKey(ArchivesType.WeaponDebris, WeaponKey);

    private static string ShotsEvent => Archives.ItemKey(ArchivesType.RewardWeapons, WeaponKey);

    private static bool GuideOn => ScreenTools.Nuvo.IsGuideRpg;

    public override void SuperOnAwake()
    {
        // Hides the button up to chapter 3. The setup below still runs, so the click and the
        // slider limits are in place even on a hidden button.
        if (GameManager.Chapter <= 3)
        {
            GameObject.SetActive(false);
        }

        ScreenTools.Bind(btn_Self, OnClick);
        if (slider_progress is not null)
        {
            slider_progress.MaxValue = FullCharge;
        }

        slider_bullet?.LoadMaxValue(Shots);
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        // The button stays only if GetSucaiChannel is false and there is a way to load: the guide,
        // which needs no video, or a ready video.
        if (nuvo.GetSucaiChannel() || (!nuvo.IsGuideRpg && !nuvo.CheckAdReady(AdPositions.SpecialWeapon)))
        {
            GameObject.SetActive(false);
        }
    }

    public override void SuperOnStart() => InitShow();

    /// <summary>
    /// Archives is static and outlives the button, so callbacks left behind would still be called
    /// on a destroyed object.
    /// </summary>
    protected override void OnDestroy()
    {
        Archives.RemoveCallback(ChargeEvent, UpdateCharge);
        Archives.RemoveCallback(ShotsEvent, UpdateShots);
    }

    /// <summary>Whether the launcher is loaded.</summary>
    public bool IsLoaded => ShotsLoaded > 0;

    public void InitShow()
    {
        // The ad image is hidden during the guide because that load costs no video.
        ScreenTools.SetShown(go_AdsImage, !GuideOn);
        var loaded = ShotsLoaded > 0;
        ScreenTools.SetShown(go_Mask, loaded);
        ScreenTools.SetShown(go_Rpg, !loaded);
        ScreenTools.SetShown(slider_bullet, loaded);
        ScreenTools.SetShown(slider_progress, !loaded);
        if (btn_Self is not null)
        {
            btn_Self.Interactable = !loaded;
        }

        var nuvo = ScreenTools.Nuvo;
        nuvo.useHJT = loaded ? "1" : "0";
        if (loaded)
        {
            if (!shotsSubscribed)
            {
                Archives.AddCallback(ShotsEvent, UpdateShots);
                shotsSubscribed = true;
            }

            // The callback fires only on later changes, so the current count is drawn once by
            // hand; the charging branch does the same.
            UpdateShots();
        }
        else
        {
            if (!chargeSubscribed)
            {
                Archives.AddCallback(ChargeEvent, UpdateCharge);
                chargeSubscribed = true;
            }

            UpdateCharge();
        }
    }

    private void UpdateCharge()
    {
        var c = Charge;
        // A full charge jumps to its value and turns b_free on, while a partial charge moves the
        // slider through LerpAdd.
        if (c >= FullCharge)
        {
            an_RPGButton?.SetBool("b_free", true);
            if (slider_progress is not null)
            {
                slider_progress.Value = c;
            }
        }
        else
        {
            an_RPGButton?.SetBool("b_free", false);
            slider_progress?.LerpAdd(c, null);
        }
    }

    private void UpdateShots()
    {
        var n = ShotsLoaded;
        if (slider_bullet is not null)
        {
            slider_bullet.Value = Math.Max(0, n);
            slider_bullet.LoadValue(Math.Max(0, n));
        }

        // With 3, 2 or 1 rockets left only the slider changes. At 0 InitShow is called, and since
        // ShotsLoaded is then no longer above zero it takes the charging branch, so the two
        // methods do not call each other endlessly.
        if (n <= 0)
        {
            Archives.RemoveCallback(ShotsEvent, UpdateShots);
            shotsSubscribed = false;
            InitShow();
        }
    }

    /// <summary>
    /// Does nothing while rockets are loaded, so shots cannot be stacked by tapping. The charge is
    /// not a condition: a press on a partly charged button loads as well.
    /// </summary>
    public void OnClick()
    {
        if (IsLoaded)
        {
            return;
        }

        var nuvo = ScreenTools.Nuvo;
        if (nuvo.IsGuideRpg)
        {
            if (Charge >= FullCharge)
            {
                Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, WeaponKey);
            }

            Load();
            ScreenTools.SetShown(guideMask, false);
            // Cleared after Load, so the InitShow inside Load still sees the guide and keeps the
            // ad image hidden. The next InitShow, once the rockets are spent, shows it.
            nuvo.IsGuideRpg = false;
            return;
        }

        nuvo.OnShowAd(AdPositions.SpecialWeapon, () =>
        {
            TjEvents.AdVideoReady(AdPositions.SpecialWeapon);
            if (Charge >= FullCharge)
            {
                Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, WeaponKey);
            }

            Load();
        });
    }

    /// <summary>Three rockets in, the charge used up, the player view switched to the launcher.</summary>
    public void Load()
    {
        // Unsubscribed before the charge is used up below, so that call does not run UpdateCharge
        // on a view about to change. InitShow subscribes again when the launcher is empty.
        Archives.RemoveCallback(ChargeEvent, UpdateCharge);
        chargeSubscribed = false;
        Archives.AddArchiveCount(ArchivesType.RewardWeapons, WeaponKey, Shots, "null");
        Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, WeaponKey);
        GameController.Instance?.playerView?.LoadWeapon(true);
        // A video may be granted after the button is gone. The rockets and the weapon switch still
        // apply then; only the redraw is skipped.
        if (!IsDestroyed)
        {
            InitShow();
        }
    }

    /// <summary>The player's bullets ran out: point at the launcher while the guide is due.</summary>
    public void StartGuideRPG()
    {
        // Does nothing once the guide rocket load has been used, because OnClick then clears
        // IsGuideRpg.
        if (guideMask is not null && GuideOn)
        {
            guideMask.SetActive(true);
        }
    }
}
