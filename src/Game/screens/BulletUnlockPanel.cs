/*
 * Offers one bullet in exchange for a rewarded video. The opener has to set temp_Bullet before
 * SuperOnStart, which draws the icon and name from it. Both ways out raise the bullet's unlock
 * count, but only the video callback adds the bullet to the archives and equips it. Every exit
 * ends in Close, whose closing flag lets the close request go out once.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>The bullet offered after a win, for a video. Declining still counts it as offered, which lights the shop's hint.</summary>
public sealed class BulletUnlockPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/BulletUnlockPanel";

    public Button? btn_ads;
    public Button? btn_close;
    public Image? sp_icon;
    public Text? tx_name;
    public RectTransform? tran_rot;
    public BulletTemplate? temp_Bullet;

    private bool closing;

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_ads, OnClickAds);
        ScreenTools.Bind(btn_close, OnClickClose);
        // The endless spin is tagged with this panel as its target, which is how OnDestroy finds
        // and kills it.
        tran_rot?.TweenLocalEuler(new System.Numerics.Vector3(0, 0, 360), 5f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
    }

    protected override void OnEnable()
    {
        ScreenTools.Nuvo.OnHideMSG(AdPositions.LoadMsg);
        if (!ScreenTools.AdReady(AdPositions.Gift))
        {
            ScreenTools.SetShown(btn_ads, false);
        }
    }

    protected override void OnDisable()
    {
        // Asks for the message again only when a live manager reports it is not showing, so
        // nothing is requested twice.
        if (NuvoManager.Live is { IsShowingMsg: false } nuvo)
        {
            nuvo.OnShowMSG(AdPositions.LoadMsg);
        }
    }

    public override void SuperOnStart()
    {
        if (temp_Bullet is null)
        {
            return;
        }

        if (sp_icon is not null)
        {
            sp_icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "icon_" + temp_Bullet.BulletPrefab);
        }

        SKUtils.SetTextFromTemp(tx_name, temp_Bullet.BulletDescription);
    }

    protected override void OnDestroy() => Tweens.KillTarget(this);

    public void OnClickAds()
    {
        // The local copy keeps the reward tied to the bullet offered at the click, even if
        // temp_Bullet changes before the video ends.
        var b = temp_Bullet;
        if (b is null || closing)
        {
            return;
        }

        ScreenTools.RewardedVideo(AdPositions.Gift, () =>
        {
            Archives.AddUnlockCount(ArchivesType.Bullet, "UnlockCount", b.UnlockIndex);
            Archives.AddArchive(ArchivesType.Bullet, b.key, "BulletUnlockPanel");
            Archives.UseArchiveItem(ArchivesType.Bullet, b.key);
            // Saved once all three archive changes are made, so count, ownership and selection are
            // written together.
            GamePlayerPrefs.Save();
            Close();
            TjEvents.StoreObtained("bullet", b.key);
        });
    }

    public void OnClickClose()
    {
        // Without a bullet there is nothing to count, yet the panel still closes.
        if (temp_Bullet is not null)
        {
            Archives.AddUnlockCount(ArchivesType.Bullet, "UnlockCount", temp_Bullet.UnlockIndex);
        }

        Close();
    }

    private void Close()
    {
        if (closing || IsDestroyed)
        {
            return;
        }

        closing = true;
        UIManager.Instance?.Close(this, UIManager.CloseType.None, null, 0.3f, Ease.Linear);
    }
}
