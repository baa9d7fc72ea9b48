/*
 * Starts the desktop game and turns how it went into the process exit code. Main parses the
 * arguments and invokes Run, which either does a check that needs no save or picks a data folder
 * and hands over to RunIn. RunIn makes that folder, sets up crash reporting and plays headless or
 * in a window. It returns 2 when the folder or the display cannot be used, 1 when an exception
 * ended the game, and otherwise the code of the chosen run.
 */
using TitanScope.Desktop.Diagnostics;
using TitanScope.Game.App;

namespace TitanScope.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The errors are looked at before Invoke, so a bad argument ends with code 2 before a data
        // folder is made or a window opened.
        var (_, errors, result) = DesktopCommandLine.Parse(args, Run);
        if (errors.Count > 0)
        {
            foreach (var e in errors)
            {
                Console.Error.WriteLine($"titanscope: {e}");
            }

            Console.Error.WriteLine("Try 'titanscope --help'.");
            return 2;
        }

        return result.Invoke();
    }

    private static int Run(DesktopOptions o)
    {
        if (o.Verbose)
        {
            TitanScope.Engine.Log.ConsoleLevel = TitanScope.Engine.LogLevel.Info;
        }

        var assets = DesktopCommandLine.FindAssetsDir();
        if (o.CheckFlashes is { } frames)
        {
            return Dev.FlashCheck.Run(frames, 60, Console.Out);
        }

        if (o.CheckContent)
        {
            return ContentCheck.Run(Console.Out, assets);
        }

        // the layout check plays on a save of its own, never the player's
        string? scratch = o.CheckLayout ? Path.Combine(Path.GetTempPath(), "titanscope-layout-" + Guid.NewGuid().ToString("N")) : null;
        // a tour of the levels plays from a fresh save, never the player's own
        var dataDir = scratch ?? (o.DataDir is { Length: > 0 } d ? Path.GetFullPath(d)
            : o.IsLookTour ? Path.Combine(Path.GetTempPath(), "titanscope-tour-" + Environment.ProcessId)
            : DesktopCommandLine.DefaultDataDir());
        // The finally removes the layout check's scratch save even when RunIn throws. An
        // IOException while deleting is swallowed, so a file still in use does not replace the
        // run's exit code.
        try
        {
            return RunIn(o, assets, dataDir);
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
            {
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static int RunIn(DesktopOptions o, string assets, string dataDir)
    {
        // This comes before the crash log, which is given the same folder. An existing folder
        // passes without error; a bad path or missing permission becomes a message and code 2.
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"titanscope: cannot use the data folder {dataDir}: {DesktopCommandLine.WhyNotAFolder(dataDir) ?? ex.Message}");
            Console.Error.WriteLine("--data-dir expects a folder that can be written; it is made when missing.");
            return 2;
        }

        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"titanscope: no assets folder at {assets}; the game runs without its data");
        }

        var launch = DesktopHost.ToLaunchOptions(o, dataDir, assets);
        using var crashLog = new CrashLog(dataDir);
        // Exceptions on other threads do not reach the catch below; this handler reports those.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                ReportCrash(crashLog, ex);
            }
        };
        try
        {
            if (o.Headless)
            {
                if (o.CheckLayout)
                {
                    UI.UIDesktopModule.MeasureWithFontFile(assets);
                }

                return DesktopHost.RunHeadless(o, launch, Console.Out, Console.Error);
            }

            // Held before the display is examined and until RunWindow has returned, since the
            // using ends with this block.
            using var display = DisplayCheck.Hold();
            if (DisplayCheck.Problem() is { } problem)
            {
                Console.Error.WriteLine($"titanscope: {problem}.");
                Console.Error.WriteLine(DisplayCheck.Advice);
                return 2;
            }

            return DesktopHost.RunWindow(o, launch, Console.Out, Console.Error, renderer => crashLog.Renderer = renderer);
        }
        catch (Exception ex)
        {
            ReportCrash(crashLog, ex);
            return 1;
        }
    }

    /// <summary>Tells the player the game stopped and where the report for the developers is.</summary>
    private static void ReportCrash(CrashLog crashLog, Exception ex)
    {
        // Logged first, so the exception is recorded even when Write returns null because no
        // report could be made.
        TitanScope.Engine.Log.Exception(ex, "desktop");
        var report = crashLog.Write(ex);
        Console.Error.WriteLine($"titanscope: stopped by an error: {ex.Message}");
        Console.Error.WriteLine(report is null
            ? $"titanscope: no crash report could be written into {crashLog.Folder}"
            : $"titanscope: a report for the developers is in {report}");
    }
}
