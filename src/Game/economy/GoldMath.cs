namespace TitanScope.Game.Economy;

/// <summary>Gold sums that stop at the limits of a 32-bit balance instead of wrapping round.</summary>
public static class GoldMath
{
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static int Saturate(double value) =>
        double.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);

    public static int Add(int a, int b) => Saturate((long)a + b);
}
