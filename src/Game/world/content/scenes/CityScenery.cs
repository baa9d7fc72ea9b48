/*
 * Builds backdrop geometry from boxes and a plane. Build makes a far ground with an arc of towers
 * and returns their root, while BuildStreet fills the parent it is given with roads and rows of
 * towers; neither needs the other to run first. Both go through Tower and Part and share the
 * facade materials and window texture that the first tower creates in the per-game state. Fixed
 * random seeds keep the layout repeatable, so an added or reordered draw changes what follows it.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.World.Content.Scenes;

/// <summary>
/// City scenery: the far skyline that melts into the fog behind every city map, and a plain street
/// with blocks of window-faced towers for maps that bring none of their own.
/// </summary>
public static class CityScenery
{
    private static readonly ImmutableArray<int> Facades = [0xD8D2C4, 0xC9B8A0, 0xA7B4C2, 0x8C9AA8, 0xB98D73];
    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        public Texture? Windows;
        public Material[]? FacadeMaterials;
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>The far city: a wide ground and a ring of towers beyond the maps, grey in the fog.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var city = new GameObject("City");
        if (parent is not null)
            city.Transform.SetParent(parent, worldPositionStays: false);
        var ground = Part("Ground", city.Transform, PrimitiveType.Plane, new Vector3(0, -0.05f, 150f), new Vector3(120, 1, 120), new Material(UISprites.C(0x9A9A94), "pavement"));
        ground.Layer = GameLayers.Ground;
        var skyline = new GameObject("Skyline");
        skyline.Transform.SetParent(city.Transform, worldPositionStays: false);
        var rng = new Random(17);
        // Steps from -70 to 70 degrees around +Z, giving 21 towers in an arc, not a closed ring.
        // At 0 degrees with r = 320 a tower stands at x = 0, z = 380.
        for (var a = -70f; a <= 70f; a += 7f)
        {
            var rad = a * MathF.PI / 180f;
            var r = 320f + ((float)rng.NextDouble() * 60f);
            var h = 30f + ((float)rng.NextDouble() * 70f);
            Tower(skyline.Transform, new Vector3(MathF.Sin(rad) * r, 0, 60f + (MathF.Cos(rad) * r)), new Vector3(24f, h, 22f), rng);
        }

        return city;
    }

    /// <summary>A street running away from the sniper: asphalt, stripes, cross streets and blocks of towers on both sides.</summary>
    public static void BuildStreet(Transform parent)
    {
        var asphalt = new Material(UISprites.C(0x4A4D55), "asphalt");
        // The tops are stacked so that overlapping faces do not flicker: road 0.03, cross roads
        // 0.04, stripes 0.05.
        Part("Road", parent, PrimitiveType.Box, new Vector3(0, 0.01f, 110f), new Vector3(13f, 0.04f, 420f), asphalt);
        var stripe = new Material(UISprites.C(0xE8E4D8), "stripe");
        for (var z = -10f; z < 300f; z += 9f)
            Part("Stripe", parent, PrimitiveType.Box, new Vector3(0, 0.04f, z), new Vector3(0.25f, 0.02f, 3.5f), stripe);
        // IsCrossing repeats these three centres to keep lots off the cross roads, so change both
        // together.
        foreach (var z in new[] { 86f, 150f, 214f })
            Part("Cross road", parent, PrimitiveType.Box, new Vector3(0, 0.02f, z), new Vector3(420f, 0.04f, 12f), asphalt);

        var blocks = new GameObject("Buildings");
        blocks.Transform.SetParent(parent, worldPositionStays: false);
        var rng = new Random(11);
        foreach (var side in new[] { -1f, 1f })
        {
            // z is the near edge of the next lot. The header has no step, so both branches below
            // must advance z or the loop never ends.
            for (var z = 2f; z < 280f;)
            {
                var depth = 14f + ((float)rng.NextDouble() * 10f);
                // With z = 70 and depth 14 the centre is 77, only 9 from the crossing at 86, so z
                // jumps to 86 and a new depth is drawn.
                if (IsCrossing(z + (depth / 2f)))
                {
                    z += 16f;
                    continue;
                }

                var width = 12f + ((float)rng.NextDouble() * 10f);
                var height = 10f + ((float)rng.NextDouble() * (z < 30f ? 10f : 46f));
                // Adding half the width keeps the street-side wall 12 from the middle: a width of
                // 20 gives centre 22 and walls at 12 and 32.
                Tower(blocks.Transform, new Vector3(side * (12f + (width / 2f)), 0, z + (depth / 2f)), new Vector3(width, height, depth), rng);
                z += depth + 2f;
            }
        }
    }

    private static bool IsCrossing(float z) => Math.Abs(z - 86f) < 14f || Math.Abs(z - 150f) < 14f || Math.Abs(z - 214f) < 14f;

    private static void Tower(Transform parent, Vector3 foot, Vector3 size, Random rng)
    {
        // Filled by the first tower and shared by the later ones, so changing one of these
        // materials recolours every tower that wears it.
        var materials = S.FacadeMaterials ??= [.. Facades.Select(c => new Material(UISprites.C(c), "facade_" + c.ToString("x6", CultureInfo.InvariantCulture)) { Texture = WindowTexture() })];
        var b = Part("Building", parent, PrimitiveType.Box, foot + new Vector3(0, size.Y / 2f, 0), size, materials[rng.Next(materials.Length)]);
        b.Layer = GameLayers.ShatterBuildings;
        // Street towers stay below 56, so in practice this turns shadows off only for skyline
        // towers, which can reach 100.
        b.GetComponent<MeshRenderer>()!.CastShadows = size.Y < 60f;
        // The roof inherits the building's scale, so metres are divided by the height. For a
        // height of 40 the scale 0.03 gives 1.2 m of thickness and the offset 0.515 puts its
        // underside exactly on the top face.
        var roof = Part("Roof", b.Transform, PrimitiveType.Box, new Vector3(0, 0.5f + (0.6f / size.Y), 0), new Vector3(1.02f, 1.2f / size.Y, 1.02f), new Material(UISprites.C(0x6E6A66), "roof"));
        roof.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = material;
        return go;
    }

    /// <summary>Rows of dark and a few lit windows on white, tinted by each facade's colour.</summary>
    private static Texture WindowTexture()
    {
        if (S.Windows is not null)
            return S.Windows;
        const int size = 64;
        var t = new Texture(size, size, "city_windows") { Repeat = true };
        var rng = new Random(5);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Color.White);
        }

        // Windows start at 4, 16, 28, 40 and 52, so one repeat holds 5 by 5 of them with bare wall
        // left at the borders.
        for (var wy = 4; wy < size - 4; wy += 12)
        {
            for (var wx = 4; wx < size - 4; wx += 12)
            {
                var c = rng.NextDouble() < 0.22 ? UISprites.C(0xF2D27A) : UISprites.C(0x2E4A66);
                for (var y = wy; y < wy + 7; y++)
                {
                    for (var x = wx; x < wx + 6; x++)
                        t.SetPixel(x, y, c);
                }
            }
        }

        t.MarkChanged();
        S.Windows = t;
        return t;
    }
}
