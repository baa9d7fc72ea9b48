/*
 * Checks the preference store's everyday contract and how it starts when its file is damaged,
 * newer, locked or out of reach. Tests write through one store, dispose it and open the same
 * folder again, since only a second store shows what reached the disk. One test kills a child
 * process between saves, and the last drives the store through PlayerPrefs and a running engine.
 * The constructor stops the clock and Dispose puts it back, so the names of backups are
 * predictable.
 */
using Microsoft.Extensions.Time.Testing;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Storage;

namespace TitanScope.Engine.Tests.Storage;

/// <summary>
/// The clock and the store behind PlayerPrefs are shared by the process, so these tests must not
/// run beside others that use them.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "titanscope-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        // This clock stands still unless told to move, so the time in a backup's name can be
        // checked exactly, and two backups in one test get the same time.
        WallClock.Provider = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 8, 30, 0, TimeSpan.Zero));
    }

    public void Dispose()
    {
        log.Dispose();
        WallClock.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string DbPath => Path.Combine(folder, PreferenceStore.FileName);

    [Fact]
    public void OneKeyHoldsEachKindApartAcrossARestart()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            Assert.Null(store.StartupProblem);
            store.SetInt("Weapon-98k", 1);
            store.SetString("Weapon-98k", "owned");
            store.SetFloat("Weapon-98k", 2.5f);
            store.SetString("empty", string.Empty);
            Assert.True(store.Save());
        }

        using (var again = PreferenceStore.OpenFolder(folder))
        {
            Assert.Equal(1, again.GetInt("Weapon-98k"));
            Assert.Equal("owned", again.GetString("Weapon-98k"));
            Assert.Equal(2.5f, again.GetFloat("Weapon-98k"));
            Assert.True(again.HasKey("empty"));
            Assert.Equal("fallback", again.GetString("absent", "fallback"));
            // The key exists, but only as a string. Asking for an int finds nothing of that kind
            // and gives the caller's default.
            Assert.Equal(7, again.GetInt("empty", 7));

            // Deleting takes no kind: the int, the string and the float under this key all go
            // together.
            again.DeleteKey("Weapon-98k");
            Assert.False(again.HasKey("Weapon-98k"));
            again.Save();
        }

        using var third = PreferenceStore.OpenFolder(folder);
        Assert.False(third.HasKey("Weapon-98k"));
        Assert.True(third.HasKey("empty"));
    }

    /// <summary>
    /// Each text serves as key and value at once. Quotes, SQL and a parameter-like "$key" would
    /// break a statement put together from strings, and the empty text shows that an empty key is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("key with \"quotes\" and $key")]
    [InlineData("中文键")]
    [InlineData("")]
    public void KeysAndValuesAreStoredVerbatim(string text)
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetString(text, text);
            store.SetInt("other", 3);
            store.Save();
        }

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal(text, again.GetString(text, "missing"));
        Assert.Equal(3, again.GetInt("other"));
    }

    [Fact]
    public void DeleteAllThenSetIsSavedAsOneChange()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            store.DeleteAll();
            // The wipe and the new "b" wait for the same save. The save has to apply the wipe
            // first; the other way round it would delete the value just set.
            store.SetInt("b", 3);
            store.Save();
        }

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.False(again.HasKey("a"));
        Assert.Equal(3, again.GetInt("b"));
    }

    [Fact]
    public async Task AProcessKilledBetweenTwoSavesKeepsTheFirst()
    {
        // The child is this test assembly started as a program (see StoreCrashProbe): it saves, changes
        // more without saving, and is then killed outright, with no chance to close the store.
        var assembly = typeof(StoreCrashProbe).Assembly.Location;
        var dir = Path.GetDirectoryName(assembly)!;
        var name = Path.GetFileNameWithoutExtension(assembly);
        var start = new System.Diagnostics.ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly is started through "dotnet exec" with its own runtime settings and
        // dependency list, so the child finds the same libraries as this process.
        foreach (var arg in new[] { "exec", "--runtimeconfig", Path.Combine(dir, name + ".runtimeconfig.json"),
                     "--depsfile", Path.Combine(dir, name + ".deps.json"), assembly })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[StoreCrashProbe.Variable] = folder;
        using (var child = System.Diagnostics.Process.Start(start)!)
        {
            try
            {
                // The line tells that the first save is done; killing the child any earlier would
                // make the result a matter of timing. The limit keeps a child that hangs from
                // hanging the test run.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("saved", line);
            }
            finally
            {
                // In the finally block so that a failed check leaves no child holding the file.
                // Waiting for the exit matters too, as the folder is opened again below.
                child.Kill();
                await child.WaitForExitAsync();
            }

            // A child that ended normally would return 0 and might have closed its store on the
            // way out, which would prove nothing about a crash.
            Assert.NotEqual(0, child.ExitCode);
        }

        using var restarted = PreferenceStore.OpenFolder(folder);
        Assert.Null(restarted.StartupProblem);
        Assert.Equal(5, restarted.GetInt("GA-ChapterIndex"));
        Assert.Equal("awm", restarted.GetString("Use-Weapon"));
        Assert.Equal(0.25f, restarted.GetFloat("volume"));
        Assert.False(restarted.HasKey("Currency_Gold"));
    }

    /// <summary>
    /// Tries the path the SDK hands down, if that file exists, then the current process if it is
    /// itself "dotnet". Failing both, the bare name is left for the system to find on its search
    /// path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void ACorruptFileIsKeptAsideAndTheGameStartsFresh(string damage)
    {
        if (damage == "garbage")
        {
            Directory.CreateDirectory(folder);
            // The cast keeps the low eight bits, so the values wrap round: i = 7 gives 259, stored
            // as 3. The bytes are the same in every run.
            File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);
        }
        else
        {
            using (var store = PreferenceStore.OpenFolder(folder))
            {
                // About 100,000 characters of values make the file much longer than the 4096 bytes
                // that are kept below.
                for (var i = 0; i < 500; i++)
                {
                    store.SetString("key" + i, new string('x', 200));
                }

                store.Save();
            }

            var bytes = File.ReadAllBytes(DbPath);
            // The file keeps its length, but everything after the first 4096 bytes becomes zero.
            // The SQLite header survives, so the file still looks like a database and the damage
            // lies deeper than in the other case.
            Array.Clear(bytes, 4096, bytes.Length - 4096);
            File.WriteAllBytes(DbPath, bytes);
        }

        var original = File.ReadAllBytes(DbPath);
        using (var fresh = PreferenceStore.OpenFolder(folder))
        {
            Assert.Equal(StoreProblem.Corrupt, fresh.StartupProblemKind);
            Assert.NotNull(fresh.StartupProblem);
            Assert.True(fresh.IsPersistent);
            Assert.False(fresh.HasKey("key1"));
            Assert.Equal(original, File.ReadAllBytes(fresh.BackupPath!));
            Assert.Contains("20261223T083000Z", fresh.BackupPath, StringComparison.Ordinal);
            fresh.SetInt("new", 1);
            Assert.True(fresh.Save());
        }

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged", StringComparison.Ordinal));
        // The replacement has to be an ordinary file: the next start reports no problem and finds
        // what was saved after the damage.
        using var next = PreferenceStore.OpenFolder(folder);
        Assert.Null(next.StartupProblem);
        Assert.Equal(1, next.GetInt("new"));
    }

    [Fact]
    public void BackupsAreNeverOverwritten()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(DbPath, "first broken file, long enough to not be a database header at all........");
        string first;
        using (var a = PreferenceStore.OpenFolder(folder))
        {
            first = a.BackupPath!;
        }

        // The first store is closed by now, so its new file can be overwritten. The clock has not
        // moved, so a backup named by time alone would collide with the first.
        File.WriteAllText(DbPath, "second broken file in the same second........................................");
        using var b = PreferenceStore.OpenFolder(folder);
        Assert.NotEqual(first, b.BackupPath);
        Assert.StartsWith("first", File.ReadAllText(first), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(b.BackupPath!), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileFromANewerVersionIsKeptAside()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("future", 1);
            store.Save();
        }

        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Only the number changes and the table stays as the store made it, so the version is
            // the one reason left to refuse the file.
            cmd.CommandText = "PRAGMA user_version=99";
            cmd.ExecuteNonQuery();
        }

        using var fresh = PreferenceStore.OpenFolder(folder);
        Assert.Equal(StoreProblem.NewerVersion, fresh.StartupProblemKind);
        Assert.False(fresh.HasKey("future"));
        Assert.True(File.Exists(fresh.BackupPath));
    }

    [Fact]
    public void ASecondRunningCopyLeavesTheFileAloneAndKeepsItsProgressInMemory()
    {
        using var first = PreferenceStore.OpenFolder(folder);
        first.SetInt("gold", 10);
        first.Save();

        using (var second = PreferenceStore.OpenFolder(folder))
        {
            Assert.Equal(StoreProblem.Locked, second.StartupProblemKind);
            Assert.False(second.IsPersistent);
            // The file is healthy and in use, so the second copy must not move it aside as it
            // would a damaged one.
            Assert.Null(second.BackupPath);
            second.SetInt("gold", 99);
            // Saving in memory counts as success, so a game without its file plays on without an
            // error at each save.
            Assert.True(second.Save());
        }

        first.SetInt("gold", 11);
        Assert.True(first.Save());
        Assert.Empty(Directory.GetFiles(folder, "*.bak"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesAStoreInMemory()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where a parent folder is needed, so making "saves" beneath it fails
        // whatever rights the user has.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        using var store = PreferenceStore.OpenFolder(Path.Combine(blocker, "saves"));
        Assert.Equal(StoreProblem.Unavailable, store.StartupProblemKind);
        Assert.False(store.IsPersistent);
        store.SetInt("still", 1);
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("still"));
    }

    [Fact]
    public void TheEngineSavesAtTheEndOfAFrameThatChangedSomethingAndAtQuit()
    {
        // Remembered because opening a store for the engine replaces the one in use for the whole
        // process.
        var previous = PlayerPrefs.Store;
        PreferenceStore store;
        using (var host = new HeadlessHost())
        {
            store = PlayerPrefs.OpenForEngine(host.Engine, folder);
            host.Tick();
            // A frame that changed nothing must not write; the five idle ticks further down check
            // the same once a save has been made.
            Assert.Equal(0, store.SaveCount);

            PlayerPrefs.SetInt("GA-LevelIndex", 3);
            Assert.True(store.IsDirty);
            host.Tick();
            Assert.False(store.IsDirty);
            Assert.Equal(1, store.SaveCount);

            host.Tick(5);
            Assert.Equal(1, store.SaveCount);

            // No tick follows, so only the shutdown of the host can save this value.
            PlayerPrefs.SetString("quit", "saved at shutdown");
        }

        // the store belonged to the game: it is closed with it
        Assert.True(store.IsDisposed);
        PlayerPrefs.Use(previous);

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal(3, again.GetInt("GA-LevelIndex"));
        Assert.Equal("saved at shutdown", again.GetString("quit"));
    }
}
