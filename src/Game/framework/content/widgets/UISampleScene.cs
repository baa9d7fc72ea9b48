/*
 * Builds a sample screen in code and gives it simple behaviour. Register ties the scene name to
 * Build, which registers the UI content, lays out the canvas and stores the controls the behaviour
 * needs in the public fields of UISamplePanel. That component's Start then connects the buttons,
 * creates the page dots and starts a repeating tip, while Update turns the cooldown image. The
 * fields must therefore be filled before Start runs; one left null is skipped.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// A development scene for checking the interface by eye ("ui-sample"): a panel with buttons, a
/// progress bar, a row of page dots, icons, and a text tip, in English and Chinese.
/// </summary>
public static class UISampleScene
{
    public const string Name = "ui-sample";

    /// <summary>
    /// Nothing is built here; the lambda calls Build when the scene is made, ignoring its argument.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    public static GameObject Build()
    {
        // Comes first because the sprites and textures requested below are supplied by these
        // registrations.
        UIContent.Register();
        var root = UICanvasLayout.Build();
        // The layout must contain a child with exactly this name, as everything below is parented
        // to it.
        var canvas = root.Transform.Find("Canvas")!;

        var bg = UIFactory.Stretched("Background", canvas);
        var raw = bg.GameObject.AddComponent<RawImage>();
        raw.Texture = UITexture.Getexture("bg_tile");
        raw.RaycastTarget = false;
        var move = bg.GameObject.AddComponent<RawImageMove>();
        move.VerticalSpeed = 0.05f;
        move.NeedSelfAdaption = true;

        var panel = UIFactory.Placed("SamplePanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(940, 560));
        UIFactory.Image(panel, Color.White, UIContent.GameSprite("panel_bg"), ImageType.Sliced);
        // Added early so that the sections below can hand over their controls as they create them.
        var sample = panel.GameObject.AddComponent<UISamplePanel>();

        // Rows hang from the panel's top edge at fixed offsets, so changing one height means
        // checking the next row: the title spans 22 to 78, the subtitle 82 to 122 and the buttons
        // 140 to 224.
        var title = UIFactory.Placed("Title", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(860, 56));
        UIContent.Label(title, "TitanScope  界面示例  UI Sample", 42, new Color(1f, 0.86f, 0.35f));
        var sub = UIFactory.Placed("Subtitle", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -82), new Vector2(860, 40));
        UIContent.Label(sub, "English and 中文 side by side: 金币不足 / Not enough golds", 26, new Color(0.85f, 0.9f, 1f));

        // the button row
        var row = UIFactory.Placed("Buttons", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(860, 84));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The buttons are created without a size, so the group has to control and expand them to
        // fill the row.
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        h.ChildForceExpandWidth = true;
        h.ChildForceExpandHeight = true;
        sample.btn_Start = UIContent.Button(UIFactory.Create("btn_Start", row), "开始  Start", "btn_green", 32);
        sample.btn_Shop = UIContent.Button(UIFactory.Create("btn_Shop", row), "商店  Shop", "btn_blue", 32);
        sample.btn_Tip = UIContent.Button(UIFactory.Create("btn_Tip", row), "提示  Tip", "btn_orange", 32);
        // Parented to the shop button so that it follows that button's corner wherever the layout
        // puts it. It takes no raycasts, so a press on the dot still reaches the button.
        var badge = UIFactory.Placed("red_dot", sample.btn_Shop.RectTransform, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -8), new Vector2(28, 28));
        UIFactory.Image(badge, Color.White, UIContent.GameSprite("red_dot")).RaycastTarget = false;

        // the progress bar
        var barLabel = UIFactory.Placed("BarLabel", panel, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -282), new Vector2(260, 40));
        UIContent.Label(barLabel, "击杀进度  Kills", 28, Color.White, TextAnchor.MiddleLeft);
        // Label and bar share the offset -282 with a vertical pivot of 0.5, so their middles line
        // up despite different heights. The label ends at 40 + 260 = 300, and the bar runs from
        // 310 to 900, leaving 40 at the right of the 940-wide panel.
        var bar = UIFactory.Placed("Bar", panel, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(310, -282), new Vector2(590, 36));
        UIFactory.Image(bar, Color.White, UIContent.GameSprite("bar_bg"), ImageType.Sliced);
        var fill = UIFactory.Create("Fill", bar).Stretch(5, 5, 5, 5);
        var fillImage = UIFactory.Image(fill, Color.White, UIContent.GameSprite("bar_fill_flat"));
        var barText = UIFactory.Create("tx_Progress", bar).Stretch();
        var slider = bar.GameObject.AddComponent<SliderProgressBars>();
        slider.FillRect = fillImage;
        slider.tx_Progress = UIContent.Label(barText, "0%", 24, Color.White);
        slider.progress = 0.65f;
        sample.bar = slider;

        // page dots
        var dotsLabel = UIFactory.Placed("DotsLabel", panel, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -352), new Vector2(260, 40));
        // Matches index 2 passed to SetToggleCount in UISamplePanel.Start, since pages are shown
        // as index plus one.
        sample.tx_Page = UIContent.Label(dotsLabel, "页面  Page 3", 28, Color.White, TextAnchor.MiddleLeft);
        var dots = UIFactory.Placed("Dots", panel, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(310, -352), new Vector2(300, 44));
        var dh = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        dh.Spacing = 14;
        dh.ChildAlignment = TextAnchor.MiddleLeft;
        // The row stays empty here; UISamplePanel.Start supplies the dots.
        sample.toggles = dots.GameObject.AddComponent<UIToggleGroup>();

        // icons: gold, bullets, attributes, a weapon and a radial cooldown
        var icons = UIFactory.Placed("Icons", panel, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(40, -432), new Vector2(860, 90));
        var ih = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        ih.Spacing = 16;
        ih.ChildAlignment = TextAnchor.MiddleLeft;
        Icon(icons, "jinbi", 72);
        var gold = UIFactory.Create("tx_gold", icons);
        // This group is not told to control child sizes, so the text and each icon set their own.
        gold.SizeDelta = new Vector2(110, 72);
        UIContent.Label(gold, "12.5K", 32, new Color(1f, 0.86f, 0.35f), TextAnchor.MiddleLeft);
        foreach (var s in new[] { "icon_bullet_0", "icon_bullet_fire", "icon_bullet_laser", "icon_RangeLevel", "icon_ViewLevel", "icon_ProfitLevel", "@HeadShot" })
        {
            Icon(icons, s, 72);
        }

        // Shares the dots' row but is anchored to the right: it covers 660 to 900, clear of the
        // dots, which end at 610.
        var weapon = UIFactory.Placed("Weapon", panel, new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-40, -352), new Vector2(240, 90));
        UIFactory.Image(weapon, Color.White, UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, "awm")).PreserveAspect = true;

        var cooldown = UIFactory.Placed("Cooldown", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 18), new Vector2(56, 56));
        UIFactory.Image(cooldown, new Color(1, 1, 1, 0.25f), UIContent.GameSprite("dot_off"));
        var cdFill = UIFactory.Create("Fill", cooldown).Stretch();
        // The same sprite is drawn twice, faint underneath and strong on top, so the unfilled part
        // of the circle stays visible.
        var cdImage = UIFactory.Image(cdFill, new Color(1f, 0.75f, 0.3f, 0.9f), UIContent.GameSprite("dot_off"));
        cdImage.Type = ImageType.Filled;
        cdImage.FillMethod = FillMethod.Radial360;
        cdImage.FillOrigin = 2;
        cdImage.FillAmount = 0.7f;
        sample.cooldown = cdImage;

        var foot = UIFactory.Placed("Footer", panel, new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 14), new Vector2(760, 52));
        // Best fit is off, so the text stays at size 22 and wraps within the 760-wide box instead
        // of shrinking.
        var footText = UIContent.Label(foot, "点击按钮试试。Press a button: Start fills the bar, Tip shows a tip, Shop shows a hit banner.", 22, new Color(0.8f, 0.85f, 0.95f), TextAnchor.MiddleLeft, bestFit: false);
        footText.HorizontalOverflow = HorizontalWrapMode.Wrap;

        UIManager.Instance?.ShowMaskTime(0.3f);
        return root;
    }

    private static void Icon(RectTransform parent, string sprite, float size)
    {
        // The sprite name also becomes the object's name. GameSprite can return null, in which
        // case the image gets no sprite.
        var rt = UIFactory.Create(sprite, parent);
        rt.SizeDelta = new Vector2(size, size);
        UIFactory.Image(rt, Color.White, UIContent.GameSprite(sprite)).PreserveAspect = true;
    }
}

/// <summary>The sample's behaviour: buttons fill the bar and show the two kinds of tip; the dots report their page.</summary>
public sealed class UISamplePanel : GameBehaviour
{
    public Button? btn_Start;
    public Button? btn_Shop;
    public Button? btn_Tip;
    public SliderProgressBars? bar;
    public UIToggleGroup? toggles;
    public Text? tx_Page;
    public Image? cooldown;

    /// <summary>
    /// Starts well in the past so that the first timed tip passes the 0.8 second test even at time
    /// zero.
    /// </summary>
    private float lastTip = -10;

    /// <summary>
    /// Counts presses of all three buttons, including Tip presses that CanClick turns down.
    /// </summary>
    public int Clicks { get; private set; }

    protected override void Start()
    {
        btn_Start?.OnClick.AddListener(() =>
        {
            Clicks++;
            // The choice depends on the value at the moment of the press: 0.65 passes 1, while
            // 0.995 passes 0.1. Testing 0.99 lets a bar that stops just short of 1 count as full.
            bar?.LerpAdd(bar.Value >= 0.99f ? 0.1f : 1f, null);
        });
        btn_Tip?.OnClick.AddListener(() =>
        {
            Clicks++;
            if (YxUtils.CanClick("sample_tip", 0.3f))
            {
                // Clicks has already gone up, so if Tip is the first button pressed the count is 1
                // and the Chinese text appears. Presses of the other buttons shift the parity too.
                UITipsPanel.PopupTips(Clicks % 2 == 0 ? "Not enough golds" : "金币不足，请先升级武器", Color.White);
            }
        });
        btn_Shop?.OnClick.AddListener(() =>
        {
            Clicks++;
            UITipsPanel.PopupShotTips("@HeadShot", head: true);
        });

        if (toggles is not null)
        {
            // Subscribed before SetToggleCount so that a change raised while the dots are being
            // set up also reaches the label. The index is zero-based: 2 shows as "Page 3".
            toggles.ED_OnChangeToggle += n =>
            {
                if (tx_Page is not null)
                {
                    tx_Page.Value = "页面  Page " + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            };
            toggles.SetToggleCount(5, 2, _ =>
            {
                // Needs a RectTransform from the start, or the cast on the next line fails. The
                // dot is returned without a parent, which is left to the group.
                var dot = new GameObject("dot", new RectTransform());
                var rt = (RectTransform)dot.Transform;
                rt.SizeDelta = new Vector2(36, 36);
                var off = dot.AddComponent<Image>();
                off.Sprite = UIContent.GameSprite("dot_off");
                var onRt = UIFactory.Create("on", rt).Stretch();
                var on = UIFactory.Image(onRt, Color.White, UIContent.GameSprite("dot_on"));
                on.RaycastTarget = false;
                var toggle = dot.AddComponent<Toggle>();
                // The "on" image lies over the "off" image as the toggle's graphic, so the toggle
                // can show or hide it while the "off" image stays and takes the pointer.
                toggle.Graphic = on;
                return dot;
            });
        }

        // the sample keeps its tip up, so the screen can be looked at at any moment
        InvokeRepeating(() =>
        {
            // Runs first after 0.3 seconds, then every 0.8. A missing panel brings the tip back at
            // once; otherwise more than 0.8 seconds must have passed. lastTip records only tips
            // from this timer, not those from the Tip button.
            if (!UITipsPanel.mPopupTipsPanel.Exists() || Time.Now - lastTip > 0.8f)
            {
                lastTip = Time.Now;
                UITipsPanel.PopupTips("金币不足  Not enough golds", Color.White);
            }
        }, 0.3f, 0.8f);
    }

    protected override void Update()
    {
        if (cooldown is not null)
        {
            // One turn takes four seconds: the fill is 0.75 at three seconds and back to 0 at
            // four. This replaces the 0.7 set in Build.
            cooldown.FillAmount = (Time.Now * 0.25f) % 1f;
        }
    }
}
