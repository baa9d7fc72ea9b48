using System.Globalization;
using TitanScope.Game.Combat;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Keeps the score of a self-played campaign: a level is one chapter of the campaign, played again after
/// each loss as a player would, until it is won or <see cref="MaxTries"/> attempts have been lost. One
/// line per level ("level 4 key=City4 result=win tries=2 shots=9 … damage=4 …") and the summary's
/// campaign figures.
/// </summary>
public sealed class CampaignLog
{
    /// <summary>Attempts at one level before the self-player counts it lost and moves its count on.</summary>
    public const int MaxTries = 10;

    private int tries;
    private int shots;
    private int frames;
    private int kills;

    /// <summary>Levels finished (won or given up after <see cref="MaxTries"/>).</summary>
    public int Levels { get; private set; }

    public int Wins { get; private set; }

    /// <summary>The most attempts any won level needed.</summary>
    public int MaxTriesUsed { get; private set; }

    /// <summary>Attempts at the level being played, the current one included.</summary>
    public int Tries => tries;

    /// <summary>Notes one finished attempt; returns the level's line when the level is over (won, or
    /// lost for the last time), else null (the player retries).</summary>
    public string? Attempt(Attempt a)
    {
        tries++;
        shots += a.Shots;
        frames += a.Frames;
        kills = a.Kills;
        if (!a.Won && tries < MaxTries)
            return null;

        Levels++;
        if (a.Won)
        {
            Wins++;
            MaxTriesUsed = Math.Max(MaxTriesUsed, tries);
        }

        var line = FormattableString.Invariant(
            $"level {Levels} key={a.Key} result={(a.Won ? "win" : "lose")} tries={tries} shots={shots} kills={kills} gold={Money.Gold()} chapter={GameManager.Chapter} frames={frames} {a.Kit}");
        tries = 0;
        shots = 0;
        frames = 0;
        kills = 0;
        return line;
    }

    /// <summary>"campaign=12/39 max_tries=3": levels won out of those asked for (or played, with no limit).</summary>
    public string Summary(int? asked) =>
        FormattableString.Invariant($"campaign={Wins}/{asked ?? Levels} max_tries={MaxTriesUsed}");
}

/// <summary>One play of a level, from its start to its result screen.</summary>
public sealed record Attempt(string Key, bool Won, int Shots, int Kills, int Frames, Kit Kit);

/// <summary>What the player carried into a level: the weapon in use, the three attribute levels, the
/// round's damage this chapter, rockets loaded, and the toughest enemy's hit points on the map.</summary>
public sealed record Kit(string Weapon, int Damage, int Sight, int Profit, int ShotDamage, int Rockets, int EnemyHp)
{
    public static Kit Now(int enemyHp)
    {
        var range = Archives.GetArchiveCount(ArchivesType.RangeLevel, 0);
        return new Kit(
            Archives.GetUseingArchiveItem(ArchivesType.Weapon, "98k"),
            range,
            Archives.GetArchiveCount(ArchivesType.ViewLevel, 0),
            Archives.GetArchiveCount(ArchivesType.ProfitLevel, 0),
            PlayerView.ShotDamage(range, GameManager.Chapter),
            Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg", 0),
            enemyHp);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"weapon={Weapon} damage={Damage} sight={Sight} profit={Profit} round={ShotDamage} rockets={Rockets} enemy_hp={EnemyHp}");
}
