/*
 * Drives the weapon collection page around a scroll list that speaks in slots and rows: a slot is
 * a WeaponItem view, a row is an index into lis_WeaponTemplate. SuperOnAwake filters the weapons,
 * picks the opening row, wires the buttons and starts the list, so the widget fields must be set
 * before it runs. The list then calls UpdateWeaponItemInfo to draw a row and CenterItem to select
 * one, and UpdateData derives the buttons from the archive. The use and video buttons act on
 * temp_Select and do nothing while it is null.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;


namespace TitanScope.Game.Screens;

/// <summary>
/// The weapon collection: a sliding showcase of every weapon with page dots, how each is obtained,
/// its fragments, and the buttons to use it or take a completed one for a video. Ownership is read
/// from the archive on every centring and press; the screen keeps no copy of it.
/// </summary>
public sealed class WeaponPanel : UITool, IShopPage
{
    public const string PrefabPath = "UI/Prefabs/WeaponPanel";
    public const string DefaultWeapon = "98k";

    public Text? tx_Name;
    public Text? tx_Tips;
    public Text? tx_UnlockTips;
    public UIToggleGroup? tg_Weapon;

    /// <summary>Makes one page dot.</summary>
    public Func<GameObject>? go_Toggle_Weapon;
    public ED_Void? ED_OnClickClose;

    /// <summary>The shop closes when this page asks it to.</summary>
    public void AddCloseListener(ED_Void listener) => ED_OnClickClose += listener;

    public Button? btn_ok;
    public Button? btn_useing;
    public Button? btn_unlock;
    public Button? btn_adsget;
    public Button? btn_signin;
    public Button? btn_Left;
    public Button? btn_Right;
    public ListScrollRect? ScrollRect_Weapon;

    /// <summary>Makes one showcase view.</summary>
    public Func<GameObject>? Item_Weapon;
    public GameObject? weaponTip;

    /// <summary>The fragments of the centred weapon while it is being collected.</summary>
    public SliderProgressBars? slider_Debris;
    public Text? tx_Debris;

    public List<WeaponTemplate> lis_WeaponTemplate = [];
    /// <summary>
    /// Slot number to view, filled as the list asks for its items; a slot missing here is ignored
    /// by both list callbacks.
    /// </summary>
    public Dictionary<int, WeaponItem> mDic_ItemWeapon = [];
    public WeaponTemplate? temp_Select;
    public int i_WeaponCanUnlock;
    /// <summary>
    /// Read once at awake and used only to choose the opening row; UpdateData asks the archive
    /// again.
    /// </summary>
    public string str_UseWeaponKey = DefaultWeapon;
    public WeaponItem? SelectWeaponItem;

    public override void SuperOnAwake()
    {
        // Records with a negative Level are left out, so row numbers refer to this filtered list
        // and not to the full table.
        lis_WeaponTemplate = [.. GameManager.WeaponTemp.Where(w => w.Level >= 0)];
        str_UseWeaponKey = Archives.GetUseingArchiveItem(ArchivesType.Weapon, DefaultWeapon);
        // List positions run against the row numbers, as the arrows show by adding 1 for left and
        // -1 for right. Opening on row 3 is therefore stored as -3.
        i_WeaponCanUnlock = -StartIndex(lis_WeaponTemplate, str_UseWeaponKey, GameManager.Chapter);

        ScreenTools.Bind(btn_ok, OnClickOk);
        ScreenTools.Bind(btn_adsget, OnClickAdsGet);
        ScreenTools.Bind(btn_unlock, () => ScreenTools.Tip("@1023"));
        ScreenTools.Bind(btn_useing, () => ScreenTools.Tip("@1024"));
        ScreenTools.Bind(btn_signin, () => ScreenTools.Tip("@1025"));
        ScreenTools.Bind(btn_Left, () => ScrollRect_Weapon?.AddTargetIndex(1));
        ScreenTools.Bind(btn_Right, () => ScrollRect_Weapon?.AddTargetIndex(-1));

        if (tg_Weapon is not null && go_Toggle_Weapon is not null)
        {
            var make = go_Toggle_Weapon;
            tg_Weapon.SetToggleCount(lis_WeaponTemplate.Count, 0, _ => make());
        }

        if (ScrollRect_Weapon is not null)
        {
            // The callbacks are set before Init, so an item the list creates or fills during Init
            // already reaches this panel.
            ScrollRect_Weapon.ED_UpdateItem = UpdateWeaponItemInfo;
            ScrollRect_Weapon.ED_CenterItem = CenterItem;
            ScrollRect_Weapon.Init(lis_WeaponTemplate.Count, InstantiateWeaponItem);
        }
    }

    /// <summary>
    /// Where the showcase opens: the first weapon not owned whose fragment count is within the player's
    /// level (a weapon within reach), else the weapon in use, else the first.
    /// </summary>
    public static int StartIndex(IReadOnlyList<WeaponTemplate> shown, string inUse, int chapter)
    {
        var index = 0;
        for (var i = 0; i < shown.Count; i++)
        {
            var w = shown[i];
            // The first weapon within reach wins over one in use found earlier. At chapter 8, with
            // row 0 owned and in use and rows 1 and 2 not owned at counts 20 and 5, row 1 is
            // passed over and 2 is returned.
            if (!Archives.IsHaveArchive(ArchivesType.Weapon, w.key) && w.UnlockCount <= chapter)
            {
                return i;
            }

            if (w.key == inUse)
            {
                index = i;
            }
        }

        return index;
    }

    public override void SuperOnStart() =>
        ScreenTools.Later(this, 0.2f, () => ScrollRect_Weapon?.SetTargetPos(i_WeaponCanUnlock));

    protected override void OnEnable()
    {
        // Only hides the button. Whether it may appear depends on the centred weapon, which
        // UpdateData decides.
        if (!ScreenTools.AdReady(AdPositions.Skin))
        {
            ScreenTools.SetShown(btn_adsget, false);
        }

        CheckTip();
    }

    public void CheckTip() => ScreenTools.SetShown(weaponTip, GameManager.CheckWeaponTip());

    private GameObject InstantiateWeaponItem(int slot)
    {
        var go = Item_Weapon?.Invoke() ?? new GameObject("Item_Weapon", new RectTransform());
        var view = go.GetComponent<WeaponItem>() ?? go.AddComponent<WeaponItem>();
        mDic_ItemWeapon[slot] = view;
        return go;
    }

    public void UpdateWeaponItemInfo(int slot, int row)
    {
        if (mDic_ItemWeapon.TryGetValue(slot, out var view) && row >= 0 && row < lis_WeaponTemplate.Count)
        {
            view.ShowWeapon(lis_WeaponTemplate[row]);
        }
    }

    public void CenterItem(int slot, int row)
    {
        // Centring the same record again is skipped, so a change in ownership has to be shown by
        // calling UpdateData directly. The first centring passes because temp_Select starts as
        // null.
        if (!mDic_ItemWeapon.TryGetValue(slot, out var view) || row < 0 || row >= lis_WeaponTemplate.Count || temp_Select == lis_WeaponTemplate[row])
        {
            return;
        }

        temp_Select = lis_WeaponTemplate[row];
        SKUtils.SetTextFromTemp(tx_Name, temp_Select.WeaponName);
        SKUtils.SetTextFromTemp(tx_Tips, temp_Select.WeaponTips);
        SelectWeaponItem = view;
        // The other views are told as well, so the one centred before stops turning.
        foreach (var other in mDic_ItemWeapon.Values)
        {
            other.SetTurning(other == view);
        }

        tg_Weapon?.ActiveToggle(row);
        UpdateData();
    }

    /// <summary>The buttons and texts of the centred weapon.</summary>
    public void UpdateData()
    {
        var w = temp_Select;
        if (w is null)
        {
            return;
        }

        var owned = Archives.IsHaveArchive(ArchivesType.Weapon, w.key);
        var inUse = owned && Archives.GetUseingArchiveItem(ArchivesType.Weapon, DefaultWeapon) == w.key;
        var fragments = Archives.GetArchiveCount(ArchivesType.WeaponDebris, w.key, 0);
        var signIn = w.UnlockType == "signin";
        // The buttons follow from these flags and exclude each other: in use, owned, sign-in
        // prize, complete, or still collecting. A weapon not owned with 10 of 10 fragments is
        // complete; with 9 it stays locked.
        var complete = !owned && !signIn && fragments >= w.UnlockCount;
        ScreenTools.SetShown(btn_ok, owned && !inUse);
        ScreenTools.SetShown(btn_useing, inUse);
        ScreenTools.SetShown(btn_signin, !owned && signIn);
        ScreenTools.SetShown(btn_unlock, !owned && !signIn && !complete);
        if (!complete)
        {
            ScreenTools.SetShown(btn_adsget, false);
        }
        else if (ScreenTools.AdReady(AdPositions.Skin))
        {
            ScreenTools.SetShown(btn_adsget, true);
        }

        // how to get it, for every weapon not yet owned (the sign-in ones say which day)
        ScreenTools.SetShown(tx_UnlockTips, !owned);
        if (!owned)
        {
            SKUtils.SetTextFromTemp(tx_UnlockTips, w.UnlockTips);
        }

        var collecting = !owned && !signIn;
        ScreenTools.SetShown(slider_Debris, collecting);
        if (collecting && slider_Debris is not null)
        {
            // At least 1, so the bar keeps a valid range when the weapon needs no fragments.
            slider_Debris.MaxValue = Math.Max(1, w.UnlockCount);
            // Surplus fragments are cut off: 14 collected of 10 needed fills the bar and reads "10
            // / 10".
            slider_Debris.Value = Math.Min(fragments, w.UnlockCount);
            if (tx_Debris is not null)
            {
                tx_Debris.Value = Math.Min(fragments, w.UnlockCount).ToString(CultureInfo.InvariantCulture) + " / " + w.UnlockCount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void OnClickOk()
    {
        if (temp_Select is null)
        {
            return;
        }

        Archives.UseArchiveItem(ArchivesType.Weapon, temp_Select.key);
        GamePlayerPrefs.Save();
        // Comes last because a listener may destroy the panel, as the stand-alone version does.
        ED_OnClickClose?.Invoke();
    }

    public void OnClickAdsGet()
    {
        // Held in a local, so the reward goes to the weapon that was pressed even if another is
        // centred during the video.
        var weapon = temp_Select;
        if (weapon is null)
        {
            return;
        }

        ScreenTools.RewardedVideo(AdPositions.Skin, () =>
        {
            // Granting and saving come before the IsDestroyed check, so a player who closed the
            // page during the video still gets the weapon.
            Archives.AddArchive(ArchivesType.Weapon, weapon.key, "WeaponPanel");
            Archives.UseArchiveItem(ArchivesType.Weapon, weapon.key);
            GamePlayerPrefs.Save();
            if (IsDestroyed)
            {
                return;
            }

            // CenterItem would ignore the weapon already centred, so the buttons and the showcase
            // are refreshed here.
            UpdateData();
            SelectWeaponItem?.ShowWeapon(weapon);
            TjEvents.StoreObtained("weapon", weapon.key);
            CheckTip();
        });
    }
}
