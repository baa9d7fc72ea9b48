using TitanScope.Game.Data;
using TitanScope.Game.Flow;
using TitanScope.Game.Rules;



namespace TitanScope.Game.Screens;

/// <summary>The sums of idle income: the online cap by level and the offline pay for time away.</summary>
public static class IdleIncome
{
    public const int BeyondLastLevelCap = IdleRules.BeyondLastLevelCap;

    /// <summary>The online income cap at level <paramref name="level"/> (integer arithmetic, divisions truncate).</summary>
    public static int OnlineCap(int level, int normalLevels) => IdleRules.OnlineCap(level, normalLevels);

    /// <summary>Gold for <paramref name="seconds"/> away at offline profit level <paramref name="profit"/>.</summary>
    public static int OfflineGold(double seconds, int profit) => IdleRules.OfflineGold(seconds, profit);

    /// <summary>The offline profit level the offline pay reads.</summary>
    public static int OfflineProfitLevel => Archives.GetArchiveCount(ArchivesType.ProfitLevel, OffLinePanel.OfflineEarningsKey, 0);

    /// <summary>The A/B group that keeps the online cap as laid out.</summary>
    public static bool KeepsLayoutCap => GameController.Instance is { } gc && gc.en_abTestMix2 == ABTest.D;
}
