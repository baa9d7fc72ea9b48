/*
 * Draws five PNG charts from the finished games. Draw calls one method per chart; those plotted by
 * campaign level share AddMeanAndDots and AddMean for the data and Finish for titles, size and
 * saving. The unlock chart has weapons along its bottom axis instead, so it sets up its own axis
 * and saves itself. Games are only read here, and each chart starts from a new Plot, so the charts
 * can be drawn in any order.
 */
using ScottPlot;
using TitanScope.Game.Data;
using TitanScope.Game.Screens;
using TitanScope.Runners;

namespace TitanScope.Balance;

/// <summary>The pictures a designer reads the campaign's balance from, one point per level of the campaign
/// (the mean over the seeds as a line, each seed as a dot).</summary>
public static class Plots
{
    /// <summary>
    /// The folder must already exist. The file names are repeated in the text of report.md, so
    /// rename them in both places.
    /// </summary>
    public static void Draw(IReadOnlyList<GameRun> games, string outDir)
    {
        PerLevel(games, Path.Combine(outDir, "tries.png"), "Tries per level (three is the most a level should need)", "tries", l => l.Tries, guide: 3);
        PerLevel(games, Path.Combine(outDir, "shots.png"), "Shots per level (all tries)", "shots", l => l.Shots);
        GoldAgainstPrice(games, Path.Combine(outDir, "gold.png"));
        DamageAgainstHp(games, Path.Combine(outDir, "damage.png"));
        Unlocks(games, Path.Combine(outDir, "unlocks.png"));
    }

    /// <summary>Gold price of the damage level after <paramref name="level"/>.</summary>
    public static int NextDamagePrice(int level) => AttributeLevelUp.Price(ArchivesType.RangeLevel, Math.Max(1, level));

    /// <summary>
    /// The guide is a dashed level line across the chart, left out when null.
    /// </summary>
    private static void PerLevel(IReadOnlyList<GameRun> games, string file, string title, string yLabel, Func<LevelLine, double> measure, double? guide = null)
    {
        var plt = new Plot();
        AddMeanAndDots(plt, games, measure, "mean", Colors.Blue);
        if (guide is double g)
            plt.Add.HorizontalLine(g, 1, Colors.Red, LinePattern.Dashed);
        Finish(plt, file, title, yLabel);
    }

    private static void GoldAgainstPrice(IReadOnlyList<GameRun> games, string file)
    {
        var plt = new Plot();
        AddMeanAndDots(plt, games, l => l.Gold, "gold held after the level", Colors.Orange);
        // The price is looked up for each seed's own damage level and then averaged, which differs
        // from the price at the mean level when seeds have upgraded unevenly.
        AddMean(plt, games, l => NextDamagePrice(l.DamageLevel), "price of the next damage level", Colors.Red);
        plt.ShowLegend(Edge.Bottom);
        Finish(plt, file, "Gold held against the next damage upgrade's price", "gold");
    }

    private static void DamageAgainstHp(IReadOnlyList<GameRun> games, string file)
    {
        var plt = new Plot();
        // The head line is the fired damage times 1.8, so a round of 100 is drawn at 180. Where
        // the red line lies between green and blue, on average a head hit is enough for the
        // toughest enemy and a plain hit is not.
        AddMean(plt, games, l => l.Round * 1.8, "a round on the head", Colors.Green);
        AddMeanAndDots(plt, games, l => l.Round, "a round (as fired)", Colors.Blue);
        AddMean(plt, games, l => l.EnemyHp, "hit points of the toughest enemy", Colors.Red);
        plt.ShowLegend(Edge.Bottom);
        Finish(plt, file, "Damage of a round against the creatures' hit points", "hit points");
    }

    /// <summary>
    /// Dots go in first so the mean line is drawn over them. Only the mean carries legend text,
    /// which keeps the legend to one entry per measure however many seeds there are.
    /// </summary>
    private static void AddMeanAndDots(Plot plt, IReadOnlyList<GameRun> games, Func<LevelLine, double> measure, string legend, Color colour)
    {
        foreach (var g in games)
        {
            var dots = plt.Add.ScatterPoints(g.Levels.Select(l => (double)l.Level).ToArray(), g.Levels.Select(measure).ToArray());
            dots.Color = colour.WithAlpha(0.35);
            dots.MarkerSize = 4;
        }

        AddMean(plt, games, measure, legend, colour);
    }

    private static void AddMean(Plot plt, IReadOnlyList<GameRun> games, Func<LevelLine, double> measure, string legend, Color colour)
    {
        // A level's mean covers just the games that reached it: if five of eight games got to
        // level 30, its point averages five values. Sorting matters because the line joins points
        // in the order given.
        var byLevel = games.SelectMany(g => g.Levels).GroupBy(l => l.Level).OrderBy(x => x.Key).ToList();
        // With no finished level there is nothing to join, so the plot is left without this line.
        if (byLevel.Count == 0)
            return;
        var line = plt.Add.Scatter(byLevel.Select(x => (double)x.Key).ToArray(), byLevel.Select(x => x.Average(measure)).ToArray());
        line.Color = colour;
        line.MarkerSize = 0;
        line.LineWidth = 2;
        line.LegendText = legend;
    }

    private static void Finish(Plot plt, string file, string title, string yLabel)
    {
        plt.Title(title);
        plt.XLabel("level of the campaign");
        plt.YLabel(yLabel);
        plt.SavePng(file, 1000, 500);
    }

    private static void Unlocks(IReadOnlyList<GameRun> games, string file)
    {
        // Weapons run from left to right by mean unlock level. A seed that never unlocked a weapon
        // adds nothing to its mean, so a bar may rest on fewer seeds than its neighbour.
        var weapons = games.SelectMany(g => g.Unlocks).GroupBy(u => u.Weapon).OrderBy(w => w.Average(u => u.Level)).ToList();
        var plt = new Plot();
        var ticks = new List<Tick>();
        for (var i = 0; i < weapons.Count; i++)
        {
            var levels = weapons[i].Select(u => (double)u.Level).ToArray();
            plt.Add.Bar(position: i, value: levels.Average());
            // The dots share the bar's X position, one per unlock, to show the spread the mean
            // hides: unlocks at levels 4 and 6 give a bar of 5.
            var dots = plt.Add.ScatterPoints(Enumerable.Repeat((double)i, levels.Length).ToArray(), levels);
            dots.Color = Colors.Black;
            ticks.Add(new Tick(i, weapons[i].Key));
        }

        // Puts weapon names under the bars; their positions are the loop index used for the bars
        // and dots.
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        // Removes the gap under the bars so they stand on the axis.
        plt.Axes.Margins(bottom: 0);
        plt.Title("Level at which each weapon becomes the player's (bar: mean, dots: seeds)");
        plt.YLabel("level");
        plt.SavePng(file, 900, 500);
    }
}
