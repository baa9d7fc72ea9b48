/*
 * Checks when the rocket button shows, what a press loads, and how the button follows the rockets
 * as they are spent. Every test builds its scene through the Button helper, whose ad mode decides
 * how a requested video ends. ShotsLoaded and Charge are static, so they are read from the class
 * and not from the button built.
 */
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;
using TitanScope.Game.Services;



namespace TitanScope.Game.Tests.Screens;

public sealed class RPGButtonTests : IDisposable
{
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    /// <summary>
    /// The guide flag is set before the button is built, so the button starts with it in place; the
    /// half second lets the scene settle before a test looks or clicks.
    /// </summary>
    private RPGButton Button(DesktopAdMode mode, int chapter, bool guide)
    {
        f = new ScreensFixture(mode, chapter);
        f.Adapter2.IsGuideRpg = guide;
        var button = ProgressPanels.BuildRpgButton(UICanvasLayout.MainCanvas!.Transform, System.Numerics.Vector2.Zero);
        f.Host.RunFor(0.5f);
        return button;
    }

    [Fact]
    public void Up_to_level_three_the_button_is_hidden()
    {
        var button = Button(DesktopAdMode.Instant, 3, guide: false);
        Assert.False(button.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_video_loads_three_rockets_which_the_player_view_fires_and_then_the_charge_bar_returns()
    {
        var button = Button(DesktopAdMode.Instant, 8, guide: false);
        // Emptied first, so that the debris is exactly 25 whatever the fixture left there.
        Archives.ExpendAllArchiveItem(ArchivesType.WeaponDebris, RPGButton.WeaponKey);
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, RPGButton.WeaponKey, 25);
        var loads = f.Player.Loads;

        f.Click(button.GameObject, "btn_Self");
        Assert.Equal(3, RPGButton.ShotsLoaded);
        Assert.Equal(0, RPGButton.Charge);
        Assert.Equal(loads + 1, f.Player.Loads);
        Assert.True(button.go_Mask!.ActiveSelf);
        Assert.Equal("1", f.Adapter2.useHJT);

        // the player view spends one rocket per shot
        for (var shot = 2; shot >= 0; shot--)
        {
            // The fixture's player view only counts loads and fires nothing, so the test takes the
            // rockets out of the archive itself. The tick lets the slider follow: 2, 1, 0.
            Archives.ExpendArchiveItem(ArchivesType.RewardWeapons, RPGButton.WeaponKey, 1);
            f.Host.Tick();
            Assert.Equal(shot, button.slider_bullet!.Value);
        }

        Assert.False(button.IsLoaded);
        Assert.False(button.go_Mask.ActiveSelf);
        Assert.True(button.go_Rpg!.ActiveSelf);
        Assert.Equal("0", f.Adapter2.useHJT);
        Assert.True(button.btn_Self!.Interactable);
    }

    [Fact]
    public void During_the_guide_the_first_press_is_free_and_ends_the_guide()
    {
        // No video can be had in this mode, so the three rockets can come only from the guide's
        // free press.
        var button = Button(DesktopAdMode.Unavailable, 7, guide: true);
        button.StartGuideRPG();
        Assert.True(button.guideMask!.ActiveSelf);

        f.Click(button.GameObject, "btn_Self");
        Assert.Equal(3, RPGButton.ShotsLoaded);
        Assert.False(f.Adapter2.IsGuideRpg);
        Assert.False(button.guideMask.ActiveSelf);
    }

    [Fact]
    public void A_failed_video_loads_nothing()
    {
        var button = Button(DesktopAdMode.Fail, 8, guide: false);
        f.Click(button.GameObject, "btn_Self");
        // Gives the failing video time to end before the test checks that no rocket came and the
        // charge was kept.
        f.Host.RunFor(3f);
        Assert.Equal(0, RPGButton.ShotsLoaded);
        Assert.True(RPGButton.Charge > 0);
    }
}
