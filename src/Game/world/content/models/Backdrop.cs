/*
 * Scatters 22 large shapes around a circle and bakes them into one mesh, drawn by a single object
 * under the given parent. The look's name picks the shape for the whole ring, and each shape
 * method adds its geometry to the same kit. One seeded random generator runs through the loop and
 * the shape methods, so adding, removing or reordering a draw changes every shape after it.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// The far landscape beyond the terrain's rim: desert mesas, snowy peaks, wooded ridges. Faceted
/// shapes in a ring that the fog melts into the sky, so the open maps have a horizon.
/// </summary>
public static class Backdrop
{
    public static void Build(Transform env, StyleLook look, int seed, float innerRadius)
    {
        var rng = new Random(seed * 613 + 5);
        var kit = new MeshKit();
        var count = 22;
        for (var i = 0; i < count; i++)
        {
            // Jitter stays below 0.7 of a slot (360/22, about 16.4°), so neighbouring centres keep
            // at least 0.3 of a slot, about 4.9°, between them.
            var a = (i + ((float)rng.NextDouble() * 0.7f)) * MathF.Tau / count;
            // The radius bounds centres only: a peak of size 90 placed at innerRadius reaches
            // about 90 units inside it.
            var r = innerRadius + ((float)rng.NextDouble() * 110f);
            var at = new Vector3(MathF.Cos(a) * r, -4f, MathF.Sin(a) * r);
            var size = 40f + ((float)rng.NextDouble() * 60f);
            switch (look.Name)
            {
                case "Desert":
                    Mesa(kit, at, size, rng);
                    break;
                case "Snow":
                    Peak(kit, at, size, rng, Palette.Hex("#7D8690"), Palette.Hex("#F4F7FA"));
                    break;
                default:
                    Ridge(kit, at, size, rng);
                    break;
            }
        }

        var go = new GameObject("backdrop");
        go.Transform.SetParent(env, worldPositionStays: false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = kit.Bake("backdrop");
        mr.Material = Palette.VertexColoured;
    }

    private static void Mesa(MeshKit kit, Vector3 at, float size, Random rng)
    {
        var rock = Palette.Hex("#B07A4F");
        var band = Palette.Hex("#C8936A");
        var h = size * (0.35f + ((float)rng.NextDouble() * 0.3f));
        var sides = 7;
        var twist = (float)rng.NextDouble();
        // Tier heights add up to h (0.55 + 0.12 + 0.33), and each tier starts at the radius where
        // the last ended; the shared twist keeps their sides aligned.
        kit.Frustum(at, size * 0.7f, size * 0.55f, h * 0.55f, sides, rock, twist);
        kit.Frustum(at + new Vector3(0, h * 0.55f, 0), size * 0.55f, size * 0.5f, h * 0.12f, sides, band, twist);
        kit.Frustum(at + new Vector3(0, h * 0.67f, 0), size * 0.5f, size * 0.46f, h * 0.33f, sides, Palette.Shade(rock, 0.92f), twist);
    }

    private static void Peak(MeshKit kit, Vector3 at, float size, Random rng, Color rock, Color snow)
    {
        var h = size * (0.9f + ((float)rng.NextDouble() * 0.7f));
        var twist = (float)rng.NextDouble();
        // At 0.58 h this cone has narrowed to 0.42 of size, just inside the cap's 0.44; the cap's
        // tip ends at 1.01 h, above the rock's.
        kit.Frustum(at, size, 0f, h, 6, rock, twist);
        // a snow cap over the top third, a hair wider so it covers the rock
        kit.Frustum(at + new Vector3(0, h * 0.58f, 0), size * 0.44f, 0f, h * 0.43f, 6, snow, twist, capBottom: false);
    }

    private static void Ridge(MeshKit kit, Vector3 at, float size, Random rng)
    {
        var green = Palette.Hex("#3F6B3A");
        var h = size * (0.45f + ((float)rng.NextDouble() * 0.3f));
        kit.Rock(at + new Vector3(0, h * 0.3f, 0), new Vector3(size, h, size * 0.7f), rng, green);
    }
}
