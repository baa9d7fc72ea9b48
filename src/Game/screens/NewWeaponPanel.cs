/*
 * Presents one weapon and grants it when a rewarded video completes. temp_Weapon has to be set
 * before SuperOnStart, which fills the name and the weapon view. OnClickGet starts the video, and
 * its callback swaps the fragments for the weapon, equips it, saves and closes. Declining goes
 * straight to Close and leaves the archives as they were.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>The reveal of a weapon whose fragments were just completed, offered for a video.</summary>
public sealed class NewWeaponPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/NewWeaponPanel";

    public WeaponItem? Item_Weapon;
    public WeaponTemplate? temp_Weapon;
    public Text? tx_WeaponName;
    public Button? btn_GetWeapon;
    public Button? btn_No;
    public RectTransform? tran_Light;

    private bool closing;

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_GetWeapon, OnClickGet);
        ScreenTools.Bind(btn_No, Close);
    }

    protected override void OnEnable()
    {
        ScreenTools.Nuvo.OnHideMSG(AdPositions.LoadMsg);
        if (!ScreenTools.AdReady(AdPositions.Skin))
        {
            // With no video ready the get button is hidden, leaving btn_No as the panel's own way
            // out.
            ScreenTools.SetShown(btn_GetWeapon, false);
        }
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { IsShowingMsg: false } nuvo)
        {
            nuvo.OnShowMSG(AdPositions.LoadMsg);
        }
    }

    public override void SuperOnStart()
    {
        if (temp_Weapon is not null)
        {
            SKUtils.SetTextFromTemp(tx_WeaponName, temp_Weapon.WeaponName);
            Item_Weapon?.ShowWeapon(temp_Weapon);
        }

        // The light turns without end, so OnDestroy has to kill it through the target set here.
        tran_Light?.TweenLocalEuler(new System.Numerics.Vector3(0, 0, 360), 6f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
    }

    protected override void OnDestroy() => Tweens.KillTarget(this);

    public void OnClickGet()
    {
        var weapon = temp_Weapon;
        // No video starts without a weapon to grant or once closing has begun.
        if (weapon is null || closing)
        {
            return;
        }

        ScreenTools.RewardedVideo(AdPositions.Skin, () =>
        {
            Archives.AddArchive(ArchivesType.Weapon, weapon.key, "NewWeaponPanel");
            // Uses up all fragments stored under this weapon's key, whatever their number, now
            // that the weapon itself is owned.
            Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, weapon.key, "NewWeaponPanel");
            Archives.UseArchiveItem(ArchivesType.Weapon, weapon.key);
            GamePlayerPrefs.Save();
            Close();
            TjEvents.StoreObtained("weapon", weapon.key);
        });
    }

    public void Close()
    {
        if (closing || IsDestroyed)
        {
            return;
        }

        // Set before the close request, so further clicks during the 0.3 second pop-out do
        // nothing.
        closing = true;
        UIManager.Instance?.Close(this, UIManager.CloseType.PopupOutAndDestroy, null, 0.3f, Ease.Linear);
    }
}
