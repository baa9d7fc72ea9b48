/*
 * Builds the object trees of the win and lose screens under a given GameObject: a dimmed backdrop,
 * a card with gold rows and buttons, then the parts that start hidden. BuildWin and BuildLose
 * share Row for their label-and-coin lines and take the other pieces from ScreenLook. Both attach
 * their panel component last, when the named children already exist. Texts are looked up while
 * building, so a finished screen holds plain strings, and the gold amounts read "0" until
 * something sets them.
 */
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;
using TitanScope.Game.Screens.Results;
using static TitanScope.Game.Screens.Content.ScreenLook;

namespace TitanScope.Game.Screens.Content;

/// <summary>The win and lose screens, built in code.</summary>
public static class ResultPanels
{
    public static void BuildWin(GameObject go)
    {
        var root = Backdrop(go, 0.62f);
        var card = Card(root, "Card", new Vector2(900, 500), T("@win_title"), 0, 70);
        var level = Top("tx_level", card, 0, 64, 600, 36);
        Text(level, string.Empty, 30, Ice);

        // An x of -215 moves the rows into the card's left half. Row turns it into a label
        // spanning -425 to -185 and an amount spanning -170 to 0, which keeps clear of the kill
        // bar at 15 to 415.
        Row(card, "@win_level_gold", "tx_character", 104, x: -215);
        Row(card, "@win_shatter_gold", "tx_shatter", 142, x: -215);
        var line = Top("Line", card, -215, 168, 400, 3);
        // Decoration gives up its raycast target so that it cannot take a touch meant for a
        // control.
        UIFactory.Image(line, new Color(1, 1, 1, 0.18f)).RaycastTarget = false;
        Row(card, "@win_total", "tx_all", 190, 40, x: -215);

        // the scene style's kills toward its boss level
        var kill = Top("KillProgress", card, 215, 150, 400, 96);
        FlowPanels.BuildKillBar(kill);

        // the multiplier meter: seven labels, the needle swinging above them
        var meter = Top("Meter", card, 0, 270, 720, 56);
        UIFactory.Image(meter, Color.White, Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        // Seven labels share 700 units, so each gets 100 and the row keeps a margin of 10 at both
        // ends of the 720-wide meter.
        var step = 700f / WinMultiplier.Labels.Length;
        for (var i = 0; i < WinMultiplier.Labels.Length; i++)
        {
            var m = WinMultiplier.Labels[i];
            // Index 3 is the middle of seven, so the centres run from -300 to 300; another number
            // of labels would need another middle index here. Taking 8 off the step leaves cells
            // 92 wide with a gap of 8 between them.
            var cell = UIFactory.Placed("number_" + i.ToString(CultureInfo.InvariantCulture), meter, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 3) * step, 0), new Vector2(step - 8, 46));
            // The first matching arm wins, so the thresholds must stay in falling order: 2.5 fails
            // the test for 3 and takes the colour for 2, while anything below 1.5 ends in the pale
            // blue.
            var tint = m switch { >= 3f => UISprites.C(0xFF6A4D), >= 2f => UISprites.C(0xFFB347), >= 1.5f => UISprites.C(0xFFE07A), _ => UISprites.C(0x8FE3FF) };
            UIFactory.Image(cell, new Color(tint.R, tint.G, tint.B, 0.28f), Sprite("btn_gray"), ImageType.Sliced).RaycastTarget = false;
            Text(UIFactory.Create("Text", cell).Stretch(), "×" + m.ToString("0.#", CultureInfo.InvariantCulture), 28, tint);
        }

        // Anchored to the meter's top edge by its own bottom edge, and lowered by 6 so that it
        // overlaps the meter slightly.
        var needle = UIFactory.Placed("mPointRectTrans", meter, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(30, 34));
        UIFactory.Image(needle, Color.White, ScreenSprites.Get("needle")).RaycastTarget = false;

        var reward = Top("Reward", card, 0, 324, 420, 50);
        // The coin's right edge lies 70 left of the centre. The number's rectangle starts 140 into
        // the 420-wide row, which is the same point, so the two meet without overlapping.
        var rewardCoin = UIFactory.Placed("coin", reward, new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(46, 46));
        UIFactory.Image(rewardCoin, Color.White, Sprite("jinbi")).RaycastTarget = false;
        Text(UIFactory.Create("tx_RrewardNumberText", reward).Stretch(140, 0, 0, 0), "0", 44, Gold, TextAnchor.MiddleLeft);

        // the weapon being earned by fragments
        var exp = Top("go_WeaponExp", card, 0, 376, 560, 50);
        var bg1 = UIFactory.Placed("img_bg_1", exp, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(150, 50));
        UIFactory.Image(bg1, Color.White, Sprite("wep_bg_awm")).RaycastTarget = false;
        // Same place and size as img_bg_1, so the faint fill picture lies exactly over the
        // weapon's background picture.
        var bg2 = UIFactory.Placed("img_bg_2", exp, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(150, 50));
        UIFactory.Image(bg2, new Color(1, 1, 1, 0.35f), Sprite("wep_fill_awm")).RaycastTarget = false;
        // Starts 20 to the right of the 150-wide weapon picture and ends at 560, the full width of
        // the row.
        var barRt = UIFactory.Placed("slider_WeaponExp", exp, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(390, 30));
        UIFactory.Image(barRt, Color.White, Sprite("bar_bg"), ImageType.Sliced).RaycastTarget = false;
        var fillRt = UIFactory.Create("img_fill", barRt).Stretch(4, 4, 4, 4);
        var fill = UIFactory.Image(fillRt, Color.White, Sprite("bar_fill"), ImageType.Sliced);
        fill.RaycastTarget = false;
        var bar = barRt.GameObject.AddComponent<SliderProgressBars>();
        bar.FillRect = fill;
        bar.unit = string.Empty;
        var frag = UIFactory.Create("tx_fragments", barRt).Stretch();
        bar.tx_Progress = Text(frag, string.Empty, 20, Color.White);
        // Hidden from the start, so the row takes no part in the screen until something activates
        // it.
        exp.GameObject.SetActive(false);

        // Panel1 and Panel2 both stretch over the card, so their children use the same bottom
        // coordinates and one can stand in for the other without any layout change.
        var panel1 = UIFactory.Stretched("Panel1", card);
        var ads = Button(panel1, "btn_Ads", T("@get_ads"), -225, 52, 280, 80, "btn_orange", video: true, fontSize: 32);
        Pulse(ads.Transform);
        Button(panel1, "btn_Get", T("@get"), 40, 52, 200, 80, "btn_green", fontSize: 34);
        var panel2 = UIFactory.Stretched("Panel2", card);
        var done = Bottom("Collected", panel2, -60, 52, 420, 70);
        UIFactory.Image(done, Color.White, Sprite("panel_dark"), ImageType.Sliced).RaycastTarget = false;
        Icon(done, "tick", "tick", -150, 0, 50);
        Text(UIFactory.Create("Text", done).Stretch(60, 0, 10, 0), T("@getsuccess"), 34, Green);
        // Only the reward buttons show at first; the "collected" strip covers the same stretch of
        // the bottom row, so the two panels should not be active together.
        panel2.GameObject.SetActive(false);

        // continue sits in the card's bottom row, beside the reward buttons, above the channel's strip
        var next = Bottom("btn_Next", card, 300, 52, 200, 80);
        UIContent.Button(next, T("@next"), "btn_blue", 34);
        var more = Top("btn_More", card, -350, 34, 160, 52);
        UIContent.Button(more, T("@more_games"), "btn_purple", 22);
        go.AddComponent<WinPanel>();
    }

    /// <summary>
    /// Places a label left of x and a coin amount right of it, both centred on y. The font size
    /// also picks the look: the default 32 gives a label of size 30 in Ice, while the totals pass
    /// 40 and get size 38 in SoftGold. The amount's label is named valueName, and its caption gets
    /// the same name with "_label" added.
    /// </summary>
    private static void Row(Transform card, string labelKey, string valueName, float y, int size = 32, float x = 0)
    {
        var label = Top(valueName + "_label", card, x - 90, y, 240, size + 8);
        Text(label, T(labelKey), size - 2, size > 34 ? SoftGold : Ice, TextAnchor.MiddleLeft);
        GoldAmount(card, valueName, x + 130, y, 170, size);
    }

    public static void BuildLose(GameObject go)
    {
        var root = Backdrop(go, 0.66f);
        var card = Card(root, "Card", new Vector2(760, 460), T("@lose_title"), 0, 50, "panel_bg", sombre: true);
        // the line that names the cause, filled in by the panel
        var sad = Top("tx_cause", card, 0, 88, 640, 40);
        // This text shows until a cause is written over it.
        Text(sad, T("@lvtip_6"), 26, Muted);
        Row(card, "@win_level_gold", "tx_character", 150);
        Row(card, "@win_shatter_gold", "tx_shatter", 194);
        var line = Top("Line", card, 0, 222, 520, 3);
        UIFactory.Image(line, new Color(1, 1, 1, 0.18f)).RaycastTarget = false;
        Row(card, "@win_total", "tx_all", 250, 40);

        var retry = Button(card, "btn_Reset", T("@retry"), 0, 70, 300, 88, "btn_green", fontSize: 36);
        Pulse(retry.Transform);

        // the rocket offer before the retry
        var rpg = UIFactory.Stretched("rpgPanel", root);
        // Unlike the decoration, this dimmer keeps its raycast target, so while the offer is up a
        // touch cannot reach the retry button under it.
        UIFactory.Image(rpg, new Color(0, 0, 0, 0.55f));
        var offer = Card(rpg, "Offer", new Vector2(640, 420), T("@rpg_ready"), 0, 20, "card");
        Rays(offer, "Rays", 0, 50, 300);
        var launcher = Mid("Launcher", offer, 0, 50, 360, 150);
        // A turning model is preferred. When Create returns null, the launcher area shows the flat
        // weapon icon instead, with its aspect kept because the area is 360 by 150.
        if (ModelPortrait.Create(WeaponItem.WeaponFolder + RPGButton.WeaponKey, launcher) is not { } portrait)
        {
            var pic = UIFactory.Image(launcher, Color.White, UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, RPGButton.WeaponKey));
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
        }
        else
        {
            portrait.TurnSeconds = 7f;
        }
        var badge = Mid("Shots", offer, 130, 0, 90, 50);
        UIFactory.Image(badge, Color.White, Sprite("btn_red"), ImageType.Sliced).RaycastTarget = false;
        // The count comes from LosePanel's own value, so the badge follows when that changes.
        Text(UIFactory.Create("Text", badge).Stretch(), "×" + LosePanel.RocketShots.ToString(CultureInfo.InvariantCulture), 30, Color.White);
        Text(Mid("tx_offer", offer, 0, -44, 560, 40), T("@rpg_offer"), 28, Ice);
        var adRpg = Button(offer, "btn_adRpg", T("@get_ads"), -130, 56, 300, 84, "btn_orange", video: true);
        Pulse(adRpg.Transform);
        Button(offer, "btn_CloseRpg", T("@no_thanks"), 170, 56, 220, 84, "btn_gray", fontSize: 28);
        // The offer is built with the screen but stays hidden, which leaves the retry card in
        // front by default.
        rpg.GameObject.SetActive(false);
        go.AddComponent<LosePanel>();
    }
}
