using System.Numerics;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;

namespace TitanScope.Game.Tests.Desktop;

public sealed class ShadowFitTests
{
    public static TheoryData<float, float, float> Views => new()
    {
        // field of view, pitch down, shadow distance: the wide world view, a scope zoomed on far targets, a steep look down
        { 60f, 10f, 220f },
        { 8f, 2f, 220f },
        { 60f, 70f, 120f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_sun_sees_everything_the_camera_sees_out_to_the_shadow_distance(float fov, float pitch, float distance)
    {
        var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(45f, 35f, 0f)));
        var camPos = new Vector3(12, 30, -80);
        var camRot = MathUtil.Euler(pitch, 20f, 0f);
        const float Aspect = 16f / 9f;
        var (view, proj, _) = ShadowMap.Fit(sun, camPos, camRot, fov, Aspect, 0.3f, 1000f, distance, 2048);
        var vp = view * proj;

        // corners of the view out to the shadow distance, and points all along its edges
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        foreach (var depth in new[] { 0.3f, distance * 0.5f, distance })
        {
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                var local = new Vector3(sx * tanY * Aspect * depth, sy * tanY * depth, depth);
                var world = camPos + Vector3.Transform(local, camRot);
                var clip = GlSpace.ToNdc(world, vp);
                Assert.InRange(clip.X, -1f, 1f);
                Assert.InRange(clip.Y, -1f, 1f);
                Assert.InRange(clip.Z, -1f, 1f);
            }
        }
    }

    [Fact]
    public void A_small_turn_moves_the_map_by_whole_texels_and_keeps_its_size()
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f));
        var camPos = new Vector3(0, 20, -50);
        var (viewA, projA, texelA) = ShadowMap.Fit(sun, camPos, MathUtil.Euler(8f, 0f, 0f), 60f, 1.78f, 0.3f, 1000f, 220f, 2048);
        var (viewB, projB, texelB) = ShadowMap.Fit(sun, camPos, MathUtil.Euler(8f, 0.7f, 0f), 60f, 1.78f, 0.3f, 1000f, 220f, 2048);
        Assert.Equal(texelA, texelB);
        Assert.Equal(projA, projB);

        // a fixed world point lands on the same place within its texel in both maps: edges do not crawl
        var p = new Vector3(30, 0, 60);
        var a = GlSpace.ToNdc(p, viewA * projA);
        var b = GlSpace.ToNdc(p, viewB * projB);
        var texelsX = (a.X - b.X) * 1024f;
        var texelsY = (a.Y - b.Y) * 1024f;
        Assert.Equal(MathF.Round(texelsX), texelsX, 2);
        Assert.Equal(MathF.Round(texelsY), texelsY, 2);
    }

    public static TheoryData<string, float, float, bool, bool> StillMapCases => new()
    {
        // what changed since the still map was drawn, the camera's turn, its field of view, a moved sun, whether the map still serves
        { "nothing", 0f, 60f, false, true },
        { "a small turn", 4f, 60f, false, true },
        { "the scope raised along the view", 0f, 8f, false, true },
        { "a look the other way", 150f, 60f, false, false },
        { "the sun moved", 0f, 60f, true, false },
    };

    [Theory]
    [MemberData(nameof(StillMapCases))]
    public void The_still_shadow_map_serves_only_while_what_the_camera_sees_stays_inside_it(string change, float turn, float fov, bool sunMoved, bool serves)
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f));
        var camPos = new Vector3(0, 20, -50);
        var still = ShadowMap.Fit(sun, camPos, MathUtil.Euler(8f, 0f, 0f), 60f, 1.78f, 0.3f, 1000f, 220f, 2048, margin: 1.3f);
        var newSun = sunMoved ? Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)) : sun;
        var rotation = MathUtil.Euler(8f, turn, 0f);
        var wanted = ShadowMap.Fit(newSun, camPos, rotation, fov, 1.78f, 0.3f, 1000f, 220f, 2048, margin: 1.3f);

        Assert.True(serves == still.Covers(wanted), $"after {change} the still map should {(serves ? "" : "not ")}serve");
        if (!serves)
        {
            return;
        }

        // what it serves, it holds: the wanted view's far corners fall inside the still map
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var world = camPos + Vector3.Transform(new Vector3(sx * tanY * 1.78f * 220f, sy * tanY * 220f, 220f), rotation);
            var clip = GlSpace.ToNdc(world, still.View * still.Projection);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
        }
    }
}
