/*
 * Collects up to three frames per level while a tour runs, then writes them out as PNG files. Take
 * is called for each moment and files the captured frame in the newest strip; Finish, called when
 * the tour is over, turns the strips into thumbnails, per-level strips and one combined sheet.
 * Both share the list of strips, so every Take has to come before Finish.
 */
using TitanScope.Game.Autoplay;
using TitanScope.Game.Flow;

namespace TitanScope.Desktop.Looks;

/// <summary>
/// Pictures for designers: each level when play begins, with the scope on its first creature, and a
/// frame of the kill camera, one strip per level and every strip on one sheet.
/// </summary>
internal sealed class ContactSheet(string folder, TextWriter output, TextWriter err) : ITourPictures
{
    private const int ThumbWidth = 384;
    private const int ThumbHeight = 216;
    private const int Label = 18;
    private static readonly string[] Columns = ["play begins", "scope on the first creature", "kill camera"];

    private readonly List<(string Level, Picture?[] Frames)> strips = [];

    public void Take(TourMoment moment, LevelTour tour, ViewCapture capture)
    {
        // Only the newest strip is compared, so the moments of one level must arrive together;
        // coming back to a level after another would open a second strip.
        if (strips.Count == 0 || strips[^1].Level != moment.Level)
            strips.Add((moment.Level, new Picture?[3]));
        // The array is shared with the strip, so writing a slot here updates the list entry.
        var frames = strips[^1].Frames;
        switch (moment.Kind)
        {
            case TourMomentKind.PlayBegins:
                frames[0] = capture.Final();
                break;
            // When any guard fails the slot stays null, so a later shootable moment can still fill
            // it; once filled, it is kept.
            case TourMomentKind.Shootable when frames[1] is null && moment.Zone is { } zone && GameController.Instance?.playerView is { } view:
                using (ScopeGlance.On(view, zone.Transform.Position))
                {
                    frames[1] = capture.Final();
                }

                break;
            case TourMomentKind.KillCamera:
                // A later kill camera in the same level replaces the earlier one.
                frames[2] = capture.Final();
                break;
        }
    }

    public int Finish(LevelTour tour)
    {
        var sheet = new Picture(ThumbWidth * 3, (ThumbHeight + Label) * strips.Count);
        sheet.Fill(24, 28, 36);
        var labels = new List<(string, int, int, int)>();
        for (var row = 0; row < strips.Count; row++)
        {
            var (level, frames) = strips[row];
            var strip = new Picture(ThumbWidth * 3, ThumbHeight + Label);
            strip.Fill(24, 28, 36);
            var stripLabels = new List<(string, int, int, int)>();
            for (var col = 0; col < 3; col++)
            {
                var text = $"{level}: {Columns[col]}" + (frames[col] is null ? " (none)" : "");
                stripLabels.Add((text, (col * ThumbWidth) + 6, 4, 10));
                // The same text needs its own position on the sheet: row 1 starts at 216 + 18 =
                // 234, so its label sits at y 238.
                labels.Add((text, (col * ThumbWidth) + 6, (row * (ThumbHeight + Label)) + 4, 10));
                if (frames[col] is { } f)
                {
                    var thumb = f.Scaled(ThumbWidth, ThumbHeight);
                    strip.Paste(thumb, col * ThumbWidth, Label);
                    sheet.Paste(thumb, col * ThumbWidth, (row * (ThumbHeight + Label)) + Label);
                    f.Save(Path.Combine(folder, "levels", $"{level}-{col + 1}.png"), err);
                }
            }

            strip.Save(Path.Combine(folder, $"{level}.png"), err, stripLabels);
        }

        var path = Path.Combine(folder, "contact-sheet.png");
        // With no strips the sheet has zero height and is not saved, and the result is 1. Missing
        // pictures are counted in the output but do not change the result.
        var ok = strips.Count > 0 && sheet.Save(path, err, labels);
        var missing = strips.Sum(s => s.Frames.Count(f => f is null));
        output.WriteLine($"contact sheet of {strips.Count} levels ({missing} pictures missing): {Path.GetFullPath(path)}");
        return ok ? 0 : 1;
    }
}
