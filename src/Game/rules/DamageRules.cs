namespace TitanScope.Game.Rules;

/// <summary>What a bullet does to a creature: the zone's multiplier, a limb coming off, death.</summary>
public static class DamageRules
{
    /// <summary>How much a zone multiplies the bullet's damage.</summary>
    public static double Multiplier(BodyPart part) => part switch
    {
        BodyPart.Body => 0.7,
        BodyPart.LeftArm or BodyPart.RightArm or BodyPart.LeftThigh or BodyPart.RightThigh => 0.8,
        BodyPart.Head or BodyPart.Eye => 1.8,
        BodyPart.LeftWing or BodyPart.RightWing => 0.8,
        _ => 1.0,
    };

    /// <summary>The damage a zone deals for a bullet's damage, truncated toward zero (25 on a head is 45).</summary>
    public static int ZoneDamage(int damage, BodyPart part) => (int)Math.Truncate(damage * Multiplier(part));

    /// <summary>True when a hit of <paramref name="zoneDamage"/> takes the creature's last <paramref name="hp"/>.</summary>
    public static bool Kills(int zoneDamage, int hp) => zoneDamage >= hp;

    /// <summary>
    /// True when the hit severs the limb: the zone is spent (<paramref name="zoneHpLeft"/> at or below
    /// zero), it is a limb and not the body, and the creature lives through the hit.
    /// </summary>
    public static bool Severs(BodyPart part, int zoneHpLeft, int zoneDamage, int hp) =>
        zoneHpLeft <= 0 && part != BodyPart.Body && zoneDamage < hp;

    /// <summary>A creature with <paramref name="hp"/> left is dead at zero and below.</summary>
    public static bool Dies(int hp) => hp <= 0;
}
