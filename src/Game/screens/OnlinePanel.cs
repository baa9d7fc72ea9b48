/*
 * Fills a scroll list with one OnlineItem view per slot. SuperOnStart orders the records, then
 * Init creates the views and ED_UpdateItem loads the record of a row into the view of a slot.
 * Taking a gift runs the view's ED_DoUpdateList, which orders the records again and refreshes the
 * rows. Close runs ED_OnClose, which OnlineTips uses to choose its next countdown.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens;

/// <summary>The list of the day's timed gifts: those still to take first, the taken ones after them.</summary>
public sealed class OnlinePanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/OnlinePanel";

    public ListScrollRect? ScrollRect_Weapon;
    public Button? btn_Close;
    public Button? btn_Close2;
    public ED_Void? ED_OnClose;

    /// <summary>Makes one row view.</summary>
    public Func<GameObject>? Item;
    public List<OnlineTemplate> lis_OnlineTemplate = [];
    public Dictionary<int, OnlineItem> mDic_Item = [];

    private bool closing;

    public override void SuperOnAwake()
    {
        ScreenTools.Bind(btn_Close, Close);
        ScreenTools.Bind(btn_Close2, Close);
    }

    public override void SuperOnStart()
    {
        lis_OnlineTemplate = Ordered();
        if (ScrollRect_Weapon is null)
        {
            return;
        }

        // Assigned before Init, so any row filled during Init already has its handler. A slot
        // without a view, or a row outside the list, is skipped.
        ScrollRect_Weapon.ED_UpdateItem = (slot, row) =>
        {
            if (mDic_Item.TryGetValue(slot, out var view) && row >= 0 && row < lis_OnlineTemplate.Count)
            {
                view.LoadTemp(lis_OnlineTemplate[row]);
            }
        };
        ScrollRect_Weapon.Init(lis_OnlineTemplate.Count, slot =>
        {
            var go = Item?.Invoke() ?? new GameObject("OnlineItem", new RectTransform());
            var view = go.GetComponent<OnlineItem>() ?? go.AddComponent<OnlineItem>();
            view.ED_DoUpdateList = () =>
            {
                // Replaces the field rather than a captured list, so the ED_UpdateItem handler
                // reads the new order on the refresh that follows.
                lis_OnlineTemplate = Ordered();
                ScrollRect_Weapon?.Refresh();
            };
            mDic_Item[slot] = view;
            return go;
        });
    }

    /// <summary>The gifts not taken today in table order, then the taken ones in reverse order.</summary>
    public static List<OnlineTemplate> Ordered()
    {
        // With A, B, C and D in the table and A and B taken, the result is C, D, B, A.
        var all = OnlineTemplate.Lis();
        var open = all.Where(r => !Archives.IsHaveArchive(ArchivesType.Online, r.key));
        var taken = all.Where(r => Archives.IsHaveArchive(ArchivesType.Online, r.key)).Reverse();
        return [.. open, .. taken];
    }

    public void Close()
    {
        if (closing || IsDestroyed)
        {
            return;
        }

        // Set before ED_OnClose runs, so a handler that calls Close again returns at the check
        // above.
        closing = true;
        var onClose = ED_OnClose;
        ED_OnClose = null;
        onClose?.Invoke();
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
    }
}
