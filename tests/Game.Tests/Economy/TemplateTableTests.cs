/*
 * Checks how table text becomes typed template rows, with %^% between cells and %-% between rows,
 * and how Tem, Lis and Dic find those rows by key. A test puts its text into a dictionary that
 * ConfigManager.TextSource reads, then calls ConfigManager.Reset so that the next lookup parses
 * the new text. The text source, the language delegate and the loaded tables are static, so
 * Dispose puts them back after each test. Text and language have to be in place before the Reset
 * that makes them count.
 */
using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Economy;

public sealed class TemplateTableTests : IDisposable
{
    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;
    private readonly Func<string, string?> savedSource = ConfigManager.TextSource;
    /// <summary>
    /// xUnit builds a new instance per test case, so this starts empty each time. The lambda in the
    /// constructor reads it at call time, so tests can fill it later; a name without an entry gives
    /// null.
    /// </summary>
    private readonly Dictionary<string, string> texts = [];

    public TemplateTableTests()
    {
        Log.ConsoleEnabled = false;
        ConfigManager.TextSource = name => texts.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.TextSource = savedSource;
        // Comes after both delegates are restored, so that no table parsed from test text outlives
        // the test.
        ConfigManager.Reset();
    }

    private void UseTable(string name, string text)
    {
        texts[name] = text;
        ConfigManager.Reset();
    }

    /// <summary>
    /// Builds a full row of 16 cells. Counting from zero, level is cell 1, sight cell 7, focus cell
    /// 8 and defaultUnlock cell 10; a cell added or left out here would shift those after it.
    /// </summary>
    private static string WeaponRow(string key, string level = "1", string focus = "12", string sight = "common", string defaultUnlock = "False") =>
        $"{key}%^%{level}%^%@w%^%@t%^%{key}%^%bullet_0%^%aim%^%{sight}%^%{focus}%^%debris%^%{defaultUnlock}%^%1%^%8%^%@u%^%False%^%shot_{key}";

    /// <summary>
    /// Outer spaces and a sign are accepted. A cell that is no whole number gives 0 while its row
    /// stays: "1.5" is not cut to 1.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData(" 12 ", 12)]
    [InlineData("-3", -3)]
    [InlineData("+7", 7)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    public void IntegerCells(string cell, int expected)
    {
        UseTable("WeaponTemplate", WeaponRow("w", level: cell));
        Assert.Equal(expected, WeaponTemplate.Tem("w")!.Level);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData(" false ", false)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    public void BooleanCells(string cell, bool expected)
    {
        UseTable("WeaponTemplate", WeaponRow("w", defaultUnlock: cell));
        Assert.Equal(expected, WeaponTemplate.Tem("w")!.DefaultUnlock);
    }

    /// <summary>
    /// Names must match in exact case, and a number counts if it belongs to a member: "2" gives
    /// Quantity, "7" gives None. The comma case matters because .NET's own enum parsing would
    /// accept such a list and combine its values.
    /// </summary>
    [Theory]
    [InlineData("common", SightType.common)]
    [InlineData("unfollow", SightType.unfollow)]
    [InlineData("2", SightType.Quantity)]
    [InlineData("-1", SightType.None)]
    [InlineData("7", SightType.None)]
    [InlineData("common,unfollow", SightType.None)]
    [InlineData("Common", SightType.None)]
    [InlineData("scope", SightType.None)]
    [InlineData("", SightType.None)]
    public void SightCells(string cell, SightType expected)
    {
        UseTable("WeaponTemplate", WeaponRow("w", sight: cell));
        Assert.Equal(expected, WeaponTemplate.Tem("w")!.en_SightType);
    }

    /// <summary>
    /// Parsing must not depend on the machine's culture, so "2,5" is neither 2.5 nor 25. "1e39"
    /// lies beyond the float range of about 3.4e38, and like NaN and the infinities it ends as 0,
    /// so that Focus stays finite.
    /// </summary>
    [Theory]
    [InlineData("1e1", 10f)]
    [InlineData(" 2.5", 2.5f)]
    [InlineData("2,5", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("-Infinity", 0f)]
    [InlineData("1e39", 0f)]
    public void FloatCells(string cell, float expected)
    {
        UseTable("WeaponTemplate", WeaponRow("w", focus: cell));
        Assert.Equal(expected, WeaponTemplate.Tem("w")!.Focus);
    }

    [Fact]
    public void PrefixLookupNeedsTheWholeKey()
    {
        // The line break after each row separator must not become part of the next key, or
        // "98k_gold" would be stored with a leading newline.
        UseTable("WeaponTemplate", string.Join("%-%\n", WeaponRow("98k"), WeaponRow("98k_gold"), WeaponRow("awm")));

        Assert.Equal(["98k", "98k_gold", "awm"], WeaponTemplate.Lis().Select(w => w.key));
        Assert.Equal(["98k"], WeaponTemplate.Lis("98k").Select(w => w.key));
        Assert.Null(WeaponTemplate.Tem("98"));
        Assert.Same(WeaponTemplate.Tem("awm"), WeaponTemplate.Dic()["awm"]);
    }

    [Fact]
    public void CompositeKeysJoinWithColons()
    {
        UseTable("OnlineTemplate", "a:1%^%60%^%100%-%a:2%^%120%^%200%-%a:10%^%5%^%5%-%b:1%^%1%^%1");

        Assert.Equal(120, OnlineTemplate.Tem("a", 2)!.Time);
        // The prefix has to end at a colon, and rows keep their table order, so a:10 follows a:2.
        // With the extra part 1 the key sought is "a:1", which must not pull in a:10.
        Assert.Equal(["a:1", "a:2", "a:10"], OnlineTemplate.Lis("a").Select(o => o.key));
        Assert.Equal(["a:1"], OnlineTemplate.Lis("a", 1).Select(o => o.key));
    }

    [Fact]
    public void BadRowsAreReportedAndTheRestLoads()
    {
        // row 2 is short, row 3 is empty, row 5 repeats a key, row 4 has a bad number
        UseTable("OnlineTemplate", "g1%^%60%^%100%-%g2%^%60%-%%-%g3%^%x%^%300%-%g1%^%1%^%1%-%g4%^%10%^%400");

        Assert.Equal(["g1", "g3", "g4"], OnlineTemplate.Lis().Select(o => o.key));
        // The first g1 wins: its gold is 100, where the repeated row would have given 1.
        Assert.Equal(100, OnlineTemplate.Tem("g1")!.AwardGold);
        var issues = OnlineTemplate.Issues;
        Assert.Contains(issues, i => i is { Row: 2, RowSkipped: true });
        Assert.Contains(issues, i => i is { Row: 3, RowSkipped: true });
        // Rows count from 1 and cells from 0, so the "x" in g3's Time cell is row 4, cell 1. Such
        // a cell is reported but leaves the row loaded, unlike a short, empty or repeated row.
        Assert.Contains(issues, i => i is { Row: 4, Cell: 1, Column: "Time", RowSkipped: false });
        Assert.Contains(issues, i => i is { Row: 5, Cell: 0, RowSkipped: true });
        Assert.All(issues, i => Assert.Equal("OnlineTemplate", i.Table));
    }

    /// <summary>
    /// The \\n in this literal is a backslash and an n, and it stays so in the cell, as do the
    /// outer spaces and the |||. Real line breaks around rows are dropped, and those at the end
    /// create no extra row.
    /// </summary>
    [Fact]
    public void TextCellsAreVerbatimButLineLayoutIsNot()
    {
        UseTable("StringTemplate", "@a%^% padded \\n text %-%\r\n@b%^%b|||c\n\n");

        Assert.Equal(" padded \\n text ", StringTemplate.Tem("@a")!.text);
        Assert.Equal("b|||c", StringTemplate.Tem("@b")!.text);
    }

    [Theory]
    [InlineData("chinese", "中")]
    [InlineData("chinesetraditional", "en")]
    [InlineData("english", "en")]
    public void StringTableFollowsTheLanguage(string language, string expected)
    {
        texts["StringTemplate"] = "@k%^%en";
        texts["StringTemplate_Chinese"] = "@k%^%中";
        ConfigManager.GetLanguage = () => language;
        // The language is set before this Reset, so the table chosen on the next lookup is the one
        // for that language. Just "chinese" reads the _Chinese table here; traditional Chinese
        // gets the plain one.
        ConfigManager.Reset();

        Assert.Equal(expected, StringTemplate.Tem("@k")!.text);
    }

    [Theory]
    [InlineData("zh-CN", "chinese")]
    [InlineData("zh-Hans", "chinese")]
    [InlineData("zh", "chinese")]
    [InlineData("zh-TW", "chinesetraditional")]
    [InlineData("zh-Hant-HK", "chinesetraditional")]
    [InlineData("en-US", "english")]
    [InlineData("de", "german")]
    public void LanguageNames(string culture, string expected) => Assert.Equal(expected, ConfigManager.LanguageName(culture));

    [Fact]
    public void MissingTableIsEmptyNotACrash()
    {
        ConfigManager.Reset();
        Assert.NotNull(OnlineTemplate.Lis());
        Assert.Empty(BulletTemplate.Lis());
        Assert.Null(BulletTemplate.Tem("bullet_0"));
    }

    [Fact]
    public void TablesComeThroughTheResourceRegistry()
    {
        // a name of its own, so the shared registry keeps no test text under a real table name
        var name = "EconomyTestTable" + Guid.NewGuid().ToString("N");
        Resources.RegisterText("tables/" + name, "k%^%v");
        Assert.Equal("k%^%v", ConfigManager.ResourceText(name));
        Assert.Null(ConfigManager.ResourceText(name + "_absent"));
    }

    [Fact]
    public void MessageListsResolveStringKeys()
    {
        texts["StringTemplate"] = "@a%^%A%-%@b%^%B";
        UseTable("MessageTemplate", "m%^%@a,,@missing,@b");

        var m = MessageTemplate.Tem("m")!;
        // The empty item between the two commas is dropped, while a key without a string keeps its
        // place as null, so callers must expect null entries.
        Assert.Equal(["A", null, "B"], m.textList.Select(t => t?.text));
        Assert.Equal("A", m.text!.text);
    }
}
