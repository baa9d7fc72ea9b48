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

    public static Func<bool> IsMusicMuted { get; set; } = null!;

    public static Action<bool> SetMusicMuted { get; set; } = null!;

    public static Func<bool> IsEffectsMuted { get; set; } = null!;

    public static Action<bool> SetEffectsMuted { get; set; } = null!;

    /// <summary>Whether background music is playing now.</summary>
    public static Func<bool> IsMusicPlaying { get; set; } = null!;

    /// <summary>Starts a music key without fade-in ("bgm").</summary>
    public static Action<string> PlayMusic { get; set; } = null!;

    /// <summary>Sets the volume of the playing music (0 silent, 1 full).</summary>
    public static Action<float> SetMusicVolume { get; set; } = null!;

    static SettingsAudio() => Reset();

    public static void Reset()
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
