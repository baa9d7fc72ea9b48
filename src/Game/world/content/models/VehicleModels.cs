/*
 * Cars and buses are both built from one list of coloured boxes, made by Parts. WholeMesh bakes
 * that list into a single mesh and caches it for the running game, while Panels bakes each box
 * separately round its own middle, so the pieces put back at their centres fill the same shape as
 * the whole. Create places the whole mesh in the scene and, for a breakable vehicle, names a
 * shatter model through ShatterModels.Car, whose prefab builder calls Panels with the same colour
 * and bus flag.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Content.Models;

/// <summary>Cars and buses: one mesh whole, and the same shape as panels and wheels for the shatter model.</summary>
public static class VehicleModels
{
    public static readonly ImmutableArray<Color> Paints =
        [Palette.Hex("#C8372D"), Palette.Hex("#2F6DB5"), Palette.Hex("#E8E6E1"), Palette.Hex("#E3B23C"), Palette.Hex("#3A8F7A"), Palette.Hex("#2B2D33")];

    private static readonly Color Glass = Palette.Hex("#33475C");
    private static readonly Color Tyre = Palette.Hex("#1E1F22");
    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// Keyed by the colour number as passed in, before Parts wraps it, so 0 and 6 look alike
        /// but hold separate meshes.
        /// </summary>
        public readonly Dictionary<(int, bool), Mesh> Whole = [];
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Parts of a vehicle: (min, max, colour) boxes, origin on the ground under its middle.</summary>
    private static List<(Vector3 Min, Vector3 Max, Color Colour)> Parts(int colour, bool bus)
    {
        // The double remainder keeps negative numbers in range: with six paints, -1 gives -1, then
        // 5, the last paint, and 6 gives 0.
        var paint = Paints[((colour % Paints.Length) + Paints.Length) % Paints.Length];
        var parts = new List<(Vector3, Vector3, Color)>();
        if (bus)
        {
            parts.Add((new Vector3(-5.5f, 0.5f, -1.25f), new Vector3(0f, 2.0f, 1.25f), paint));
            parts.Add((new Vector3(0f, 0.5f, -1.25f), new Vector3(5.5f, 2.0f, 1.25f), paint));
            parts.Add((new Vector3(-5.4f, 2.0f, -1.2f), new Vector3(0f, 3.0f, 1.2f), Glass));
            parts.Add((new Vector3(0f, 2.0f, -1.2f), new Vector3(5.4f, 3.0f, 1.2f), Glass));
            parts.Add((new Vector3(-5.5f, 3.0f, -1.25f), new Vector3(5.5f, 3.25f, 1.25f), Palette.Shade(paint, 1.1f)));
        }
        else
        {
            parts.Add((new Vector3(-2.1f, 0.35f, -0.9f), new Vector3(-0.7f, 1.0f, 0.9f), paint));
            parts.Add((new Vector3(-0.7f, 0.35f, -0.9f), new Vector3(0.8f, 1.0f, 0.9f), Palette.Shade(paint, 0.95f)));
            parts.Add((new Vector3(0.8f, 0.35f, -0.9f), new Vector3(2.1f, 0.95f, 0.9f), paint));
            parts.Add((new Vector3(-1.1f, 1.0f, -0.8f), new Vector3(0.9f, 1.55f, 0.8f), Glass));
            parts.Add((new Vector3(-1.05f, 1.55f, -0.78f), new Vector3(0.85f, 1.65f, 0.78f), Palette.Shade(paint, 1.08f)));
        }

        // Wheel offsets from the middle and wheel radius. A car's wheel reaches from 0.71 to 0.99
        // sideways, so it stands 0.09 proud of the body's side at 0.9.
        var wx = bus ? 3.8f : 1.35f;
        var wz = bus ? 1.15f : 0.85f;
        var wr = bus ? 0.5f : 0.36f;
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
                parts.Add((new Vector3((sx * wx) - wr, 0f, (sz * wz) - 0.14f), new Vector3((sx * wx) + wr, 2 * wr, (sz * wz) + 0.14f), Tyre));
        }

        return parts;
    }

    public static Mesh WholeMesh(int colour, bool bus)
    {
        // Vehicles with the same key share this mesh, so a change to it shows on all of them.
        if (S.Whole.TryGetValue((colour, bus), out var m))
            return m;
        var kit = new MeshKit();
        foreach (var (min, max, c) in Parts(colour, bus))
            kit.Box(min, max, c, Palette.Shade(c, 1.08f));
        S.Whole[(colour, bus)] = m = kit.Bake(bus ? "bus" : "car");
        return m;
    }

    /// <summary>The panels of the shatter model, each centred on itself, with where its centre sits.</summary>
    public static IEnumerable<(Mesh Mesh, Vector3 Centre)> Panels(int colour, bool bus)
    {
        foreach (var (min, max, c) in Parts(colour, bus))
        {
            // The car's first box runs from -2.1 to -0.7 in x: its centre is -1.4 and its mesh
            // spans -0.7 to 0.7.
            var centre = (min + max) / 2;
            var kit = new MeshKit();
            kit.Box(min - centre, max - centre, c, Palette.Shade(c, 1.08f));
            yield return (kit.Bake("panel"), centre);
        }
    }

    /// <summary>A breakable car or bus under <paramref name="parent"/>.</summary>
    public static GameObject Create(Transform parent, string name, Vector3 position, float yaw, int colour, bool bus, bool breakable)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = WholeMesh(colour, bus);
        r.Material = Palette.VertexColoured;
        if (!breakable)
            return go;
        var prop = go.AddComponent<PropShatterMain>();
        // Car registers the prefab if it is missing, so the model exists before the loading calls
        // below.
        prop.str_ShatterModel = ShatterModels.Car(colour, bus);
        prop.f_ExplosionForce = 12f;
        prop.f_Radius = 1f;
        prop.str_SoundName = "hit_build";
        prop.DoLoad();
        prop.EnsureShatter();
        // A breakable vehicle hands back the object above the mesh, whereas the early return gives
        // the mesh's own object.
        return go.Transform.Parent!.GameObject;
    }
}
