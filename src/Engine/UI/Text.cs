/*
 * Turns a label's string into positioned lines of text and sends them to the UI draw list.
 * Populate asks Layout for the lines; Layout settles the font size, has Wrap and WrapParagraph
 * break the text, drops lines that don't fit, then aligns the rest. The result is cached under a
 * key built from the inputs Layout reads, so an unchanged label isn't wrapped again when drawn.
 * Shadow holds only settings, which Populate reads from the same object.
 */
using System.Numerics;
using System.Text;

namespace TitanScope.Engine.UI;

/// <summary>
/// The order matters: Layout takes the value modulo 3 as the column and divided by 3 as the row.
/// MiddleRight is 5, giving column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>
/// Truncate drops whole lines, never part of one, and keeps at least the first.
/// </summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>One laid-out line: its text, width and offset from the rectangle's left edge.</summary>
public readonly record struct TextLine(string Text, float Width, float X);

/// <summary>The result of laying a text out in its rectangle.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = [];

    /// <summary>The font size used (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; set; }

    public float LineHeight { get; set; }

    /// <summary>Distance from the rectangle's top edge down to the top of the first line.</summary>
    public float Top { get; set; }

    public float Width { get; set; }

    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// A label: text in a font at a size, colour and alignment, wrapped at spaces and between CJK
/// characters, optionally shrunk to fit its rectangle (best fit).
/// </summary>
public sealed class Text : Graphic
{
    private string text = string.Empty;
    private TextLayout? cached;
    /// <summary>
    /// Set together with cached and meaningless while that is null. A new property that changes the
    /// layout must join this tuple, or Layout will return stale lines.
    /// </summary>
    private (string, float, float, int, int, bool, int, int, float, HorizontalWrapMode, VerticalWrapMode, Font) cacheKey;

    /// <summary>
    /// UISystem.Raycast skips graphics that aren't raycast targets, so a label doesn't catch the
    /// pointer unless this is turned on.
    /// </summary>
    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        // Null becomes empty, so the splitting and length checks below never meet null.
        set => text = value ?? string.Empty;
    }

    public Font Font { get; set; } = Font.Default;

    /// <summary>
    /// With best fit on, Layout ignores this and uses the min and max sizes, while PreferredWidth
    /// and PreferredHeight still use it.
    /// </summary>
    public int FontSize { get; set; } = 28;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width the text would take on one line per paragraph, at its font size.</summary>
    public float PreferredWidth
    {
        get
        {
            var w = 0f;
            foreach (var para in text.Split('\n'))
            {
                w = Math.Max(w, Font.Measure(para, FontSize));
            }

            return w;
        }
    }

    /// <summary>Height the text takes when wrapped to its rectangle's width at its font size.</summary>
    public float PreferredHeight
    {
        get
        {
            // Wraps afresh on each read, outside the cache, and ignores best fit and truncation.
            // Empty text still counts as one line, because splitting it yields one empty
            // paragraph.
            var lines = Wrap(FontSize, HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.MaxValue);
            return lines.Count * FontSize * Font.LineHeight * LineSpacing;
        }
    }

    /// <summary>Lays the text out in the current rectangle.</summary>
    public TextLayout Layout()
    {
        var r = RectTransform.Rect;
        var key = (text, r.Width, r.Height, FontSize, (int)Alignment, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize, LineSpacing, HorizontalOverflow, VerticalOverflow, Font);
        if (cached is not null && key.Equals(cacheKey))
        {
            // Callers share this instance, so changing it would alter what later frames draw.
            return cached;
        }

        var result = new TextLayout();
        var maxWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.MaxValue;
        float size = FontSize;
        List<(string Text, float Width)> lines;
        if (ResizeTextForBestFit)
        {
            // Keeps the range valid when the bounds are crossed: min 40 and max 20 give 20 for
            // both.
            var lo = Math.Max(1, Math.Min(ResizeTextMinSize, ResizeTextMaxSize));
            var hi = Math.Max(lo, ResizeTextMaxSize);
            // The smallest size is the fallback when nothing in the range fits.
            size = lo;
            lines = Wrap(lo, maxWidth);
            // Going down from the top makes the first fit the largest. The width test matters with
            // horizontal Overflow, where lines aren't wrapped to the rectangle; 0.01 absorbs float
            // rounding.
            for (var s = hi; s >= lo; s--)
            {
                var attempt = Wrap(s, maxWidth);
                var h = attempt.Count * s * Font.LineHeight * LineSpacing;
                var widest = attempt.Count == 0 ? 0 : attempt.Max(l => l.Width);
                if (h <= r.Height + 0.01f && widest <= r.Width + 0.01f)
                {
                    size = s;
                    lines = attempt;
                    break;
                }
            }
        }
        else
        {
            lines = Wrap(size, maxWidth);
        }

        var lineHeight = size * Font.LineHeight * LineSpacing;
        if (VerticalOverflow == VerticalWrapMode.Truncate && lines.Count > 1)
        {
            var fit = Math.Max(1, (int)((r.Height + 0.01f) / lineHeight));
            if (fit < lines.Count)
            {
                lines.RemoveRange(fit, lines.Count - fit);
            }
        }

        result.FontSize = size;
        result.LineHeight = lineHeight;
        // Counted after truncation, so only kept lines are aligned. Overflowing text gives a
        // negative Top: height 50 and total 90, centred, give -20, spilling equally above and
        // below.
        var total = lines.Count * lineHeight;
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        result.Top = row switch
        {
            0 => 0,
            1 => (r.Height - total) * 0.5f,
            _ => r.Height - total,
        };
        foreach (var (t, w) in lines)
        {
            var x = col switch
            {
                0 => 0,
                1 => (r.Width - w) * 0.5f,
                _ => r.Width - w,
            };
            result.Lines.Add(new TextLine(t, w, x));
            result.Width = Math.Max(result.Width, w);
        }

        cached = result;
        cacheKey = key;
        return result;
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> where it can.</summary>
    public List<(string Text, float Width)> Wrap(float size, float maxWidth)
    {
        var lines = new List<(string, float)>();
        foreach (var para in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            WrapParagraph(para, size, maxWidth, lines);
        }

        return lines;
    }

    private void WrapParagraph(string para, float size, float maxWidth, List<(string, float)> lines)
    {
        var line = new StringBuilder();
        var width = 0f;
        // Index in the line builder where a break is allowed, or -1 for none yet.
        var breakAt = -1;
        var wrapped = false;
        Span<char> utf16 = stackalloc char[2];
        foreach (var rune in para.EnumerateRunes())
        {
            var cp = rune.Value;
            // Drops spaces at the start of a wrapped line but keeps a paragraph's own indent.
            if (cp == ' ' && wrapped && line.Length == 0)
            {
                continue;
            }

            var adv = Font.Advance(cp, size);
            var wide = Font.IsWide(cp);
            if (wide && line.Length > 0)
            {
                breakAt = line.Length;
            }

            // A space never forces a break; it hangs past the edge and is trimmed later. Requiring
            // a non-empty line lets a character wider than the limit still be placed.
            if (width + adv > maxWidth + 0.01f && line.Length > 0 && cp != ' ')
            {
                // With characters 10 wide and a limit of 50, "foo bar" overflows at "a": the head
                // is "foo" and the tail "b" starts the next line. Without a break point the whole
                // line is cut mid-word.
                var head = breakAt > 0 ? line.ToString(0, breakAt).TrimEnd() : line.ToString();
                var tail = breakAt > 0 ? line.ToString(breakAt, line.Length - breakAt).TrimStart() : string.Empty;
                lines.Add((head, Font.Measure(head, size)));
                line.Clear().Append(tail);
                width = Font.Measure(tail, size);
                breakAt = -1;
                wrapped = true;
            }

            line.Append(utf16[..rune.EncodeToUtf16(utf16)]);
            width += adv;
            if (cp == ' ' || wide)
            {
                breakAt = line.Length;
            }
        }

        // Added even when empty, so blank paragraphs keep their height. Trimming keeps trailing
        // spaces from shifting centred or right-aligned text.
        var last = line.ToString().TrimEnd();
        lines.Add((last, Font.Measure(last, size)));
    }

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.A <= 0.001f || text.Length == 0)
        {
            return;
        }

        var layout = Layout();
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        // The length of the transformed up vector converts canvas units to pixels. A text command
        // carries only a position and a size, so rotation moves a line's start without turning its
        // letters.
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        var scale = up.Length();
        var shadow = GetComponent<Shadow>();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }

            // Local y points up, so distances from the top are subtracted. Half the spare line
            // height centres the text in its line: height 36 at size 28 lowers it by 4.
            var topLeft = new Vector3(r.X + line.X, r.YMax - layout.Top - (i * layout.LineHeight) - ((layout.LineHeight - layout.FontSize) * 0.5f), 0);
            var p = Vector3.Transform(topLeft, m);
            // Added before the text so that it lies underneath.
            if (shadow is { Enabled: true })
            {
                var sc = shadow.EffectColor;
                sc.A *= c.A;
                list.Text(line.Text, new Vector2(p.X + (shadow.EffectDistance.X * scale), p.Y + (shadow.EffectDistance.Y * scale)), layout.FontSize * scale, sc, Font);
            }

            list.Text(line.Text, new Vector2(p.X, p.Y), layout.FontSize * scale, c, Font);
        }
    }
}

/// <summary>Draws the text of the same object once more, offset and darker, under it.</summary>
public sealed class Shadow : GameBehaviour
{
    /// <summary>
    /// Populate multiplies this alpha by the text's, so the shadow fades with its label.
    /// </summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1.5f, -1.5f);
}
