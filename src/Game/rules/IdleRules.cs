using TitanScope.Game.Economy;

namespace TitanScope.Game.Rules;

/// <summary>The sums of idle income: the online cap by level and the offline pay for time away.</summary>
public static class IdleRules
{
    /// <summary>The online cap once the player is past the last level of the table.</summary>
    public const int BeyondLastLevelCap = 36000;

    /// <summary>The online income cap at level <paramref name="level"/> (integer arithmetic, divisions truncate).</summary>
    public static int OnlineCap(int level, int normalLevels)
    {
        if (level > normalLevels)
        {
            return BeyondLastLevelCap;
        }

        var (a, b) = level switch
        {
            <= 10 => (100, 20),
            <= 20 => (-500, 80),
            <= 30 => (-5900, 350),
            _ => (-13400, 600),
        };
        return (a + (b * level)) * 3 / 100 * 100;
    }

    /// <summary>Gold for <paramref name="seconds"/> away at offline profit level <paramref name="profit"/>: 4.8 a minute plus 3.2 a level, whole minutes rounded up.</summary>
    public static int OfflineGold(double seconds, int profit)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        var minutes = Math.Ceiling(seconds / 60.0);
        var rate = (profit * 3.2f) + 4.8f;
        return GoldMath.Saturate(minutes * rate);
    }
}
