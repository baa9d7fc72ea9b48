namespace TitanScope.Engine;

/// <summary>
/// A hash of a few numbers that is the same in every run. <see cref="HashCode"/> is seeded afresh by each
/// process, so a random source seeded from it gives a different model, and a different game, every start.
/// </summary>
public static class StableHash
{
    public static int Of(int a, int b = 0, int c = 0, int d = 0)
    {
        var h = 0x9E3779B9u;
        h = Mix(h, (uint)a);
        h = Mix(h, (uint)b);
        h = Mix(h, (uint)c);
        h = Mix(h, (uint)d);
        return (int)h;
    }

    // a murmur-style round: every input bit reaches every output bit
    private static uint Mix(uint h, uint v)
    {
        v *= 0xCC9E2D51u;
        v = (v << 15) | (v >> 17);
        v *= 0x1B873593u;
        h ^= v;
        h = (h << 13) | (h >> 19);
        h = (h * 5) + 0xE6546B64u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return h;
    }
}
