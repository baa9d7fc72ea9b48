/*
 * Checks LargeNumberController, which holds an amount as a list of three-digit groups, lowest
 * first, each with a unit number and a unit symbol. The tests build such lists from floats,
 * template texts or cache texts, run arithmetic on them and compare mainly through ToText. That
 * text is shortened, so two different amounts can share one text; tests that need the exact digits
 * look at a group's UnitNumber instead.
 */
using TitanScope.Game.Economy;


namespace TitanScope.Game.Tests.Economy;

public sealed class LargeNumberTests
{
    /// <summary>
    /// Digits are cut, not rounded: 12345 splits into 12 and 345 and shows as 12.34K, with four
    /// digits at most. An empty second group drops the fraction (2000001 is 2M), and negative
    /// amounts show as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.4f, "0")]
    [InlineData(-5f, "0")]
    [InlineData(-1500f, "0")]
    [InlineData(-2000001f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1005f, "1.005K")]
    [InlineData(1050f, "1.05K")]
    [InlineData(12345f, "12.34K")]
    [InlineData(123456f, "123.4K")]
    [InlineData(12005f, "12.0K")]
    [InlineData(1000000f, "1M")]
    [InlineData(2000001f, "2M")]
    [InlineData(48f, "48")]
    [InlineData(3.2e10f, "32G")]
    public void UnitLetterTexts(float amount, string expected) =>
        Assert.Equal(expected, LargeNumberController.ToText(LargeNumberController.ToScientificCountForFloat(amount)));

    /// <summary>
    /// The power is the exponent of ten of the unit: @ is 0, K is 3 and D, the highest, is 33. 1e37
    /// would need a group at 36 and gets ∞ with 38, as do zero, negatives and 0.05, while 0.5 still
    /// counts as @.
    /// </summary>
    [Theory]
    [InlineData(5000f, "K", 3)]
    [InlineData(999f, "@", 0)]
    [InlineData(0.5f, "@", 0)]
    [InlineData(1e35f, "D", 33)]
    [InlineData(1e37f, "∞", 38)]
    [InlineData(0.05f, "∞", 38)]
    [InlineData(0f, "∞", 38)]
    [InlineData(-10f, "∞", 38)]
    public void UnitOfANumber(float num, string symbol, int power)
    {
        Assert.Equal(symbol, LargeNumberController.GetUnitSymbol(num));
        Assert.Equal(power, LargeNumberController.GetUnitNumber(num));
    }

    [Fact]
    public void TemplateTextsAndCacheTexts()
    {
        var five = LargeNumberController.ToScientificCountForTemp("5^K.300^@");
        // All twelve groups are present, including those the text does not name; the cache form
        // below yields just the groups it lists.
        Assert.Equal(12, five.Count);
        Assert.Equal("5.3K", LargeNumberController.ToText(five));
        // Naming the same unit twice is an error, not a sum.
        Assert.Throws<FormatException>(() => LargeNumberController.ToScientificCountForTemp("5^K.3^K"));
        Assert.Throws<FormatException>(() => LargeNumberController.ToScientificCountForTemp("x^K"));

        var randomised = LargeNumberController.ToScientificCountForTemp("5^K.1^@", random: true);
        // With random set, each number is drawn from 0 up to but not including the one written: 5
        // gives 0 to 4, and 1 can give only 0.
        Assert.InRange(randomised[1].UnitNumber, 0, 4);
        Assert.Equal(0, randomised[0].UnitNumber);

        // Cache text runs from the lowest group up, the reverse of template text, so "300,5" is
        // the same amount as "5^K.300^@".
        var cache = LargeNumberController.ToScientificCountForCache("300,5");
        Assert.Equal(2, cache.Count);
        Assert.Equal("K", cache[1].UnitSymbol);
        Assert.Equal("5.3K", LargeNumberController.ToText(cache));
        Assert.Equal(5000f, LargeNumberController.AnalysisPowerForString("5^K"));
    }

    /// <summary>
    /// 999 + 1 fills the lowest group and carries 1 into K; 999,999 + 1 carries through two groups.
    /// </summary>
    [Theory]
    [InlineData(999f, 1f, "1K")]
    [InlineData(999_999f, 1f, "1M")]
    [InlineData(1500f, 2500f, "4K")]
    public void AdditionCarries(float a, float b, string expected)
    {
        // Kept in a variable so the last assertion can show that Addition left its operand
        // unchanged.
        var x = LargeNumberController.ToScientificCountForFloat(a);
        var sum = LargeNumberController.Addition(x, LargeNumberController.ToScientificCountForFloat(b));
        Assert.Equal(expected, LargeNumberController.ToText(sum));
        Assert.Equal(LargeNumberController.ToText(LargeNumberController.ToScientificCountForFloat(a)), LargeNumberController.ToText(x));
    }

    /// <summary>
    /// 1000 - 1 borrows from the K group and leaves 999. 1,000,000 - 1 borrows through two groups
    /// to 999,999, which the text cuts to 999.9K.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f, "999")]
    [InlineData(1_000_000f, 1f, "999.9K")]
    [InlineData(5500f, 500f, "5K")]
    public void SubtractionBorrows(float a, float b, string expected)
    {
        var d = LargeNumberController.Subtraction(LargeNumberController.ToScientificCountForFloat(a), LargeNumberController.ToScientificCountForFloat(b));
        Assert.Equal(expected, LargeNumberController.ToText(d));
    }

    [Fact]
    public void TheHighestGroupKeepsItsOverflow()
    {
        var a = LargeNumberController.Create();
        a[11].UnitNumber = 999;
        var b = LargeNumberController.Create();
        b[11].UnitNumber = 5;
        // Index 11 is the top group, so there is nowhere to carry: 999 + 5 stays 1004.
        Assert.Equal(1004, LargeNumberController.Addition(a, b)[11].UnitNumber);
    }

    /// <summary>
    /// The result is the sign of the first amount minus the second. 2,000,001 is small enough for a
    /// float to hold exactly, so a difference of one in the lowest group still decides.
    /// </summary>
    [Theory]
    [InlineData(1500f, 1499f, 1)]
    [InlineData(1500f, 1500f, 0)]
    [InlineData(2_000_000f, 2_000_001f, -1)]
    public void Comparison(float a, float b, int expected) =>
        Assert.Equal(expected, LargeNumberController.CompareTheSize(LargeNumberController.ToScientificCountForFloat(a), (int)b));
}
