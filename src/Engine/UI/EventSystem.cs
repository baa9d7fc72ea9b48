using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>What a pointer handler learns about the pointer (positions in screen pixels, origin bottom left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The topmost object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object whose enter handler ran last (the hovered one).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Cleared when a drag starts, so a drag never ends in a click.</summary>
    public bool EligibleForClick { get; set; }

    public float ClickTime { get; set; }

    public int ClickCount { get; set; }

    public bool IsPressed { get; set; }

    public int Button => 0;
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Finding and calling handlers on objects and up their hierarchy.</summary>
public static class ExecuteEvents
{
    /// <summary>True when the object has an enabled, active component implementing T.</summary>
    public static bool CanHandle<T>(GameObject go)
        where T : class, IEventSystemHandler
    {
        foreach (var c in go.ComponentList)
        {
            if (c is T && c is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first object from <paramref name="go"/> upwards that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go)
        where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Calls every T handler on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed)
        {
            return false;
        }

        var any = false;
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is T handler && c is Behaviour { IsActiveAndEnabled: true })
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{typeof(T).Name} on '{go.Name}'");
                }
            }
        }

        return any;
    }

    /// <summary>Runs T on the first object up the hierarchy that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null)
        {
            Execute(target, data, call);
        }

        return target;
    }
}

/// <summary>
/// Delivers the pointer (the mouse, standing in for a finger) to UI elements at the start of every
/// frame: enter/exit, down, up, click, and begin-drag/drag/end-drag, each to the topmost element under
/// the pointer that handles it. A group that does not block raycasts lets the pointer through.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly List<Graphic> hits = [];
    private Vector2 lastPosition;
    private bool hasLast;

    public override int Order => -90;

    public PointerEventData Pointer { get; } = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>True when the pointer was over a raycast target at the start of this frame.</summary>
    public bool PointerOverUIThisFrame { get; private set; }

    public static EventSystem Current => GameEngine.RequireCurrent().GetSystem<EventSystem>();

    /// <summary>Whether the pointer is over any UI element that catches it (the aiming code asks before it aims).</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var engine = GameEngine.RequireCurrent();
            var es = engine.GetSystem<EventSystem>();
            return es.RaycastTop(engine.Input.PointerPosition) is not null;
        }
    }

    /// <summary>Everything under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var list = new List<Graphic>();
        UISystem.Of(Engine).Raycast(screen, list);
        return list;
    }

    /// <summary>The centre of a control in screen pixels (origin bottom left): where a player presses it.</summary>
    public static Vector2 Centre(Selectable control)
    {
        var r = control.RectTransform.ScreenRect;
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    /// <summary>Whether a press at the control's centre would reach it: shown, interactable, on screen and not drawn over.</summary>
    public bool Reaches(Selectable control)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || !control.IsInteractable())
        {
            return false;
        }

        var c = Centre(control);
        if (c.X < 0 || c.Y < 0 || c.X > Engine.ScreenWidth || c.Y > Engine.ScreenHeight)
        {
            return false;
        }

        var top = RaycastTop(c);
        return top is not null && (top == control.GameObject || top.Transform.IsChildOf(control.Transform));
    }

    public GameObject? RaycastTop(Vector2 screen)
    {
        UISystem.Of(Engine).Raycast(screen, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    protected internal override void BeforeFrame()
    {
        if (!Enabled)
        {
            return;
        }

        var input = Engine.Input;
        var pos = input.PointerPosition;
        var data = Pointer;
        data.Delta = hasLast ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLast = true;
        data.Position = pos;

        var current = RaycastTop(pos);
        PointerOverUIThisFrame = current is not null;
        data.PointerCurrentRaycast = current;
        HandleEnterExit(current);

        if (input.GetButtonDown(0))
        {
            Press(current);
        }

        if (data.IsPressed)
        {
            Move();
        }

        if (input.GetButtonUp(0) && data.IsPressed)
        {
            Release(current);
        }

        // the pressed object went away (destroyed or hidden): forget it
        if (data.PointerPress is { } p && (p.IsDestroyed || !p.ActiveInHierarchy))
        {
            data.PointerPress = null;
        }
    }

    private void HandleEnterExit(GameObject? now)
    {
        var data = Pointer;
        var old = data.PointerEnter;
        if (old == now && old is { IsDestroyed: false })
        {
            return;
        }

        if (old is { IsDestroyed: true })
        {
            old = null;
        }

        var common = CommonRoot(old, now);
        for (var t = old?.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
        }

        data.PointerEnter = now;
        for (var t = now?.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private void Press(GameObject? current)
    {
        var data = Pointer;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        data.RawPointerPress = current;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, data, static (h, d) => h.OnPointerDown(d))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        data.PointerPress = pressed;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move()
    {
        var data = Pointer;
        if (data.PointerDrag is not { } drag || drag.IsDestroyed)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }

        if (data.Dragging)
        {
            if (data.PointerPress is not null && data.PointerPress != drag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }

            data.EligibleForClick = false;
            if (data.Delta != Vector2.Zero)
            {
                ExecuteEvents.Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
            }
        }
    }

    private void Release(GameObject? current)
    {
        var data = Pointer;
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            var now = Engine.Clock.UnscaledTime;
            data.ClickCount = now - data.ClickTime < 0.3 ? data.ClickCount + 1 : 1;
            data.ClickTime = (float)now;
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsPressed = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }
}
