namespace TitanScope.Game.Data;

/// <summary>How a difficulty scales a level, as the designers set it in the settings asset.</summary>
public sealed class DifficultyTuning
{
    /// <summary>Times the damage of each of the player's rounds.</summary>
    public float Damage = 1f;

    /// <summary>Times the humans' lives of a map (never fewer than one).</summary>
    public float HumanLives = 1f;

    /// <summary>Times the creatures' walking and flying speed.</summary>
    public float CreatureSpeed = 1f;

    public static DifficultyTuning Normal => new();
}
