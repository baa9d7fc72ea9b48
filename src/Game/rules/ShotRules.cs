namespace TitanScope.Game.Rules;

/// <summary>The numbers of a rifle shot.</summary>
public static class ShotRules
{
    /// <summary>How far a shot's cast reaches, in metres.</summary>
    public const float ShotLength = 200f;
}
