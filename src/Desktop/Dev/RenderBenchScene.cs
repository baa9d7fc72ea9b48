namespace TitanScope.Desktop.Dev;
internal static class RenderBenchScene
{
    public const string Name = "render-bench";

    public static void Register(TitanScope.Engine.GameEngine engine)
    {
    }
}
