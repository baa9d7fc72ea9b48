using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Merges the meshes drawn under one object into a single mesh in that object's space: a severed limb
/// becomes one falling piece, a prop's parts one draw. Each renderer's material colour is baked into the
/// vertex colours, so the merged mesh wants a white material (textures are not carried over).
/// </summary>
public static class MeshCombiner
{
    /// <summary>
    /// One mesh of every enabled <see cref="MeshRenderer"/> under <paramref name="root"/> (itself included),
    /// placed as they stand relative to it. Not shared through the cache: the caller owns it.
    /// </summary>
    public static Mesh Combine(Transform root, bool includeInactive = false, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive);
        return Combine(root, renderers, includeInactive, name);
    }

    /// <summary>One mesh of <paramref name="renderers"/>, in the space of <paramref name="root"/>.</summary>
    public static Mesh Combine(Transform root, IEnumerable<MeshRenderer> renderers, bool includeInactive = false, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(renderers);
        var toRoot = root.WorldToLocalMatrix;
        var builder = new MeshBuilder { Cache = null };
        foreach (var r in renderers)
        {
            if (r.Mesh is null || (!includeInactive && !r.IsActiveAndEnabled))
            {
                continue;
            }

            var matrix = r.MeshOffset * r.Transform.LocalToWorldMatrix * toRoot;
            var colour = r.Material?.Color ?? Color.White;
            builder.Include(r.Mesh, new Placement(matrix), colour);
        }

        return builder.BuildUnique(name);
    }
}
