using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TitanScope.Engine.Storage;

/// <summary>The three kinds of value a preference key can hold, each in its own slot.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>Why the saved preferences could not be used at start-up.</summary>
public enum StoreProblem
{
    None = 0,

    /// <summary>The file is damaged or is not a preference file; it was kept aside and a fresh one made.</summary>
    Corrupt = 1,

    /// <summary>The file was written by a newer version of the game; it was kept aside and a fresh one made.</summary>
    NewerVersion = 2,

    /// <summary>Another running copy of the game holds the file; this run keeps its progress in memory only.</summary>
    Locked = 3,

    /// <summary>The folder or file cannot be opened or written; this run keeps its progress in memory only.</summary>
    Unavailable = 4,
}

/// <summary>
/// The player's preferences: integer, float and string values under string keys, each kind in its own
/// slot (a key can hold an int and a string at once). Values live in memory; changes are written to an
/// SQLite file in one transaction at <see cref="Save"/>. WAL journal with synchronous=NORMAL: a crash of
/// the game never loses a finished save (only a power cut can drop the last ones). Main thread only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>
    /// Version of the file layout this build writes; a file with a higher one is not touched. Version 1
    /// gave the value column numeric affinity, which turned number-like text ("007") into numbers; version
    /// 2 stores every value with the type it was written with, and version-1 files are converted on open.
    /// </summary>
    public const int SchemaVersion = 2;

    /// <summary>Name of the preference file inside the player's data folder.</summary>
    public const string FileName = "preferences.db";

    private const string TableName = "prefs";

    // The value column has no declared type on purpose: no affinity, so text stays text byte for byte.
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL, kind INTEGER NOT NULL, value, PRIMARY KEY (key, kind)) WITHOUT ROWID";

    private const string MigrateFromVersion1Sql =
        "CREATE TABLE prefs_v2 (key TEXT NOT NULL, kind INTEGER NOT NULL, value, PRIMARY KEY (key, kind)) WITHOUT ROWID;" +
        "INSERT INTO prefs_v2 (key, kind, value) SELECT key, kind, CASE WHEN kind = 3 AND value IS NOT NULL THEN CAST(value AS TEXT) ELSE value END FROM prefs;" +
        "DROP TABLE prefs;" +
        "ALTER TABLE prefs_v2 RENAME TO prefs";

    /// <summary>How long a start waits for another copy that is opening the same file at the same moment.</summary>
    // long enough for a loaded machine to let one of two copies started together finish opening
    private const int LockWaitMilliseconds = 3000;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<(string Key, PreferenceKind Kind)> changed = [];
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? deleteOne;
    private bool clearAll;
    private bool disposed;

    private PreferenceStore(string? path)
    {
        FilePath = path;
    }

    /// <summary>The file behind the store; null when the store lives in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when saves reach a file.</summary>
    public bool IsPersistent => FilePath is not null && connection is not null;

    /// <summary>Something was changed since the last successful save.</summary>
    public bool IsDirty => clearAll || changed.Count > 0;

    /// <summary>What went wrong with the saved file at start-up, if anything.</summary>
    public StoreProblem StartupProblemKind { get; private set; }

    /// <summary>A sentence for the player about a start-up problem (the UI may show it); null when none.</summary>
    public string? StartupProblem { get; private set; }

    /// <summary>Where the unusable file was kept, when it was moved aside.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>The reason of the last failed save; null after a successful one.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Successful saves that wrote something.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A store that keeps everything in memory (tests, or a run that cannot reach its file).</summary>
    public static PreferenceStore InMemory()
    {
        var store = new PreferenceStore(null);
        store.connection = OpenConnection("Data Source=:memory:");
        store.Prepare();
        return store;
    }

    /// <summary>The default data folder: $XDG_DATA_HOME/TitanScope, else ~/.local/share/TitanScope.</summary>
    public static string DefaultDataFolder(string appName = "TitanScope")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        }

        return Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>Opens (or makes) the preference file in <paramref name="folder"/>.</summary>
    public static PreferenceStore OpenFolder(string folder) => OpenFile(Path.Combine(folder, FileName));

    /// <summary>
    /// Opens (or makes) the preference file at <paramref name="path"/>. Never throws for a bad file: a
    /// damaged file or one from a newer version is renamed to a timestamped backup and a fresh file is
    /// made; a file held by another running copy, or a folder that cannot be written, leaves the file
    /// alone and gives a store in memory. <see cref="StartupProblem"/> says what happened.
    /// </summary>
    public static PreferenceStore OpenFile(string path)
    {
        path = Path.GetFullPath(path);
        var store = new PreferenceStore(path);
        var (problem, detail) = store.TryOpen();

        // Two copies started together can each find the other mid-open; whoever gets the file keeps it
        // from then on, so waiting a moment tells a passing collision from a copy that is really running.
        var giveUpAt = Environment.TickCount64 + LockWaitMilliseconds;
        for (var attempt = 1; problem == StoreProblem.Locked && Environment.TickCount64 < giveUpAt; attempt++)
        {
            store.CloseConnection();
            // back off further each time, so two copies that keep meeting mid-open stop meeting
            Thread.Sleep(Random.Shared.Next(10, 40) * Math.Min(attempt, 8));
            (problem, detail) = store.TryOpen();
        }

        if (problem == StoreProblem.None)
        {
            return store;
        }

        store.CloseConnection();
        if (problem is StoreProblem.Corrupt or StoreProblem.NewerVersion)
        {
            var backup = SetAside(path, problem == StoreProblem.NewerVersion ? "newer" : "corrupt");
            if (backup is not null)
            {
                var fresh = new PreferenceStore(path);
                var (again, againDetail) = fresh.TryOpen();
                if (again == StoreProblem.None)
                {
                    fresh.Report(problem, detail, backup);
                    return fresh;
                }

                fresh.CloseConnection();
                detail += "; a fresh file could not be made either: " + againDetail;
            }
            else
            {
                detail += "; the file could not be moved aside";
            }

            var memory = InMemory();
            memory.FilePath = null;
            memory.Report(problem, detail, backup, inMemory: true, path: path);
            return memory;
        }

        // locked by another copy, or not writable here: play on with what the file holds, in memory
        var mem = InMemory();
        var loaded = mem.LoadCopyOf(path, ref detail);
        mem.Report(problem, detail, null, inMemory: true, path: path, loadedSaved: loaded);
        return mem;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public bool HasKey(string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => ints.ContainsKey(key),
        PreferenceKind.Float => floats.ContainsKey(key),
        _ => strings.ContainsKey(key),
    };

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        ints[key] = value;
        changed.Add((key, PreferenceKind.Int));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        floats[key] = value;
        changed.Add((key, PreferenceKind.Float));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        strings[key] = value;
        changed.Add((key, PreferenceKind.String));
    }

    /// <summary>Removes every kind of value under the key.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.Remove(key))
        {
            changed.Add((key, PreferenceKind.Int));
        }

        if (floats.Remove(key))
        {
            changed.Add((key, PreferenceKind.Float));
        }

        if (strings.Remove(key))
        {
            changed.Add((key, PreferenceKind.String));
        }
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        changed.Clear();
        clearAll = true;
    }

    /// <summary>Every key that holds a value of any kind.</summary>
    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// Writes every change since the last save in one transaction. Returns false (and logs why) when the
    /// write failed; the changes stay pending and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (connection is null || disposed)
        {
            LastSaveError = "the preference store is closed";
            Log.Warning("preferences not saved: " + LastSaveError);
            return false;
        }

        SqliteTransaction? tx = null;
        try
        {
            tx = connection.BeginTransaction();
            upsert!.Transaction = tx;
            deleteOne!.Transaction = tx;
            if (clearAll)
            {
                using var wipe = connection.CreateCommand();
                wipe.Transaction = tx;
                wipe.CommandText = "DELETE FROM prefs";
                wipe.ExecuteNonQuery();
            }

            foreach (var (key, kind) in changed)
            {
                object? value = kind switch
                {
                    PreferenceKind.Int => ints.TryGetValue(key, out var i) ? i : null,
                    PreferenceKind.Float => floats.TryGetValue(key, out var f) ? (double)f : null,
                    _ => strings.TryGetValue(key, out var s) ? s : null,
                };
                if (value is null)
                {
                    deleteOne.Parameters["$key"].Value = key;
                    deleteOne.Parameters["$kind"].Value = (int)kind;
                    deleteOne.ExecuteNonQuery();
                }
                else
                {
                    upsert.Parameters["$key"].Value = key;
                    upsert.Parameters["$kind"].Value = (int)kind;
                    upsert.Parameters["$value"].Value = value;
                    upsert.ExecuteNonQuery();
                }
            }

            tx.Commit();
            changed.Clear();
            clearAll = false;
            if (LastSaveError is not null)
            {
                Log.Info($"preferences saved again to {FilePath ?? "memory"}");
            }

            LastSaveError = null;
            SaveCount++;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            try
            {
                tx?.Rollback();
            }
            catch (Exception rollbackError) when (rollbackError is SqliteException or InvalidOperationException)
            {
                // the failed transaction is gone with the error
            }

            // retried every frame: say it once per distinct reason, not sixty times a second
            if (LastSaveError != ex.Message)
            {
                Log.Error($"preferences could not be saved to {FilePath ?? "memory"}: {ex.Message}; will try again");
            }

            LastSaveError = ex.Message;
            return false;
        }
        finally
        {
            tx?.Dispose();
            if (upsert is not null)
            {
                upsert.Transaction = null;
            }

            if (deleteOne is not null)
            {
                deleteOne.Transaction = null;
            }
        }
    }

    /// <summary>Closes the file. Values stay readable; further saves are refused.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        CloseConnection();
    }

    public bool IsDisposed => disposed;

    /// <summary>The open connection, for tests that need the disk to fail under a save.</summary>
    internal SqliteConnection? Connection => connection;

    private void Report(StoreProblem problem, string detail, string? backup, bool inMemory = false, string? path = null, bool loadedSaved = false)
    {
        StartupProblemKind = problem;
        BackupPath = backup;
        var file = path ?? FilePath ?? "(memory)";
        var kept = backup is not null ? $" The old file was kept as {backup}." : string.Empty;
        var outcome = (inMemory, loadedSaved) switch
        {
            (true, true) => " Your saved progress was loaded, but progress made in this session will not be kept.",
            (true, false) => " Progress made in this session will not be saved.",
            _ => " The game starts with fresh progress.",
        };
        var reason = problem switch
        {
            StoreProblem.Corrupt => "is damaged or is not a TitanScope save",
            StoreProblem.NewerVersion => "was written by a newer version of TitanScope",
            StoreProblem.Locked => "is in use by another running copy of TitanScope",
            _ => "cannot be opened or written",
        };
        StartupProblem = $"The saved game {reason}.{kept}{outcome}";
        Log.Error($"preferences {file}: {StartupProblem} ({detail})");
    }

    private (StoreProblem Problem, string Detail) TryOpen()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath!);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var csb = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 1,
            };
            connection = OpenConnection(csb.ToString());

            // Exclusive locking: a second running copy cannot write the same file behind this one's back.
            Exec("PRAGMA locking_mode=EXCLUSIVE");

            // a file that is not ours, or is newer than this build, is left exactly as it was found
            var version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                return (StoreProblem.NewerVersion, $"file version {version}, this game writes {SchemaVersion}");
            }

            using (var probe = connection.CreateCommand())
            {
                if (NotOurs(version, Tables(probe)) is { } why)
                {
                    return (StoreProblem.Corrupt, why);
                }
            }

            var mode = Convert.ToString(Scalar("PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                return (StoreProblem.Unavailable, $"journal mode is '{mode}', not wal");
            }

            Exec("PRAGMA synchronous=NORMAL");

            var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                return (StoreProblem.Corrupt, "integrity check: " + check);
            }

            using (var tx = connection.BeginTransaction(deferred: false))
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = version == 1 ? MigrateFromVersion1Sql : CreateTableSql;
                cmd.ExecuteNonQuery();
                if (version < SchemaVersion)
                {
                    cmd.CommandText = $"PRAGMA user_version={SchemaVersion.ToString(CultureInfo.InvariantCulture)}";
                    cmd.ExecuteNonQuery();
                }

                tx.Commit();
                if (version == 1)
                {
                    Log.Info($"preferences {FilePath}: converted from layout 1 to layout {SchemaVersion}");
                }
            }

            Load();
            Prepare();
            return (StoreProblem.None, string.Empty);
        }
        catch (SqliteException ex)
        {
            return (Classify(ex.SqliteErrorCode), ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            return (ex is InvalidCastException or FormatException ? StoreProblem.Corrupt : StoreProblem.Unavailable, ex.Message);
        }
    }

    private static List<string> Tables(SqliteCommand cmd)
    {
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
        var names = new List<string>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    /// <summary>Why a readable database is not a preference file of ours; null when it is (or is empty).</summary>
    private static string? NotOurs(int version, List<string> tables)
    {
        var hasPrefs = tables.Contains(TableName);
        if (version == 0 && tables.Count > 0)
        {
            return "an SQLite file of another program (tables " + string.Join(", ", tables) + ")";
        }

        if (version > 0 && !hasPrefs)
        {
            return tables.Count == 0
                ? $"layout {version} without its preference table"
                : $"layout {version} without its preference table (tables {string.Join(", ", tables)})";
        }

        return null;
    }

    private static StoreProblem Classify(int code) => (code & 0xff) switch
    {
        5 or 6 => StoreProblem.Locked, // busy, locked
        3 or 8 or 10 or 13 or 14 or 23 => StoreProblem.Unavailable, // permission, read-only, I/O, full, cannot open, auth
        _ => StoreProblem.Corrupt, // corrupt, not a database, a table of the wrong shape…
    };

    private void Load()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt32(1);
            var stored = reader.GetString(3);
            switch (kind)
            {
                case (int)PreferenceKind.Int when stored == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue:
                    ints[key] = (int)reader.GetInt64(2);
                    break;
                case (int)PreferenceKind.Float when stored is "real" or "integer":
                    floats[key] = (float)reader.GetDouble(2);
                    break;
                case (int)PreferenceKind.String when stored == "text":
                    strings[key] = reader.GetString(2);
                    break;
                case (int)PreferenceKind.Int or (int)PreferenceKind.Float or (int)PreferenceKind.String:
                    var expected = kind switch
                    {
                        (int)PreferenceKind.Int => "a whole number from -2147483648 to 2147483647",
                        (int)PreferenceKind.Float => "a number",
                        _ => "text",
                    };
                    var shown = reader.IsDBNull(2) ? "null" : $"{stored} {Quote(Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture))}";
                    Log.Warning($"preferences {FilePath}: \"{key}\" holds {shown} where {expected} belongs; it reads as the default");
                    break;
                default:
                    skipped++;
                    break;
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"preferences {FilePath}: {skipped} entries of an unknown kind were ignored");
        }
    }

    private static string Quote(string? text) =>
        text is null ? "null" : "\"" + (text.Length > 40 ? text[..40] + "…" : text) + "\"";

    /// <summary>
    /// Loads what the file at <paramref name="path"/> holds through a private copy (the file itself may be
    /// locked by another copy of the game, or sit in a folder this run cannot write). False when nothing
    /// could be read; <paramref name="detail"/> then says why.
    /// </summary>
    private bool LoadCopyOf(string path, ref string detail)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "titanscope-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            var copyPath = Path.Combine(scratch, FileName);
            File.Copy(path, copyPath);
            if (File.Exists(path + "-wal"))
            {
                // the journal holds the latest saves; a half-written last entry fails its checksum and is skipped
                File.Copy(path + "-wal", copyPath + "-wal");
            }

            var copy = new PreferenceStore(copyPath);
            var (problem, why) = copy.TryOpen();
            copy.CloseConnection();
            if (problem != StoreProblem.None)
            {
                detail += "; the saved progress could not be read either: " + why;
                return false;
            }

            foreach (var (k, v) in copy.ints)
            {
                ints[k] = v;
            }

            foreach (var (k, v) in copy.floats)
            {
                floats[k] = v;
            }

            foreach (var (k, v) in copy.strings)
            {
                strings[k] = v;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail += "; the saved progress could not be read either: " + ex.Message;
            return false;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"preferences: could not remove the scratch copy {scratch}: {ex.Message}");
            }
        }
    }

    private void Prepare()
    {
        using (var create = connection!.CreateCommand())
        {
            create.CommandText = CreateTableSql;
            create.ExecuteNonQuery();
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT (key, kind) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        deleteOne = connection.CreateCommand();
        deleteOne.CommandText = "DELETE FROM prefs WHERE key = $key AND kind = $kind";
        deleteOne.Parameters.Add("$key", SqliteType.Text);
        deleteOne.Parameters.Add("$kind", SqliteType.Integer);
        deleteOne.Prepare();
    }

    private static SqliteConnection OpenConnection(string connectionString)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        deleteOne?.Dispose();
        upsert = null;
        deleteOne = null;
        if (connection is not null)
        {
            try
            {
                connection.Close();
            }
            catch (SqliteException ex)
            {
                Log.Warning($"preferences {FilePath}: closing failed: {ex.Message}");
            }

            connection.Dispose();
            connection = null;
        }
    }

    /// <summary>Renames the file (and its journal files) to a backup name that does not exist yet.</summary>
    private static string? SetAside(string path, string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}.bak";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = $"{path}.{reason}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.bak";
        }

        try
        {
            File.Move(path, target, overwrite: false);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: false);
                }
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences {path}: could not be moved aside: {ex.Message}");
            return null;
        }
    }
}
