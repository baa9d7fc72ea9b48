using System.Globalization;
using Raylib_cs;
using TitanScope.Runners;

namespace TitanScope.Bench.Rendering;

/// <summary>
/// Whether a change to the renderer kept the look: every style's busiest level played the same way (seeded,
/// 1/60 s a frame) by an older build of the game (TITANSCOPE_BASE_DLL) and by this one, a picture taken at the
/// same frames of each, and the mean colour difference between them (CIE76 ΔE in CIELAB; 2 is about what an
/// eye just tells apart side by side), with the share of pixels that differ plainly (ΔE over 10).
/// TITANSCOPE_LOOK_FRAMES lists the frames (default 240,400: the view as play begins and through the scope);
/// TITANSCOPE_GAME_DLL names another build for "after".
/// </summary>
public sealed class LookBench : IBenchSuite
{
    private static readonly string[] Busiest = ["map_city_boss", "map_forest_2", "map_desert_boss", "map_snow_boss", "map_city_2"];

    public string Name => "look";

    public void Run(TextWriter output)
    {
        if (!WindowRun.Available)
        {
            output.WriteLine("skipped: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }

        if (Environment.GetEnvironmentVariable("TITANSCOPE_BASE_DLL") is not { Length: > 0 } before || !File.Exists(before))
        {
            output.WriteLine("skipped: set TITANSCOPE_BASE_DLL to the TitanScope.Desktop.dll of the build to compare with");
            return;
        }

        var after = Environment.GetEnvironmentVariable("TITANSCOPE_GAME_DLL") is { Length: > 0 } other ? other : GameProcess.FindDesktopDll();
        var levels = Environment.GetEnvironmentVariable("TITANSCOPE_BENCH_LEVELS") is { Length: > 0 } list ? list.Split(',') : Busiest;
        var frames = (Environment.GetEnvironmentVariable("TITANSCOPE_LOOK_FRAMES") ?? "240,400").Split(',');
        var dir = Path.Combine(Path.GetTempPath(), "titanscope-look");
        Directory.CreateDirectory(dir);
        output.WriteLine("| level | frame | mean ΔE | pixels ΔE > 10 |");
        output.WriteLine("|---|---:|---:|---:|");
        foreach (var level in levels)
        {
            foreach (var frame in frames)
            {
                var a = Path.Combine(dir, $"{level}-{frame}-before.png");
                var b = Path.Combine(dir, $"{level}-{frame}-after.png");
                Shoot(before, level, frame, a);
                Shoot(after, level, frame, b);
                var d = Compare(a, b);
                output.WriteLine(d is { } v
                    ? string.Create(CultureInfo.InvariantCulture, $"| {level} | {frame} | {v.Mean:0.00} | {v.Plain:P1} |")
                    : $"| {level} | {frame} | no picture | |");
            }
        }

        output.WriteLine();
        output.WriteLine($"pictures in {dir}");
    }

    private static void Shoot(string dll, string level, string frame, string file)
    {
        File.Delete(file);
        var maps = Path.Combine(Path.GetDirectoryName(dll)!, "assets", "maps");
        var data = Path.Combine(Path.GetTempPath(), "titanscope-look-" + Guid.NewGuid().ToString("N"));
        WindowRun.Run("1280x720", ["dotnet", dll, "--autoplay", "--fixed-step", "--map", Path.Combine(maps, level + ".json"), "--window", "1280x720", "--shadows", "high",
            "--seed", "3", "--data-dir", data, "--frames", frame, "--screenshot", file], TimeSpan.FromMinutes(5));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Mean ΔE of two pictures of one size and the share of pixels over 10; null when either is missing.</summary>
    public static unsafe (double Mean, double Plain)? Compare(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b))
        {
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Width == 0)
            {
                return null;
            }

            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            var n = ia.Width * ia.Height;
            double sum = 0;
            var plain = 0;
            for (var i = 0; i < n; i++)
            {
                var e = DeltaE(ca[i], cb[i]);
                sum += e;
                plain += e > 10 ? 1 : 0;
            }

            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return (sum / n, plain / (double)n);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    public static double DeltaE(Color x, Color y)
    {
        var (l1, a1, b1) = Lab(x);
        var (l2, a2, b2) = Lab(y);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    /// <summary>sRGB (D65) to CIELAB.</summary>
    public static (double L, double A, double B) Lab(Color c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : ((24389.0 / 27.0 * t) + 16.0) / 116.0;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
