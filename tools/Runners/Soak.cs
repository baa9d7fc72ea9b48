namespace TitanScope.Runners;

/// <summary>Plays many levels in one process and reports, level by level, what must stay flat.</summary>
public static class Soak
{
    public static int Run(int levels, TextWriter output)
    {
        output.WriteLine("soak: the autoplayer is not wired yet");
        return 2;
    }
}
