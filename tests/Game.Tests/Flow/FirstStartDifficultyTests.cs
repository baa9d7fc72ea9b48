/*
 * Starts the game on a fresh data folder and checks that the difficulty question opens with Normal
 * already chosen, stores the pressed answer, and stays away when the game starts again on the same
 * folder.
 */
using TitanScope.Game.App;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Screens.Options;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Flow;

public sealed class FirstStartDifficultyTests : FlowFixture
{
    private void BootAsking() =>
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = ContentCheckTests.AssetsDir(), DataDir = DataDir, AskDifficulty = true });

    [Fact]
    public void A_new_player_is_asked_once_with_normal_chosen_and_the_answer_is_kept()
    {
        BootAsking();
        Assert.True(Host.RunUntil(() => Find<DifficultyPanel>() is { GameObject.ActiveInHierarchy: true }, 900), "no difficulty asked at the first start");
        Assert.Equal((int)GameDifficulty.Normal, PlayerOptions.Choice(PlayerOptions.Difficulty));

        Click(Find<DifficultyPanel>()!.btn_Hard);
        Assert.True(Host.RunUntil(() => Find<DifficultyPanel>() is null, 60));
        Assert.Equal((int)GameDifficulty.Hard, PlayerOptions.Choice(PlayerOptions.Difficulty));

        // Sixty ticks beyond the home screen give a late question time to appear, so its absence
        // means it was not asked.
        BootAsking();
        WaitForHome();
        Host.Tick(60);
        Assert.Null(Find<DifficultyPanel>());
    }
}
