/*
 * Paints shapes into texture pixels and packs the painted results into a sprite atlas. A shape is
 * a signed distance function: the shape methods hand one to Fill with bounds that limit the pixels
 * visited, Fill turns distance into coverage, and Blend composites the colour. AtlasBuilder.Add
 * reserves a place, runs the caller's paint action at once on a painter for that place, then
 * extends the edges and registers the sprite. Both classes write to the same Pixels array, so
 * Finish belongs after the last Add.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// Draws anti-aliased shapes into a region of a texture (x right, y down, in pixels of the region):
/// rounded boxes, circles, rings, thick lines and polygons, each blended over what is there.
/// </summary>
public sealed class SpritePainter
{
    private readonly Texture texture;
    private readonly int ox;
    private readonly int oy;

    /// <summary>
    /// The region must lie wholly inside the texture: Fill clips to Width and Height, not to the
    /// texture itself.
    /// </summary>
    public SpritePainter(Texture texture, int ox, int oy, int width, int height)
    {
        this.texture = texture;
        this.ox = ox;
        this.oy = oy;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills where the signed distance (negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, float minX = 0, float minY = 0, float maxX = float.MaxValue, float maxY = float.MaxValue)
    {
        // The bounds grow by a pixel to leave room for the soft edge, then are clipped to the
        // region; a minX of 10.3 starts at column 9.
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        // float.MaxValue means "no bound" and is tested first, because it does not fit in an int.
        var x1 = Math.Min(Width - 1, maxX >= float.MaxValue ? Width - 1 : (int)MathF.Ceiling(maxX) + 1);
        var y1 = Math.Min(Height - 1, maxY >= float.MaxValue ? Height - 1 : (int)MathF.Ceiling(maxY) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // Sampling at pixel centres keeps whole-number edges crisp: for a box from 0 to
                // 10, pixel 9 has distance -0.5 and full cover, pixel 10 has 0.5 and none.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0)
                {
                    continue;
                }

                var c = color(p);
                c.A *= cover;
                Blend(x, y, c);
            }
        }
    }

    public void Fill(Func<Vector2, float> distance, Color color, float minX = 0, float minY = 0, float maxX = float.MaxValue, float maxY = float.MaxValue) =>
        Fill(distance, _ => color, minX, minY, maxX, maxY);

    /// <summary>Keeps only what lies inside the shape (negative distance), fading its one-pixel edge.</summary>
    public void KeepInside(Func<Vector2, float> distance)
    {
        // The whole region is visited, since pixels far from the shape must lose their alpha too.
        // Only what is already painted gets trimmed, so this comes after the drawing it should
        // cut.
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var i = ((oy + y) * texture.Width) + ox + x;
                var px = texture.Pixels[i];
                px.A *= cover;
                texture.Pixels[i] = px;
            }
        }
    }

    private void Blend(int x, int y, Color c)
    {
        var i = ((oy + y) * texture.Width) + ox + x;
        var dst = texture.Pixels[i];
        // Colours are stored without premultiplied alpha, so each is weighted by its alpha and the
        // sum divided by the combined alpha. Half-opaque paint over an opaque pixel gives an even
        // mix with alpha 1; over an empty pixel it keeps its own colour with alpha 0.5.
        var a = c.A + (dst.A * (1 - c.A));
        // Guards the division below when both paint and pixel are practically transparent.
        if (a <= 1e-6f)
        {
            texture.Pixels[i] = Color.Clear;
            return;
        }

        texture.Pixels[i] = new Color(
            ((c.R * c.A) + (dst.R * dst.A * (1 - c.A))) / a,
            ((c.G * c.A) + (dst.G * dst.A * (1 - c.A))) / a,
            ((c.B * c.A) + (dst.B * dst.A * (1 - c.A))) / a,
            a);
    }

    public static float BoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var c = (min + max) * 0.5f;
        // The box is shrunk by the radius and the radius subtracted again at the end, which rounds
        // the corners. For a box from 0 to 10 with radius 2, the centre gives -3 - 2 = -5 and the
        // point (12, 5) gives 4 - 2 = 2. The radius must not exceed half the shorter side; Box and
        // GradientBox cap it.
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping t to the segment gives round ends, and the floor on the divisor turns a
        // zero-length segment into a dot.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + (ab * t)) - halfWidth;
    }

    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        // Needs at least one point. Squared distances are compared so that a single square root at
        // the end is enough.
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(e.LengthSquared(), 1e-6f), 0, 1));
            d = Math.Min(d, b.LengthSquared());
            // Each edge crossed by a ray along p's row flips the sign, so an odd number of
            // crossings means inside, whichever way the points wind. Pairing >= with < counts a
            // vertex lying exactly on the row once.
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    public void Box(float x, float y, float w, float h, float radius, Color color) =>
        Fill(p => BoxDistance(p, new Vector2(x, y), new Vector2(x + w, y + h), Math.Min(radius, Math.Min(w, h) * 0.5f)), color, x, y, x + w, y + h);

    /// <summary>A box whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void GradientBox(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        Fill(p => BoxDistance(p, new Vector2(x, y), new Vector2(x + w, y + h), Math.Min(radius, Math.Min(w, h) * 0.5f)), p => Color.Lerp(top, bottom, (p.Y - y) / Math.Max(h, 1)), x, y, x + w, y + h);

    public void Circle(float cx, float cy, float r, Color color) =>
        Fill(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, color, cx - r, cy - r, cx + r, cy + r);

    /// <summary>
    /// The gradient runs from 0 at cy - r through 0.5 at the centre to 1 at cy + r; the divisor is
    /// at least 1, so a tiny radius cannot divide by zero.
    /// </summary>
    public void GradientCircle(float cx, float cy, float r, Color top, Color bottom) =>
        Fill(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, p => Color.Lerp(top, bottom, (p.Y - cy + r) / Math.Max(2 * r, 1)), cx - r, cy - r, cx + r, cy + r);

    /// <summary>
    /// The radius is the middle of the band: r 20 with thickness 4 paints from 18 to 22.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - (thickness * 0.5f), color, cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness);

    public void Line(float x0, float y0, float x1, float y1, float width, Color color) =>
        Fill(p => SegmentDistance(p, new Vector2(x0, y0), new Vector2(x1, y1), width * 0.5f), color, Math.Min(x0, x1) - width, Math.Min(y0, y1) - width, Math.Max(x0, x1) + width, Math.Max(y0, y1) + width);

    /// <summary>
    /// The last point joins back to the first. An empty list throws in Aggregate.
    /// </summary>
    public void Polygon(Color color, params Vector2[] points)
    {
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        Fill(p => PolygonDistance(p, points), color, min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>Packs painted sprites into one texture, shelf by shelf, and hands out the finished atlas.</summary>
public sealed class AtlasBuilder
{
    /// <summary>
    /// Two pixels leave one for each neighbour's extruded edge, so the copies never overlap.
    /// </summary>
    private const int Gap = 2;
    private readonly Texture texture;
    private readonly SpriteAtlas atlas;
    private int x;
    private int y;
    private int shelf;

    public AtlasBuilder(string name, int size)
    {
        texture = new Texture(size, size, name);
        atlas = new SpriteAtlas(name);
    }

    public Texture Texture => texture;

    /// <summary>Paints a sprite of <paramref name="w"/>×<paramref name="h"/> pixels; <paramref name="border"/> (left, bottom, right, top) makes it 9-sliced.</summary>
    public Sprite Add(string name, int w, int h, Action<SpritePainter> paint, Vector4 border = default)
    {
        // Starts a new shelf below the tallest sprite of the current one. In a 256-pixel texture
        // with x at 200, a width of 60 no longer fits, so y moves down by the shelf height plus
        // the gap.
        if (x + w + Gap > texture.Width)
        {
            x = 0;
            y += shelf + Gap;
            shelf = 0;
        }

        // Checked before painting, so a sprite that does not fit leaves no pixels and no atlas
        // entry.
        if (y + h > texture.Height)
        {
            throw new InvalidOperationException($"atlas '{atlas.Name}' is full at sprite '{name}'");
        }

        paint(new SpritePainter(texture, x, y, w, h));
        Extrude(x, y, w, h);
        var sprite = new Sprite(texture, new Rect(x, y, w, h), border, name);
        atlas.Add(name, sprite);
        x += w + Gap;
        shelf = Math.Max(shelf, h);
        return sprite;
    }

    /// <summary>Copies the sprite's edge pixels one pixel outward, so filtering at its edges never reads a neighbour.</summary>
    private void Extrude(int sx, int sy, int w, int h)
    {
        var px = texture.Pixels;
        var tw = texture.Width;
        for (var yy = sy; yy < sy + h; yy++)
        {
            if (sx > 0)
            {
                px[(yy * tw) + sx - 1] = px[(yy * tw) + sx];
            }

            if (sx + w < tw)
            {
                px[(yy * tw) + sx + w] = px[(yy * tw) + sx + w - 1];
            }
        }

        // Runs after the side columns and reaches one pixel past them, so the corners are filled
        // from the columns just copied.
        for (var xx = Math.Max(0, sx - 1); xx < Math.Min(tw, sx + w + 1); xx++)
        {
            if (sy > 0)
            {
                px[((sy - 1) * tw) + xx] = px[(sy * tw) + xx];
            }

            if (sy + h < texture.Height)
            {
                px[((sy + h) * tw) + xx] = px[((sy + h - 1) * tw) + xx];
            }
        }
    }

    public SpriteAtlas Finish()
    {
        texture.MarkChanged();
        return atlas;
    }
}
