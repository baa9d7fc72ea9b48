/*
 * Builds the level flow's screens and small HUD pieces in code rather than loading them from
 * assets. Register pairs panel paths with build methods, and a build method receives a game
 * object, adds the behaviour that drives it, creates the child rects and stores the ones the
 * behaviour needs in its fields. Sibling order is drawing order, so backgrounds are created before
 * what lies on them. Areas owned by other screens are filled through the Build hooks, which are
 * read while a panel is being built; a hook must therefore be installed before that moment, and a
 * null one leaves its area empty.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Hud;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// The level screens' templates: the home panel, the in-game panel with its bullet row, the shop's
/// frame, the creatures' health bar and the bullet icon. Registered under "UI/Prefabs/".
/// </summary>
public static class FlowPanels
{
    /// <summary>
    /// Read as red, green, blue: 0xFFC84A is 255, 200, 74. Gold marks titles and money, Pale the
    /// secondary captions.
    /// </summary>
    public static readonly Color Gold = UISprites.C(0xFFC84A);
    public static readonly Color Pale = UISprites.C(0xCFE0FF);

    // the running game's page builders, installed by its screens
    private sealed class Builders
    {
        /// <summary>
        /// The two shop hooks run through FillPage, which copes with null and logs exceptions; the
        /// three below are invoked directly with a null check only.
        /// </summary>
        public Action<RectTransform>? BuildWeaponPage;
        public Action<RectTransform>? BuildBulletPage;
        public Action<RectTransform>? BuildOnlineArea;
        public Action<RectTransform>? BuildUpgradeArea;
        public Action<RectTransform>? BuildRpgButton;
    }

    /// <summary>
    /// Looked up on every access instead of being kept in a static field, so the hooks follow the
    /// running game and not the process.
    /// </summary>
    private static Builders S => GameServices.State<Builders>();

    /// <summary>Fills the shop's weapon page; the weapon collection installs it.</summary>
    public static Action<RectTransform>? BuildWeaponPage { get => S.BuildWeaponPage; set => S.BuildWeaponPage = value; }

    /// <summary>Fills the shop's bullet page; the bullet collection installs it.</summary>
    public static Action<RectTransform>? BuildBulletPage { get => S.BuildBulletPage; set => S.BuildBulletPage = value; }

    /// <summary>Fills the home screen's idle-income area; the idle-earnings screens install it.</summary>
    public static Action<RectTransform>? BuildOnlineArea { get => S.BuildOnlineArea; set => S.BuildOnlineArea = value; }

    /// <summary>Fills the home screen's upgrade area; the attribute upgrades install it.</summary>
    public static Action<RectTransform>? BuildUpgradeArea { get => S.BuildUpgradeArea; set => S.BuildUpgradeArea = value; }

    /// <summary>Fills the in-game panel's special-weapon holder; the special-weapon button installs it.</summary>
    public static Action<RectTransform>? BuildRpgButton { get => S.BuildRpgButton; set => S.BuildRpgButton = value; }

    /// <summary>
    /// Must run before any of these paths is asked for. The paths come from the classes that use
    /// the panels, so both sides share one constant. The Build hooks are not read here, so they may
    /// be installed after this call.
    /// </summary>
    public static void Register()
    {
        UIContent.RegisterPanel(GameController.HomePanelPath, BuildHomePanel);
        UIContent.RegisterPanel(GameController.GamePanelPath, BuildGamePanel);
        UIContent.RegisterPanel(HomePanel.ItemPanelPath, BuildItemPanel);
        UIContent.RegisterPanel(HPHUD.PoolName, BuildHealthBar);
        UIContent.RegisterPanel(GamePanel.BulletIconPath, BuildBulletIcon);
    }

    /// <summary>
    /// Keys of the string table start with "@". The text is fetched once, while the panel is built,
    /// so a later change of the table does not reach captions already made.
    /// </summary>
    private static string T(string key) => SKUtils.GetTextFromTemp(key);

    /// <summary>
    /// The pivot is the icon's centre, so the position is the offset of that centre from the anchor
    /// point. Raycasts are off so that a tap on an icon reaches the button beneath it. The sprite
    /// may be null when the owner sets it later, as the kill bar's style icons do.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UIFactory.Placed(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var img = UIFactory.Image(rt, Color.White, sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Places text by its centre, as Icon does, and lets taps through for the same reason. The
    /// alignment works inside the given area, so a left-aligned caption starts at the area's left
    /// edge and not at the position.
    /// </summary>
    private static Text Caption(RectTransform parent, string name, string value, int size, Color color, Vector2 anchor, Vector2 position, Vector2 area, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = UIFactory.Placed(name, parent, anchor, new Vector2(0.5f, 0.5f), position, area);
        var t = UIContent.Label(rt, value, size, color, align);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Lays the home screen out in two stacks. From the top: title 6 to 94, map card 100 to 210,
    /// kill bar 216 to 286, tip 290 to 318. From the bottom: start button 66 to 144, upgrades 148
    /// to about 249. On a 576-unit canvas the upgrades begin about 327 below the top, only 9 units
    /// under the tip, so growing any row means moving the others.
    /// </summary>
    private static void BuildHomePanel(GameObject go)
    {
        var rt = UICanvasLayout.PanelRoot(go);
        var panel = go.AddComponent<HomePanel>();

        // a tap anywhere outside the controls starts the level too
        var ready = UIFactory.Stretched("btn_ReadyGame", rt);
        // Invisible, but its raycast target is left on, which gives the button a surface to be
        // tapped. Being the first child it lies under the other controls, so they get their taps
        // first.
        UIFactory.Image(ready, new Color(0, 0, 0, 0));
        panel.btn_ReadyGame = ready.GameObject.AddComponent<Button>();

        // the home screen is laid out for the smallest canvas a window gives (1024 × 576 units): the top
        // stack (title band, map card, kill bar, tip) and the bottom stack (upgrades, start, the banner's
        // strip) meet with a little air between them, and the side columns stay clear of both
        var shade = UIFactory.Create("TopShade", rt);
        // With the anchors on both top corners, a width delta of 0 means the full canvas width;
        // only the height of 96 is a real size. It backs the title, which ends 94 units down.
        shade.AnchorMin = new Vector2(0, 1);
        shade.AnchorMax = new Vector2(1, 1);
        shade.Pivot = new Vector2(0.5f, 1);
        shade.SizeDelta = new Vector2(0, 96);
        shade.AnchoredPosition = Vector2.Zero;
        UIFactory.Image(shade, new Color(0.05f, 0.07f, 0.12f, 0.35f)).RaycastTarget = false;

        var log = UIFactory.Placed("Log", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(440, 88));
        var title = Caption(log, "Title", "TITAN SCOPE", 64, Gold, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(440, 64));
        // Lets the title shrink from 64 down to 36 when the font in use runs wider than the
        // 440-unit box.
        title.ResizeTextForBestFit = true;
        title.ResizeTextMaxSize = 64;
        title.ResizeTextMinSize = 36;
        Caption(log, "Sub", "巨人狙击  ·  SNIPER", 20, Pale, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(440, 24));
        panel.Log = log.GameObject;

        BuildGoldCounter(rt);

        var card = UIFactory.Placed("MapCard", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(640, 110));
        UIFactory.Image(card, Color.White, UIContent.GameSprite("panel_bg"), ImageType.Sliced).RaycastTarget = false;
        // The icon covers 27 to 113 units from the card's left edge. The captions are centred 60
        // right of the card's middle, at 380, and are 460 wide, so they span 150 to 610 and stay
        // clear of it.
        panel.img_Icon = Icon(card, "img_Icon", UIContent.GameSprite("style_city"), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(86, 86));
        panel.tx_level = Caption(card, "tx_level", T("@level"), 38, Gold, new Vector2(0.5f, 1), new Vector2(60, -28), new Vector2(460, 44));
        panel.tx_name = Caption(card, "tx_name", string.Empty, 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(60, -6), new Vector2(460, 32));
        panel.tx_data = Caption(card, "tx_data", string.Empty, 20, Pale, new Vector2(0.5f, 0), new Vector2(60, 20), new Vector2(460, 26));
        // Has to follow the Caption calls, because the limits are worked out from the font sizes
        // set there.
        FitCaptions(panel.tx_level, panel.tx_name, panel.tx_data);

        var kill = UIFactory.Placed("go_Kill", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -216), new Vector2(560, 70));
        BuildKillBar(kill);
        panel.go_Kill = kill.GameObject;

        // Takes exactly the same box as go_Kill, so the two cover each other when both are active.
        // Neither is hidden here; the panel gets both objects to switch between them.
        var level = UIFactory.Placed("go_Level", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -216), new Vector2(560, 70));
        BuildLevelStrip(level);
        panel.go_Level = level.GameObject;

        var tips = UIFactory.Placed("Tips", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(620, 28));
        UIFactory.Image(tips, Color.White, UIContent.GameSprite("tips_bg"), ImageType.Sliced).RaycastTarget = false;
        panel.tx_tips = Caption(tips, "tx_tips", string.Empty, 20, UISprites.C(0xF2D27A), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 26));
        FitCaptions(panel.tx_tips);

        var shop = UIFactory.Placed("btn_Shop", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 40), new Vector2(132, 132));
        panel.btn_Shop = SideButton(shop, "shop", T("@shop"), "btn_blue");
        panel.shopTip = RedDot(shop, "shopTip");
        // The two side buttons are placed from the canvas's vertical middle: the shop spans 106
        // above to 26 below it, this one 46 to 178 below, which leaves 20 units between them.
        var sign = UIFactory.Placed("btn_SignIn", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, -112), new Vector2(132, 132));
        panel.btn_SignIn = SideButton(sign, "gift", T("@signin"), "btn_orange");
        RedDot(sign, "signTip").SetActive(false);

        // the idle-income meter and the attribute upgrades are filled by their own screens; the meter
        // with its gift above it keeps to the right-hand column, under the gear
        var online = UIFactory.Placed("Online", rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -100), new Vector2(220, 310));
        // Scaled about its top right pivot, so the corner stays put while the box shrinks to about
        // 172 by 242. On a 1024-unit canvas its left edge falls near 840, just right of the map
        // card, which ends at 832.
        online.LocalScale = new Vector3(0.78f, 0.78f, 1);
        // The hook gets only the lower 170 of the holder's 310 units (centre 85 up, 85 either
        // way); the 140 above stay free for the gift.
        var onlineInner = UIFactory.Placed("Area", online, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 85), new Vector2(220, 170));
        panel.Online = online.GameObject;
        BuildOnlineArea?.Invoke(onlineInner);
        var levelUp = UIFactory.Placed("LevelUpA", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 148), new Vector2(720, 120));
        // The pivot is at the bottom, so scaling keeps the lower edge at 148 and brings the height
        // from 120 to about 101.
        levelUp.LocalScale = new Vector3(0.84f, 0.84f, 1);
        panel.LevelUpA = levelUp.GameObject;
        BuildUpgradeArea?.Invoke(levelUp);

        var start = UIFactory.Placed("btn_StartGame", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(340, 78));
        panel.btn_StartGame = UIContent.Button(start, T("@start"), "btn_green", 38);
        // The swell grows upwards from the bottom pivot: 5% of 78 is about 4 units, which lifts
        // the top edge from 144 to just under the upgrades at 148. A larger amount would run into
        // them.
        start.GameObject.AddComponent<BreathingScale>();

        // last, so its open list lies over everything else on the screen
        ServicesContent.CreateSettingGroup(rt);
    }

    /// <summary>Lets captions whose text comes from the tables shrink to their box rather than run out of it.</summary>
    private static void FitCaptions(params Text?[] captions)
    {
        foreach (var t in captions)
        {
            // Panel fields may be null by their type, so a missing caption is skipped.
            if (t is null)
                continue;
            t.ResizeTextForBestFit = true;
            t.ResizeTextMaxSize = t.FontSize;
            // The lower limit is two thirds of the normal size in whole numbers, but at least 12:
            // 38 gives 25, 20 gives 13, and 16 would give 10 and is raised to 12.
            t.ResizeTextMinSize = Math.Max(12, t.FontSize * 2 / 3);
        }
    }

    /// <summary>
    /// The background keeps its raycast target and is the surface to tap; the icon and caption
    /// above it let taps through. The caller places the rect first, and the caller wires up the
    /// click.
    /// </summary>
    private static Button SideButton(RectTransform rt, string icon, string label, string sprite)
    {
        UIFactory.Image(rt, Color.White, UIContent.GameSprite(sprite), ImageType.Sliced);
        var button = rt.GameObject.AddComponent<Button>();
        rt.GameObject.AddComponent<ButtonEffect>();
        Icon(rt, "icon", FlowSprites.Get(icon), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(72, 72));
        Caption(rt, "Text", label, 22, Color.White, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(124, 30));
        return button;
    }

    /// <summary>
    /// The dot's centre sits 12 units inside the parent's top right corner and its radius is 17, so
    /// it sticks out by 5. It is returned active; a caller that wants it hidden at first must
    /// switch it off.
    /// </summary>
    private static GameObject RedDot(RectTransform parent, string name)
    {
        var dot = UIFactory.Placed(name, parent, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-12, -12), new Vector2(34, 34));
        UIFactory.Image(dot, Color.White, UIContent.GameSprite("red_dot")).RaycastTarget = false;
        return dot.GameObject;
    }

    /// <summary>
    /// The icon covers 11 to 61 units from the left and the amount 68 to 238, inside a width of
    /// 250. The amount is left-aligned so that its first digit stays in place as the number grows.
    /// </summary>
    private static void BuildGoldCounter(RectTransform parent)
    {
        var rt = UIFactory.Placed("GoldPanel", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(250, 62));
        UIFactory.Image(rt, Color.White, UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        rt.GameObject.AddComponent<GoldPanel>();
        Icon(rt, "icon", UIContent.GameSprite("jinbi"), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(50, 50));
        var text = Caption(rt, "tx_gold", "0", 32, Gold, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(170, 50), TextAnchor.MiddleLeft);
        rt.GameObject.AddComponent<GoldCounter>().label = text;
    }

    /// <summary>The scene style's kill bar, filling <paramref name="rt"/>.</summary>
    internal static KillProgressBars BuildKillBar(RectTransform rt)
    {
        // Only children are laid out here; the host rect's place and width are the caller's, so
        // nothing below may assume the home screen's 560 units.
        var bars = rt.GameObject.AddComponent<KillProgressBars>();
        bars.b_BossTips = true;
        var main = UIFactory.Stretched("go_Main", rt);
        UIFactory.Image(main, Color.White, UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        Caption(main, "@kill_progress", T("@kill_progress"), 18, Pale, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(300, 22));
        bars.go_Main = main.GameObject;
        var boss = UIFactory.Stretched("go_Boss", rt);
        UIFactory.Image(boss, UISprites.C(0xFF9A8A), UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        Caption(boss, "@boss_coming", T("@boss_coming"), 20, UISprites.C(0xFF7A6B), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(300, 22));
        Icon(boss, "skull", FlowSprites.Get("skull"), new Vector2(0.5f, 1), new Vector2(-170, -12), new Vector2(24, 24));
        bars.go_Boss = boss.GameObject;
        // go_Main and go_Boss fill the same area with different captions, so the bar starts in its
        // normal state with the boss one hidden.
        boss.GameObject.SetActive(false);

        // Both icons start without a sprite and are left for KillProgressBars to fill. They hang
        // on the host rect, not on go_Main or go_Boss, so they stay visible whichever of the two
        // is shown.
        bars.sp_now = Icon(rt, "sp_now", null, new Vector2(0, 0.5f), new Vector2(38, -6), new Vector2(50, 50));
        bars.sp_next = Icon(rt, "sp_next", null, new Vector2(1, 0.5f), new Vector2(-38, -6), new Vector2(50, 50));

        // the bar fills the room between the two style icons, whatever width the host gives it
        var bar = UIFactory.Create("Bar", rt);
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        // With stretched anchors the width is the host's minus 164, or 82 off either side: 396 in
        // a 560-unit host. The icons reach 63 units in, which leaves a gap of 19.
        bar.SizeDelta = new Vector2(-164, 28);
        bar.AnchoredPosition = new Vector2(0, -10);
        UIFactory.Image(bar, Color.White, UIContent.GameSprite("bar_bg"), ImageType.Sliced).RaycastTarget = false;
        // The fill is inset by 4 units so the backing shows as a rim, and it is created before the
        // label so the number is drawn over it.
        var fill = UIFactory.Create("Fill", bar).Stretch(4, 4, 4, 4);
        var fillImage = UIFactory.Image(fill, Color.White, UIContent.GameSprite("bar_fill_gold"));
        fillImage.RaycastTarget = false;
        var label = UIFactory.Create("tx_Progress", bar).Stretch();
        var slider = bar.GameObject.AddComponent<SliderProgressBars>();
        slider.FillRect = fillImage;
        slider.tx_Progress = UIContent.Label(label, "0", 22, Color.White);
        slider.tx_Progress.RaycastTarget = false;
        slider.TweenSpeed = 0.15f;
        bars.progressBars = slider;

        // The pivot is on the hint's top edge and the anchor on the host's bottom edge, so it
        // hangs 4 units below the bar, outside the host's own box.
        var hint = UIFactory.Placed("bossTips", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(320, 30));
        UIContent.Label(hint, T("@boss_coming"), 24, UISprites.C(0xFF7A6B)).RaycastTarget = false;
        bars.bossTips = hint.GameObject.AddComponent<Engine.Animation.Animator>();
        hint.GameObject.SetActive(false);
        // Lies almost centred on the sp_next icon and is larger than it, 70 against 50. It is
        // drawn over the icon at 60% opacity, so the icon still shows through.
        var arriving = UIFactory.Placed("bossTips2", rt, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-40, -8), new Vector2(70, 70));
        UIFactory.Image(arriving, new Color(1, 0.85f, 0.4f, 0.6f), UIContent.GameSprite("star")).RaycastTarget = false;
        bars.bossTips2 = arriving.GameObject.AddComponent<Engine.Animation.Animator>();
        arriving.GameObject.SetActive(false);
        return bars;
    }

    private static void BuildLevelStrip(RectTransform rt)
    {
        UIFactory.Image(rt, Color.White, UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        for (var i = 0; i < LevelTips.Slots; i++)
        {
            // Anchors the slots at the middle of equal shares of the width, so the strip adapts to
            // LevelTips.Slots: with five they would sit at 0.1, 0.3, 0.5, 0.7 and 0.9.
            var slot = UIFactory.Placed("level_" + i, rt, new Vector2((i + 0.5f) / LevelTips.Slots, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            UIFactory.Image(slot, Color.White, UIContent.GameSprite("card"), ImageType.Sliced).RaycastTarget = false;
            var end = UIFactory.Stretched("end", slot);
            UIFactory.Image(end, UISprites.C(0x6BD86B, 0.55f), UIContent.GameSprite("tick")).RaycastTarget = false;
            // Negative insets enlarge the frame to 6 units beyond the slot on all sides. The
            // number is created after it and so stays readable on top.
            var now = UIFactory.Create("now", slot).Stretch(-6, -6, -6, -6);
            UIFactory.Image(now, Gold, UIContent.GameSprite("tab_on"), ImageType.Sliced).RaycastTarget = false;
            Caption(slot, "Text", "1", 30, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 60));
        }

        // LevelTips is handed no references, so it has only the children built above to work with.
        // DoLoad therefore has to come after the loop, and the child names should not be changed
        // without checking LevelTips.
        rt.GameObject.AddComponent<LevelTips>().DoLoad();
    }

    private static void BuildGamePanel(GameObject go)
    {
        var rt = UICanvasLayout.PanelRoot(go);
        var panel = go.AddComponent<GamePanel>();

        var rest = UIFactory.Placed("btn_rest", rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(84, 84));
        UIFactory.Image(rest, Color.White, UIContent.GameSprite("btn_blue"), ImageType.Sliced);
        panel.btn_rest = rest.GameObject.AddComponent<Button>();
        rest.GameObject.AddComponent<ButtonEffect>();
        Icon(rest, "icon", FlowSprites.Get("restart"), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(52, 52));

        var row = UIFactory.Placed("Bullets", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(460, 76));
        UIFactory.Image(row, Color.White, UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        Caption(row, "@bullets_left", T("@bullets_left"), 20, Pale, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(104, 60));
        // Begins 4 units after the caption, which ends at 114. A bullet icon is 22 wide with a
        // spacing of 6, so 11 icons take 302 of the 326 units while 12 would need 330.
        var parent = UIFactory.Placed("bulletNumItemParent", row, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(326, 64));
        var h = parent.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 6;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        panel.bulletNumItemParent = parent;

        var tip = UIFactory.Placed("tip", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 52));
        panel.tip = UIContent.Label(tip, T("@guide_hold"), 34, Color.White);
        panel.tip.RaycastTarget = false;
        // Only the object is switched off; the text is already set, so activating the object is
        // enough to show the hint.
        tip.GameObject.SetActive(false);

        // the special-weapon button sits here when its screen fills it
        var rpg = UIFactory.Placed("rpgBtn", rt, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 120), new Vector2(130, 130));
        // The holder is assigned whether or not a hook is installed, so the panel always has an
        // object to show or hide, even an empty one.
        panel.rpgBtn = rpg.GameObject;
        BuildRpgButton?.Invoke(rpg);
    }

    private static void BuildBulletIcon(GameObject go)
    {
        // Uses the object's own rect and not a full-screen panel root, because the icon is one
        // item in the bullet row. Its height of 56 fits the row's 64.
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(22, 56);
        var item = go.AddComponent<BulletNumItem>();
        item.icon = UIFactory.Image(rt, Color.White, FlowSprites.Get("cartridge"));
        item.icon.RaycastTarget = false;
        item.icon.PreserveAspect = true;
    }

    private static void BuildHealthBar(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        // Anchored to the parent's bottom left corner with the pivot at the bar's bottom middle,
        // so a position given later counts from that corner and the bar stands above the point.
        rt.Place(Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150, 22));
        // One group switch keeps the whole bar, and whatever is added under it later, from
        // catching taps meant for the game or for buttons behind it.
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var hud = go.AddComponent<HPHUD>();

        var bar = UIFactory.Stretched("go_Bar", rt);
        UIFactory.Image(bar, Color.White, UIContent.GameSprite("bar_bg"), ImageType.Sliced).RaycastTarget = false;
        var fill = UIFactory.Create("Fill", bar).Stretch(3, 3, 3, 3);
        var fillImage = UIFactory.Image(fill, Color.White, UIContent.GameSprite("bar_fill_red"));
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<SliderProgressBars>();
        slider.FillRect = fillImage;
        slider.TweenSpeed = 0.004f;
        hud.slider_hp = slider;
        hud.go_Bar = bar.GameObject;
        // the health as a number on the bar, for players who cannot tell the fill's red from the backing
        var marks = UIFactory.Text(UIFactory.Stretched("tx_Marks", bar), string.Empty, 16, Color.White);
        marks.RaycastTarget = false;
        marks.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(1, -1);
        // The number is a child of the bar, so it shows only when both it and the bar are active.
        // Both start hidden.
        marks.GameObject.SetActive(false);
        hud.tx_Marks = marks;
        bar.GameObject.SetActive(false);

        // A child of the root and not of go_Bar, so the arrow can be shown while the bar itself is
        // hidden.
        var arrow = UIFactory.Placed("rect_pointing", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        UIFactory.Image(arrow, Color.White, FlowSprites.Get("arrow")).RaycastTarget = false;
        hud.rect_pointing = arrow;
        arrow.GameObject.SetActive(false);
    }

    private static void BuildItemPanel(GameObject go)
    {
        var rt = UICanvasLayout.PanelRoot(go);
        var panel = go.AddComponent<ItemPanel>();
        // Keeps its raycast target, unlike the decorative images, so taps beside the card stop
        // here and do not reach the screen underneath.
        UIFactory.Image(UIFactory.Stretched("Dim", rt), new Color(0.02f, 0.03f, 0.06f, 0.72f));

        var card = UIFactory.Placed("Card", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1120, 620));
        UIFactory.Image(card, Color.White, UIContent.GameSprite("panel_bg"), ImageType.Sliced);
        // At 1120 by 620 the card is larger than the smallest canvas, 1024 by 576, by 96 and 44
        // units, so it relies on this component to fit there.
        card.GameObject.AddComponent<FitOnScreen>();
        Caption(card, "@shop", T("@shop"), 44, Gold, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(500, 56));

        var close = UIFactory.Placed("btn_Home", card, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-14, -14), new Vector2(72, 72));
        UIFactory.Image(close, Color.White, UIContent.GameSprite("close"));
        panel.btn_Home = close.GameObject.AddComponent<Button>();
        close.GameObject.AddComponent<ButtonEffect>();

        var tabs = UIFactory.Placed("Tabs", card, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -86), new Vector2(420, 64));
        // One shared group makes the two tabs exclude each other, so it has to exist before they
        // are made.
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        panel.toggle_Weapon = Tab(tabs, "toggle_Weapon", T("@weapon"), 0, group);
        panel.toggle_Bullet = Tab(tabs, "toggle_Bullet", T("@bullet"), 1, group);

        // The inset of 160 keeps the pages below the tabs, which end 86 + 64 = 150 units under the
        // card's top. Both pages take the same box and are left active here; the panel gets both
        // to switch between.
        var weapon = UIFactory.Create("go_Weapon", card).Stretch(30, 30, 30, 160);
        var bullet = UIFactory.Create("go_Bullet", card).Stretch(30, 30, 30, 160);
        FillPage(weapon, BuildWeaponPage);
        FillPage(bullet, BuildBulletPage);
        panel.go_Weapon = weapon.GameObject;
        panel.go_Bullet = bullet.GameObject;
    }

    private static void FillPage(RectTransform page, Action<RectTransform>? build)
    {
        // Drawn before the null check, so a page without an installed builder still shows its
        // backdrop.
        UIFactory.Image(page, Color.White, UIContent.GameSprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        if (build is null)
            return;
        // The builder belongs to another screen. If it throws, the error is logged, whatever it
        // had already created stays on the page, and the rest of the shop is still built.
        try
        {
            build(page);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "shop page " + page.GameObject.Name);
        }
    }

    private static Toggle Tab(RectTransform parent, string name, string label, int index, ToggleGroup group)
    {
        // Tabs are 200 wide at steps of 210, leaving 10 between them; two end at 410, inside the
        // strip's 420. A third would need a wider strip.
        var rt = UIFactory.Placed(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(index * 210, 0), new Vector2(200, 64));
        UIFactory.Image(rt, Color.White, UIContent.GameSprite("tab_off"), ImageType.Sliced);
        var on = UIFactory.Stretched("on", rt);
        var onImage = UIFactory.Image(on, Color.White, UIContent.GameSprite("tab_on"), ImageType.Sliced);
        onImage.RaycastTarget = false;
        Caption(rt, "Text", label, 28, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 56));
        var toggle = rt.GameObject.AddComponent<Toggle>();
        // The toggle shows this image only while it is on, so the tab_off background below it
        // serves as the other state.
        toggle.Graphic = onImage;
        toggle.Group = group;
        // Tab 0 starts selected. Setting it without notifying keeps value-changed listeners from
        // running while the panel is only half built.
        toggle.SetIsOnWithoutNotify(index == 0);
        return toggle;
    }
}
