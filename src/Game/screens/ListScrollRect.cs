using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Screens;

/// <summary>
/// A scrolling list that shows many rows through a few reused view slots. The owner gives it the row
/// count and a factory for a slot's view; the list asks the owner to fill slot m with row d whenever a
/// slot moves onto a new row, and reports the row that comes to rest in the middle.
/// <para>
/// The centre index is signed the way the content moves: in a horizontal list the content slides left
/// to show later rows, so centre index −i centres row i (+1 steps back, −1 forward); in a vertical list
/// the content slides up, so centre index i centres row i.
/// </para>
/// </summary>
public sealed class ListScrollRect : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>Share of a cell a drag must cover to turn to the neighbouring row.</summary>
    public const float TurnShare = 0.15f;

    public bool b_Horizontal = true;
    public Vector2 v2_CellSize = new(300, 300);

    /// <summary>How fast the content glides to its target (per second, exponential).</summary>
    public float f_GlideSpeed = 12f;

    /// <summary>Whether a released drag snaps to a whole row (the showcases) or stays where it is (plain lists).</summary>
    public bool b_SnapToRow = true;

    /// <summary>Fill slot m with row d.</summary>
    public ED_Void_I_I? ED_UpdateItem;

    /// <summary>Row d is now centred, shown by slot m.</summary>
    public ED_Void_I_I? ED_CenterItem;

    public ScrollRect? sScrollRect;
    public RectTransform? tran_Content;

    private readonly List<RectTransform> slots = [];
    private readonly List<int> slotRows = [];
    private Func<int, GameObject>? factory;
    private int rowCount;
    private float targetIndex;
    private bool gliding;
    private int centredRow = -1;
    private float dragStartRows;

    public int RowCount => rowCount;

    public int SlotCount => slots.Count;

    /// <summary>The row nearest the middle now.</summary>
    public int CentredRow => centredRow;

    /// <summary>The current position in signed centre-index units (see the class summary).</summary>
    public float CenterIndex => ToIndex(ScrollRows);

    public bool IsGliding => gliding;

    /// <summary>The view in slot m, or null.</summary>
    public GameObject? SlotView(int slot) => slot >= 0 && slot < slots.Count ? slots[slot].GameObject : null;

    /// <summary>The slot showing row d, or −1 when the row is off screen.</summary>
    public int SlotOfRow(int row) => slotRows.IndexOf(row);

    protected override void Awake()
    {
        sScrollRect ??= GetComponent<ScrollRect>();
        tran_Content ??= sScrollRect?.Content;
    }

    /// <summary>Sets the rows and the slot factory; makes the slots and fills them.</summary>
    public void Init(int count, Func<int, GameObject> makeSlot)
    {
        factory = makeSlot;
        foreach (var old in slots)
        {
            if (old.GameObject.Exists())
            {
                GameObject.Destroy(old.GameObject);
            }
        }

        slots.Clear();
        slotRows.Clear();
        SetCount(count);
    }

    /// <summary>Changes the number of rows (slots are made as the view needs them) and refills every slot.</summary>
    public void SetCount(int count)
    {
        rowCount = Math.Max(0, count);
        if (tran_Content is null)
        {
            Log.Warning($"list '{Name}' has no content to hold its rows");
            return;
        }

        // a horizontal showcase scrolls freely around its centred cell; a vertical list is as tall as its rows
        tran_Content.SizeDelta = b_Horizontal ? v2_CellSize : new Vector2(tran_Content.SizeDelta.X, rowCount * Cell);

        EnsureSlots();
        targetIndex = Math.Clamp(targetIndex, MinIndex, MaxIndex);
        for (var i = 0; i < slotRows.Count; i++)
        {
            slotRows[i] = int.MinValue;
        }

        centredRow = -1;
        Place();
    }

    /// <summary>
    /// Makes enough slots to cover the view with one to spare on each side. The view may have no size
    /// until the first layout pass, so this runs again each frame; new slots refill the ring.
    /// </summary>
    private void EnsureSlots()
    {
        if (factory is null || tran_Content is null)
        {
            return;
        }

        var wanted = Math.Min(rowCount + 2, Math.Max(3, (int)MathF.Ceiling(ViewLength / Math.Max(1f, Cell)) + 2));
        if (rowCount == 0 || slots.Count >= wanted)
        {
            return;
        }

        while (slots.Count < wanted)
        {
            var go = factory(slots.Count);
            var rt = go.Transform as RectTransform ?? throw new InvalidOperationException($"a view slot of '{Name}' needs a RectTransform");
            rt.SetParent(tran_Content, worldPositionStays: false);
            rt.AnchorMin = rt.AnchorMax = b_Horizontal ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = v2_CellSize;
            slots.Add(rt);
            slotRows.Add(int.MinValue);
        }

        for (var i = 0; i < slotRows.Count; i++)
        {
            slotRows[i] = int.MinValue;
        }
    }

    /// <summary>Refills every visible slot with its row (the rows' data changed).</summary>
    public void Refresh()
    {
        for (var i = 0; i < slotRows.Count; i++)
        {
            slotRows[i] = int.MinValue;
        }

        Place();
    }

    /// <summary>Glides to a centre index (signed, see the class summary).</summary>
    public void SetTargetPos(int index)
    {
        targetIndex = Math.Clamp(index, MinIndex, MaxIndex);
        gliding = true;
    }

    /// <summary>Jumps to a centre index at once.</summary>
    public void JumpTo(int index)
    {
        targetIndex = Math.Clamp(index, MinIndex, MaxIndex);
        gliding = false;
        SetScrollRows(FromIndex(targetIndex));
        Place();
    }

    /// <summary>Moves the centre index by <paramref name="step"/> from where the list is heading.</summary>
    public void AddTargetIndex(int step) => SetTargetPos((int)MathF.Round(gliding ? targetIndex : CenterIndex) + step);

    public void OnBeginDrag(PointerEventData eventData)
    {
        gliding = false;
        dragStartRows = ScrollRows;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!b_SnapToRow)
        {
            return;
        }

        var now = ScrollRows;
        var row = MathF.Round(now);
        var start = MathF.Round(dragStartRows);
        if (row == start && MathF.Abs(now - dragStartRows) >= TurnShare)
        {
            row += MathF.Sign(now - dragStartRows);
        }

        sScrollRect?.StopMovement();
        SetTargetPos((int)ToIndex(row));
    }

    protected override void LateUpdate()
    {
        if (gliding)
        {
            var now = ScrollRows;
            var goal = FromIndex(targetIndex);
            var k = 1f - MathF.Exp(-f_GlideSpeed * Math.Max(Time.UnscaledDeltaTime, 0f));
            var next = now + ((goal - now) * k);
            if (MathF.Abs(goal - next) * Cell < 0.5f)
            {
                next = goal;
                gliding = false;
            }

            sScrollRect?.StopMovement();
            SetScrollRows(next);
        }

        Place();
    }

    // ------------------------------------------------------------ layout

    private float Cell => b_Horizontal ? v2_CellSize.X : v2_CellSize.Y;

    private float ViewLength
    {
        get
        {
            var view = (sScrollRect?.Viewport ?? Transform as RectTransform)?.Rect.Size ?? Vector2.Zero;
            return b_Horizontal ? view.X : view.Y;
        }
    }

    private float MinIndex => b_Horizontal ? -(Math.Max(1, rowCount) - 1) : 0;

    private float MaxIndex => b_Horizontal ? 0 : Math.Max(0, rowCount - (ViewLength / Math.Max(1f, Cell)));

    private float ToIndex(float rows) => b_Horizontal ? -rows : rows;

    private float FromIndex(float index) => b_Horizontal ? -index : index;

    /// <summary>How many rows the content has moved from its start.</summary>
    private float ScrollRows
    {
        get
        {
            if (tran_Content is null)
            {
                return 0;
            }

            var p = tran_Content.AnchoredPosition;
            return b_Horizontal ? -p.X / Cell : p.Y / Cell;
        }
    }

    private void SetScrollRows(float rows)
    {
        if (tran_Content is null)
        {
            return;
        }

        var p = tran_Content.AnchoredPosition;
        tran_Content.AnchoredPosition = b_Horizontal ? new Vector2(-rows * Cell, p.Y) : new Vector2(p.X, rows * Cell);
    }

    private void Place()
    {
        EnsureSlots();
        if (tran_Content is null || slots.Count == 0)
        {
            return;
        }

        if (b_Horizontal)
        {
            // the content's centre sits in the view's centre, row 0 on it
            tran_Content.AnchorMin = tran_Content.AnchorMax = new Vector2(0.5f, 0.5f);
            tran_Content.Pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            tran_Content.AnchorMin = tran_Content.AnchorMax = new Vector2(0.5f, 1f);
            tran_Content.Pivot = new Vector2(0.5f, 1f);
        }

        var scroll = ScrollRows;
        var before = b_Horizontal ? (ViewLength / Cell / 2f) + 0.5f : 0f;
        var first = (int)MathF.Floor(scroll - before);
        for (var k = 0; k < slots.Count; k++)
        {
            var row = first + k;
            var slot = ((row % slots.Count) + slots.Count) % slots.Count;
            var rt = slots[slot];
            var inRange = row >= 0 && row < rowCount;
            if (rt.GameObject.ActiveSelf != inRange)
            {
                rt.GameObject.SetActive(inRange);
            }

            if (!inRange)
            {
                slotRows[slot] = int.MinValue;
                continue;
            }

            rt.AnchoredPosition = b_Horizontal ? new Vector2(row * Cell, 0) : new Vector2(0, -(row + 0.5f) * Cell);
            if (slotRows[slot] != row)
            {
                slotRows[slot] = row;
                ED_UpdateItem?.Invoke(slot, row);
            }
        }

        var centre = Math.Clamp((int)MathF.Round(b_Horizontal ? scroll : scroll + (ViewLength / Cell / 2f) - 0.5f), 0, Math.Max(0, rowCount - 1));
        if (rowCount > 0 && centre != centredRow)
        {
            var slotOfCentre = SlotOfRow(centre);
            if (slotOfCentre >= 0)
            {
                centredRow = centre;
                ED_CenterItem?.Invoke(slotOfCentre, centre);
            }
        }
    }
}
