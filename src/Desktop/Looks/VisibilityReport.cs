using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Flow;

namespace TitanScope.Desktop.Looks;

/// <summary>
/// The visibility check: for each creature, at the first frame it can be shot, how it reads in the
/// world view and with the scope laid on it — its luminance contrast against the ring of pixels round
/// it and the share of it under the weapon or the HUD — with a picture of both. Prints the worst first
/// and exits 1 when a creature misses the goal.
/// </summary>
internal sealed class VisibilityReport(string folder, TextWriter output, TextWriter err) : ITourPictures
{
    public const double ScopeGoal = 3.0;
    public const double WorldGoal = 1.5;

    private readonly List<Row> rows = [];
    private (int Frame, Picture Final, int[] Ids, bool[] Covered)? world;

    public void Take(TourMoment moment, LevelTour tour, ViewCapture capture)
    {
        var creatures = tour.Enemies.Select(e => e.GameObject).ToList();
        var frame = GameEngine.RequireCurrent().Clock.FrameCount;
        if (moment.Kind == TourMomentKind.PlayBegins)
        {
            capture.Final().Save(Path.Combine(folder, $"{moment.Level}-start.png"), err);
            return;
        }

        if (moment.Kind != TourMomentKind.Shootable || moment.Enemy is not { } enemy || moment.Zone is not { } zone)
            return;

        // every creature that becomes shootable in one frame is measured in that frame's one picture
        if (world is not { } w || w.Frame != frame)
            world = w = (frame, capture.Final(), capture.Ids(creatures), capture.Covered());
        var id = moment.EnemyIndex + 1;
        var inWorld = Readability.Measure(w.Final.Rgba, w.Final.Width, w.Ids, w.Covered, id);

        var view = GameController.Instance?.playerView;
        Reading inScope = default;
        Picture? scopePicture = null;
        int[]? scopeIds = null;
        using (var glance = view is null ? null : ScopeGlance.On(view, zone.Transform.Position))
        {
            if (glance is not null)
            {
                scopePicture = capture.Final();
                scopeIds = capture.Ids(creatures);

                // the reticle and the black round the lens are the scope's own: seen neither as cover nor as the world
                var withSight = capture.Covered();
                glance.SightShown = false;
                var covered = capture.Covered();
                var sight = new bool[covered.Length];
                for (var i = 0; i < sight.Length; i++)
                    sight[i] = withSight[i] && !covered[i];
                inScope = Readability.Measure(scopePicture.Rgba, scopePicture.Width, scopeIds, covered, id, sight);
            }
        }

        var kind = LookTour.KindOf(enemy);
        var file = Path.Combine(folder, $"{moment.Level}-{moment.EnemyIndex}-{kind}.png");
        var row = new Row(moment.Level, moment.EnemyIndex, kind, moment.Distance, moment.PlaySeconds, inWorld, inScope, file);
        rows.Add(row);
        SavePair(row, w.Final, w.Ids, scopePicture, scopeIds, id);
        output.WriteLine(row.Line());
    }

    public int Finish(LevelTour tour)
    {
        output.WriteLine();
        output.WriteLine("worst first:");
        foreach (var r in rows.OrderBy(r => r.Margin).Take(10))
            output.WriteLine("  " + r.Line());

        foreach (var (level, index, enemy) in tour.NeverShootable)
            output.WriteLine($"  {level} #{index} {LookTour.KindOf(enemy)}: never within reach, in the swing and in sight while the level lasted");

        var scopeOk = rows.Count(r => r.Scope.Visible && r.Scope.Contrast >= ScopeGoal);
        var worldOk = rows.Count(r => r.World.Visible && r.World.Contrast >= WorldGoal);
        var covered = rows.Count(r => r.World.Covered > 0 || r.Scope.Covered > 0);
        var hidden = rows.Count(r => !r.World.Visible || !r.Scope.Visible);
        output.WriteLine(FormattableString.Invariant(
            $"summary creatures={rows.Count} scope>={ScopeGoal:0.0}:1 {scopeOk}/{rows.Count} world>={WorldGoal:0.0}:1 {worldOk}/{rows.Count} covered={covered} unseen={hidden} never_shootable={tour.NeverShootable.Count} min_scope={Min(r => r.Scope.Contrast)} min_world={Min(r => r.World.Contrast)} pictures={folder}"));
        var pass = rows.Count > 0 && rows.All(r => r.Passes) && tour.NeverShootable.Count == 0;
        output.WriteLine(pass ? "every creature reads when it can first be shot" : rows.Count == 0 ? "no creature was measured" : "some creatures miss the goal (see above)");
        return pass ? 0 : 1;
    }

    private string Min(Func<Row, double> of) => rows.Count == 0 ? "-" : rows.Min(of).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The world view's crop round the creature beside the scope's, the creature's edge marked.</summary>
    private void SavePair(Row row, Picture world, int[] worldIds, Picture? scope, int[]? scopeIds, int id)
    {
        const int Side = 300;
        var sheet = new Picture(Side * 2, Side + 20);
        sheet.Fill(24, 28, 36);
        sheet.Paste(Around(world, worldIds, row.World, id, Side), 0, 20);
        if (scope is not null && scopeIds is not null)
            sheet.Paste(Around(scope, scopeIds, row.Scope, id, Side), Side, 20);
        sheet.Save(row.File, err, [(FormattableString.Invariant($"world {row.World.Contrast:0.00}:1"), 6, 4, 10), (FormattableString.Invariant($"scope {row.Scope.Contrast:0.00}:1"), Side + 6, 4, 10)]);
    }

    // a square crop centred on the creature, big enough to hold it and its ring, scaled to side × side
    private static Picture Around(Picture p, int[] ids, Reading r, int id, int side)
    {
        var marked = new Picture(p.Width, p.Height);
        p.Rgba.CopyTo(marked.Rgba, 0);
        for (var i = 0; i < ids.Length; i++)
        {
            // the creature's outline in magenta: a pixel of it beside one that is not
            if (ids[i] == id && IsEdge(ids, p.Width, i, id))
                marked.Tint(i, 255, 0, 255);
        }

        if (!r.Visible)
            return marked.Scaled(side, side * p.Height / p.Width).Crop(0, 0, side, side);
        var size = Math.Max(Math.Max(r.MaxX - r.MinX, r.MaxY - r.MinY) + (4 * Readability.RingWidth), 64);
        var cx = (r.MinX + r.MaxX) / 2;
        var cy = (r.MinY + r.MaxY) / 2;
        size = Math.Min(size, Math.Min(p.Width, p.Height));
        var x = Math.Clamp(cx - (size / 2), 0, p.Width - size);
        var y = Math.Clamp(cy - (size / 2), 0, p.Height - size);
        return marked.Crop(x, y, size, size).Scaled(side, side);
    }

    private static bool IsEdge(int[] ids, int width, int i, int id)
    {
        var x = i % width;
        return (x > 0 && ids[i - 1] != id) || (x < width - 1 && ids[i + 1] != id) || (i >= width && ids[i - width] != id) || (i + width < ids.Length && ids[i + width] != id);
    }

    private sealed record Row(string Level, int Index, string Kind, float Distance, double Seconds, Reading World, Reading Scope, string File)
    {
        public bool Passes => World.Visible && Scope.Visible && World.Contrast >= WorldGoal && Scope.Contrast >= ScopeGoal && World.Covered == 0 && Scope.Covered == 0;

        // below 1 misses a goal: the lower, the worse
        public double Margin => Math.Min(World.Visible ? World.Contrast / WorldGoal : 0, Scope.Visible ? Scope.Contrast / ScopeGoal : 0) - (World.CoveredShare + Scope.CoveredShare);

        public string Line() => FormattableString.Invariant(
            $"{(Passes ? "ok  " : "FAIL")} {Level} #{Index} {Kind} at {Distance:0} m, {Seconds:0.0} s into play: scope {Scope.Contrast:0.00}:1 (L {Scope.EnemyLuminance:0.000} on {Scope.RingLuminance:0.000}, {Scope.Pixels} px, {Scope.CoveredShare:P0} covered), world {World.Contrast:0.00}:1 (L {World.EnemyLuminance:0.000} on {World.RingLuminance:0.000}, {World.Pixels} px, {World.CoveredShare:P0} covered) {Path.GetFileName(File)}");
    }
}
