namespace TitanScope.Game.Flow;

/// <summary>
/// Where the in-game panel starts the special-weapon guide when the first allowed bullet is fired; the
/// special-weapon button installs it.
/// </summary>
public static class RpgGuideHooks
{
    public static Action? StartGuideRPG { get; set; }
}
