using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>Small helpers that put shaped, coloured parts together into a model (weapons, rounds, throwables).</summary>
public static class ModelParts
{
    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Dictionary<(Color, Color, bool), Material> Materials = [];
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>One shared material per colour, so copies of a model batch together.</summary>
    public static Material Mat(Color color, Color? emission = null, bool unlit = false)
    {
        var e = emission ?? Color.Black;
        if (!S.Materials.TryGetValue((color, e, unlit), out var m))
        {
            m = new Material(color, "part") { Emission = e, Unlit = unlit };
            S.Materials[(color, e, unlit)] = m;
        }

        return m;
    }

    public static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;

    /// <summary>An empty node under <paramref name="parent"/>.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="position"/>.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 position, Vector3 size, Material material, Vector3 euler = default) =>
        Shape(parent, name, PrimitiveType.Box, position, size, material, euler);

    /// <summary>A cylinder lying along +Z: <paramref name="diameter"/> wide and <paramref name="length"/> long.</summary>
    public static GameObject Tube(Transform parent, string name, Vector3 position, float diameter, float length, Material material) =>
        Shape(parent, name, PrimitiveType.Cylinder, position, new Vector3(diameter, length / 2f, diameter), material, new Vector3(90f, 0f, 0f));

    /// <summary>A standing cylinder (along Y).</summary>
    public static GameObject Post(Transform parent, string name, Vector3 position, float diameter, float height, Material material, Vector3 euler = default) =>
        Shape(parent, name, PrimitiveType.Cylinder, position, new Vector3(diameter, height / 2f, diameter), material, euler);

    public static GameObject Ball(Transform parent, string name, Vector3 position, Vector3 size, Material material) =>
        Shape(parent, name, PrimitiveType.Sphere, position, size, material, default);

    public static GameObject Shape(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Vector3 euler)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler != default)
        {
            go.Transform.LocalEulerAngles = euler;
        }

        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = material;
        return go;
    }

    /// <summary>Puts every object of the tree on <paramref name="layer"/>.</summary>
    public static void SetLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            SetLayer(root.Transform.GetChild(i).GameObject, layer);
        }
    }
}
