using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;

namespace TitanScope.Runners;

/// <summary>
/// What a player has kept in a data folder: the progress that must never go back. <see cref="Wealth"/> is
/// the gold plus what the upgrades bought cost: the game spends gold only on upgrades, so it never falls
/// while the player keeps what they earned.
/// </summary>
public sealed record Progress(int Chapter, IReadOnlySet<string> Weapons, int SignInDays, int Gold, long Wealth)
{
    /// <summary>Opens the folder's store the way the game does and reads the progress; the problem the
    /// store reported on opening (damaged, not ours) comes back as text. It reads that store alone: the
    /// games running in this process (tests beside a runner) keep theirs, and none of them is touched.</summary>
    public static (Progress Progress, string? Problem) Read(string dataDir)
    {
        using var store = PreferenceStore.OpenFolder(dataDir);
        var weapons = new SortedSet<string>(StringComparer.Ordinal);
        var prefix = Archives.StoredItemKey(ArchivesType.Weapon, string.Empty);
        foreach (var key in store.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && store.GetInt(key) > 0)
                weapons.Add(key[prefix.Length..]);
        }

        var gold = store.GetInt(MoneyManager.PreferenceKey(MoneyType.Gold), 0);
        long spent = 0;
        foreach (var attribute in ProgressPanels.Attributes)
        {
            var level = store.GetInt(Archives.CategoryKey(attribute), 1);
            for (var l = 1; l < level; l++)
                spent += AttributeLevelUp.Price(attribute, l);
        }

        var progress = new Progress(
            store.GetInt(GameManager.ChapterKey, 1),
            weapons,
            store.GetInt(Archives.StoredItemKey(ArchivesType.SignIn, "start_day"), 0),
            gold,
            gold + spent);
        return (progress, store.StartupProblem);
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
        if (later.Wealth < earlier.Wealth)
            return $"gold was lost: {earlier.Gold} gold and upgrades worth {earlier.Wealth - earlier.Gold} became {later.Gold} and {later.Wealth - later.Gold}";
        return null;
    }

    /// <summary>Makes the next start find an absence of <paramref name="seconds"/> to pay (its coins fly at start).
    /// Written straight into the folder's store, on this machine's clock, which the next start reads.</summary>
    public static void AwayFor(string dataDir, double seconds)
    {
        using var store = PreferenceStore.OpenFolder(dataDir);
        if (store.StartupProblem is not null)
            return;
        store.DeleteKey(OffLinePanel.OfflineEarningsKey);
        store.SetString(OffLinePanel.OfflineEarningsKey, GamePlayerPrefs.DoubleToString(SKUtils.SecondsAt(DateTime.Now) - seconds));
        store.Save();
    }

    public override string ToString() => $"chapter {Chapter}, {Weapons.Count} weapons, {SignInDays} sign-in days, {Gold} gold";
}
