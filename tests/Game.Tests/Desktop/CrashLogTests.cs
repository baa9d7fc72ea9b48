/*
 * Checks the crash reports written under a data folder: their contents, how many are kept, and
 * what happens when the folder cannot be used. Each test gets its own folder name, because xUnit
 * creates a new instance of the class for each test.
 */
using TitanScope.Desktop.Diagnostics;
using TitanScope.Engine;

namespace TitanScope.Game.Tests.Desktop;

public sealed class CrashLogTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-crash-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is not created up front, and one test puts a file at that path instead, so its
    /// existence is checked before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_report_names_the_error_the_system_the_renderer_and_what_was_logged_before_it()
    {
        using var crash = new CrashLog(dataDir) { Renderer = "Mesa, llvmpipe, OpenGL 4.5" };
        // The GUID makes the line unique, so finding it in the report proves that this very
        // warning was recorded. The CrashLog already exists when it is logged.
        var marker = "loading map " + Guid.NewGuid().ToString("N");
        Log.Warning(marker);

        var path = crash.Write(new InvalidOperationException("the map fell apart"));

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(dataDir, "logs"), Path.GetDirectoryName(path));
        Assert.Matches(@"crash-\d{8}-\d{6}-\d{3}\.txt$", path);
        var text = File.ReadAllText(path);
        Assert.Contains("InvalidOperationException: the map fell apart", text);
        Assert.Contains("llvmpipe", text);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, text);
        Assert.Contains(marker, text);
    }

    [Fact]
    public void Only_the_newest_ten_reports_are_kept()
    {
        var t = new DateTime(2026, 12, 31, 12, 0, 0);
        // The clock reads the captured variable, so each change to t below is what the next report
        // sees.
        using var crash = new CrashLog(dataDir, () => t);
        var written = new List<string>();
        for (var i = 0; i < CrashLog.KeptReports + 3; i++)
        {
            // One second per report gives each file a different name, and names built from date
            // and time sort in the order they were written.
            t = t.AddSeconds(1);
            written.Add(crash.Write(new InvalidOperationException("crash " + i))!);
        }

        var kept = Directory.GetFiles(Path.Combine(dataDir, "logs")).Order(StringComparer.Ordinal).ToList();
        // Three more than the limit are written, so the first three must be gone.
        Assert.Equal(written.TakeLast(CrashLog.KeptReports).Order(StringComparer.Ordinal), kept);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gives_no_report_and_no_second_error()
    {
        // With a file at this path no logs folder can be made beneath it. Write must answer null
        // and not throw, since it runs while another error is being handled.
        File.WriteAllText(dataDir, "a file where the folder should be");
        try
        {
            using var crash = new CrashLog(dataDir);
            Assert.Null(crash.Write(new InvalidOperationException("boom")));
        }
        finally
        {
            File.Delete(dataDir);
        }
    }
}
