namespace TitanScope.Game.Data;

/// <summary>
/// The largest amounts a table or a map may give, each well over ten times the largest the game ships
/// (a level pays at most 18,000 gold, a sign-in day 2,000; a level gives at most 16 bullets). A value
/// beyond them is a content error: it would write absurd gold into the player's save or draw one icon
/// per bullet until the game stalls.
/// </summary>
public static class ContentLimits
{
    /// <summary>Most gold one reward (a level, a sign-in day, a timed gift) may pay.</summary>
    public const int MaxRewardGold = 1_000_000;

    /// <summary>Most bullets a level may give.</summary>
    public const int MaxBullets = 200;
}
