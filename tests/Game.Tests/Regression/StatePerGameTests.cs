using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Regression;

/// <summary>What one game changes behind a static facade stays with that game: a second game starts from its own.</summary>
public sealed class StatePerGameTests
{
    private const string OnlyHere = "only_here";

    // a change made in one game, and whether the game asking sees it
    private static readonly Dictionary<string, (Action Change, Func<bool> Seen)> Cases = new(StringComparer.Ordinal)
    {
        ["the settings"] = (static () =>
        {
            // a missing asset reads as fresh defaults each time: load the shipped one
            Resources.MountFolder(Economy.ContentCheckTests.AssetsDir());
            GameSetting.Instance.CamareMaxAngle_X = 99;
        }, static () => GameSetting.Instance.CamareMaxAngle_X == 99),
        ["a designer table"] = (static () =>
        {
            ConfigManager.TextSource = static name => name == WeaponTemplate.TableName ? $"{OnlyHere}%^%1%^%@w%^%@t%^%{OnlyHere}%^%bullet_0%^%aim%^%common%^%12%^%debris%^%False%^%1%^%8%^%@u%^%False%^%shot" : null;
            ConfigManager.Reset();
        }, static () => WeaponTemplate.Tem(OnlyHere) is not null),
        ["the table language"] = (static () => ConfigManager.GetLanguage = static () => "chinese", static () => ConfigManager.GetLanguage() == "chinese"),
        ["an archive listener"] = (static () => Archives.AddCallback(OnlyHere, static () => { }), static () => Archives.EventCount > 0),
        ["the login count"] = (static () => GameManager.LoginTimes = 5, static () => GameManager.LoginTimes == 5),
        ["the boot's service options"] = (static () => ServiceOptions.Current = new ServiceOptions { AdMode = "fail" }, static () => ServiceOptions.Current.AdMode == "fail"),
        ["the vibration count"] = (static () => DesktopHaptics.Vibrate(HapticImpactType.Light), static () => DesktopHaptics.Count > 0),
        ["a reported content problem"] = (static () => ContentProblems.Warn(OnlyHere), static () => !CanWarnAgain()),
    };

    public StatePerGameTests() => Log.ConsoleEnabled = false;

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void What_one_game_changes_another_game_does_not_see(string what)
    {
        var (change, seen) = Cases[what];
        using var first = new HeadlessHost();
        change();
        Assert.True(seen());

        using var second = new HeadlessHost();
        Assert.False(seen());

        first.Engine.MakeCurrent();
        Assert.True(seen());
    }

    // asking whether the problem was reported reports it: take it back so the game can be asked again
    private static bool CanWarnAgain()
    {
        var fresh = ContentProblems.Warn(OnlyHere);
        if (fresh)
        {
            ContentProblems.Reset();
        }

        return fresh;
    }
}
