namespace TitanScope.Engine.Rendering;

/// <summary>
/// Built meshes by recipe: building the same shapes again returns the mesh already made, so copies of a
/// figure or a prop share one mesh and the renderer can draw them in one instanced call. Meshes from the
/// cache are shared: never change their arrays (build with <see cref="MeshBuilder.BuildUnique"/> for that).
/// </summary>
public sealed class MeshCache
{
    private readonly Dictionary<MeshRecipe, Mesh> meshes = [];
    private readonly Lock gate = new();

    /// <summary>The cache every builder uses unless given another.</summary>
    public static MeshCache Shared { get; } = new();

    public int Count
    {
        get
        {
            lock (gate)
            {
                return meshes.Count;
            }
        }
    }

    public int Hits { get; private set; }

    public int Misses { get; private set; }

    /// <summary>Forgets every mesh (a level unload); meshes already handed out stay valid.</summary>
    public void Clear()
    {
        lock (gate)
        {
            meshes.Clear();
        }
    }

    internal Mesh GetOrBuild(MeshRecipe recipe, Func<Mesh> build)
    {
        lock (gate)
        {
            if (meshes.TryGetValue(recipe, out var mesh))
            {
                Hits++;
                return mesh;
            }
        }

        var built = build();
        lock (gate)
        {
            if (meshes.TryGetValue(recipe, out var raced))
            {
                return raced;
            }

            Misses++;
            meshes[recipe] = built;
            return built;
        }
    }
}
