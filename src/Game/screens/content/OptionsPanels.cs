/*
 * Builds the options page, the pause menu and the difficulty choice in code. Each public method
 * takes a GameObject, puts a backdrop and a card on it, adds the panel component and stores the
 * new buttons in that component's fields; no click handler is attached here. Option rows are not
 * made while the screen is built: BuildOptions hands the private Row method to the panel as a
 * delegate, and each call to it makes one row and returns the parts that change later.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Screens.Options;
using static TitanScope.Game.Screens.Content.ScreenLook;

namespace TitanScope.Game.Screens.Content;

/// <summary>The options screen: a navy card with a row of tabs, the page's rows, a status line and the reset buttons.</summary>
public static class OptionsPanels
{
    private const float CardWidth = 1120f;
    private const float CardHeight = 640f;
    /// <summary>
    /// The tabs are 44 high and centred 84 below the card's top, so they end at 106 and the row
    /// window starts 12 lower.
    /// </summary>
    private const float RowsTop = 118f;

    public static void BuildOptions(GameObject go)
    {
        var root = Backdrop(go, 0.8f);
        var card = Card(root, "Card", new Vector2(CardWidth, CardHeight), T("@options"), 0, -12);
        // Added before its parts because the tab loop fills lis_Tabs directly. The other fields
        // are set only after the loop, so code that runs while the component is being added cannot
        // count on them.
        var panel = go.AddComponent<OptionsPanel>();
        var tabs = Enum.GetValues<OptionsTab>();
        var tabWidth = (CardWidth - 80f) / tabs.Length;
        for (var i = 0; i < tabs.Length; i++)
        {
            // Tab centres are spread over 1040 units: four tabs, for example, would get slots of
            // 260 with centres at -390, -130, 130 and 390. The button is 10 narrower than its
            // slot, which makes the gap. lis_Tabs keeps the order of the enum values.
            var x = -((CardWidth - 80f) / 2f) + (tabWidth * (i + 0.5f));
            var tab = UIContent.Button(Top("Tab_" + tabs[i], card, x, 84, tabWidth - 10, 44), T("@tab_" + tabs[i].ToString().ToLowerInvariant()), "btn_blue", 24);
            panel.lis_Tabs.Add(tab);
        }

        // the page's rows scroll inside a window of twelve: a page with more (every key) never runs over
        // the status line and the buttons below it
        var view = UIFactory.Placed("RowsView", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -RowsTop), new Vector2(CardWidth - 80, OptionsPanel.RowHeight * 12));
        UIFactory.Image(view, new Color(0, 0, 0, 0.001f));
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Starts exactly as tall as the window, so there is nothing to scroll until its height is
        // raised for a longer page.
        var rows = UIFactory.Placed("Rows", view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CardWidth - 80, OptionsPanel.RowHeight * 12));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = rows;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        panel.tran_Rows = rows;
        panel.tx_Status = Text(Bottom("tx_Status", card, 0, 92, CardWidth - 100, 28), string.Empty, 21, Ice);
        panel.btn_ResetPage = Button(card, "btn_ResetPage", T("@opt_reset_page"), -320, 40, 280, 54, "btn_gray", fontSize: 24);
        panel.btn_ResetAll = Button(card, "btn_ResetAll", T("@opt_reset_all"), 0, 40, 280, 54, "btn_red", fontSize: 24);
        panel.btn_Close = Button(card, "btn_Close", T("@close"), 320, 40, 240, 54, "btn_green", fontSize: 26);
        panel.BuildRow = Row;
    }

    public static void BuildPauseMenu(GameObject go)
    {
        var root = Backdrop(go, 0.7f);
        var card = Card(root, "Card", new Vector2(560, 300), T("@paused"));
        var menu = go.AddComponent<PauseMenu>();
        menu.btn_Resume = Button(card, "btn_Resume", T("@resume"), 0, 150, 300, 70, "btn_green", fontSize: 32);
        menu.btn_Options = Button(card, "btn_Options", T("@options"), 0, 60, 300, 60, "btn_blue", fontSize: 28);
    }

    public static void BuildDifficulty(GameObject go)
    {
        var root = Backdrop(go, 0.75f);
        var card = Card(root, "Card", new Vector2(1000, 350), T("@diff_pick_title"));
        var panel = go.AddComponent<DifficultyPanel>();
        panel.btn_Story = Choice(card, "btn_Story", "@diff_story", "@diff_story_desc", -320, "btn_blue");
        panel.btn_Normal = Choice(card, "btn_Normal", "@diff_normal", "@diff_normal_desc", 0, "btn_green");
        panel.btn_Hard = Choice(card, "btn_Hard", "@diff_hard", "@diff_hard_desc", 320, "btn_red");
        Text(Bottom("tx_Later", card, 0, 38, 900, 30), T("@diff_pick_later"), 22, Muted);
    }

    /// <summary>
    /// Columns stand 320 apart, so the 280-wide buttons leave gaps of 40 and the 290-wide
    /// descriptions gaps of 30.
    /// </summary>
    private static Button Choice(RectTransform card, string name, string label, string description, float x, string sprite)
    {
        var button = Button(card, name, T(label), x, 190, 280, 84, sprite, fontSize: 34);
        Text(Bottom(name + "_desc", card, x, 108, 290, 64), T(description), 21, Ice);
        return button;
    }

    // label at the left, the value in the middle, steps (or the change button of a binding) at the right
    private static RowParts Row(RectTransform rows, int index, OptionRow row)
    {
        var width = CardWidth - 80;
        // Rows hang from the top edge, so index 0 is the highest and index 3 starts three row
        // heights down; the 4 taken off the height separates neighbours.
        var rt = UIFactory.Placed("Row_" + row.LabelKey.TrimStart('@'), rows, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -index * OptionsPanel.RowHeight), new Vector2(width, OptionsPanel.RowHeight - 4));
        if (index % 2 == 0)
        {
            UIFactory.Image(rt, new Color(1f, 1f, 1f, 0.05f)).RaycastTarget = false;
        }

        Text(UIFactory.Placed("Label", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(440, 30)), T(row.LabelKey), 22, SoftGold, TextAnchor.MiddleLeft);
        var value = Text(UIFactory.Placed("Value", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(360, 30)), string.Empty, 22, Color.White);
        // A row has either a change button or the two step buttons, and RowParts holds null for
        // the kind it lacks. Both kinds fill the same space, from 882 to 1032 on the 1040-wide
        // row.
        if (row.Action is not null)
        {
            var change = UIContent.Button(UIFactory.Placed("ChangeButton", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(150, 30)), T("@opt_change"), "btn_blue", 20);
            return new RowParts(value, null, null, change);
        }

        var less = UIContent.Button(UIFactory.Placed("LessButton", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-88, 0), new Vector2(70, 30)), "<", "btn_blue", 22);
        var more = UIContent.Button(UIFactory.Placed("MoreButton", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(70, 30)), ">", "btn_blue", 22);
        return new RowParts(value, less, more, null);
    }
}
