using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.UI;

/// <summary>A graphic as the canvases see it this frame: its clip, group alpha and whether it can catch the pointer.</summary>
public readonly record struct UIElementEntry(Graphic Graphic, Canvas Canvas, Rect? Clip, float Alpha, bool BlocksRaycasts);

/// <summary>
/// A 3D model on a canvas this frame: its clip and group alpha, and the graphic it draws before (its place in
/// the canvas's drawing order, <see cref="UISystem.Walk"/>'s count when it is the last).
/// </summary>
public readonly record struct UIModelEntry(MeshRenderer Renderer, Canvas Canvas, Rect? Clip, float Alpha, int Before);

/// <summary>
/// Keeps the enabled canvases of one engine, fits them to the window, runs the layout pass, and walks
/// them in drawing order for the pointer (topmost first) and for the host's drawing.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UIElementEntry> entries = [];
    private readonly List<UIModelEntry> models = [];
    private readonly List<Canvas> sorted = [];

    public override int Order => -100;

    public const float MinUserScale = 0.5f;
    public const float MaxUserScale = 2f;

    private float userScale = 1f;

    public static UISystem Of(GameEngine engine) => engine.GetSystem<UISystem>();

    /// <summary>The player's size for the whole UI (1 = as designed); multiplies every scaled canvas.</summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return sorted;
        }
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            canvases.Add(c);
        }

        Engine.GetSystem<EventSystem>();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
    }

    private void Sort()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                sorted.Add(c);
            }
        }

        sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Serial.CompareTo(b.Serial));
    }

    /// <summary>Fits root canvases to the window, syncs anchored positions and applies layout groups.</summary>
    public void UpdateLayout()
    {
        Sort();
        foreach (var c in sorted)
        {
            if (IsRootCanvas(c))
            {
                c.FitTo(Engine.ScreenWidth, Engine.ScreenHeight);
            }
        }

        foreach (var c in sorted)
        {
            LayoutPass(c.Transform);
        }
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { Enabled: true })
            {
                return false;
            }
        }

        return true;
    }

    private static void LayoutPass(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (t is RectTransform rt)
        {
            rt.Sync();
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter is { Enabled: true })
            {
                fitter.Fit();
            }

            var group = go.GetComponent<LayoutGroup>();
            if (group is { Enabled: true })
            {
                group.SetLayout();
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            LayoutPass(t.GetChild(i));
        }
    }

    /// <summary>Every drawable graphic, in drawing order (bottom first). Runs the layout pass first.</summary>
    public IReadOnlyList<UIElementEntry> Walk()
    {
        UpdateLayout();
        entries.Clear();
        models.Clear();
        foreach (var c in sorted)
        {
            Visit(c, c.Transform, null, 1f, true, true);
        }

        return entries;
    }

    private void Visit(Canvas canvas, Transform t, Rect? clip, float alpha, bool blocks, bool isCanvasRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (!isCanvasRoot && go.GetComponent<Canvas>() is { Enabled: true })
        {
            return; // a nested canvas draws in its own turn
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }

        var mask = go.GetComponent<Mask>();
        var ownClip = clip;
        if (mask is { Enabled: true } && t is RectTransform mrt)
        {
            var sr = mrt.ScreenRect;
            ownClip = clip is { } outer ? outer.Intersect(sr) : sr;
        }

        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic g && g.Enabled && !g.IsDestroyed && t is RectTransform)
            {
                var showing = mask is not { Enabled: true } || mask.ShowMaskGraphic;
                entries.Add(new UIElementEntry(g, canvas, showing ? clip : ownClip, showing ? alpha : 0f, blocks));
            }
            else if (list[i] is MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: not null } model)
            {
                models.Add(new UIModelEntry(model, canvas, ownClip, alpha, entries.Count));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(canvas, t.GetChild(i), ownClip, alpha, blocks, false);
        }
    }

    /// <summary>
    /// The graphics under a screen point (pixels, origin bottom left), topmost first: higher canvases
    /// first, then later in the hierarchy first. Skips graphics that are not raycast targets, sit
    /// under a group that does not block raycasts, or lie outside their mask.
    /// </summary>
    public void Raycast(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        var all = Walk();
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget)
            {
                continue;
            }

            if (e.Clip is { } clip && !clip.Contains(screen))
            {
                continue;
            }

            if (e.Graphic.Raycast(screen))
            {
                results.Add(e.Graphic);
            }
        }
    }

    /// <summary>The models on the canvases, in drawing order, as the last <see cref="Walk"/> found them.</summary>
    public IReadOnlyList<UIModelEntry> Models => models;

    /// <summary>
    /// Fills <paramref name="list"/> with this frame's drawing, canvases in sort order. Models go in at their
    /// place among the graphics, unless their mask hides them whole or a canvas group has faded them out.
    /// </summary>
    public void BuildDrawList(UIDrawList list)
    {
        list.Clear();
        var all = Walk();
        var nextModel = 0;
        for (var i = 0; i < all.Count; i++)
        {
            nextModel = AddModels(list, nextModel, i);
            var e = all[i];
            list.Clip = e.Clip;
            list.CanvasOrder = e.Canvas.SortingOrder;
            if (e.Alpha > 0.001f)
            {
                try
                {
                    e.Graphic.Populate(list, e.Alpha);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"drawing {e.Graphic}");
                }
            }
        }

        AddModels(list, nextModel, int.MaxValue);
        list.Clip = null;
    }

    private int AddModels(UIDrawList list, int next, int before)
    {
        for (; next < models.Count && models[next].Before <= before; next++)
        {
            var m = models[next];
            var toScreen = m.Renderer.MeshOffset * m.Renderer.Transform.LocalToWorldMatrix;
            if (m.Alpha <= 0.001f || !CanvasModels.MayShow(m.Renderer.Mesh!, toScreen, m.Clip, Engine.ScreenWidth, Engine.ScreenHeight))
            {
                continue;
            }

            list.Clip = m.Clip;
            list.CanvasOrder = m.Canvas.SortingOrder;
            list.Model(m.Renderer, toScreen, m.Alpha);
        }

        return next;
    }

    protected internal override void OnSceneUnloaded(Scene scene) => canvases.RemoveAll(c => c.IsDestroyed);
}
