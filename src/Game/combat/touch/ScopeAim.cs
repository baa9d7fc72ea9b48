using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.Combat.Touch;

/// <summary>
/// How far the scope picture moves for a pixel of mouse travel. The aim point spans the screen for the
/// rifle's whole swing, so without a correction a wide swing or a strong zoom makes one pixel of mouse
/// travel jump the magnified picture by several pixels, and the two axes move at different rates.
/// The gain below makes one pixel of mouse travel move the picture by <see cref="PicturePixelsPerMousePixel"/>
/// on both axes, whatever the swing, the zoom and the window.
/// </summary>
public static class ScopeAim
{
    /// <summary>The picture follows the mouse a little faster than one to one: steady, without long drags.</summary>
    public const float PicturePixelsPerMousePixel = 1.2f;

    /// <summary>
    /// Degrees of turn for one pixel of aim-point travel on each axis: the aim point crosses the screen
    /// (width, height) for the swing from −max to +max.
    /// </summary>
    public static Vector2 DegreesPerAimPixel(float maxAngleX, float maxAngleY, int screenW, int screenH) =>
        new(2f * maxAngleX / Math.Max(1, screenW), 2f * maxAngleY / Math.Max(1, screenH));

    /// <summary>Picture pixels for one degree of turn near the middle of a scope of field of view <paramref name="focus"/> (vertical, degrees).</summary>
    public static float PicturePixelsPerDegree(float focus, int screenH) =>
        Math.Max(1, screenH) / 2f / MathF.Tan(Math.Clamp(focus, 0.5f, 170f) * 0.5f * MathUtil.Deg2Rad) * MathUtil.Deg2Rad;

    /// <summary>The aim point's travel per pixel of mouse travel on each axis.</summary>
    public static Vector2 Gain(float maxAngleX, float maxAngleY, float focus, int screenW, int screenH)
    {
        var perDegree = PicturePixelsPerDegree(focus, screenH);
        var perAimPixel = DegreesPerAimPixel(maxAngleX, maxAngleY, screenW, screenH) * perDegree;
        return new Vector2(
            perAimPixel.X > 1e-6f ? PicturePixelsPerMousePixel / perAimPixel.X : 1f,
            perAimPixel.Y > 1e-6f ? PicturePixelsPerMousePixel / perAimPixel.Y : 1f);
    }
}
