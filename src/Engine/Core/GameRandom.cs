using System.Numerics;

namespace TitanScope.Engine;

/// <summary>
/// The random source of the running game. Seed it for repeatable runs (tests, --seed, replays).
/// Each engine draws from its own stream, started from the last seed given on its thread (or async
/// flow), so two games on two threads draw apart and a game made after a seed draws the seeded
/// stream.
/// </summary>
public static class GameRandom
{
    // the last seed given on this thread or async flow: what the next engine made here starts from
    private static readonly AsyncLocal<int?> pendingSeed = new();

    // draws made outside any game (tools, plain tests) on this thread or async flow
    private static readonly AsyncLocal<Source?> outside = new();

    private static Random random => Active.Random;

    public static int CurrentSeed => Active.Seed;

    private static Source Active => GameEngine.Current?.RandomSource ?? Outside();

    public static void Seed(int seed)
    {
        pendingSeed.Value = seed;
        (GameEngine.Current?.RandomSource ?? Outside()).Reseed(seed);
    }

    /// <summary>The stream a new engine draws from: seeded with this thread's last seed, if it gave one.</summary>
    internal static Source SourceForNewEngine()
    {
        var source = new Source();
        if (pendingSeed.Value is int seed)
        {
            source.Reseed(seed);
        }

        return source;
    }

    private static Source Outside() => outside.Value ??= new Source();

    /// <summary>One stream of random numbers and the seed it started from (-1: not seeded).</summary>
    internal sealed class Source
    {
        public Random Random { get; private set; } = new();

        public int Seed { get; private set; } = -1;

        public void Reseed(int seed)
        {
            Seed = seed;
            Random = new Random(seed);
        }
    }

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    public static double NextDouble() => random.NextDouble();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var len = v.Length();
                if (len > 1e-4f)
                {
                    return v / len;
                }
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }
}
