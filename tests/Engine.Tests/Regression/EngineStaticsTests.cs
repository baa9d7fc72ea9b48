/*
 * Holds the engine's process-wide statics to a hand-kept table that gives a reason for each.
 * MutableStatics.In lists what the engine assembly contains, and the test compares that list with
 * the table in both directions. A static missing from the table fails, and so does a table entry
 * that no longer matches a static, so the two have to change together.
 */
using TitanScope.Tests.Shared;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>
/// State in a static belongs to the whole process: two games in one process (or two tests at once)
/// would share it. The engine keeps a game's state with its <see cref="GameEngine"/>; the statics that
/// stay are listed here with the reason they may be shared.
/// </summary>
public sealed class EngineStaticsTests
{
    /// <summary>
    /// These constants are reasons shared by several entries. The test reads only the table's keys;
    /// the reasons are for whoever decides whether a new static may stay.
    /// </summary>
    private const string Code = "a fact about the code found by reflection, the same for every game; a concurrent or locked table";
    private const string Flow = "one value per thread or async flow: each game and each test sees its own";
    private const string UniqueKey = "a unique key for the renderer's and the sound device's caches, taken with Interlocked; only compared for equality, so its value never reaches what a game does";
    private const string SharedMesh = "meshes built from a recipe and never changed once made, under a lock: sharing them between games only saves memory";

    /// <summary>
    /// A key is the type's name without the "TitanScope.Engine." prefix, then the member, with "
    /// (event)" added for an event. The match is ordinal, so a renamed or moved static needs its
    /// key changed here too.
    /// </summary>
    private static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        ["Animation.AnimationEventDispatcher.Cache"] = Code,
        ["Animation.AnimationPropertyBindings.ReflectionCache"] = Code,
        ["Animation.AnimationPropertyBindings.Registered"] = "the float setters clips can drive, by name: plain functions the same for every game, in a concurrent table",
        ["Animation.AnimatorOverrideController.Empty"] = "the empty controller an override without one answers with; nothing is ever added to it",
        ["Audio.AudioClip.nextId"] = UniqueKey,
        ["Rendering.Mesh.nextId"] = UniqueKey,
        ["Rendering.Texture.nextId"] = UniqueKey,
        ["GameEngine.ambient"] = Flow,
        ["GameRandom.outside"] = Flow,
        ["GameRandom.pendingSeed"] = Flow,
        ["LogCapture.Ambient"] = Flow,
        ["GameEngine.lastMade"] = "a host runs one game, and a thread it did not start still finds it; the test projects turn this fallback off",
        ["Lifecycle.PhaseInfo.Cache"] = Code,
        ["Log.ConsoleEnabled"] = "the process has one console",
        ["Log.ConsoleLevel"] = "the process has one console",
        ["Log.MessageLogged (event)"] = "the process's listeners (the crash log, log captures); a game listens on its own engine's MessageLogged",
        ["Rendering.MeshCache.Shared"] = SharedMesh,
        ["Rendering.Primitives.Cache"] = SharedMesh,
        ["Resources.Outside"] = "the resources registered outside any game (tools, plain tests)",
        ["Storage.PlayerPrefs.outside"] = "the preferences of code outside any game (tools, plain tests)",
        ["UI.Font.Default"] = "the window's font face, loaded by the desktop host: a process has one window",
        ["WallClock.System"] = "the system clock",
        ["WallClock.shared"] = "the calendar clock of code outside any game; a game keeps its own in GameEngine.WallTime",
    };

    [Fact]
    public void The_engine_keeps_no_process_wide_state_but_what_it_lists()
    {
        var found = MutableStatics.In(typeof(GameEngine).Assembly, "TitanScope.Engine.").ToList();
        // Sorting keeps the failure message in the same order from run to run.
        var unexplained = found.Where(s => !Kept.ContainsKey(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unexplained.Count == 0, "statics that hold the process's state, with no reason to:\n" + string.Join("\n", unexplained));
        // The reverse check: when a static is removed from the engine, its entry must go as well,
        // or it would excuse a later static of the same name.
        Assert.All(Kept.Keys, k => Assert.Contains(k, found));
    }
}
