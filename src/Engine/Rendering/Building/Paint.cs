namespace TitanScope.Engine.Rendering;

/// <summary>
/// Vertex colour of one shape: a base colour, an optional gradient along the shape (bottom to top of a
/// sphere or box, start to end of a tube, first to last point of a lathe profile) and an optional noise
/// tint that varies brightness by position, seeded by the builder. A <see cref="Color"/> converts to a
/// solid paint.
/// </summary>
public readonly record struct Paint
{
    public Paint(Color color)
    {
        From = color;
        To = color;
    }

    public static Paint White => new(Color.White);

    public Color From { get; init; }

    public Color To { get; init; }

    /// <summary>Where along the shape (0..1) the gradient starts leaving <see cref="From"/>.</summary>
    public float GradientStart { get; init; }

    /// <summary>Where along the shape (0..1) the gradient reaches <see cref="To"/>.</summary>
    public float GradientEnd { get; init; } = 1f;

    /// <summary>How far noise moves the brightness either way (0.1 = ±10 %).</summary>
    public float Noise { get; init; }

    /// <summary>Size of the noise blotches in metres.</summary>
    public float NoiseSize { get; init; } = 1f;

    public static Paint Solid(Color color) => new(color);

    /// <summary>From <paramref name="from"/> at the start of the shape to <paramref name="to"/> at its end.</summary>
    public static Paint Gradient(Color from, Color to, float start = 0f, float end = 1f) =>
        new(from) { To = to, GradientStart = start, GradientEnd = end };

    /// <summary>This paint with a brightness noise of ±<paramref name="amount"/> in blotches of <paramref name="size"/> metres.</summary>
    public Paint Tinted(float amount, float size = 1f) => this with { Noise = amount, NoiseSize = size };

    /// <summary>This paint fading to <paramref name="to"/> along the shape.</summary>
    public Paint FadingTo(Color to, float start = 0f, float end = 1f) => this with { To = to, GradientStart = start, GradientEnd = end };

    public static implicit operator Paint(Color color) => new(color);

    /// <summary>The colour at gradient position <paramref name="t"/> with noise value <paramref name="noise"/> in 0..1.</summary>
    public Color At(float t, float noise)
    {
        var span = GradientEnd - GradientStart;
        var k = MathF.Abs(span) < 1e-6f ? (t >= GradientEnd ? 1f : 0f) : MathUtil.Clamp01((t - GradientStart) / span);
        var c = Color.LerpUnclamped(From, To, k);
        if (Noise != 0f)
        {
            var f = 1f + (Noise * ((noise * 2f) - 1f));
            c = new Color(c.R * f, c.G * f, c.B * f, c.A);
        }

        return c;
    }
}
