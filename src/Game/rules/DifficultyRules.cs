namespace TitanScope.Game.Rules;

/// <summary>The numbers a difficulty changes; Normal leaves every one as the level defines it.</summary>
public static class DifficultyRules
{
    /// <summary>A round's damage under <paramref name="factor"/>: rounded, and at least 1 so a shot always counts.</summary>
    public static int Damage(int damage, float factor) =>
        float.IsFinite(factor) && factor > 0f ? Math.Max(1, (int)MathF.Round(damage * factor)) : damage;

    /// <summary>The humans' lives under <paramref name="factor"/>: a part life counts as a whole one, and at least one.</summary>
    public static int Lives(int lives, float factor) =>
        float.IsFinite(factor) && factor > 0f ? Math.Max(1, (int)MathF.Ceiling((lives * factor) - 1e-4f)) : lives;

    /// <summary>A creature's speed under <paramref name="factor"/>.</summary>
    public static float Speed(float speed, float factor) => float.IsFinite(factor) && factor > 0f ? speed * factor : speed;
}
