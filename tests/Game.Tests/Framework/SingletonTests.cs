using TitanScope.Engine;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Framework;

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
        using var second = new TitanScope.Engine.Hosting.HeadlessHost();
        var next = TimerManager.Instance!;
        Assert.NotSame(first, next);
        Assert.Same(second.Engine, next.GameObject.Engine);
        Engine.MakeCurrent();
    }
}
