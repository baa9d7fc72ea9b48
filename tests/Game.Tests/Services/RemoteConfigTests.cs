/*
 * Checks how remote values are loaded, parsed and handed to the game. The tests write a remote
 * file into the fixture's data folder, then read it either directly through RemoteConfig.Load or,
 * after Pax.Reset, through the application object and the channel adapter. Values given on the
 * command line outrank the file, and a bad file or value must end in a log entry and a fallback,
 * not an exception.
 */
using TitanScope.Engine;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

[Collection(nameof(RemoteConfigTests))]
public sealed class RemoteConfigTests : ServicesFixture
{
    /// <summary>
    /// Numbers count from zero, so "0" is A and " 3 " is D once the spaces are trimmed; "4" lies
    /// past the last group. The fallback passed in is B, which is why each warned row expects B.
    /// </summary>
    [Theory]
    [InlineData("A", ABTest.A, false)]
    [InlineData("c", ABTest.C, false)]
    [InlineData(" 3 ", ABTest.D, false)]
    [InlineData("0", ABTest.A, false)]
    [InlineData("Z", ABTest.B, true)]
    [InlineData("4", ABTest.B, true)]
    [InlineData("AB", ABTest.B, true)]
    [InlineData("", ABTest.B, true)]
    public void A_group_is_a_letter_or_its_number_and_anything_else_falls_back_with_a_warning(string value, ABTest expected, bool warned)
    {
        Assert.Equal(expected, RemoteValues.ParseABTest("Mix2", value, ABTest.B));
        Assert.Equal(warned, Logged.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("\"Mix2\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Values_come_from_remote_json_and_the_command_line_wins()
    {
        // The trailing comma is not strict JSON, so the loader has to tolerate it. The number 2
        // and the literal true must come back as the texts "2" and "true".
        File.WriteAllText(Path.Combine(DataDir, RemoteConfig.FileName), """{ "Mix2": "C", "InterLvlEnd": 2, "DeathAnim": "A", "flag": true, }""");

        var config = RemoteConfig.Load(DataDir, new Dictionary<string, string> { ["DeathAnim"] = "B" });

        Assert.Equal("C", config.Get("Mix2"));
        Assert.Equal("2", config.Get("InterLvlEnd"));
        Assert.Equal("B", config.Get("DeathAnim"));
        Assert.Equal("true", config.Get("flag"));
        Assert.Null(config.Get("missing"));
    }

    [Fact]
    public void The_application_object_answers_ab_values_from_the_remote_file_and_falls_back_on_a_bad_one()
    {
        File.WriteAllText(Path.Combine(DataDir, RemoteConfig.FileName), """{ "Mix2": "Q", "InterLvlEnd": "1" }""");
        // The fixture ticked the game before this file existed; resetting after the write lets the
        // lookups below see its values.
        Pax.Reset();

        // The fallback differs from the expected group here, so B can only come from the file's
        // "1". For Mix2 the "Q" is no group and the fallback B is returned.
        Assert.Equal(ABTest.B, RemoteValues.GetABTest("InterLvlEnd", ABTest.A));
        Assert.Equal(ABTest.B, RemoteValues.GetABTest("Mix2", ABTest.B));
        Assert.Equal(ABTest.A, RemoteValues.GetABTest("DeathAnim", ABTest.A));
        Assert.Equal("fallback", App.GetRemoteValueString("nothing", "fallback"));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Q\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json", "could not be read")]
    [InlineData("invalid UTF-8 in a text", "could not be read")]
    [InlineData("invalid UTF-8 in a name", "could not be read")]
    [InlineData("a list, not an object", "expected a JSON object")]
    [InlineData("a named pipe with no writer", "not a plain file")]
    [InlineData("a folder", "is a folder")]
    [InlineData("larger than the limit", "larger than 256 KB")]
    public void A_broken_remote_file_is_reported_and_the_game_goes_on_with_the_defaults(string fault, string said)
    {
        var path = Path.Combine(DataDir, RemoteConfig.FileName);
        switch (fault)
        {
            case "not json":
                File.WriteAllText(path, "{ not json");
                break;
            case "invalid UTF-8 in a text":
                // 0xC3 opens a two-byte sequence that 0x28 cannot complete. The DeathAnim entry
                // after it is well formed, yet it must be dropped with the rest.
                File.WriteAllBytes(path, [.. "{ \"Mix2\": \""u8, 0xC3, 0x28, .. "\", \"DeathAnim\": \"B\" }"u8]);
                break;
            case "invalid UTF-8 in a name":
                // Neither 0xFF nor 0xFE can occur in UTF-8, so here the property name itself
                // cannot be decoded.
                File.WriteAllBytes(path, [.. "{ \""u8, 0xFF, 0xFE, .. "\": \"C\" }"u8]);
                break;
            case "a list, not an object":
                File.WriteAllText(path, """["Mix2", "C"]""");
                break;
            case "a named pipe with no writer":
                // Opening a pipe for reading blocks until a writer appears, so Load must recognise
                // it before opening it or this test would hang. Waiting for the command makes sure
                // the pipe exists first; the system must provide mkfifo.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The padding alone fills the limit and the JSON around it adds 13 bytes. The
                // content is valid JSON, so size is the only reason to refuse it.
                File.WriteAllText(path, "{ \"pad\": \"" + new string('x', (int)RemoteConfig.MaxFileBytes) + "\" }");
                break;
        }

        var config = RemoteConfig.Load(DataDir, new Dictionary<string, string> { ["Mix2"] = "A" });

        // nothing half read: the command line's value stands, the file's do not
        Assert.Equal(new Dictionary<string, string> { ["Mix2"] = "A" }, config.Values);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("remote config", StringComparison.Ordinal) && e.Message.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void Server_config_hands_the_value_over_when_the_sdk_reports_it_ready_and_an_empty_key_is_an_error()
    {
        File.WriteAllText(Path.Combine(DataDir, RemoteConfig.FileName), """{ "ads_gap": "30" }""");
        Pax.Reset();
        var adapter = CreateAdapter();
        var got = new List<string>();

        // No tick follows before the list is checked, so the callback has to run without waiting
        // for a frame.
        adapter.GetServerConfig("ads_gap", got.Add);
        Assert.Null(adapter.GetConfigValue(""));

        Assert.Equal(["30"], got);
        Assert.Contains(Logged, e => e.Message == "服务器配置Key:ads_gap对应值为:30");
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.StartsWith("获取线上参数错误", StringComparison.Ordinal));
    }
}
