using System.Collections.Immutable;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>The colours of the four scene styles and the city's facades.</summary>
public static class Palette
{
    public static Color Hex(string hex) => Color.FromHex(hex) ?? Color.Gray;

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static readonly ImmutableArray<Color> Facades = [Hex("#D8D2C4"), Hex("#C9B8A0"), Hex("#A7B4C2"), Hex("#8C9AA8"), Hex("#B98D73")];
    public static readonly Color Window = Hex("#2E4A66");
    public static readonly Color WindowLit = Hex("#F2D27A");
    public static readonly Color Asphalt = Hex("#4A4D55");
    public static readonly Color Pavement = Hex("#9A9A94");
    public static readonly Color Concrete = Hex("#8E8E88");
    public static readonly Color Roof = Hex("#6F6E6A");

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Dictionary<(float R, float G, float B, float A), Material> Flat = [];
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>One shared untextured material per colour, so equal props batch together.</summary>
    public static Material FlatMaterial(Color c)
    {
        // keyed by the colour itself: two colours whose hashes meet must still get their own materials
        var key = (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
        if (!S.Flat.TryGetValue(key, out var m))
            S.Flat[key] = m = new Material(c, "flat");
        return m;
    }

    /// <summary>White material: the vertex colours carry the colour (props with several colours in one mesh).</summary>
    public static Material VertexColoured => FlatMaterial(Color.White);
}

/// <summary>
/// Sky, fog and ground of a scene style. The fog melts the far map into the sky but never an enemy the
/// rifle can reach: at the round's 200 m it still keeps about half of a creature's own colour in the
/// world view, and the scope (<see cref="ScopeHaze"/>) sees through most of what is left.
/// </summary>
public sealed record StyleLook(string Name, Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, Color Ground, Color GroundShade, Color Accent, Color Ambient, Color Sun)
{
    /// <summary>Full fog from this distance on (the world camera).</summary>
    public float FogEnd { get; init; } = 500f;

    /// <summary>The dust a giant's foot kicks up and a break throws about (a little see-through).</summary>
    public Color Dust { get; init; } = new(0.72f, 0.7f, 0.66f, 0.75f);

    /// <summary>How much farther the scope sees through the fog than the eye (fog distances × this).</summary>
    public float ScopeHaze { get; init; } = 1.6f;

    private static StyleLook MakeCity() => new("City", Palette.Hex("#7FB2E5"), Palette.Hex("#CFE3F2"), Palette.Hex("#CFE3F2"), 70f,
        Palette.Asphalt, Palette.Pavement, Palette.Hex("#D8D2C4"), Palette.Hex("#8C95A6"), Palette.Hex("#FFF1DA"))
    {
        // the street's end at 130 m washed a giant at 150 m out to the sky's colour
        FogEnd = 360f,
    };

    private static StyleLook MakeDesert() => new("Desert", Palette.Hex("#8EC3E8"), Palette.Hex("#F3DDB5"), Palette.Hex("#EBD3A8"), 90f,
        Palette.Hex("#D9B27C"), Palette.Hex("#C49A66"), Palette.Hex("#B07A4F"), Palette.Hex("#A89880"), Palette.Hex("#FFE9C4"))
    {
        Dust = new(0.9f, 0.8f, 0.62f, 0.7f),
    };

    // the meadow is a shade lighter than the first #5F8F45, so a dark giant on it keeps its contrast
    private static StyleLook MakeForest() => new("Forest", Palette.Hex("#9CC7E0"), Palette.Hex("#DCEBE3"), Palette.Hex("#C9DCCF"), 80f,
        Palette.Hex("#6E9C50"), Palette.Hex("#5A8744"), Palette.Hex("#2F5E34"), Palette.Hex("#84948A"), Palette.Hex("#FFF0D6"))
    {
        FogEnd = 420f,
        Dust = new(0.55f, 0.49f, 0.38f, 0.65f),
    };

    private static StyleLook MakeSnow() => new("Snow", Palette.Hex("#B9CFE3"), Palette.Hex("#EEF3F7"), Palette.Hex("#E6EDF3"), 80f,
        Palette.Hex("#F4F7FA"), Palette.Hex("#9DB3CC"), Palette.Hex("#2E4F45"), Palette.Hex("#9AA6B8"), Palette.Hex("#FFF4E6"))
    {
        Dust = new(0.95f, 0.97f, 0.99f, 0.75f),
    };

    // records change only as copies (a map's atmosphere makes one with `with`), so the four looks are built once
    public static readonly IReadOnlyList<StyleLook> All = [MakeCity(), MakeDesert(), MakeForest(), MakeSnow()];

    public static StyleLook City => All[0];

    public static StyleLook Desert => All[1];

    public static StyleLook Forest => All[2];

    public static StyleLook Snow => All[3];

    public static StyleLook? Find(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
