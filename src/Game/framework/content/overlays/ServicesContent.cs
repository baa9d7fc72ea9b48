/*
 * Builds two object trees in code: the adapter's panels and the settings list of the home screen.
 * Both public methods go through Build, which holds back component wake-up until the tree is
 * complete; the builders depend on this, since they add behaviours first and fill their fields
 * afterwards. Small helpers make the repeated parts, such as cards, card buttons and list rows,
 * and choose plain colours where an atlas picture is missing. The on and off pictures are painted
 * once per running game by SwitchSprite and shared by every switch.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>
/// Interface objects of the platform services: the channel adapter's object (ad areas, tip, exit
/// dialog, settings panel, pausing ad dialog, debug button and panel) and the home screen's drop-down
/// settings group.
/// </summary>
public static class ServicesContent
{
    private static readonly Color Panel = new(0.12f, 0.14f, 0.19f, 0.97f);
    private static readonly Color ButtonColor = new(0.26f, 0.3f, 0.38f, 1f);
    private static readonly Color Danger = new(0.78f, 0.27f, 0.24f, 1f);
    private static readonly Color Good = new(0.25f, 0.62f, 0.36f, 1f);
    private static readonly Color Soft = new(0.78f, 0.81f, 0.88f, 1f);


    /// <summary>Builds the channel adapter's interface object under <paramref name="parent"/> (a canvas or a full-screen panel).</summary>
    public static NuvoManager CreateAdapter(Transform? parent) => Build(parent, "NuvoManager", BuildAdapter).GetComponent<NuvoManager>()!;

    /// <summary>Builds the home screen's drop-down settings group (top right of <paramref name="parent"/>).</summary>
    public static BtnSetting CreateSettingGroup(Transform? parent) => Build(parent, "BtnSetting", BuildSettingGroup).GetComponent<BtnSetting>()!;

    // Built with wake-up held back, so every component sees its finished children and panels that
    // start hidden never run their shown step.
    private static GameObject Build(Transform? parent, string name, Action<GameObject> build)
    {
        // Throws early when no engine is running, before any object has been made.
        var engine = GameEngine.RequireCurrent();
        // The scope covers creation, the whole build step and the final SetActive calls. It ends
        // as the method returns, so components wake before CreateAdapter and CreateSettingGroup
        // ask for theirs. Moving work out of the scope would let behaviours wake with empty
        // fields.
        using (engine.Lifecycle.Suspend())
        {
            var rt = UIFactory.Create(name, parent);
            build(rt.GameObject);
            return rt.GameObject;
        }
    }

    // ---------------------------------------------------------------- adapter object

    private static void BuildAdapter(GameObject root)
    {
        root.Name = "NuvoManager";
        var rt = AsRect(root).Stretch();

        // the home screen's sponsored clip: a small strip in the left column, between the gold counter
        // and the side buttons, where it covers nothing a player presses
        var main = UIFactory.Placed("mainHT", rt, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20, -92), new Vector2(160, 84));
        main.GameObject.AddComponent<CanvasGroup>();
        // The ad areas, the tip, the debug button and all panels start hidden, so a fresh adapter
        // shows nothing until something switches a part on.
        main.GameObject.SetActive(false);

        // The order of these calls is the order of the children, and later children are drawn over
        // earlier ones. Move a call only with that in mind.
        BuildExitPanel(rt);
        BuildSettingPanel(rt);
        BuildPausePanel(rt);

        var gm = UIFactory.Placed("GmBtn", rt, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(84, 48));
        ServiceLook.Button(gm, "GM", "btn_purple", 24);
        gm.GameObject.SetActive(false);
        BuildGmPanel(rt);

        // the message strip keeps company with the exit dialog, so it lies above the panels; the tip above all
        var bottom = UIFactory.Placed("bottomHT", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(720, 90));
        bottom.GameObject.SetActive(false);
        var tip = UIFactory.Placed("Tip", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 60));
        UIFactory.Text(tip, string.Empty, 34, new Color(1f, 0.93f, 0.55f, 1f));
        tip.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        tip.GameObject.SetActive(false);

        // No child is handed over here, unlike the SettingView below, which gets its buttons
        // through fields. Before renaming or moving a child, check how the adapter finds it.
        root.AddComponent<NuvoManager>();
    }

    /// <summary>
    /// The lookup happens once, while building. The labels receive the finished string, not the
    /// key.
    /// </summary>
    private static string T(string key) => SettingToggleButton.LocalText(key);

    /// <summary>
    /// Makes a dimmed full-screen panel with a centred card in it and returns the card, because the
    /// callers fill that. The panel to show, hide or give a behaviour is the card's parent, which
    /// is why they use card.Parent.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string name, Vector2 size, string title)
    {
        var panel = UIFactory.Stretched(name, parent);
        // The dimming image spans the parent, so it also catches clicks meant for what lies below
        // the dialog.
        UIFactory.Image(panel, new Color(0, 0, 0, 0.62f));
        var card = UIFactory.Placed("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        ServiceLook.Card(card);
        card.GameObject.AddComponent<FitOnScreen>();
        // The title is 60 narrower than the card, which leaves 30 free on each side: a 560 wide
        // card gets a title of 500.
        var head = UIFactory.Placed("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(size.X - 60, 52));
        ServiceLook.Label(head, title, 36, new Color(1f, 0.86f, 0.35f, 1f));
        return card;
    }

    /// <summary>
    /// The position is measured from the card's centre to the button's centre, with y upwards, so
    /// negative values lie in the lower half.
    /// </summary>
    private static Button CardButton(RectTransform card, string name, string label, Vector2 at, Vector2 size, string sprite, int fontSize = 28)
    {
        var b = UIFactory.Placed(name, card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        return ServiceLook.Button(b, label, sprite, fontSize);
    }

    private static void BuildExitPanel(RectTransform parent)
    {
        var card = Card(parent, "ExitPanel", new Vector2(560, 320), T("@dialog_leave"));
        var body = UIFactory.Placed("Body", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(480, 60));
        UIFactory.Text(body, T("@dialog_leave_body"), 26, Soft);
        ChoiceButtons(card, T("@dialog_keep_playing"), T("@dialog_quit"), "btn_red");
        // The view goes on the dimmed panel, not on the card, so hiding it hides the dimming too.
        // It is switched off while wake-up is still held back, so the dialog does not run its
        // shown step during the build.
        var panel = card.Parent!.GameObject;
        panel.AddComponent<ExitView>();
        panel.SetActive(false);
    }

    /// <summary>The dialog's "AgainButton" and "ExitButton" side by side, and its "CloseButton" in the corner.</summary>
    private static void ChoiceButtons(RectTransform card, string again, string exit, string exitSprite)
    {
        // With a width of 220, a centre at -125 covers -235 to -15 and its partner covers 15 to
        // 235, which leaves a gap of 30 in the middle and fits the 560 wide card.
        CardButton(card, "AgainButton", again, new Vector2(-125, -90), new Vector2(220, 64), "btn_green");
        CardButton(card, "ExitButton", exit, new Vector2(125, -90), new Vector2(220, 64), exitSprite);
        // The button's centre lies 14 inside the corner and half its size is 28, so it sticks out
        // 14 beyond the card on both sides.
        var close = UIFactory.Placed("CloseButton", card, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14, -14), new Vector2(56, 56));
        ServiceLook.CloseButton(close);
    }

    private static void BuildSettingPanel(RectTransform parent)
    {
        var card = Card(parent, "SettingPanel", new Vector2(600, 560), T("@settings"));
        // Added before its buttons exist, which works only because Build holds back wake-up. Every
        // field set below must be filled before the scope ends.
        var view = card.Parent!.GameObject.AddComponent<SettingView>();
        // The four wide buttons step down by 68, the 58 height plus a gap of 10: 150, 82, 14 and
        // -54.
        view._privacyButton = CardButton(card, "PrivacyButton", T("@privacy"), new Vector2(0, 150), new Vector2(420, 58), "btn_blue");
        view._userAgreementButton = CardButton(card, "UserAgreementButton", T("@user_agreement"), new Vector2(0, 82), new Vector2(420, 58), "btn_blue");
        view._userFeedbackButton = CardButton(card, "UserFeedbackButton", T("@feedback"), new Vector2(0, 14), new Vector2(420, 58), "btn_blue");
        view._moreGameButton = CardButton(card, "MoreGameButton", T("@more_games"), new Vector2(0, -54), new Vector2(420, 58), "btn_blue");
        view._soundButton = CardButton(card, "SoundButton", T("@sound"), new Vector2(-110, -130), new Vector2(200, 58), "btn_blue");
        view._vibrationsButton = CardButton(card, "VibrationsButton", T("@vibration"), new Vector2(110, -130), new Vector2(200, 58), "btn_blue");
        // The on and off icons of a button lie on exactly the same spot, so only one of the pair
        // should be active at a time. The view gets both references for that purpose.
        view._soundOnIcon = Icon(view._soundButton.RectTransform, "OnIcon", true);
        view._soundOffIcon = Icon(view._soundButton.RectTransform, "OffIcon", false);
        view._vibrationsOnIcon = Icon(view._vibrationsButton.RectTransform, "OnIcon", true);
        view._vibrationsOffIcon = Icon(view._vibrationsButton.RectTransform, "OffIcon", false);
        var contact = UIFactory.Placed("ContactText", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(520, 36));
        UIFactory.Text(contact, T("@contact"), 22, Soft);
        contact.GameObject.AddComponent<CheckEmail>();
        view._storeAContactText = contact.GameObject;
        var close = CardButton(card, "CloseButton", T("@close"), new Vector2(0, -235), new Vector2(220, 56), "btn_red", 26);
        view._closeButton = close;
        // Added after the Close button, but placed by its own offset, so the call order does not
        // affect where the row appears.
        UIScaleRow(card);

        // The parent is the settings card, so this panel's dimming covers just that card and the
        // feedback box disappears together with the settings. As the last child it lies over the
        // buttons.
        var feedback = Card(card, "UserFeedbackPanel", new Vector2(520, 280), T("@feedback"));
        var fbText = UIFactory.Placed("Body", feedback, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 80));
        UIFactory.Text(fbText, T("@dialog_write_to_us"), 24, Soft);
        fbText.GameObject.AddComponent<CheckEmail>();
        view._userFeedbackCloseButton = CardButton(feedback, "UserFeedbackCloseButton", T("@dialog_ok"), new Vector2(0, -90), new Vector2(200, 56), "btn_blue");
        // The reference is to the dimming parent; hiding only the inner card would leave the
        // settings covered and unclickable.
        view._userFeedbackPanel = feedback.Parent!.GameObject;
        view._userFeedbackPanel.SetActive(false);
        card.Parent!.GameObject.SetActive(false);
    }

    /// <summary>"UIScaleRow": smaller and larger buttons round the interface size the player has chosen.</summary>
    private static void UIScaleRow(RectTransform card)
    {
        // The row covers -204 to -164 from the card's centre, between the sound and vibration
        // buttons, which end at -159, and the Close button, which starts at -207. A taller row
        // would run into one of them.
        var row = UIFactory.Placed("UIScaleRow", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -184), new Vector2(420, 40));
        var value = UIFactory.Placed("Value", row, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
        // The text starts empty and takes no clicks, since its 300 wide box lies close to the
        // buttons at either end of the row.
        UIFactory.Text(value, string.Empty, 22, Soft).RaycastTarget = false;
        ServiceLook.Button(UIFactory.Placed("SmallerButton", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56, 40)), "A-", "btn_gray", 22);
        ServiceLook.Button(UIFactory.Placed("LargerButton", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(56, 40)), "A+", "btn_gray", 22);
        // The stepper gets no references. ScaleRow uses the same component with the same child
        // names, SmallerButton, Value and LargerButton, so change them in both places.
        row.GameObject.AddComponent<UIScaleStepper>();
    }

    /// <summary>
    /// Places the picture at the right end of the button, 10 in from the edge. At 40 by 22 it is a
    /// reduced copy of the 84 by 40 switch.
    /// </summary>
    private static GameObject Icon(RectTransform button, string name, bool on)
    {
        var icon = UIFactory.Placed(name, button, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(40, 22));
        UIFactory.Image(icon, Color.White, on ? SwitchSprite(true) : SwitchSprite(false));
        return icon.GameObject;
    }

    /// <summary>
    /// Built like the exit dialog and with the same child names, so here "AgainButton" carries the
    /// continue text and "ExitButton" the back text. The names tell the role, not the caption.
    /// </summary>
    private static void BuildPausePanel(RectTransform parent)
    {
        var card = Card(parent, "PauseAdPanel", new Vector2(560, 320), T("@dialog_paused"));
        ChoiceButtons(card, T("@dialog_continue"), T("@dialog_back"), "btn_blue");
        var panel = card.Parent!.GameObject;
        panel.AddComponent<PauseAdPanel>();
        panel.SetActive(false);
    }

    private static void BuildGmPanel(RectTransform parent)
    {
        var card = Card(parent, "GmPanel", new Vector2(560, 380), "Debug: jump to level");
        var field = UIFactory.Placed("InputField", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 64));
        // The number field is a button with a NumberField on the same object; "level" is just its
        // first caption. The texts of this debug panel are fixed English and skip the string
        // table.
        ServiceLook.Button(field, "level", "btn_gray", 30);
        field.GameObject.AddComponent<NumberField>();
        CardButton(card, "SkipLevelButton", "Next level", new Vector2(-125, -60), new Vector2(220, 60), "btn_blue");
        CardButton(card, "SkipCustomLevelButton", "Go to level", new Vector2(125, -60), new Vector2(220, 60), "btn_green");
        CardButton(card, "CloseButton", "Close", new Vector2(0, -140), new Vector2(200, 54), "btn_red", 24);
        var panel = card.Parent!.GameObject;
        panel.AddComponent<GmPanel>();
        panel.SetActive(false);
    }

    // ---------------------------------------------------------------- drop-down settings group

    /// <summary>Width of a row of the settings list.</summary>
    private const float RowWidth = 300;

    // The settings open as a list under the gear: it scrolls when the window is too short for every row,
    // and a tap beside it (on the dimmed screen) closes it as the gear does.
    private static void BuildSettingGroup(GameObject root)
    {
        root.Name = "BtnSetting";
        var rt = AsRect(root).Stretch();
        root.AddComponent<SettingsPage>();

        // Created before the list and the gear, so it lies below both: a tap on either reaches
        // that control, while a tap anywhere else lands on the blocker.
        var blocker = UIFactory.Stretched("Blocker", rt);
        UIFactory.Image(blocker, new Color(0.02f, 0.03f, 0.06f, 0.45f));
        // Without this, hovering or pressing would tint the dimming over the whole screen.
        blocker.GameObject.AddComponent<Button>().ColorTint = false;
        blocker.GameObject.SetActive(false);

        var list = UIFactory.Create("List", rt);
        // Anchored to the full height of the right edge, so the list follows the window's height
        // while its width stays fixed.
        list.AnchorMin = new Vector2(1f, 0f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.Pivot = new Vector2(1f, 1f);
        // The height is the parent's minus 120: 104 kept free at the top for the gear, which ends
        // at 16 + 80 = 96, and 16 at the bottom. In a 720 high parent the list is 600 high, from
        // 104 to 704 below the top.
        list.SizeDelta = new Vector2(RowWidth + 24, -(104 + 16));
        list.AnchoredPosition = new Vector2(-16, -104);
        if (UIContent.GameSprite("panel_dark") is { } dark)
        {
            UIFactory.Image(list, Color.White, dark, ImageType.Sliced);
        }
        else
        {
            UIFactory.Image(list, Panel);
        }

        // Cuts off rows that are scrolled beyond the list's edges; they would otherwise be drawn
        // over the gear and the screen below.
        list.GameObject.AddComponent<Mask>();
        // The 16 repeats the bottom margin contained in the SizeDelta above, so change the two
        // together.
        list.GameObject.AddComponent<ClearOfBottomAds>().Bottom = 16;
        var shown = list.GameObject.AddComponent<CanvasGroup>();
        // The list begins closed yet active: invisible, and not blocking clicks, so the screen
        // behind it stays usable.
        shown.Alpha = 0f;
        shown.BlocksRaycasts = false;

        var column = UIFactory.Create("Btn", list);
        column.AnchorMin = new Vector2(0.5f, 1f);
        column.AnchorMax = new Vector2(0.5f, 1f);
        // The pivot at the top makes the column grow downwards as rows are added. Its height of 0
        // is only a start value, which the ContentSizeFitter replaces with the height the rows
        // need.
        column.Pivot = new Vector2(0.5f, 1f);
        column.SizeDelta = new Vector2(RowWidth, 0);
        column.AnchoredPosition = new Vector2(0, -12);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The spacing starts at the closed value, matching the transparent state in which the list
        // begins.
        layout.Spacing = BtnSetting.ClosedSpacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // A second group, apart from the one on the list. Both start at alpha 0, so opening the
        // settings has to raise both.
        var group = column.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Content = column;
        // The list is its own viewport, so the masked area and the scrolled area are the same.
        // Clamped movement stops the column at its ends instead of letting it overshoot.
        scroll.Viewport = list;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        // what a player looks for first: the language and the size of everything
        LanguageRow(column);
        // The layout group stacks rows in the order they are created, so the sequence of calls
        // from here on is the order the player sees.
        ScaleRow(column);

        // every option of the game: difficulty, keys, comfort, audio, display
        Link<BtnOptions>(column, "BtnOptions", "@options");
        Toggle<BtnMusic>(column, "BtnMusic", "@music", sOpen: "@off", sClose: "@on");
        Toggle<BtnSound>(column, "BtnSound", "@sound", sOpen: "@on", sClose: "@off");
        Toggle<BtnVibrate>(column, "BtnVibrate", "@vibration", sOpen: "@off", sClose: "@on");
        // desktop aiming comfort
        Toggle<BtnToggleScope>(column, "BtnToggleScope", "@click_scope", sOpen: "@on", sClose: "@off");
        Toggle<BtnInvertAim>(column, "BtnInvertAim", "@invert_aim", sOpen: "@on", sClose: "@off");
        AimSpeed(column);
        Link<BtnPrivacy>(column, "BtnPrivacy", "@privacy");
        Link<BtnService>(column, "BtnService", "@user_agreement");
        Link<BtnFeedback>(column, "BtnFeedback", "@feedback");
        Link<BtnMoreGame>(column, "BtnMoreGame", "@more_games");
        // This row has no behaviour of its own: its listener asks the running application for the
        // feedback page and does nothing when there is no application.
        var feedback = UIFactory.Create("UserFeedbackButton", column);
        feedback.SizeDelta = new Vector2(RowWidth, 56);
        ServiceLook.Button(feedback, SettingToggleButton.LocalText("@user_feedback"), "btn_blue", 22)
            .OnClick.AddListener(() => YxApplication.Current?.ShowPrivacy(PrivacyType.Feedback));
        var contact = UIFactory.Create("ContactText", column);
        contact.SizeDelta = new Vector2(RowWidth, 40);
        UIFactory.Text(contact, SettingToggleButton.LocalText("@contact"), 20, Soft, TextAnchor.MiddleRight);
        contact.GameObject.AddComponent<CheckEmail>();

        // A child of the root, not of the list, so it stays visible while the list is transparent.
        // Being created after the blocker, it can still be pressed while the blocker is up.
        var gear = UIFactory.Placed("btn_setting", rt, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(80, 80));
        ServiceLook.Button(gear, string.Empty, "btn_orange", 24);
        if (UIContent.GameSprite("icon_settings") is { } gearIcon)
        {
            var icon = UIFactory.Placed("Icon", gear, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
            // The icon lies over the button and must let clicks through to it.
            UIFactory.Image(icon, Color.White, gearIcon).RaycastTarget = false;
        }
        else
        {
            // Without the icon picture the empty caption is replaced, so the button does not end
            // up blank.
            gear.Find("Text")!.GameObject.GetComponent<Text>()!.Value = "SET";
        }

        // Added last, when all the objects it needs exist; they are handed over before wake-up is
        // released.
        var drop = root.AddComponent<BtnSetting>();
        drop._storeAContactText = contact.GameObject;
        drop._userFeedbackButton = feedback.GameObject;
        drop._blocker = blocker.GameObject;
        drop._list = list.GameObject;
        // The blocker calls the same method that opens the settings, so it acts as a close button
        // only because it is shown while they are open.
        blocker.GameObject.GetComponent<Button>()!.OnClick.AddListener(drop.OnClickSetting);
    }

    /// <summary>A row like the switches: a title on the left and its own controls where their state sits.</summary>
    private static RectTransform Row(RectTransform column, string name, string titleKey)
    {
        var rt = UIFactory.Create(name, column);
        rt.SizeDelta = new Vector2(RowWidth, 66);
        // The background lets clicks through in both branches, since such a row is not a button
        // itself; only the controls placed on it react.
        if (UIContent.GameSprite("panel_light") is { } light)
        {
            UIFactory.Image(rt, new Color(0.55f, 0.62f, 0.78f, 1f), light, ImageType.Sliced).RaycastTarget = false;
        }
        else
        {
            UIFactory.Image(rt, ButtonColor).RaycastTarget = false;
        }

        var title = UIFactory.Placed("Title", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(120, 50));
        var text = UIFactory.Text(title, SettingToggleButton.LocalText(titleKey), 22, Color.White, TextAnchor.MiddleLeft);
        // The title has just 120 of the 300 width, so a longer translation shrinks from 22 to at
        // most 14 before it no longer fits.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 22;
        text.ResizeTextMinSize = 14;
        return rt;
    }

    /// <summary>"UIScaleRow": smaller and larger buttons round the interface size the player has chosen.</summary>
    private static void ScaleRow(RectTransform column)
    {
        // The name comes from a constant of SettingsPage, so that both use the same one;
        // LanguageRow does likewise.
        var row = Row(column, SettingsPage.UIScaleRow, "@ui_size");
        // Measured from the row's right edge, the parts cover -158 to -114, -114 to -58 and -56 to
        // -12. The leftmost therefore starts at 142 of 300, just past the title, which ends at
        // 136.
        ServiceLook.Button(UIFactory.Placed("SmallerButton", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-114, 0), new Vector2(44, 40)), "A-", "btn_gray", 20);
        var value = UIFactory.Placed("Value", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-58, 0), new Vector2(56, 40));
        UIFactory.Text(value, string.Empty, 20, new Color(1f, 0.86f, 0.35f, 1f)).RaycastTarget = false;
        ServiceLook.Button(UIFactory.Placed("LargerButton", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(44, 40)), "A+", "btn_gray", 20);
        // The value box is 56 wide here against 300 in the settings panel, so there is room for
        // the percentage alone.
        row.GameObject.AddComponent<UIScaleStepper>().ShowPercentOnly = true;
    }

    /// <summary>"LanguageRow": a button per language, each named in its own language; the chosen one lit.</summary>
    private static void LanguageRow(RectTransform column)
    {
        var row = Row(column, SettingsPage.LanguageRow, "@language");
        var picker = row.GameObject.AddComponent<LanguagePicker>();
        // The buttons are placed from the right edge inwards, so the codes are walked backwards to
        // read in list order from left to right. With two codes the second is placed at -12 and
        // the first at -94.
        var x = -12f;
        for (var i = LanguageSetting.Codes.Count - 1; i >= 0; i--)
        {
            var code = LanguageSetting.Codes[i];
            var at = UIFactory.Placed("Language_" + code, row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(x, 0), new Vector2(76, 40));
            // The picker learns each button together with its code, so it needs no lookup by name.
            picker.Add(code, ServiceLook.Button(at, LanguageSetting.OwnName(code), "btn_gray", 20));
            // 76 for the button plus a gap of 6.
            x -= 82;
        }
    }

    /// <summary>
    /// Builds a whole row as one button and puts the switch behaviour T on it. The pictures and the
    /// two word keys are handed in, so one layout serves every setting.
    /// </summary>
    private static void Toggle<T>(RectTransform column, string name, string titleKey, string sOpen, string sClose)
        where T : SettingToggleButton, new()
    {
        var rt = UIFactory.Create(name, column);
        rt.SizeDelta = new Vector2(RowWidth, 66);
        var back = UIContent.GameSprite("panel_light") is { } light
            ? UIFactory.Image(rt, new Color(0.55f, 0.62f, 0.78f, 1f), light, ImageType.Sliced)
            : UIFactory.Image(rt, ButtonColor);
        rt.GameObject.AddComponent<Button>().TargetGraphic = back;
        var title = UIFactory.Placed("Title", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(130, 50));
        UIFactory.Text(title, SettingToggleButton.LocalText(titleKey), 24, Color.White, TextAnchor.MiddleLeft);
        // The 84 by 40 box has exactly the size of the painted switch, so the picture is not
        // scaled. It ends 14 from the right edge and starts at 98, which leaves 6 to the state
        // word, whose box ends at 104.
        var state = UIFactory.Placed("State", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(84, 40));
        var stateImage = UIFactory.Image(state, Color.White);
        var label = UIFactory.Placed("Text", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-104, 0), new Vector2(64, 40));
        // Left empty because the builder does not know the setting's present value; word and
        // picture are for the toggle to fill in.
        var stateText = UIFactory.Text(label, string.Empty, 20, Soft);
        // Added before its fields are set, which again relies on the wake-up held back in Build.
        var toggle = rt.GameObject.AddComponent<T>();
        toggle.img_Image = stateImage;
        toggle.tx_Text = stateText;
        toggle.s_Open = sOpen;
        toggle.s_Close = sClose;
        toggle.sp_Open = SwitchSprite(true);
        toggle.sp_Close = SwitchSprite(false);
    }

    /// <summary>The aim-speed stepper: a row like the switches, its value where their state sits.</summary>
    private static void AimSpeed(RectTransform column)
    {
        var rt = UIFactory.Create("BtnAimSpeed", column);
        rt.SizeDelta = new Vector2(RowWidth, 66);
        var back = UIContent.GameSprite("panel_light") is { } light
            ? UIFactory.Image(rt, new Color(0.55f, 0.62f, 0.78f, 1f), light, ImageType.Sliced)
            : UIFactory.Image(rt, ButtonColor);
        // The whole row is the button, so it can be pressed anywhere and not only on its value.
        rt.GameObject.AddComponent<Button>().TargetGraphic = back;
        var title = UIFactory.Placed("Title", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(130, 50));
        UIFactory.Text(title, SettingToggleButton.LocalText("@aim_speed"), 24, Color.White, TextAnchor.MiddleLeft);
        var value = UIFactory.Placed("Value", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(84, 40));
        rt.GameObject.AddComponent<BtnAimSpeed>().tx_Text = UIFactory.Text(value, string.Empty, 24, new Color(1f, 0.86f, 0.35f, 1f), TextAnchor.MiddleRight);
    }

    private static GameObject Link<T>(RectTransform column, string name, string label)
        where T : GameBehaviour, new()
    {
        var rt = UIFactory.Create(name, column);
        rt.SizeDelta = new Vector2(RowWidth, 56);
        // A label beginning with @ is a string-table key; anything else is shown as written.
        ServiceLook.Button(rt, label.StartsWith('@') ? SettingToggleButton.LocalText(label) : label, "btn_blue", 22);
        // The behaviour sits on the same object as the button. No listener is attached here, so
        // the link's action belongs to T.
        rt.GameObject.AddComponent<T>();
        return rt.GameObject;
    }

    /// <summary>A pill switch drawn in code: green with the knob right when on, grey with the knob left when off.</summary>
    internal static Sprite SwitchSprite(bool on)
    {
        // The cache belongs to the running game and is not a static field, so pictures made for
        // one game are not reused by the next.
        var sprites = GameServices.State<SwitchSprites>();
        // A reference to the chosen slot: the assignment at the end of the method writes straight
        // into the On or Off field.
        ref var cached = ref on ? ref sprites.On : ref sprites.Off;
        if (cached is not null)
        {
            return cached;
        }

        const int w = 84, h = 40;
        var tex = new Texture(w, h, on ? "switch_on" : "switch_off");
        var fill = on ? new Color(0.27f, 0.72f, 0.4f, 1f) : new Color(0.38f, 0.4f, 0.46f, 1f);
        var r = h / 2f;
        // With a radius of 20 the knob's centre is at x = 64 when on and at x = 20 when off, so it
        // touches neither end.
        var knobX = on ? w - r : r;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Distances are taken from the middle of the pixel, which keeps the shape
                // symmetrical.
                var px = x + 0.5f;
                var py = y + 0.5f;
                // The nearest point on the pill's middle line, which runs from x = 20 to x = 64.
                // Measuring from it gives straight sides between those points and half circles
                // beyond them.
                var cx = Math.Clamp(px, r, w - r);
                var d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, r));
                // Opacity falls from 1 to 0 over the last pixel of the radius, which smooths the
                // edge. The corner pixel (0, 0) is about 27.6 away and gets 0; pixel (0, 20) is
                // about 19.5 away and gets roughly 0.5.
                var a = Math.Clamp(r - d, 0f, 1f);
                var kd = Vector2.Distance(new Vector2(px, py), new Vector2(knobX, r));
                // The knob's radius is 16, so a rim of 4 in the fill colour stays round it. Its
                // edge is blended over one pixel as well.
                var k = Math.Clamp((r - 4f) - kd, 0f, 1f);
                var c = Lerp(fill, Color.White, k);
                // Only the colour comes from the blend; the opacity is the pill's, so the knob
                // never shows outside the shape.
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, a));
            }
        }

        // Called once after all pixels are set, so the texture is marked as changed a single time
        // and not per pixel.
        tex.MarkChanged();
        cached = new Sprite(tex, name: tex.Name);
        return cached;
    }

    /// <summary>
    /// Blends all four channels and does not limit t. The caller passes a value already clamped to
    /// 0 to 1; others would overshoot the two colours.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// The builders anchor their children to the root, so a root without a RectTransform stops the
    /// build here with its name in the message, not later with an unclear error.
    /// </summary>
    private static RectTransform AsRect(GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"prefab root '{go.Name}' needs a RectTransform");
}

/// <summary>The two switch pictures of one running game, painted on first use.</summary>
internal sealed class SwitchSprites
{
    // fields, so a picture can be painted into its slot by reference
    public Sprite? On;
    /// <summary>
    /// Null until the off picture is first asked for; painting the on picture does not fill it.
    /// </summary>
    public Sprite? Off;
}
