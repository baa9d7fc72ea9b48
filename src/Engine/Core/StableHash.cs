namespace TitanScope.Engine;

/// <summary>
/// A hash of a few integers that is the same in every run. <see cref="HashCode"/> is salted per
/// process, so seeding shapes with it gives each run other buildings, trees and shards (and with
/// them other physics): seed with this instead.
/// </summary>
public static class StableHash
{
    public static int Of(int a, int b, int c = 0, int d = 0)
    {
        var h = 2166136261u;
        h = Mix(h, a);
        h = Mix(h, b);
        h = Mix(h, c);
        h = Mix(h, d);
        // final avalanche, so near keys give far seeds
        h ^= h >> 16;
        h *= 0x7feb352du;
        h ^= h >> 15;
        return (int)h;
    }

    private static uint Mix(uint h, int v) => (h ^ (uint)v) * 16777619u;
}
