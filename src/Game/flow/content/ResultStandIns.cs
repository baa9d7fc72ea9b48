/*
 * Builds fallback win and lose screens in code and registers a builder for each panel path that
 * has no prefab yet. A builder lays out a card, adds the panel component and hands it the gold
 * text and the button, plus the kill bar on a win. Enabling a panel then reports the level's
 * outcome and raises a flag on NuvoManager that disabling lowers again. SuperOnStart fills in the
 * numbers, so the builder must have set the panel's fields before it is called.
 */
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Content;
using TitanScope.Game.Combat;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow;

/// <summary>
/// Plain win and lose screens for builds without the result screens: a card with the title, the gold
/// of the level and one button that goes on. The real screens replace them by registering the same paths.
/// </summary>
public static class ResultStandIns
{
    public static void RegisterIfMissing()
    {
        var win = GameController.PanelFolder + WinPanel.PanelName;
        if (!Resources.HasPrefab(win))
            UIContent.RegisterPanel(win, BuildWin);
        var lose = GameController.PanelFolder + LosePanel.PanelName;
        if (!Resources.HasPrefab(lose))
            UIContent.RegisterPanel(lose, BuildLose);
    }

    /// <summary>
    /// Returns the inner card rather than the panel root, so whatever the builders place afterwards
    /// is laid out against the 620 by 400 card.
    /// </summary>
    private static RectTransform Card(GameObject go, string title, Color titleColor)
    {
        var rt = UICanvasLayout.PanelRoot(go);
        UIFactory.Image(UIFactory.Stretched("Dim", rt), new Color(0.02f, 0.03f, 0.06f, 0.6f));
        var card = UIFactory.Placed("Card", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 400));
        UIFactory.Image(card, Color.White, UIContent.GameSprite("panel_bg"), ImageType.Sliced);
        var t = UIFactory.Placed("Title", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(560, 80));
        UIContent.Label(t, title, 60, titleColor);
        return card;
    }

    private static Text GoldLine(RectTransform card)
    {
        var line = UIFactory.Placed("Gold", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(400, 70));
        var coin = UIFactory.Placed("icon", line, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
        UIFactory.Image(coin, Color.White, UIContent.GameSprite("jinbi"));
        // The coin covers x 40 to 100 of the line, so an inset of 120 leaves a gap of 20 before
        // the number.
        var text = UIFactory.Create("tx_all", line).Stretch(120, 0, 0, 0);
        return UIContent.Label(text, "0", 48, FlowPanels.Gold, TextAnchor.MiddleLeft);
    }

    private static Button NextButton(RectTransform card, string name, string label, string sprite)
    {
        var rt = UIFactory.Placed(name, card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 90));
        return UIContent.Button(rt, label, sprite, 38);
    }

    private static void BuildWin(GameObject go)
    {
        var card = Card(go, SKUtils.GetTextFromTemp("@win_title"), FlowPanels.Gold);
        var panel = go.AddComponent<StandInWinPanel>();
        panel.tx_all = GoldLine(card);
        var kill = UIFactory.Placed("KillProgress", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -72), new Vector2(540, 84));
        panel.KillProgress = FlowPanels.BuildKillBar(kill);
        panel.btn_Next = NextButton(card, "btn_Next", SKUtils.GetTextFromTemp("@next"), "btn_green");
    }

    private static void BuildLose(GameObject go)
    {
        var card = Card(go, SKUtils.GetTextFromTemp("@lose_title"), UISprites.C(0xFF7A6B));
        var panel = go.AddComponent<StandInLosePanel>();
        panel.tx_all = GoldLine(card);
        panel.btn_Reset = NextButton(card, "btn_Reset", SKUtils.GetTextFromTemp("@retry"), "btn_orange");
    }
}

/// <summary>The stand-in win screen: reports the won level, shows its gold, and goes on to the next level.</summary>
public sealed class StandInWinPanel : WinPanel
{
    /// <summary>
    /// Touches none of the widgets, so it does not depend on the builder having assigned them. With
    /// Chapter at 6, level 5 is reported as won.
    /// </summary>
    protected override void OnEnable()
    {
        var adapter = NuvoManager.instance;
        adapter.isWinPanel = true;

        // the chapter has already moved on: the level won is the one before it
        TjEvents.LevelWon(GameManager.Chapter - 1, adapter.useHJT);
    }

    protected override void OnDisable()
    {
        // Goes through Live with a null check, so closing the panel when there is no live manager
        // simply skips the reset.
        if (NuvoManager.Live is { } adapter)
            adapter.isWinPanel = false;
    }

    public override void SuperOnStart()
    {
        if (tx_all is not null)
            tx_all.Value = (i_characterGold + i_shatterGold).ToString(CultureInfo.InvariantCulture);
        // The bar receives the whole kill count in one call, and a panel without a bar skips it.
        KillProgress?.AddKill(i_KillCount);
    }
}

/// <summary>The stand-in lose screen: reports the lost level, shows the scenery gold, and retries.</summary>
public sealed class StandInLosePanel : LosePanel
{
    protected override void OnEnable()
    {
        var adapter = NuvoManager.instance;
        // The same flag is raised for a loss, so it cannot be used to tell a win from a loss.
        adapter.isWinPanel = true;
        // Chapter is passed unchanged here, unlike on a win, where one is subtracted.
        TjEvents.LevelLost(GameManager.Chapter);
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } adapter)
            adapter.isWinPanel = false;
    }

    public override void SuperOnStart()
    {
        // Adds both gold counters, so 120 and 30 show as 150.
        if (tx_all is not null)
            tx_all.Value = (i_characterGold + i_shatterGold).ToString(CultureInfo.InvariantCulture);
    }
}
