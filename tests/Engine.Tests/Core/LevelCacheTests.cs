/*
 * Checks which entries survive LevelCache.Trim, called once at the end of each level: those stored
 * or read since the previous Trim stay, the rest go.
 */
using TitanScope.Engine;

namespace TitanScope.Engine.Tests.Core;

public sealed class LevelCacheTests
{
    [Fact]
    public void What_the_level_just_left_used_is_kept_and_what_it_did_not_is_let_go()
    {
        var cache = new LevelCache<int, string>();
        cache[1] = "used again";
        cache[2] = "not used again";
        cache.Trim();

        // This read is what marks key 1 as used in the second level; key 2 goes untouched and is
        // dropped.
        Assert.True(cache.TryGetValue(1, out _));
        cache.Trim();

        Assert.True(cache.TryGetValue(1, out var kept));
        Assert.Equal("used again", kept);
        Assert.False(cache.TryGetValue(2, out _));
    }

    [Fact]
    public void A_new_set_of_keys_every_level_keeps_the_cache_at_one_level_of_entries()
    {
        var cache = new LevelCache<(int Level, int Size), object>();
        for (var level = 0; level < 50; level++)
        {
            for (var size = 0; size < 20; size++)
                cache[(level, size)] = new object();
            cache.Trim();
            // Without trimming, 50 levels of 20 keys would pile up to 1000 entries.
            Assert.InRange(cache.Count, 0, 20);
        }
    }
}
