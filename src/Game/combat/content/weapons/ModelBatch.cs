using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// One moving part of a model (the body, a bolt, a magazine) built as a single mesh: its shapes are
/// gathered with the mesh builder and drawn in one call, in vertex colours. Glowing shapes stay
/// objects of their own, since their light is in the material.
/// </summary>
public sealed class ModelBatch
{
    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Material VertexColours = new(Color.White, "vertex colours");
    }

    private static Made S => GameServices.State<Made>();

    private readonly MeshBuilder builder = new(surface: Surface.Flat);
    private readonly List<ModelBatch> children = [];

    public ModelBatch(Transform node, string name)
    {
        Node = node;
        Name = name;
    }

    public Transform Node { get; }

    public string Name { get; }

    /// <summary>A child part that moves on its own (its own node and mesh).</summary>
    public ModelBatch Part(string name, Vector3 position)
    {
        var child = new ModelBatch(ModelParts.Node(Node, name, position).Transform, Name + "/" + name);
        children.Add(child);
        return child;
    }

    /// <summary>A bare anchor (sight, muzzle) under this part.</summary>
    public Transform Anchor(string name, Vector3 position) => ModelParts.Node(Node, name, position).Transform;

    public void Box(string name, Vector3 position, Vector3 size, Material material, Vector3 euler = default)
    {
        if (Glows(material))
        {
            ModelParts.Box(Node, name, position, size, material, euler);
            return;
        }

        builder.Box(size, Placement.Euler(position, euler), Paint.Solid(material.Color));
    }

    /// <summary>A cylinder lying along +Z.</summary>
    public void Tube(string name, Vector3 position, float diameter, float length, Material material)
    {
        if (Glows(material))
        {
            ModelParts.Tube(Node, name, position, diameter, length, material);
            return;
        }

        var half = new Vector3(0, 0, length / 2f);
        builder.Tube(position - half, position + half, diameter / 2f, diameter / 2f, new TubeStyle { Caps = TubeCaps.Flat, Sides = 14 }, default, Paint.Solid(material.Color), Surface.Smooth);
    }

    public void Ball(string name, Vector3 position, Vector3 size, Material material)
    {
        if (Glows(material))
        {
            ModelParts.Ball(Node, name, position, size, material);
            return;
        }

        builder.Ellipsoid(size / 2f, Placement.At(position), Paint.Solid(material.Color), Surface.Smooth);
    }

    /// <summary>Builds this part's mesh and every child's.</summary>
    public void Finish()
    {
        if (builder.ShapeCount > 0)
        {
            var r = Node.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = builder.Build(Name);
            r.Material = S.VertexColours;
        }

        foreach (var c in children)
        {
            c.Finish();
        }
    }

    private static bool Glows(Material m) => m.Emission.R + m.Emission.G + m.Emission.B > 0.01f || m.Unlit;
}
