/*
 * Pins the conventions of GlSpace: view and projection are multiplied into one matrix, ToNdc maps
 * world points through it, and the results are checked for axis directions, depth range, agreement
 * with the engine's Camera and triangle winding. The renderer's culling side depends on the last
 * of these.
 */
using System.Numerics;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>The left-handed world seen through the renderer's OpenGL matrices.</summary>
public sealed class GlSpaceTests
{
    /// <summary>
    /// View stands on the left because System.Numerics multiplies row vectors: a point goes through
    /// the view first, then the projection.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation) =>
        GlSpace.View(eye, rotation) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 1000f);

    [Fact]
    public void A_camera_looking_down_z_sees_x_right_y_up_and_z_ahead()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var right = GlSpace.ToNdc(new Vector3(2, 0, 10), vp);
        var up = GlSpace.ToNdc(new Vector3(0, 2, 10), vp);
        var near = GlSpace.ToNdc(new Vector3(0, 0, 1), vp);
        var far = GlSpace.ToNdc(new Vector3(0, 0, 900), vp);
        Assert.True(right.X > 0.1f, $"+X at {right}");
        Assert.True(up.Y > 0.1f, $"+Y at {up}");
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
        Assert.True(near.Z < far.Z, "nearer points must have smaller depth");
        // The near plane lands on -1 and the far plane on 1, OpenGL's depth range rather than 0 to
        // 1.
        Assert.Equal(-1f, GlSpace.ToNdc(new Vector3(0, 0, 0.3f), vp).Z, 3);
        Assert.Equal(1f, GlSpace.ToNdc(new Vector3(0, 0, 1000f), vp).Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-135f, 0f)]
    [InlineData(30f, 25f)]
    public void The_picture_matches_the_engine_camera_projection(float yaw, float pitch)
    {
        using var host = new TitanScope.Engine.Hosting.HeadlessHost(1280, 720);
        var cam = new GameObject("cam").AddComponent<TitanScope.Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(3, 4, -5);
        cam.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
        var vp = GlSpace.View(cam.Transform.Position, cam.Transform.Rotation) * GlSpace.Perspective(cam.FieldOfView, 1280f / 720f, cam.NearClip, cam.FarClip);
        // The offset is given in the camera's own axes, eight units ahead, so the target stays in
        // front of it at each yaw and pitch.
        var target = cam.Transform.Position + cam.Transform.TransformDirection(new Vector3(1.5f, -0.7f, 8f));
        var ndc = GlSpace.ToNdc(target, vp);
        var screen = cam.WorldToScreenPoint(target);
        // Maps -1..1 to pixels, so 0 becomes 640. Y is scaled without a flip: screen points count
        // upward from the bottom.
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * 1280f, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * 720f, 1);
    }

    [Fact]
    public void Front_faces_appear_clockwise_on_screen_so_the_renderer_culls_gl_front_faces()
    {
        // a triangle facing the camera (normal -Z), clockwise seen from the camera in the left-handed world
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Vector3 a = new(-1, -1, 5), b = new(-1, 1, 5), c = new(1, 1, 5);
        // Checks the test's own triangle first: the edges (0, 2, 0) and (2, 2, 0) cross to (0, 0,
        // -4), which points back at the camera.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0);
        var pa = GlSpace.ToNdc(a, vp);
        var pb = GlSpace.ToNdc(b, vp);
        var pc = GlSpace.ToNdc(c, vp);
        // Twice the triangle's area, with Y up: negative means clockwise, which OpenGL by default
        // takes for a back face.
        var signedArea = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
        Assert.True(signedArea < 0, "clockwise in window space");
    }
}
