namespace TitanScope.Desktop.Looks;

/// <summary>How well one creature reads in one picture.</summary>
internal readonly record struct Reading(int Pixels, int Covered, double EnemyLuminance, double RingLuminance, int RingPixels, int MinX, int MinY, int MaxX, int MaxY)
{
    /// <summary>The luminance contrast of the creature against the ring round it (1 when either is empty).</summary>
    public double Contrast => Pixels - Covered == 0 || RingPixels == 0 ? 1 : Readability.Ratio(EnemyLuminance, RingLuminance);

    /// <summary>The share of the creature's pixels under the weapon or the HUD.</summary>
    public double CoveredShare => Pixels == 0 ? 0 : (double)Covered / Pixels;

    public bool Visible => Pixels > 0;
}

/// <summary>
/// Luminance contrast of a creature against what surrounds it: the mean relative luminance of the
/// creature's pixels against that of a ring a few pixels wide around it, as the WCAG ratio
/// (lighter + 0.05) / (darker + 0.05). Other creatures are left out of the ring, and pixels under the
/// weapon or the HUD count as neither the creature nor its surroundings; nor do the pixels of the scope
/// itself (its reticle and the black round its lens), which are no cover but are not the world either.
/// </summary>
internal static class Readability
{
    public const int RingWidth = 6;

    private static readonly double[] Linear = BuildLinear();

    /// <summary>The WCAG relative luminance of an sRGB colour (0 black .. 1 white).</summary>
    public static double Luminance(byte r, byte g, byte b) => (0.2126 * Linear[r]) + (0.7152 * Linear[g]) + (0.0722 * Linear[b]);

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>
    /// Measures creature <paramref name="id"/> in a picture of <paramref name="width"/> × height RGBA pixels
    /// (rows top first). <paramref name="ids"/> holds each pixel's creature (0 for none); <paramref name="covered"/>
    /// marks the pixels the weapon or the HUD draws over; <paramref name="scope"/>, when given, the scope's own.
    /// </summary>
    public static Reading Measure(ReadOnlySpan<byte> rgba, int width, ReadOnlySpan<int> ids, ReadOnlySpan<bool> covered, int id, ReadOnlySpan<bool> scope = default, int ring = RingWidth)
    {
        var hasScope = scope.Length == ids.Length;
        var height = ids.Length / width;
        int minX = width, minY = height, maxX = -1, maxY = -1, pixels = 0, hidden = 0;
        double enemySum = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                // what lies under the scope's own black is not seen at all
                if (ids[i] != id || (hasScope && scope[i]))
                    continue;
                pixels++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
                if (covered[i])
                    hidden++;
                else
                    enemySum += Luminance(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2]);
            }
        }

        if (pixels == 0)
            return new Reading(0, 0, 0, 0, 0, 0, 0, 0, 0);

        double ringSum = 0;
        var ringPixels = 0;
        var r2 = ring * ring;
        for (var y = Math.Max(0, minY - ring); y <= Math.Min(height - 1, maxY + ring); y++)
        {
            for (var x = Math.Max(0, minX - ring); x <= Math.Min(width - 1, maxX + ring); x++)
            {
                var i = (y * width) + x;
                if (ids[i] != 0 || covered[i] || (hasScope && scope[i]) || !Near(ids, width, height, x, y, id, ring, r2))
                    continue;
                ringPixels++;
                ringSum += Luminance(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2]);
            }
        }

        var seen = pixels - hidden;
        return new Reading(pixels, hidden, seen == 0 ? 0 : enemySum / seen, ringPixels == 0 ? 0 : ringSum / ringPixels, ringPixels, minX, minY, maxX, maxY);
    }

    // a pixel of the creature within the ring's width (a round brush)
    private static bool Near(ReadOnlySpan<int> ids, int width, int height, int x, int y, int id, int ring, int r2)
    {
        for (var dy = -ring; dy <= ring; dy++)
        {
            var yy = y + dy;
            if (yy < 0 || yy >= height)
                continue;
            for (var dx = -ring; dx <= ring; dx++)
            {
                var xx = x + dx;
                if (xx >= 0 && xx < width && (dx * dx) + (dy * dy) <= r2 && ids[(yy * width) + xx] == id)
                    return true;
            }
        }

        return false;
    }

    private static double[] BuildLinear()
    {
        var t = new double[256];
        for (var i = 0; i < 256; i++)
        {
            var c = i / 255.0;
            t[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        return t;
    }
}
