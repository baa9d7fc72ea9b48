using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Screens;

/// <summary>
/// A 3D model standing in a slot of the interface: its meshes draw on the canvas (lit by the scene's
/// sun, clipped by the list's mask like any picture), scaled so the model fills the slot, turning about
/// its upright axis. The model's own behaviours (animator, bullet flight) are switched off: only its
/// meshes show. The not-yet-available look swaps every renderer's material.
/// </summary>
public sealed class ModelPortrait : GameBehaviour
{
    /// <summary>Seconds per turn; 0 keeps the model still.</summary>
    public float TurnSeconds = 6f;

    /// <summary>Degrees of the model's turn now.</summary>
    public float Yaw;

    /// <summary>How far the view looks down on the model, in degrees.</summary>
    public float Pitch = 14f;

    /// <summary>Stands a model that points along +Z (a bullet) on its end.</summary>
    public bool Upright;

    /// <summary>Share of the slot the model's widest extent may fill.</summary>
    public float Fill = 0.9f;

    private readonly List<(MeshRenderer Renderer, Material? Own)> renderers = [];
    private Transform? turner;
    private Transform? model;
    private Vector3 centre;
    private float radius = 1f;
    private Material? tinted;
    private Color? tint;

    public int TriangleCount { get; private set; }

    public bool HasModel => renderers.Count > 0;

    /// <summary>The model's mesh renderers, drawn on the canvas.</summary>
    public IEnumerable<MeshRenderer> Renderers => renderers.Select(r => r.Renderer);

    /// <summary>Pixels per model unit the slot gives the model now.</summary>
    public float Scale => turner?.LocalScale.X ?? 0f;

    /// <summary>
    /// Makes a portrait of the model at <paramref name="path"/> filling <paramref name="parent"/>, or returns null
    /// when no such model is registered.
    /// </summary>
    public static ModelPortrait? Create(string path, Transform parent, string name = "portrait")
    {
        var prefab = Resources.LoadPrefab(path);
        if (prefab is null)
        {
            return null;
        }

        var rt = UIFactory.Stretched(name, parent);
        var portrait = rt.GameObject.AddComponent<ModelPortrait>();
        portrait.Show(prefab.Instantiate());
        return portrait.HasModel ? portrait : null;
    }

    /// <summary>Shows <paramref name="instance"/> in this slot.</summary>
    public void Show(GameObject instance)
    {
        renderers.Clear();
        TriangleCount = 0;
        var turnerGo = new GameObject("turner");
        turner = turnerGo.Transform;
        turner.SetParent(Transform, worldPositionStays: false);
        model = instance.Transform;
        model.SetParent(turner, worldPositionStays: false);
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        model.LocalScale = Vector3.One;
        foreach (var behaviour in instance.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (behaviour is not MeshRenderer)
            {
                behaviour.Enabled = false;
            }
        }

        if (instance.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
        {
            animator.Enabled = false;
        }

        var toModel = model.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            {
                continue;
            }

            r.CastShadows = false;
            renderers.Add((r, r.Material));
            TriangleCount += mesh.Indices.Length / 3;
            var m = r.MeshOffset * r.Transform.LocalToWorldMatrix * toModel;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        if (renderers.Count > 0)
        {
            centre = (min + max) * 0.5f;
            radius = Math.Max(1e-4f, (max - min).Length() * 0.5f);
        }

        Place();
    }

    /// <summary>Draws every surface in <paramref name="color"/> (null: the model's own materials).</summary>
    public void SetTint(Color? color)
    {
        tint = color;
        if (color is { } c)
        {
            tinted ??= new Material(c, "skin_-2");
            tinted.Color = c;
        }

        foreach (var (r, own) in renderers)
        {
            r.Material = color is null ? own : tinted;
        }
    }

    public Color? Tint => tint;

    protected override void LateUpdate()
    {
        if (turner is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (TurnSeconds > 0)
        {
            Yaw = (Yaw + (360f * Time.UnscaledDeltaTime / TurnSeconds)) % 360f;
        }

        Place();
    }

    // the model's centre on the slot's centre, its widest extent across the slot
    private void Place()
    {
        if (turner is null || model is null)
        {
            return;
        }

        var size = (Transform as RectTransform)?.Rect.Size ?? new Vector2(256, 128);
        var scale = Fill * 0.5f * Math.Min(size.X, Upright ? size.Y : size.Y * 2.2f) / radius;
        turner.LocalScale = new Vector3(scale);
        var upright = Upright ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f) : Quaternion.Identity;

        // rifles point along +Z: turned a quarter, the barrel lies across the slot
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Yaw + 90f) * MathF.PI / 180f);
        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathF.PI / 180f);

        // stood up first, then turned, then seen from a little above
        turner.LocalRotation = look * turn * upright;
        model.LocalPosition = -centre;
    }
}
