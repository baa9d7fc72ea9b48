using TitanScope.Desktop;
using TitanScope.Game.App;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>
/// Two seeded games played by the self-player in this one process, each on a thread of its own and at
/// the same moment, finish every level as each does when it plays alone: nothing one game holds leaks
/// into the other.
/// </summary>
public sealed class TwoGamesAtOnceTests(ITestOutputHelper output) : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "titanscope-two-games-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Plays <paramref name="levels"/> levels headless through the same path as
    /// "--headless --autoplay --levels N --seed S", and returns the level lines it printed.
    /// </summary>
    private string[] Play(int seed, int levels, string name)
    {
        var data = Path.Combine(work, name);
        Directory.CreateDirectory(data);
        var (o, errors, _) = DesktopCommandLine.Parse(["--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data]);
        Assert.Empty(errors);
        var printed = new StringWriter();
        var code = DesktopHost.RunHeadless(o!, DesktopHost.ToLaunchOptions(o!, data, DesktopCommandLine.FindAssetsDir()), printed, printed);
        var text = printed.ToString();
        Assert.True(code == 0, $"{name} ended with exit code {code}:\n{text}");
        return [.. text.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Select(l => l.TrimEnd('\r'))];
    }

    [Fact]
    public void Two_seeded_games_on_two_threads_finish_each_level_as_each_does_alone()
    {
        const int levels = 3;
        // each game starts from nothing an earlier one in this process left, as a new process would
        GameBoot.ForgetPreviousGame();
        var alone1 = Play(1, levels, "alone-1");
        GameBoot.ForgetPreviousGame();
        var alone2 = Play(2, levels, "alone-2");
        GameBoot.ForgetPreviousGame();
        Assert.Equal(levels, alone1.Length);
        Assert.Equal(levels, alone2.Length);

        string[] both1 = [], both2 = [];
        Exception? failed1 = null, failed2 = null;
        var t1 = new Thread(() => failed1 = Catch(() => both1 = Play(1, levels, "both-1")));
        var t2 = new Thread(() => failed2 = Catch(() => both2 = Play(2, levels, "both-2")));
        t1.Start();
        t2.Start();
        t1.Join();
        t2.Join();

        output.WriteLine(string.Join('\n', ["alone:", .. alone1, .. alone2, "together:", .. both1, .. both2]));
        Assert.Null(failed1);
        Assert.Null(failed2);
        Assert.Equal(alone1, both1);
        Assert.Equal(alone2, both2);
    }

    private static Exception? Catch(Action play)
    {
        try
        {
            play();
            return null;
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
