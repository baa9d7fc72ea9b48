/*
 * Checks the life of a pooled object: built from its prefab, recycled, handed out again, recycled
 * after a delay, and destroyed with the pool. The constructor registers two prefabs whose builders
 * raise a shared counter, so a test can tell a reused object from a new one. Time moves only when
 * a test steps the host.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Tests.Framework;

public sealed class PoolManagerTests : GameFixture
{
    private readonly PoolManager pool;
    /// <summary>
    /// Raised by the builders of both prefabs. Reuse leaves it alone, so 1 after two requests means
    /// the second came from the pool.
    /// </summary>
    private int builds;

    public PoolManagerTests()
    {
        ListenToLog();
        Resources.RegisterPrefab("Effect/Prefabs/Effect_Smoke", root =>
        {
            builds++;
            root.Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        Resources.RegisterPrefab("Ground/Land_A", _ => builds++);
        pool = PoolManager.Instance!;
        Host.Tick();
    }

    [Fact]
    public void A_recycled_object_is_handed_out_again_under_the_new_parent_keeping_its_world_place()
    {
        var first = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
        Assert.Equal("Effect_Smoke", first.Name);
        Assert.Equal(new Vector3(0, 1, 0), first.Transform.LocalPosition);
        // Differs from both the prefab's offset and the new parent's position, so the last
        // position check can pass only if reparenting keeps the world place: under a parent at (1,
        // 0, 0) the local position becomes (4, 5, 5).
        first.Transform.Position = new Vector3(5, 5, 5);
        pool.RecycleObj(first);
        Assert.False(first.ActiveSelf);

        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var again = pool.CreatePool("Effect_Smoke", PoolType.Effect, parent.Transform)!;

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 5), again.Transform.Position);
        Assert.Equal(1, builds);
    }

    [Theory]
    [InlineData(PoolType.Land)]
    [InlineData(PoolType.Pendant)]
    [InlineData(PoolType.None)]
    public void Folderless_types_use_the_name_as_the_whole_path(PoolType type) =>
        Assert.NotNull(pool.CreatePool("Ground/Land_A", type));

    [Fact]
    public void A_missing_template_logs_the_error_and_gives_nothing()
    {
        // The Effect type puts its folder before the name, which is why the logged path is longer
        // than the name asked for.
        Assert.Null(pool.CreatePool("Nope", PoolType.Effect));
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message == "创建  <Effect/Prefabs/Nope>  物体失败");
    }

    [Fact]
    public void A_pooled_object_destroyed_elsewhere_is_skipped()
    {
        var a = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
        pool.RecycleObj(a);
        // Destroyed while it still waits in the pool. The next request has to pass over the dead
        // entry and build a second object, so the counter reaches 2.
        GameObject.DestroyImmediate(a);
        var b = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Delayed_recycling_waits_strictly_longer_than_its_delay_and_detaches()
    {
        var parent = new GameObject("holder");
        var obj = pool.CreatePool("Effect_Smoke", PoolType.Effect, parent.Transform)!;
        pool.TimingRecycleObj(1.0f, obj, true);
        Assert.True(pool.IsRecyclePassRunning);

        // At 0.02 s a step this is 49 steps, one short of the 1 s delay. The next 0.2 s brings the
        // total to 1.18 s, past the delay with some room to spare.
        Host.RunFor(0.98f);
        Assert.True(obj.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.False(obj.ActiveSelf);
        Assert.Null(obj.Transform.Parent);
        Assert.Equal(1, pool.PooledCount("Effect_Smoke"));

        // the poll stops when nothing waits, and a new request starts it again at once
        Host.Tick();
        Assert.False(pool.IsRecyclePassRunning);
        pool.TimingRecycleObj(0.5f, pool.CreatePool("Effect_Smoke", PoolType.Effect), false);
        Assert.True(pool.IsRecyclePassRunning);
    }

    [Fact]
    public void Fresh_instances_are_localised_and_reused_ones_are_not()
    {
        var localised = 0;
        // Counts calls to the static hook. The second request reuses the recycled object, so the
        // count stays at 1.
        PoolManager.LocalizeInstance = _ => localised++;
        try
        {
            var a = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
            pool.RecycleObj(a);
            pool.CreatePool("Effect_Smoke", PoolType.Effect);
            Assert.Equal(1, localised);
        }
        finally
        {
            PoolManager.LocalizeInstance = null;
        }
    }

    [Fact]
    public void Destroying_the_pool_leaves_objects_in_use_alone()
    {
        // Both objects are taken before either is recycled; recycling first would hand the same
        // object out twice and leave nothing in use.
        var inUse = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
        var pooled = pool.CreatePool("Effect_Smoke", PoolType.Effect)!;
        pool.RecycleObj(pooled);
        pool.DestroyAllObj();
        // The step comes before the checks, so the test does not demand that destruction is
        // immediate.
        Host.Tick();
        Assert.True(pooled.IsDestroyed);
        Assert.False(inUse.IsDestroyed);
        Assert.Equal(0, pool.PooledCount("Effect_Smoke"));
    }
}
