/*
 * Builds low-poly scenery meshes on demand and puts them in the scene. Place asks Get for a mesh,
 * and Get looks in a cache keyed by kind and wrapped variant. On a miss it seeds a random source,
 * fills a MeshKit inline or through a helper such as Tree or Fir, bakes it and stores the result.
 * Since the random source is seeded from the kind and variant alone, the number and order of draws
 * decide the shape: adding, dropping or moving one changes everything drawn after it.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// Faceted scenery for the open landscapes and the city's streets: rocks, cacti, broad-leaved trees,
/// snow-capped firs, dead trees, bushes, street lamps, barriers. A few variants of each are made once
/// and shared, so a forest of copies draws instanced. They stand for good where they are put, so what
/// rests on the ground has no underside.
/// </summary>
public static class NatureModels
{
    /// <summary>
    /// Variants wrap at this count, and each step also feeds sizes in the recipes, so raising it
    /// adds larger rocks, firs and pillars.
    /// </summary>
    public const int Variants = 4;

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// Holds finished meshes under the wrapped variant. Each is handed to every caller, so
        /// altering one alters all its copies.
        /// </summary>
        public readonly Dictionary<(string, int), Mesh> Cache = [];
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>
    /// Must name the same kinds as the switch in Get: IsKnown reads this list, while Get never
    /// consults it.
    /// </summary>
    public static readonly ImmutableArray<string> Kinds =
        ["rock", "snow_rock", "cactus", "tree", "fir", "snow_fir", "dead_tree", "bush", "lamp", "barrier", "ruin_pillar", "ice"];

    public static bool IsKnown(string kind) => Kinds.Contains(kind);

    /// <summary>The mesh of a kind's variant; null for an unknown kind.</summary>
    public static Mesh? Get(string kind, int variant)
    {
        // Wraps any integer into 0 to 3, negatives included: 5 gives 1, and -1 gives -1 + 4 = 3.
        variant = ((variant % Variants) + Variants) % Variants;
        if (S.Cache.TryGetValue((kind, variant), out var m))
            return m;
        // Only the name's length and first letter enter the seed, so a new kind matching another
        // in both would draw the same random numbers.
        var rng = new Random(StableHash.Of(kind.Length, kind[0], variant * 977));
        var kit = new MeshKit();
        MeshKit? far = null;
        switch (kind)
        {
            case "rock":
                kit.Rock(new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.1f, 1.3f) * (0.8f + (variant * 0.15f)), rng, Palette.Hex("#B07A4F"));
                break;
            case "snow_rock":
                kit.Rock(new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.1f, 1.4f) * (0.8f + (variant * 0.15f)), rng, Palette.Hex("#7D8690"));
                // The snow is a second, flatter rock sunk into the first; it draws on from the
                // same random source, so its lumps differ from those below.
                kit.Rock(new Vector3(0, 1.25f + (variant * 0.1f), 0), new Vector3(1.1f, 0.35f, 0.95f) * (0.8f + (variant * 0.15f)), rng, Palette.Hex("#F4F7FA"));
                break;
            case "ice":
                kit.Frustum(Vector3.Zero, 1.2f, 0f, 3.5f + variant, 5, Palette.Hex("#BFE3F2"), variant, capBottom: false);
                break;
            case "cactus":
                Cactus(kit, rng);
                break;
            case "tree":
                far = new MeshKit();
                Tree(kit, far, rng, variant);
                break;
            case "fir":
            case "snow_fir":
                Fir(kit, rng, variant, kind == "snow_fir");
                break;
            case "dead_tree":
                DeadTree(kit, rng);
                break;
            case "bush":
                kit.Rock(new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.9f, 1.2f), rng, Palette.Hex("#3F7A3A"));
                break;
            case "lamp":
                Lamp(kit);
                break;
            case "barrier":
                kit.StandingBox(new Vector3(-1.5f, 0, -0.25f), new Vector3(1.5f, 0.8f, 0.25f), Palette.Hex("#D9D6CF"), Palette.Hex("#E6E3DC"));
                kit.StandingBox(new Vector3(-1.5f, 0.8f, -0.15f), new Vector3(1.5f, 1.0f, 0.15f), Palette.Hex("#C8372D"), Palette.Hex("#C8372D"));
                break;
            case "ruin_pillar":
                var sand = Palette.Hex("#C8A982");
                // Shaft heights are 4, 6.2, 8.4 and 10.6. The shaft stands on the 0.7 plinth, so
                // its top is at h + 0.7, where even variants get a slab; odd ones end bare.
                var h = 4f + (variant * 2.2f);
                kit.StandingBox(new Vector3(-1.4f, 0, -1.4f), new Vector3(1.4f, 0.7f, 1.4f), Palette.Shade(sand, 0.9f), sand);
                kit.Frustum(new Vector3(0, 0.7f, 0), 0.9f, 0.8f, h, 8, sand, 0.3f, capBottom: false);
                if (variant % 2 == 0)
                    kit.StandingBox(new Vector3(-1.3f, h + 0.7f, -1.3f), new Vector3(1.3f, h + 1.3f, 1.3f), Palette.Shade(sand, 0.95f), sand);
                break;
            default:
                // Leaves before the cache is written, so a kind without a recipe never gets an
                // entry.
                return null;
        }

        m = kit.Bake(kind + "_" + variant);
        // Only the tree recipe sets this; other kinds keep one level of detail.
        if (far is not null)
        {
            // from afar a canopy's lumps are plain eight-sided blobs
            m.Coarse = far.Bake(kind + "_" + variant + "_far");
            m.CoarseDetail = 0.25f;
        }

        S.Cache[(kind, variant)] = m;
        return m;
    }

    private static void Cactus(MeshKit kit, Random rng)
    {
        var green = Palette.Hex("#5E8C4A");
        var h = 4f + ((float)rng.NextDouble() * 3f);
        kit.Frustum(Vector3.Zero, 0.45f, 0.38f, h, 7, green, capBottom: false);
        kit.Frustum(new Vector3(0, h, 0), 0.38f, 0.05f, 0.4f, 7, green, capBottom: false);
        foreach (var side in new[] { -1f, 1f })
        {
            // A skipped arm uses up just this one draw, so the second arm then takes its numbers
            // from earlier in the sequence.
            if (rng.NextDouble() < 0.25)
                continue;
            var y = (h * 0.35f) + ((float)rng.NextDouble() * h * 0.25f);
            var reach = 1.1f + ((float)rng.NextDouble() * 0.4f);
            // The ends swap with the side to keep min below max, which Box needs for faces that
            // point outwards. The inner end at 0.2 lies inside the trunk, hiding the joint.
            kit.Box(new Vector3(side < 0 ? -reach : 0.2f, y - 0.25f, -0.25f), new Vector3(side < 0 ? -0.2f : reach, y + 0.25f, 0.25f), green, green);
            // Keeps its bottom cap, unlike the trunk, because the upright hangs clear of the
            // ground.
            kit.Frustum(new Vector3(side * reach, y - 0.25f, 0), 0.28f, 0.24f, 1.6f + ((float)rng.NextDouble()), 6, Palette.Shade(green, 0.95f));
        }
    }

    private static void Tree(MeshKit kit, MeshKit far, Random rng, int variant)
    {
        var trunk = Palette.Hex("#6B4A2E");
        Color[] canopies = [Palette.Hex("#2F5E34"), Palette.Hex("#3F7A3A")];
        var h = 3.5f + ((float)rng.NextDouble() * 2f);
        kit.Frustum(Vector3.Zero, 0.4f, 0.28f, h, 6, trunk, capBottom: false);
        // Reuses the same h, so the trunk does not change height when the coarse mesh takes over.
        far.Frustum(Vector3.Zero, 0.4f, 0.28f, h, 6, trunk, capBottom: false);
        var blobs = 3 + (variant % 2);
        for (var i = 0; i < blobs; i++)
        {
            var off = new Vector3(((float)rng.NextDouble() - 0.5f) * 2.4f, h + ((float)rng.NextDouble() * 2.2f), ((float)rng.NextDouble() - 0.5f) * 2.4f);
            var r = 1.8f + ((float)rng.NextDouble() * 1.2f);
            // Writes both meshes in one call: 32 triangles into kit and 8 into far, with the same
            // corners and colours.
            kit.Rock(off, new Vector3(r, r * 0.85f, r), rng, canopies[i % 2], far);
        }
    }

    private static void Fir(MeshKit kit, Random rng, int variant, bool snowy)
    {
        var trunk = Palette.Hex("#6B4A2E");
        var needles = Palette.Hex("#2E4F45");
        var snow = Palette.Hex("#F4F7FA");
        var scale = 0.9f + (variant * 0.18f);
        kit.Frustum(Vector3.Zero, 0.35f * scale, 0.25f * scale, 1.6f * scale, 6, trunk, capBottom: false);
        // Starts below the trunk's top at 1.6 * scale, so the lowest tier covers the trunk's end.
        var y = 1.2f * scale;
        var radius = 2.6f * scale;
        for (var tier = 0; tier < 4; tier++)
        {
            var height = 3.0f * scale * (1f - (tier * 0.12f));
            var twist = (float)rng.NextDouble();
            kit.Frustum(new Vector3(0, y, 0), radius, 0f, height, 7, Palette.Shade(needles, 1f + (tier * 0.05f)), twist);
            if (snowy)
            {
                // a white cap over the upper half of each tier
                var capBase = y + (height * 0.45f);
                // At 45% of its height the tier has narrowed to 0.55 of its radius, so 0.58 keeps
                // the snow just outside the needles all the way up. The shared twist lines up the
                // facets; otherwise needles would poke through.
                kit.Frustum(new Vector3(0, capBase, 0), radius * 0.58f, 0f, height * 0.58f, 7, snow, twist, capBottom: false);
            }

            // Moves up by only 55% of the tier's height, so tiers overlap: with scale 0.9 the
            // first spans 1.08 to 3.78 and the next starts at 2.565.
            y += height * 0.55f;
            radius *= 0.74f;
        }
    }

    private static void DeadTree(MeshKit kit, Random rng)
    {
        var bark = Palette.Hex("#5A4A3C");
        kit.Frustum(Vector3.Zero, 0.35f, 0.15f, 5f, 5, bark, capBottom: false);
        for (var i = 0; i < 3; i++)
        {
            var y = 2.2f + (i * 0.9f);
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var d = new Vector3(MathF.Cos(a), 0.6f, MathF.Sin(a));
            kit.Box(new Vector3(-0.08f, y, -0.08f) + (d * 0.2f), new Vector3(0.08f, y + 0.16f, 0.08f) + (d * 1.6f), bark, bark);
        }
    }

    private static void Lamp(MeshKit kit)
    {
        var steel = Palette.Hex("#3C4048");
        kit.StandingBox(new Vector3(-0.12f, 0, -0.12f), new Vector3(0.12f, 7f, 0.12f), steel, steel);
        // The arm reaches out along +X only, so the yaw given to Place decides which side the lamp
        // overhangs.
        kit.Box(new Vector3(-0.1f, 6.8f, -0.1f), new Vector3(1.8f, 7.0f, 0.1f), steel, steel);
        kit.Box(new Vector3(1.3f, 6.6f, -0.25f), new Vector3(2.1f, 6.8f, 0.25f), Palette.Hex("#F2E6B8"), steel);
    }

    /// <summary>Places one prop under <paramref name="parent"/>.</summary>
    public static GameObject? Place(Transform parent, string kind, int variant, Vector3 position, float yaw, float scale)
    {
        var mesh = Get(kind, variant);
        // Checked before any object is created, so an unknown kind leaves nothing under the
        // parent.
        if (mesh is null)
            return null;
        var go = new GameObject(kind);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // Position, yaw (in degrees) and scale are all relative to the parent. Size is set here
        // and not in the mesh, which other copies share.
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        go.Transform.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Palette.VertexColoured;
        return go;
    }
}
