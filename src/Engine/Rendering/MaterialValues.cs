namespace TitanScope.Engine.Rendering;

/// <summary>
/// Named material values, as content and tweens address them: "_Color", "_EmissionColor", "_Emission"
/// (glow strength), "_Opacity"; any other name is kept for the game's own use.
/// </summary>
public sealed partial class Material
{
    public const string ColorName = "_Color";
    public const string EmissionColorName = "_EmissionColor";
    public const string EmissionStrengthName = "_Emission";
    public const string OpacityName = "_Opacity";

    private Dictionary<string, float>? floats;
    private Dictionary<string, Color>? colors;

    /// <summary>Multiplies the colour's alpha; below 1 the surface is drawn blended, at 0 not at all.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Multiplies <see cref="Emission"/>: 0 switches a glow off, 1 is as authored, above 1 flares.</summary>
    public float EmissionStrength { get; set; } = 1f;

    /// <summary>Drawn blended: transparent by choice, or faded by <see cref="Opacity"/>.</summary>
    public bool IsBlended => Transparent || Opacity < 0.999f;

    /// <summary>The light the surface gives off, strength included.</summary>
    public Color EffectiveEmission => new(Emission.R * EmissionStrength, Emission.G * EmissionStrength, Emission.B * EmissionStrength);

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case OpacityName:
                Opacity = Math.Clamp(value, 0f, 1f);
                break;
            case EmissionStrengthName:
                EmissionStrength = MathF.Max(0f, value);
                break;
            default:
                (floats ??= [])[name] = value;
                break;
        }
    }

    /// <summary>The named float; 0 for a name never set.</summary>
    public float GetFloat(string name) => name switch
    {
        OpacityName => Opacity,
        EmissionStrengthName => EmissionStrength,
        _ => floats is not null && floats.TryGetValue(name, out var v) ? v : 0f,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorName:
                Color = value;
                break;
            case EmissionColorName:
                Emission = value;
                break;
            default:
                (colors ??= [])[name] = value;
                break;
        }
    }

    /// <summary>The named colour; clear for a name never set.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorName => Color,
        EmissionColorName => Emission,
        _ => colors is not null && colors.TryGetValue(name, out var v) ? v : Color.Clear,
    };

    public bool HasProperty(string name) =>
        name is ColorName or EmissionColorName or EmissionStrengthName or OpacityName
        || (floats?.ContainsKey(name) ?? false) || (colors?.ContainsKey(name) ?? false);

    private void CopyValuesFrom(Material other)
    {
        Opacity = other.Opacity;
        EmissionStrength = other.EmissionStrength;
        floats = other.floats is null ? null : new Dictionary<string, float>(other.floats);
        colors = other.colors is null ? null : new Dictionary<string, Color>(other.colors);
    }
}
