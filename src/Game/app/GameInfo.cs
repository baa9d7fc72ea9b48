namespace TitanScope.Game.App;

/// <summary>Names every part of the game agrees on.</summary>
public static class GameInfo
{
    public const string Title = "TitanScope";
}
