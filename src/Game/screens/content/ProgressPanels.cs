/*
 * Builds the widgets and pop-ups for upgrades, idle income, the sign-in calendar and the rocket
 * launcher. Methods that take a parent create a widget, place it and return its component, while
 * those that take a GameObject fill it as a whole screen and add the panel component last. Some
 * components receive their buttons and texts through fields; others, such as AttributeLevelUp,
 * OnlineItem and SignInItem, receive no references to their child objects. Several alternative
 * parts share one spot on purpose, and the component has to decide which of them is visible.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using static TitanScope.Game.Screens.Content.ScreenLook;

namespace TitanScope.Game.Screens.Content;

/// <summary>
/// The upgrade buttons and their five-level offer, the idle-income widgets and pop-ups, the sign-in
/// calendar and the rocket-launcher button, built in code.
/// </summary>
public static class ProgressPanels
{
    public static readonly ImmutableArray<ArchivesType> Attributes = [ArchivesType.ViewLevel, ArchivesType.RangeLevel, ArchivesType.ProfitLevel];

    // ------------------------------------------------------------ upgrades

    /// <summary>One attribute's upgrade card (228 × 116) under <paramref name="parent"/>.</summary>
    public static AttributeLevelUp BuildUpgradeCard(Transform parent, ArchivesType attribute, Vector2 position)
    {
        // The scope lasts until the method returns, so the component is added and given its
        // attribute before the lifecycle resumes.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        var card = UIFactory.Placed("LevelUp_" + attribute, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(228, 116));
        UIFactory.Image(card, Color.White, Sprite("card"), ImageType.Sliced).RaycastTarget = false;
        var icon = UIFactory.Placed("icon", card, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 10), new Vector2(60, 60));
        UIFactory.Image(icon, Color.White, Sprite("icon_" + attribute)).PreserveAspect = true;
        var name = UIFactory.Placed("Name", card, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(78, -22), new Vector2(140, 28));
        Text(name, T("@attr_" + attribute), 22, SoftGold, TextAnchor.MiddleLeft);
        var level = UIFactory.Placed("tx_level", card, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(78, -48), new Vector2(140, 24));
        Text(level, string.Empty, 18, Ice, TextAnchor.MiddleLeft);

        // The paid button gets an empty label because its price is a separate text. The coin
        // covers 8 to 38 from the left edge, and the price starts at 40 to stay clear of it.
        var gold = Bottom("gold", card, 36, 30, 144, 46);
        UIContent.Button(gold, string.Empty, "btn_green", 22);
        var coin = UIFactory.Placed("coin", gold, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 2), new Vector2(30, 30));
        UIFactory.Image(coin, Color.White, Sprite("jinbi")).RaycastTarget = false;
        Text(UIFactory.Create("tx_price", gold).Stretch(40, 4, 8, 2), "0", 24, Color.White);

        // Lies exactly over the gold button with the same size, so only one of the two should be
        // active at a time. It is switched off below, which makes the paid button the starting
        // state.
        var free = Bottom("free", card, 36, 30, 144, 46);
        UIContent.Button(free, T("@free"), "btn_orange", 22);
        // The button's own label is moved in from the left by 40 to make room for the badge, just
        // as the price is for the coin. If there is no child called "Text", the step is skipped.
        var freeText = free.Find("Text") as RectTransform;
        freeText?.Stretch(40, 4, 8, 2);
        var badge = UIFactory.Placed("ads", free, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 2), new Vector2(30, 30));
        UIFactory.Image(badge, Color.White, Sprite("ads")).RaycastTarget = false;
        free.GameObject.SetActive(false);

        var widget = card.GameObject.AddComponent<AttributeLevelUp>();
        // Only the attribute is handed over. The widget gets no reference to the buttons, level or
        // price built above, so check how it reaches them before renaming or moving a child.
        widget.en_ArchivesType = attribute;
        return widget;
    }

    /// <summary>The row of three upgrade cards the home screen shows (sight, damage, income).</summary>
    public static List<AttributeLevelUp> BuildUpgradeRow(Transform parent, float spacing = 240)
    {
        var list = new List<AttributeLevelUp>();
        for (var i = 0; i < Attributes.Length; i++)
        {
            // Index 1 is the centre, so three cards sit at -240, 0 and 240 with the default
            // spacing, 12 apart at a width of 228. The fixed 1 fits three entries only: a fourth
            // would land at 480 and leave the row off centre.
            list.Add(BuildUpgradeCard(parent, Attributes[i], new Vector2((i - 1) * spacing, 0)));
        }

        return list;
    }

    public static void BuildUpgradeOffer(GameObject go)
    {
        var root = Backdrop(go, 0.7f);
        var card = Card(root, "Card", new Vector2(600, 500), T("@upgrade_five"), 0, 20, "card");
        var rot = Rays(card, "tran_rot", 0, 70, 340);
        // The icon has no sprite and the attribute text is empty at this point; both are passed to
        // the panel, which has to fill them for the upgrade on offer.
        var icon = Mid("img_Icon", card, 0, 70, 150, 150);
        var img = UIFactory.Image(icon, Color.White);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var attribute = Text(Mid("tx_attribute", card, 0, -40, 500, 44), string.Empty, 34, Color.White);
        var plus = Mid("Plus", card, 0, -86, 300, 44);
        // The number comes from LevelUpAdsPanel.Levels, so the text follows that value when it
        // changes.
        Text(plus, "+" + LevelUpAdsPanel.Levels.ToString(CultureInfo.InvariantCulture) + "  " + T("@level"), 34, Green);
        var ads = Button(card, "btn_ads", T("@get_ads"), 0, 56, 340, 88, "btn_orange", video: true, fontSize: 34);
        Pulse(ads.Transform);
        // without a video to offer, a plain way back stands where the video button would
        var no = Button(card, "btn_no", T("@no_thanks"), 0, 56, 300, 84, "btn_gray", fontSize: 30);
        // Hidden from the start because it shares the place of the video button; the panel gets
        // both and must swap them rather than show them together.
        no.GameObject.SetActive(false);
        var close = CloseButton(card, "btn_close");
        var panel = go.AddComponent<LevelUpAdsPanel>();
        panel.btn_no = no;
        panel.img_Icon = img;
        panel.tran_rot = rot;
        panel.btn_ads = ads;
        panel.btn_close = close;
        panel.tx_attribute = attribute;
    }

    // ------------------------------------------------------------ idle income

    /// <summary>The idle-gold meter of the home screen (220 × 170).</summary>
    public static OnlineGold BuildOnlineGold(Transform parent, Vector2 position)
    {
        // Held until the method returns, so the four fields are set before the lifecycle resumes
        // and the widget does not start with missing parts.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        var rt = UIFactory.Placed("OnlineGold", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(220, 170));
        UIFactory.Image(rt, Color.White, Sprite("panel_bg"), ImageType.Sliced).RaycastTarget = false;
        Text(Top("Title", rt, 0, 22, 200, 28), T("@online_gold"), 22, SoftGold);
        var amount = GoldAmount(rt, "tx_Gold", 10, 56, 170, 30);
        // The thicker bar is centred at 88 and ends at 97, and the thin one below it covers 101 to
        // 111, so they read as a pair with a gap of 4. Swapping the two assignments further down
        // would swap their meaning for the widget.
        var max = Bar(rt, "progress_Max", 0, 88, 190, 18, "bar_fill_gold");
        var one = Bar(rt, "progress_One", 0, 106, 190, 10, "bar_fill");
        var get = Button(rt, "btn_Get", T("@get"), 0, 30, 160, 50, "btn_green", fontSize: 26);
        var widget = rt.GameObject.AddComponent<OnlineGold>();
        widget.btn_Get = get;
        widget.tx_Gold = amount;
        widget.progress_Max = max;
        widget.progress_One = one;
        return widget;
    }

    /// <summary>The gift button of the home screen with its countdown.</summary>
    public static OnlineTips BuildOnlineTips(Transform parent, Vector2 position)
    {
        // Keeps the lifecycle suspended until the button and the time text have been assigned and
        // the method returns.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        var rt = UIFactory.Placed("OnlineTips", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(120, 130));
        // the gift swells to 1.12 while it waits: its box leaves that much room to the countdown below
        var btnRt = Top("btn_Panel", rt, 0, 50, 86, 86);
        var img = UIFactory.Image(btnRt, Color.White, ScreenSprites.Get("gift"));
        img.PreserveAspect = true;
        // The button is put together by hand because it is a picture without a label;
        // TargetGraphic ties its visual states to the gift image.
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        btnRt.GameObject.AddComponent<ButtonEffect>();
        // At its largest the gift is 96.32 high and reaches 98.16 below the top of the widget.
        // This box takes the lowest 30 of 130 and so starts at 100, which leaves less than 2 to
        // spare: a larger swell or gift needs a taller widget.
        var timeBg = Bottom("TimeBg", rt, 0, 15, 120, 30);
        UIFactory.Image(timeBg, Color.White, Sprite("tips_bg"), ImageType.Sliced).RaycastTarget = false;
        var time = Text(UIFactory.Create("tx_time", timeBg).Stretch(), "00:00", 24, Color.White);
        var tips = rt.GameObject.AddComponent<OnlineTips>();
        tips.btn_Panel = button;
        tips.tx_time = time;
        return tips;
    }

    public static void BuildOnlineB(GameObject go)
    {
        var root = Backdrop(go);
        var card = Card(root, "Card", new Vector2(600, 460), T("@online_gold"), 0, 20, "card");
        Rays(card, "Rays", 0, 60, 320);
        Icon(card, "Coin", "jinbi", 0, 80, 120);
        var gold = Text(Mid("tx_Gold", card, 0, -20, 400, 60), "0", 54, Gold);
        // The video button spans -270 to 30 and the plain one 60 to 260, so a longer label has a
        // gap of 30 to grow into before they touch.
        var ads = Button(card, "btn_Ads", T("@get_x2"), -120, 60, 300, 86, "btn_orange", video: true);
        Pulse(ads.Transform);
        var get = Button(card, "btn_Get", T("@get"), 160, 60, 200, 86, "btn_green");
        var close = CloseButton(card);
        var panel = go.AddComponent<OnlineBPanel>();
        panel.tx_Gold = gold;
        panel.btn_Ads = ads;
        panel.btn_Get = get;
        panel.btn_Close = close;
    }

    public static void BuildOnlineList(GameObject go)
    {
        var root = Backdrop(go);
        var card = Card(root, "Card", new Vector2(760, 620), T("@online_title"), 0, -10);
        var view = Viewport(card, "ScrollRect_Weapon", 0, 330, 700, 500, horizontal: false);
        // Anchors and pivot sit on the top edge and the height starts at zero, so whatever height
        // the content is given later extends downwards and the first row stays at the top.
        view.Content.AnchorMin = view.Content.AnchorMax = new Vector2(0.5f, 1f);
        view.Content.Pivot = new Vector2(0.5f, 1f);
        view.Content.SizeDelta = new Vector2(700, 0);
        var list = view.View.GameObject.AddComponent<ListScrollRect>();
        list.b_Horizontal = false;
        list.b_SnapToRow = false;
        // Must match the size OnlineRow gives its root, 680 by 104; if only one is changed, rows
        // overlap or drift apart.
        list.v2_CellSize = new Vector2(680, 104);
        list.sScrollRect = view.Scroll;
        list.tran_Content = view.Content;
        var close = CloseButton(card);
        var panel = go.AddComponent<OnlinePanel>();
        panel.ScrollRect_Weapon = list;
        panel.btn_Close = close;
        // Passed as a factory, not called here: each call returns a new, separate row object.
        panel.Item = OnlineRow;
    }

    private static GameObject OnlineRow()
    {
        // The RectTransform is passed in explicitly because the cast on the next line would throw
        // with a plain transform.
        var go = new GameObject("OnlineItem", new RectTransform(new Vector2(680, 104)));
        var rt = (RectTransform)go.Transform;
        // An inset of 6 above and below leaves 12 between the cards of neighbouring rows, although
        // the cells themselves touch.
        var bg = UIFactory.Create("Bg", rt).Stretch(0, 6, 0, 6);
        UIFactory.Image(bg, Color.White, Sprite("card"), ImageType.Sliced).RaycastTarget = false;
        var gift = UIFactory.Placed("gift", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(70, 70));
        UIFactory.Image(gift, Color.White, ScreenSprites.Get("gift")).RaycastTarget = false;
        var coin = UIFactory.Placed("coin", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(44, 44));
        UIFactory.Image(coin, Color.White, Sprite("jinbi")).RaycastTarget = false;
        var count = UIFactory.Placed("tx_count", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(164, 0), new Vector2(160, 50));
        Text(count, "0", 34, Gold, TextAnchor.MiddleLeft);
        // The right side holds three alternative states. Collecting uses btn_get (340 to 490)
        // beside btn_ad (506 to 656), while btn_time and btn_received each take 436 to 656 and
        // would cover parts of both. All four are built active, so OnlineItem has to hide those
        // that do not apply.
        Side(rt, "btn_get", T("@get"), -190, 150, "btn_green");
        var ad = Side(rt, "btn_ad", T("@get_x2"), -24, 150, "btn_orange");
        var time = Side(rt, "btn_time", string.Empty, -24, 220, "btn_gray");
        var timeText = UIFactory.Create("tx_time", time.Transform).Stretch(12, 8, 12, 4);
        Text(timeText, "00:00", 30, Color.White);
        var received = Side(rt, "btn_received", T("@getsuccess"), -24, 220, "btn_gray");
        Icon(received.Transform, "tick", "tick", -80, 2, 40);
        _ = ad;
        go.AddComponent<OnlineItem>();
        return go;
    }

    /// <summary>
    /// Anchor and pivot are both on the right edge, so a negative right value is the distance from
    /// the row's edge to the button's edge: -24 with a width of 150 ends at 656 on a 680-wide row.
    /// </summary>
    private static Button Side(RectTransform row, string name, string label, float right, float w, string sprite)
    {
        var rt = UIFactory.Placed(name, row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(right, 0), new Vector2(w, 70));
        return UIContent.Button(rt, label, sprite, 26);
    }

    public static void BuildOffline(GameObject go)
    {
        var root = Backdrop(go, 0.78f);
        var card = Card(root, "Card", new Vector2(680, 520), T("@offline_title"), 0, 20, "card");
        Text(Top("tx_desc", card, 0, 84, 600, 40), T("@offline_desc"), 26, Ice);
        var light = Rays(card, "tran_Light", 0, 30, 360);
        Icon(card, "Coins", "icon_ProfitLevel", 0, 40, 150);
        var earnings = Text(Mid("tx_Earnings", card, 0, -72, 420, 70), "0", 64, Gold);
        // Same layout as the online pop-up but wider: -290 to 30 for the video button and 60 to
        // 280 for the plain one.
        var ads = Button(card, "btn_Ads", T("@get_x2"), -130, 60, 320, 90, "btn_orange", video: true, fontSize: 34);
        Pulse(ads.Transform);
        var get = Button(card, "btn_Get", T("@get"), 170, 60, 220, 90, "btn_green", fontSize: 34);
        var panel = go.AddComponent<OffLinePanel>();
        panel.tran_Light = light;
        panel.tx_Earnings = earnings;
        panel.btn_Ads = ads;
        panel.btn_Get = get;
    }

    // ------------------------------------------------------------ sign-in

    public static void BuildSignIn(GameObject go)
    {
        var root = Backdrop(go, 0.75f);
        var card = Card(root, "Card", new Vector2(1100, 590), T("@signin"), 0, 30);
        Text(Top("Subtitle", card, 0, 70, 700, 34), T("@signin_title"), 26, Ice);
        for (var i = 0; i < 6; i++)
        {
            var col = i % 3;
            var row = i / 3;
            // The first six days fill two rows of three. Index 4, for example, gives column 1 and
            // row 1 and lands at (-160, -100). Steps of 210 and 200 leave gaps of 14 and 12
            // between the cards.
            DayCard(card, i, new Vector2(-370 + (col * 210), 100 - (row * 200)), new Vector2(196, 188));
        }

        // The seventh day is as tall as both small rows together, from -194 to 194, and starts at
        // 160, 12 to the right of the third column. Changing the small cards or their steps means
        // working these numbers out again.
        DayCard(card, 6, new Vector2(330, 0), new Vector2(340, 388), big: true);
        var can = Button(card, "btn_Can", T("@get"), 170, 50, 240, 76, "btn_green", fontSize: 32);
        var ads = Button(card, "btn_Ads", T("@get_x2"), -150, 50, 320, 76, "btn_orange", video: true, fontSize: 32);
        Pulse(ads.Transform);
        // Centred from -120 to 120, so it overlaps both buttons above. The panel has to show
        // either this one or the others.
        var no = Button(card, "btn_No", T("@close"), 0, 50, 240, 76, "btn_gray", fontSize: 32);
        var close = CloseButton(card);
        var panel = go.AddComponent<SignInPanel>();
        panel.btn_Can = can;
        panel.btn_Ads = ads;
        panel.btn_No = no;
        panel.btn_Close = close;
    }

    private static void DayCard(Transform card, int index, Vector2 position, Vector2 size, bool big = false)
    {
        // Indexes 0 to 6 become the names "Day_1" to "Day_7". The item component is not given its
        // index, so the name is the only place where the day number is written down.
        var rt = UIFactory.Placed("Day_" + (index + 1).ToString(CultureInfo.InvariantCulture), card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        UIFactory.Image(rt, big ? UISprites.C(0xC9D6EE) : Color.White, Sprite("card"), ImageType.Sliced).RaycastTarget = false;
        if (big)
        {
            Rays(rt, "Rays", 0, 10, 300);
        }

        var labelColor = SoftGold;
        Text(Top("tx_time", rt, 0, 24, size.X - 20, 34), string.Empty, big ? 34 : 26, labelColor);
        var iconSize = big ? 200 : 84;
        var icon = Mid("sp_icon", rt, 0, big ? 10 : 4, iconSize, iconSize);
        var img = UIFactory.Image(icon, Color.White);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var amount = Bottom("tx_description", rt, 0, 28, size.X - 20, 36);
        Text(amount, string.Empty, big ? 34 : 28, Gold);
        // Shares its spot with the amount text. Both start empty, so they collide only if both are
        // filled.
        var goods = Bottom("tx_goods_name", rt, 0, 28, size.X - 20, 36);
        Text(goods, string.Empty, big ? 30 : 22, big ? Gold : Color.White);

        // The three state layers are created after the texts and icon so that they draw on top of
        // them, and they ignore the pointer. All are built active, so the item has to pick the one
        // that fits the day.
        var end = UIFactory.Create("go_end", rt).Stretch(4, 4, 4, 4);
        UIFactory.Image(end, new Color(0.04f, 0.06f, 0.1f, 0.62f), Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        Icon(end, "tick", "tick", 0, 0, big ? 120 : 70);
        // Negative insets push the gold frame 8 beyond the card on each side, which still fits
        // into the gap of 12 to the next card.
        var can = UIFactory.Create("go_can", rt).Stretch(-8, -8, -8, -8);
        UIFactory.Image(can, Color.White, ScreenSprites.Get("frame_gold"), ImageType.Sliced).RaycastTarget = false;
        Pulse(can, 1.03f, 0.6f);
        var wait = UIFactory.Create("go_wait", rt).Stretch(4, 4, 4, 4);
        UIFactory.Image(wait, new Color(0.04f, 0.06f, 0.1f, 0.18f)).RaycastTarget = false;
        rt.GameObject.AddComponent<SignInItem>();
    }

    // ------------------------------------------------------------ rocket launcher

    /// <summary>The rocket-launcher button of the in-game panel (130 × 130 and its bar below).</summary>
    public static RPGButton BuildRpgButton(Transform parent, Vector2 position)
    {
        // Keeps the lifecycle suspended until the method returns, by which time all seven fields
        // have been set.
        using var _ = GameEngine.RequireCurrent().Lifecycle.Suspend();
        // the widget is a panel, which rests at its parent's origin: a holder gives it its place
        var holder = UIFactory.Placed("RPGButtonHolder", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(130, 130));
        var rt = UIFactory.Stretched("RPGButton", holder);
        var btnRt = Top("btn_Self", rt, 0, 56, 108, 108);
        var ring = UIFactory.Image(btnRt, Color.White, Sprite("btn_red"), ImageType.Sliced);
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        btnRt.GameObject.AddComponent<ButtonEffect>();
        var rpg = UIFactory.Create("go_Rpg", btnRt).Stretch(8, 16, 8, 16);
        var pic = UIFactory.Image(rpg, Color.White, UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, "rpg"));
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        // Lies over the launcher picture and carries a second, tinted copy of it, so the widget
        // can switch the look by toggling this one object together with go_Rpg.
        var mask = UIFactory.Create("go_Mask", btnRt).Stretch(6, 6, 6, 6);
        UIFactory.Image(mask, new Color(0.1f, 0.1f, 0.14f, 0.55f), Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        var loaded = UIFactory.Create("Loaded", mask).Stretch(10, 20, 10, 20);
        var loadedPic = UIFactory.Image(loaded, UISprites.C(0xFFD35A), UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, "rpg"));
        loadedPic.PreserveAspect = true;
        loadedPic.RaycastTarget = false;
        var adsBadge = UIFactory.Placed("go_AdsImage", btnRt, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(44, 44));
        UIFactory.Image(adsBadge, Color.White, Sprite("ads")).RaycastTarget = false;

        var charge = Bar(rt, "slider_progress", 0, 124, 120, 18, "bar_fill_red");
        // Centred on the same point as the charge bar, so the widget, which gets both, should show
        // one at a time. Pips are 32 wide with 8 between them: three take 112 of the 124, while
        // four would need 152.
        var pips = Top("slider_bullet", rt, 0, 124, 124, 22);
        var h = pips.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var pipItem = pips.GameObject.AddComponent<SliderItem>();
        // The last argument creates the transform with the pip's size and BuildPip then fills the
        // object. BuildPip casts to RectTransform, so this factory must keep returning one.
        pipItem.go_Model = new Prefab("pip", BuildPip, static () => new RectTransform(new Vector2(32, 20)));
        var guide = UIFactory.Placed("guideMask", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(40, -60), new Vector2(70, 70));
        UIFactory.Image(guide, Color.White, Sprite("finger")).RaycastTarget = false;
        guide.GameObject.AddComponent<FingerAnimation>();
        // The pointing finger stays hidden until something activates it through the guideMask
        // field.
        guide.GameObject.SetActive(false);

        var widget = rt.GameObject.AddComponent<RPGButton>();
        widget.btn_Self = button;
        widget.go_Rpg = rpg.GameObject;
        widget.go_Mask = mask.GameObject;
        widget.go_AdsImage = adsBadge.GameObject;
        widget.slider_progress = charge;
        widget.slider_bullet = pipItem;
        widget.guideMask = guide.GameObject;
        return widget;
    }

    private static void BuildPip(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        UIFactory.Image(rt, new Color(0.05f, 0.07f, 0.1f, 0.8f), Sprite("bar_bg"), ImageType.Sliced).RaycastTarget = false;
        // The lit part is a separate child inset by 3, so the dark frame stays visible as an empty
        // slot when "sp_icon" is hidden.
        var on = UIFactory.Create("sp_icon", rt).Stretch(3, 3, 3, 3);
        UIFactory.Image(on, Color.White, Sprite("bar_fill_gold"), ImageType.Sliced).RaycastTarget = false;
    }
}
