using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures;

/// <summary>
/// The few materials creatures and people share so that they batch: one white skin tinted by vertex
/// colours, and glowing eyes by colour. Materials whose name starts with <see cref="GlowPrefix"/>
/// belong to one creature and brighten with its glow.
/// </summary>
public static class CreatureMaterials
{
    public const string GlowPrefix = "glow_";

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Dictionary<Color, Material> Eyes = [];
        public readonly Material Skin = new(Color.White, "creature_skin");
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Vertex colours carry the palette; every creature and human part wears this.</summary>
    public static Material Skin => S.Skin;

    /// <summary>An eye that glows <paramref name="color"/>, shared by every eye of that colour.</summary>
    public static Material Eye(Color color)
    {
        lock (S.Eyes)
        {
            if (!S.Eyes.TryGetValue(color, out var m))
            {
                m = new Material(color, "eye_" + color) { Emission = color };
                S.Eyes[color] = m;
            }

            return m;
        }
    }

    /// <summary>A glowing mark of one creature (its own material, so its glow can rise and fall alone).</summary>
    public static Material Glow(Color color, float level) =>
        new(color, GlowPrefix + color) { Emission = GlowAt(color, level) };

    /// <summary>Emission for a glow level (0 none, 3 full).</summary>
    public static Color GlowAt(Color color, float level)
    {
        var k = Math.Clamp(level / 3f, 0f, 1f);
        return new Color(color.R * k, color.G * k, color.B * k);
    }
}
