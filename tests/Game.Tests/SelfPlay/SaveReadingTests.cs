/*
 * Checks that reading or changing a save folder from outside leaves the preferences of a game in
 * the same process alone. Each test fills a folder store, closes it, starts a game fixture on an
 * in-memory store, and then lets Progress work on the folder. Afterwards the game's store must be
 * the same object, and each value must be found only in the store it belongs to.
 */
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Screens;
using TitanScope.Runners;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// The runners read and prepare a game's save from outside while other games run in the same process
/// (the crash runner's test beside the in-process ones): a game's own preferences must never be swapped
/// for the save being read, even for a moment.
/// </summary>
public sealed class SaveReadingTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-save-reading-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Reading_a_save_beside_a_running_game_leaves_every_fragment_the_game_pays_in_its_own_store()
    {
        using (var save = PreferenceStore.OpenFolder(dataDir))
        {
            save.SetInt(GameManager.ChapterKey, 4);
            save.SetInt(MoneyManager.PreferenceKey(MoneyType.Gold), 700);
            save.SetInt(Archives.StoredItemKey(ArchivesType.Weapon, "98k"), 1);
            save.SetInt(Archives.StoredItemKey(ArchivesType.SignIn, "start_day"), 2);
            // The game is paid the same item below, so a payment that went to the wrong store
            // would change this 1000.
            save.SetInt(Archives.StoredItemKey(ArchivesType.WeaponDebris, "rpg"), 1000);
            save.Save();
        }

        using var game = new GameFixture();
        var own = PreferenceStore.InMemory();
        // Set after the fixture is built, so that the payments and the checks below work on this
        // store.
        PlayerPrefs.Use(own);
        var seen = new List<Progress>();
        Exception? failed = null;
        var finished = false;

        // a thread of its own, like the runner's test: no running game of its own to talk to
        var reader = new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 40; i++)
                    seen.Add(Progress.Read(dataDir).Progress);
            }
            catch (Exception ex)
            {
                // An exception that escaped a plain thread would end the whole test process, so it
                // is kept and asserted after the join.
                failed = ex;
            }
            finally
            {
                // Set in finally, so the paying loop also stops when a read throws.
                Volatile.Write(ref finished, true);
            }
        });
        // A new thread normally inherits the caller's async-local values; suppressing the flow
        // starts the reader without them.
        using (ExecutionContext.SuppressFlow())
        {
            reader.Start();
        }

        var paid = 0;
        // Pays for as long as the reader works, so payments and the 40 reads overlap. One payment
        // of 4 landing elsewhere would make the total differ from paid.
        while (!Volatile.Read(ref finished))
        {
            Archives.AddArchiveCount(ArchivesType.WeaponDebris, "rpg", 4, "test");
            paid += 4;
        }

        reader.Join();

        Assert.Null(failed);
        Assert.Same(own, PlayerPrefs.Store);
        Assert.Equal(paid, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg"));
        Assert.All(seen, p => Assert.Equal((4, 700, 2, true), (p.Chapter, p.Gold, p.SignInDays, p.Weapons.Contains("98k"))));
        using var after = PreferenceStore.OpenFolder(dataDir);
        Assert.Equal(1000, after.GetInt(Archives.StoredItemKey(ArchivesType.WeaponDebris, "rpg")));
    }

    [Fact]
    public void An_absence_is_written_into_the_save_alone()
    {
        using (var save = PreferenceStore.OpenFolder(dataDir))
        {
            save.SetInt(GameManager.ChapterKey, 2);
            save.Save();
        }

        using var game = new GameFixture();
        var own = PreferenceStore.InMemory();
        PlayerPrefs.Use(own);

        Progress.AwayFor(dataDir, 3600);

        Assert.Same(own, PlayerPrefs.Store);
        Assert.False(own.HasKey(OffLinePanel.OfflineEarningsKey));
        using var after = PreferenceStore.OpenFolder(dataDir);
        var stored = GamePlayerPrefs.StringToDouble(after.GetString(OffLinePanel.OfflineEarningsKey));
        // The stored time must lie about 3600 seconds back; the range leaves 10 seconds below and
        // 100 above for a slow run.
        Assert.InRange(SKUtils.SecondsAt(DateTime.Now) - stored, 3590, 3700);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
