/*
 * Tests sound playback without real audio output, by moving the host's clock and reading the state
 * of the sources. SoundFixture supplies a small sound table and clips of known length, so a test
 * can work out which sounds are over after a given RunFor. Switches, table and source lists are
 * static, so each SoundManager and SampleSound2D test creates its own fixture, which resets them
 * first. GeneratedAudioTests instead loads the shipped table and examines the samples of the clips
 * it names.
 */
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Sounds;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Tests.Sound;

public sealed class SoundFixture : GameFixture
{
    public SoundFixture()
    {
        // Must come before ResetState below, which reads the stored switches: a fresh store in
        // memory means that both start unmuted.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        ConfigManager.Initialize(); // once per process; the test's own table goes in after it
        ListenToLog();
        // Fields are key, clip path, delay in seconds, volume and loop, parted by %^%, and each
        // row ends with %-%. So "late" plays test_tone after 0.3 s at volume 0.7, once. "ghost"
        // has a row, but no clip is registered at its path.
        SoundTemplate.SetSerializeCsv(
            "bgm%^%Audio/test_music%^%0%^%0.5%^%True%-%" +
            "late%^%Audio/test_tone%^%0.3%^%0.7%^%False%-%" +
            "ghost%^%Audio/not_there%^%0%^%1%^%False%-%");
        // The samples are all zero, which is enough because the tests read the state of sources
        // and not what is heard. Length is samples divided by rate: 1000 / 1000 = 1 s.
        Resources.Register("Audio/test_tone", static () => AudioClip.Create("test_tone", new float[1000], 1, 1000)); // 1 s
        Resources.Register("Audio/test_music", static () => AudioClip.Create("test_music", new float[4000], 1, 1000)); // 4 s
        Resources.Register("Audio/hit", static () => AudioClip.Create("hit", new float[500], 1, 1000)); // 0.5 s
        SoundManager.ResetState();
        // InstallTableHandlers fills these static resolvers. They are cleared so that a test
        // without handlers really starts with none.
        SampleSound2D.KeyToAudioInfo = null;
        SampleSound2D.KeyToClipName = null;
    }

    public SoundManager Manager => SoundManager.Instance!;

    /// <summary>
    /// Counts finished sources kept for reuse as well as playing ones. Placed sounds are counted
    /// apart, in PlacedSourceCount.
    /// </summary>
    public int FlatSources => SoundManager.lis_AudioSourceBuffer.Count;

    /// <summary>
    /// The table text is static, so it is taken out again before the base fixture goes.
    /// </summary>
    public override void Dispose()
    {
        SoundTemplate.SetSerializeCsv(null);
        base.Dispose();
    }
}

public sealed class SoundManagerTests
{
    [Fact]
    public void A_key_without_a_record_plays_its_audio_path_once_unlooped_at_full_volume()
    {
        using var f = new SoundFixture();
        // "hit" has no row in the table, so the key itself leads to the clip Audio/hit, with
        // volume 1 and no loop as defaults.
        var s = f.Manager.PlayEffect("hit");
        Assert.NotNull(s);
        Assert.Equal("hit", s!.Clip!.Name);
        Assert.False(s.Loop);
        Assert.Equal(1f, s.Volume);
        Assert.True(s.IsPlaying);
        // PlayEffect returns the source and not an id, so the id of the sound just started is read
        // from sAutomaticId.
        Assert.True(f.Manager.IsEffectPlaying(SoundManager.sAutomaticId));
        // 0.6 s outlasts the 0.5 s clip, so the sound is over and its entry is gone from the
        // dictionary.
        f.Host.RunFor(0.6f);
        Assert.False(s.IsPlaying);
        Assert.False(f.Manager.IsEffectPlaying(SoundManager.sAutomaticId));
        Assert.Empty(SoundManager.dic_AudioSource); // dropped by the bookkeeping
    }

    [Fact]
    public void Overlapping_effects_take_their_own_sources_and_a_finished_one_is_reused()
    {
        using var f = new SoundFixture();
        var a = f.Manager.PlayEffect("test_tone");
        // Ten frames of 0.02 s put the tone at 0.2 s. After the 0.6 s below it stands at 0.8 s of
        // its 1 s, so it is still busy when the hits have ended.
        f.Host.Tick(10);
        var b = f.Manager.PlayEffect("hit");
        var c = f.Manager.PlayEffect("hit");
        Assert.Equal(3, f.FlatSources);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        f.Host.RunFor(0.6f); // the two short hits are over, the tone still plays
        var d = f.Manager.PlayEffect("hit");
        Assert.Equal(3, f.FlatSources);
        // The new hit must take a source left by one of the earlier hits, not cut off the tone
        // that is still playing.
        Assert.NotSame(a, d);
        Assert.Equal("_sound2D", d!.GameObject.Name);
        Assert.Same(f.Manager.Transform, d.Transform.Parent);
    }

    [Fact]
    public void A_table_record_gives_clip_delay_volume_and_loop()
    {
        using var f = new SoundFixture();
        var s = f.Manager.PlayEffect("late")!;
        var id = SoundManager.sAutomaticId;
        Assert.Equal(0.7f, s.Volume, 3);
        f.Host.RunFor(0.2f);
        Assert.True(f.Manager.IsEffectPlaying(id)); // waiting out its delay
        Assert.Equal(0f, f.Manager.GetSoundTime(id));
        // 0.5 s have now passed, and less the 0.3 s delay the clip stands near 0.2 s. The range
        // leaves room for whole frames.
        f.Host.RunFor(0.3f);
        Assert.InRange(f.Manager.GetSoundTime(id), 0.15f, 0.25f);
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_no_source_is_made()
    {
        using var f = new SoundFixture();
        SoundManager.IsSoundEffectMute = true;
        // Setting the property writes the preference at once, with no separate save.
        Assert.Equal(1, GamePlayerPrefs.GetInt("IsSoundEffectMute"));
        Assert.Null(f.Manager.PlayEffect("hit"));
        Assert.Null(f.Manager.PlayEffect(System.Numerics.Vector3.Zero, "hit", 20f));
        // Both calls give up before creating a source, flat or placed, so neither count moves.
        Assert.Equal(0, f.FlatSources);
        Assert.Equal(0, f.Manager.PlacedSourceCount);
    }

    [Fact]
    public void Switching_effects_off_mutes_the_sources_already_made_and_the_switch_is_read_from_preferences()
    {
        using var f = new SoundFixture();
        var s = f.Manager.PlayEffect("test_tone")!;
        SoundManager.IsSoundEffectMute = true;
        Assert.True(s.Mute);

        // One switch is written straight to the store and the other was set through its property.
        // Both must come back after the reset, which shows that the store is what is read.
        GamePlayerPrefs.SetInt("IsBackgroundMute", 1);
        SoundManager.ResetState(); // a new run reads the stored switches
        Assert.True(SoundManager.IsBackgroundMute);
        Assert.True(SoundManager.IsSoundEffectMute);
    }

    /// <summary>
    /// An empty key has its own message. "ghost" fails because its row names an unregistered clip,
    /// and the last key because it has neither row nor clip, yet both end in the same message.
    /// </summary>
    [Theory]
    [InlineData("", "音效Key为空。输入错误")]
    [InlineData("ghost", "未找到音效文件")]
    [InlineData("nothing_like_it", "未找到音效文件")]
    public void Bad_keys_and_missing_clips_are_logged_and_nothing_plays(string key, string message)
    {
        using var f = new SoundFixture();
        var s = f.Manager.PlayEffect(key);
        Assert.Contains(f.Logged, l => l.Message.Contains(message, StringComparison.Ordinal));
        // No source and an idle source are both accepted, as a null counts as not playing here.
        Assert.False(s?.IsPlaying ?? false);
        // One frame lets the bookkeeping drop an entry that the failed call may have left.
        f.Host.Tick();
        Assert.Empty(SoundManager.dic_AudioSource);
    }

    [Fact]
    public void Music_fades_in_and_the_same_key_does_not_restart_it()
    {
        using var f = new SoundFixture();
        f.Manager.PlayBackground("bgm", 1f);
        var music = f.Manager.GetBackground()!;
        Assert.True(music.Loop);
        Assert.Equal(0f, music.Volume);
        f.Host.RunFor(0.5f);
        // Halfway through the 1 s fade towards the table's volume of 0.5, the level is about 0.25.
        Assert.InRange(music.Volume, 0.2f, 0.3f);
        f.Host.RunFor(0.6f);
        Assert.Equal(0.5f, music.Volume, 3);
        // No frame runs between this reading and the comparison below, so the times can be
        // compared exactly.
        var time = music.Time;

        f.Manager.PlayBackground("bgm", 1f);
        Assert.Equal(0.5f, music.Volume, 3); // no re-fade
        Assert.Equal(time, music.Time);     // no restart
        // About 5.1 s have passed in all, more than the 4 s clip, so only looping keeps it
        // playing.
        f.Host.RunFor(4f);
        Assert.True(music.IsPlaying);       // loops

        f.Manager.StopBackground();
        Assert.Null(f.Manager.GetBackground());
        Assert.Equal(string.Empty, SoundManager.sLastClipResName);
    }

    [Fact]
    public void Music_follows_its_own_switch_and_the_fade_ignores_slow_motion()
    {
        using var f = new SoundFixture();
        // Both switches are turned off but only the music's is turned back on, so music that
        // obeyed the effects switch would stay muted at the end.
        SoundManager.IsSoundEffectMute = true;
        SoundManager.IsBackgroundMute = true;
        f.Engine.Clock.TimeScale = 0.1f;
        f.Manager.PlayBackground("bgm", 0.5f);
        var music = f.Manager.GetBackground();
        Assert.True(music is not null, string.Join("\n", f.Logged.Select(l => l.Message)));
        Assert.True(music!.Mute);
        // At a time scale of 0.1 this is only 0.06 s of game time, far short of the 0.5 s fade.
        // Full volume therefore proves that the fade runs in real time.
        f.Host.RunFor(0.6f);
        Assert.Equal(0.5f, music.Volume, 3);
        SoundManager.IsBackgroundMute = false;
        Assert.False(music.Mute);
    }

    [Fact]
    public void Placed_effects_follow_their_parent_and_go_when_finished()
    {
        using var f = new SoundFixture();
        var parent = new GameObject("giant");
        // Away from the origin, so that the position check fails if the source is not placed at
        // its parent.
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var s = f.Manager.PlayEffect(parent.Transform, "hit", 20f)!;
        Assert.Equal("_sound3D", s.GameObject.Name);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(20f, s.MinDistance);
        Assert.Equal(AudioRolloffMode.Logarithmic, s.RolloffMode);
        Assert.Equal(parent.Transform.Position, s.Transform.Position);
        Assert.DoesNotContain(s, SoundManager.dic_AudioSource.Values);
        // Past the end of the 0.5 s clip. Unlike a flat source, which is kept for reuse, a placed
        // one is destroyed with its sound.
        f.Host.RunFor(0.7f);
        Assert.True(s.IsDestroyed);
        Assert.Equal(0, f.Manager.PlacedSourceCount);
    }

    [Fact]
    public void Stopping_ids_that_are_gone_does_nothing()
    {
        using var f = new SoundFixture();
        f.Manager.PlayEffect("hit");
        var id = SoundManager.sAutomaticId;
        f.Host.RunFor(0.6f);
        // The first id belongs to a sound that has ended and 999 was not given out. Neither call
        // may throw, the time reads 0 and the lookup gives null.
        f.Manager.StopEffect(id);
        f.Manager.StopEffect(999);
        Assert.Equal(0f, f.Manager.GetSoundTime(999));
        Assert.Null(f.Manager.QueryEffect(id));
        var t = f.Manager.PlayEffect("test_tone")!;
        f.Manager.StopAllEffect();
        Assert.False(t.IsPlaying);
    }

    [Theory]
    [InlineData("manager")]
    [InlineData("sound2D")]
    public void An_old_id_does_not_reach_the_next_sound_on_its_reused_source(string player)
    {
        using var f = new SoundFixture();
        // The same steps run against both players. They differ in how the id is obtained: the
        // manager's comes from sAutomaticId, while Sound2D returns it.
        Func<int> play;
        Action<int> stop;
        Func<int, bool> playing;
        if (player == "manager")
        {
            play = () =>
            {
                f.Manager.PlayEffect("test_tone");
                return SoundManager.sAutomaticId;
            };
            stop = f.Manager.StopEffect;
            playing = f.Manager.IsEffectPlaying;
        }
        else
        {
            var p = Sound2D.Instance;
            play = () => p.PlayEffect("Audio/test_tone");
            stop = p.StopEffect;
            playing = p.IsPlaying;
        }

        var first = play();
        f.Host.Tick();
        stop(first);
        var second = play(); // same frame: takes the source the first one left
        Assert.NotEqual(first, second);
        Assert.False(playing(first));
        // The source now belongs to the second sound, so stopping by the old id must leave it
        // alone. An id stands for one playing of a sound, not for a source.
        stop(first);
        Assert.True(playing(second));
        f.Host.Tick(5);
        Assert.True(playing(second));
    }

    [Fact]
    public void Repeated_effects_allocate_no_new_sources_after_warm_up()
    {
        using var f = new SoundFixture();
        // Each 0.6 s pause outlasts the 0.5 s clip, so all 20 plays can share one source and one
        // cached clip.
        for (var i = 0; i < 20; i++)
        {
            f.Manager.PlayEffect("hit");
            f.Host.RunFor(0.6f);
        }

        Assert.Equal(1, f.FlatSources);
        Assert.Single(SoundManager.dic_AudioClip);
    }
}

public sealed class SampleSound2DTests
{
    [Fact]
    public void Plays_a_table_key_through_the_application_player()
    {
        using var f = new SoundFixture();
        SampleSound2D.InstallTableHandlers();
        SampleSound2D.PlayEffect("late");
        // Counts as playing at once, although the row has a 0.3 s delay.
        Assert.True(SampleSound2D.IsPlaying("late"));
        var player = Sound2D.Instance;
        Assert.Equal(1, player.SourceCount);
        // LastId turns the key into the id of its latest playing, which Query needs to find the
        // source.
        Assert.Equal(0.7f, player.Query(SampleSound2D.LastId("late"))!.Volume, 3);
        SampleSound2D.StopEffect("late");
        Assert.False(SampleSound2D.IsPlaying("late"));
    }

    /// <summary>
    /// Stricter than SoundManager: "hit" has a clip but no row, and is refused. Without a resolver
    /// even the valid key "late" is refused.
    /// </summary>
    [Theory]
    [InlineData("", true, "音效Key为空。输入错误")]
    [InlineData("hit", true, "确认音效配置表！key不存在hit")]
    [InlineData("late", false, "必须做一个Key转audio信息的代理！")]
    public void Refuses_with_a_clear_message(string key, bool resolver, string message)
    {
        using var f = new SoundFixture();
        if (resolver)
        {
            SampleSound2D.InstallTableHandlers();
        }

        SampleSound2D.PlayEffect(key);
        Assert.Contains(f.Logged, l => l.Message == message);
        // An id of 0 means that nothing has been played under this key.
        Assert.Equal(0, SampleSound2D.LastId(key));
    }

    [Fact]
    public void The_application_players_follow_the_effects_switch_set_during_the_run()
    {
        using var f = new SoundFixture();
        // Both players are taken before the switch changes, so the test shows that they look at it
        // for each new sound and not just when they are created.
        var flat = Sound2D.Instance;
        var placed = Sound3D.Instance;
        Assert.False(flat.Query(flat.PlayEffect("Audio/hit"))!.Mute);
        Assert.False(placed.Query(placed.PlayEffect(System.Numerics.Vector3.Zero, "Audio/hit"))!.Mute);

        SoundManager.IsSoundEffectMute = true; // the player turns effects off in the settings
        Assert.True(flat.Query(flat.PlayEffect("Audio/hit"))!.Mute);
        Assert.True(placed.Query(placed.PlayEffect(System.Numerics.Vector3.Zero, "Audio/hit"))!.Mute);

        SoundManager.IsSoundEffectMute = false;
        Assert.False(flat.Query(flat.PlayEffect("Audio/hit"))!.Mute);
    }

    [Fact]
    public void Sound3D_places_one_object_per_sound_and_clears_it_when_done()
    {
        using var f = new SoundFixture();
        var p = Sound3D.Instance;
        var ear = new GameObject("ear");
        ear.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
        p.tran_Listener = ear.Transform;
        // The position is given relative to the listener: (0, 10, 0) plus (1, 0, 0) gives (1, 10,
        // 0). The key becomes the object's name.
        var id = p.PlayEffect(new System.Numerics.Vector3(1, 0, 0), "Audio/hit", key: "boom");
        var s = p.Query(id)!;
        Assert.Equal("boom", s.GameObject.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 10, 0), s.Transform.Position);
        Assert.Equal(5f, s.MinDistance);
        f.Host.RunFor(0.7f);
        Assert.True(s.IsDestroyed);
        Assert.Equal(0, p.Count);
    }
}

public sealed class GeneratedAudioTests
{
    [Fact]
    public void Every_clip_the_sound_table_names_is_generated_and_audible()
    {
        using var f = new GameFixture();
        ConfigManager.Initialize();
        var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "tables", "SoundTemplate.txt"));
        SoundTemplate.SetSerializeCsv(table);
        // The table is static, so the finally block removes it even when an assertion fails.
        try
        {
            var records = SoundTemplate.Lis();
            Assert.NotEmpty(records);
            foreach (var r in records)
            {
                var clip = GameAudio.Load(r.ClipPath);
                Assert.True(clip is not null, $"no clip for '{r.key}' at '{r.ClipPath}'");
                Assert.InRange(clip!.Length, 0.04f, 30f);
                // The peak is the largest absolute sample: under 0.3 the clip counts as too quiet,
                // and over 1 it leaves the sample range.
                var peak = clip.Samples!.Max(MathF.Abs);
                Assert.InRange(peak, 0.3f, 1f);
                // A separate check is needed because Max ranks NaN below real numbers, so a few
                // NaN samples would not show in the peak.
                Assert.All(clip.Samples!, v => Assert.True(float.IsFinite(v)));
            }
        }
        finally
        {
            SoundTemplate.SetSerializeCsv(null);
        }
    }
}
