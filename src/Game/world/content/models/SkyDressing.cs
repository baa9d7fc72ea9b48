using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// The sun's disc and a few soft clouds, far out beyond the fog's end: the fog draws them in the
/// horizon's colour and their glow lifts them above it, so they read as bright shapes on the sky's
/// gradient at the cost of a few hundred triangles. They cast no shadow and take no round.
/// </summary>
public static class SkyDressing
{
    public const string Name = "sky";

    private const float CloudDistance = 640f;
    private const float SunDistance = 820f;

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Material SunMaterial = new(Color.White, "sun_disc") { Unlit = true, Emission = new Color(1.25f, 1.15f, 0.95f) };
        public readonly Material CloudMaterial = new(Color.White, "cloud") { Unlit = true, Emission = new Color(0.6f, 0.6f, 0.6f) };
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Puts the sky round <paramref name="centre"/> under <paramref name="parent"/>; the sun sits
    /// against <paramref name="sunForward"/> (the way its light travels).</summary>
    public static GameObject Build(Transform parent, Vector3 centre, Vector3 sunForward, int seed)
    {
        var sky = new GameObject(Name);
        sky.Transform.SetParent(parent, worldPositionStays: false);
        sky.Transform.Position = centre;

        var toSun = -Vector3.Normalize(sunForward.LengthSquared() > 1e-6f ? sunForward : -Vector3.UnitY);
        var sun = new MeshKit();
        Disc(sun, toSun * SunDistance, -toSun, 26f, 20);
        Part(sky, "sun", sun.Bake("sun_disc"), S.SunMaterial);

        var rng = new Random(seed * 31 + 7);
        var clouds = new MeshKit();
        for (var i = 0; i < 7; i++)
        {
            var yaw = (i + ((float)rng.NextDouble() * 0.6f)) * MathF.Tau / 7f;
            var elevation = (7f + ((float)rng.NextDouble() * 12f)) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(elevation) * MathF.Sin(yaw), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(yaw));
            Cloud(clouds, dir * CloudDistance, 40f + ((float)rng.NextDouble() * 45f), rng);
        }

        Part(sky, "clouds", clouds.Bake("clouds"), S.CloudMaterial);
        return sky;
    }

    // a cloud: a few flattened lumps side by side, the middle one the biggest
    private static void Cloud(MeshKit kit, Vector3 at, float size, Random rng)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, at));
        var lumps = 3 + rng.Next(3);
        for (var k = 0; k < lumps; k++)
        {
            var t = lumps == 1 ? 0f : (k / (float)(lumps - 1)) - 0.5f;
            var r = size * (0.55f + ((1f - MathF.Abs(t)) * 0.45f));
            kit.Rock(at + (side * t * size * 1.8f) + new Vector3(0, (float)rng.NextDouble() * size * 0.15f, 0), new Vector3(r, r * 0.42f, r * 0.8f), rng, Color.White);
        }
    }

    // a flat round face looking along normal (towards the viewer)
    private static void Disc(MeshKit kit, Vector3 centre, Vector3 normal, float radius, int sides)
    {
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, normal));
        var v = Vector3.Cross(normal, u);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = centre + (((u * MathF.Cos(a0)) + (v * MathF.Sin(a0))) * radius);
            var p1 = centre + (((u * MathF.Cos(a1)) + (v * MathF.Sin(a1))) * radius);
            kit.Triangle(centre, p0, p1, Color.White);
            kit.Triangle(centre, p1, p0, Color.White);
        }
    }

    /// <summary>A piece of the far dressing (sky, skyline) under <paramref name="sky"/>: drawn, never casting a shadow.</summary>
    internal static void Part(GameObject sky, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(sky.Transform, worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
    }
}
