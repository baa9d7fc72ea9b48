/*
 * Holds an image as a plain byte array, so frames can be worked on in managed code after they
 * leave the window. FromScreen copies pixels out of a native image and Save copies them into
 * another; between the two, Crop and Scaled return new pictures while Paste, Fill and Tint change
 * this one. Pixel (x, y) starts at byte (y * Width + x) * 4, and every method relies on that
 * layout.
 */
using Raylib_cs;

namespace TitanScope.Desktop.Looks;

/// <summary>RGBA pixels, rows top first: a frame read back from the window, cut, scaled, pasted and saved.</summary>
internal sealed class Picture
{
    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        // A new picture is all zero bytes, alpha included, so it is fully transparent until filled
        // or pasted over.
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>What the window shows now (the drawing so far this frame).</summary>
    public static unsafe Picture FromScreen()
    {
        // Raylib batches its drawing; without this flush, shapes and text still queued would be
        // missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The copy below reads four bytes per pixel, so the format must be settled first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var p = new Picture(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, p.Rgba.Length).CopyTo(p.Rgba);
            return p;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Picture Crop(int x, int y, int width, int height)
    {
        // The corner is clamped before the size, because the room left depends on it: in a picture
        // 100 wide, x 90 with width 30 gives 10 columns. The source must be at least one pixel
        // each way.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        width = Math.Clamp(width, 1, Width - x);
        height = Math.Clamp(height, 1, Height - y);
        var c = new Picture(width, height);
        for (var row = 0; row < height; row++)
        {
            Array.Copy(Rgba, (((y + row) * Width) + x) * 4, c.Rgba, row * width * 4, width * 4);
        }

        return c;
    }

    /// <summary>A smaller (or larger) copy: each target pixel averages the source pixels it covers.</summary>
    public Picture Scaled(int width, int height)
    {
        var s = new Picture(width, height);
        for (var ty = 0; ty < height; ty++)
        {
            // Integer bounds of the source rows under this target row: 1080 rows to 216 gives 5
            // each, so ty 1 covers 5 to 9. When enlarging, the span can come out empty, and the
            // Max keeps one row so that n is never zero.
            var y0 = ty * Height / height;
            var y1 = Math.Max(y0 + 1, (ty + 1) * Height / height);
            for (var tx = 0; tx < width; tx++)
            {
                var x0 = tx * Width / width;
                var x1 = Math.Max(x0 + 1, (tx + 1) * Width / width);
                int r = 0, g = 0, b = 0, n = 0;
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        var i = ((y * Width) + x) * 4;
                        r += Rgba[i];
                        g += Rgba[i + 1];
                        b += Rgba[i + 2];
                        n++;
                    }
                }

                var o = ((ty * width) + tx) * 4;
                s.Rgba[o] = (byte)(r / n);
                s.Rgba[o + 1] = (byte)(g / n);
                s.Rgba[o + 2] = (byte)(b / n);
                // Source alpha is ignored and the result is opaque.
                s.Rgba[o + 3] = 255;
            }
        }

        return s;
    }

    public void Paste(Picture p, int x, int y)
    {
        for (var row = 0; row < p.Height; row++)
        {
            var ty = y + row;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            // Clips the columns to both pictures: with x = -10 the copy starts at source column 10
            // and lands in column 0. Rows outside were skipped above.
            var from = Math.Max(0, -x);
            var to = Math.Min(p.Width, Width - x);
            if (to > from)
            {
                Array.Copy(p.Rgba, ((row * p.Width) + from) * 4, Rgba, ((ty * Width) + x + from) * 4, (to - from) * 4);
            }
        }
    }

    public void Fill(byte r, byte g, byte b)
    {
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = r;
            Rgba[i + 1] = g;
            Rgba[i + 2] = b;
            Rgba[i + 3] = 255;
        }
    }

    public void Tint(int index, byte r, byte g, byte b)
    {
        // The index counts pixels, not bytes; alpha is left as it was.
        var i = index * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
    }

    /// <summary>Writes a PNG, with lines of text drawn on it; false (and a line on <paramref name="err"/>) when it cannot.</summary>
    public unsafe bool Save(string file, TextWriter err, IEnumerable<(string Text, int X, int Y, int Size)>? labels = null)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }

            // Labels are drawn on this native copy, so Rgba stays free of text and the picture can
            // be pasted or saved again.
            var image = Raylib.GenImageColor(Width, Height, Color.Black);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Rgba.CopyTo(new Span<byte>(image.Data, Rgba.Length));
                foreach (var (text, x, y, size) in labels ?? [])
                {
                    // The black copy, one pixel down and right, goes first so the white text stays
                    // readable on bright pixels.
                    Raylib.ImageDrawText(ref image, text, x + 1, y + 1, size, Color.Black);
                    Raylib.ImageDrawText(ref image, text, x, y, size, Color.White);
                }

                // Raylib reports a failed export by its return value, while path and folder errors
                // arrive as exceptions caught below; both end as a line on err and false.
                if (!Raylib.ExportImage(image, full))
                {
                    err.WriteLine($"titanscope: could not write {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"titanscope: could not write {file}: {ex.Message}");
            return false;
        }
    }
}
