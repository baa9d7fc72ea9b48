using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Runners;

/// <summary>What a player has kept in a data folder: the progress that must never go back.</summary>
public sealed record Progress(int Chapter, IReadOnlySet<string> Weapons, int SignInDays)
{
    /// <summary>Opens the folder's store the way the game does and reads the progress; the problem the
    /// store reported on opening (damaged, not ours) comes back as text.</summary>
    public static (Progress Progress, string? Problem) Read(string dataDir)
    {
        using var store = PreferenceStore.OpenFolder(dataDir);
        var old = PlayerPrefs.Store;
        PlayerPrefs.Use(store);
        try
        {
            var weapons = new SortedSet<string>(StringComparer.Ordinal);
            var prefix = Archives.ItemKey(ArchivesType.Weapon, string.Empty);
            foreach (var key in store.Keys)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal) && store.GetInt(key) > 0)
                    weapons.Add(key[prefix.Length..]);
            }

            var progress = new Progress(
                store.GetInt(GameManager.ChapterKey, 1),
                weapons,
                Archives.GetArchiveCount(ArchivesType.SignIn, "start_day"));
            return (progress, store.StartupProblem);
        }
        finally
        {
            PlayerPrefs.Use(old);
        }
    }

    /// <summary>Why <paramref name="later"/> has lost something <paramref name="earlier"/> held; null when nothing went back.</summary>
    public static string? WentBack(Progress earlier, Progress later)
    {
        if (later.Chapter < earlier.Chapter)
            return $"the chapter went back from {earlier.Chapter} to {later.Chapter}";
        var lost = earlier.Weapons.Except(later.Weapons).ToList();
        if (lost.Count > 0)
            return $"owned weapons were lost: {string.Join(", ", lost)}";
        if (later.SignInDays < earlier.SignInDays)
            return $"the sign-in days went back from {earlier.SignInDays} to {later.SignInDays}";
        return null;
    }

    public override string ToString() => $"chapter {Chapter}, {Weapons.Count} weapons, {SignInDays} sign-in days";
}
