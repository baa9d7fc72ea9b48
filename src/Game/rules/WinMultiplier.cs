using System.Collections.Immutable;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Rules;

/// <summary>
/// The win screen's multiplier meter: the needle swings from −300 to 300 and the value under it is
/// ×1 at the edges, ×1.5, ×2 and ×3 in the middle, over seven labels from left to right.
/// </summary>
public static class WinMultiplier
{
    public const float SwingHalfWidth = 300f;

    public static readonly ImmutableArray<float> Labels = [1f, 1.5f, 2f, 3f, 2f, 1.5f, 1f];

    /// <summary>The multiplier and label index under the needle at horizontal position <paramref name="x"/>.</summary>
    public static (float Multiplier, int Index) At(float x) => x switch
    {
        <= -200f => (1f, 0),
        <= -110f => (1.5f, 1),
        <= -35f => (2f, 2),
        <= 35f => (3f, 3),
        <= 110f => (2f, 4),
        <= 200f => (1.5f, 5),
        _ => (1f, 6),
    };

    /// <summary>Whole gold paid for <paramref name="sum"/> under <paramref name="multiplier"/>.</summary>
    public static int Pay(float multiplier, int sum) => GoldMath.Saturate((double)(multiplier * sum));
}
