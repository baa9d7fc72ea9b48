using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Props;

/// <summary>The volume a closed mesh encloses, for the mass of shatter pieces.</summary>
public static class MeshVolume
{
    /// <summary>Signed volume of the tetrahedron the triangle (a, b, c) makes with the origin.</summary>
    public static float CalculateVolume(Vector3 a, Vector3 b, Vector3 c) => Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;

    /// <summary>Sum over every triangle; negative for an inside-out mesh.</summary>
    public static float CalculateSumVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var sum = 0f;
        for (var i = 0; i + 2 < idx.Length; i += 3)
            sum += CalculateVolume(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
        return sum;
    }
}
