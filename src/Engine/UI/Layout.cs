/*
 * Arranges the children of a UI element in a row, a column or a grid, and can size an element to
 * its content. SetLayout gathers the participating children with LayoutChildren, works out sizes
 * and offsets in coordinates that run right and down from the group's top-left corner, and hands
 * each result to PlaceChild, which turns it into anchors, size and position. PreferredSize does
 * the same gathering and measuring but moves nothing, and ContentSizeFitter reads it to size the
 * group's own element. LayoutElement and Mask only hold settings and do no work themselves.
 */
using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>Clips its children (drawing and pointer) to its own rectangle, by scissor.</summary>
public sealed class Mask : GameBehaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Overrides the size a layout group gives an element.</summary>
public sealed class LayoutElement : GameBehaviour
{
    /// <summary>
    /// Leaves the child out of both placement and the group's preferred size, but only while this
    /// component is enabled.
    /// </summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the spare space (0 takes none).</summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Base of the layout groups: arranges the active children of its element each layout pass.</summary>
public abstract class LayoutGroup : GameBehaviour
{
    /// <summary>
    /// A struct property hands out a copy, so changing one margin means assigning a whole new
    /// RectOffset.
    /// </summary>
    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// A hard cast: a group on an object with a plain transform throws here.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The size the group needs for its children (canvas units).</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children; the UI system calls this every layout pass.</summary>
    public abstract void SetLayout();

    // refilled on every call: layout runs each frame, and no caller holds on to the list past its own pass
    private readonly List<RectTransform> layoutChildren = [];

    /// <summary>The active children that take part in the layout, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        // The same list instance is returned each time, so a second call on this group, even
        // through PreferredSize, refills the list an earlier caller is still holding.
        var list = layoutChildren;
        list.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            // Tests the child's own active flag, not its parents', so the result does not depend
            // on whether the group itself is currently shown.
            if (Transform.GetChild(i) is RectTransform rt && rt.GameObject.ActiveSelf)
            {
                var le = rt.GameObject.GetComponent<LayoutElement>();
                if (le is { Enabled: true, IgnoreLayout: true })
                {
                    continue;
                }

                list.Add(rt);
            }
        }

        return list;
    }

    protected static Vector2 Preferred(RectTransform rt)
    {
        // The current rect is the fallback for each axis without an override. PlaceChild writes
        // that same rect, so a size set by one pass is the measurement the next pass starts from.
        var size = rt.Rect.Size;
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            if (le.PreferredWidth >= 0)
            {
                size.X = le.PreferredWidth;
            }

            if (le.PreferredHeight >= 0)
            {
                size.Y = le.PreferredHeight;
            }
        }

        return size;
    }

    protected static float Flexible(RectTransform rt, Axis axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is not { Enabled: true })
        {
            // Negative tells the caller that no share was given, which differs from 0: unset falls
            // back to the force-expand flag, while 0 refuses spare space even when that flag is
            // on.
            return -1;
        }

        return axis == Axis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight;
    }

    /// <summary>Puts a child at a rectangle given from the group's top-left corner (x right, y down).</summary>
    protected void PlaceChild(RectTransform child, float x, float yDown, float w, float h)
    {
        // Both anchors sit on the parent's top-left corner, so SizeDelta is the plain size and the
        // position is that of the pivot, y up. With x 10, yDown 20, size 100 by 40 and a centred
        // pivot, the position becomes (60, -40).
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + (p.X * w), -yDown - ((1 - p.Y) * h));
    }

    protected float AlignOffset(float spare, Axis axis)
    {
        // Relies on TextAnchor running row by row, three values to a row. Value 5 gives column 2
        // and row 1, so all of the spare width but half of the spare height goes before the
        // content.
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var k = axis == Axis.Horizontal ? col : row;
        return spare * (k * 0.5f);
    }
}

/// <summary>Rows or columns of children with spacing; optionally sizes them and stretches them to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool Horizontal { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var kids = LayoutChildren();
            float main = 0, cross = 0;
            foreach (var k in kids)
            {
                var s = Preferred(k);
                main += Horizontal ? s.X : s.Y;
                cross = Math.Max(cross, Horizontal ? s.Y : s.X);
            }

            // The clamp keeps an empty group from subtracting one spacing; its preferred size is
            // then just the padding.
            main += Spacing * Math.Max(0, kids.Count - 1);
            return Horizontal
                ? new Vector2(main + Padding.Left + Padding.Right, cross + Padding.Top + Padding.Bottom)
                : new Vector2(cross + Padding.Left + Padding.Right, main + Padding.Top + Padding.Bottom);
        }
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0)
        {
            return;
        }

        var r = RectTransform.Rect;
        var innerW = r.Width - Padding.Left - Padding.Right;
        var innerH = r.Height - Padding.Top - Padding.Bottom;
        var mainAvail = Horizontal ? innerW : innerH;
        var crossAvail = Horizontal ? innerH : innerW;
        var controlMain = Horizontal ? ChildControlWidth : ChildControlHeight;
        var controlCross = Horizontal ? ChildControlHeight : ChildControlWidth;
        var expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        var axis = Horizontal ? Axis.Horizontal : Axis.Vertical;

        // Up to 64 children the work arrays live on the stack, so the usual per-frame pass
        // allocates nothing; larger groups use the heap to keep stack use bounded.
        Span<float> sizes = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> flex = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        float used = 0, flexTotal = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var p = Preferred(kids[i]);
            sizes[i] = Horizontal ? p.X : p.Y;
            var f = Flexible(kids[i], axis);
            flex[i] = f >= 0 ? f : (expandMain ? 1 : 0);
            used += sizes[i];
            flexTotal += flex[i];
        }

        used += Spacing * (kids.Count - 1);
        var spare = mainAvail - used;
        // Shares the spare space by weight. With 300 available, children of 50 and 100, spacing 10
        // and weights 1 and 3, the spare 140 splits into 35 and 105, giving 85 and 205. The
        // flexTotal test also prevents a division by zero.
        if (controlMain && spare > 0 && flexTotal > 0)
        {
            for (var i = 0; i < kids.Count; i++)
            {
                sizes[i] += spare * flex[i] / flexTotal;
            }

            spare = 0;
        }

        // Without control over sizes, expanding widens each child's slot instead of the child. A
        // spare 140 over two children adds 70 per slot, and the half added to mainPos below
        // centres each child in its slot.
        var extraPerChild = !controlMain && expandMain && spare > 0 ? spare / kids.Count : 0;
        if (extraPerChild > 0)
        {
            spare = 0;
        }

        // Children that overflow start at the leading padding whatever the alignment, because
        // negative spare counts as zero.
        var pos = AlignOffset(Math.Max(0, spare), axis);
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var p = Preferred(k);
            // Stretching across needs both the control and the expand flag; with either one off
            // the child keeps its preferred cross size.
            var crossSize = controlCross && expandCross ? crossAvail : (Horizontal ? p.Y : p.X);
            var crossPos = AlignOffset(crossAvail - crossSize, Horizontal ? Axis.Vertical : Axis.Horizontal);
            var mainSize = sizes[i];
            var mainPos = pos + (extraPerChild * 0.5f);
            if (Horizontal)
            {
                PlaceChild(k, Padding.Left + mainPos, Padding.Top + crossPos, mainSize, crossSize);
            }
            else
            {
                PlaceChild(k, Padding.Left + crossPos, Padding.Top + mainPos, crossSize, mainSize);
            }

            pos += mainSize + Spacing + extraPerChild;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Horizontal => false;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    public (int Columns, int Rows) Shape(int count)
    {
        // Callers take zero columns to mean nothing to place, and returning early keeps the
        // division by cols below from seeing zero.
        if (count == 0)
        {
            return (0, 0);
        }

        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsFixed = Math.Max(1, ConstraintCount);
                // Integer division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                cols = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                var w = RectTransform.Rect.Width - Padding.Left - Padding.Right;
                // n columns take n cells but only n - 1 gaps, so one spacing is added to the width
                // before dividing: (320 + 10) / (100 + 10) gives 3. The small constant stops float
                // rounding from losing a column that fits exactly.
                cols = Math.Max(1, (int)((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }

        // Capping at the child count makes alignment work on the columns really occupied. Rows are
        // then derived from the columns, so a fixed row count is an upper limit: 4 children with 3
        // rows get 2 columns and only 2 rows.
        cols = Math.Min(cols, count);
        return (cols, (count + cols - 1) / cols);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = Shape(LayoutChildren().Count);
            return new Vector2(
                Padding.Left + Padding.Right + (cols * CellSize.X) + (Math.Max(0, cols - 1) * Spacing.X),
                Padding.Top + Padding.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
        }
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        var (cols, rows) = Shape(kids.Count);
        if (cols == 0)
        {
            return;
        }

        var r = RectTransform.Rect;
        var gridW = (cols * CellSize.X) + ((cols - 1) * Spacing.X);
        var gridH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        // The whole grid is aligned as one block, so a partly filled last row still starts at the
        // first column.
        var ox = Padding.Left + AlignOffset(r.Width - Padding.Left - Padding.Right - gridW, Axis.Horizontal);
        var oy = Padding.Top + AlignOffset(r.Height - Padding.Top - Padding.Bottom - gridH, Axis.Vertical);
        for (var i = 0; i < kids.Count; i++)
        {
            var c = i % cols;
            var row = i / cols;
            // Cells ignore the child's own size and any preferred size on its LayoutElement.
            PlaceChild(kids[i], ox + (c * (CellSize.X + Spacing.X)), oy + (row * (CellSize.Y + Spacing.Y)), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its element to the preferred size of its layout group (or its text).</summary>
public sealed class ContentSizeFitter : GameBehaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit()
    {
        var rt = (RectTransform)Transform;
        Vector2 preferred;
        // An enabled layout group wins over a text on the same object; with neither, the element
        // keeps its size. Both axes are measured once, before either is written, so a new width
        // does not affect the height set in the same call.
        if (GetComponent<LayoutGroup>() is { Enabled: true } g)
        {
            preferred = g.PreferredSize;
        }
        else if (GetComponent<Text>() is { } t)
        {
            preferred = new Vector2(t.PreferredWidth, t.PreferredHeight);
        }
        else
        {
            return;
        }

        if (HorizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(Axis.Horizontal, preferred.X);
        }

        if (VerticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, preferred.Y);
        }
    }
}
