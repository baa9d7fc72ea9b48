namespace TitanScope.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(TitanScope.Game.GameInfo.Title);
        return 0;
    }
}
