using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return MinMax(min, max);
    }
}

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (a share of the parent's size,
/// min and max), a pivot (a share of its own size), a size delta and an anchored position (the pivot's
/// offset from the anchor reference point). The local position of the underlying transform follows the
/// anchored position, so parents that change size carry their children along; a caller that writes the
/// local position directly (a slide tween) moves the anchored position with it.
/// Coordinates are canvas units, y up; a screen canvas maps them onto pixels with the origin bottom left.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchored;
    private Vector2 syncedRef;
    private Vector2 syncedLocal;
    private bool synced;

    public RectTransform()
    {
    }

    public RectTransform(Vector2 size) => sizeDelta = size;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            Sync();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            Sync();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            Sync();
        }
    }

    /// <summary>The size beyond what the anchors span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Sync();
            sizeDelta = value;
            Sync();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchored;
        }
        set
        {
            Sync();
            anchored = value;
            WriteLocal();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            LocalPosition = new Vector3(LocalPosition.X, LocalPosition.Y, value.Z);
        }
    }

    /// <summary>The parent's rectangle in its own local space; the plain size delta for a root element.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>This element's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        var sd = SizeDelta;
        if (i == 0)
        {
            sd.X = size - span;
        }
        else
        {
            sd.Y = size - span;
        }

        SizeDelta = sd;
    }

    /// <summary>Anchors and pivot at one spot of the parent (both anchors equal), keeping nothing else.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivotAt, Vector2 anchoredPosition, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt;
        sizeDelta = size;
        synced = false;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        synced = false;
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Corners in world space (screen pixels for a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The screen-space bounding box of the element (pixels, origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>True when the screen point (pixels, origin bottom left) lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        SyncChain();
        var local = Vector3.Transform(new Vector3(screen, 0), WorldToLocalMatrix);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a screen point into this element's local space (rect coordinates).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        SyncChain();
        var local = Vector3.Transform(new Vector3(screen, 0), WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings this element and its ancestors in line with their anchored positions.</summary>
    public void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    /// <summary>
    /// Keeps the local position and the anchored position in agreement: a local position written from
    /// outside becomes the new anchored position; a moved anchor reference moves the local position.
    /// </summary>
    internal void Sync()
    {
        var reference = AnchorReference();
        var local = LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (!synced)
        {
            anchored = localXY - reference;
            synced = true;
            syncedRef = reference;
            syncedLocal = localXY;
            return;
        }

        if (localXY != syncedLocal)
        {
            anchored = localXY - reference;
            syncedLocal = localXY;
            syncedRef = reference;
        }
        else if (reference != syncedRef)
        {
            WriteLocal(reference);
        }
    }

    private void WriteLocal() => WriteLocal(AnchorReference());

    private void WriteLocal(Vector2 reference)
    {
        var xy = reference + anchored;
        syncedRef = reference;
        syncedLocal = xy;
        synced = true;
        var z = LocalPosition.Z;
        if (LocalPosition.X != xy.X || LocalPosition.Y != xy.Y)
        {
            LocalPosition = new Vector3(xy, z);
        }
    }

    /// <summary>Where the pivot sits when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } p)
        {
            return Vector2.Zero;
        }

        var pr = p.Rect;
        var a = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return pr.Min + (pr.Size * a);
    }

    private Vector2 ParentSize() => ParentRect?.Rect.Size ?? Vector2.Zero;

    private Vector2 ComputeSize()
    {
        var ps = ParentSize();
        return (ps * (anchorMax - anchorMin)) + sizeDelta;
    }
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
