using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Physics;

/// <summary>
/// A shape in the physics world. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it (several colliders then make one compound body); without one it is static. Scaled by the
/// transform's lossy scale; on the object's layer for queries and the layer collision matrix.
/// </summary>
public abstract class Collider : PhysicsBehaviour
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider currently moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Record?.Owner;

    /// <summary>World-space bounding box of the shape (after the last physics update).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null)
            {
                var p = Transform.Position;
                return (p, p);
            }

            var box = Shape.WorldBoundingBox;
            if (this is StaticTriangleCollider && Record is { } rec)
            {
                // triangle ground is one shape per triangle on its own body
                foreach (var s in rec.Body.Shapes)
                {
                    box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, s.WorldBoundingBox);
                }
            }

            return (PhysicsConvert.ToNumerics(box.Min), PhysicsConvert.ToNumerics(box.Max));
        }
    }

    /// <summary>The nearest point of the collider's bounding box to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var (min, max) = Bounds;
        return Vector3.Clamp(position, min, max);
    }

    /// <summary>Colliders sharing a non-zero group never collide with each other (the bones of one ragdoll).</summary>
    public int SelfCollisionGroup { get; set; }

    /// <summary>Counted by the game that made it, in the order its colliders were added.</summary>
    internal ulong Id { get; private set; }

    private protected override void Bound() => Id = GameObject.Engine.Counters.NextColliderId();

    internal BodyRecord? Record { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    internal int SeenVersion { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal bool BuiltTrigger { get; set; }

    /// <summary>The object's layer when the world last looked; a change re-checks what the collider touches.</summary>
    internal int BuiltLayer { get; set; } = -1;

    /// <summary>Where the collider's object sat on its body when the shape was built (body space).</summary>
    internal (Vector3 Position, Quaternion Rotation) BuiltPlaceOnBody { get; set; }

    /// <summary>The turn the shape was built with inside the collider (a capsule laid along its axis).</summary>
    internal Quaternion BuiltAxisRotation { get; set; } = Quaternion.Identity;

    /// <summary>Queued only because its place on its body changed: its shape can be moved rather than built again.</summary>
    internal bool PlacementOnly { get; set; }

    /// <summary>Builds the solver shape in the collider's own frame (already scaled, without the centre offset).</summary>
    internal abstract RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation);

    /// <summary>Gives a shape this collider built the size it has at <paramref name="scale"/>; false when it must be built anew.</summary>
    internal virtual bool TryResize(RigidBodyShape shape, Vector3 scale) => false;

    protected void MarkShapeDirty() => QueueChange();

    private protected override void QueueIn(PhysicsWorld world) => world.MarkDirty(this);

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = new Vector3(Abs(size.X * scale.X), Abs(size.Y * scale.Y), Abs(size.Z * scale.Z));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box)
        {
            return false;
        }

        box.Size = PhysicsConvert.ToJitter(new Vector3(Abs(size.X * scale.X), Abs(size.Y * scale.Y), Abs(size.Z * scale.Z)));
        return true;
    }
}

/// <summary>A sphere; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Abs(radius * s));
    }
}

/// <summary>A capsule along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z); Height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation)
    {
        float axisScale;
        float radial;
        switch (direction)
        {
            case 0:
                axisScale = MathF.Abs(scale.X);
                radial = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case 2:
                axisScale = MathF.Abs(scale.Z);
                radial = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axisScale = MathF.Abs(scale.Y);
                radial = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                axisRotation = Quaternion.Identity;
                break;
        }

        var r = Abs(radius * radial);
        var length = (height * axisScale) - (2 * r);
        if (length <= 1e-4f)
        {
            return new SphereShape(r);
        }

        return new CapsuleShape(r, length);
    }
}

/// <summary>A convex hull of a mesh's vertices (concave meshes are wrapped by their hull).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private int builtMeshVersion = -1;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Always convex here; kept for content that sets it.</summary>
    public bool Convex { get; set; } = true;

    internal bool MeshChanged => mesh is not null && mesh.Version != builtMeshVersion;

    internal override RigidBodyShape? BuildLocalShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        if (mesh is null || mesh.Vertices.Length < 4)
        {
            return null;
        }

        builtMeshVersion = mesh.Version;
        var verts = mesh.Vertices;
        var (min, max) = mesh.Bounds;
        var extent = (max - min) * scale;
        if (MathF.Abs(extent.X) < 1e-4f || MathF.Abs(extent.Y) < 1e-4f || MathF.Abs(extent.Z) < 1e-4f)
        {
            // flat meshes have no hull volume: give them a thin box
            var c = (min + max) * 0.5f * scale;
            var s = new Vector3(Abs(extent.X), Abs(extent.Y), Abs(extent.Z)) + new Vector3(0.01f);
            return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), PhysicsConvert.ToJitter(c));
        }

        var points = new JVector[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            points[i] = PhysicsConvert.ToJitter(verts[i] * scale);
        }

        var cloud = new PointCloudShape(points);
        return cloud;
    }
}

internal static class PhysicsConvert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJitter(q));
}
