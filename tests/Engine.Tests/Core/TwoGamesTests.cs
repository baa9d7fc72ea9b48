using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

/// <summary>Two games in one process keep their own engine and random source, one per thread.</summary>
public sealed class TwoGamesTests
{
    private static (GameEngine Seen, List<int> Draws) Play(int seed, Barrier? together)
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(seed);
        var draws = new List<int>();
        for (var frame = 0; frame < 200; frame++)
        {
            together?.SignalAndWait();
            host.Tick();
            draws.Add(GameRandom.Range(0, 1_000_000));
        }

        return (GameEngine.Current!, draws);
    }

    [Fact]
    public void Two_seeded_games_on_two_threads_draw_what_each_draws_alone()
    {
        var alone1 = Play(1, null).Draws;
        var alone2 = Play(2, null).Draws;

        // both games step in lockstep, so every draw of one falls between draws of the other
        using var together = new Barrier(2);
        (GameEngine Seen, List<int> Draws) r1 = default, r2 = default;
        var t1 = new Thread(() => r1 = Play(1, together));
        var t2 = new Thread(() => r2 = Play(2, together));
        t1.Start();
        t2.Start();
        t1.Join();
        t2.Join();

        Assert.Equal(alone1, r1.Draws);
        Assert.Equal(alone2, r2.Draws);
        Assert.NotSame(r1.Seen, r2.Seen);
    }
}
