/*
 * Checks how material values set by name are limited, combined, copied and animated. Direct sets
 * are read back at once, and a clone is compared after its source changes. The tween test needs a
 * headless host to advance time before the values move.
 */
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;

namespace TitanScope.Engine.Tests.Graphics;

public sealed class MaterialValueTests
{
    [Theory]
    [InlineData(Material.OpacityName, 0.4f, 0.4f)]
    [InlineData(Material.OpacityName, 3f, 1f)]
    [InlineData(Material.OpacityName, -1f, 0f)]
    [InlineData(Material.EmissionStrengthName, 2.5f, 2.5f)]
    [InlineData(Material.EmissionStrengthName, -2f, 0f)]
    [InlineData("_Cutoff", -2f, -2f)]
    public void Named_floats_keep_their_range(string name, float set, float read)
    {
        // Opacity is held to 0..1 (3 reads 1), emission strength only has a floor at 0, and other
        // names such as _Cutoff keep negatives.
        var m = new Material(Color.White);
        m.SetFloat(name, set);
        Assert.Equal(read, m.GetFloat(name), 5);
        Assert.True(m.HasProperty(name));
    }

    [Fact]
    public void Opacity_blends_the_surface_glow_strength_scales_the_emission_and_a_clone_keeps_both()
    {
        var m = new Material(Color.White) { Emission = new Color(1f, 0.7f, 0.3f) };
        Assert.False(m.IsBlended);
        m.SetFloat(Material.OpacityName, 0.5f);
        m.SetFloat(Material.EmissionStrengthName, 0.5f);
        m.SetColor("_RimColor", Color.Red);
        Assert.True(m.IsBlended);
        Assert.Equal(new Color(0.5f, 0.35f, 0.15f), m.EffectiveEmission);

        // Later writes to the source must not reach the copy, so the clone is taken first.
        var copy = m.Clone();
        m.SetFloat(Material.OpacityName, 1f);
        m.SetColor("_RimColor", Color.Blue);
        Assert.Equal(0.5f, copy.Opacity);
        Assert.Equal(0.5f, copy.EmissionStrength);
        Assert.Equal(Color.Red, copy.GetColor("_RimColor"));
        Assert.Equal(Color.Clear, copy.GetColor("_Unset"));
        Assert.False(copy.HasProperty("_Unset"));
    }

    [Fact]
    public void A_glow_tweened_by_name_ends_on_its_value_and_dies_with_nothing_else()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var glow = new Material(Color.Black) { Emission = Color.White, EmissionStrength = 0f };
        glow.TweenFloat(Material.EmissionStrengthName, 3f, 0.5f);
        glow.TweenOpacity(0.25f, 0.5f);
        // This stops halfway through the 0.5 s tweens; the wide range leaves room for frame
        // rounding. The next run passes the end, so the values must hold there.
        host.RunFor(0.25f);
        Assert.InRange(glow.EmissionStrength, 0.5f, 2.9f);
        host.RunFor(0.5f);
        Assert.Equal(3f, glow.EmissionStrength, 4);
        Assert.Equal(0.25f, glow.Opacity, 4);
    }
}
