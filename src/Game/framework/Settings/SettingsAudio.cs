using TitanScope.Engine;
using TitanScope.Engine.Storage;

namespace TitanScope.Game;

/// <summary>
/// What the settings buttons need of the sound code: the two player switches and the music source.
/// Until the sound manager takes these over, the switches are the preference keys "IsBackgroundMute"
/// and "IsSoundEffectMute" (1 = off, anything else or absent = on) and there is no music source.
/// </summary>
public static class SettingsAudio
{
    public const string MusicMuteKey = "IsBackgroundMute";
    public const string EffectsMuteKey = "IsSoundEffectMute";

    public static Func<bool> IsMusicMuted { get; set; } = () => PlayerPrefs.GetInt(MusicMuteKey, 0) == 1;

    public static Action<bool> SetMusicMuted { get; set; } = muted => PlayerPrefs.SetInt(MusicMuteKey, muted ? 1 : 0);

    public static Func<bool> IsEffectsMuted { get; set; } = () => PlayerPrefs.GetInt(EffectsMuteKey, 0) == 1;

    public static Action<bool> SetEffectsMuted { get; set; } = muted => PlayerPrefs.SetInt(EffectsMuteKey, muted ? 1 : 0);

    /// <summary>Whether background music is playing now.</summary>
    public static Func<bool> IsMusicPlaying { get; set; } = () => false;

    /// <summary>Starts a music key without fade-in ("bgm").</summary>
    public static Action<string> PlayMusic { get; set; } = key => Log.Info("music: " + key);

    /// <summary>Sets the volume of the playing music (0 silent, 1 full).</summary>
    public static Action<float> SetMusicVolume { get; set; } = _ => { };
}
