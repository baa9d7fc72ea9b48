/*
 * Runs the desktop build as a child process with --map and judges it by exit code and output
 * alone. EditedCopy changes a shipped map in memory and writes the result into a temp folder that
 * the constructor makes and Dispose deletes; Run starts the process and keeps its data directory
 * in that same folder. A playable map must end with exit code 0, a refused one with 2 and a
 * message on stderr. The desktop assembly has to be built beforehand, because DesktopDll only
 * looks for it.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace TitanScope.Game.Tests.World;

/// <summary>--map plays a designer's copy of a map from anywhere, and refuses a broken one by file and path.</summary>
[Collection(nameof(MapCommandLineTests))]
public sealed class MapCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and cases
    /// cannot see each other's copies.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-map-cli-" + Guid.NewGuid().ToString("N"));

    public MapCommandLineTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// The shipped map is only read; the edit touches the parsed tree. The returned full path
    /// matters, since the tests expect it word for word in the game's output.
    /// </summary>
    private string EditedCopy(Action<JsonNode> edit)
    {
        var source = Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps", "map_forest_1.json");
        var node = JsonNode.Parse(File.ReadAllText(source))!;
        edit(node);
        var file = Path.Combine(temp, "my_clearing.json");
        File.WriteAllText(file, node.ToJsonString());
        return file;
    }

    [Fact]
    public void A_copied_and_edited_map_plays_headless()
    {
        var file = EditedCopy(n =>
        {
            // The expected summary reads these edits back: maxHp 4 becomes "4 lives", and the
            // human added below is counted among the "4 humans".
            n["maxHp"] = 4;
            n["level"] = new JsonObject { ["levelIndex"] = -1, ["sceneType"] = 1, ["gold"] = 900, ["bullets"] = 12 };
            n["humans"]!.AsArray().Add(new JsonObject { ["id"] = "extra", ["position"] = new JsonArray(12, 0, 40), ["role"] = "Fear" });
        });
        var (code, stdout, stderr) = Run("--headless", "--frames", "120", "--verbose", "--map", file);
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("headless: 120 frames", stdout, StringComparison.Ordinal);
        Assert.Contains($"map {file}: 2 creatures, 4 humans, 4 lives", stdout + stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_copy_is_refused_with_its_file_and_path()
    {
        var file = EditedCopy(n => n["creatures"]![0]!["fields"]!.AsObject().Remove("en_GiantsMoveType"));
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--map", file);
        Assert.Equal(2, code);
        Assert.Contains(file + " $.creatures[0].fields.en_GiantsMoveType", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_with_an_attack_kind_the_game_does_not_know_is_refused()
    {
        var file = EditedCopy(n => n["creatures"]![0]!["fields"]!["en_GiantsAttackType"] = "Bite");
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--map", file);
        Assert.Equal(2, code);
        Assert.Contains(file + " $.creatures[0].fields.en_GiantsAttackType: \"Bite\" is not one of", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// "folder" and "pipe" are keys that the test swaps for real paths, as static data cannot know
    /// the temp folder. /dev/zero never ends, so the size limit has to stop the read.
    /// </summary>
    public static TheoryData<string, string> NotAMap => new()
    {
        { "", "no map file was named" },
        { "folder", "is a folder, not a file" },
        { "pipe", "not a plain file" },
        { "/dev/zero", "larger than 1 MB" },
    };

    [Theory]
    [MemberData(nameof(NotAMap))]
    public void Something_that_is_not_a_map_file_gives_one_line_and_a_failing_exit_code(string given, string words)
    {
        var path = given switch
        {
            "folder" => temp,
            "pipe" => Path.Combine(temp, "pipe.json"),
            _ => given,
        };
        // Opening a pipe for reading normally blocks until someone writes to it, and nobody does
        // here, so a game that simply opened it would run into the timeout in Run. Mode 0x180 is
        // octal 600: the owner may read and write.
        if (given == "pipe")
            Assert.Equal(0, MakeFifo(path, 0x180));
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--map", path);
        Assert.Equal(2, code);
        // Other stderr lines are allowed, but exactly one may carry this prefix.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("titanscope: map", StringComparison.Ordinal));
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    private (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopDll());
        // Added after the caller's arguments, so that each run keeps its data in the folder
        // Dispose removes.
        foreach (var a in args.Concat(["--data-dir", Path.Combine(temp, "data")]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills one pipe while nobody empties it
        // would stall and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 120 s");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The desktop build of the same configuration, next to its sources.</summary>
    private static string DesktopDll()
    {
        // With the trailing separator left on, GetFileName would return an empty string. A folder
        // ending in bin/Release/X gives X as tfm and Release as configuration.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)) ?? "Debug";
        var root = Path.GetDirectoryName(Economy.ContentCheckTests.AssetsDir())!;
        var built = Path.Combine(root, "src", "Desktop", "bin", configuration, tfm, "TitanScope.Desktop.dll");
        return File.Exists(built) ? built : Path.Combine(here, "TitanScope.Desktop.dll");
    }
}
