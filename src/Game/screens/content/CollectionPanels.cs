/*
 * Builds the collection screens as object trees in code and hands the finished widgets to the
 * panel components, which hold the behaviour. The two page builders suspend the engine's lifecycle
 * for their whole body, because the panel is added near the end and its fields are filled only
 * after that. BuildWeaponPanel and BuildBulletPanel put the same pages into a card with a close
 * button, while BuildNewWeapon and BuildBulletUnlock lay out single-offer dialogs. Showcase views,
 * bullet pages and page dots are passed on as factories, so the panels can make as many as they
 * need.
 */
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using static TitanScope.Game.Screens.Content.ScreenLook;

namespace TitanScope.Game.Screens.Content;

/// <summary>
/// The weapon and bullet collections (as tab pages the shop hosts, and as stand-alone panels), the
/// new-weapon reveal and the bullet offer, built in code.
/// </summary>
public static class CollectionPanels
{
    /// <summary>
    /// Serves as both the list's cell size and the size of the views put into it, so the two cannot
    /// drift apart. It has to fit the 600 × 300 viewport of the stage.
    /// </summary>
    public static readonly Vector2 ShowcaseCell = new(560, 290);

    /// <summary>Fills <paramref name="host"/> (a tab page; the collection is laid out at <see cref="PageSize"/> and fits itself in) with the weapon collection.</summary>
    public static WeaponPanel BuildWeaponPage(RectTransform host)
    {
        // Stays in force until the method returns. WeaponPanel's awake step binds the buttons and
        // starts the list from its fields; run straight at AddComponent, it would find them null
        // and skip that work.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        var page = Page("WeaponPage", host);
        var stage = Top("Stage", page, -250, 210, 640, 380);
        // Raycasts are switched off on the decorative images here, so they do not catch presses or
        // drags meant for the controls.
        UIFactory.Image(stage, UISprites.C(0x9FB0C8), Sprite("panel_light"), ImageType.Sliced).RaycastTarget = false;
        var floor = Bottom("Pedestal", stage, 0, 56, 420, 60);
        UIFactory.Image(floor, new Color(0.1f, 0.14f, 0.22f, 0.35f), Sprite("dot_off")).RaycastTarget = false;

        var view = Viewport(stage, "ScrollRect_Weapon", 0, 170, 600, 300, horizontal: true);

        // The list needs its cell size, scroll and content by the time WeaponPanel calls Init on
        // it.
        var list = view.View.GameObject.AddComponent<ListScrollRect>();
        list.v2_CellSize = ShowcaseCell;
        list.sScrollRect = view.Scroll;
        list.tran_Content = view.Content;

        var left = ArrowButton(stage, "btn_Left", -284, flip: true);
        var right = ArrowButton(stage, "btn_Right", 284, flip: false);
        var dots = Dots(page, "tg_Weapon", -250, 420, 600);

        var info = Top("Info", page, 330, 250, 450, 460);
        UIFactory.Image(info, Color.White, Sprite("card"), ImageType.Sliced).RaycastTarget = false;
        // These texts start empty. CenterItem writes the name and the tips, and UpdateData writes
        // the unlock text for weapons not yet owned.
        var name = Text(Top("tx_Name", info, 0, 44, 400, 50), string.Empty, 38, Gold);
        var tips = Text(Top("tx_Tips", info, 0, 118, 400, 84), string.Empty, 24, Ice);
        // Without best fit a long tip keeps its font size instead of being shrunk into the box;
        // the unlock text below is treated the same way.
        tips.ResizeTextForBestFit = false;
        var unlockTips = Text(Top("tx_UnlockTips", info, 0, 196, 400, 60), string.Empty, 22, Muted);
        unlockTips.ResizeTextForBestFit = false;
        var fragLabel = Top("FragmentsLabel", info, -130, 252, 130, 30);
        Text(fragLabel, T("@fragments"), 22, SoftGold, TextAnchor.MiddleLeft);
        var debris = Bar(info, "slider_Debris", 60, 252, 260, 30, "bar_fill");
        // A child of the bar, so it disappears together with it when UpdateData hides the bar for
        // owned and sign-in weapons.
        var debrisText = Text(UIFactory.Create("tx_Debris", debris.Transform).Stretch(), string.Empty, 20, Color.White);

        // The five buttons from here to btn_signin lie on the same spot. This works because
        // UpdateData shows no more than one of them for a weapon; a new button placed here must
        // join that choice or it will cover another.
        var ok = Button(info, "btn_ok", T("@use"), 0, 64, 300, 86, "btn_green", fontSize: 34);
        var useing = Button(info, "btn_useing", T("@using"), 0, 64, 300, 86, "btn_gray", fontSize: 32);
        var unlock = Button(info, "btn_unlock", T("@unlock"), 0, 64, 300, 86, "btn_gray", fontSize: 32);
        Icon(unlock.Transform, "lock", "lock", -110, 2, 40);
        var adsget = Button(info, "btn_adsget", T("@get_ads"), 0, 64, 320, 86, "btn_orange", video: true, fontSize: 32);
        Pulse(adsget.Transform);
        var signin = Button(info, "btn_signin", T("@signin"), 0, 64, 300, 86, "btn_blue", fontSize: 32);

        // Pinned by its centre 24 in and 24 down from the page's top left corner. At 28 across,
        // the dot covers 10 to 38 from both edges. WeaponPanel.CheckTip turns it on and off.
        var tip = UIFactory.Placed("weaponTip", page, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(24, -24), new Vector2(28, 28));
        UIFactory.Image(tip, Color.White, Sprite("red_dot")).RaycastTarget = false;

        // Added only now, when the widgets exist; the assignments below must all happen before the
        // suspension ends with the method.
        var panel = page.GameObject.AddComponent<WeaponPanel>();
        panel.tx_Name = name;
        panel.tx_Tips = tips;
        panel.tx_UnlockTips = unlockTips;
        panel.tg_Weapon = dots;
        // The method itself is handed over, not a finished dot: WeaponPanel has one made for each
        // weapon in its list.
        panel.go_Toggle_Weapon = Dot;
        panel.btn_ok = ok;
        panel.btn_useing = useing;
        panel.btn_unlock = unlock;
        panel.btn_adsget = adsget;
        panel.btn_signin = signin;
        panel.btn_Left = left;
        panel.btn_Right = right;
        panel.ScrollRect_Weapon = list;
        // Called once per list slot, so each slot owns its view; the views are then reused for
        // different weapons.
        panel.Item_Weapon = () => ShowcaseView(ShowcaseCell);
        panel.weaponTip = tip.GameObject;
        panel.slider_Debris = debris;
        panel.tx_Debris = debrisText;
        return panel;
    }

    /// <summary>The size a collection page is laid out at; a smaller host shows it shrunk to fit.</summary>
    public static readonly Vector2 PageSize = new(1160, 492);

    /// <summary>
    /// Shared by both collections. Since the page keeps a fixed size and sits at the centre of its
    /// host, the children can use plain coordinates whatever the host measures; FitOnScreen is the
    /// part that adapts it.
    /// </summary>
    private static RectTransform Page(string name, RectTransform host)
    {
        var page = UIFactory.Placed(name, host, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, PageSize);
        page.GameObject.AddComponent<FitOnScreen>();
        return page;
    }

    /// <summary>One showcase view: a weapon on its stand.</summary>
    public static GameObject ShowcaseView(Vector2 size)
    {
        var go = new GameObject("Item_Weapon", new RectTransform(size));
        // The view starts without content. WeaponItem builds a weapon's model or picture the first
        // time ShowWeapon is called for it, and keeps it for the next time.
        go.AddComponent<WeaponItem>();
        return go;
    }

    private static Button ArrowButton(Transform parent, string name, float x, bool flip)
    {
        var rt = Mid(name, parent, x, 10, 64, 96);
        var button = UIContent.Button(rt, string.Empty, "btn_blue", 54);
        var icon = Mid("chevron", rt, 0, 2, 30, 40);
        UIFactory.Image(icon, Color.White, ScreenSprites.Get("chevron")).RaycastTarget = false;
        // One chevron picture serves both directions. The right arrow uses it as it is, the left
        // one mirrors it with a scale of -1 across; only the icon is flipped, not the button
        // around it.
        if (flip)
        {
            icon.LocalScale = new Vector3(-1, 1, 1);
        }

        return button;
    }

    /// <summary>Fills <paramref name="host"/> (a tab page; laid out at <see cref="PageSize"/> and fitted in) with the bullet collection.</summary>
    public static BulletPanel BuildBulletPage(RectTransform host)
    {
        // Needed for the same reason as on the weapon page: BulletPanel's fields are filled after
        // the component has been added.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        var page = Page("BulletPage", host);
        var grid = Top("Grid", page, -250, 230, 600, 420);
        UIFactory.Image(grid, Color.White, Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        var view = Viewport(grid, "ScrollRect_Bullet", 0, 210, 560, 400, horizontal: true);
        var list = view.View.GameObject.AddComponent<ListScrollRect>();
        // Equal to the viewport above and to the size of BulletPageView, so one page of nine fills
        // the view exactly. The three sizes have to change together.
        list.v2_CellSize = new Vector2(560, 400);
        list.sScrollRect = view.Scroll;
        list.tran_Content = view.Content;
        var dots = Dots(page, "tg_Bullet", -250, 462, 400);

        var info = Top("Info", page, 330, 250, 450, 460);
        UIFactory.Image(info, Color.White, Sprite("card"), ImageType.Sliced).RaycastTarget = false;
        Rays(info, "Rays", 0, 110, 260);
        // An empty mount on the same centre as the rays, handed to BulletPanel for the model.
        var point = Mid("tran_model_point", info, 0, 110, 170, 170);
        var name = Text(Top("tx_name", info, 0, 238, 400, 46), string.Empty, 36, Gold);
        var desc = Text(Top("tx_description", info, 0, 292, 400, 60), string.Empty, 22, Ice);
        desc.ResizeTextForBestFit = false;
        var signTips = Top("go_SignInTips", info, 0, 346, 400, 36);
        Text(signTips, T("@1025"), 24, SoftGold);
        // As on the weapon page, the three buttons share one spot, so showing two at once would
        // lay one over the other.
        var ok = Button(info, "btn_ok", T("@use"), 0, 60, 300, 84, "btn_green", fontSize: 34);
        var useing = Button(info, "btn_useing", T("@using"), 0, 60, 300, 84, "btn_gray", fontSize: 32);
        var ads = Button(info, "btn_ads", T("@get_ads"), 0, 60, 320, 84, "btn_orange", video: true, fontSize: 32);
        Pulse(ads.Transform);
        var tip = UIFactory.Placed("bulletTip", page, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(24, -24), new Vector2(28, 28));
        UIFactory.Image(tip, Color.White, Sprite("red_dot")).RaycastTarget = false;

        var panel = page.GameObject.AddComponent<BulletPanel>();
        panel.tx_name = name;
        panel.tx_description = desc;
        panel.tran_model_point = point;
        // The list's items are whole pages of nine bullets here, not single bullets.
        panel.sItem = BulletPageView;
        panel.btn_ok = ok;
        panel.btn_useing = useing;
        panel.btn_ads = ads;
        panel.tg_Bullet = dots;
        panel.go_Toggle_Bullet = Dot;
        panel.go_SignInTips = signTips.GameObject;
        panel.ScrollRect_Bullet = list;
        panel.bulletTip = tip.GameObject;
        return panel;
    }

    /// <summary>One page of nine bullet icons in a 3 × 3 grid.</summary>
    public static GameObject BulletPageView()
    {
        var go = new GameObject("BulletList", new RectTransform(new Vector2(560, 400)));
        var rt = (RectTransform)go.Transform;
        for (var i = 0; i < 9; i++)
        {
            // Cells run left to right, then down, around the page's centre. Cell 0 lands at (-170,
            // 124), cell 5 has column 2 and row 1 and lands at (170, 0), cell 7 at (0, -124). With
            // cells of 150 × 112 the grid takes 490 × 360 of the 560 × 400 page.
            var col = i % 3;
            var row = i / 3;
            var cell = UIFactory.Placed("item_" + i.ToString(CultureInfo.InvariantCulture), rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((col - 1) * 170, (1 - row) * 124), new Vector2(150, 112));
            var bg = UIFactory.Image(cell, Color.White, Sprite("card"), ImageType.Sliced);
            var button = cell.GameObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            cell.GameObject.AddComponent<ButtonEffect>();
            var icon = Mid("sp_icon", cell, 0, 0, 88, 88);
            UIFactory.Image(icon, Color.White).PreserveAspect = true;
            // The negative margins push the gold frame 6 beyond the cell on each side, 162 × 124
            // around 150 × 112, so it surrounds the card instead of covering its rim.
            var sel = UIFactory.Create("sp_select_1", cell).Stretch(-6, -6, -6, -6);
            UIFactory.Image(sel, Color.White, ScreenSprites.Get("frame_gold"), ImageType.Sliced).RaycastTarget = false;
            var use = UIFactory.Placed("sp_select_2", cell, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -6), new Vector2(36, 36));
            UIFactory.Image(use, Color.White, Sprite("tick")).RaycastTarget = false;
            var locked = UIFactory.Create("unlock", cell).Stretch(4, 4, 4, 4);
            // Partly transparent, so the bullet's icon stays visible beneath the lock.
            UIFactory.Image(locked, new Color(0.05f, 0.07f, 0.12f, 0.65f), Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
            Icon(locked, "lock", "lock", 0, 0, 48);
            // The selection frame and the tick start hidden while the lock overlay is left on, so
            // a fresh cell looks locked until its state is applied.
            sel.GameObject.SetActive(false);
            use.GameObject.SetActive(false);
        }

        // Added after the loop, so the nine cells exist before any of its own code can run.
        go.AddComponent<BulletList>();
        return go;
    }

    /// <summary>A stand-alone collection panel (the shop frame normally hosts the pages).</summary>
    public static void BuildWeaponPanel(GameObject go)
    {
        var root = Backdrop(go, 0.9f);
        var card = Card(root, "Card", new Vector2(1220, 620), T("@weapon"), 0, -20);
        // The margins take 60 off the width and 90 off the height of the 1220 × 620 card. The 1160
        // × 530 left over holds a page of PageSize without shrinking it.
        var host = UIFactory.Create("Page", card).Stretch(30, 20, 30, 70);
        var panel = BuildWeaponPage(host);
        var close = CloseButton(card);
        // WeaponPanel raises this after a weapon is put in use, so choosing one closes the
        // stand-alone panel just as the close button does. Hosted in the shop, the page gets its
        // listener through AddCloseListener instead.
        panel.ED_OnClickClose = () => GameObject.Destroy(go);
        close.OnClick.AddListener(() => GameObject.Destroy(go));
    }

    public static void BuildBulletPanel(GameObject go)
    {
        var root = Backdrop(go, 0.9f);
        // Same card and margins as the weapon panel, so the bullet page also fits at full size.
        var card = Card(root, "Card", new Vector2(1220, 620), T("@bullet"), 0, -20);
        var host = UIFactory.Create("Page", card).Stretch(30, 20, 30, 70);
        var panel = BuildBulletPage(host);
        var close = CloseButton(card);
        panel.ED_OnClickClose = () => GameObject.Destroy(go);
        close.OnClick.AddListener(() => GameObject.Destroy(go));
    }

    public static void BuildNewWeapon(GameObject go)
    {
        var root = Backdrop(go, 0.75f);
        var light = Rays(root, "tran_Light", 0, 60, 620);
        var title = Mid("Title", root, 0, 280, 700, 80);
        Text(title, T("@new_weapon"), 60, Gold);
        var stage = Mid("Item_Weapon", root, 0, 60, 600, 300);
        // The weapon view is put straight on the stage, without a scroll list, because a single
        // weapon is presented. What it builds stretches over these 600 × 300.
        var item = stage.GameObject.AddComponent<WeaponItem>();
        var name = Text(Mid("tx_WeaponName", root, 0, -130, 700, 56), string.Empty, 40, Color.White);
        var get = Button(root, "btn_GetWeapon", T("@get_ads"), -150, 120, 330, 90, "btn_orange", video: true, fontSize: 34);
        Pulse(get.Transform);
        // Accepting and declining are offered together, so these two buttons stand side by side,
        // unlike those of the collection pages.
        var no = Button(root, "btn_No", T("@no_thanks"), 175, 120, 230, 90, "btn_gray", fontSize: 30);
        var panel = go.AddComponent<NewWeaponPanel>();
        panel.Item_Weapon = item;
        panel.tx_WeaponName = name;
        panel.btn_GetWeapon = get;
        panel.btn_No = no;
        panel.tran_Light = light;
    }

    public static void BuildBulletUnlock(GameObject go)
    {
        var root = Backdrop(go, 0.75f);
        var card = Card(root, "Card", new Vector2(620, 520), T("@new_bullet"), 0, 20, "card");
        var rot = Rays(card, "tran_rot", 0, 60, 360);
        var icon = Mid("sp_icon", card, 0, 60, 180, 180);
        // Created without a sprite; the image is passed to BulletUnlockPanel, which knows the
        // bullet. Preserving the aspect keeps a picture that is not square undistorted in the 180
        // × 180 box.
        var img = UIFactory.Image(icon, Color.White);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var name = Text(Mid("tx_name", card, 0, -70, 540, 60), string.Empty, 28, Ice);
        name.ResizeTextForBestFit = false;
        var ads = Button(card, "btn_ads", T("@get_ads"), -120, 62, 300, 86, "btn_orange", video: true);
        Pulse(ads.Transform);
        var close = Button(card, "btn_close", T("@no_thanks"), 160, 62, 210, 86, "btn_gray", fontSize: 28);
        var panel = go.AddComponent<BulletUnlockPanel>();
        panel.btn_ads = ads;
        panel.btn_close = close;
        panel.sp_icon = img;
        panel.tx_name = name;
        // The rays are passed on as a transform, so the panel can move them without searching for
        // them by name.
        panel.tran_rot = rot;
    }
}
