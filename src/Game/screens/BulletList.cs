/*
 * Shows one page of records in its icon slots and passes their selection upwards. The first
 * UpdateShow stores the page's records and fills every slot; the second redraws those same records
 * for a new selection. Both may call ED_OnSelect before they return, so the handler must tolerate
 * being called during a refresh.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Screens;

/// <summary>One page of nine bullet icons ("item_0" … "item_8").</summary>
public sealed class BulletList : GameBehaviour
{
    public const int PageSize = 9;

    public ED_1Param<BulletTemplate>? ED_OnSelect;
    public List<BulletItem> lis_Item = [];
    private List<BulletTemplate> shown = [];

    protected override void Awake()
    {
        lis_Item.Clear();
        for (var i = 0; i < PageSize; i++)
        {
            var go = ScreenTools.FindObject(GameObject, "item_" + i.ToString(CultureInfo.InvariantCulture));
            // A missing child is skipped, so the list can be shorter than PageSize and the loops
            // check both counts.
            if (go is not null)
            {
                lis_Item.Add(go.GetComponent<BulletItem>() ?? go.AddComponent<BulletItem>());
            }
        }
    }

    /// <summary>Fills the page and reports the bullet in use and the selection when they are on it.</summary>
    public void UpdateShow(List<BulletTemplate> records, BulletTemplate? selected)
    {
        shown = records;
        var inUse = BulletItem.InUse;
        for (var i = 0; i < lis_Item.Count; i++)
        {
            var item = lis_Item[i];
            // The handler is looked up at click time, so it may be assigned after the page is
            // filled.
            item.ED_OnSelect = b => ED_OnSelect?.Invoke(b);
            if (i < records.Count)
            {
                item.UpdateShow(records[i], selected);
            }
            else
            {
                // A last page of 2 records leaves slots 2 to 8 hidden.
                ScreenTools.SetShown(item, false);
            }
        }

        // Slots hidden by an earlier, shorter page have to come back when this view is reused.
        for (var i = 0; i < records.Count && i < lis_Item.Count; i++)
        {
            ScreenTools.SetShown(lis_Item[i], true);
        }

        foreach (var r in records)
        {
            // The bullet in use is reported even when another is selected, and BulletPanel then
            // makes it the selection.
            if (r.key == inUse || r == selected)
            {
                ED_OnSelect?.Invoke(r);
            }
        }
    }

    /// <summary>Refreshes the filled icons with a new selection.</summary>
    public void UpdateShow(BulletTemplate? selected)
    {
        for (var i = 0; i < shown.Count && i < lis_Item.Count; i++)
        {
            lis_Item[i].UpdateShow(shown[i], selected);
        }

        if (selected is not null && shown.Contains(selected))
        {
            // BulletPanel stores its selection before calling this, so the report finds it
            // unchanged and the calls end there.
            ED_OnSelect?.Invoke(selected);
        }
    }
}
