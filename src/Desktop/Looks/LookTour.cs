using Raylib_cs;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;

namespace TitanScope.Desktop.Looks;

/// <summary>What a tour does with the moments it stops at.</summary>
internal interface ITourPictures
{
    void Take(TourMoment moment, LevelTour tour, ViewCapture capture);

    /// <summary>The tour is over: write what was found; the exit code.</summary>
    int Finish(LevelTour tour);
}

/// <summary>
/// Runs the levels of a look check in the window at a fixed step of game time (as fast as the machine
/// allows, drawing only a frame now and then and the moments the tour stops at).
/// </summary>
internal static class LookTour
{
    private const float Step = 1f / 60f;

    // a level that shows no play in this much game time is reported and the tour stops
    private const double StallSeconds = 240;

    /// <summary>The keys of the levels to visit: every row of the level table, or the ones named.</summary>
    public static List<string> LevelKeys(string? only, int? first, TextWriter err)
    {
        var all = MapTemplate.Lis().Select(m => m.key).ToList();
        if (string.IsNullOrWhiteSpace(only))
            return first is int n ? all.Take(n).ToList() : all;
        var asked = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        foreach (var key in asked.Where(k => !all.Contains(k)))
            err.WriteLine($"titanscope: there is no level '{key}'; the levels are {string.Join(", ", all)}");
        return asked.Where(all.Contains).ToList();
    }

    public static int Run(GameEngine engine, SceneRenderer renderer, DesktopModules modules, LevelTour tour, ITourPictures pictures, TextWriter output)
    {
        var capture = new ViewCapture(engine, renderer, modules, WeaponContent.WeaponLayer);
        var frames = 0;
        var level = "";
        var levelSince = 0.0;
        while (!tour.Finished && !Raylib.WindowShouldClose())
        {
            engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            tour.BeforeTick(engine);
            engine.Tick(Step);
            tour.AfterTick(engine);
            frames++;
            if (tour.Level != level)
            {
                level = tour.Level;
                levelSince = engine.Clock.UnscaledTime;
                output.WriteLine($"level {level}");
            }
            else if (engine.Clock.UnscaledTime - levelSince > StallSeconds + LevelTour.LevelSeconds)
            {
                output.WriteLine($"{level}: the level never got going in {StallSeconds + LevelTour.LevelSeconds:0} s of game time; the tour stops");
                pictures.Finish(tour);
                return 1;
            }

            Raylib.BeginDrawing();
            if (tour.Moments.Count > 0)
            {
                while (tour.Moments.TryDequeue(out var moment))
                {
                    try
                    {
                        pictures.Take(moment, tour, capture);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "look tour");
                        output.WriteLine($"{moment.Level}: the picture of {moment.Kind} failed: {ex.Message}");
                    }
                }
            }
            else if (frames % 20 == 0)
            {
                // a frame now and then, so the window shows where the tour is
                capture.Final();
            }

            Raylib.EndDrawing();
        }

        tour.Finish(engine);
        return pictures.Finish(tour);
    }

    /// <summary>The creature's kind and its name on the map, in file-name form ("giant_g1", "ape_boss").</summary>
    public static string KindOf(CharacterController creature)
    {
        var kind = creature switch
        {
            CharacterGiants => "giant",
            CharacterFly => "winged",
            CharacterGreatApe => "ape",
            _ => "creature",
        };
        var name = creature.GameObject.Name;
        var cut = name.IndexOf('(', StringComparison.Ordinal);
        if (cut > 0)
            name = name[..cut];
        return kind + "_" + new string([.. name.Trim().ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '_')]);
    }
}
