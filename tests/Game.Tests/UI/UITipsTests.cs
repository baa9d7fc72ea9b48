/*
 * Drives the pop-up tips and the health bar on a simulated screen, where time passes only through
 * Host.RunFor and Host.Tick. The static popup methods of UITipsPanel keep the tip now showing in
 * mPopupTipsPanel for text and mPopupHeadShotPanel for shots, and the tests read those two fields
 * to see whether a tip was reused, replaced or forgotten. Waits are added up against a tip's
 * holding time and its fade of OutTipsSeconds, so changing either one shifts what the asserts see.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.UI;

[Collection(nameof(UITipsTests))]
public sealed class UITipsTests : UIFixture
{
    /// <summary>
    /// Looks the label up again on each call through the static field, so a tip must be showing
    /// when it is called.
    /// </summary>
    private static Text TipText() => YxUtils.FindComponent<Text>(UITipsPanel.mPopupTipsPanel!.GameObject, "Text")!;

    [Fact]
    public void Tips_replace_each_other_and_leave_one_second_after_the_last()
    {
        UITipsPanel.PopupUI("first");
        var tip = UITipsPanel.mPopupTipsPanel!;
        // Half a second is under the one-second hold, so the same tip is still up for the next
        // call.
        Host.RunFor(0.5f);
        var place = ((RectTransform)tip.Transform).ScreenRect;
        UITipsPanel.PopupTips("second", Color.Red);
        Host.RunFor(0.5f);
        // A key without a row in the string table is shown as it stands, and white replaces the
        // red of the tip before.
        UITipsPanel.PopupForTemp("@no_such_key");
        Assert.Same(tip, UITipsPanel.mPopupTipsPanel);
        Assert.Equal("@no_such_key", TipText().Value);
        Assert.Equal(Color.White, TipText().Color);
        Assert.Single(GameObject.Find("UICanva/Canvas_Top")!.GetComponentsInChildren<UITipsPanel>());
        Host.Tick();
        Assert.Equal(place, ((RectTransform)tip.Transform).ScreenRect); // a repeated tip stays where it was

        // The first tip is now 1.9 s old but the last call only 0.9 s, so full alpha proves that
        // each call restarts the hold.
        Host.RunFor(0.9f);
        Assert.False(tip.IsDestroyed);
        Assert.Equal(1f, tip.GetComponent<CanvasGroup>()!.Alpha);
        // 0.9 + 0.2 takes the hold past one second, then comes the fade, with 0.05 s to spare.
        Host.RunFor(0.2f + UITipsPanel.OutTipsSeconds + 0.05f);
        Assert.True(tip.GameObject.IsDestroyed);
        Assert.Null(UITipsPanel.mPopupTipsPanel);

        UITipsPanel.PopupUI("again");
        Assert.NotSame(tip, UITipsPanel.mPopupTipsPanel);
    }

    [Theory]
    [InlineData("@HeadShot", true)]
    [InlineData("@armshot", false)]
    public void The_hit_zone_tip_shows_the_head_mark_only_for_a_head_shot(string key, bool head)
    {
        UIContent.Register();
        ConfigManager.Initialize();
        // In this table %^% parts a key from its text, %-% ends a row and ||| parts alternative
        // wordings, of which the tip picks one.
        StringTemplate.SetSerializeCsv("@HeadShot%^%Head shot!|||Bullseye!%-%@armshot%^%Arm off!|||Disarmed!%-%");
        try
        {
            UITipsPanel.PopupShotTips(key, head);
        }
        finally
        {
            // The table is static, so it is reset even if the popup throws. The tip has its words
            // by now and the asserts don't need the table.
            StringTemplate.SetSerializeCsv(null);
        }

        var tip = UITipsPanel.mPopupHeadShotPanel!.GameObject;
        var words = YxUtils.FindComponent<Text>(tip, "tx_tips")!.Value;
        Assert.Contains(words, new[] { "Head shot!", "Bullseye!", "Arm off!", "Disarmed!" }); // one wording, not the list
        Assert.Equal(head, YxUtils.FindObjectByNameInAllChildren(tip, "head")!.ActiveSelf);
        Assert.NotNull(YxUtils.FindComponent<Image>(tip, "icon")!.Sprite);
        // A shot tip holds longer than a text tip: it is still there at 1.5 s, and gone once 1.7 s
        // and the fade have passed.
        Host.RunFor(1.5f);
        Assert.False(tip.IsDestroyed);
        Host.RunFor(0.2f + UITipsPanel.OutTipsSeconds + 0.05f);
        Assert.True(tip.IsDestroyed);
    }

    [Fact]
    public void A_leaving_text_tip_does_not_forget_a_shot_tip_still_showing()
    {
        UITipsPanel.PopupUI("text");
        Host.RunFor(0.6f);
        UITipsPanel.PopupShotTips("@EyeShot", false);
        var shot = UITipsPanel.mPopupHeadShotPanel;
        // The text tip is now 1.4 s old and the shot tip 0.8 s, so only the first has run out.
        Host.RunFor(0.8f); // the text tip is gone, the shot tip is not
        Assert.Null(UITipsPanel.mPopupTipsPanel);
        Assert.Same(shot, UITipsPanel.mPopupHeadShotPanel);
        // Had the leaving text tip cleared the shot field, this call would build a second panel
        // beside the first.
        UITipsPanel.PopupShotTips("@EyeShot", false);
        Assert.Single(GameObject.Find("UICanva/Canvas_Top")!.GetComponentsInChildren<UITipsPanel>());
    }

    [Fact]
    public void Tips_never_take_the_pointer()
    {
        var panel = OpenPanel(UIManager.OpenType.None, 0f);
        var clicks = CountClicks(panel);
        UITipsPanel.PopupUI("over the button");
        var tipRt = (RectTransform)UITipsPanel.mPopupTipsPanel!.Transform;
        // Moves the tip to the middle of the screen, over the button; the tick lets the new place
        // take effect before the click.
        tipRt.AnchoredPosition = Vector2.Zero;
        tipRt.AnchorMin = tipRt.AnchorMax = new Vector2(0.5f, 0.5f);
        Host.Tick();
        Host.Click(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_health_bar_follows_its_target_and_hides_its_children_when_the_target_goes_inactive()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var target = new GameObject("Giant");
        target.Transform.Position = new Vector3(0, 0, 10);
        var hudRt = UIFactory.Placed("HP", UICanvasLayout.HudCanvas!.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
        var child = UIFactory.Stretched("bar", hudRt);
        var hud = hudRt.GameObject.AddComponent<UIHUD>();
        hud.Tager = target;
        Host.Tick(2);
        // A target straight ahead of the camera lands at the middle of the 1280 × 720 screen.
        Assert.Equal(640, hudRt.ScreenRect.Center.X, 0);
        Assert.Equal(360, hudRt.ScreenRect.Center.Y, 0);

        target.Transform.Position = new Vector3(2, 0, 10);
        Host.Tick(2);
        var moved = hud.HUDPos;
        Assert.True(moved.X > 640);

        // The target moves to the other side while inactive, so an unchanged HUDPos shows that the
        // bar stopped following.
        target.SetActive(false);
        target.Transform.Position = new Vector3(-2, 0, 10);
        Host.Tick(3);
        Assert.False(child.GameObject.ActiveSelf);
        Assert.Equal(moved, hud.HUDPos);
        // Waking the target doesn't show the children again; whoever reuses the bar has to do
        // that.
        target.SetActive(true);
        Host.Tick(2);
        Assert.False(child.GameObject.ActiveSelf);
    }
}
