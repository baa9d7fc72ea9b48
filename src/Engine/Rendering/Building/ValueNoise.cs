/*
 * Hashes the eight integer lattice corners around a point with the seed and blends them along x,
 * then y, then z, so nothing is stored between calls and neighbouring cells agree on their shared
 * corners.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>Seeded smooth value noise in 0..1: the same seed and point always give the same value.</summary>
public static class ValueNoise
{
    public static float Sample(int seed, Vector3 p)
    {
        // Floor, not a plain cast, keeps the fraction in 0..1 below zero: -0.25 gives cell -1 and
        // fraction 0.75.
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var fx = Fade(p.X - x0);
        var fy = Fade(p.Y - y0);
        var fz = Fade(p.Z - z0);

        float Corner(int dx, int dy, int dz) => Hash01(seed, x0 + dx, y0 + dy, z0 + dz);

        var x00 = MathUtil.LerpUnclamped(Corner(0, 0, 0), Corner(1, 0, 0), fx);
        var x10 = MathUtil.LerpUnclamped(Corner(0, 1, 0), Corner(1, 1, 0), fx);
        var x01 = MathUtil.LerpUnclamped(Corner(0, 0, 1), Corner(1, 0, 1), fx);
        var x11 = MathUtil.LerpUnclamped(Corner(0, 1, 1), Corner(1, 1, 1), fx);
        var y0v = MathUtil.LerpUnclamped(x00, x10, fy);
        var y1v = MathUtil.LerpUnclamped(x01, x11, fy);
        return MathUtil.LerpUnclamped(y0v, y1v, fz);
    }

    /// <summary>Two octaves summed, still in 0..1: enough texture for tints and rock bumps.</summary>
    public static float Fractal(int seed, Vector3 p) => (Sample(seed, p) * 0.67f) + (Sample(seed ^ 0x5bd1e995, (p * 2.03f) + new Vector3(17.1f)) * 0.33f);

    /// <summary>A well-mixed hash of integer coordinates, in 0..1.</summary>
    public static float Hash01(int seed, int x, int y, int z)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h = (h << 17) | (h >> 15);
            h ^= (uint)z * 0x27D4EB2Fu;
            // Multiplication carries only upwards, so these shifts bring high bits down into the
            // low 24 that are kept.
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            // A float holds 24 bits exactly, so the largest result is 16777215/16777216, just
            // under 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// The slope is zero at 0 and 1, which hides creases between cells; 0.25 becomes 0.15625.
    /// </summary>
    private static float Fade(float t) => t * t * (3f - (2f * t));
}
