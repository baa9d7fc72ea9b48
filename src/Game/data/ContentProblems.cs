using TitanScope.Engine;

namespace TitanScope.Game.Data;

/// <summary>
/// Writes each problem found in the designer content to the log once per run, however often the table
/// or setting behind it is read again (the start-up check and the first use both report it).
/// </summary>
public static class ContentProblems
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="problem"/> as a warning unless it was logged already; false when it was.</summary>
    public static bool Warn(string problem)
    {
        lock (Reported)
        {
            if (!Reported.Add(problem))
            {
                return false;
            }
        }

        Log.Warning("content: " + problem);
        return true;
    }

    /// <summary>Forgets what was reported (a new run in the same process).</summary>
    public static void Reset()
    {
        lock (Reported)
        {
            Reported.Clear();
        }
    }
}
