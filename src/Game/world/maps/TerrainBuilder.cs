using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// The rolling ground of the open landscapes: seeded hills, flattened where the fight happens, raised
/// into a rim at the edge so the horizon closes; drawn faceted with a colour per triangle by slope.
/// </summary>
public sealed class TerrainShape
{
    private TerrainShape(Heightfield field, float size, IReadOnlyList<(Vector2 Centre, float Radius, Color Colour)> surfaces)
    {
        Field = field;
        Size = size;
        this.surfaces = surfaces;
    }

    private readonly IReadOnlyList<(Vector2 Centre, float Radius, Color Colour)> surfaces;

    /// <summary>Cells along a side of one tile of the drawn ground.</summary>
    public const int TileCells = 12;

    public Heightfield Field { get; }

    public float Size { get; }

    /// <summary>Ground height at a world point (the terrain is centred on the origin).</summary>
    public float HeightAt(float x, float z) => Field.SampleHeight(x + (Size / 2), z + (Size / 2));

    public static TerrainShape Plan(TerrainDefinition def)
    {
        // Limits keep the grid usable: the defaults give 700 / 96, about 7.3 m per cell.
        var res = Math.Clamp(def.Resolution, 8, 256);
        var size = Math.Max(def.Size, 50f);
        var spacing = size / res;
        // One more sample than cells per side, because every cell needs a corner at both ends.
        var field = Heightfield.Rolling(def.Seed, res + 1, res + 1, spacing, def.Height, Math.Max(def.Wavelength, 5f));
        var half = size / 2;
        for (var r = 0; r <= res; r++)
        {
            for (var c = 0; c <= res; c++)
            {
                var x = (c * spacing) - half;
                var z = (r * spacing) - half;
                var h = field[c, r];
                foreach (var flat in def.Flats)
                {
                    var centre = flat.Center.V2();
                    var d = Vector2.Distance(new Vector2(x, z), centre);
                    // Full weight inside the radius, fading to none at 1.6 times it: a radius of
                    // 40 is level up to 40 m, half blended at 52 m and untouched hill from 64 m.
                    var blend = 1f - SmoothStep(flat.Radius, flat.Radius * 1.6f, d);
                    // Flats apply in list order, each to the result of the one before, so where
                    // two overlap fully the later height wins.
                    h = h + ((flat.Height - h) * blend);
                }

                // The larger axis distance makes the rim follow the square's sides. At size 700 it
                // starts 252 m out and is full at 350 m. It comes after the flats, so a flat near
                // the edge is lifted too.
                var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / half;
                h += def.Rim * SmoothStep(0.72f, 1f, edge);
                field[c, r] = h;
            }
        }

        field.MarkChanged();
        var surfaces = def.Flats.Where(f => f.Colour is not null).Select(f => (f.Center.V2(), f.Radius, Palette.Hex(f.Colour!))).ToList();
        return new TerrainShape(field, size, surfaces);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // The floor on the width avoids dividing by zero when both edges coincide, as with a flat
        // of radius 0.
        var t = Math.Clamp((x - a) / MathF.Max(b - a, 1e-4f), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    /// <summary>The ground object: faceted mesh and terrain collider on the ground layer.</summary>
    public GameObject Build(Transform parent, StyleLook look)
    {
        var go = new GameObject("terrain") { Layer = GameLayers.Ground };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(-Size / 2, 0, -Size / 2);
        var tiles = Tiles(look);
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = new GameObject("terrain_" + i) { Layer = GameLayers.Ground };
            tile.Transform.SetParent(go.Transform, worldPositionStays: false);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = tiles[i];
            r.Material = Palette.VertexColoured;
        }

        go.AddComponent<TerrainCollider>().Heightfield = Field;
        Backdrop.Build(parent, look, Field.Columns + (int)Size, Size * 0.46f);
        return go;
    }

    /// <summary>
    /// The faceted ground in square tiles of <see cref="TileCells"/> cells, so the tiles out of view (behind
    /// the eye, beside the scope's narrow view) are not drawn.
    /// </summary>
    private List<Mesh> Tiles(StyleLook look)
    {
        var across = ((Field.Columns - 2) / TileCells) + 1;
        var kits = new MeshKit[across * across];
        var s = Field.Spacing;
        var rng = new Random(Field.Columns * 7919);
        Vector3 P(int c, int row) => new(c * s, Field[c, row], row * s);
        Color Tint(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var steep = 1f - MathF.Abs(n.Y);
            var mid = new Vector2(((a.X + b.X + c.X) / 3f) - (Size / 2), ((a.Z + b.Z + c.Z) / 3f) - (Size / 2));
            foreach (var (centre, radius, colour) in surfaces)
            {
                if (Vector2.DistanceSquared(mid, centre) < radius * radius)
                    return Palette.Shade(colour, 0.9f + ((float)rng.NextDouble() * 0.06f));
            }


            // the sun makes every ground read paler than its swatch: keep the base a little dark
            var baseColour = Lerp(look.Ground, look.GroundShade, Math.Clamp(steep * 4.5f, 0f, 1f));
            var patch = MathF.Sin((a.X * 0.031f) + (a.Z * 0.017f)) * MathF.Cos((a.Z * 0.027f) - (a.X * 0.011f));
            var jitter = (look.Name == "Snow" ? 0.78f : 0.84f) + ((float)rng.NextDouble() * 0.06f) + (patch * 0.05f);
            return Palette.Shade(baseColour, jitter);
        }

        for (var row = 0; row + 1 < Field.Rows; row++)
        {
            for (var c = 0; c + 1 < Field.Columns; c++)
            {
                var a = P(c, row);
                var b = P(c, row + 1);
                var d = P(c + 1, row);
                var e = P(c + 1, row + 1);
                var kit = kits[((row / TileCells) * across) + (c / TileCells)] ??= new MeshKit();
                kit.Triangle(a, b, d, Tint(a, b, d));
                kit.Triangle(d, b, e, Tint(d, b, e));
            }
        }

        var tiles = new List<Mesh>();
        for (var i = 0; i < kits.Length; i++)
        {
            if (kits[i] is { } kit)
            {
                var mesh = kit.Bake($"terrain_{i}");
                mesh.Seamless = true;
                tiles.Add(mesh);
            }
        }

        return tiles;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
}
