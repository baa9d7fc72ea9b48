/*
 * Pins the arithmetic of DamageRules with tables of plain numbers: scaling by body part, killing,
 * severing and dying. The methods are static and need no fixture, and the rows that sit on a
 * boundary carry the rules.
 */
using TitanScope.Game.Rules;

namespace TitanScope.Game.Tests.Rules;

public sealed class DamageRulesTests
{
    /// <summary>
    /// The factors are 0.7 for the body, 0.8 for limbs and wings, 1.8 for head and eye, and 1 for
    /// None. Truncation turns 13 × 0.8 = 10.4 into 10, and 1 × 0.7 into 0, so a weak body hit can
    /// do nothing.
    /// </summary>
    [Theory]
    [InlineData(BodyPart.Body, 100, 70)]
    [InlineData(BodyPart.LeftArm, 100, 80)]
    [InlineData(BodyPart.RightArm, 100, 80)]
    [InlineData(BodyPart.LeftThigh, 100, 80)]
    [InlineData(BodyPart.RightThigh, 100, 80)]
    [InlineData(BodyPart.Head, 25, 45)]
    [InlineData(BodyPart.Eye, 100, 180)]
    [InlineData(BodyPart.LeftWing, 100, 80)]
    [InlineData(BodyPart.RightWing, 100, 80)]
    [InlineData(BodyPart.RightWing, 13, 10)]
    [InlineData(BodyPart.None, 25, 25)]
    [InlineData(BodyPart.Body, 1, 0)]
    public void Every_zone_scales_the_damage_by_its_part_truncated(BodyPart part, int damage, int expected) =>
        Assert.Equal(expected, DamageRules.ZoneDamage(damage, part));

    [Theory]
    [InlineData(99, 100, false)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, true)]
    public void A_hit_kills_when_it_reaches_the_hit_points_left(int zoneDamage, int hp, bool kills) =>
        Assert.Equal(kills, DamageRules.Kills(zoneDamage, hp));

    /// <summary>
    /// Severing needs a removable part, zone points at zero or below, and damage strictly under the
    /// creature's hit points: 40 against 41 severs, 40 against 40 does not. The head counts as
    /// removable, the body does not.
    /// </summary>
    [Theory]
    [InlineData(BodyPart.LeftArm, 0, 40, 41, true)]
    [InlineData(BodyPart.LeftArm, -5, 40, 100, true)]
    [InlineData(BodyPart.LeftArm, 1, 40, 100, false)]
    [InlineData(BodyPart.LeftArm, 0, 40, 40, false)]
    [InlineData(BodyPart.RightWing, 0, 10, 11, true)]
    [InlineData(BodyPart.Head, 0, 10, 100, true)]
    [InlineData(BodyPart.Body, 0, 40, 100, false)]
    public void A_spent_limb_comes_off_only_when_the_creature_lives_through_the_hit(BodyPart part, int zoneHpLeft, int zoneDamage, int hp, bool severs) =>
        Assert.Equal(severs, DamageRules.Severs(part, zoneHpLeft, zoneDamage, hp));

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    public void A_creature_dies_at_zero_hit_points(int hp, bool dies) => Assert.Equal(dies, DamageRules.Dies(hp));
}
