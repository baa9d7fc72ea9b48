/*
 * Scrolls a content rectangle inside a view rectangle, driven by pointer drags, leftover velocity
 * or a normalised position set from code. OnBeginDrag records where pointer and content started,
 * OnDrag places the content from the total travel, and after OnEndDrag LateUpdate takes over to
 * glide or spring it. LateUpdate also samples the velocity during the drag, which is what the
 * glide starts from. Offset is the shared range check, measured in the view's local space, and the
 * movement type decides how its correction is applied.
 */
using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>
/// Offset reports no correction for Unrestricted; Elastic and Clamped share the same range and
/// differ only in how OnDrag and LateUpdate apply the correction.
/// </summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edge and springs back.</summary>
    Elastic,

    /// <summary>The content stays inside the viewport's range.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; on release the
/// content keeps gliding with its velocity, slowing by <see cref="DecelerationRate"/> per second,
/// and is held (or sprung back) within range. Normalised positions run 0..1 (left→right, bottom→top).
/// </summary>
public sealed class ScrollRect : GameBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Pointer position at drag start in the view's local space, which does not shift as the
    /// content moves.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private bool dragging;
    /// <summary>
    /// Anchored position at the end of the last LateUpdate that got past its guards; the drag
    /// velocity is measured against it.
    /// </summary>
    private Vector2 prevPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll rect's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When off, SetContentPosition keeps the current X, so drags and glides leave it alone;
    /// setting a normalised position still moves that axis.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Carries the new normalised position. Writing the content's anchored position directly does
    /// not raise it.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Without a Viewport, this object's own transform must be a RectTransform or the cast throws.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// The setter moves one axis after the other, so listeners can be called twice and see the
    /// first call with only X updated.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Stops a running glide before any drag begins, so content caught in motion does not drift on
    /// under the pointer.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        // Layout has to be current before the start positions are read, or later deltas would be
        // taken from stale ones.
        UISystem.Of(GameObject.Engine).UpdateLayout();
        pointerStartLocal = ViewRect.ScreenToLocal(eventData.Position);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null)
        {
            return;
        }

        // Works from the total travel since the drag began, not from the last event, so
        // rubber-band damping never accumulates and pulling back retraces the same path.
        var local = ViewRect.ScreenToLocal(eventData.Position);
        var delta = local - pointerStartLocal;
        var pos = contentStart + delta;
        var offset = Offset(pos - Content.AnchoredPosition);
        // Puts the content exactly at the edge. Clamped stops there; Elastic then gives back a
        // damped part of the overshoot.
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var vs = ViewRect.Rect.Size;
            if (offset.X != 0)
            {
                pos.X -= Rubber(offset.X, vs.X);
            }

            if (offset.Y != 0)
            {
                pos.Y -= Rubber(offset.Y, vs.Y);
            }
        }

        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // A zero step must not go on: the velocity sample and SmoothDamp both divide by dt.
        if (dt <= 0)
        {
            return;
        }

        var offset = Offset(Vector2.Zero);
        // The offset is tested as well as the velocity, so content at rest but out of range, for
        // instance after a resize, is still brought back.
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? v.X : v.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var target = p + off;
                    p = SmoothDamp(p, target, ref vel, Elasticity, dt);
                    // Only the leftover speed is dropped; the spring still closes the remaining
                    // gap, since SmoothDamp moves toward the target even from zero velocity.
                    if (MathF.Abs(vel) < 1)
                    {
                        vel = 0;
                    }
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to 135 after one second however many frames that took. Decay
                    // alone would never reach zero, hence the cut-off below 1.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1)
                    {
                        vel = 0;
                    }

                    p += vel * dt;
                }
                else
                {
                    vel = 0;
                }

                if (axis == 0)
                {
                    pos.X = p;
                    v.X = vel;
                }
                else
                {
                    pos.Y = p;
                    v.Y = vel;
                }
            }

            Velocity = v;
            if (MovementType == MovementType.Clamped)
            {
                // Checks the position about to be written, not the current one, and ends the speed
                // on an axis that hit its edge.
                var o = Offset(pos - Content.AnchoredPosition);
                pos += o;
                if (o.X != 0)
                {
                    v.X = 0;
                }

                if (o.Y != 0)
                {
                    v.Y = 0;
                }

                Velocity = v;
            }

            SetContentPosition(pos);
        }

        if (dragging && Inertia)
        {
            var newVel = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends in the new speed to smooth out jitter: a 0.02 s frame contributes 20%, and
            // one of 0.1 s or longer replaces the old value.
            Velocity = Vector2.Lerp(Velocity, newVel, Math.Min(dt * 10, 1));
        }

        prevPosition = Content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 pos)
    {
        var cur = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            pos.X = cur.X;
        }

        if (!Vertical)
        {
            pos.Y = cur.Y;
        }

        // Listeners hear only of real changes, so a glide on a switched-off axis raises nothing.
        if (pos != cur)
        {
            Content.AnchoredPosition = pos;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// Damps an overshoot so that it approaches, but never reaches, the view's size, keeping its
    /// sign. An overshoot of 100 in a view of 200 gives (1 - 1/1.275) * 200, about 43.
    /// </summary>
    private static float Rubber(float overStretching, float viewSize) =>
        (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1)) + 1))) * viewSize * MathF.Sign(overStretching);

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        var view = ViewRect;
        var c = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var inv = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives an enclosing box even if the content is
        // rotated or flipped relative to the view.
        foreach (var w in corners)
        {
            var l = Vector3.Transform(w, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }

        return Rect.MinMax(min, max);
    }

    /// <summary>How far the content must move (after a move by <paramref name="delta"/>) to sit back in range.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        var min = b.Min + delta;
        var max = b.Max + delta;
        var offset = Vector2.Zero;
        // With a view of 0..100 and content that would land at 20..320, the low edge leaves a gap,
        // so the correction is -20. Content larger than the view can leave a gap on one side only.
        for (var axis = 0; axis < 2; axis++)
        {
            var vMin = axis == 0 ? view.X : view.Y;
            var vMax = axis == 0 ? view.XMax : view.YMax;
            var cMin = axis == 0 ? min.X : min.Y;
            var cMax = axis == 0 ? max.X : max.Y;
            var size = cMax - cMin;
            float o = 0;
            if (size <= vMax - vMin)
            {
                // smaller than the view: keep its start edge (left, top) at the view's
                o = axis == 0 ? vMin - cMin : vMax - cMax;
            }
            else if (cMin > vMin)
            {
                o = vMin - cMin;
            }
            else if (cMax < vMax)
            {
                o = vMax - cMax;
            }

            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        var vMin = axis == 0 ? view.X : view.Y;
        var cMin = axis == 0 ? b.X : b.Y;
        var range = (axis == 0 ? b.Width - view.Width : b.Height - view.Height);
        // Nothing to scroll, and dividing by the range would blow up. Content that fits and rests
        // at its start edge reads 0 horizontally, or 1 vertically when it sits above the view's
        // bottom.
        if (range <= 0.0001f)
        {
            return cMin > vMin + 0.001f ? 1 : 0;
        }

        // With the view starting at 0, a range of 200 and the content starting at -50, this gives
        // 0.25.
        return (vMin - cMin) / range;
    }

    /// <summary>
    /// Inverts GetNormalized: the value picks where the content's low edge should be, and the
    /// content moves by the difference. The value is not clamped, and velocity and axis switches
    /// are ignored.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        var vMin = axis == 0 ? view.X : view.Y;
        var cMin = axis == 0 ? b.X : b.Y;
        var range = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        var targetMin = vMin - (value * range);
        var move = targetMin - cMin;
        if (MathF.Abs(move) < 0.0001f)
        {
            return;
        }

        var pos = Content.AnchoredPosition;
        if (axis == 0)
        {
            pos.X += move;
        }
        else
        {
            pos.Y += move;
        }

        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Critically damped approach of a value toward a target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the smoothing time is zero or negative.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Polynomial approximation of e^-x: for a smooth time of 0.1 and dt of 0.02, x is 0.4 and
        // the result about 0.67.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        // True when the step reached or passed the target, from either side; landing exactly on it
        // leaves the velocity at zero, so the value does not oscillate.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }

        return result;
    }
}
