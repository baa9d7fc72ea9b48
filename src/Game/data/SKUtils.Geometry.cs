using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Data;

/// <summary>
/// Geometry helpers of the game's toolbox: thick-line and circle outlines, the camera's view rectangle at a
/// distance, signed angles of three points, vector rotations, screen/world to canvas points and the
/// not-a-number guard used by every creature. Angles are in degrees.
/// </summary>
public static partial class SKUtils
{
    /// <summary>Where the not-a-number guard shows its red tip (the boot points it at the tips panel); the log when unset.</summary>
    public static Action<string>? RedTipHandler
    {
        get => S.RedTipHandler;
        set => S.RedTipHandler = value;
    }

    /// <summary>
    /// Sets the outline of the line drawn by <paramref name="lineRenderer"/> (its stored points, x and y) on the 2D polygon
    /// collider of the line's object and returns that collider; none when the line has fewer than two points or
    /// the object carries no 2D polygon collider.
    /// </summary>
    public static PolygonCollider2D? CreatePolygonCollider(LineRenderer lineRenderer, float line_width, float density, bool isLoop)
    {
        if (lineRenderer is null || lineRenderer.PositionCount < 2)
        {
            return null;
        }

        var collider = lineRenderer.GetComponent<PolygonCollider2D>();
        if (collider is null)
        {
            return null;
        }

        var points = new Vector3[lineRenderer.PositionCount];
        lineRenderer.GetPositions(points);
        var outline = CreatePolygonCollider(points, line_width, density, isLoop);
        if (outline is null)
        {
            return null;
        }

        collider.Points = outline;
        return collider;
    }

    /// <summary>
    /// The outline of a line of width <paramref name="line_width"/> through <paramref name="linePoints"/> (their x and y),
    /// open or closed, as the points of a 2D polygon collider; null for fewer than two points.
    /// <paramref name="density"/> is not used.
    /// </summary>
    public static Vector2[]? CreatePolygonCollider(IReadOnlyList<Vector3> linePoints, float line_width, float density, bool isLoop)
    {
        _ = density;
        var n = linePoints?.Count ?? 0;
        if (n < 2)
        {
            return null;
        }

        var p = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            p[i] = new Vector3(linePoints![i].X, linePoints[i].Y, 0);
        }

        var hw = line_width * 0.5f;
        var outline = new List<Vector2>((2 * n) + 2);

        Vector3 Corner(Vector3 a, Vector3 b, Vector3 c, Vector3 toward, bool flipWhenPositive)
        {
            var theta = AngleMin(a, b, c);
            var m = SafeNormalize(V3RotateAround(toward, theta / 2f, MathUtil.Forward));
            var len = hw / MathF.Sin(MathF.Max(MathF.Abs(theta), 40f) * MathUtil.Deg2Rad / 2f);
            var negate = flipWhenPositive ? theta > 0 : theta < 0;
            return b + (m * (negate ? -len : len));
        }

        Vector3 PlusLast() => isLoop
            ? Corner(p[n - 2], p[n - 1], p[0], p[0] - p[n - 1], false)
            : p[n - 1] + (-hw * SafeNormalize(V3RotateAround(p[n - 1] - p[n - 2], -90f, MathUtil.Forward)));

        Vector3 MinusLast() => isLoop
            ? Corner(p[n - 2], p[n - 1], p[0], p[n - 1] - p[0], false)
            : p[n - 1] + (hw * SafeNormalize(V3RotateAround(p[n - 1] - p[n - 2], -90f, MathUtil.Forward)));

        // the plus side, forwards
        outline.Add(Flat(isLoop
            ? Corner(p[n - 1], p[0], p[1], p[1] - p[0], false)
            : p[0] + (hw * SafeNormalize(V3RotateAround(p[1] - p[0], 90f, MathUtil.Forward)))));
        for (var k = 1; k < n - 1; k++)
        {
            outline.Add(Flat(Corner(p[k - 1], p[k], p[k + 1], p[k + 1] - p[k], false)));
        }

        outline.Add(Flat(PlusLast()));

        // the minus side, backwards
        outline.Add(Flat(MinusLast()));
        for (var k = n - 2; k >= 1; k--)
        {
            outline.Add(Flat(Corner(p[k - 1], p[k], p[k + 1], p[k + 1] - p[k], true)));
        }

        if (isLoop)
        {
            outline.Add(Flat(Corner(p[n - 1], p[0], p[1], p[0] - p[1], false)));
            outline.Add(Flat(MinusLast()));
            outline.Add(Flat(PlusLast()));
        }
        else
        {
            outline.Add(Flat(p[0] - (hw * SafeNormalize(V3RotateAround(p[1] - p[0], 90f, MathUtil.Forward)))));
        }

        return [.. outline];
    }

    /// <summary>A circle outline of <paramref name="pointCount"/> + 3 points: from (0, r) clockwise, the first three repeated at the end.</summary>
    public static Vector2[] CreateCircleCollider(float radius, int pointCount)
    {
        if (pointCount < 1)
        {
            return [];
        }

        var points = new Vector2[pointCount + 3];
        for (var i = 0; i < points.Length; i++)
        {
            var j = i < pointCount ? i : i - pointCount;
            var phi = j * 360f / pointCount * MathUtil.Deg2Rad;
            points[i] = new Vector2(MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }

        return points;
    }

    /// <summary>
    /// The corners of the camera's view rectangle at <paramref name="distance"/> (top left, top right, bottom left,
    /// bottom right), shrunk by the margins: top/down move the top and bottom edges (fractions of the height),
    /// left/right the side edges (fractions of the width). 0, 1, 0, 1 keeps the full rectangle.
    /// </summary>
    public static Vector3[] GetCameraBorder(Camera camera, float distance, float scale, float top, float down, float left, float right)
    {
        var t = camera.Transform;
        var c = Corners(t.Position, t.Right, t.Up, t.Forward, camera.FieldOfView, camera.Aspect, distance, scale);
        top = Clamp01(top);
        down = Clamp01(down);
        left = Clamp01(left);
        right = Clamp01(right);
        c[0].Y = MathUtil.LerpUnclamped(c[0].Y, c[2].Y, top);
        c[2].Y = MathUtil.LerpUnclamped(c[0].Y, c[2].Y, down);
        c[1].Y = MathUtil.LerpUnclamped(c[1].Y, c[3].Y, top);
        c[3].Y = MathUtil.LerpUnclamped(c[1].Y, c[3].Y, down);
        c[0].X = MathUtil.LerpUnclamped(c[0].X, c[1].X, left);
        c[1].X = MathUtil.LerpUnclamped(c[0].X, c[1].X, right);
        c[2].X = MathUtil.LerpUnclamped(c[2].X, c[3].X, left);
        c[3].X = MathUtil.LerpUnclamped(c[2].X, c[3].X, right);
        return c;
    }

    /// <summary>The view corners at <paramref name="distance"/>, every world x multiplied by <paramref name="scaleX"/> and y by <paramref name="scaleY"/>.</summary>
    public static Vector3[] GetCameraBorder(Vector3 pos, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView, float aspect, float distance, float scaleX, float scaleY)
    {
        var c = Corners(pos, right, up, forward, fieldOfView, aspect, distance, 1f);
        for (var i = 0; i < 4; i++)
        {
            c[i].X *= scaleX;
            c[i].Y *= scaleY;
        }

        return c;
    }

    /// <summary>The view corners at <paramref name="distance"/> with the top, bottom, left and right edges moved in by fractions.</summary>
    public static Vector3[] GetCameraBorder(Vector3 pos, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView, float aspect, float distance, float scale, float top, float down, float left, float right2)
    {
        var c = Corners(pos, right, up, forward, fieldOfView, aspect, distance, scale);
        var topY = MathUtil.LerpUnclamped(c[0].Y, c[2].Y, Clamp01(top));
        var bottomY = MathUtil.LerpUnclamped(c[1].Y, c[3].Y, Clamp01(down));
        var leftX = MathUtil.LerpUnclamped(c[0].X, c[1].X, Clamp01(left));
        var rightX = MathUtil.LerpUnclamped(c[2].X, c[3].X, Clamp01(right2));
        c[0].Y = c[1].Y = topY;
        c[2].Y = c[3].Y = bottomY;
        c[0].X = c[2].X = leftX;
        c[1].X = c[3].X = rightX;
        return c;
    }

    /// <summary>A point of the view rectangle at <paramref name="distance"/>: horizontal 0 = left … 1 = right, vertical 0 = top … 1 = bottom.</summary>
    public static Vector3 GetCameraBorder(Camera camera, float distance, float horizontal, float vertical)
    {
        var c = GetCameraBorder(camera, distance, 1f, 0f, 1f, 0f, 1f);
        var h = Clamp01(horizontal);
        return Vector3.Lerp(Vector3.Lerp(c[0], c[1], h), Vector3.Lerp(c[2], c[3], h), Clamp01(vertical));
    }

    /// <summary>Angle at b between a − b and c − b, negative when their cross product has x &gt; 0 or y &gt; 0.</summary>
    public static float Angle(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = a - b;
        var v = c - b;
        var angle = MathUtil.Angle(u, v);
        var cross = Vector3.Cross(u, v);
        return cross.X > 0 || cross.Y > 0 ? -angle : angle;
    }

    /// <summary>The interior angle at b between the segments from a and to c: 180 on a straight run, negative when the line turns the other way.</summary>
    public static float AngleMin(Vector3 a, Vector3 b, Vector3 c)
    {
        var angle = MathUtil.Angle(b - a, b - c);
        var side = Vector3.Dot(b - c, GetVerticalDir(b, a));
        if (side < 0)
        {
            return -angle;
        }

        return side == 0 ? 180f : angle;
    }

    /// <summary>The turning angle at b (between b − a and c − b), signed by the y of their cross product.</summary>
    public static float AngleMax(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = b - a;
        var v = c - b;
        var angle = MathUtil.Angle(u, v);
        var y = Vector3.Cross(u, v).Y;
        if (y < 0)
        {
            return -angle;
        }

        if (y > 0)
        {
            return angle;
        }

        var dot = Vector3.Dot(u, v);
        return dot < 0 ? 0f : dot > 0 ? 180f : angle;
    }

    /// <summary><paramref name="source"/> rotated by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 V3RotateAround(Vector3 source, float angle, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return source;
        }

        return Vector3.Transform(source, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad));
    }

    /// <summary><paramref name="position"/> turned by <paramref name="angle"/> degrees about <paramref name="axis"/> through <paramref name="center"/>.</summary>
    public static Vector3 V3RotateRound(Vector3 position, Vector3 center, Vector3 axis, float angle) =>
        center + V3RotateAround(position - center, angle, axis);

    /// <summary>The direction from b to a turned a quarter to the right (−90° about the forward axis).</summary>
    public static Vector3 GetVerticalDir(Vector3 a, Vector3 b) => V3RotateAround(SafeNormalize(a - b), -90f, MathUtil.Forward);

    /// <summary>
    /// The screen point <paramref name="pos"/> (pixels, origin bottom left) in the local rectangle coordinates of
    /// <paramref name="tran"/>'s parent; the zero point when the parent is not a UI rectangle. Our canvases draw
    /// over the screen, so the canvas needs no camera of its own.
    /// </summary>
    public static Vector2 ScreenPositionToCanvasPoint(Transform tran, Vector2 pos, Canvas theCanvas)
    {
        _ = theCanvas;
        if (tran?.Parent is not RectTransform parent || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y))
        {
            return Vector2.Zero;
        }

        var local = parent.ScreenToLocal(pos);
        return float.IsFinite(local.X) && float.IsFinite(local.Y) ? local : Vector2.Zero;
    }

    /// <summary><paramref name="worldObj"/>'s position seen by the main camera, in the local coordinates of <paramref name="uiObj"/>'s parent.</summary>
    public static Vector2 WorldPointToCanvasPoint(Transform worldObj, RectTransform uiObj, Canvas theCanvas)
    {
        var camera = Camera.Main;
        if (camera is null || worldObj is null)
        {
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(worldObj.Position);
        return ScreenPositionToCanvasPoint(uiObj, new Vector2(screen.X, screen.Y), theCanvas);
    }

    /// <summary>True (and a red tip with <paramref name="tips"/>) when any component is not a number.</summary>
    public static bool ContainsNaN(Vector3 vector, string tips)
    {
        if (!MathUtil.ContainsNaN(vector))
        {
            return false;
        }

        if (RedTipHandler is { } show)
        {
            show(tips);
        }
        else
        {
            Log.Warning(tips);
        }

        return true;
    }

    private static Vector3[] Corners(Vector3 p, Vector3 r, Vector3 u, Vector3 f, float fieldOfView, float aspect, float distance, float scale)
    {
        var h = distance * scale * MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var w = h * aspect;
        var ahead = f * distance;
        return
        [
            p - (r * w) + (u * h) + ahead,
            p + (r * w) + (u * h) + ahead,
            p - (r * w) - (u * h) + ahead,
            p + (r * w) - (u * h) + ahead,
        ];
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(v);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
