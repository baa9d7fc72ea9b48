/*
 * Checks Archives, which keeps ownership, counts, selections and marks as entries in Store under
 * composed string keys and tells listeners registered under those keys of changes. The tests act
 * through Archives, then read Store by literal key, so they fix the saved format as well as the
 * behaviour. Several seed Store directly first, to start from a known count. Listeners append to a
 * list or raise a counter, which shows both whether an event fired and in what order.
 */
using TitanScope.Engine;
using TitanScope.Game;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Economy;

public sealed class ArchivesTests : EconomyFixture
{
    /// <summary>
    /// Item and Sign keys put a dash between all their parts, but a Use key joins category and
    /// action without one: "Use-SceneStyleNowSceneStyle". Item names go in unchanged, spaces and
    /// case included. A changed form would no longer find entries saved under the old one.
    /// </summary>
    public static TheoryData<string, string> KeyForms() => new()
    {
        { Archives.ItemKey(ArchivesType.Weapon, "98k"), "Weapon-98k" },
        { Archives.ItemKey(ArchivesType.WeaponDebris, "rpg"), "WeaponDebris-rpg" },
        { Archives.CategoryKey(ArchivesType.SceneKill), "SceneKill" },
        { Archives.UseKey(ArchivesType.Weapon), "Use-Weapon" },
        { Archives.UseKey(ArchivesType.SceneStyle, ActionType.NowSceneStyle), "Use-SceneStyleNowSceneStyle" },
        { Archives.SignKey(ArchivesType.SceneStyle, ActionType.NowSceneStyle), "Sign-SceneStyle-NowSceneStyle" },
        { Archives.SignKey(ArchivesType.SignIn, ActionType.LastSignInTime), "Sign-SignIn-LastSignInTime" },
        { Archives.ItemKey(ArchivesType.Probability, "ad_levelUp"), "Probability-ad_levelUp" },
        { Archives.ItemKey(ArchivesType.Online, "Gift A"), "Online-Gift A" },
    };

    [Theory]
    [MemberData(nameof(KeyForms))]
    public void KeysAreComposedExactly(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void OperationsWriteTheStoredKeys()
    {
        Archives.AddArchive(ArchivesType.Weapon, "awm", "WeaponPanel");
        Archives.AddArchiveCount(ArchivesType.SceneKill, 3, "null");
        Assert.False(Store.IsDirty); // count changes are saved at once
        // The weapon has to be added before this, since selecting an item that is not owned is
        // refused.
        Archives.UseArchiveItem(ArchivesType.Weapon, "awm");
        Archives.SignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, "CityBoss");
        Archives.SignArchive(ArchivesType.SceneStyle, ActionType.NextSceneStyle, 2);

        Assert.Equal(1, Store.GetInt("Weapon-awm"));
        Assert.Equal(3, Store.GetInt("SceneKill"));
        Assert.Equal("awm", Store.GetString("Use-Weapon"));
        Assert.Equal("CityBoss", Store.GetString("Sign-SceneStyle-AddBossLevel"));
        Assert.Equal(2, Store.GetInt("Sign-SceneStyle-NextSceneStyle"));
        // The mark was stored as an int, so reading it as a string does not find the 2 and gives
        // back the caller's default "1".
        Assert.Equal("1", Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.NextSceneStyle, "1"));
        Assert.True(Store.IsDirty); // selections and marks wait for the next save
    }

    [Fact]
    public void AddArchiveStoresOneAndOnlyOnce()
    {
        var fired = new List<string>();
        Archives.AddCallback(ArchivesType.Bullet, () => fired.Add("Bullet"));
        Archives.AddCallback(ArchivesType.Bullet, "bullet_fire", () => fired.Add("Bullet-bullet_fire"));
        // An entry that exists with the value 0 still counts as not owned, so the first add writes
        // 1 and fires the category, then the item. The second add finds 1 and fires nothing.
        Store.SetInt("Bullet-bullet_fire", 0);

        Archives.AddArchive(ArchivesType.Bullet, "bullet_fire", "null");
        Archives.AddArchive(ArchivesType.Bullet, "bullet_fire", "null");

        Assert.Equal(1, Store.GetInt("Bullet-bullet_fire"));
        Assert.Equal(["Bullet", "Bullet-bullet_fire"], fired);
    }

    [Fact]
    public void UnlockCountAndKeyedCounterShareOneEntry()
    {
        // The unlock count lives under the ordinary item key "Bullet-UnlockCount", so an item of
        // that name in the same category would share its value.
        Archives.AddUnlockCount(ArchivesType.Bullet, "UnlockCount", 4);
        Assert.Equal(4, Archives.GetUnlockCount(ArchivesType.Bullet, "UnlockCount", 0));
        Assert.Equal(4, Archives.GetArchiveCount(ArchivesType.Bullet, "UnlockCount", 0));
        Assert.Equal(-1, Archives.GetUnlockCount(ArchivesType.Weapon, "UnlockCount", -1));
        Assert.False(Store.HasKey("Weapon-UnlockCount")); // reading never creates an entry
    }

    [Fact]
    public void UsingAnItemThatIsNotOwnedKeepsTheSelection()
    {
        Archives.AddArchive(ArchivesType.Weapon, "98k");
        Assert.True(Archives.UseArchiveItem(ArchivesType.Weapon, "98k"));
        Assert.False(Archives.UseArchiveItem(ArchivesType.Weapon, "awm"));
        Assert.False(Archives.UseArchiveItem(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "1"));

        Assert.Equal("98k", Archives.GetUseingArchiveItem(ArchivesType.Weapon, "none"));
        // The refused call wrote no selection, so the getter falls back to the default passed in.
        Assert.Equal("0", Archives.GetUseingArchiveItem(ArchivesType.SceneStyle, ActionType.NowSceneStyle, "0"));
    }

    [Theory]
    [InlineData(5, 3, 2, true)]
    [InlineData(3, 3, 0, true)]
    [InlineData(2, 3, 2, false)]
    [InlineData(0, 1, 0, false)]
    public void ExpendIsTheOnlyGuardedDecrement(int stored, int times, int left, bool fires)
    {
        // The stock is lowered only when it covers the whole amount: 5 - 3 leaves 2 and 3 - 3
        // leaves 0, but 2 against 3 stays 2, with no partial spending and no event.
        Store.SetInt("RewardWeapons-rpg", stored);
        var count = 0;
        Archives.AddCallback("RewardWeapons-rpg", () => count++);

        Archives.ExpendArchiveItem(ArchivesType.RewardWeapons, "rpg", times, "null");

        Assert.Equal(left, Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg", 0));
        Assert.Equal(fires ? 1 : 0, count);
    }

    [Fact]
    public void CountersFollowPlainIntegerArithmetic()
    {
        // Adding a negative amount has no floor: a missing entry counts as 0 and goes to -4.
        // Callers that must not overspend need ExpendArchiveItem.
        Assert.Equal(-4, Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", -4, "null"));
        Assert.Equal(7, Archives.AddArchiveCount(ArchivesType.ViewLevel, 7, "LevelUp"));
        Store.SetInt("ViewLevel", int.MaxValue);
        // The sum wraps round on overflow instead of throwing or stopping at the maximum.
        Assert.Equal(int.MinValue, Archives.AddArchiveCount(ArchivesType.ViewLevel, 1, "LevelUp"));
    }

    [Fact]
    public void ExpendAllOfACategoryFiresTheCategoryThenItsOwnName()
    {
        Store.SetInt("SceneKill", 9);
        var fired = new List<string>();
        Archives.AddCallback("SceneKill", () => fired.Add("SceneKill"));
        Archives.AddCallback("SceneKill-SceneKill", () => fired.Add("SceneKill-SceneKill"));

        Archives.ExpendAllArchiveItem(ArchivesType.SceneKill);

        // The default of -1 shows that the entry is still there holding 0, not removed.
        Assert.Equal(0, Store.GetInt("SceneKill", -1));
        Assert.Equal(["SceneKill", "SceneKill-SceneKill"], fired);
    }

    [Fact]
    public void CategoryCountChangesFireOnlyTheCategoryEvent()
    {
        var fired = new List<string>();
        Archives.AddCallback(ArchivesType.RangeLevel, () => fired.Add("cat"));
        // Unlike ExpendAllArchiveItem, a count change without an item name must leave this doubled
        // key silent.
        Archives.AddCallback("RangeLevel-RangeLevel", () => fired.Add("item"));
        Archives.AddArchiveCount(ArchivesType.RangeLevel, 1, "LevelUp");
        Assert.Equal(["cat"], fired);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndStopsOnlyItsOwnEvent()
    {
        var fired = new List<string>();
        Archives.AddCallback(ArchivesType.WeaponDebris, () => fired.Add("category"));
        Archives.AddCallback(ArchivesType.WeaponDebris, "rpg", () => fired.Add("first"));
        Archives.AddCallback(ArchivesType.WeaponDebris, "rpg", () => throw new InvalidOperationException("broken bar"));
        Archives.AddCallback(ArchivesType.WeaponDebris, "rpg", () => fired.Add("after the broken one"));

        // The count is stored and returned although a listener throws. The category's event has
        // run by then, and within the item's event the listeners after the broken one are skipped.
        var value = Archives.AddArchiveCount(ArchivesType.WeaponDebris, "rpg", 4, "null");

        Assert.Equal(4, value);
        Assert.Equal(4, Store.GetInt("WeaponDebris-rpg"));
        Assert.Equal(["category", "first"], fired);
        // The log text is matched, so rewording that message breaks this test.
        Assert.Contains(Logged, e => e.Message.Contains("回调异常", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLastRemovedListenerDropsItsEvent()
    {
        var count = 0;
        // The delegate is kept in a variable because removal needs the same one that was added; a
        // second lambda with the same body would not match.
        ED_Void cb = () => count++;
        Archives.AddCallback(ArchivesType.ViewLevel, cb);
        Assert.Equal(1, Archives.EventCount);

        Archives.RemoveCallback(ArchivesType.ViewLevel, cb);
        // Removing from a key that has no event must pass quietly, as must raising an event whose
        // last listener is gone.
        Archives.RemoveCallback("never-registered", cb);
        Archives.DoCallback(ArchivesType.ViewLevel);

        Assert.Equal(0, Archives.EventCount);
        Assert.Equal(0, count);
    }

    [Fact]
    public void CleanAllEventDropsEveryListener()
    {
        var count = 0;
        Archives.AddCallback(ArchivesType.ViewLevel, () => count++);
        Archives.AddCallback(ArchivesType.Weapon, "98k", () => count++);
        Archives.CleanAllEvent();
        // Both changes would normally fire one of the listeners above, so a count of 0 shows that
        // category and item events are both cleared.
        Archives.AddArchive(ArchivesType.Weapon, "98k");
        Archives.AddArchiveCount(ArchivesType.ViewLevel, 1);
        Assert.Equal(0, count);
    }

    [Fact]
    public void DeleteArchiveRemovesOwnershipQuietly()
    {
        var count = 0;
        Archives.AddArchive(ArchivesType.Online, "online_gift_1");
        // Registered after the add, whose own category event would otherwise be counted. Deleting
        // takes the key out of Store altogether and, unlike adding or expending, tells no category
        // listener, so a view that relies on events will not hear of it.
        Archives.AddCallback(ArchivesType.Online, () => count++);
        Archives.DeleteArchive(ArchivesType.Online, "online_gift_1");
        Assert.False(Archives.IsHaveArchive(ArchivesType.Online, "online_gift_1"));
        Assert.False(Store.HasKey("Online-online_gift_1"));
        Assert.Equal(0, count);
    }
}
