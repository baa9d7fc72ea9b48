namespace TitanScope.Game.Rules;

/// <summary>The sign-in calendar's rules.</summary>
public static class SignInRules
{
    /// <summary>
    /// Whether a video may double the day's reward: only gold days do, and never day 3 or day 7,
    /// whose rewards are the big ones of the week.
    /// </summary>
    public static bool VideoDoubles(string dayNumber, bool goldDay) => goldDay && dayNumber is not ("3" or "7");
}
