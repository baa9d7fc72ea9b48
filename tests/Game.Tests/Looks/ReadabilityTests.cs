using TitanScope.Desktop.Looks;

namespace TitanScope.Game.Tests.Looks;

/// <summary>The visibility check's measure: a creature's luminance against the ring of pixels round it.</summary>
public sealed class ReadabilityTests
{
    private const int W = 40;
    private const int H = 40;

    [Theory]
    [InlineData(0, 0, 0, 0.0)]
    [InlineData(255, 255, 255, 1.0)]
    [InlineData(119, 119, 119, 0.1845)]
    [InlineData(255, 0, 0, 0.2126)]
    [InlineData(0, 255, 0, 0.7152)]
    public void Luminance_is_the_relative_luminance_of_the_srgb_colour(byte r, byte g, byte b, double expected) =>
        Assert.Equal(expected, Readability.Luminance(r, g, b), 3);

    public static TheoryData<string, Action<Scene>, double, double> Cases => new()
    {
        // a black creature on white: the largest ratio there is
        { "black on white", _ => { }, 21.0, 0.0 },

        // another creature touching it is no part of what surrounds it
        { "a neighbour left out of the ring", s => s.Paint(20, 10, 28, 30, 2, 0), 21.0, 0.0 },

        // pixels farther than six pixels out are no part of the ring; one column six out (20 of its 448 pixels) is
        { "grey seven pixels out", s => s.Grey(26, 0, 40, 40), 21.0, 0.0 },
        { "grey six pixels out", s => s.Grey(25, 0, 40, 40), 20.3, 0.0 },

        // the weapon over half the creature: half covered, and the covered half is neither creature nor ring
        { "weapon over half", s => s.Cover(10, 10, 15, 30, white: true), 21.0, 0.5 },

        // the scope's black reticle across creature and ring is neither, and covers nothing
        { "a reticle line across", s => s.Reticle(0, 19, 40, 21), 21.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Measures_the_creature_against_the_ring_round_it(string name, Action<Scene> arrange, double contrast, double covered)
    {
        var s = new Scene();
        s.Paint(10, 10, 20, 30, 1, 0);
        arrange(s);
        var r = Readability.Measure(s.Rgba, W, s.Ids, s.Covered, 1, s.Scope);
        Assert.True(Math.Abs(r.Contrast - contrast) < 0.2, $"{name}: contrast {r.Contrast:0.00}, expected {contrast:0.00}");
        Assert.Equal(covered, r.CoveredShare, 2);
        Assert.Equal(200 - s.ScopeOver(1), r.Pixels);
    }

    [Fact]
    public void A_creature_nowhere_in_the_picture_is_unseen_with_no_contrast()
    {
        var s = new Scene();
        var r = Readability.Measure(s.Rgba, W, s.Ids, s.Covered, 3);
        Assert.False(r.Visible);
        Assert.Equal(1.0, r.Contrast);
    }

    [Fact]
    public void Every_creature_id_survives_the_trip_through_eight_bit_colour()
    {
        for (var id = 1; id < 64; id++)
        {
            var c = ViewCapture.IdColor(id);
            Assert.Equal(id, ViewCapture.DecodeId((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255)));
        }

        // the black of everything that is not a creature
        Assert.Equal(0, ViewCapture.DecodeId(0, 0, 0));
    }

    /// <summary>A white picture; creatures are painted black.</summary>
    public sealed class Scene
    {
        public byte[] Rgba { get; } = Enumerable.Repeat((byte)255, W * H * 4).ToArray();

        public int[] Ids { get; } = new int[W * H];

        public bool[] Covered { get; } = new bool[W * H];

        public bool[] Scope { get; } = new bool[W * H];

        /// <summary>Pixels of creature <paramref name="id"/> under the scope's own black.</summary>
        public int ScopeOver(int id) => Enumerable.Range(0, W * H).Count(i => Ids[i] == id && Scope[i]);

        public void Reticle(int x0, int y0, int x1, int y1) => Each(x0, y0, x1, y1, i =>
        {
            Scope[i] = true;
            Set(i, 0);
        });

        public void Paint(int x0, int y0, int x1, int y1, int id, byte value) => Each(x0, y0, x1, y1, i =>
        {
            Ids[i] = id;
            Set(i, value);
        });

        public void Grey(int x0, int y0, int x1, int y1) => Each(x0, y0, x1, y1, i => Set(i, 128));

        public void Cover(int x0, int y0, int x1, int y1, bool white) => Each(x0, y0, x1, y1, i =>
        {
            Covered[i] = true;
            if (white)
                Set(i, 255);
        });

        private void Set(int i, byte v)
        {
            Rgba[i * 4] = Rgba[(i * 4) + 1] = Rgba[(i * 4) + 2] = v;
        }

        private static void Each(int x0, int y0, int x1, int y1, Action<int> at)
        {
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                    at((y * W) + x);
            }
        }
    }
}
