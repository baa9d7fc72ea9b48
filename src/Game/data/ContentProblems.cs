using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>
/// Writes each problem found in the designer content to the log once per running game, however often the table
/// or setting behind it is read again (the start-up check and the first use both report it).
/// </summary>
public static class ContentProblems
{
    // what this game (or, outside any game, the tool) has already written
    private static HashSet<string> Reported => GameServices.State<ReportedProblems>().Problems;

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

    /// <summary>Forgets what was reported (a new run on the same engine).</summary>
    public static void Reset()
    {
        lock (Reported)
        {
            Reported.Clear();
        }
    }
}

internal sealed class ReportedProblems
{
    public HashSet<string> Problems { get; } = new(StringComparer.Ordinal);
}
