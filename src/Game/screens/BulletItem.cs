/*
 * Draws one icon from a bullet record and passes clicks on. UpdateShow is the single entry: it
 * resets the click handler, picks the sprite, then shows the icon as locked or selectable
 * according to the archive. It can be called repeatedly with different records, so each call has
 * to undo what the last one set.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens;

/// <summary>One bullet icon of the collection: locked until revealed or owned, framed when selected, marked when in use.</summary>
public sealed class BulletItem : GameBehaviour
{
    /// <summary>
    /// The fallback InUse passes to the archive; BulletPanel compares with it to see that no bullet
    /// is in use.
    /// </summary>
    public const string NoBullet = "-1";

    public Button? btn_Select;
    public Image? sp_icon;
    public GameObject? go_select_1;
    public GameObject? go_select_2;
    public GameObject? go_unlock;
    public ED_1Param<BulletTemplate>? ED_OnSelect;
    public BulletTemplate? temp_Bullet;

    protected override void Awake()
    {
        btn_Select ??= GetComponent<Button>();
        sp_icon ??= ScreenTools.Find<Image>(GameObject, "sp_icon");
        go_select_1 ??= ScreenTools.FindObject(GameObject, "sp_select_1");
        go_select_2 ??= ScreenTools.FindObject(GameObject, "sp_select_2");
        go_unlock ??= ScreenTools.FindObject(GameObject, "unlock");
    }

    /// <summary>Whether the player may pick this bullet: revealed by wins, or owned.</summary>
    public static bool IsSelectable(BulletTemplate b) =>
        b.BulletIndex < Archives.GetArchiveCount(ArchivesType.Bullet, "level", 0) || Archives.IsHaveArchive(ArchivesType.Bullet, b.key);

    public static string InUse => Archives.GetUseingArchiveItem(ArchivesType.Bullet, NoBullet);

    public void UpdateShow(BulletTemplate? record, BulletTemplate? selected)
    {
        temp_Bullet = record;
        // An empty slot looks locked, and losing its listener keeps it from reporting the record
        // it held before.
        if (record is null)
        {
            ScreenTools.SetShown(go_unlock, true);
            ScreenTools.SetShown(go_select_2, false);
            ScreenTools.SetShown(sp_icon, false);
            ScreenTools.SetShown(go_select_1, false);
            btn_Select?.OnClick.RemoveAllListeners();
            return;
        }

        // Cleared before a new listener is added; otherwise each refresh would add one more call
        // per click, some for older records.
        btn_Select?.OnClick.RemoveAllListeners();
        if (sp_icon is not null)
        {
            // Any other unlock type keeps the sprite the icon already has.
            var sprite = record.UnlockType switch
            {
                "gold" => UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "icon_" + record.BulletPrefab),
                "signin" => UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "signin_icon_" + record.BulletPrefab),
                _ => sp_icon.Sprite,
            };
            sp_icon.Sprite = sprite;
        }

        // With a stored "level" of 3, indices 0 to 2 are selectable by wins; a higher index needs
        // ownership.
        if (IsSelectable(record))
        {
            ScreenTools.SetShown(sp_icon, true);
            ScreenTools.SetShown(go_unlock, false);
            ScreenTools.SetShown(go_select_2, InUse == record.key);
            // Only a selectable bullet gets a listener, so clicking a locked one does nothing.
            btn_Select?.OnClick.AddListener(() => ED_OnSelect?.Invoke(record));
        }
        else
        {
            ScreenTools.SetShown(go_unlock, true);
            ScreenTools.SetShown(go_select_2, false);
            ScreenTools.SetShown(sp_icon, false);
        }

        // Without a selection the frame is left as it was.
        if (selected is not null)
        {
            ScreenTools.SetShown(go_select_1, selected == record);
        }
    }
}
