using System.Numerics;

namespace TitanScope.Game.World.Maps;

/// <summary>Reading the map file's number arrays as vectors (a short array reads as zeros).</summary>
internal static class MapVectors
{
    public static Vector3 V3(this float[]? a) =>
        a is null ? Vector3.Zero : new Vector3(a.Length > 0 ? a[0] : 0, a.Length > 1 ? a[1] : 0, a.Length > 2 ? a[2] : 0);

    /// <summary>[x, z] as a ground point.</summary>
    public static Vector2 V2(this float[]? a) =>
        a is null ? Vector2.Zero : new Vector2(a.Length > 0 ? a[0] : 0, a.Length > 1 ? a[1] : 0);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
