/*
 * Checks the small helpers of the game: random picks, label, countdown and date texts, haptics,
 * slow motion, the typed JSON store and the file store. UtilityTests takes its clock and local
 * date from EconomyFixture and swaps static delegates for its own, which Dispose restores before
 * the base class cleans up. Tests that need frames create a HeadlessHost and tick it by hand.
 * FileManagerTests stands apart and works in a temporary folder with a unique name.
 */
using System.Text.Json.Nodes;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Economy;

public sealed class UtilityTests : EconomyFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor in C#, so the three saved delegates are
    /// those in force before EconomyFixture set anything up.
    /// </summary>
    private readonly Func<bool> savedSwitch = SKUtils.CanHapticImpact;

    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;
    private readonly Func<string, string?> savedSource = ConfigManager.TextSource;

    public UtilityTests() => UseTestStrings();

    // the strings belong to the running game: a test that makes its own engine gives them to it again
    private static void UseTestStrings()
    {
        // Here \\n is the two characters backslash and n, as a table stores them. Other table
        // names get null.
        ConfigManager.TextSource = static name => name == "StringTemplate" ? "@two%^%first\\nsecond%-%@alt%^%a|||b%-%@HeadShot%^%Head shot!" : null;
        ConfigManager.GetLanguage = static () => "english";
        ConfigManager.Reset();
    }

    public override void Dispose()
    {
        SKUtils.CanHapticImpact = savedSwitch;
        ConfigManager.TextSource = savedSource;
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.Reset();
        YxPlayerPrefs.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Without the random flag the text comes back whole, separators included. With even picks, the
    /// chance that 60 draws miss one of two choices is 2 in 2^60. An empty choice counts too, so
    /// "|||x" may give an empty string.
    /// </summary>
    [Fact]
    public void AlternativesArePickedOnlyWhenAsked()
    {
        Assert.Equal("a|||b", SKUtils.RandomString("a|||b", random: false));
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            seen.Add(SKUtils.RandomString("a|||b", random: true));
        }

        Assert.Equal(["a", "b"], seen.Order());
        Assert.Contains(SKUtils.RandomString("|||x", random: true), new[] { string.Empty, "x" });
    }

    [Theory]
    [InlineData("@two", "first\nsecond")]
    [InlineData("@HeadShot", "Head shot!")]
    [InlineData("@not-in-table", "@not-in-table")]
    [InlineData("第一天", "第一天")]
    public void LabelsFromTheStringTable(string key, string shown)
    {
        using var host = new HeadlessHost();
        // Has to follow the creation of the host, which would otherwise leave the label looking up
        // strings that are not the test's.
        UseTestStrings();
        var label = new GameObject("label").AddComponent<Text>();
        SKUtils.SetTextFromTemp(label, key);
        Assert.Equal(shown, label.Value);
    }

    /// <summary>
    /// Seconds are cut, not rounded, and hours fall away: 3725 s is 1 h 2 min 5 s and shows as
    /// 02:05, and a full hour shows 00:00. Negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    [InlineData(-4, "00:00")]
    public void CountdownTexts(double seconds, string expected) => Assert.Equal(expected, SKUtils.TimeText(seconds));

    /// <summary>
    /// The day is added before formatting, so it carries over months and years: 31 December 2024
    /// plus one gives 20250101. 2024 is a leap year, hence 29 February from both sides.
    /// </summary>
    [Theory]
    [InlineData(2024, 12, 31, 1, "20250101")]
    [InlineData(2024, 2, 28, 1, "20240229")]
    [InlineData(2024, 3, 7, 0, "20240307")]
    [InlineData(2024, 3, 1, -1, "20240229")]
    public void DateTextsUseTheLocalDate(int y, int m, int d, int add, string expected)
    {
        SetLocal(y, m, d, 23, 30); // late evening local time, already the next day in no zone west of here
        Assert.Equal(expected, SKUtils.GetDateTodayAddDay(add));
    }

    [Fact]
    public void VibrationsAreThrottledAndFollowTheSwitch()
    {
        SKUtils.CanHapticImpact = static () => GamePlayerPrefs.GetInt(SKUtils.VibrationSwitchKey, 1) == 1;
        var felt = new List<HapticImpactType>();
        void OnHaptic(HapticImpactType t) => felt.Add(t);
        SKUtils.HapticRequested += OnHaptic;
        try
        {
            SKUtils.HapticImpact(HapticImpactType.Heavy);
            Clock.Advance(TimeSpan.FromMilliseconds(10));
            // Comes 10 ms after Heavy and is dropped. Medium comes 70 ms after Heavy and is felt,
            // so the minimum gap lies between those two values.
            SKUtils.HapticImpact(HapticImpactType.Light);
            Clock.Advance(TimeSpan.FromMilliseconds(60));
            SKUtils.HapticImpact(HapticImpactType.Medium);
            Assert.Equal([HapticImpactType.Heavy, HapticImpactType.Medium], felt);

            GamePlayerPrefs.SetInt(SKUtils.VibrationSwitchKey, 0);
            // A full second rules out the throttle, so the missing call can be put down to the
            // switch alone.
            Clock.Advance(TimeSpan.FromSeconds(1));
            SKUtils.HapticImpact(HapticImpactType.Heavy);
            Assert.Equal(2, felt.Count);

            GamePlayerPrefs.SetInt(SKUtils.VibrationSwitchKey, 1);
            // Throw is added behind OnHaptic, so the recording handler has run by the time the
            // exception is raised.
            SKUtils.HapticRequested += Throw;
            Clock.Advance(TimeSpan.FromSeconds(1));
            SKUtils.HapticImpact(HapticImpactType.Light); // a broken host handler never reaches the game
            Assert.Equal(3, felt.Count);
        }
        finally
        {
            // HapticRequested is static and Dispose leaves it alone; a handler left here would go
            // on firing in later tests.
            SKUtils.HapticRequested -= OnHaptic;
            SKUtils.HapticRequested -= Throw;
        }

        static void Throw(HapticImpactType t) => throw new InvalidOperationException("no device");
    }

    [Fact]
    public void TimeSlowRunsOnRealTimeAndScalesThePhysicsStep()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        SKUtils.TimeSlow(0.2f, 0.1f, 0, kill: true);
        // Four frames of 0.05 s are 0.2 s, twice the 0.1 s the change takes. The physics step
        // shrinks with the scale: 0.02 * 0.2 = 0.004.
        host.Tick(4);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        Assert.Equal(0.004f, Time.FixedDeltaTime, 5);

        // a later slow-down replaces the running one; the return to normal waits its delay in real time
        SKUtils.TimeSlow(0.03f, 0.05f, 0, kill: true);
        // With kill false this one queues up beside the slow-down just started instead of ending
        // it.
        SKUtils.TimeSlow(1f, 0.5f, 0.5f, kill: false);
        // 0.15 s is past the 0.05 s slow-down but inside the 0.5 s delay. The 30 frames after it
        // add 1.5 s, enough for delay and return; measured in scaled time they would be about
        // 0.045 s and the return would not have begun.
        host.Tick(3);
        Assert.Equal(0.03f, Time.TimeScale, 3);
        host.Tick(30);
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void RandomElementIsFromTheList()
    {
        List<int> list = [3, 5, 8];
        for (var i = 0; i < 20; i++)
        {
            Assert.Contains(SKUtils.Random(list), list);
        }

        // An empty list gives the default of the type instead of an exception; 0 is not in the
        // list above, so the two cases cannot be confused.
        Assert.Equal(0, SKUtils.Random(new List<int>()));
    }

    [Fact]
    public void JsonStoreKeepsItsTypes()
    {
        YxPlayerPrefs.SetInt("i", 3);
        YxPlayerPrefs.SetFloat("f", 3f);
        YxPlayerPrefs.SetString("s", "3");
        // A value is readable just through the type it was stored with. Even 3f, a whole number,
        // gives the int default 0, and the int 3 gives the float fallback -1.
        Assert.Equal(0, YxPlayerPrefs.GetInt("f"));
        Assert.Equal(0, YxPlayerPrefs.GetInt("s"));
        Assert.Equal(-1f, YxPlayerPrefs.GetFloat("i", -1f));

        var json = YxPlayerPrefs.ToJson();
        YxPlayerPrefs.Clear();
        Assert.False(YxPlayerPrefs.HasKey("i"));
        // Despite its name, Serialize loads JSON into the store. 3f has to come back as a float,
        // so the text must keep it apart from the int 3.
        YxPlayerPrefs.Serialize(json);

        Assert.Equal(3, YxPlayerPrefs.GetInt("i"));
        Assert.Equal(3f, YxPlayerPrefs.GetFloat("f"));
        Assert.Equal("3", YxPlayerPrefs.GetString("s"));

        YxPlayerPrefs.Serialize(new JsonObject { ["n"] = 1.25, ["list"] = new JsonArray(1, 2) });
        Assert.Equal(1.25f, YxPlayerPrefs.GetFloat("n"));
        // Loading replaces the contents instead of merging. The list has no typed getter in use
        // here, yet it must survive into the next ToJson. A root that is no object is refused.
        Assert.False(YxPlayerPrefs.HasKey("i"));
        Assert.Contains("\"list\":[1,2]", YxPlayerPrefs.ToJson(), StringComparison.Ordinal);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => YxPlayerPrefs.Serialize("[1]"));
    }
}

public sealed class FileManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "titanscope-files-" + Guid.NewGuid().ToString("N"));

    public FileManagerTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TextFilesRoundTripInsideTheFolder()
    {
        // Without a name the call creates the folder itself; with a name it writes name + ".json"
        // into it. Reading a deleted or absent file gives null.
        FileManager.CreateFile(folder);
        FileManager.CreateFile(folder, "profile", "{\"名字\":1}");
        Assert.Equal("{\"名字\":1}", FileManager.LoadFile(folder, "profile"));
        Assert.True(File.Exists(Path.Combine(folder, "profile.json")));

        FileManager.DeleteFile(folder, "profile");
        Assert.Null(FileManager.LoadFile(folder, "profile"));
        Assert.Null(FileManager.LoadImageByte(folder, "missing"));
    }

    [Theory]
    [InlineData("nul\0folder")]
    [InlineData("")]
    public void ReadsFromAFolderThatCannotExistGiveNull(string badFolder)
    {
        Assert.Null(FileManager.LoadFile(badFolder, "profile"));
        Assert.Null(FileManager.LoadImageByte(badFolder, "icon"));
    }

    /// <summary>
    /// Writing and deleting throw on such a name, while reading answers null as for a missing file.
    /// The backslash is refused too, though it separates folders just on Windows.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file")]
    [InlineData("sub\\file")]
    [InlineData("")]
    [InlineData(" padded")]
    [InlineData("nul\0byte")]
    public void NamesCannotLeaveTheFolder(string name)
    {
        FileManager.CreateFile(folder);
        Assert.Throws<ArgumentException>(() => FileManager.CreateFile(folder, name, "x"));
        Assert.Throws<ArgumentException>(() => FileManager.DeleteFile(folder, name));
        Assert.Null(FileManager.LoadFile(folder, name));
        Assert.Null(FileManager.LoadImageByte(folder, name));
        // "../escape" plus the .json ending would land beside the test folder, so that is where a
        // stray file is looked for.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escape.json")));
    }
}
