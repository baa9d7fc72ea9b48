using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// Counts flashes in recorded frames (--screenshot-every N DIR): a flash is a rise and a fall of
/// relative luminance by a tenth or more, the darker side below 0.8, over at least a quarter of the
/// picture; more than three in any second is too many for players who are sensitive to flashing.
/// </summary>
internal static partial class FlashCheck
{
    public const int Columns = 160;
    public const int Rows = 90;
    public const double AreaShare = 0.25;
    public const int AllowedPerSecond = 3;

    [GeneratedRegex(@"frame-(\d+)\.png$")]
    private static partial Regex FrameName();

    public static int Run(string folder, int framesPerSecond, TextWriter output)
    {
        var frames = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "frame-*.png").Select(f => (File: f, Match: FrameName().Match(f))).Where(x => x.Match.Success)
                .Select(x => (x.File, Frame: int.Parse(x.Match.Groups[1].Value, CultureInfo.InvariantCulture))).OrderBy(x => x.Frame).ToList()
            : [];
        if (frames.Count < 2)
        {
            output.WriteLine($"check-flashes: no frames (frame-NNNNNN.png) in {folder}; record some with --screenshot-every N DIR");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var changes = new List<(double Seconds, int Sign)>();
        var previous = Luminance(frames[0].File);
        for (var i = 1; i < frames.Count; i++)
        {
            var now = Luminance(frames[i].File);
            if (Change(previous, now) is var sign and not 0)
            {
                changes.Add((frames[i].Frame / (double)framesPerSecond, sign));
            }

            previous = now;
        }

        // a flash is a change followed by the opposite one
        var flashes = new List<double>();
        for (var i = 1; i < changes.Count; i++)
        {
            if (changes[i].Sign != changes[i - 1].Sign)
            {
                flashes.Add(changes[i].Seconds);
                i++;
            }
        }

        var worst = 0;
        for (var i = 0; i < flashes.Count; i++)
        {
            worst = Math.Max(worst, flashes.Skip(i).TakeWhile(t => t < flashes[i] + 1.0).Count());
        }

        var seconds = (frames[^1].Frame - frames[0].Frame) / (double)framesPerSecond;
        output.WriteLine($"check-flashes: {frames.Count} frames over {seconds:0.0} s, {flashes.Count} flashes over a quarter of the picture, at most {worst} in one second (allowed {AllowedPerSecond})");
        return worst > AllowedPerSecond ? 1 : 0;
    }

    // +1 when a quarter of the picture got brighter by a tenth, −1 darker, 0 otherwise
    private static int Change(float[] a, float[] b)
    {
        int up = 0, down = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = b[i] - a[i];
            if (Math.Min(a[i], b[i]) >= 0.8f || Math.Abs(d) < 0.1f)
            {
                continue;
            }

            if (d > 0)
            {
                up++;
            }
            else
            {
                down++;
            }
        }

        var need = a.Length * AreaShare;
        return up >= need ? 1 : down >= need ? -1 : 0;
    }

    private static float[] Luminance(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            Raylib.ImageResize(ref image, Columns, Rows);
            var l = new float[Columns * Rows];
            for (var y = 0; y < Rows; y++)
            {
                for (var x = 0; x < Columns; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    l[(y * Columns) + x] = (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
                }
            }

            return l;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static float Linear(byte v)
    {
        var c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
