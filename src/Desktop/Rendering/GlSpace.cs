using System.Numerics;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (+X right, +Y up, +Z forward, row-vector matrices)
/// meets OpenGL's right-handed clip space. The view matrix mirrors Z, so world coordinates go to the GPU
/// unchanged and the picture keeps +X on the right. The picture itself is not mirrored, so the world's
/// front faces (clockwise seen from outside) still appear clockwise on screen, which OpenGL calls back
/// faces: while drawing the world the renderer culls OpenGL's "front" faces instead. Raylib's own shapes
/// (counter-clockwise outside in its right-handed space) appear clockwise through the mirror as well and
/// survive the same culling.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → GL eye space (looking down -Z) for a camera at <paramref name="position"/>, row-vector form.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>GL perspective (depth to -1..1), row-vector form. <paramref name="fovYDegrees"/> is vertical.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        var f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib takes column-vector matrices laid out in a System.Numerics struct: the transpose.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Clip-space position of a world point (row-vector view × projection), divided by w.</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }
}
