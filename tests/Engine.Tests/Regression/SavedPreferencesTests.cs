/*
 * Puts the preference store through wipes, old layouts, foreign databases, wrong values, rival
 * copies and a full disk, and checks what can still be read. Most tests follow one path: write
 * through a PreferenceStore, dispose it to let go of the file, alter the file or folder directly,
 * then open the folder again and compare. The Sql and Scalar helpers open their own connection and
 * are called while no store holds the file, whereas Run works on a store's live connection. Log
 * entries are captured so that warnings and errors can be checked too.
 */
using Microsoft.Data.Sqlite;
using TitanScope.Engine.Storage;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>What the player saved comes back exactly as it was, whatever happened in between.</summary>
[Collection(ProcessWide.Name)]
public sealed class SavedPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the random name gives
    /// every case a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "titanscope-saved-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public SavedPreferencesTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        log.Dispose();
        try
        {
            // The stores a test opened are disposed before this runs, so their files no longer
            // stand in the way of the delete. A folder that was never made is not an error.
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string DbPath => Path.Combine(folder, PreferenceStore.FileName);

    [Fact]
    public void SavesAfterAWipeKeepWhatTheyWrote()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("a", 1);
            store.SetString("a", "one");
            store.SetFloat("a", 1.5f);
            store.Save();

            // The wipe has to hold in memory at once, for all three kinds stored under the key,
            // before anything is saved.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            Assert.Equal(0, store.GetInt("a"));
            Assert.Equal(string.Empty, store.GetString("a"));
            Assert.Equal(0f, store.GetFloat("a"));
            Assert.Empty(store.Keys);

            store.SetInt("b", 2);
            Assert.True(store.Save());
            // A second save after the wipe matters: if the wipe were still pending and ran again
            // here, it would take "b" with it.
            store.SetInt("c", 3);
            Assert.True(store.Save());
        }

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
        Assert.Equal(3, again.GetInt("c"));
    }

    /// <summary>
    /// Most of these texts would be rewritten by a column with numeric affinity: "007" would come
    /// back as 7, "1.50" as 1.5 and "1e3" as 1000. The long one is one more than the largest 64-bit
    /// integer, so it would lose digits as a floating-point number.
    /// </summary>
    [Theory]
    [InlineData("007")]
    [InlineData("1.50")]
    [InlineData(" 12 ")]
    [InlineData("1e3")]
    [InlineData("9223372036854775808")]
    [InlineData("-0")]
    [InlineData("0x1F")]
    public void NumberLikeTextComesBackByteForByte(string text)
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetString("OfflineRestTime", text);
            store.Save();
        }

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal(text, again.GetString("OfflineRestTime", "missing"));
    }

    [Fact]
    public void AFileOfTheFirstLayoutIsConvertedInPlaceLosingNothing()
    {
        // the first layout, as the game wrote it: the value column had numeric affinity
        Directory.CreateDirectory(folder);
        // Kind 1 is an int, 2 a float and 3 a string, as the reads below show. Numeric affinity
        // turns the text '7' into the integer 7 on insert, so the store must make text of it
        // again. "Weapon-98k" has two rows because the primary key is the key together with its
        // kind.
        Sql("CREATE TABLE prefs (key TEXT NOT NULL, kind INTEGER NOT NULL, value ANY, PRIMARY KEY (key, kind)) WITHOUT ROWID;" +
            "PRAGMA user_version=1;" +
            "INSERT INTO prefs VALUES ('Currency_Gold', 1, 1200), ('volume', 2, 0.25), ('Use-Weapon', 3, 'awm'), ('code', 3, '7'), ('empty', 3, ''), ('Weapon-98k', 1, 1), ('Weapon-98k', 3, 'owned')");

        using (var store = PreferenceStore.OpenFolder(folder))
        {
            Assert.Null(store.StartupProblem);
            Assert.Equal(1200, store.GetInt("Currency_Gold"));
            Assert.Equal(0.25f, store.GetFloat("volume"));
            Assert.Equal("awm", store.GetString("Use-Weapon"));
            Assert.Equal("7", store.GetString("code"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal(1, store.GetInt("Weapon-98k"));
            Assert.Equal("owned", store.GetString("Weapon-98k"));
            // Under the old column this would come back as "7", so reading "007" later proves that
            // the column itself was converted, not only the version number.
            store.SetString("code", "007");
            store.Save();
        }

        // A conversion is not damage: it leaves no backup behind and reports no startup problem.
        Assert.Empty(Directory.GetFiles(folder, "*.bak"));
        Assert.Equal(PreferenceStore.SchemaVersion, Convert.ToInt32(Scalar("PRAGMA user_version")));
        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal("007", again.GetString("code"));
        Assert.Equal(1200, again.GetInt("Currency_Gold"));
    }

    /// <summary>
    /// The cases differ in user_version to show that the number alone does not make a file ours:
    /// the tables inside must fit as well. Version 1 is also the number of the first layout, which
    /// the store would otherwise convert.
    /// </summary>
    [Theory]
    [InlineData(0, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('shopping list')")]
    [InlineData(1, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('shopping list')")]
    [InlineData(2, "CREATE TABLE other (x)")]
    public void ADatabaseThatIsNotOursIsKeptAsideUntouched(int version, string content)
    {
        Directory.CreateDirectory(folder);
        Sql(content + $"; PRAGMA user_version={version}");
        // Taken before the store opens, because opening moves the file aside and puts a new one in
        // its place. The backup must match these bytes exactly.
        var before = File.ReadAllBytes(DbPath);

        using var store = PreferenceStore.OpenFolder(folder);
        Assert.Equal(StoreProblem.Corrupt, store.StartupProblemKind);
        Assert.True(store.IsPersistent);
        Assert.Empty(store.Keys);
        Assert.Contains(store.BackupPath!, store.StartupProblem);
        Assert.Equal(before, File.ReadAllBytes(store.BackupPath!));
        Assert.Contains(log.Entries, e => e.Message.Contains("tables", StringComparison.Ordinal) || e.Message.Contains("preference table", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueOfTheWrongKindReadsAsTheDefaultWithAWarning()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("Currency_Gold", 10);
            store.SetInt("GA-LevelIndex", 4);
            store.SetFloat("volume", 0.5f);
            store.SetString("Use-Weapon", "awm");
            store.Save();
        }

        // Each row is spoiled differently: text in an int, a number above the int limit of
        // 2,147,483,647, text in a float and a blob in a string. The added "kept" row shows that
        // bad neighbours do not spoil a good value.
        Sql("UPDATE prefs SET value = 'lots' WHERE key = 'Currency_Gold';" +
            "UPDATE prefs SET value = 5000000000 WHERE key = 'GA-LevelIndex';" +
            "UPDATE prefs SET value = 'loud' WHERE key = 'volume';" +
            "UPDATE prefs SET value = x'00ff' WHERE key = 'Use-Weapon';" +
            "INSERT INTO prefs VALUES ('kept', 1, 3)");

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Null(again.StartupProblem);
        // The defaults asked for here differ from both the saved values and the plain defaults of
        // zero or empty text, so a match can only come from the caller's argument.
        Assert.Equal(7, again.GetInt("Currency_Gold", 7));
        Assert.Equal(-1, again.GetInt("GA-LevelIndex", -1));
        Assert.Equal(1f, again.GetFloat("volume", 1f));
        Assert.Equal("none", again.GetString("Use-Weapon", "none"));
        Assert.Equal(3, again.GetInt("kept"));
        foreach (var key in new[] { "Currency_Gold", "GA-LevelIndex", "volume", "Use-Weapon" })
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OfTwoCopiesStartedTogetherOneKeepsTheFileAndTheOtherPlaysOnWithTheSavedProgress()
    {
        // Which copy wins is a matter of timing, so eight pairs race at once to give a bad
        // interleaving more chances to show.
        const int pairs = 8;
        var folders = Enumerable.Range(0, pairs).Select(i => Path.Combine(folder, "pair" + i)).ToArray();
        foreach (var f in folders)
        {
            using var seed = PreferenceStore.OpenFolder(f);
            seed.SetInt("Currency_Gold", 10);
            seed.Save();
        }

        var stores = new PreferenceStore[pairs * 2];
        // The barrier holds all 16 threads until the last one arrives, so both copies of a pair
        // open their folder at nearly the same moment.
        using var start = new Barrier(pairs * 2);
        var threads = Enumerable.Range(0, pairs * 2).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Threads 2p and 2p + 1 share folder p: threads 6 and 7 both open folder 3. Each
            // writes only its own slot, and the joins below come before any read, so the array
            // needs no lock.
            stores[i] = PreferenceStore.OpenFolder(folders[i / 2]);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        try
        {
            for (var p = 0; p < pairs; p++)
            {
                var pair = new[] { stores[2 * p], stores[(2 * p) + 1] };
                // Either thread may have won, so the owner is found by its state and not by its
                // index.
                var owner = Assert.Single(pair, s => s.IsPersistent);
                var other = Assert.Single(pair, s => !s.IsPersistent);
                Assert.Null(owner.StartupProblem);
                Assert.Equal(StoreProblem.Locked, other.StartupProblemKind);
                Assert.Equal(10, other.GetInt("Currency_Gold"));
                Assert.Contains("will not be kept", other.StartupProblem, StringComparison.Ordinal);
            }
        }
        finally
        {
            foreach (var s in stores)
            {
                s.Dispose();
            }
        }
    }

    [Fact]
    public void ACopyThatCannotWriteItsFolderStillLoadsTheSavedProgress()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("Currency_Gold", 10);
            store.SetString("Use-Weapon", "awm");
            store.Save();
        }

        // the journal the file needs cannot be made beside it (a folder sits in its place)
        Directory.CreateDirectory(DbPath + "-wal");

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal(StoreProblem.Unavailable, again.StartupProblemKind);
        Assert.False(again.IsPersistent);
        Assert.Equal(10, again.GetInt("Currency_Gold"));
        Assert.Equal("awm", again.GetString("Use-Weapon"));
        Assert.Contains("will not be kept", again.StartupProblem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_save_keeps_its_changes_says_why_once_and_the_next_save_writes_them()
    {
        using (var store = PreferenceStore.OpenFolder(folder))
        {
            store.SetInt("Currency_Gold", 10);
            Assert.True(store.Save());
            var pages = Convert.ToInt64(Run(store, "PRAGMA page_count"));
            // The limit belongs to the connection, not the file, so it has to be set on the
            // store's own connection. With no page to spare, a write that needs more room fails as
            // on a full disk.
            Run(store, $"PRAGMA max_page_count = {pages}"); // the disk is full

            // Far too long for the pages the small file already has, so the save must ask for new
            // ones.
            store.SetString("OfflineRestTime", new string('7', 50_000));
            store.SetInt("Currency_Gold", 20);
            Assert.False(store.Save());
            Assert.False(store.Save());
            Assert.True(store.IsDirty);
            Assert.Contains("full", store.LastSaveError, StringComparison.OrdinalIgnoreCase);
            // Two saves failed but only one error is logged, so a game that saves often does not
            // flood the log during a lasting fault.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal));
            // Only saves that succeed are counted: the two failures leave it at 1, and the retry
            // makes it 2.
            Assert.Equal(1, store.SaveCount);

            Run(store, "PRAGMA max_page_count = 1000000"); // room again
            Assert.True(store.Save());
            Assert.Null(store.LastSaveError);
            Assert.False(store.IsDirty);
            Assert.Equal(2, store.SaveCount);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved again", StringComparison.Ordinal));
        }

        using var again = PreferenceStore.OpenFolder(folder);
        Assert.Equal(20, again.GetInt("Currency_Gold"));
        Assert.Equal(50_000, again.GetString("OfflineRestTime").Length);
    }

    [Fact]
    public void Opening_another_store_for_the_engine_saves_and_closes_the_one_in_use()
    {
        // The store in use is shared by the whole process, so it is put back in the finally block,
        // after the host has been disposed at the end of the try block.
        var previous = PlayerPrefs.Store;
        var first = Path.Combine(folder, "first");
        try
        {
            using var host = new TitanScope.Engine.Hosting.HeadlessHost();
            var old = PlayerPrefs.OpenForEngine(host.Engine, first);
            // This value exists only in memory when the second store is opened; finding it in the
            // first folder later proves that the switch saved it.
            PlayerPrefs.SetInt("GA-LevelIndex", 4); // not saved yet
            var opened = PlayerPrefs.OpenForEngine(host.Engine, Path.Combine(folder, "second"));

            Assert.True(old.IsDisposed);
            Assert.Same(opened, PlayerPrefs.Store);
            Assert.False(PlayerPrefs.HasKey("GA-LevelIndex"));
            using var reread = PreferenceStore.OpenFolder(first); // the file is free again
            Assert.Null(reread.StartupProblem);
            Assert.Equal(4, reread.GetInt("GA-LevelIndex"));
        }
        finally
        {
            PlayerPrefs.Use(previous);
        }
    }

    private static object? Run(PreferenceStore store, string sql)
    {
        // Uses the live connection because settings such as max_page_count would have no effect on
        // the store if made through another one.
        using var cmd = store.Connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open and disturb the store opened next or the deletion of the folder.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
