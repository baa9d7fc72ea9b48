using System.Numerics;
using TitanScope.Desktop.Rendering;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>
/// The moving things' shadows are drawn into a copy of only the square of the sun's map round them; the world
/// reads that copy inside a smaller square, so a filtered lookup (which blends the four texels round it) never
/// reaches a texel that was not copied, and every texel the moving things cover is read from the copy.
/// </summary>
public sealed class ShadowRegionTests
{
    public static TheoryData<string, Vector4> Footprints => new()
    {
        { "a giant in the middle", new Vector4(0.40f, 0.45f, 0.46f, 0.52f) },
        { "a crowd past the map's lower left corner", new Vector4(-0.2f, -0.1f, 0.05f, 0.1f) },
        { "a beast over the upper right edge", new Vector4(0.97f, 0.9f, 1.3f, 1.01f) },
        { "one texel's worth", new Vector4(0.5f, 0.5f, 0.5001f, 0.5001f) },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void The_read_square_holds_the_footprint_and_stays_inside_the_copy(string what, Vector4 footprint)
    {
        const int Size = 1024;
        var copy = ShadowMap.Region(footprint, Size, out var read);

        Assert.True(copy.X0 >= 0 && copy.Y0 >= 0 && copy.X1 <= Size && copy.Y1 <= Size, $"{what}: the copy {copy} leaves the map");
        var inMap = Vector4.Clamp(footprint, Vector4.Zero, Vector4.One);
        Assert.True(read.X <= inMap.X && read.Y <= inMap.Y && read.Z >= inMap.Z && read.W >= inMap.W, $"{what}: the read square {read * Size} misses part of {inMap * Size}");
        // away from the map's own edges (where a lookup clamps to the edge texel)
        Assert.True((copy.X0 == 0 || read.X * Size >= copy.X0 + 1 - 1e-3f) && (copy.Y0 == 0 || read.Y * Size >= copy.Y0 + 1 - 1e-3f)
            && (copy.X1 == Size || read.Z * Size <= copy.X1 - 1 + 1e-3f) && (copy.Y1 == Size || read.W * Size <= copy.Y1 - 1 + 1e-3f),
            $"{what}: a lookup at the read square's edge {read * Size} reaches out of the copy {copy}");
    }

    [Fact]
    public void Nothing_in_the_map_reads_nothing_from_the_copy()
    {
        ShadowMap.Region(new Vector4(1.5f, 1.5f, 1.8f, 1.9f), 1024, out var read);

        Assert.True(read.X > 1f && read.Y > 1f, $"the read square {read} lies in the map");
    }
}
