using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>
/// A ground triangle whose ray test counts its own edges and corners as inside. Rays straight down onto
/// a grid point or a cell's diagonal otherwise slip between neighbouring triangles, and things placed at
/// round coordinates would fall through the world.
/// </summary>
internal sealed class GroundTriangleShape(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    private const float EdgeSlack = 1e-5f;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var t = Mesh.Indices[Index];
        var a = Mesh.Vertices[t.IndexA];
        var b = Mesh.Vertices[t.IndexB];
        var c = Mesh.Vertices[t.IndexC];
        var ab = b - a;
        var ac = c - a;
        var n = JVector.Cross(ab, ac);

        // the back face is left alone, as the solver's own triangles do
        var facing = JVector.Dot(n, direction);
        if (facing >= 0f)
        {
            return false;
        }

        var p = JVector.Cross(direction, ac);
        var det = JVector.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        var q = JVector.Cross(s, ab);
        var v = JVector.Dot(direction, q) * inv;
        if (u < -EdgeSlack || v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }

        var dist = JVector.Dot(ac, q) * inv;
        if (dist < 0f)
        {
            return false;
        }

        lambda = dist;
        normal = JVector.Normalize(n);
        return true;
    }
}
