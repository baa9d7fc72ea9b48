using System.Runtime.CompilerServices;
using TitanScope.Engine.Storage;

namespace TitanScope.Engine.Tests.Storage;

/// <summary>
/// The child side of the crash test. When this test assembly is started as a program with
/// <see cref="Variable"/> naming a folder, it saves once into the store there, makes more changes
/// without saving, says "saved" on standard output and waits to be killed. In the test host the
/// variable is not set and nothing happens.
/// </summary>
internal static class StoreCrashProbe
{
    public const string Variable = "TITANSCOPE_STORE_CRASH_PROBE";

    [ModuleInitializer]
    internal static void RunIfAsked()
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Log.ConsoleEnabled = false;
        var store = PreferenceStore.OpenFolder(folder);
        store.SetInt("GA-ChapterIndex", 5);
        store.SetString("Use-Weapon", "awm");
        store.SetFloat("volume", 0.25f);
        var ok = store.Save();
        store.SetInt("GA-ChapterIndex", 6);
        store.SetInt("Currency_Gold", 999);
        Console.Out.WriteLine(ok ? "saved" : "save failed: " + store.LastSaveError);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
