using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit: a coloured rectangle at its element's rect.
/// <see cref="RaycastTarget"/> off makes it invisible to the pointer.
/// </summary>
public abstract class Graphic : GameBehaviour
{
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies the colour when drawn; buttons tint their target graphic through it.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform for its {GetType().Name}");

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>True when the screen point (pixels, origin bottom left) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>The colour as drawn under a group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * Tint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>Adds the graphic's triangles and texts to the list.</summary>
    protected internal abstract void Populate(UIDrawList list, float groupAlpha);
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour without one), drawn whole, 9-sliced by the sprite's border, or partly
/// filled from one side or around the centre.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps a simple sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite border pixel for sliced images.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.A <= 0.001f)
        {
            return;
        }

        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        var tex = Sprite?.Texture;
        var s = Sprite;
        switch (Type)
        {
            case ImageType.Sliced when s is not null && s.HasBorder:
                Sliced(list, m, r, s, c);
                break;
            case ImageType.Filled:
                Filled(list, m, r, c);
                break;
            default:
                if (PreserveAspect && s is not null && s.Size.X > 0 && s.Size.Y > 0)
                {
                    r = FitAspect(r, s.Size.X / s.Size.Y);
                }

                list.Quad(m, r.Min, r.Max, UvAt(s, 0, 0), UvAt(s, 1, 1), c, tex);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / Math.Max(r.Height, 1e-6f) > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    /// <summary>Texture coordinates of a point of the sprite given as shares (0..1, y up).</summary>
    private static Vector2 UvAt(Sprite? s, float fx, float fy)
    {
        if (s is null)
        {
            return new Vector2(fx, 1 - fy);
        }

        return s.Uv(fx * s.Rect.Width, (1 - fy) * s.Rect.Height);
    }

    private void Sliced(UIDrawList list, Matrix4x4 m, Rect r, Sprite s, Color c)
    {
        // border in canvas units, shrunk evenly when the rectangle is smaller than the borders
        var b = s.Border * BorderScale;
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        ReadOnlySpan<float> xs = [r.X, r.X + (b.X * sx), r.XMax - (b.Z * sx), r.XMax];
        ReadOnlySpan<float> ys = [r.Y, r.Y + (b.Y * sy), r.YMax - (b.W * sy), r.YMax];
        var w = s.Rect.Width;
        var h = s.Rect.Height;
        ReadOnlySpan<float> us = [0, s.Border.X / w, 1 - (s.Border.Z / w), 1];
        ReadOnlySpan<float> vs = [0, s.Border.Y / h, 1 - (s.Border.W / h), 1];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0)
                {
                    continue;
                }

                list.Quad(m, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), UvAt(s, us[ix], vs[iy]), UvAt(s, us[ix + 1], vs[iy + 1]), c, s.Texture);
            }
        }
    }

    private void Filled(UIDrawList list, Matrix4x4 m, Rect r, Color c)
    {
        var f = fillAmount;
        if (f <= 0)
        {
            return;
        }

        var s = Sprite;
        if (FillMethod == FillMethod.Radial360)
        {
            Radial(list, m, r, c, f);
            return;
        }

        float x0 = 0, x1 = 1, y0 = 0, y1 = 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1)
            {
                x0 = 1 - f;
            }
            else
            {
                x1 = f;
            }
        }
        else if (FillOrigin == 1)
        {
            y0 = 1 - f;
        }
        else
        {
            y1 = f;
        }

        var min = new Vector2(r.X + (r.Width * x0), r.Y + (r.Height * y0));
        var max = new Vector2(r.X + (r.Width * x1), r.Y + (r.Height * y1));
        list.Quad(m, min, max, UvAt(s, x0, y0), UvAt(s, x1, y1), c, s?.Texture);
    }

    private void Radial(UIDrawList list, Matrix4x4 m, Rect r, Color c, float f)
    {
        // fan from the centre; angles measured from the origin side, clockwise unless told otherwise
        var start = FillOrigin switch
        {
            1 => MathF.PI * 0.5f,
            2 => 0f,
            3 => MathF.PI * 1.5f,
            _ => MathF.PI,
        };
        var dir = FillClockwise ? 1f : -1f;
        var sweep = f * MathF.Tau;
        var steps = Math.Max(4, (int)MathF.Ceiling(f * 64));
        // at most 65 fan angles and 4 corners: small enough for the stack, so a fill drawn every frame allocates nothing
        Span<float> angles = stackalloc float[steps + 5];
        var count = 0;
        for (var i = 0; i <= steps; i++)
        {
            angles[count++] = sweep * i / steps;
        }

        // corners must be fan points or the chord would cut them off
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        ReadOnlySpan<float> corners = [MathF.Atan2(hw, hh), MathF.PI - MathF.Atan2(hw, hh), MathF.PI + MathF.Atan2(hw, hh), MathF.Tau - MathF.Atan2(hw, hh)];
        foreach (var corner in corners)
        {
            // the corner angle relative to the start, in the fill direction
            var rel = (((dir * (corner - start)) % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (rel > 0 && rel < sweep)
            {
                angles[count++] = rel;
            }
        }

        angles = angles[..count];
        angles.Sort();
        var center = r.Center;
        var s = Sprite;
        Vector2 Edge(float rel)
        {
            var a = start + (dir * rel);
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var k = 1f / MathF.Max(MathF.Abs(d.X) / Math.Max(hw, 1e-6f), MathF.Abs(d.Y) / Math.Max(hh, 1e-6f));
            return center + (d * k);
        }

        Vector2 Uv(Vector2 p) => UvAt(s, (p.X - r.X) / Math.Max(r.Width, 1e-6f), (p.Y - r.Y) / Math.Max(r.Height, 1e-6f));

        for (var i = 0; i + 1 < angles.Length; i++)
        {
            var a = Edge(angles[i]);
            var b = Edge(angles[i + 1]);
            list.Triangle(m, center, a, b, Uv(center), Uv(a), Uv(b), c, s?.Texture);
        }
    }
}

/// <summary>A texture drawn over the rectangle with a UV window (origin bottom left, y up), for tiled backgrounds.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown; beyond 0..1 a repeating texture tiles.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.A <= 0.001f)
        {
            return;
        }

        var rt = RectTransform;
        var r = rt.Rect;
        var uv = UvRect;
        list.Quad(rt.LocalToWorldMatrix, r.Min, r.Max, new Vector2(uv.X, 1 - uv.Y), new Vector2(uv.XMax, 1 - uv.YMax), c, Texture);
    }
}
