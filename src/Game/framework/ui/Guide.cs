using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.UI;

/// <summary>Named shader-style parameters of a UI effect ("_Center", "_Silder"), read by the graphic that draws it.</summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetVector(string name, Vector4 v) => vectors[name] = v;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetFloat(string name, float v) => floats[name] = v;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);
}

/// <summary>
/// Dims the whole rectangle except a round hole: centre "_Center" and radius "_Silder" of its
/// material, in the space of <see cref="Space"/> (the canvas).
/// </summary>
public sealed class GuideHoleGraphic : Graphic
{
    public UIMaterial Material { get; set; } = new();

    public RectTransform? Space { get; set; }

    protected override void Populate(UIDrawList list, float groupAlpha)
    {
        var c = Color * Tint;
        c.A *= groupAlpha;
        if (c.A <= 0.001f)
        {
            return;
        }

        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        var cv = Material.GetVector("_Center");
        var centre = new Vector2(cv.X, cv.Y);
        if (Space is not null)
        {
            var world = Space.TransformPoint(new Vector3(centre, 0));
            var local = rt.InverseTransformPoint(world);
            centre = new Vector2(local.X, local.Y);
        }

        var radius = Math.Max(0, Material.GetFloat("_Silder"));

        // the dim is laid in pieces that never overlap, so it is one even shade: four bands round the
        // square that holds the hole, and inside the square a ring of wedges from the circle out to the
        // square's sides (its corners fall on wedge edges, every 45°)
        var lo = centre - new Vector2(radius);
        var hi = centre + new Vector2(radius);
        var bandLo = Vector2.Clamp(lo, r.Min, r.Max);
        var bandHi = Vector2.Clamp(hi, r.Min, r.Max);
        Band(list, m, new Vector2(r.X, bandHi.Y), r.Max, c);
        Band(list, m, r.Min, new Vector2(r.XMax, bandLo.Y), c);
        Band(list, m, new Vector2(r.X, bandLo.Y), new Vector2(bandLo.X, bandHi.Y), c);
        Band(list, m, new Vector2(bandHi.X, bandLo.Y), new Vector2(r.XMax, bandHi.Y), c);
        if (radius <= 0)
        {
            return;
        }

        const int Steps = 72;
        var square = new Rect(lo.X, lo.Y, radius * 2, radius * 2);
        for (var i = 0; i < Steps; i++)
        {
            var a0 = MathF.Tau * i / Steps;
            var a1 = MathF.Tau * (i + 1) / Steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var p0 = centre + (d0 * radius);
            var p1 = centre + (d1 * radius);
            var q0 = centre + (d0 * EdgeDistance(square, centre, d0));
            var q1 = centre + (d1 * EdgeDistance(square, centre, d1));
            list.Triangle(m, p0, q0, q1, Vector2.Zero, Vector2.Zero, Vector2.Zero, c, null);
            list.Triangle(m, p0, q1, p1, Vector2.Zero, Vector2.Zero, Vector2.Zero, c, null);
        }
    }

    private static void Band(UIDrawList list, Matrix4x4 m, Vector2 min, Vector2 max, Color c)
    {
        if (max.X - min.X > 0.01f && max.Y - min.Y > 0.01f)
        {
            list.Quad(m, min, max, Vector2.Zero, Vector2.Zero, c, null);
        }
    }

    /// <summary>Distance from <paramref name="p"/> along <paramref name="d"/> to the rectangle's edge.</summary>
    private static float EdgeDistance(Rect r, Vector2 p, Vector2 d)
    {
        var t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = Math.Min(t, (r.XMax - p.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = Math.Min(t, (r.X - p.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = Math.Min(t, (r.YMax - p.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = Math.Min(t, (r.Y - p.Y) / d.Y);
        }

        return Math.Max(0, t == float.MaxValue ? 0 : t);
    }
}

/// <summary>Passes presses on a mask on to the target object when the pointer is over it.</summary>
public sealed class EventPermeate : GameBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public GameObject? target;

    private bool Over(PointerEventData d) => target.Exists() && target!.ActiveInHierarchy && target.Transform is RectTransform rt && rt.ContainsScreenPoint(d.Position);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Over(eventData))
        {
            ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, eventData, static (h, d) => h.OnPointerDown(d));
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (target.Exists())
        {
            ExecuteEvents.ExecuteHierarchy<IPointerUpHandler>(target, eventData, static (h, d) => h.OnPointerUp(d));
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Over(eventData))
        {
            ExecuteEvents.ExecuteHierarchy<IPointerClickHandler>(target, eventData, static (h, d) => h.OnPointerClick(d));
        }
    }
}

/// <summary>
/// The tutorial spotlight: a full-screen dimming mask whose round hole closes from the whole screen
/// onto the button to press, with a finger under it; presses on the mask reach the button.
/// </summary>
public sealed class Guide : GameBehaviour
{
    public const string CenterProperty = "_Center";
    public const string RadiusProperty = "_Silder";

    public Image? target;
    public Image? finger;
    public UIMaterial material = new();
    public float diameter;
    public float current;
    public Vector3[] corners = new Vector3[4];
    public float yVelocity;
    private bool placed;

    protected override void Awake()
    {
        if (target is null)
        {
            Log.Error("没有设置引导的目标按扭");
        }

        var permeate = GetComponent<EventPermeate>() ?? GameObject.AddComponent<EventPermeate>();
        permeate.target = target?.GameObject;
        if (GetComponent<GuideHoleGraphic>() is { } hole)
        {
            hole.Material = material;
        }
    }

    protected override void Start() => Place();

    /// <summary>Puts the hole over the target and opens it to the whole screen.</summary>
    private Vector2 placedFor;

    public void Place()
    {
        if (target is null || Transform.Parent?.Parent is not RectTransform canvas)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        var trt = target.RectTransform;
        trt.GetWorldCorners(corners);
        var worldCentre = (corners[0] + corners[2]) * 0.5f;
        var c3 = canvas.InverseTransformPoint(worldCentre);
        var centre = new Vector2(c3.X, c3.Y);
        material.SetVector(CenterProperty, new Vector4(centre, 0, 0));
        if (GetComponent<GuideHoleGraphic>() is { } hole)
        {
            hole.Space = canvas;
        }

        var a = canvas.InverseTransformPoint(corners[0]);
        var b = canvas.InverseTransformPoint(corners[2]);
        diameter = Vector3.Distance(a, b) * 0.5f;
        var cr = canvas.Rect;
        current = 0;
        foreach (var k in new[] { cr.Min, cr.Max, new Vector2(cr.X, cr.YMax), new Vector2(cr.XMax, cr.Y) })
        {
            current = Math.Max(current, Vector2.Distance(centre, k));
        }

        material.SetFloat(RadiusProperty, current);
        PlaceFinger(worldCentre, canvas);
        placedFor = cr.Size;
        placed = true;
    }

    // the finger points up at the target from below; where the target sits too low for that (the upgrade
    // row at the foot of the screen) it points down at it from above
    private void PlaceFinger(Vector3 worldCentre, RectTransform canvas)
    {
        if (finger is null)
        {
            return;
        }

        finger.Transform.Position = worldCentre;
        var fl = finger.Transform.LocalPosition;
        var reach = finger.RectTransform.Rect.Height * 0.5f;
        var below = canvas.InverseTransformPoint(finger.Transform.Parent!.TransformPoint(new Vector3(fl.X, fl.Y - FingerOffset - reach, fl.Z)));
        var fits = below.Y >= canvas.Rect.Y;
        finger.Transform.LocalPosition = new Vector3(fl.X, fl.Y + (fits ? -FingerOffset : FingerOffset), fl.Z);
        finger.Transform.LocalScale = new Vector3(1, fits ? 1 : -1, 1);
    }

    private const float FingerOffset = 150f;

    protected override void Update()
    {
        // a window that changes shape moves the target: the hole and the finger follow it
        if (placed && Transform.Parent?.Parent is RectTransform canvas && canvas.Rect.Size != placedFor && target is not null)
        {
            var keep = current;
            Place();
            current = keep;
            material.SetFloat(RadiusProperty, current);
        }

        if (!placed || MathF.Abs(current - diameter) < 0.01f)
        {
            return;
        }

        current = ScrollRect.SmoothDamp(current, diameter, ref yVelocity, 0.3f, Math.Max(Time.DeltaTime, 1e-4f));
        material.SetFloat(RadiusProperty, current);
    }
}

/// <summary>Something that reports each level gained (the attribute upgrade control does).</summary>
public interface ILevelUpNotifier
{
    void AddLevelUpListener(ED_Void listener);

    void RemoveLevelUpListener(ED_Void listener);
}

/// <summary>
/// The first-upgrade tutorial panel: it shows the upgrade control under the spotlight and, on the
/// first upgrade, reports the end, remembers it ("Guider1" = 1) and fades itself out.
/// </summary>
public sealed class GuidePanel : UITool
{
    public const string Path = "UI/Prefabs/GuidePanel";
    public const string DoneKey = "Guider1";

    public ILevelUpNotifier? attributeLevelUp;
    public ED_Void? ED_OnOver;
    private bool over;

    public override void SuperOnAwake()
    {
        attributeLevelUp ??= GetComponentInChildren<ILevelUpNotifier>(includeInactive: true);
        attributeLevelUp?.AddLevelUpListener(OnLevelUp);
    }

    public override void SuperOnStart()
    {
    }

    // the channel adapter's native video area stays hidden while the guide shows
    protected override void OnEnable() => NuvoManager.instance.isCanNotShowPax = true;

    protected override void OnDisable()
    {
        if (NuvoManager.Live is not { } adapter)
        {
            return;
        }

        adapter.isCanNotShowPax = false;
        if (adapter.isMainPanel)
        {
            adapter.OnShowPax();
        }
    }

    protected override void OnDestroy() => attributeLevelUp?.RemoveLevelUpListener(OnLevelUp);

    /// <summary>The first upgrade ends the guide.</summary>
    public void OnLevelUp()
    {
        if (over)
        {
            return;
        }

        over = true;
        ED_OnOver?.Invoke();
        GamePlayerPrefs.SetInt(DoneKey, 1);
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Engine.Tweening.Ease.Linear);
    }
}
