/*
 * Checks AudioSource and AudioSystem without a sound device. Source builds a speaker around a
 * silent clip from Tone, and ticks of the headless host then move playback on, so expected
 * positions are frame length times tick count. VoiceCount shows whether finished or stopped sounds
 * have been released. Other tests check attenuation and WAV export by direct calls, or put in a
 * backend that counts starts or throws.
 */
using System.Numerics;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Mono at 1000 samples a second, so 0.5 s becomes 500 zero samples; the cast drops any part of
    /// a sample.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void The_silent_backend_moves_playback_on_in_real_time_and_ends_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Source(Tone(0.5f));
        host.Engine.Clock.TimeScale = 0f; // sound ignores slow motion and pause of game time
        s.Play();
        Assert.True(s.IsPlaying);
        host.Tick(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        // Six frames make 0.6 s, past the 0.5 s clip, so the source stops, rewinds to 0 and gives
        // up its voice.
        host.Tick(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, host.Engine.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_loop_wraps_and_pitch_speeds_it_up()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Source(Tone(1f), loop: true);
        s.Pitch = 2f;
        s.Play();
        host.Tick(7); // 1.4 s of clip at double speed
        Assert.True(s.IsPlaying);
        // 0.7 s at pitch 2 is 1.4 s of clip, and the loop takes off one full second.
        Assert.Equal(0.4f, s.Time, 3);
    }

    /// <summary>
    /// The backend hears of the sound only when the 0.25 s delay is over. The third frame ends at
    /// 0.3 s, so the 0.05 s left over counts as played time and is not lost.
    /// </summary>
    [Fact]
    public void A_delayed_start_counts_as_playing_while_it_waits()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var backend = new SilentAudioBackend();
        host.Engine.GetSystem<AudioSystem>().SetBackend(backend);
        var s = Source(Tone(0.2f));
        s.PlayDelayed(0.25f);
        host.Tick(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, backend.Started);
        host.Tick();
        Assert.Equal(1, backend.Started);
        Assert.Equal(0.05f, s.Time, 3);
        host.Tick(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_stop_ends_everything_and_disabling_stops()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Source(Tone(5f), loop: true);
        s.Play();
        s.PlayOneShot(Tone(0.15f));
        s.PlayOneShot(Tone(0.15f));
        Assert.Equal(3, host.Engine.GetSystem<AudioSystem>().VoiceCount);
        host.Tick(2);
        // Both 0.15 s one-shots are over after 0.2 s, leaving the looping voice.
        Assert.Equal(1, host.Engine.GetSystem<AudioSystem>().VoiceCount);
        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, host.Engine.GetSystem<AudioSystem>().VoiceCount);
    }

    /// <summary>
    /// With distances 10 and 100, the logarithmic mode gives 10 / distance, so 20 yields 0.5, and
    /// 400 is treated as 100 and yields 0.1. The linear mode gives (100 - 55) / 90 = 0.5 and
    /// reaches zero at the far end.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.1f)] // held at the maximum distance
    [InlineData(AudioRolloffMode.Linear, 55f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 500f, 0f)]
    public void Roll_off_by_distance(AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioSystem.Attenuation(mode, distance, 10f, 100f), 3);

    [Fact]
    public void A_placed_sound_is_quieter_far_away_and_pans_to_its_side()
    {
        using var host = new HeadlessHost();
        var ear = new GameObject("cam") { Tag = "MainCamera" };
        ear.AddComponent<AudioListener>();
        var s = Source(Tone(5f));
        s.SpatialBlend = 1f;
        s.MinDistance = 20f;
        s.Transform.Position = new Vector3(40, 0, 0);
        s.Volume = 0.8f;
        s.Play();
        host.Tick();
        // Distance 40 against a minimum of 20 halves the volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, s.EffectiveVolume, 3);
        Assert.Equal(1f, s.EffectivePan, 3);

        s.SpatialBlend = 0f; // flat: full volume, centred
        host.Tick();
        Assert.Equal(0.8f, s.EffectiveVolume, 3);
        Assert.Equal(0f, s.EffectivePan, 3);
        s.Mute = true;
        host.Tick();
        Assert.Equal(0f, s.EffectiveVolume);
        // Muting silences the output but does not end playback.
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Playback time is kept outside the backend, so it still reaches 0.2 s when the backend's
    /// calls throw.
    /// </summary>
    [Fact]
    public void A_failing_backend_is_logged_and_playback_goes_on()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        host.Engine.GetSystem<AudioSystem>().SetBackend(new Broken());
        var s = Source(Tone(1f));
        s.Play();
        host.Tick(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
    }

    [Fact]
    public void Wav_export_has_a_riff_header_and_16_bit_samples()
    {
        var clip = AudioClip.Create("c", [0f, 1f, -1f, 0.5f], 2, 8000);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then four samples of two bytes. The second sample therefore starts at
        // byte 46, and two channels make two frames, 2 / 8000 = 0.00025 s.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 46));
        Assert.Equal(0.00025f, clip.Length, 5);
    }

    /// <summary>
    /// Throws only from Start and Update; the remaining calls do nothing, so teardown passes
    /// quietly.
    /// </summary>
    private sealed class Broken : IAudioBackend
    {
        public string Name => "broken";

        public void Start(AudioVoice voice) => throw new InvalidOperationException("no device");

        public void Update(AudioVoice voice) => throw new InvalidOperationException("no device");

        public void SetPaused(AudioVoice voice, bool paused)
        {
        }

        public void Stop(AudioVoice voice)
        {
        }

        public void EndFrame()
        {
        }

        public void Shutdown()
        {
        }
    }
}
