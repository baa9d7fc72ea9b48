/*
 * Checks how long a manager singleton lives: made on first use, kept across a scene load, gone for
 * good once destroyed, and separate for each engine. Instance answers for the engine that is
 * current on the calling thread, so the tests switch engines or threads to reach another manager.
 */
using TitanScope.Engine;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Framework;

[Collection(nameof(SingletonTests))]
public sealed class SingletonTests : GameFixture
{
    [Fact]
    public void The_instance_is_made_once_named_and_kept_across_loads()
    {
        var a = TimerManager.Instance!;
        Assert.Equal("(singleton) TimerManager", a.GameObject.Name);
        Engine.Scenes.Register("Next", _ => { });
        Engine.Scenes.LoadScene("Next");
        Assert.Same(a, TimerManager.Instance);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void After_the_manager_is_destroyed_it_yields_nothing_for_the_rest_of_the_run()
    {
        var a = PoolManager.Instance!;
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Null(PoolManager.Instance);
    }

    [Fact]
    public void A_new_run_starts_with_a_fresh_manager()
    {
        var first = TimerManager.Instance!;
        // Creating a second host makes its engine the current one, so the next use of Instance
        // builds a manager there.
        using var second = new TitanScope.Engine.Hosting.HeadlessHost();
        var next = TimerManager.Instance!;
        Assert.NotSame(first, next);
        Assert.Same(second.Engine, next.GameObject.Engine);
        // Makes the fixture's engine current again before the second host is disposed at the end
        // of the method.
        Engine.MakeCurrent();
    }
}

/// <summary>
/// Does not derive from GameFixture, because each thread creates and disposes its own host.
/// </summary>
public sealed class SingletonPerGameTests
{
    [Fact]
    public void Two_games_on_two_threads_each_make_their_own_manager()
    {
        // Each thread passes the barrier twice. The first meeting makes sure both managers exist
        // before Instance is asked again, which would reveal a shared one; the second keeps both
        // hosts alive until both results are stored.
        using var ready = new Barrier(2);
        TimerManager? a = null, b = null;
        GameEngine? ea = null, eb = null;
        void Run(Action<TimerManager, GameEngine> keep)
        {
            using var host = new TitanScope.Engine.Hosting.HeadlessHost();
            var made = TimerManager.Instance!;
            ready.SignalAndWait();
            host.Tick();
            Assert.Same(made, TimerManager.Instance);
            keep(made, host.Engine);
            ready.SignalAndWait();
        }

        var t1 = new Thread(() => Run((m, e) => (a, ea) = (m, e)));
        var t2 = new Thread(() => Run((m, e) => (b, eb) = (m, e)));
        t1.Start();
        t2.Start();
        t1.Join();
        t2.Join();

        Assert.NotSame(a, b);
        Assert.Same(ea, a!.GameObject.Engine);
        Assert.Same(eb, b!.GameObject.Engine);
    }
}
