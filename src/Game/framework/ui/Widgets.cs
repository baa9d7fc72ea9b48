/*
 * Holds independent UI widgets: a paged scroll view, a list that settles on cells, two kinds of
 * progress bar, a button press effect, a scrolling texture and a pulsing icon. The moving ones
 * follow one of two patterns. Either a call or drag records a target and Update closes in on it
 * frame by frame, or a tween does the work under the component's own id, so that a new tween can
 * kill the previous one. Most values are public fields, and some Update methods read them afresh
 * each frame.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// A horizontal scroll view that rests on whole pages: a drag turns one page when it went far
/// enough or was quick (under half a second), else glides back.
/// </summary>
public sealed class PageView : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    public const float SCROLL_SMOOTH_TIME = 0.1f;

    public ScrollRect? scrollRect;
    public int m_nowPage;
    public int m_pageCount = 1;
    /// <summary>
    /// Distance between neighbouring pages on the scroll view's 0 to 1 position: 5 pages give 0.25,
    /// so page 3 rests at 0.75.
    /// </summary>
    public float m_pageAreaSize = 1;
    /// <summary>
    /// Drag distance needed to turn a page, in tenths of a page; at 0 any release turns one.
    /// </summary>
    public int m_dragNum;
    public bool scrollNeedMove;
    public float scrollTargetValue;
    public float scrollMoveSpeed;
    public float StartDragTime;
    public ED_Void_I? OnPageChange;

    protected override void Awake() => scrollRect ??= GetComponent<ScrollRect>();

    public void InitManager(int allItemNum, Vector2 pageItemSize, bool isNeedChangeSize, int pageNum, bool isShowAnim)
    {
        // X times Y is the number of items on a page, kept at 1 or more because it is a divisor.
        // The division rounds up: 20 items at 4 by 2 give (20 + 7) / 8 = 3 pages.
        var perPage = Math.Max(1, (int)(pageItemSize.X * pageItemSize.Y));
        SetPageCount((allItemNum + perPage - 1) / perPage);
        ChangePage(pageNum, isShowAnim);
    }

    public void InitManager(int pageNum, int targetPage, bool isShowAnim)
    {
        SetPageCount(pageNum);
        ChangePage(targetPage, isShowAnim);
    }

    private void SetPageCount(int count)
    {
        m_pageCount = Math.Max(1, count);

        // one page has nowhere to go: its position is the start
        m_pageAreaSize = m_pageCount > 1 ? 1f / (m_pageCount - 1) : 1f;
    }

    /// <summary>
    /// All page changes end here. The page is clamped, so stepping past either end stays on the end
    /// page, and listeners are told at once, before any glide finishes and even when the page is
    /// the same as before.
    /// </summary>
    public void ChangePage(int page, bool anim)
    {
        page = Math.Clamp(page, 0, m_pageCount - 1);
        m_nowPage = page;
        if (scrollRect is not null)
        {
            scrollRect.Enabled = m_pageCount > 1;
            var target = m_pageAreaSize * page;
            if (anim)
            {
                scrollTargetValue = target;
                scrollNeedMove = true;
            }
            else
            {
                scrollNeedMove = false;
                scrollRect.HorizontalNormalizedPosition = target;
            }
        }

        OnPageChange?.Invoke(page);
    }

    /// <summary>
    /// The sign of the number alone counts, and zero goes forward; AddTargetIndex is the one that
    /// moves by several pages.
    /// </summary>
    public void Paging(int num) => ChangePage(num < 0 ? m_nowPage - 1 : m_nowPage + 1, true);

    public void AddTargetIndex(int n) => ChangePage(m_nowPage + n, true);

    public int GetPageNum() => m_nowPage;

    protected override void Update()
    {
        if (!scrollNeedMove || scrollRect is null)
        {
            return;
        }

        var pos = scrollRect.HorizontalNormalizedPosition;
        // Smoothing approaches the target ever more slowly, so the last 0.001 is jumped to end the
        // glide exactly on the page.
        if (MathF.Abs(pos - scrollTargetValue) < 0.001f)
        {
            scrollRect.HorizontalNormalizedPosition = scrollTargetValue;
            scrollNeedMove = false;
            return;
        }

        // scrollMoveSpeed carries the velocity from frame to frame. The lower bound on the time
        // step keeps a frame of zero length, as when time is held, from reaching the smoothing as
        // zero.
        scrollRect.HorizontalNormalizedPosition = ScrollRect.SmoothDamp(pos, scrollTargetValue, ref scrollMoveSpeed, SCROLL_SMOOTH_TIME, Math.Max(Time.DeltaTime, 1e-4f));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A glide still running would pull the content against the finger.
        scrollNeedMove = false;
        StartDragTime = Time.RealtimeSinceStartup;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scrollRect is null)
        {
            return;
        }

        // The fling has to end here, or it would compete with the glide that ChangePage starts.
        scrollRect.StopMovement();
        var pos = scrollRect.HorizontalNormalizedPosition;
        var current = m_pageAreaSize * m_nowPage;
        var quick = Time.RealtimeSinceStartup - StartDragTime < 0.5f;
        // With 5 pages and m_dragNum 3 the threshold is 0.25 / 10 * 3 = 0.075. From page 1 at
        // 0.25, a slow release at 0.34 goes to page 2, while one at 0.30 returns to page 1.
        if (MathF.Abs(pos - current) >= m_pageAreaSize / 10f * m_dragNum || quick)
        {
            ChangePage(pos >= current ? m_nowPage + 1 : m_nowPage - 1, true);
        }
        else
        {
            ChangePage(m_nowPage, true);
        }
    }
}

/// <summary>What a recycling list tells <see cref="ListToCenter"/>: its cell size, its scroll view, and the cell position nearest a content position.</summary>
public interface IListCellLayout
{
    /// <summary>
    /// X has to be the full step from one cell to the next, since SetTargetPos multiplies it by the
    /// index.
    /// </summary>
    Vector2 CellSize { get; }

    ScrollRect? ScrollView { get; }

    Vector2 SnapToCell(Vector2 contentPosition);
}

/// <summary>Glides a list's content so that a cell comes to rest in place after a drag, or to a chosen cell.</summary>
public sealed class ListToCenter : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    public IListCellLayout? sListScrollRect;
    /// <summary>
    /// Share of the remaining distance covered per second: 9 with a frame of 0.02 s closes 18% of
    /// the gap.
    /// </summary>
    public float centerSpeed = 9;
    public float minDistance = 1;
    /// <summary>
    /// Put on the scroll view in Start, replacing the movement type set there.
    /// </summary>
    public MovementType setMovementType = MovementType.Unrestricted;
    public Vector2 _targetPos;
    public bool _centering;

    private ScrollRect? View => sListScrollRect?.ScrollView;

    protected override void Start()
    {
        sListScrollRect ??= GetComponent<IListCellLayout>();
        if (View is { } v)
        {
            v.MovementType = setMovementType;
        }
    }

    public void SetTargetPos(int index)
    {
        if (sListScrollRect is null)
        {
            return;
        }

        // Content moves left to show later cells, hence the minus: cells 200 wide put index 3 at
        // -600. The index is not checked against the list's length.
        _targetPos = new Vector2(-sListScrollRect.CellSize.X * index, 0);
        _centering = true;
    }

    public void OnBeginDrag(PointerEventData eventData) => _centering = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (View?.Content is not { } content || sListScrollRect is null)
        {
            return;
        }

        var cur = content.AnchoredPosition;
        var v = View.Velocity;
        var leftOfCurrent = _targetPos.X < cur.X;
        // Guesses where the fling would carry the content, moving on away from the previous
        // target. With that target at -600, content at -550 and a speed of 500, X becomes -550 +
        // 40 = -510, which SnapToCell turns into a resting place.
        var x = leftOfCurrent ? cur.X + (0.08f * MathF.Abs(v.X)) : cur.X - (0.08f * MathF.Abs(v.X));
        var y = cur.Y - (leftOfCurrent ? -v.Y : v.Y);
        _targetPos = sListScrollRect.SnapToCell(new Vector2(x, y));
        _centering = true;
    }

    protected override void Update()
    {
        if (!_centering || View is not { } view || view.Content is not { } content)
        {
            return;
        }

        // the glide owns the content: the list's own fling would carry it past the cell
        view.StopMovement();
        var cur = content.AnchoredPosition;
        // The clamp stops a long frame from overshooting the target.
        var next = Vector2.Lerp(cur, _targetPos, Math.Clamp(centerSpeed * Time.DeltaTime, 0f, 1f));
        // X alone decides arrival; Y is then set to its target along with it.
        if (MathF.Abs(next.X - _targetPos.X) < minDistance)
        {
            next = _targetPos;
            _centering = false;
        }

        content.AnchoredPosition = next;
    }
}

/// <summary>A filled progress bar with an optional percentage (or count) label.</summary>
public sealed class SliderProgressBars : GameBehaviour
{
    public Image? FillRect;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public Text? tx_Progress;
    public string unit = "%";
    public bool b_UpdateValue;
    public float progress = 1;
    /// <summary>
    /// Also picks the label's style: above 1 the label shows the value as a count, otherwise as a
    /// share times 100.
    /// </summary>
    public float MaxValue = 1;
    public float TweenSpeed = 3;
    public float nowValue;
    public float toValue;

    public float Value
    {
        get => progress;
        set
        {
            // The stored progress is capped at MaxValue but has no lower limit. Labels truncate:
            // with MaxValue 1, a value of 0.375 reads 37.
            progress = Math.Min(value, MaxValue);
            float fill;
            string label;
            if (MaxValue > 1)
            {
                fill = value / MaxValue;
                label = ((int)progress).ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
            }
            else
            {
                fill = value;

                // the label reads the capped share, so a bar past its end says 100, not more
                label = ((int)(progress * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
            }

            if (FillRect is not null)
            {
                FillRect.FillAmount = fill;
            }

            if (tx_Progress is not null)
            {
                tx_Progress.Value = label;
            }
        }
    }

    protected override void Start()
    {
        if (FillRect is not null)
        {
            FillRect.Type = ImageType.Filled;
            FillRect.FillMethod = fillMethod;
            if (tx_Progress is not null)
            {
                tx_Progress.Value = ((int)(FillRect.FillAmount * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
            }
        }

        // Going through the setter applies the starting progress to both fill and label, replacing
        // the label written just above.
        Value = progress;
        nowValue = progress;
    }

    /// <summary>Tweens the value to <paramref name="value"/> at <see cref="TweenSpeed"/> seconds per unit, then calls back.</summary>
    public void LerpAdd(float value, ED_Void? callback)
    {
        // Ends a running LerpAdd, whose callback belongs to the old goal; the new tween starts
        // from the progress reached so far.
        Tweens.Kill(this);
        var start = progress;
        var rising = value >= start;
        var last = start;
        Tweens.Float(start, value, TweenSpeed * MathF.Abs(value - start), v =>
        {
            // only steps toward the goal are shown
            if (rising ? v >= last : v <= last)
            {
                last = v;
                Value = v;
            }
        }).SetEase(Ease.Linear).SetId(this).SetTarget(this).OnComplete(() => callback?.Invoke());
    }

    /// <summary>From now on the shown value eases toward <paramref name="value"/> every frame.</summary>
    public void LinerAdd(float value)
    {
        toValue = Math.Min(value, MaxValue);
        // Starting from the current progress avoids a jump on the first eased frame.
        nowValue = progress;
        b_UpdateValue = true;
    }

    protected override void Update()
    {
        if (!b_UpdateValue)
        {
            return;
        }

        // Here TweenSpeed is a rate, not seconds per unit as in LerpAdd: at 3, a frame of 0.02 s
        // closes 6% of the gap, so a larger number is faster.
        nowValue += (toValue - nowValue) * Math.Min(1f, Time.DeltaTime * TweenSpeed);
        Value = nowValue;
    }
}

/// <summary>A bar of <see cref="MaxValue"/> segments of which <see cref="Value"/> are lit.</summary>
public sealed class SliderItem : GameBehaviour
{
    /// <summary>Template of one segment; its descendant image "sp_icon" is the lit part.</summary>
    public Prefab? go_Model;
    /// <summary>
    /// One lit-part image per segment, in display order; LoadValue relies on the index.
    /// </summary>
    public List<Image> lis_FillRect = [];
    public Image? FillRect;
    public int Value = 1;
    public int MaxValue = 1;
    /// <summary>
    /// The Value last applied to the segments; Update compares the two to notice a direct write to
    /// the field.
    /// </summary>
    public int now_value = 1;

    /// <summary>
    /// Trims or adds segments at the end of the row, so the remaining ones are kept, then reapplies
    /// Value under the new maximum.
    /// </summary>
    public void LoadMaxValue(int max)
    {
        MaxValue = Math.Max(0, max);
        while (lis_FillRect.Count > MaxValue)
        {
            var extra = lis_FillRect[^1];
            lis_FillRect.RemoveAt(lis_FillRect.Count - 1);
            if (extra.Exists())
            {
                GameObject.Destroy(SegmentRoot(extra).GameObject);
            }
        }

        while (go_Model is not null && lis_FillRect.Count < MaxValue)
        {
            var seg = go_Model.Instantiate(Transform);
            seg.SetActive(true);
            var icon = YxUtils.FindComponent<Image>(seg, "sp_icon") ?? seg.GetComponent<Image>();
            if (icon is null)
            {
                Log.Warning($"segment template of '{Name}' has no image 'sp_icon'");
                GameObject.Destroy(seg);
                // Nothing was added to the list, so without leaving here the loop would go on
                // making segments.
                break;
            }

            lis_FillRect.Add(icon);
        }

        LoadValue(Value);
    }

    /// <summary>
    /// Climbs from the icon to the direct child of this object, so that removing a segment takes
    /// its frame and not just the icon.
    /// </summary>
    private Transform SegmentRoot(Image icon)
    {
        var t = icon.Transform;
        while (t.Parent is not null && t.Parent != Transform)
        {
            t = t.Parent;
        }

        return t;
    }

    public void LoadValue(int v)
    {
        Value = Math.Min(v, MaxValue);
        now_value = Value;
        FillRect = null;
        // With Value 3 of 5, indexes 0 to 2 are lit and FillRect ends as the image at index 2.
        // Zero or less lights none and leaves FillRect null.
        for (var i = 0; i < lis_FillRect.Count; i++)
        {
            var on = i < Value;
            lis_FillRect[i].GameObject.SetActive(on);
            if (on)
            {
                FillRect = lis_FillRect[i];
            }
        }
    }

    protected override void Update()
    {
        // A changed MaxValue is handled first because LoadMaxValue also applies Value. Without a
        // template the count cannot grow, so the value check still gets its turn.
        if (lis_FillRect.Count != MaxValue && go_Model is not null)
        {
            LoadMaxValue(MaxValue);
        }
        else if (Value != now_value)
        {
            LoadValue(Value);
        }
    }
}

/// <summary>A button's press feel: swells while pressed (with a vibration), settles on release with a click sound.</summary>
public sealed class ButtonEffect : GameBehaviour, IPointerDownHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool NeedSoundEffect = true;
    public bool NeedVibrateEffect = true;
    public string SoundName = "click";
    public Vector3 start = Vector3.One;
    public Vector3 big = new(1.1f);

    protected override void Start()
    {
        // Taken from the object itself, so a button laid out at scale 0.8 swells to 0.88 and
        // returns to 0.8.
        start = Transform.LocalScale;
        big = start * 1.1f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (NeedVibrateEffect)
        {
            SKUtils.HapticImpact(HapticImpactType.Medium);
        }

        ScaleTo(big, 0.2f, Ease.OutQuad);
    }

    /// <summary>
    /// A finger that slides off may bring no click, so the button settles here too.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => ScaleTo(start, 0.2f, Ease.OutQuad);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (NeedSoundEffect)
        {
            SoundManager.Instance?.PlayEffect(SoundName);
        }

        ScaleTo(start, 0.5f, Ease.OutElastic);
    }

    private void ScaleTo(Vector3 to, float seconds, Ease ease)
    {
        // Press, exit and click all drive the same scale; killing the earlier tween keeps two from
        // pulling at once.
        Tweens.Kill(this);
        Transform.TweenScale(to, seconds).SetEase(ease).SetId(this);
    }
}

/// <summary>Scrolls a tiled raw image endlessly by moving its UV window.</summary>
public sealed class RawImageMove : GameBehaviour
{
    public float VerticalSpeed = 5;
    public float HorizontalSpeed;
    public bool NeedMoveUV = true;
    public bool NeedSelfAdaption;
    /// <summary>
    /// Tiles across in tenths when NeedSelfAdaption is off or there is no texture: 10 shows the
    /// texture once.
    /// </summary>
    public float width = 10;
    public float heigth = 1;
    private RawImage? image;

    protected override void Awake() => image = GetComponent<RawImage>();

    protected override void Update()
    {
        if (image is null)
        {
            return;
        }

        var uv = image.UvRect;
        Vector2 size;
        if (NeedSelfAdaption && image.Texture is { } tex)
        {
            var r = image.RectTransform.Rect;
            // One texture pixel per layout unit: a rectangle 512 wide over a texture 256 wide
            // shows 2 tiles.
            size = new Vector2(r.Width / tex.Width, r.Height / tex.Height);
        }
        else
        {
            size = new Vector2(width / 10f, 1);
        }

        var x = uv.X;
        var y = uv.Y;
        if (NeedMoveUV)
        {
            // VerticalSpeed drives x and HorizontalSpeed drives y, both in whole tiles per second.
            x -= VerticalSpeed * Time.DeltaTime;
            y -= HorizontalSpeed * Time.DeltaTime;

            // keep the offsets small; the tiling repeats every whole unit
            x -= MathF.Floor(x);
            y -= MathF.Floor(y);
        }

        image.UvRect = new Rect(x, y, size.X, size.Y);
    }
}

/// <summary>A finger icon that swells to 1.3 over 0.8 s, over and over.</summary>
public sealed class FingerAnimation : GameBehaviour
{
    public Image? _fingerIcon;

    protected override void Start()
    {
        _fingerIcon ??= GetComponent<Image>();
        if (_fingerIcon is not null)
        {
            // Restart jumps back to the starting scale for each round instead of shrinking to it.
            _fingerIcon.Transform.TweenScale(1.3f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
    }
}
