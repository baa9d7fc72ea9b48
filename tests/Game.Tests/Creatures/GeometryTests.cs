/*
 * Checks the SKUtils geometry helpers against values worked out by hand: outlines around lines,
 * circle rings, signed angles, rotations, camera view corners and canvas points. Most tests call a
 * helper directly and compare through Near, which accepts a small distance. Those that need a
 * camera, a canvas or components open a HeadlessHost first and dispose of it at the end. The NaN
 * test sets the static RedTipHandler and clears it again afterwards.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Creatures;

public class GeometryTests
{
    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis on its own.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes x, y pairs and puts each point at z = 7, so an outline that let z leak in would miss
    /// its expected values. An odd count of numbers would throw at p[1].
    /// </summary>
    private static Vector3[] Line(params float[] xy) => [.. xy.Chunk(2).Select(p => new Vector3(p[0], p[1], 7f))];

    [Fact]
    public void StraightOpenLineBecomesARectangleOutline()
    {
        // Width 1 puts each side 0.5 from the line. The outline runs forward along the plus side
        // and back along the minus side, so three points give six.
        var outline = SKUtils.CreatePolygonCollider(Line(0, 0, 2, 0, 4, 0), 1f, 0f, false)!;

        Vector2[] expected = [new(0, 0.5f), new(2, 0.5f), new(4, 0.5f), new(4, -0.5f), new(2, -0.5f), new(0, -0.5f)];
        Assert.Equal(expected.Length, outline.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Near(expected[i], outline[i]);
        }
    }

    [Fact]
    public void ACornerGetsMiteredOnBothSides()
    {
        // a left turn of 90°: the plus (left) side meets on the inside, the minus side on the outside
        var outline = SKUtils.CreatePolygonCollider(Line(0, 0, 2, 0, 2, 2), 2f, 0f, false)!;

        Assert.Equal(6, outline.Length);
        // Width 2 offsets each side by 1. At the corner (2, 0) the inner sides meet at (1, 1) and
        // the outer ones at (3, -1), which comes fifth because the minus side is walked backwards.
        Near(new Vector2(0, 1), outline[0]);
        Near(new Vector2(1, 1), outline[1]);
        Near(new Vector2(1, 2), outline[2]);
        Near(new Vector2(3, 2), outline[3]);
        Near(new Vector2(3, -1), outline[4]);
        Near(new Vector2(0, -1), outline[5]);
    }

    [Fact]
    public void SharpCornersAreClampedToForty()
    {
        // a hairpin: the miter would be endless, the 40° clamp caps it at hw / sin 20°
        var outline = SKUtils.CreatePolygonCollider(Line(0, 0, 10, 0, 0, 1), 1f, 0f, false)!;

        // The line folds back at about 5.7°, which without the clamp would put the miter about 10
        // units out. With it the distance is 0.5 / sin 20°, about 1.46.
        var miter = Vector2.Distance(new Vector2(10, 0), outline[1]);
        Assert.Equal(0.5f / MathF.Sin(20f * MathF.PI / 180f), miter, 3);
    }

    [Fact]
    public void ClosedLineRunsRoundBothRingsWithASeam()
    {
        var outline = SKUtils.CreatePolygonCollider(Line(0, 0, 4, 0, 4, 4, 0, 4), 1f, 0f, true)!;

        // Four plus corners take indexes 0 to 3 and four minus corners 4 to 7, starting at the
        // last point. The two seam points follow at 8 and 9.
        Assert.Equal((2 * 4) + 2, outline.Length);
        Assert.All(outline, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));

        // the last two points repeat the minus and plus corners of the last point: the zero-width seam
        Near(outline[4], outline[^2]);
        Near(outline[3], outline[^1]);
    }

    [Fact]
    public void TheLineRenderersObjectGetsTheOutlineOnItsPolygonCollider()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("line");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(Line(0, 0, 2, 0, 4, 0));

        // The object has no PolygonCollider2D yet. The helper returns null and does not add one
        // itself.
        Assert.Null(SKUtils.CreatePolygonCollider(line, 1f, 0f, false));

        var poly = go.AddComponent<Engine.Physics.PolygonCollider2D>();
        Assert.Same(poly, SKUtils.CreatePolygonCollider(line, 1f, 0f, false));
        Assert.Equal(6, poly.Points.Length);
        Assert.True(poly.OverlapPoint(new Vector2(3, 0.2f)));
        Assert.False(poly.OverlapPoint(new Vector2(3, 0.7f)));

        // A single point is too short for an outline. The call returns null and the collider keeps
        // its six earlier points.
        line.PositionCount = 1;
        Assert.Null(SKUtils.CreatePolygonCollider(line, 1f, 0f, false));
        Assert.Equal(6, poly.Points.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TooShortLinesGiveNoCollider(int points)
    {
        Assert.Null(SKUtils.CreatePolygonCollider(Line([.. Enumerable.Repeat(1f, points * 2)]), 1f, 0f, false));
    }

    [Fact]
    public void CircleStartsAtTheTopRunsClockwiseAndRepeatsThreePoints()
    {
        // Four steps on radius 2 give a point every 90°, and the three repeated ones bring the
        // count to seven.
        var circle = SKUtils.CreateCircleCollider(2f, 4);

        Vector2[] expected = [new(0, 2), new(2, 0), new(0, -2), new(-2, 0), new(0, 2), new(2, 0), new(0, -2)];
        Assert.Equal(expected.Length, circle.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Near(expected[i], circle[i]);
        }

        Assert.Empty(SKUtils.CreateCircleCollider(1f, 0));
    }

    /// <summary>
    /// The angle is taken at the middle point b. In the x–y plane only AngleMin tells a left turn
    /// (90) from a right turn (-90), but it gives 180 both for straight on and for folding back.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, float, float> AngleCases => new()
    {
        // a, b, c, Angle, AngleMin, AngleMax
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), 180f, 180f, 180f }, // straight on: AngleMax reports 180 for no turn
        { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), 90f, 90f, 90f },
        { new(0, 0, 0), new(1, 0, 0), new(1, -1, 0), 90f, -90f, 90f },
        { new(0, 0, 0), new(1, 0, 0), new(0, 0, 0), 0f, 180f, 0f }, // folding back
        { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), -90f, 180f, -90f }, // out of the x–y plane: AngleMin cannot tell sides
        { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), 90f, 180f, 90f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void SignedAnglesOfThreePoints(Vector3 a, Vector3 b, Vector3 c, float angle, float angleMin, float angleMax)
    {
        Assert.Equal(angle, SKUtils.Angle(a, b, c), 2);
        Assert.Equal(angleMin, SKUtils.AngleMin(a, b, c), 2);
        Assert.Equal(angleMax, SKUtils.AngleMax(a, b, c), 2);
    }

    [Fact]
    public void AngleMaxTakesItsSignFromTheVerticalOfTheCross()
    {
        // turning right or left seen from above
        Assert.Equal(-90f, SKUtils.AngleMax(new(0, 0, 0), new(0, 0, 1), new(-1, 0, 1)), 2);
        // From +z to +x the cross product is (0, 1, 0), so the sign is plus; from +z to -x it is
        // (0, -1, 0) and the sign is minus.
        Assert.Equal(90f, SKUtils.AngleMax(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)), 2);
    }

    [Fact]
    public void RotationsFollowTheEngineAxes()
    {
        Near(new Vector3(0, 1, 0), SKUtils.V3RotateAround(new Vector3(1, 0, 0), 90f, new Vector3(0, 0, 1)));
        Near(new Vector3(1, 0, 0), SKUtils.V3RotateAround(new Vector3(0, 0, 1), 90f, new Vector3(0, 1, 0)));
        // The pivot is (1, 0, 0): the point lies 1 to its right, and half a turn takes it 1 to the
        // left, onto the origin.
        Near(new Vector3(0, 0, 0), SKUtils.V3RotateRound(new Vector3(2, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), 180f));
        Near(new Vector3(0, -1, 0), SKUtils.GetVerticalDir(new Vector3(5, 0, 0), new Vector3(3, 0, 0)));
    }

    [Fact]
    public void CameraBorderGivesTheViewCornersAndItsMargins()
    {
        using var host = new HeadlessHost(1600, 800);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Transform.Position = new Vector3(1, 2, 3);

        // At 90° the half height equals the distance, 10, and the 2:1 screen doubles it to a half
        // width of 20. The corners come in the order upper left, upper right, lower left, lower
        // right.
        var full = SKUtils.GetCameraBorder(cam, 10f, 1f, 0f, 1f, 0f, 1f);
        Near(new Vector3(1 - 20, 2 + 10, 13), full[0]);
        Near(new Vector3(1 + 20, 2 + 10, 13), full[1]);
        Near(new Vector3(1 - 20, 2 - 10, 13), full[2]);
        Near(new Vector3(1 + 20, 2 - 10, 13), full[3]);

        var inset = SKUtils.GetCameraBorder(cam, 10f, 1f, 0.1f, 0.9f, 0.2f, 0.8f);
        // The second fraction is measured from the edge already moved, not from the full view. The
        // top goes from 12 to 10 and the bottom to 10 - 18 * 0.9 = -6.2; the left goes to -11 and
        // the right to -11 + 32 * 0.8 = 14.6.
        var topY = 12f + ((-8f - 12f) * 0.1f);
        Assert.Equal(topY, inset[0].Y, 3);
        Assert.Equal(topY + ((-8f - topY) * 0.9f), inset[2].Y, 3);
        var leftX = -19f + (40f * 0.2f);
        Assert.Equal(leftX, inset[0].X, 3);
        Assert.Equal(leftX + ((21f - leftX) * 0.8f), inset[1].X, 3);

        // This overload returns one point, with x counted from the left and y from the top.
        // Fractions outside 0 to 1 are clamped, so -3 and 7 below give the lower left corner.
        Near(full[1], SKUtils.GetCameraBorder(cam, 10f, 1f, 0f));
        Near((full[0] + full[1] + full[2] + full[3]) / 4, SKUtils.GetCameraBorder(cam, 10f, 0.5f, 0.5f));
        Near(full[2], SKUtils.GetCameraBorder(cam, 10f, -3f, 7f));
    }

    [Fact]
    public void CameraBorderFromAxesScalesOrInsetsTheCorners()
    {
        // Distance 5 at 90° and aspect 2 gives half sizes of 10 by 5, which the factors 2 and 3
        // stretch to 20 by 15.
        var scaled = SKUtils.GetCameraBorder(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 90f, 2f, 5f, 2f, 3f);
        Near(new Vector3(-20, 15, 5), scaled[0]);
        Near(new Vector3(20, -15, 5), scaled[3]);

        // Here both fractions count from the full edge, unlike in the camera overload: 0.5 twice
        // gives y = 0 for top and bottom, and 0.25 and 0.75 of a width of 20 give x = -5 and 5.
        var inset = SKUtils.GetCameraBorder(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 90f, 2f, 5f, 1f, 0.5f, 0.5f, 0.25f, 0.75f);
        Assert.Equal(0f, inset[0].Y, 3);
        Assert.Equal(0f, inset[3].Y, 3);
        Assert.Equal(-5f, inset[0].X, 3);
        Assert.Equal(5f, inset[3].X, 3);
    }

    [Fact]
    public void ContainsNaNShowsTheTipOnlyForBadVectors()
    {
        var shown = new List<string>();
        SKUtils.RedTipHandler = shown.Add;
        try
        {
            Assert.False(SKUtils.ContainsNaN(new Vector3(1, 2, 3), "1"));
            Assert.True(SKUtils.ContainsNaN(new Vector3(1, float.NaN, 3), "2"));
            // Infinity is not NaN, so it neither returns true nor shows a tip.
            Assert.False(SKUtils.ContainsNaN(new Vector3(float.PositiveInfinity, 0, 0), "3"));
            Assert.Equal(["2"], shown);
        }
        finally
        {
            // The handler is static and would otherwise keep adding to this test's list.
            SKUtils.RedTipHandler = null;
        }
    }

    [Fact]
    public void CanvasPointsAreInTheParentRectangleOfTheElement()
    {
        using var host = new HeadlessHost(1280, 720);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UIFactory.Canvas("Canvas", referenceWidth: 640, referenceHeight: 360);
        host.Tick();
        var panel = UIFactory.Placed("panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var marker = UIFactory.Create("marker", panel);

        // the screen centre is the panel's centre; 80 pixels right are 40 canvas units at scale 2
        Near(Vector2.Zero, SKUtils.ScreenPositionToCanvasPoint(marker, new Vector2(640, 360), canvas));
        // 40 pixels lower on the screen gives -20, so y grows upwards on the canvas.
        Near(new Vector2(40, -20), SKUtils.ScreenPositionToCanvasPoint(marker, new Vector2(720, 320), canvas));

        // a root without a parent rectangle has no canvas point
        Near(Vector2.Zero, SKUtils.ScreenPositionToCanvasPoint(canvas.Transform, new Vector2(720, 320), canvas));

        // straight ahead of the camera lands on the screen centre
        var target = new GameObject("t");
        target.Transform.Position = cam.Transform.Position + new Vector3(0, 0, 5);
        Near(Vector2.Zero, SKUtils.WorldPointToCanvasPoint(target.Transform, marker, canvas));
    }
}
