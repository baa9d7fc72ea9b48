namespace TitanScope.Game.Rules;

/// <summary>The scope's zoom steps: the weapon's own view first, then closer, then back round.</summary>
public static class ScopeZoom
{
    /// <summary>How much each step magnifies beyond the weapon's own view.</summary>
    public static IReadOnlyList<float> Steps { get; } = [1f, 1.6f, 2.5f];

    /// <summary>The step after <paramref name="step"/> moved by <paramref name="by"/> (wheel up +1, down −1), held to the steps.</summary>
    public static int Next(int step, int by) => Math.Clamp(step + by, 0, Steps.Count - 1);

    /// <summary>The step after <paramref name="step"/> for the zoom key, which goes round.</summary>
    public static int Cycle(int step) => (step + 1) % Steps.Count;

    /// <summary>The scope's field of view at <paramref name="step"/> for a weapon whose own view is <paramref name="focus"/> degrees.</summary>
    public static float FieldOfView(float focus, int step) => focus / Steps[Math.Clamp(step, 0, Steps.Count - 1)];
}
