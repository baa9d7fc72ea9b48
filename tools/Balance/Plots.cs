/*
 * Draws four PNG charts from the finished games into one folder. Gold gets a line per game, while
 * the two style charts and the unlock chart pool all games and draw one bar per group. ByStyle
 * serves both style charts and takes the measure as a function. Bars stand at positions 0, 1, 2
 * and so on, and hand-made ticks at the same positions carry their names.
 */
using ScottPlot;
using TitanScope.Runners;

namespace TitanScope.Balance;

/// <summary>The four pictures a designer reads the balance from.</summary>
public static class Plots
{
    public static void Draw(IReadOnlyList<GameRun> games, string outDir)
    {
        GoldOverLevels(games, Path.Combine(outDir, "gold.png"));
        // The cast avoids integer division: 3 wins in 4 levels give 0.75 and not 0. The count
        // cannot be zero, because a group holds at least one level.
        ByStyle(games, Path.Combine(outDir, "winrate.png"), "Win rate by scene style", "wins / levels", ls => ls.Count(l => l.Win) / (double)ls.Count);
        ByStyle(games, Path.Combine(outDir, "shots.png"), "Shots per level by scene style", "shots", ls => ls.Average(l => l.Shots));
        Unlocks(games, Path.Combine(outDir, "unlocks.png"));
    }

    private static void GoldOverLevels(IReadOnlyList<GameRun> games, string file)
    {
        var plt = new Plot();
        // A game that finished no level has no points, so it gets neither a line nor a legend
        // entry.
        foreach (var g in games.Where(g => g.Levels.Count > 0))
        {
            var sc = plt.Add.Scatter(g.Levels.Select(l => (double)l.Level).ToArray(), g.Levels.Select(l => (double)l.Gold).ToArray());
            sc.LegendText = $"seed {g.Seed}";
            sc.MarkerSize = 0;
        }

        plt.Title("Gold balance over levels");
        plt.XLabel("level");
        plt.YLabel("gold");
        plt.ShowLegend();
        plt.SavePng(file, 1000, 600);
    }

    private static void ByStyle(IReadOnlyList<GameRun> games, string file, string title, string yLabel, Func<List<LevelLine>, double> measure)
    {
        // Levels are pooled before grouping, so a game that finished more levels weighs more.
        // Ordinal sorting keeps the bar order independent of the order of games and of the
        // culture.
        var styles = games.SelectMany(g => g.Levels).GroupBy(l => l.Style).OrderBy(s => s.Key, StringComparer.Ordinal).ToList();
        var plt = new Plot();
        var ticks = new List<Tick>();
        for (var i = 0; i < styles.Count; i++)
        {
            plt.Add.Bar(position: i, value: measure([.. styles[i]]));
            // The number in brackets is how many levels the bar rests on, which shows when a value
            // comes from a small sample.
            ticks.Add(new Tick(i, $"{styles[i].Key} ({styles[i].Count()})"));
        }

        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        plt.Axes.Margins(bottom: 0);
        plt.Title(title);
        plt.YLabel(yLabel);
        plt.SavePng(file, 800, 500);
    }

    private static void Unlocks(IReadOnlyList<GameRun> games, string file)
    {
        // Only games that unlocked a weapon enter its mean: unlocks at levels 10 and 20 in two of
        // eight games give 15. The weapons run from earliest to latest mean.
        var weapons = games.SelectMany(g => g.Unlocks).GroupBy(u => u.Weapon).OrderBy(w => w.Average(u => u.Level)).ToList();
        var plt = new Plot();
        var ticks = new List<Tick>();
        for (var i = 0; i < weapons.Count; i++)
        {
            var levels = weapons[i].Select(u => (double)u.Level).ToArray();
            plt.Add.Bar(position: i, value: levels.Average());
            // The bar's position is repeated once per unlock, so the dots form a column over the
            // bar and show the spread.
            var dots = plt.Add.ScatterPoints(Enumerable.Repeat((double)i, levels.Length).ToArray(), levels);
            dots.Color = Colors.Black;
            ticks.Add(new Tick(i, weapons[i].Key));
        }

        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        plt.Axes.Margins(bottom: 0);
        plt.Title("Level at which each weapon unlocks (bar: mean, dots: seeds)");
        plt.YLabel("level");
        plt.SavePng(file, 900, 500);
    }
}
