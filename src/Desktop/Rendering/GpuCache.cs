using System.Numerics;
using Raylib_cs;
using EngineMesh = TitanScope.Engine.Rendering.Mesh;
using EngineTexture = TitanScope.Engine.Rendering.Texture;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// Meshes and textures on the GPU, uploaded once per <c>Id</c>/<c>Version</c> and unloaded after they
/// have gone unused for a while.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>Frames an upload may stay unused before it is unloaded.</summary>
    public const int EvictAfterFrames = 600;

    /// <summary>
    /// Sweeps fall on multiples of 120 while the age limit is 600, so an unused entry is unloaded
    /// 601 to 720 frames after its last use: one last used in frame 119 goes at frame 720, and so
    /// does one last used in frame 0.
    /// </summary>
    private const int SweepEvery = 120;
    private readonly Dictionary<int, MeshEntry> meshes = [];
    private readonly Dictionary<int, TextureEntry> textures = [];
    /// <summary>
    /// Scratch list shared by the Evict calls, so a sweep does not allocate a new one; its content
    /// means nothing between calls.
    /// </summary>
    private readonly List<int> doomed = [];
    private int frame;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    public int Uploads { get; private set; }

    /// <summary>
    /// Wraps Raylib's built-in white pixel, which leaves colours unchanged when the shader
    /// multiplies by it. It is never put in the texture table, so the cache does not unload it.
    /// </summary>
    public Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Call once per frame: ages are counted in these calls, so extra calls would evict entries
    /// early.
    /// </summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % SweepEvery == 0)
        {
            Sweep();
        }
    }

    /// <summary>The uploaded mesh, or null when the mesh has nothing to draw.</summary>
    public MeshEntry? Get(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version)
            {
                // A mesh that failed validation stays cached as an empty entry, so it returns null
                // here without being scanned or logged again until its version changes.
                return e.Drawable ? e : null;
            }

            // meshes rebuilt every frame (trails, bent shapes) keep their buffers when the sizes match
            if (e.TryRefresh(mesh))
            {
                return e.Drawable ? e : null;
            }

            // Reached when the sizes changed, the new data is invalid or the old entry was never
            // loaded. The old buffers must be freed before the entry is replaced, or nothing would
            // hold their handles any more.
            e.Unload();
            meshes.Remove(mesh.Id);
        }

        e = MeshEntry.Upload(mesh);
        e.LastUsed = frame;
        meshes[mesh.Id] = e;
        Uploads++;
        return e.Drawable ? e : null;
    }

    /// <summary>
    /// The mesh's hand-made coarse copy once its finest parts are narrower than <see cref="LodPixels.Detail"/>
    /// at <paramref name="unitPixels"/> pixels (or shadow texels) to one unit of the mesh; else the mesh itself.
    /// </summary>
    public MeshEntry ForDetail(MeshEntry e, float unitPixels) =>
        e.Source is { Coarse: { } coarse } s && LodPixels.LeavesOut(s.CoarseDetail * unitPixels) && Get(coarse) is { } c ? c : e;

    public Texture2D Get(EngineTexture? texture) => TextureOf(texture)?.Gpu ?? WhiteTexture;

    /// <summary>Whether every pixel of the texture is fully opaque (no texture counts as opaque white).</summary>
    public bool IsSolid(EngineTexture? texture) => TextureOf(texture)?.Solid ?? true;

    private TextureEntry? TextureOf(EngineTexture? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0)
        {
            return null;
        }

        if (textures.TryGetValue(texture.Id, out var e))
        {
            e.LastUsed = frame;
            if (e.Version != texture.Version)
            {
                e.Refresh(texture);
            }

            return e;
        }

        e = TextureEntry.Upload(texture);
        e.LastUsed = frame;
        textures[texture.Id] = e;
        Uploads++;
        return e;
    }

    public void Dispose()
    {
        UnloadAll(meshes);
        UnloadAll(textures);
    }

    private static void UnloadAll<T>(Dictionary<int, T> table)
        where T : Entry
    {
        foreach (var e in table.Values)
        {
            e.Unload();
        }

        table.Clear();
    }

    private void Sweep()
    {
        // what the driver freed for a level left behind goes back to the system, not just to its heap
        if (Evict(meshes) + Evict(textures) > 0)
        {
            TitanScope.Engine.NativeHeap.Trim();
        }
    }

    private int Evict<T>(Dictionary<int, T> table)
        where T : Entry
    {
        doomed.Clear();
        foreach (var (id, e) in table)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                e.Unload();
                doomed.Add(id);
            }
        }

        foreach (var id in doomed)
        {
            table.Remove(id);
        }

        return doomed.Count;
    }

    /// <summary>Something uploaded: when it was last drawn, and how to free it.</summary>
    internal abstract class Entry
    {
        public int LastUsed { get; set; }

        public abstract void Unload();
    }

    internal sealed unsafe class MeshEntry : Entry
    {
        private Raylib_cs.Mesh gpu;
        private bool loaded;
        private bool indexed;
        /// <summary>
        /// Sizes of the engine mesh, kept because gpu.VertexCount differs from them when the mesh
        /// is stored without indices.
        /// </summary>
        private int sourceVertices;
        private int sourceIndices;

        private readonly MeshEntry?[] lods = new MeshEntry?[LodCells.Length];
        private EngineMesh? source;
        private int lodsBuilt;
        private bool reshaped;

        private MeshEntry(int version) => Version = version;

        /// <summary>The grid sizes of the coarser copies (<see cref="TitanScope.Engine.Rendering.MeshLod"/>), nearest first.</summary>
        public static ReadOnlySpan<int> LodCells => [6, 3];

        public string Name { get; private set; } = "";

        public int Version { get; private set; }

        public Raylib_cs.Mesh Gpu => gpu;

        /// <summary>The mesh this was uploaded from.</summary>
        public EngineMesh? Source => source;

        /// <summary>Centre and radius of the mesh's bounding sphere, in mesh space (for culling).</summary>
        public Vector3 Centre { get; private set; }

        public float Radius { get; private set; }

        public bool Drawable => loaded && gpu.VertexCount > 0;

        public static MeshEntry Upload(EngineMesh mesh)
        {
            var e = new MeshEntry(mesh.Version) { Name = mesh.Name, source = mesh };
            if (!Valid(mesh))
            {
                return e;
            }

            var verts = mesh.Vertices;
            var triangles = mesh.Indices.Length / 3;

            // raylib indexes with 16 bits: bigger meshes are drawn as plain triangle lists
            e.indexed = verts.Length <= ushort.MaxValue;
            e.sourceVertices = verts.Length;
            e.sourceIndices = mesh.Indices.Length;
            var m = new Raylib_cs.Mesh(e.indexed ? verts.Length : triangles * 3, triangles);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            if (e.indexed)
            {
                m.AllocIndices();
            }

            e.gpu = m;
            e.Fill(mesh);
            Raylib.UploadMesh(ref e.gpu, true);
            e.loaded = true;
            return e;
        }

        /// <summary>Writes a changed mesh into the existing buffers; false when the sizes differ.</summary>
        public bool TryRefresh(EngineMesh mesh)
        {
            if (!loaded || mesh.Vertices.Length != sourceVertices || mesh.Indices.Length != sourceIndices || !Valid(mesh))
            {
                return false;
            }

            Fill(mesh);
            reshaped = true;
            UnloadLods();
            var n = gpu.VertexCount;
            Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
            if (indexed)
            {
                Raylib.UpdateMeshBuffer(gpu, Raylib_cs.Mesh.VboIdIndexIndices, gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort), 0);
            }

            Version = mesh.Version;
            return true;
        }

        /// <summary>
        /// This mesh or a coarser copy of it: level 0 is the mesh itself, each level up coarser. A mesh that
        /// changes shape while drawn (a trail, a bent tube) has no copies; nor has a simple one, nor a piece
        /// of a bigger surface.
        /// </summary>
        public MeshEntry Lod(int level)
        {
            if (level <= 0 || reshaped || source is null || source.Seamless)
            {
                return this;
            }

            level = Math.Min(level, lods.Length);
            while (lodsBuilt < level)
            {
                var coarser = TitanScope.Engine.Rendering.MeshLod.Simplify(source, LodCells[lodsBuilt]);
                lods[lodsBuilt] = coarser is null ? null : Upload(coarser);
                lodsBuilt++;
            }

            for (var l = level - 1; l >= 0; l--)
            {
                if (lods[l] is { Drawable: true } e)
                {
                    return e;
                }
            }

            return this;
        }

        public override void Unload()
        {
            UnloadLods();
            if (loaded)
            {
                Raylib.UnloadMesh(gpu);
                loaded = false;
                gpu = default;
            }
        }

        private void UnloadLods()
        {
            for (var i = 0; i < lods.Length; i++)
            {
                lods[i]?.Unload();
                lods[i] = null;
            }

            lodsBuilt = 0;
        }

        private static bool Valid(EngineMesh mesh)
        {
            var verts = mesh.Vertices;
            if (verts.Length == 0 || mesh.Indices.Length < 3)
            {
                return false;
            }

            foreach (var i in mesh.Indices)
            {
                // The unsigned cast catches negative indices with the same comparison: -1 becomes
                // 4,294,967,295.
                if ((uint)i >= (uint)verts.Length)
                {
                    TitanScope.Engine.Log.Warning($"Mesh '{mesh.Name}' has an index out of range; it is not drawn.");
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Writes the CPU arrays only; the caller sends them to the GPU. The buffers must be
        /// allocated and the indexed flag set beforehand, and the mesh must have passed Valid.
        /// </summary>
        private void Fill(EngineMesh mesh)
        {
            var verts = mesh.Vertices;
            var idx = mesh.Indices;
            var (min, max) = mesh.Bounds;
            Centre = (min + max) / 2f;
            // Half the box diagonal, so the sphere encloses the whole box: a 2 × 2 × 2 box gives
            // about 1.73.
            Radius = Vector3.Distance(min, max) / 2f;

            var count = gpu.VertexCount;
            var pos = gpu.VerticesAs<Vector3>();
            var nor = gpu.NormalsAs<Vector3>();
            var uv = gpu.TexCoordsAs<Vector2>();
            var col = gpu.ColorsAs<Raylib_cs.Color>();
            // An optional array whose length does not match the vertices counts as absent; the
            // loop then uses an upward normal, zero texture coordinates or white.
            var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : null;
            var uvs = mesh.UV.Length == verts.Length ? mesh.UV : null;
            var colors = mesh.Colors is { } c && c.Length == verts.Length ? c : null;
            for (var k = 0; k < count; k++)
            {
                // Indexed meshes copy vertices one to one; otherwise k is a triangle corner and
                // the index list names the vertex to copy.
                var s = indexed ? k : idx[k];
                pos[k] = verts[s];
                nor[k] = normals?[s] ?? Vector3.UnitY;
                uv[k] = uvs?[s] ?? Vector2.Zero;
                col[k] = colors is null ? new Raylib_cs.Color(255, 255, 255, 255) : ToBytes(colors[s]);
            }

            if (indexed)
            {
                var ind = gpu.IndicesAs<ushort>();
                for (var k = 0; k < gpu.TriangleCount * 3; k++)
                {
                    // The cast loses nothing: indexed meshes have at most 65,535 vertices and
                    // Valid has checked the range.
                    ind[k] = (ushort)idx[k];
                }
            }
        }
    }

    internal sealed class TextureEntry : Entry
    {
        public Texture2D Gpu { get; private set; }

        public int Version { get; private set; }

        private static Raylib_cs.Color[] uploadBuffer = [];

        /// <summary>No pixel lets the surface behind show through: the surface needs no cut-out test.</summary>
        public bool Solid { get; private set; }

        public static TextureEntry Upload(EngineTexture t)
        {
            var e = new TextureEntry();
            // The blank image only fixes the size and the four-byte pixel format of the GPU
            // texture; Refresh then writes the real pixels. The image lives in CPU memory and can
            // be freed once the texture exists.
            var image = Raylib.GenImageColor(t.Width, t.Height, new Raylib_cs.Color(255, 255, 255, 255));
            e.Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            e.Refresh(t);
            return e;
        }

        public void Refresh(EngineTexture t)
        {
            // one conversion buffer for every upload, kept between them
            var count = t.Width * t.Height;
            if (uploadBuffer.Length < count)
            {
                uploadBuffer = new Raylib_cs.Color[count];
            }

            var bytes = uploadBuffer;
            var px = t.Pixels;
            var solid = true;
            for (var i = 0; i < count && i < px.Length; i++)
            {
                bytes[i] = ToBytes(px[i]);
                solid &= bytes[i].A == 255;
            }

            Solid = solid;

            var gpu = Gpu;
            Raylib.UpdateTexture(gpu, bytes);
            if (!t.PointFilter)
            {
                // distant window grids shimmer without mipmaps
                Raylib.GenTextureMipmaps(ref gpu);
                Gpu = gpu;
            }

            Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
            Version = t.Version;
        }

        public override void Unload()
        {
            if (Gpu.Id != 0)
            {
                Raylib.UnloadTexture(Gpu);
                Gpu = default;
            }
        }
    }

    /// <summary>
    /// Rounds, then clamps, so out-of-range channels saturate instead of wrapping in the byte cast:
    /// 0.5 gives 128 and 1.2 gives 306, cut to 255.
    /// </summary>
    public static Raylib_cs.Color ToBytes(TitanScope.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
