namespace TitanScope.Game.Flow;

/// <summary>
/// Where the in-game panel starts the special-weapon guide when the first allowed bullet is fired; the
/// special-weapon button installs it.
/// </summary>
public static class RpgGuideHooks
{
    // each game installs its own special-weapon button
    private sealed class Hooks
    {
        public Action? StartGuideRPG;
    }

    private static Hooks S => GameServices.State<Hooks>();

    public static Action? StartGuideRPG { get => S.StartGuideRPG; set => S.StartGuideRPG = value; }
}
