using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.Tests.World;

/// <summary>
/// The far skyline shows its own colour only where the fog has swallowed every surface, for the eye and
/// the scope alike; nearer, it would darken into a wall in front of the far world.
/// </summary>
[Collection(nameof(SkylineTests))]
public sealed class SkylineTests : GameFixture
{
    public static TheoryData<string> Styles => new() { "City", "Desert", "Forest", "Snow" };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_band_lies_beyond_the_scopes_farthest_fog_and_inside_the_cameras_reach(string style)
    {
        var look = StyleLook.Find(style)!;
        var root = Skyline.Build(new GameObject("map").Transform, look, look.Fog, seed: 4);
        var bands = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, bands.Count());
        foreach (var band in bands)
        {
            var mesh = band.Mesh!;
            var nearest = mesh.Vertices.Min(v => new Vector2(v.X, v.Z).Length());
            var farthest = mesh.Vertices.Max(v => v.Length());
            Assert.True(nearest > look.FogEnd * look.ScopeHaze, $"{style} {band.GameObject.Name}: {nearest:0} m is inside the scope's fog ({look.FogEnd * look.ScopeHaze:0} m)");
            Assert.True(farthest < new Camera().FarClip, $"{style} {band.GameObject.Name}: {farthest:0} m is beyond the far clip");
            Assert.InRange(mesh.Indices.Length / 3, 1, 400);
            Assert.False(band.CastShadows);
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Through_the_fog_each_band_shows_a_shade_between_the_horizon_and_the_far_land(string style)
    {
        var look = StyleLook.Find(style)!;
        var root = Skyline.Build(new GameObject("map").Transform, look, look.Fog, seed: 4);
        var shown = root.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.GameObject.Name, r => Seen(look.Fog, r.Material!));

        // what the fog leaves of a surface past its end: the fog colour and half the glow
        static double Seen(Color fog, Material m) => Luma(new Color(fog.R + (0.5f * m.Emission.R), fog.G + (0.5f * m.Emission.G), fog.B + (0.5f * m.Emission.B)));

        Assert.InRange(shown["near"], 0.2, Luma(look.SkyHorizon) - 0.04);
        Assert.InRange(shown["far"], shown["near"] + 0.01, Luma(look.SkyHorizon) - 0.01);
    }

    private static double Luma(Color c) => (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);
}
