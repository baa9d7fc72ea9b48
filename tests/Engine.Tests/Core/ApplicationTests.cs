/*
 * Runs a headless game through focus, pause and quit, and exercises the static Resources registry
 * with mounted text files, concurrent registration and a throwing factory. Creating the host makes
 * its game the current one, so the Resources calls in each test act on that game without naming
 * it. Components write to a journal shared with the test, which compares it with the expected
 * order of calls.
 */
using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// on disk.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ts-res-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // what this game registered: cleared while it is still the current one
        Resources.Clear();
        host.Dispose();
        // Just the text resource cases create this folder; for the other tests Directory.Delete
        // would throw on the missing path.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private sealed class AppProbe : GameBehaviour
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add($"focus:{hasFocus}");

        protected internal override void OnApplicationPause(bool paused) => Journal.Add($"pause:{paused}");

        protected internal override void OnApplicationQuit() => Journal.Add("quit");

        protected override void OnDestroy() => Journal.Add("destroy");
    }

    [Fact]
    public void Focus_pause_and_quit_reach_components_and_quit_destroys_everything_last()
    {
        var kept = new GameObject("kept");
        // Surviving scene loads must not exempt an object from quitting, so the probe sits on one
        // marked this way.
        GameObject.DontDestroyOnLoad(kept);
        kept.AddComponent<AppProbe>().Journal = journal;

        host.Engine.SetFocus(false);
        host.Engine.SetPaused(true);
        host.Engine.Quit();

        Assert.Equal(["focus:False", "pause:True", "quit", "destroy"], journal);
        Assert.True(kept.IsDestroyed);
        Assert.True(host.Engine.IsQuitting);
    }

    [Theory]
    [InlineData("tables/Weapon", true)]
    [InlineData("../secret", false)]
    [InlineData("tables/../../secret", false)]
    [InlineData("/etc/passwd", false)]
    public void Text_resources_come_only_from_inside_the_mounted_folder(string path, bool found)
    {
        Directory.CreateDirectory(Path.Combine(folder, "assets", "tables"));
        File.WriteAllText(Path.Combine(folder, "assets", "tables", "Weapon.txt"), "id\n98k");
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "nope");
        // The mount is the assets subfolder, leaving secret.txt beside it. With .txt appended,
        // "tables/../../secret" climbs from tables past assets to that existing file, so a null
        // result means the path was refused, not that nothing was there.
        Resources.MountFolder(Path.Combine(folder, "assets"));

        var asset = Resources.LoadText(path);
        Assert.Equal(found, asset is not null);
    }

    [Fact]
    public void Threads_of_one_game_registering_and_loading_at_once_each_find_everything_and_share_one_asset()
    {
        var made = 0;
        Resources.Register<object>("Shared/Thing", () =>
        {
            Interlocked.Increment(ref made);
            return new object();
        });
        var seen = new object?[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, game =>
        {
            for (var i = 0; i < 300; i++)
            {
                Resources.RegisterPrefab($"Game{game}/Prefab{i}", _ => { });
                Resources.RegisterText($"Game{game}/Text{i}", "t");
                Assert.NotNull(Resources.LoadPrefab($"Game{game}/Prefab{i}"));
                Assert.NotNull(Resources.LoadText($"Game{game}/Text{i}"));
            }

            // Each iteration writes its own slot, so the array needs no lock.
            seen[game] = Resources.Load<object>("Shared/Thing");
        });

        Assert.Equal(seen.Length * 300, Resources.PrefabPaths.Count(p => p.StartsWith("Game", StringComparison.Ordinal)));
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // Racing threads may each run the factory, up to 8 times here, yet all must receive the
        // same object.
        Assert.InRange(made, 1, seen.Length);
    }

    [Fact]
    public void A_failing_asset_factory_is_logged_and_loads_nothing()
    {
        var errors = new LogCapture();
        try
        {
            Resources.Register<object>("Broken/Thing", () => throw new InvalidDataException("bad data"));
            Assert.Null(Resources.Load<object>("Broken/Thing"));
        }
        finally
        {
            errors.Dispose();
        }

        Assert.Contains(errors.Entries, e => e.Exception is InvalidDataException);
    }
}
