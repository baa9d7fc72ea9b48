using TitanScope.Game.Combat.Touch;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Tests.Flow;

/// <summary>The aiming guide ("Drag to aim at the giant" / "Release to fire") teaches the first two levels only, and only in play.</summary>
public sealed class AimGuideTests : FlowFixture
{
    private bool GuideShown => Controller.playerView!.sTouchPanel!.guideTip!.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void The_guide_shows_in_play_in_the_first_two_chapters_and_never_on_the_home_screen(int chapter, bool inPlay)
    {
        Boot();
        if (chapter > 1)
        {
            GameManager.AddChapter(chapter);
            Controller.RestGame();
        }

        var home = WaitForHome();
        Assert.False(GuideShown, "the aiming guide shows on the home screen");
        StartLevel(home);
        Assert.Equal(inPlay, GuideShown);

        // raising and lowering the scope changes the words, not whether the guide shows
        ShootMiss();
        Assert.Equal(inPlay, GuideShown);
        Assert.Equal(SKUtils.GetTextFromTemp(TouchPanel.DragToAim), Controller.playerView!.sTouchPanel!.guideTip!.Value);
    }
}
