using TitanScope.Runners;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The soak's verdict on what grows: a slope over the second half, robust to a level still being let go.</summary>
public sealed class SoakCheckTests
{
    /// <summary>400 levels whose heap rises by <paramref name="bytesPerLevel"/> a level, a third of them measured with 9 MB more held at random.</summary>
    private static List<Soak.Row> Rows(double bytesPerLevel, double objectsPerLevel)
    {
        var random = new Random(5);
        return [.. Enumerable.Range(1, 400).Select(level => new Soak.Row(
            level,
            (long)(66_000_000 + (bytesPerLevel * level) + (random.Next(3) == 0 ? 9_300_000 : 0) + random.Next(20_000)),
            170 + (int)(objectsPerLevel * level),
            1,
            random.Next(2),
            98))];
    }

    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(250, 0, "")]
    [InlineData(12_800, 0, "the managed heap's floor grew by 12.")]
    [InlineData(0, 0.2, "live game objects grew by 0.20 objects a level")]
    public void Growth_past_its_allowance_over_the_second_half_is_named(double bytesPerLevel, double objectsPerLevel, string expected)
    {
        var problems = Soak.Check(Rows(bytesPerLevel, objectsPerLevel));

        if (expected.Length == 0)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }
}
