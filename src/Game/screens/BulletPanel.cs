/*
 * Connects a scrolling set of bullet pages with the details of one selected bullet. Awake splits
 * the templates into pages and wires the scroll view, which creates views through MakePage and
 * fills them by row. Selections go through OnSelect, which stores Select_Temp, redraws the pages,
 * and updates texts, model and buttons. Pages report back into OnSelect while being redrawn, so
 * Select_Temp has to be set first. Using or earning a bullet is written to the archive and saved
 * before the screen reacts.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;


namespace TitanScope.Game.Screens;

/// <summary>
/// The bullet collection: pages of nine icons, a turning model of the selected bullet, and the
/// buttons to use it or get it for a video. Bullets are revealed by wins; the sign-in bullet comes
/// from the calendar.
/// </summary>
public sealed class BulletPanel : GameBehaviour, IShopPage
{
    public const string PrefabPath = "UI/Prefabs/BulletPanel";
    public const string ModelFolder = "UI_Bullet/ui_";

    public ED_Void? ED_OnClickOK;
    public ED_Void? ED_OnClickClose;

    /// <summary>The shop closes when this page asks it to.</summary>
    public void AddCloseListener(ED_Void listener) => ED_OnClickClose += listener;

    public Text? tx_name;
    public RectTransform? tran_model_point;

    /// <summary>Makes one page view.</summary>
    public Func<GameObject>? sItem;
    public Button? btn_ok;
    public Button? btn_useing;
    public Button? btn_ads;
    public UIToggleGroup? tg_Bullet;
    public Func<GameObject>? go_Toggle_Bullet;
    public GameObject? go_SignInTips;
    public ListScrollRect? ScrollRect_Bullet;
    public List<List<BulletTemplate>> lis_BulletList = [];
    /// <summary>
    /// Page views by scroll slot, not by data page; a view is refilled when its slot shows another
    /// row.
    /// </summary>
    public Dictionary<int, BulletList> mDic_BulletList = [];
    public BulletTemplate? Select_Temp;
    public GameObject? go_BulletModel;
    public GameObject? bulletTip;

    /// <summary>The description of the selected bullet.</summary>
    public Text? tx_description;

    /// <summary>
    /// Stays -1 until a bullet has been selected.
    /// </summary>
    private int pageOfRow = -1;

    protected override void Awake()
    {
        // 20 templates give pages of 9, 9 and 2. The template order is kept, so index / PageSize
        // finds a bullet's page again.
        lis_BulletList = [.. GameManager.BulletTemp.Chunk(BulletList.PageSize).Select(c => c.ToList())];
        if (tg_Bullet is not null && go_Toggle_Bullet is not null)
        {
            var make = go_Toggle_Bullet;
            tg_Bullet.SetToggleCount(lis_BulletList.Count, 0, _ => make());
        }

        if (ScrollRect_Bullet is not null)
        {
            // Both callbacks are set before Init, so rows filled or centred during Init already
            // reach them.
            ScrollRect_Bullet.ED_UpdateItem = (slot, row) =>
            {
                // Slots without a view and rows outside the page list are ignored.
                if (mDic_BulletList.TryGetValue(slot, out var page) && row >= 0 && row < lis_BulletList.Count)
                {
                    page.UpdateShow(lis_BulletList[row], Select_Temp);
                }
            };
            ScrollRect_Bullet.ED_CenterItem = (_, row) => tg_Bullet?.ActiveToggle(row);
            ScrollRect_Bullet.Init(lis_BulletList.Count, MakePage);
        }

        ScreenTools.Bind(btn_ok, OnClickOk);
        ScreenTools.Bind(btn_useing, () => ScreenTools.Tip("@1125"));
        ScreenTools.Bind(btn_ads, OnClickAds);
    }

    private GameObject MakePage(int slot)
    {
        // Without a page factory a bare object stands in, and the page component is added to it.
        var go = sItem?.Invoke() ?? new GameObject("BulletList", new RectTransform());
        var page = go.GetComponent<BulletList>() ?? go.AddComponent<BulletList>();
        page.ED_OnSelect = b => OnSelect(b, false);
        mDic_BulletList[slot] = page;
        return go;
    }

    protected override void Start()
    {
        var level = Archives.GetArchiveCount(ArchivesType.Bullet, "level", 0);
        var all = GameManager.BulletTemp;
        // Filling the pages may already have selected the bullet in use; a default is picked only
        // if nothing has.
        if (Select_Temp is null)
        {
            BulletTemplate? pick;
            if (level > 0 && BulletItem.InUse == BulletItem.NoBullet)
            {
                // With wins but nothing in use, this takes the first revealed bullet that is
                // neither owned nor a sign-in one, or else the first of all. At level 3 it looks
                // at indices 0 to 2.
                pick = all.FirstOrDefault(b => !Archives.IsHaveArchive(ArchivesType.Bullet, b.key) && b.BulletIndex < level && b.Condition != -2)
                    ?? lis_BulletList.FirstOrDefault()?.FirstOrDefault();
            }
            else
            {
                // May find nothing; OnSelect ignores null, and the scroll below is then skipped.
                pick = all.FirstOrDefault(b => !Archives.IsHaveArchive(ArchivesType.Bullet, b.key) && b.Condition == -2);
            }

            OnSelect(pick, false);
        }

        if (Select_Temp is not null)
        {
            var page = all.IndexOf(Select_Temp) / BulletList.PageSize;
            // The scroll target is the negated page: a bullet at index 10 is on page 1, so the
            // target is -1.
            ScreenTools.Later(this, 0.2f, () => ScrollRect_Bullet?.SetTargetPos(-page));
        }
    }

    protected override void OnEnable()
    {
        if (!ScreenTools.AdReady(AdPositions.Gift))
        {
            ScreenTools.SetShown(btn_ads, false);
        }

        CheckTip();
    }

    protected override void OnDestroy()
    {
        if (tran_model_point is not null)
        {
            Tweens.KillTarget(this);
        }

    }

    public void CheckTip() => ScreenTools.SetShown(bulletTip, GameManager.CheckBulletTip());

    public void OnSelect(BulletTemplate? record, bool force)
    {
        // Selecting the same bullet again does nothing, which also ends the loop of pages
        // reporting back; force is for redrawing after ownership has changed.
        if (record is null || (record == Select_Temp && !force))
        {
            return;
        }

        Select_Temp = record;
        foreach (var page in mDic_BulletList.Values)
        {
            page.UpdateShow(record);
        }

        SKUtils.SetTextFromTemp(tx_name, record.BulletName);
        SKUtils.SetTextFromTemp(tx_description, record.BulletDescription);
        ShowModel(record);
        UpdateButtons(record);
        pageOfRow = GameManager.BulletTemp.IndexOf(record) / BulletList.PageSize;
    }

    /// <summary>The page the selection is on.</summary>
    public int SelectedPage => pageOfRow;

    private void ShowModel(BulletTemplate record)
    {
        if (go_BulletModel.Exists())
        {
            GameObject.Destroy(go_BulletModel);
        }

        go_BulletModel = null;
        if (tran_model_point is null)
        {
            return;
        }

        var path = ModelFolder + record.BulletPrefab;
        // Three sources are tried in turn: a dedicated UI prefab, a portrait of the bullet's own
        // prefab, and last its icon. Each later step runs only while go_BulletModel is still null.
        if (Resources.HasPrefab(PoolManager.Folder(PoolType.Bullet) + path))
        {
            go_BulletModel = PoolManager.Instance?.CreatePool(path, PoolType.Bullet, tran_model_point);
        }

        if (go_BulletModel is null && ModelPortrait.Create(PoolManager.Folder(PoolType.Bullet) + record.BulletPrefab, tran_model_point, "ui_" + record.BulletPrefab) is { } portrait)
        {
            // the round the rifle fires, stood on its end and turning (a picture of it needs no turning point)
            portrait.Upright = true;
            portrait.Pitch = 8f;
            portrait.TurnSeconds = 5f;
            go_BulletModel = portrait.GameObject;
            // The portrait turns by itself, so a turn left from the previous bullet is stopped and
            // the point set upright; returning here skips the tween below.
            Tweens.KillTarget(this);
            tran_model_point.LocalRotation = Quaternion.Identity;
            return;
        }

        if (go_BulletModel is null)
        {
            // no model registered: the bullet's picture, large, stands in
            var pic = UIFactory.Stretched("ui_" + record.BulletPrefab, tran_model_point);
            var image = UIFactory.Image(pic, Color.White, UIAtlas.GetSprite(UIAtlas.AtlasType.Game, (record.UnlockType == "signin" ? "signin_icon_" : "icon_") + record.BulletPrefab));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            go_BulletModel = pic.GameObject;
        }

        // The old turn is stopped first so that turns do not pile up; the new one makes a full
        // circle every 5 seconds, without end.
        Tweens.KillTarget(this);
        tran_model_point.LocalRotation = Quaternion.Identity;
        tran_model_point.TweenLocalEuler(new Vector3(0, 360, 0), 5f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
    }

    private void UpdateButtons(BulletTemplate record)
    {
        var level = Archives.GetArchiveCount(ArchivesType.Bullet, "level", 0);
        var owned = Archives.IsHaveArchive(ArchivesType.Bullet, record.key);
        var inUse = owned && BulletItem.InUse == record.key;
        // At level 3 a bullet with index 4 gets no buttons at all, but index 3 does; GetChannel
        // returning true lifts the limit.
        var hidden = record.BulletIndex > level && !ScreenTools.Nuvo.GetChannel();
        // This button and the next exclude each other: an owned bullet can either be put to use or
        // is in use already.
        ScreenTools.SetShown(btn_ok, !hidden && owned && !inUse);
        ScreenTools.SetShown(btn_useing, !hidden && inUse);
        ScreenTools.SetShown(go_SignInTips, !hidden && !owned && record.Condition == -2);
        if (hidden || owned || record.Condition == -2)
        {
            ScreenTools.SetShown(btn_ads, false);
        }
        else if (ScreenTools.AdReady(AdPositions.Gift))
        {
            ScreenTools.SetShown(btn_ads, true);
        }
    }

    public void OnClickOk()
    {
        var b = Select_Temp;
        if (b is null)
        {
            return;
        }

        // Ownership is checked again on the click, so a bullet that is not owned is never stored
        // as the one in use.
        if (!Archives.IsHaveArchive(ArchivesType.Bullet, b.key))
        {
            ScreenTools.Tip("@1023");
            return;
        }

        // Stored and saved before the callbacks, since ED_OnClickClose asks the shop to close.
        Archives.UseArchiveItem(ArchivesType.Bullet, b.key);
        GamePlayerPrefs.Save();
        ED_OnClickOK?.Invoke();
        ED_OnClickClose?.Invoke();
    }

    public void OnClickAds()
    {
        // Held for the callback, so the reward is the bullet chosen at the click even if the
        // selection changes during the video.
        var b = Select_Temp;
        if (b is null)
        {
            return;
        }

        ScreenTools.RewardedVideo(AdPositions.Gift, () =>
        {
            // The bullet is granted and saved before the destroyed check, so closing the panel
            // during the video does not lose it.
            Archives.AddArchive(ArchivesType.Bullet, b.key, "BulletPanel");
            Archives.UseArchiveItem(ArchivesType.Bullet, b.key);
            GamePlayerPrefs.Save();
            if (IsDestroyed)
            {
                return;
            }

            ScrollRect_Bullet?.Refresh();
            // The record is usually selected already, so without force OnSelect would return early
            // and the buttons would still show it as not owned.
            OnSelect(b, true);
            TjEvents.StoreObtained("bullet", b.key);
            CheckTip();
        });
    }
}
