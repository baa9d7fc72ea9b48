/*
 * Checks how player options are stored, repaired, reset and applied. Values pass through
 * PlayerOptions into the shared PlayerPrefs store; OptionsNotice repairs damaged entries at
 * start-up, and PlayerOptionsSystem carries speed and volume to the engine on a tick. Tests that
 * need real files use a folder of their own and remove it in a finally block.
 */
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Storage;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Settings;

public sealed class PlayerOptionsTests : GameFixture
{
    /// <summary>
    /// A value outside the range becomes the default and is not clamped: 90.5 lies just above the
    /// top of 90 and reads as 60, and 49 lies just below 50 and reads as 100. "1e400" is too large
    /// for a double, and an empty text counts as damaged although the key exists.
    /// </summary>
    public static TheoryData<string, string, double, bool> StoredValues() => new()
    {
        // option key, stored text, what the game reads, whether start-up repairs it
        { "Opt-FieldOfView", "75", 75, false },
        { "Opt-FieldOfView", "90", 90, false },
        { "Opt-FieldOfView", "90.5", 60, true },
        { "Opt-FieldOfView", "wide", 60, true },
        { "Opt-GameSpeed", "NaN", 100, true },
        { "Opt-GameSpeed", "50", 50, false },
        { "Opt-GameSpeed", "49", 100, true },
        { "Opt-Difficulty", "2", 2, false },
        { "Opt-Difficulty", "-1", 1, true },
        { "Opt-CameraShake", "0", 0, false },
        { "Opt-CameraShake", "1e400", 100, true },
        { "Opt-MasterVolume", "", 100, true },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_damaged_stored_value_reads_as_the_default_and_start_up_names_and_repairs_it(string key, string stored, double read, bool repaired)
    {
        var option = PlayerOptions.All.Single(o => o.Key == key);
        PlayerPrefs.SetString(key, stored);

        Assert.Equal(read, PlayerOptions.Get(option));
        OptionsNotice.RepairAtStart(Engine);

        var notice = Engine.GetSystem<OptionsNotice>();
        Assert.Equal(repaired, notice.Repaired.Contains(option));
        Assert.Equal(repaired, notice.Message is not null);
        // Repair removes the key and does not write the default. For a stored "49" the speed reads
        // 100, the key is then deleted, and the speed still reads 100.
        Assert.Equal(!repaired, PlayerPrefs.HasKey(key));
        Assert.Equal(read, PlayerOptions.Get(option));
    }

    [Fact]
    public void Options_set_on_one_run_are_there_on_the_next()
    {
        var folder = Path.Combine(Path.GetTempPath(), "titanscope-options-" + Guid.NewGuid().ToString("N"));
        // OpenForEngine swaps the shared store, so the earlier one is kept here and put back
        // whatever happens.
        var previous = PlayerPrefs.Store;
        try
        {
            // The block ends the first run before the second opens the same folder.
            using (var first = new HeadlessHost())
            {
                PlayerPrefs.OpenForEngine(first.Engine, folder);
                PlayerOptions.Set(PlayerOptions.FieldOfView, 80);
                PlayerOptions.Set(PlayerOptions.Difficulty, (int)GameDifficulty.Hard);
                PlayerOptions.Set(PlayerOptions.Analytics, 0);
                first.Tick();
            }

            // Disposed on leaving the try block, hence before the finally block deletes the folder
            // it uses.
            using var second = new HeadlessHost();
            PlayerPrefs.OpenForEngine(second.Engine, folder);
            Assert.Equal(80, PlayerOptions.Get(PlayerOptions.FieldOfView));
            Assert.Equal((int)GameDifficulty.Hard, PlayerOptions.Choice(PlayerOptions.Difficulty));
            Assert.False(PlayerOptions.IsOn(PlayerOptions.Analytics));
        }
        finally
        {
            PlayerPrefs.Use(previous);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Reset_on_a_page_puts_back_only_that_page_and_reset_all_every_option()
    {
        foreach (var option in PlayerOptions.All)
        {
            // Moves options off their defaults so that a reset can be seen; one whose default
            // equals its minimum passes either way.
            PlayerOptions.Set(option, option.Min);
        }

        PlayerOptions.ResetPage(OptionPage.Audio);

        foreach (var option in PlayerOptions.All)
        {
            Assert.Equal(option.Page == OptionPage.Audio ? option.Default : option.Min, PlayerOptions.Get(option));
        }

        PlayerOptions.ResetAll();
        Assert.All(PlayerOptions.All, o => Assert.Equal(o.Default, PlayerOptions.Get(o)));
    }

    /// <summary>
    /// There are three choices, 0 to 2: one step up from 2 gives 0, and one step down from 0 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(0, -1, 2)]
    public void Stepping_a_choice_wraps_around(int from, int steps, int to)
    {
        PlayerOptions.Set(PlayerOptions.Difficulty, from);
        Assert.Equal(to, PlayerOptions.Step(PlayerOptions.Difficulty, steps));
    }

    [Fact]
    public void Game_speed_slows_game_time_but_not_real_time_and_the_sliders_set_the_mix()
    {
        // Called for its effect and not its result: the system has to be present when the tick
        // below applies the options.
        Engine.GetSystem<PlayerOptionsSystem>();
        PlayerOptions.Set(PlayerOptions.GameSpeed, 50);
        PlayerOptions.Set(PlayerOptions.MusicVolume, 30);
        PlayerOptions.Set(PlayerOptions.MasterVolume, 50);
        Host.Tick();
        // Read after one tick, so that the new speed already holds for all ten measured frames.
        var (scaled, real) = (Engine.Clock.Time, Engine.Clock.UnscaledTime);

        Host.Tick(10);

        Assert.Equal(0.5, (Engine.Clock.Time - scaled) / (Engine.Clock.UnscaledTime - real), 3);
        var mix = Engine.GetSystem<AudioSystem>().Mix;
        // Music gets its own level times the master, 0.3 x 0.5 = 0.15. Other sound, whose own
        // slider was not moved, gets the master's 0.5.
        Assert.Equal(0.15f, mix.For(music: true), 3);
        Assert.Equal(0.5f, mix.For(music: false), 3);
    }

    [Fact]
    public void With_statistics_off_nothing_reaches_the_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "titanscope-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A delegate, not a fixed value, so turning the option off between the two writes
            // affects the second one.
            var log = new AnalyticsLog(folder) { Allowed = () => PlayerOptions.IsOn(PlayerOptions.Analytics) };
            log.Write("level_start");
            PlayerOptions.Set(PlayerOptions.Analytics, 0);
            log.Write("level_end");

            Assert.Single(File.ReadAllLines(log.FilePath!));
            // The switch holds back only the file: both events stay in the list in memory, while
            // one line is on disk.
            Assert.Equal(2, log.Recent.Count);
        }
        finally
        {
            // The test does not create the folder itself, so it may be missing if the log failed
            // before writing.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
