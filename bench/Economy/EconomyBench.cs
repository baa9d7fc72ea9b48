/*
 * Measures saves of a file-backed preference store, and reads through Archives, and prints median,
 * p99 and allocation per run. Run fills a store in a temporary folder with 5,000 keys and makes it
 * the one PlayerPrefs uses; SaveRuns then changes and saves some of those keys, and ReadRuns reads
 * through the game's own call. Both hand raw times and mean bytes to Row, which does the
 * statistics.
 */
using System.Diagnostics;
using System.Globalization;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;

namespace TitanScope.Bench.Economy;

/// <summary>
/// Cost of the preference store's save (one SQLite transaction, WAL + synchronous=NORMAL, on a real
/// file) with 10 and 1,000 changed keys, and of archive reads (served from memory).
/// </summary>
public sealed class EconomyBench : IBenchSuite
{
    public string Name => "economy";

    public void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "titanscope-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = PreferenceStore.OpenFolder(folder);
            PlayerPrefs.Use(store);
            // Fills and saves the store first, so the measured saves update existing keys in a
            // populated file instead of inserting new ones.
            for (var i = 0; i < 5000; i++)
            {
                store.SetInt("Weapon-w" + i.ToString(CultureInfo.InvariantCulture), i);
            }

            store.Save();

            output.WriteLine("| operation | runs | median | p99 | allocated per run |");
            output.WriteLine("|---|---|---|---|---|");
            Row(output, "Save, 10 changed keys", SaveRuns(store, 10, 2000));
            Row(output, "Save, 1,000 changed keys", SaveRuns(store, 1000, 200));
            Row(output, "10,000 archive reads", ReadRuns(300));
            output.WriteLine();
            output.WriteLine($"store: {store.FilePath}, {store.SaveCount} saves");
        }
        finally
        {
            // The store was disposed on leaving the try block, so PlayerPrefs is moved off it
            // before the folder goes. A failed delete with IOException only leaves the folder
            // behind.
            PlayerPrefs.Use(PreferenceStore.InMemory());
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double[] Ms, long Bytes) SaveRuns(PreferenceStore store, int keys, int runs)
    {
        var value = 0;
        // Gives the keys a value they have not held in this series, so each save has real changes
        // to write. It runs before the timer and the byte counter start.
        void Change()
        {
            value++;
            for (var k = 0; k < keys; k++)
            {
                store.SetInt("Weapon-w" + k.ToString(CultureInfo.InvariantCulture), value);
            }
        }

        for (var i = 0; i < 20; i++)
        {
            Change();
            store.Save();
        }

        var times = new double[runs];
        long bytes = 0;
        for (var i = 0; i < runs; i++)
        {
            Change();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            store.Save();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        return (times, bytes / runs);
    }

    private static (double[] Ms, long Bytes) ReadRuns(int runs)
    {
        // Keys are built beforehand so that formatting them adds nothing to the read figures.
        var keys = Enumerable.Range(0, 100).Select(i => "w" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        long sink = 0;
        void Read()
        {
            for (var i = 0; i < 10_000; i++)
            {
                // Summing into a variable that is later passed to KeepAlive gives the reads a
                // visible use, so they cannot be optimised away.
                sink += Archives.GetArchiveCount(ArchivesType.Weapon, keys[i % keys.Length], 0);
            }
        }

        for (var i = 0; i < 20; i++)
        {
            Read();
        }

        var times = new double[runs];
        long bytes = 0;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Read();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        GC.KeepAlive(sink);
        return (times, bytes / runs);
    }

    private static void Row(TextWriter output, string name, (double[] Ms, long Bytes) r)
    {
        var sorted = r.Ms.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        // Picks by rank without interpolating: 2,000 runs take element 1980. The Min keeps the
        // index inside the array.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {sorted.Length} | {median:0.000} ms | {p99:0.000} ms | {r.Bytes / 1024.0:0.0} KB |"));
    }
}
