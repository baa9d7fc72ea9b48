using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// Two flat silhouette bands round the map, far beyond the fog's end and behind everything in the
/// world: towers for the city, rolling hills for the forest, dunes and mesas for the desert, peaks for
/// the snow; the nearer band a shade darker than the farther one, both only a little darker than the
/// horizon, as far land looks through haze. Each band is one ring strip of a few hundred triangles.
/// </summary>
/// <remarks>
/// So far out the fog has the last word on any surface: what is left of a colour there is the part of
/// its glow the fog lets through, half of it. A band therefore glows by twice its difference from the
/// fog, which is below zero — it takes light away — and shows exactly its colour in the world view and
/// through the scope alike.
/// </remarks>
public static class Skyline
{
    public const string Name = "skyline";

    /// <summary>Distance of the nearer band; beyond every map's ground and the scope's farthest fog.</summary>
    public const float NearRadius = 840f;

    public const float FarRadius = 930f;

    /// <summary>Columns round one band (each pair of neighbours is two triangles).</summary>
    public const int Columns = 180;

    private enum Shape
    {
        Towers,
        Hills,
        Dunes,
        Peaks,
    }

    /// <summary>The bands of <paramref name="look"/> under <paramref name="parent"/> (at the player's point),
    /// their colours reckoned from the fog colour <paramref name="fog"/>.</summary>
    public static GameObject Build(Transform parent, StyleLook look, Color fog, int seed)
    {
        var root = new GameObject(Name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        var shape = look.Name switch
        {
            "Desert" => Shape.Dunes,
            "Forest" => Shape.Hills,
            "Snow" => Shape.Peaks,
            _ => Shape.Towers,
        };
        var rng = new Random((seed * 977) + 3);
        Band(root, "far", Ring(shape, FarRadius, 0.8f, rng), Tone(look, fog, 0.26f));
        Band(root, "near", Ring(shape, NearRadius, 1f, rng), Tone(look, fog, 0.42f));
        return root;
    }

    /// <summary>The colour a band shows: the horizon drawn toward the style's far land by <paramref name="share"/>.</summary>
    public static Color Shown(StyleLook look, float share) => Color.Lerp(look.SkyHorizon, FarLand(look), share);

    // what the style's far land is made of, before the haze
    private static Color FarLand(StyleLook look) => look.Name switch
    {
        "Desert" => Palette.Hex("#B07A4F"),
        "Forest" => Palette.Hex("#3F6B3A"),
        "Snow" => Palette.Hex("#7D8690"),
        _ => Palette.Hex("#6F7F95"),
    };

    private static Color Tone(StyleLook look, Color fog, float share)
    {
        var c = Shown(look, share);
        return new Color(2f * (c.R - fog.R), 2f * (c.G - fog.G), 2f * (c.B - fog.B));
    }

    private static void Band(GameObject root, string name, Mesh mesh, Color glow) =>
        SkyDressing.Part(root, name, mesh, new Material(Color.Black, "skyline_" + name) { Unlit = true, DoubleSided = true, Emission = glow });

    // the band's top, column by column, then a strip from well below the horizon up to it
    private static Mesh Ring(Shape shape, float radius, float scale, Random rng)
    {
        var heights = Profile(shape, rng);
        var kit = new MeshKit();
        var bottom = -radius * 0.09f;
        for (var i = 0; i < Columns; i++)
        {
            var a0 = i * MathF.Tau / Columns;
            var a1 = (i + 1) * MathF.Tau / Columns;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            var h0 = heights[i] * radius * scale;
            var h1 = heights[(i + 1) % Columns] * radius * scale;
            if (shape == Shape.Towers)
                h1 = h0; // flat roofs: a tower's top runs level to the next column
            var b0 = d0 + new Vector3(0, bottom, 0);
            var b1 = d1 + new Vector3(0, bottom, 0);
            var t0 = d0 + new Vector3(0, h0, 0);
            var t1 = d1 + new Vector3(0, h1, 0);
            kit.Triangle(b0, t0, t1, Color.White);
            kit.Triangle(b0, t1, b1, Color.White);
        }

        return kit.Bake("skyline_" + shape.ToString().ToLowerInvariant());
    }

    // heights as a share of the radius (0.05 is about 3° above the eye)
    private static float[] Profile(Shape shape, Random rng)
    {
        var h = new float[Columns];
        float R() => (float)rng.NextDouble();
        switch (shape)
        {
            case Shape.Towers:
                for (var i = 0; i < Columns; i++)
                    h[i] = R() < 0.18f ? 0.012f : 0.02f + (R() * R() * 0.05f);
                break;
            case Shape.Hills:
                Waves(h, [(2, 0.014f), (5, 0.009f), (11, 0.004f)], 0.022f, rng);
                break;
            case Shape.Dunes:
                Waves(h, [(3, 0.008f), (7, 0.006f)], 0.012f, rng);
                for (var i = 0; i < Columns; i++)
                {
                    // now and then a mesa: a flat top on steep sides
                    if (R() < 0.05f)
                    {
                        var top = 0.03f + (R() * 0.015f);
                        var width = 3 + rng.Next(5);
                        for (var k = 0; k < width && i + k < Columns; k++)
                            h[i + k] = MathF.Max(h[i + k], top);
                        i += width;
                    }
                }

                break;
            case Shape.Peaks:
                var at = 0f;
                for (var i = 0; i < Columns; i++)
                {
                    // a sawtooth of ridges: up to a peak, down to a saddle
                    if (i % 6 == 0)
                        at = 0.025f + (R() * 0.04f);
                    var k = (i % 6) / 5f;
                    h[i] = (at * (1f - MathF.Abs((k * 2f) - 1f))) + 0.01f + (R() * 0.004f);
                }

                break;
        }

        return h;
    }

    private static void Waves(float[] h, (int Cycles, float Size)[] waves, float floor, Random rng)
    {
        var phases = waves.Select(_ => (float)rng.NextDouble() * MathF.Tau).ToArray();
        for (var i = 0; i < h.Length; i++)
        {
            var a = i * MathF.Tau / h.Length;
            var sum = floor;
            for (var w = 0; w < waves.Length; w++)
                sum += waves[w].Size * (0.5f + (0.5f * MathF.Sin((a * waves[w].Cycles) + phases[w])));
            h[i] = sum;
        }
    }
}
