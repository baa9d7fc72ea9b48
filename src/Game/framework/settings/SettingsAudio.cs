using TitanScope.Game.Framework.Sound;


namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// What the settings buttons need of the sound code: the two player switches ("IsBackgroundMute",
/// "IsSoundEffectMute" through <see cref="SoundManager"/>) and the music source. Each entry can be
/// replaced (tools, tests); <see cref="Reset"/> puts the sound manager back.
/// </summary>
public static class SettingsAudio
{
    public const string MusicMuteKey = SoundManager.BackgroundMuteKey;
    public const string EffectsMuteKey = SoundManager.SoundEffectMuteKey;

    public static Func<bool> IsMusicMuted { get => S.IsMusicMuted; set => S.IsMusicMuted = value; }

    public static Action<bool> SetMusicMuted { get => S.SetMusicMuted; set => S.SetMusicMuted = value; }

    public static Func<bool> IsEffectsMuted { get => S.IsEffectsMuted; set => S.IsEffectsMuted = value; }

    public static Action<bool> SetEffectsMuted { get => S.SetEffectsMuted; set => S.SetEffectsMuted = value; }

    /// <summary>Whether background music is playing now.</summary>
    public static Func<bool> IsMusicPlaying { get => S.IsMusicPlaying; set => S.IsMusicPlaying = value; }

    /// <summary>Starts a music key without fade-in ("bgm").</summary>
    public static Action<string> PlayMusic { get => S.PlayMusic; set => S.PlayMusic = value; }

    /// <summary>Sets the volume of the playing music (0 silent, 1 full).</summary>
    public static Action<float> SetMusicVolume { get => S.SetMusicVolume; set => S.SetMusicVolume = value; }

    // each running game has its own entries (a test replaces them in its game only)
    private static SettingsAudioState S => GameServices.State<SettingsAudioState>();

    public static void Reset() => S.Reset();
}

/// <summary>The sound entries of the settings buttons in one running game; the sound manager's unless replaced.</summary>
internal sealed class SettingsAudioState
{
    public SettingsAudioState() => Reset();

    public Func<bool> IsMusicMuted { get; set; } = null!;

    public Action<bool> SetMusicMuted { get; set; } = null!;

    public Func<bool> IsEffectsMuted { get; set; } = null!;

    public Action<bool> SetEffectsMuted { get; set; } = null!;

    public Func<bool> IsMusicPlaying { get; set; } = null!;

    public Action<string> PlayMusic { get; set; } = null!;

    public Action<float> SetMusicVolume { get; set; } = null!;

    public void Reset()
    {
        IsMusicMuted = static () => SoundManager.IsBackgroundMute;
        SetMusicMuted = static muted => SoundManager.IsBackgroundMute = muted;
        IsEffectsMuted = static () => SoundManager.IsSoundEffectMute;
        SetEffectsMuted = static muted => SoundManager.IsSoundEffectMute = muted;
        IsMusicPlaying = static () => SoundManager.Instance?.GetBackground() is not null;
        PlayMusic = static key => SoundManager.Instance?.PlayBackground(key, 0f);
        SetMusicVolume = static volume =>
        {
            if (SoundManager.Instance?.GetBackground() is { } music)
            {
                music.Volume = volume;
            }
        };
    }
}
