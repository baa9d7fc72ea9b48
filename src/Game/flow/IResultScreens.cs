using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Flow;

/// <summary>
/// The win and lose screens the level flow opens when a level ends. The screens folder provides
/// them; the flow only hands over what the level paid and what to do when the player moves on.
/// </summary>
public interface IResultScreens
{
    /// <summary>Opens the win screen from <paramref name="folder"/> with the level's pay.</summary>
    UITool? OpenWin(string folder, int characterGold, int kills, int shatterGold, int basePaid, ED_Void onNext);

    /// <summary>Opens the lose screen from <paramref name="folder"/> naming <paramref name="cause"/>; the scenery gold is drawn once the panel is made.</summary>
    UITool? OpenLose(string folder, Func<int> shatterGold, ED_Void onReset, LoseCause cause = LoseCause.Unknown);
}
