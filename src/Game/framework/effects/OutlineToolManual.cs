using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Framework.Effects;

/// <summary>
/// A coloured outline and silhouette around chosen meshes (targets stand out). The component keeps
/// its own copies of the mask and fill materials with their depth tests, width and colour, and the
/// smoothed normals of the meshes the outline is pushed out along.
/// </summary>
public sealed class OutlineToolManual : GameBehaviour
{
    public const string MaskMaterialPath = "Materials/OutlineMask";
    public const string FillMaterialPath = "Materials/OutlineFill";

    // depth tests as comparison-function numbers
    public const int ZNever = 1;
    public const int ZLess = 2;
    public const int ZLessEqual = 4;
    public const int ZGreater = 5;
    public const int ZAlways = 8;

    /// <summary>Meshes whose smoothed normals were written already, shared by all outlines of the game.</summary>
    public static IReadOnlyCollection<Mesh> registeredMeshes => S.SmoothedNormals.Keys;

    private static OutlineState S => GameServices.State<OutlineState>();

    public Mode outlineMode = Mode.OutlineAll;
    public Color outlineColor = Color.White;
    public float outlineWidth = 2f;
    public bool precomputeOutline;

    /// <summary>Smoothed normals baked at authoring time, index-aligned with <see cref="bakeValues"/>.</summary>
    public List<Mesh> bakeKeys = [];
    public List<List<Vector3>> bakeValues = [];

    /// <summary>The renderers to outline (set on the scene object).</summary>
    public List<MeshRenderer> renderers = [];

    public OutlineMaterial? outlineMaskMaterial;
    public OutlineMaterial? outlineFillMaterial;
    public bool needsUpdate;

    public enum Mode
    {
        None = 0,
        OutlineAll = 1,
        OutlineVisible = 2,
        OutlineHidden = 3,
        OutlineAndSilhouette = 4,
        SilhouetteOnly = 5,
        OutlineNever = 6,
        Null = 7,
    }

    public Mode OutlineMode
    {
        get => outlineMode;
        set
        {
            outlineMode = value;
            needsUpdate = true;
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            needsUpdate = true;
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            needsUpdate = true;
        }
    }

    /// <summary>Outlines showing now, for the renderer.</summary>
    public static IReadOnlyList<OutlineToolManual> ActiveOutlines => S.Active;

    /// <summary>The smoothed normals written for a mesh (one per vertex), or null.</summary>
    public static Vector3[]? GetSmoothedNormals(Mesh mesh) => S.SmoothedNormals.GetValueOrDefault(mesh);

    protected override void Awake()
    {
        outlineMaskMaterial = OutlineMaterial.Copy(Resources.Load<OutlineMaterial>(MaskMaterialPath), "OutlineMask (Instance)");
        outlineFillMaterial = OutlineMaterial.Copy(Resources.Load<OutlineMaterial>(FillMaterialPath), "OutlineFill (Instance)");
        LoadSmoothNormals();
        needsUpdate = true;
    }

    protected override void OnEnable()
    {
        var active = S.Active;
        if (!active.Contains(this))
        {
            active.Add(this);
        }
    }

    protected override void OnDisable() => S.Active.Remove(this);

    protected override void OnDestroy()
    {
        S.Active.Remove(this);
        outlineMaskMaterial = null;
        outlineFillMaterial = null;
    }

    protected override void Update()
    {
        if (needsUpdate)
        {
            needsUpdate = false;
            UpdateMaterialProperties();
        }
    }

    /// <summary>Writes colour, width and depth tests of the current mode to both materials.</summary>
    public void UpdateMaterialProperties()
    {
        if (outlineMaskMaterial is null || outlineFillMaterial is null)
        {
            return;
        }

        outlineFillMaterial.OutlineColor = outlineColor;
        var (mask, fill, width) = outlineMode switch
        {
            Mode.OutlineVisible => (ZAlways, ZLessEqual, outlineWidth),
            Mode.OutlineHidden => (ZAlways, ZGreater, outlineWidth),
            Mode.OutlineAndSilhouette => (ZLessEqual, ZAlways, outlineWidth),
            Mode.SilhouetteOnly => (ZLessEqual, ZGreater, 0f),
            Mode.OutlineNever => (ZLess, ZLess, 5f),
            Mode.Null => (ZNever, ZNever, outlineWidth),
            _ => (ZAlways, ZAlways, outlineWidth),
        };
        outlineMaskMaterial.ZTest = mask;
        outlineFillMaterial.ZTest = fill;
        outlineFillMaterial.OutlineWidth = width;
    }

    /// <summary>Authoring step: bakes (or clears) the smoothed normals of the static mesh children.</summary>
    public void Bake()
    {
        if ((!precomputeOutline && bakeKeys.Count != 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }

        if (precomputeOutline && bakeKeys.Count == 0)
        {
            foreach (var mesh in StaticMeshes().Distinct())
            {
                bakeKeys.Add(mesh);
                bakeValues.Add([.. SmoothNormals(mesh)]);
            }
        }
    }

    /// <summary>
    /// Vertices at one position share the normalised sum of their normals; a vertex alone keeps its own.
    /// </summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var result = new Vector3[mesh.Vertices.Length];
        var groups = new Dictionary<Vector3, List<int>>();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            result[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.Zero;
            if (!groups.TryGetValue(mesh.Vertices[i], out var g))
            {
                g = [];
                groups[mesh.Vertices[i]] = g;
            }

            g.Add(i);
        }

        foreach (var g in groups.Values)
        {
            if (g.Count < 2)
            {
                continue;
            }

            var sum = Vector3.Zero;
            foreach (var i in g)
            {
                sum += result[i];
            }

            var n = MathUtil.SafeNormalize(sum);
            foreach (var i in g)
            {
                result[i] = n;
            }
        }

        return result;
    }

    private void LoadSmoothNormals()
    {
        var smoothed = S.SmoothedNormals;
        foreach (var mesh in StaticMeshes())
        {
            if (smoothed.ContainsKey(mesh))
            {
                continue;
            }

            var index = bakeKeys.IndexOf(mesh);
            smoothed[mesh] = index >= 0 && index < bakeValues.Count ? [.. bakeValues[index]] : SmoothNormals(mesh);
        }
    }

    private IEnumerable<Mesh> StaticMeshes()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not null)
            {
                yield return r.Mesh;
            }
        }
    }
}

/// <summary>The outline shader's settings: colour, width and depth test.</summary>
public sealed class OutlineMaterial
{
    public string Name { get; set; } = "Outline";

    public Color OutlineColor { get; set; } = Color.White;

    public float OutlineWidth { get; set; } = 2f;

    public int ZTest { get; set; } = OutlineToolManual.ZAlways;

    public static OutlineMaterial Copy(OutlineMaterial? source, string name) => new()
    {
        Name = name,
        OutlineColor = source?.OutlineColor ?? Color.White,
        OutlineWidth = source?.OutlineWidth ?? 2f,
        ZTest = source?.ZTest ?? OutlineToolManual.ZAlways,
    };
}

/// <summary>The outlines one running game shows and the smoothed normals of the meshes they push out along.</summary>
internal sealed class OutlineState
{
    public List<OutlineToolManual> Active { get; } = [];

    public Dictionary<Mesh, Vector3[]> SmoothedNormals { get; } = [];
}
