using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.UI;

/// <summary>
/// Rules for 3D models on canvases: a mesh renderer under a canvas belongs to the canvas (drawn in its pass,
/// in pixels, clipped by its masks, faded by its groups) and not to the world's cameras. Models never take the
/// pointer: the graphics under them still do.
/// </summary>
public static class CanvasModels
{
    /// <summary>The canvas a renderer draws on, or null for a world renderer.</summary>
    public static Canvas? CanvasOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>The screen rectangle (pixels, origin bottom left) covered by a mesh placed by <paramref name="toScreen"/>.</summary>
    public static Rect ScreenBounds(Mesh mesh, Matrix4x4 toScreen)
    {
        var (min, max) = mesh.Bounds;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, toScreen);
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }

        return Rect.MinMax(lo, hi);
    }

    /// <summary>Whether any of the model can show: some of it inside its clip and inside the window.</summary>
    public static bool MayShow(Mesh mesh, Matrix4x4 toScreen, Rect? clip, int screenWidth, int screenHeight)
    {
        if (mesh.Vertices.Length == 0)
        {
            return false;
        }

        var b = ScreenBounds(mesh, toScreen);
        var visible = new Rect(0, 0, Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        if (clip is { } c)
        {
            visible = visible.Intersect(c);
        }

        return b.XMax > visible.X && b.X < visible.XMax && b.YMax > visible.Y && b.Y < visible.YMax && visible.Width > 0 && visible.Height > 0;
    }
}
