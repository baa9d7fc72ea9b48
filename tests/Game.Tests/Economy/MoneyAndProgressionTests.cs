/*
 * Checks the money accounts, the on-screen gold counter, GameManager's start-of-game work, and the
 * level and hint rules, all on the in-memory store and movable clock of EconomyFixture. The
 * constructor listens to money flow, resets GameManager and points ConfigManager at the
 * repository's tables; Dispose restores those static hooks. Reading GameManager.Inst runs the
 * start work, so tests set the clock first and often discard the value. ResetProcessState followed
 * by another read plays a restart on the same save.
 */
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Tests.Economy;

public sealed class MoneyAndProgressionTests : EconomyFixture
{
    /// <summary>
    /// One Tick is a frame of 0.05 s, so six ticks make 0.3 s.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.05f);
    private readonly List<MoneyFlowRecord> flow = [];

    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the hooks as they
    /// were before this test replaced them.
    /// </summary>
    private readonly Func<bool> savedChannel = GameManager.IsNoAdChannel;
    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;
    private readonly Func<string, string?> savedSource = ConfigManager.TextSource;

    public MoneyAndProgressionTests()
    {
        MoneyManager.MoneyFlowRecorded += OnFlow;
        GameManager.ResetProcessState();
        GameManager.IsNoAdChannel = static () => false;
        ConfigManager.TextSource = ConfigManager.FolderSource(ContentCheckTests.AssetsDir());
        ConfigManager.GetLanguage = static () => "english";
        // Follows the two assignments above, so that tables are next read through the new source
        // and language.
        ConfigManager.Reset();
    }

    /// <summary>
    /// MoneyFlowRecorded is static: a handler left on it would keep this instance alive and collect
    /// other tests' records. The base call comes last because it disposes the store used until
    /// then.
    /// </summary>
    public override void Dispose()
    {
        MoneyManager.MoneyFlowRecorded -= OnFlow;
        GameManager.ResetProcessState();
        GameManager.IsNoAdChannel = savedChannel;
        host.Dispose();
        ConfigManager.TextSource = savedSource;
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.Reset();
        base.Dispose();
    }

    private void OnFlow(MoneyFlowRecord r) => flow.Add(r);

    /// <summary>
    /// Looked up at each use, so a test that resets the process state or switches the store does
    /// not hold on to an earlier instance.
    /// </summary>
    private static MoneyManager Money => MoneyManager.Instance!;

    [Fact]
    public void AFreshAccountStartsAtZeroAndEveryChangeIsRecorded()
    {
        var gold = Money.GetMoney(MoneyType.Gold);
        Assert.Equal(0, gold.i_Count);

        Money.Add(MoneyType.Gold, 200, "初始金币");
        Assert.Equal(200, Store.GetInt("Currency_Gold"));
        var record = Assert.Single(flow);
        // After the type comes the direction, 1 for adding and 0 for using, then the amount, the
        // balance after the change and the reason.
        Assert.Equal(new MoneyFlowRecord(MoneyType.Gold, 1, 200, 200, "初始金币"), record);
        Assert.Equal(1, record.ToParameters()["moneytype"]);
        Assert.Equal("初始金币", record.ToParameters()["reason"]);
    }

    [Fact]
    public void SpendingMoreThanTheBalanceGoesNegative()
    {
        Store.SetInt("Currency_Gold", 30);
        var seen = new List<int>();
        Money.GetMoney(MoneyType.Gold).ED_OnBalanceChanged += seen.Add;

        // Use does not refuse an overdraft: 30 - 50 is stored and announced as -20. A caller that
        // must not overdraw has to compare the balance first.
        Money.Use(MoneyType.Gold, 50, "LevelUp");

        Assert.Equal(-20, Money.GetMoney(MoneyType.Gold).i_Count);
        Assert.Equal(-20, Store.GetInt("Currency_Gold"));
        Assert.Equal([-20], seen);
        Assert.Equal(new MoneyFlowRecord(MoneyType.Gold, 0, 50, -20, "LevelUp"), flow.Single());
    }

    /// <summary>
    /// 2,147,483,000 + 1000 passes int.MaxValue by 353 and stops there. Using int.MinValue raises
    /// the balance, and as its negation does not fit an int, the sum needs a wider type. The last
    /// two cases stay within the limits and must not warn.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_000, "add", 1000, int.MaxValue)]
    [InlineData(int.MaxValue, "add", int.MaxValue, int.MaxValue)]
    [InlineData(-2_147_483_000, "use", 1000, int.MinValue)]
    [InlineData(5, "use", int.MinValue, int.MaxValue)]
    [InlineData(100, "add", -2_000_000_000, -1_999_999_900)]
    [InlineData(2_147_483_000, "use", -600, 2_147_483_600)]
    public void ABalanceStopsAtItsLimitsInsteadOfWrappingAndSaysSoOnce(int stored, string change, int count, int expected)
    {
        // Planted before GetMoney, so that the account starts from this balance.
        Store.SetInt("Currency_Gold", stored);
        var account = Money.GetMoney(MoneyType.Gold);
        void Change()
        {
            if (change == "add")
                account.Add(count, "WinPanel");
            else
                account.Use(count, "LevelUp");
        }

        Change();
        Assert.Equal(expected, account.i_Count);
        Assert.Equal(expected, Store.GetInt("Currency_Gold"));

        // at a limit, the same change again stays there and is not said a second time
        var atLimit = expected is int.MaxValue or int.MinValue;
        if (atLimit)
        {
            // Repeated only at a limit. In the other two cases a second change would run into a
            // limit and raise the warning they must not have.
            Change();
            Assert.Equal(expected, account.i_Count);
        }

        Assert.Equal(atLimit ? 1 : 0, Logged.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("limit", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABrokenAnalyticsListenerNeverLosesTheBalance()
    {
        void Broken(MoneyFlowRecord r) => throw new InvalidOperationException("offline");
        // Subscribed after OnFlow, which therefore gets its record before this one throws. The
        // exception must not escape Add, and the balance must already be stored.
        MoneyManager.MoneyFlowRecorded += Broken;
        try
        {
            Money.GetMoney(MoneyType.Gold).Add(75, "WinPanel");
        }
        finally
        {
            // The event is static, so a handler left behind would go on throwing in later tests.
            MoneyManager.MoneyFlowRecorded -= Broken;
        }

        Assert.Equal(75, Store.GetInt("Currency_Gold"));
        Assert.Single(flow);
    }

    [Fact]
    public void TheCounterEndsAtTheLastBalanceAndLetsGoWhenDestroyed()
    {
        Store.SetInt("Currency_Gold", 100);
        var go = new GameObject("gold");
        var label = go.AddComponent<Text>();
        var counter = go.AddComponent<CurrencyGold>();
        Assert.Same(counter, CurrencyGold.Instance);
        // Eight frames are 0.4 s, enough for the label to show the starting balance.
        host.Tick(8);
        Assert.Equal("100", label.Value);

        Money.Add(MoneyType.Gold, 400, "WinPanel");
        // Only 0.1 s passes, so the second gain arrives during the first count-up. The counter
        // must head for 100 + 400 + 500 = 1000 and not stop at 600.
        host.Tick(2);
        Money.Add(MoneyType.Gold, 500, "WinPanelX2"); // within 0.3 s of the first
        host.Tick(10);
        Assert.Equal(1000, counter.i_GoldCount);
        Assert.Equal("1000", label.Value);
        Assert.Equal("1000", counter.ShownText);

        GameObject.Destroy(go);
        // Gives the host a frame to carry out the destruction before the balance changes again. An
        // empty event afterwards shows that the counter removed its handler.
        host.Tick();
        Money.Add(MoneyType.Gold, 1, "null");
        Assert.Null(Money.GetMoney(MoneyType.Gold).ED_OnBalanceChanged);
    }

    /// <summary>
    /// A no-ad channel adds a second gift of 100,000,000 to the usual 200, recorded under the same
    /// reason, hence two records there.
    /// </summary>
    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 100_000_200)]
    public void AFreshInstallGetsItsGifts(bool noAdChannel, int gold)
    {
        // Must precede the first read of Inst, which hands out the gifts.
        GameManager.IsNoAdChannel = () => noAdChannel;
        SetLocal(2024, 3, 7, 9, 30);

        _ = GameManager.Inst;

        Assert.Equal(gold, Store.GetInt("Currency_Gold"));
        Assert.Equal("bullet_0", Archives.GetUseingArchiveItem(ArchivesType.Bullet, "-1"));
        Assert.True(Archives.IsHaveArchive(ArchivesType.Bullet, "0"));
        Assert.True(Archives.IsHaveArchive(ArchivesType.Weapon, "98k"));
        Assert.False(Store.HasKey("Use-Weapon"));
        Assert.Equal("awm", Archives.GetSignArchive(ArchivesType.Weapon, ActionType.WaitLevelUp, ""));
        Assert.All(new[] { ArchivesType.ViewLevel, ArchivesType.RangeLevel, ArchivesType.ProfitLevel },
            t => Assert.Equal(1, Archives.GetArchiveCount(t, 0)));
        Assert.Equal(40, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "rpg", 0));
        Assert.Equal(1, Store.GetInt("GA-LoginTimes"));
        Assert.Equal(1, Store.GetInt("GA-ChapterIndex"));
        Assert.Equal(1, Store.GetInt("OnlineLevel"));
        Assert.Equal("2024-3-7", Store.GetString("GA-LastLoginDate"));
        // Zero shows that the start work set this timer at the current time; an unset one would
        // return all the seconds since 1970.
        Assert.Equal(0, GamePlayerPrefs.GetActionTimer("OnlineEarnings", 0));
        Assert.Equal(noAdChannel ? 2 : 1, flow.Count(r => r.Reason == "初始金币"));
        // The start work ends with a save, so none of the gifts is left only in memory.
        Assert.False(Store.IsDirty);
    }

    [Fact]
    public void ADayChangeResetsTheIdleRewardsOnce()
    {
        // Two minutes before local midnight, but 15:58 in UTC. Both later starts fall on this same
        // UTC date, so only a comparison of local dates can see the new day.
        SetLocal(2024, 3, 7, 23, 58);
        _ = GameManager.Inst;
        var gift = OnlineTemplate.Lis()[1]; // 300 s
        // The first start already set this countdown to its full time, with no call from the test.
        Assert.Equal(gift.Time, GamePlayerPrefs.GetCountdownTime(gift.key, 0));
        // Marks the first idle reward as claimed, so that the day change has something to reopen.
        Archives.AddArchive(ArchivesType.Online, OnlineTemplate.Lis()[0].key);
        Clock.Advance(TimeSpan.FromSeconds(100)); // 200 s left

        // a second start on the same day counts nothing and resets nothing
        GameManager.ResetProcessState();
        _ = GameManager.Inst;
        Assert.Equal(1, GameManager.LoginTimes);
        Assert.True(Archives.IsHaveArchive(ArchivesType.Online, OnlineTemplate.Lis()[0].key));
        Assert.Equal(200, GamePlayerPrefs.GetCountdownTime(gift.key, 0));

        // 10 s after midnight (local time; 170 s were left) the claimed reward is open again and each countdown grows by its time
        SetLocal(2024, 3, 8, 0, 0, 10);
        GameManager.ResetProcessState();
        _ = GameManager.Inst;
        Assert.Equal(2, GameManager.LoginTimes);
        Assert.Equal("2024-3-8", Store.GetString("GA-LastLoginDate"));
        Assert.False(Archives.IsHaveArchive(ArchivesType.Online, OnlineTemplate.Lis()[0].key));
        // The new day adds to what is left instead of starting over: 170 + 300 = 470 s.
        Assert.Equal(170 + gift.Time, GamePlayerPrefs.GetCountdownTime(gift.key, 0));
        Assert.Equal(200, Store.GetInt("Currency_Gold")); // the gifts of a fresh install came once
    }

    [Fact]
    public void AnotherSaveGetsItsOwnStartOfDay()
    {
        SetLocal(2024, 3, 7);
        _ = GameManager.Inst;
        Assert.Equal(200, Store.GetInt("Currency_Gold"));

        using var other = TitanScope.Engine.Storage.PreferenceStore.InMemory();
        TitanScope.Engine.Storage.PlayerPrefs.Use(other);
        try
        {
            // There is no ResetProcessState here: switching the store alone must be enough for the
            // start work to run again, as a fresh install for the new save.
            _ = GameManager.Inst;
            Assert.Equal(1, other.GetInt("GA-LoginTimes"));
            Assert.True(other.HasKey("Use-Bullet"));
            Assert.Equal(200, other.GetInt("Currency_Gold")); // not the first save's balance plus 200
            Assert.Equal(200, Money.GetMoney(MoneyType.Gold).i_Count);
        }
        finally
        {
            // Runs before the using declaration disposes the other store at the end of the method,
            // so PlayerPrefs is never left on a disposed one.
            TitanScope.Engine.Storage.PlayerPrefs.Use(Store);
        }
    }

    /// <summary>
    /// An argument of 0 means the next chapter, with a missing entry counting as 1, so null gives 2
    /// and 5 gives 6. The positive arguments here become the chapter itself.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 2)]
    [InlineData(5, 0, 6)]
    [InlineData(5, 7, 7)]
    [InlineData(null, 12, 12)]
    public void AddChapter(int? stored, int argument, int expected)
    {
        if (stored is int s)
        {
            Store.SetInt("GA-ChapterIndex", s);
        }

        GameManager.AddChapter(argument);
        Assert.Equal(expected, GameManager.Chapter);
        // AddChapter saves by itself, unlike the setters of GamePlayerPrefs.
        Assert.False(Store.IsDirty);
    }

    [Fact]
    public void LevelAndChapterDefaultToOne()
    {
        Assert.Equal(1, GameManager.Chapter);
        Assert.Equal(1, GameManager.Level);
        GameManager.AddLevel();
        Assert.Equal(2, GameManager.Level);
    }

    [Fact]
    public void WeaponHintNeedsCompleteFragmentsAndNeverCountsSignInWeapons()
    {
        SetLocal(2024, 3, 7);
        _ = GameManager.Inst;
        Assert.False(GameManager.CheckWeaponTip()); // the rocket's full charge does not count

        // The spg is the last sign-in reward, so even 1000 fragments must not light the hint.
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "spg", 1000, "null");
        Assert.False(GameManager.CheckWeaponTip());

        var awm = WeaponTemplate.Tem("awm")!;
        // One fragment short of UnlockCount, to pin the boundary: the hint needs the full count,
        // and the next single fragment lights it.
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", awm.UnlockCount - 1, "winpanel");
        Assert.False(GameManager.CheckWeaponTip());
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", 1, "winpanel");
        Assert.True(GameManager.CheckWeaponTip());
        Assert.True(GameManager.CheckShopTip());

        // Owning the weapon puts the hint out, since there is nothing left to unlock.
        Archives.AddArchive(ArchivesType.Weapon, "awm", "NewWeaponPanel");
        Assert.False(GameManager.CheckWeaponTip());
    }

    [Fact]
    public void BulletHintLightsForADeclinedOffer()
    {
        SetLocal(2024, 3, 7);
        _ = GameManager.Inst;
        Assert.False(GameManager.CheckBulletTip()); // offer 0 is the owned default bullet

        var fire = BulletTemplate.Tem("bullet_fire")!;
        // Raising the counter by the bullet's UnlockIndex makes bullet_fire the current offer. The
        // hint is lit while that bullet is not owned and goes out once it is.
        Archives.AddUnlockCount(ArchivesType.Bullet, "UnlockCount", fire.UnlockIndex);
        Assert.True(GameManager.CheckBulletTip());
        Archives.AddArchive(ArchivesType.Bullet, "bullet_fire");
        Assert.False(GameManager.CheckBulletTip());

        var ice = BulletTemplate.Tem("bullet_ice")!;
        Archives.AddUnlockCount(ArchivesType.Bullet, "UnlockCount", ice.UnlockIndex);
        Assert.False(GameManager.CheckBulletTip()); // a sign-in bullet is never a hint
    }

    [Fact]
    public void LevelListsFollowTheTestColumn()
    {
        Assert.All(GameManager.MapTemp, m => Assert.Equal(0, m.ABTest));
        Assert.All(GameManager.MapTempTestMap, m => Assert.Equal(1, m.ABTest));
        // Assert.All passes on an empty list, so this count is what proves that the normal levels
        // were loaded.
        Assert.True(GameManager.MapTemp.Count >= 30);
        Assert.Equal(7, GameManager.SignInTemp.Count);
        // The lists keep the order of their tables: the last sign-in row pays the spg and the
        // first weapon row is the 98k.
        Assert.Equal("spg", GameManager.SignInTemp[^1].RewardKey);
        Assert.Equal("98k", GameManager.WeaponTemp[0].key);
    }
}
