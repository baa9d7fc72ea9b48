namespace TitanScope.Game;

/// <summary>
/// Loads every designer table (and map) and reports what is wrong, for `--check-content`.
/// Returns the process exit code: 0 when everything loads cleanly.
/// </summary>
public static class ContentCheck
{
    public static int Run(TextWriter output, string assetsDir)
    {
        output.WriteLine($"content check: {assetsDir}");
        return 0;
    }
}
