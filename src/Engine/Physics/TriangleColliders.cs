using System.Numerics;
using Jitter2.Collision.Shapes;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Physics;

/// <summary>
/// Static ground made of triangles (concave shapes the convex colliders cannot hold). It never moves with a
/// body: even under a <see cref="Rigidbody"/> it stays a static part of the world. Rays hit its front faces.
/// </summary>
public abstract class StaticTriangleCollider : Collider
{
    private int builtSourceVersion = -1;

    internal bool SourceChanged => SourceVersion != builtSourceVersion;

    /// <summary>Changes whenever the triangles would come out differently.</summary>
    private protected abstract int SourceVersion { get; }

    /// <summary>The triangles in the collider's own space, scaled, front faces clockwise seen from outside.</summary>
    private protected abstract void Triangles(Vector3 scale, List<Vector3> vertices, List<int> indices);

    internal bool BuildTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        builtSourceVersion = SourceVersion;
        Triangles(scale, vertices, indices);
        return indices.Count >= 3;
    }

    // the world builds these shapes itself, one per triangle
    internal override RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return null;
    }
}

/// <summary>Rolling ground from a <see cref="Physics.Heightfield"/>, matching the terrain mesh built from it.</summary>
public sealed class TerrainCollider : StaticTriangleCollider
{
    private Heightfield? heightfield;

    public Heightfield? Heightfield
    {
        get => heightfield;
        set
        {
            heightfield = value;
            MarkShapeDirty();
        }
    }

    private protected override int SourceVersion => heightfield is null ? 0 : HashCode.Combine(heightfield, heightfield.Version);

    private protected override void Triangles(Vector3 scale, List<Vector3> vertices, List<int> indices) =>
        heightfield?.Triangles(scale, vertices, indices);

    /// <summary>World height of the ground under a world point (ignores rotation of the terrain object).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (heightfield is null)
        {
            return Transform.Position.Y;
        }

        var scale = Transform.LossyScale;
        var local = worldPosition - Transform.Position;
        return Transform.Position.Y + (heightfield.SampleHeight(local.X / scale.X, local.Z / scale.Z) * scale.Y);
    }
}

/// <summary>Any mesh as static ground (a cliff, a ramp, a crater), concave faces kept.</summary>
public sealed class StaticMeshCollider : StaticTriangleCollider
{
    private Mesh? mesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkShapeDirty();
        }
    }

    private protected override int SourceVersion => mesh is null ? 0 : HashCode.Combine(mesh.Id, mesh.Version);

    private protected override void Triangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        if (mesh is null)
        {
            return;
        }

        foreach (var v in mesh.Vertices)
        {
            vertices.Add(v * scale);
        }

        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            if ((uint)idx[i] < (uint)vertices.Count && (uint)idx[i + 1] < (uint)vertices.Count && (uint)idx[i + 2] < (uint)vertices.Count)
            {
                indices.AddRange([idx[i], idx[i + 1], idx[i + 2]]);
            }
        }
    }
}
