/*
 * Turns a StaticTriangleCollider into solver ground: the collider fills two reused lists with
 * vertices and indices, they become one Jitter mesh, and each triangle of it becomes a shape on a
 * single static body. SyncCollider calls this after detaching the collider's earlier body, so it
 * builds from nothing each time. The collider's own state is set last, so an early return leaves
 * it without a record.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>Static triangle ground: one static body holding a shape per triangle.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Vector3> triangleVertices = [];
    private readonly List<int> triangleIndices = [];

    private void SyncTriangles(StaticTriangleCollider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        triangleVertices.Clear();
        triangleIndices.Clear();
        if (!c.BuildTriangles(scale, triangleVertices, triangleIndices))
        {
            return;
        }

        var verts = new JVector[triangleVertices.Count];
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = PhysicsConvert.ToJitter(triangleVertices[i]);
        }

        var mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangleIndices), true);
        var shapes = new List<RigidBodyShape>(mesh.Indices.Length);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new GroundTriangleShape(mesh, i));
        }
        if (shapes.Count == 0)
        {
            return;
        }

        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        Place(body, PhysicsConvert.ToJitter(t.Position), PhysicsConvert.ToJitter(t.Rotation));
        var rec = new BodyRecord(body, t, null, nextOrder++) { SeenVersion = t.Version, Depth = DepthOf(t), LastParent = t.Parent, LastRoot = t.Root };
        body.Tag = rec;
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        AddRecord(rec);
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // Each triangle's id leads back to the same collider, so a contact on one of them finds
        // it; RemoveRecord clears the ids again.
        foreach (var s in shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            world.DynamicTree.Update(s);
            shapeColliders[s.ShapeId] = c;
        }

        rec.Colliders.Add(c);
        sourceWatched.Add(rec);
        c.Record = rec;
        // One shape is enough to keep: without an owner, DetachCollider removes the whole body.
        c.Shape = shapes[0];
        c.SeenVersion = t.Version;
        c.BuiltScale = scale;
        c.BuiltTrigger = false;
        c.BuiltLayer = c.Layer;
    }
}
