/*
 * Writes the balance run as Markdown text, from the same games the plots use. Write goes from the
 * whole to the detail: a row per seed, then the single levels that broke the limits below, then a
 * row per campaign level over the seeds that reached it. It only builds the string; the caller
 * saves it.
 */
using System.Globalization;
using System.Text;
using TitanScope.Runners;

namespace TitanScope.Balance;

/// <summary>The balance run in words a designer reads: the campaign line of each seed, the levels that
/// need too many tries, and one row per level of the campaign.</summary>
public static class Report
{
    /// <summary>Tries a level may need at most; the first levels should be won at the first try.</summary>
    public const int MostTries = 3;

    /// <summary>
    /// The last level, counted from 1, that should need a single try. Level 5 won in two tries is
    /// listed as over the mark, level 6 is not.
    /// </summary>
    public const int EasyLevels = 5;

    /// <summary>
    /// The levels argument is the number asked for, not the number played; it appears in the
    /// opening text and stands in for the campaign's length when a game printed no summary.
    /// </summary>
    public static string Write(IReadOnlyList<GameRun> games, int levels)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Campaign balance");
        sb.AppendLine();
        sb.AppendLine(inv, $"{games.Count} games of {levels} levels on a fresh save, the self-player spending its gold as a careful player (damage first). Plots: `tries.png`, `shots.png`, `gold.png`, `damage.png`, `unlocks.png`; one CSV per game.");
        sb.AppendLine();
        sb.AppendLine("| seed | campaign | most tries | final gold | final damage level |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var g in games)
        {
            var last = g.Levels.LastOrDefault();
            // A game without a summary shows "?" for its wins and most tries, as in "?/39", and
            // one without a finished level shows "-" for gold and damage.
            sb.AppendLine(inv, $"| {g.Seed} | {g.Summary?.CampaignWon.ToString(inv) ?? "?"}/{g.Summary?.CampaignOf.ToString(inv) ?? levels.ToString(inv)} | {g.Summary?.MaxTries.ToString(inv) ?? "?"} | {last?.Gold.ToString(inv) ?? "-"} | {last?.DamageLevel.ToString(inv) ?? "-"} |");
        }

        sb.AppendLine();
        // Flattens the games to one list while keeping the seed beside each line, so the list of
        // hard levels can name it.
        var all = games.SelectMany(g => g.Levels.Select(l => (g.Seed, Line: l))).ToList();
        // One reason is enough: a loss at any number of tries, more than MostTries anywhere, or
        // more than one try up to EasyLevels. A level failing on three seeds gives three entries.
        var hard = all.Where(x => !x.Line.Win || x.Line.Tries > MostTries || (x.Line.Level <= EasyLevels && x.Line.Tries > 1)).ToList();
        sb.AppendLine(hard.Count == 0
            ? string.Create(inv, $"Every level was won within {MostTries} tries on every seed, and levels 1–{EasyLevels} at the first try.")
            : string.Create(inv, $"**{hard.Count} level(s) over the mark** (lost, more than {MostTries} tries, or more than one in levels 1–{EasyLevels}):"));
        foreach (var (seed, l) in hard)
            sb.AppendLine(inv, $"- seed {seed}, level {l.Level} ({l.Key}): {(l.Win ? "won" : "lost")} after {l.Tries} tries, {l.Shots} shots, a round dealt {l.Round} against {l.EnemyHp} hit points");

        sb.AppendLine();
        sb.AppendLine("| level | maps | won | tries (mean / most) | shots (mean) | damage level | round | toughest enemy | gold held | next damage price |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        // Grouping follows the levels that were played, so a level no game reached has no row, and
        // the "won" column is out of the games that got there.
        foreach (var level in all.GroupBy(x => x.Line.Level).OrderBy(x => x.Key))
        {
            var ls = level.Select(x => x.Line).ToList();
            // Seeds can meet different maps at the same level, so each key is named once.
            var maps = string.Join(", ", ls.Select(l => l.Key).Distinct());
            // Tries show the worst seed beside the mean, and the toughest enemy is a maximum, not
            // a mean. The price is averaged over each game's own next upgrade, as in the gold
            // plot.
            sb.AppendLine(inv, $"| {level.Key} | {maps} | {ls.Count(l => l.Win)}/{ls.Count} | {ls.Average(l => l.Tries):0.0} / {ls.Max(l => l.Tries)} | {ls.Average(l => l.Shots):0.0} | {ls.Average(l => l.DamageLevel):0.0} | {ls.Average(l => l.Round):0} | {ls.Max(l => l.EnemyHp)} | {ls.Average(l => l.Gold):0} | {ls.Average(l => Plots.NextDamagePrice(l.DamageLevel)):0} |");
        }

        return sb.ToString();
    }
}
