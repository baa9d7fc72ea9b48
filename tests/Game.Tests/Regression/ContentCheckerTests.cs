/*
 * Breaks a private copy of the designer tables and settings in one chosen way and checks what the
 * content checker reports. ContentCheckerTests copies the files in its constructor, edits them,
 * then runs the check through one helper that returns the exit code, the text and the error lines.
 * StartupContentCheckTests boots a game on such a copy instead and reads the log. That second
 * route goes through process-wide tables, so it belongs to a collection that does not run in
 * parallel with others.
 */
using System.Text;
using TitanScope.Engine;
using TitanScope.Game.App;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// The content checker is a designer's tool: every message names the file, the line (or key) and the
/// cell, says what is expected, and the exit code tells "problems found" from "could not check".
/// </summary>
public sealed class ContentCheckerTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "titanscope-checker-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Starts from the files the game itself uses, so each test needs to break only what it is
    /// about. Tests that count errors rely on the untouched copy having none.
    /// </summary>
    public ContentCheckerTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(Path.Combine(scratch, "tables"));
        foreach (var f in Directory.GetFiles(Path.Combine(ContentCheckTests.AssetsDir(), "tables")))
        {
            File.Copy(f, Path.Combine(scratch, "tables", Path.GetFileName(f)));
        }

        File.Copy(Path.Combine(ContentCheckTests.AssetsDir(), SettingsCheck.FileName), Path.Combine(scratch, SettingsCheck.FileName));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Table(string name) => Path.Combine(scratch, "tables", name + ".txt");

    private string Settings => Path.Combine(scratch, SettingsCheck.FileName);

    /// <summary>
    /// Runs the checker on the scratch folder. The text is split at '\n' only, so with Windows line
    /// ends an error line keeps its '\r'.
    /// </summary>
    private (int Code, string Output, string[] Errors) Check()
    {
        var output = new StringWriter();
        var code = ContentCheck.Run(output, scratch);
        var text = output.ToString();
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal); // never a stack trace
        return (code, text, text.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray());
    }

    private void EditSettings(string find, string replace)
    {
        var text = File.ReadAllText(Settings);
        // Replace does nothing when the text is not found, and the test would then check settings
        // that were never broken. This stops it at once if a key or value in the real file has
        // changed.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(Settings, text.Replace(find, replace, StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_scene_style_is_a_problem_with_its_line_not_a_crash()
    {
        // The null gets a line of its own as the first element, which gives the message both its
        // line and the index 0.
        EditSettings("\"lis_SceneStyle\": [", "\"lis_SceneStyle\": [\n    null,");
        var (code, output, _) = Check();
        Assert.Equal(ContentCheck.ProblemsFound, code);
        // FindIndex counts from zero and the message from one, hence the + 1.
        var line = File.ReadAllLines(Settings).ToList().FindIndex(l => l.Trim() == "null,") + 1;
        Assert.Contains($"GameSetting.json line {line}, lis_SceneStyle[0]: is null; expected a scene style", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("WeaponTemplate")]
    [InlineData("GameSetting")]
    public void A_file_that_cannot_be_read_means_the_check_could_not_be_done(string name)
    {
        var file = name == "GameSetting" ? Settings : Table(name);
        // A folder under the file's name makes reading fail while the path still exists, and needs
        // no change of permissions. The checker must report this as a check it could not do, not
        // as a content problem.
        File.Delete(file);
        Directory.CreateDirectory(file);

        var (code, output, _) = Check();
        Assert.Equal(ContentCheck.CouldNotCheck, code);
        Assert.NotEqual(ContentCheck.ProblemsFound, ContentCheck.CouldNotCheck);
        Assert.Contains($"could not check: {Path.GetFileName(file)}", output, StringComparison.Ordinal);
    }

    [Fact]
    public void No_assets_folder_means_the_check_could_not_be_done()
    {
        var output = new StringWriter();
        Assert.Equal(ContentCheck.CouldNotCheck, ContentCheck.Run(output, Path.Combine(scratch, "nowhere")));
        Assert.Contains("no assets folder", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_cross_table_problem_names_the_line_of_the_file_after_a_skipped_row()
    {
        var lines = File.ReadAllLines(Table("WeaponTemplate"));
        lines[0] = "broken%^%row%-%"; // skipped: too few cells
        lines[2] = lines[2].Replace("%^%shot_", "%^%nosuchsound_", StringComparison.Ordinal);
        File.WriteAllLines(Table("WeaponTemplate"), lines);

        var (_, output, _) = Check();
        Assert.Contains("WeaponTemplate.txt line 1 cell 2: row 'broken'", output, StringComparison.Ordinal);
        Assert.Contains("WeaponTemplate.txt line 3 cell 15 (ShotSound): sound key 'nosuchsound_", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_table_is_one_problem_not_hundreds()
    {
        // Other tables take their texts from this one, so every missing key could be reported as
        // well. Only the cause may appear, which Assert.Single checks.
        File.WriteAllText(Table("StringTemplate"), string.Empty);
        var (code, _, errors) = Check();
        Assert.Equal(ContentCheck.ProblemsFound, code);
        // Assert.Single returns the one error, and TrimEnd removes the '\r' that the split leaves
        // on Windows.
        Assert.Equal("error: StringTemplate.txt: the file is empty; expected one row per line, cells separated by %^% and rows ended by %-%", Assert.Single(errors).TrimEnd('\r'));
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_named_with_their_line()
    {
        var bytes = File.ReadAllBytes(Table("BulletTemplate")).ToList();
        var third = IndexOfLine(bytes, 3);
        // Two bytes past the start of the line is its third byte counting from one, as the message
        // does. The value 0xFF never occurs in valid UTF-8, so no neighbouring bytes can make it
        // legal.
        bytes.Insert(third + 2, 0xFF);
        File.WriteAllBytes(Table("BulletTemplate"), [.. bytes]);

        var (code, output, _) = Check();
        Assert.Equal(ContentCheck.ProblemsFound, code);
        Assert.Contains("BulletTemplate.txt line 3, byte 3: 0xFF is not UTF-8 text", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_errors_are_all_named_with_real_line_numbers_and_plain_words()
    {
        // Three different faults in one file: a misspelt key, a fraction where a whole number
        // belongs, and text where a number belongs. The check has to go on after the first to name
        // them all.
        EditSettings("\"CamareMaxAngle_X\"", "\"CamareMaxAngel_X\"");
        EditSettings("\"i_BulletUnlockTime\": 1", "\"i_BulletUnlockTime\": 1.5");
        EditSettings("\"f_FollowTimeScale\": 0.2", "\"f_FollowTimeScale\": \"slow\"");
        var text = File.ReadAllLines(Settings).ToList();
        // Looks in the file as it stands after the edits, so the expected numbers follow the real
        // settings when lines are added or moved.
        int LineOf(string key) => text.FindIndex(l => l.Contains(key, StringComparison.Ordinal)) + 1;

        var (code, output, errors) = Check();
        Assert.Equal(ContentCheck.ProblemsFound, code);
        Assert.Contains($"GameSetting.json line {LineOf("CamareMaxAngel_X")}, CamareMaxAngel_X: unknown key; did you mean \"CamareMaxAngle_X\"?", output, StringComparison.Ordinal);
        Assert.Contains($"GameSetting.json line {LineOf("i_BulletUnlockTime")}, i_BulletUnlockTime: is the number 1.5; expected a whole number", output, StringComparison.Ordinal);
        Assert.Contains($"GameSetting.json line {LineOf("f_FollowTimeScale")}, f_FollowTimeScale: is the text \"slow\"; expected a number", output, StringComparison.Ordinal);
        // Names of .NET types mean nothing to a designer and must not leak into the messages.
        Assert.DoesNotContain("System.", output, StringComparison.Ordinal);
        // One error for each fault. The misspelt key in particular must not be reported a second
        // time as a missing one.
        Assert.Equal(3, errors.Length);
    }

    [Fact]
    public void Broken_settings_json_names_its_line_counting_from_one()
    {
        File.WriteAllText(Settings, "{\n  \"CamareMaxAngle_X\": 7,\n  \"Camare_X_Offect\": -5 -\n}\n");
        var (code, output, _) = Check();
        Assert.Equal(ContentCheck.ProblemsFound, code);
        Assert.Contains("GameSetting.json line 3, column", output, StringComparison.Ordinal);
    }

    private static int IndexOfLine(List<byte> bytes, int line)
    {
        var at = 0;
        for (var l = 1; l < line; l++)
        {
            at = bytes.IndexOf((byte)'\n', at) + 1;
        }

        return at;
    }
}

/// <summary>
/// A run logs each problem of the tables it reads once, so a player's log says why something is missing. The
/// tables are shared by the whole process: no other test may load them while this one reads its broken copy.
/// </summary>
[Collection(SharedTablesCollection.Name)]
public sealed class StartupContentCheckTests : GameFixture
{
    [Fact]
    public void A_start_logs_each_content_problem_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "titanscope-startcheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "tables"));
            foreach (var f in Directory.GetFiles(Path.Combine(ContentCheckTests.AssetsDir(), "tables")))
            {
                File.Copy(f, Path.Combine(dir, "tables", Path.GetFileName(f)));
            }

            File.Copy(Path.Combine(ContentCheckTests.AssetsDir(), SettingsCheck.FileName), Path.Combine(dir, SettingsCheck.FileName));
            var weapons = Path.Combine(dir, "tables", "WeaponTemplate.txt");
            // Puts a word where the Focus cell expects a number. The neighbouring "default" cell
            // is part of the search, so a 20 in other columns is left alone.
            File.WriteAllText(weapons, File.ReadAllText(weapons).Replace("%^%20%^%default", "%^%twenty%^%default", StringComparison.Ordinal));
            var settings = Path.Combine(dir, SettingsCheck.FileName);
            File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"CamareMaxAngle_X\"", "\"CamareMaxAngel_X\"", StringComparison.Ordinal));

            // folders and tables other tests mounted and read stay in this process: this run reads its own copy
            Resources.Clear();
            ConfigManager.TextSource = ConfigManager.ResourceText;
            // Done before the start and again in the finally block, so problems found by other
            // tests do not count here and those of the broken copy are not left behind.
            ContentProblems.Reset();
            ListenToLog();
            GameApplication.StartupScene = string.Empty;
            GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = dir });
            Host.Tick(3);
            // Throws away the loaded tables and settings, and the lines below read them a second
            // time. The same faults are met again, yet each may stand in the log only once.
            ConfigManager.Reset();
            _ = WeaponTemplate.Lis();
            GameSetting.Release();
            _ = GameSetting.Instance;

            // Assert.Single fails on no match as well as on two, so it proves both that the
            // problem was logged and that it was not repeated.
            Assert.Single(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("WeaponTemplate.txt line 1 cell 8 (Focus): 'twenty'", StringComparison.Ordinal));
            Assert.Single(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("CamareMaxAngel_X: unknown key", StringComparison.Ordinal));
        }
        finally
        {
            // The startup scene, the mounted resources and the problem records outlive this test's
            // engine, so they are restored even when a check fails.
            GameApplication.StartupScene = "GameScene";
            Resources.Clear();
            ContentProblems.Reset();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>Tests that load their own copy of the designer tables run alone: the tables are shared by every test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedTablesCollection
{
    /// <summary>
    /// xUnit matches a test class to its collection by this text, so the definition and the classes
    /// that join it share the constant.
    /// </summary>
    public const string Name = "shared designer tables";
}
