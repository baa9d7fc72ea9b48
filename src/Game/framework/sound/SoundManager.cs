using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Sounds;

namespace TitanScope.Game.Framework.Sound;

/// <summary>What a sound key stands for: clip path, loop, delay and volume.</summary>
public readonly record struct SoundInfo(string ClipPath, bool IsLoop, float Delay, float Volume)
{
    /// <summary>The sound table's record for <paramref name="key"/>, or "Audio/" + key, unlooped, at volume 1.</summary>
    public static SoundInfo ForKey(string key)
    {
        var t = SoundTemplate.Tem(key);
        return t is null ? new SoundInfo("Audio/" + key, false, 0f, 1f) : new SoundInfo(t.ClipPath, t.IsLoop, t.Delay, t.volume);
    }
}

/// <summary>
/// Plays every game sound by key: flat effects from a reusable set of sources, effects attached to
/// or placed in the world, and the one looping music source with its fade-in. Two player switches
/// (effects off, music off) live in preferences.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string SoundEffectMuteKey = "IsSoundEffectMute";
    public const string BackgroundMuteKey = "IsBackgroundMute";
    internal const string EmptyKeyWarning = "音效Key为空。输入错误";
    internal const string MissingClipError = "未找到音效文件";

    /// <summary>Finds a clip by resource path: the game's generated sounds, or any clip under Resources.</summary>
    public static Func<string, AudioClip?> ClipSource { get => S.ClipSource; set => S.ClipSource = value; }

    public static bool sIsSoundEffectMute { get => S.IsSoundEffectMute; set => S.IsSoundEffectMute = value; }
    public static bool sIsBackgroundMute { get => S.IsBackgroundMute; set => S.IsBackgroundMute = value; }
    public static bool sFirstReadSoundEffectMute { get => S.FirstReadSoundEffectMute; set => S.FirstReadSoundEffectMute = value; }
    public static bool sFirstReadBackgroundMute { get => S.FirstReadBackgroundMute; set => S.FirstReadBackgroundMute = value; }
    public static AudioSource? sAudioBackgroundSource { get => S.BackgroundSource; set => S.BackgroundSource = value; }
    public static string sLastClipResName { get => S.LastClipResName; set => S.LastClipResName = value; }
    public static List<AudioSource> lis_AudioSourceBuffer { get => S.SourceBuffer; set => S.SourceBuffer = value; }
    public static Dictionary<int, AudioSource> dic_AudioSource { get => S.Sources; set => S.Sources = value; }
    public static Dictionary<string, AudioClip> dic_AudioClip { get => S.Clips; set => S.Clips = value; }
    public static int sAutomaticId { get => S.AutomaticId; set => S.AutomaticId = value; }

    // each running game has its own sources, switches and clips
    private static SoundState S => GameServices.State<SoundState>();

    private readonly List<int> mWaitRemoveList = [];
    private readonly List<AudioSource> placedSources = [];

    public static bool IsSoundEffectMute
    {
        get
        {
                if (sFirstReadSoundEffectMute)
            {
                sFirstReadSoundEffectMute = false;
                sIsSoundEffectMute = GamePlayerPrefs.GetInt(SoundEffectMuteKey) == 1;
            }

            return sIsSoundEffectMute;
        }
        set
        {
                GamePlayerPrefs.SetInt(SoundEffectMuteKey, value ? 1 : 0);
            sFirstReadSoundEffectMute = false;
            sIsSoundEffectMute = value;
            foreach (var s in lis_AudioSourceBuffer)
            {
                if (s.Exists())
                {
                    s.Mute = value;
                }
            }
        }
    }

    public static bool IsBackgroundMute
    {
        get
        {
                if (sFirstReadBackgroundMute)
            {
                sFirstReadBackgroundMute = false;
                sIsBackgroundMute = GamePlayerPrefs.GetInt(BackgroundMuteKey) == 1;
            }

            return sIsBackgroundMute;
        }
        set
        {
                GamePlayerPrefs.SetInt(BackgroundMuteKey, value ? 1 : 0);
            sFirstReadBackgroundMute = false;
            sIsBackgroundMute = value;
            if (sAudioBackgroundSource.Exists())
            {
                sAudioBackgroundSource!.Mute = value;
            }
        }
    }

    /// <summary>Forgets the sources and re-reads the switches on next use (tests).</summary>
    public static void ResetState() => S.Forget();

    /// <summary>The flat effect <paramref name="key"/>; the source used, or null when refused.</summary>
    public AudioSource? PlayEffect(string key)
    {
        if (!Lookup(key, out var info))
        {
            return null;
        }

        var source = SoundSources.TakeIdle(lis_AudioSourceBuffer, Transform);

        var id = ++sAutomaticId;
        SoundSources.Enter(dic_AudioSource, id, source, mWaitRemoveList);
        PlaySource(source, info, IsSoundEffectMute);
        return source;
    }

    /// <summary>A positioned effect that follows <paramref name="parent"/>.</summary>
    public AudioSource? PlayEffect(Transform parent, string key, float minDistance)
    {
        if (!Lookup(key, out var info))
        {
            return null;
        }

        var s = MakePlaced(minDistance);
        if (parent is not null && !parent.GameObject.IsDestroyed)
        {
            s.Transform.SetParent(parent, worldPositionStays: false);
            s.Transform.LocalPosition = Vector3.Zero;
        }

        PlaySource(s, info, IsSoundEffectMute);
        return s;
    }

    /// <summary>A positioned effect at world point <paramref name="pos"/>.</summary>
    public AudioSource? PlayEffect(Vector3 pos, string key, float minDistance)
    {
        if (!Lookup(key, out var info))
        {
            return null;
        }

        var s = MakePlaced(minDistance);
        s.Transform.Position = pos;
        PlaySource(s, info, IsSoundEffectMute);
        return s;
    }

    /// <summary>
    /// Starts the music of <paramref name="key"/> with a fade-in. The same music already playing goes
    /// on untouched. Music follows its own switch: it plays muted while music is off.
    /// </summary>
    public void PlayBackground(string key, float fadeInDuration)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(EmptyKeyWarning);
            return;
        }

        var info = Info(key);
        if (!sAudioBackgroundSource.Exists())
        {
            sAudioBackgroundSource = GameObject.AddComponent<AudioSource>();
            sAudioBackgroundSource.IsMusic = true;
        }

        var src = sAudioBackgroundSource!;
        if (src.IsPlaying && info.ClipPath == sLastClipResName)
        {
            return;
        }

        var clip = LoadClip(info.ClipPath);
        if (clip is null)
        {
            Log.Error(MissingClipError + ": " + info.ClipPath);
            return;
        }

        sLastClipResName = info.ClipPath;
        src.Clip = clip;
        src.Loop = true;
        src.Mute = IsBackgroundMute;
        src.Volume = 0f;
        Tweens.KillTarget(src);
        if (fadeInDuration > 0f)
        {
            Tweens.To(() => src.Volume, v => src.Volume = v, info.Volume, fadeInDuration).SetEase(Ease.Linear).SetTarget(src).SetUpdate(unscaled: true);
        }
        else
        {
            src.Volume = info.Volume;
        }

        src.Play();
    }

    /// <summary>The music source while it plays; null otherwise.</summary>
    public AudioSource? GetBackground()
    {
        return sAudioBackgroundSource.Exists() && sAudioBackgroundSource!.IsPlaying ? sAudioBackgroundSource : null;
    }

    public void StopBackground()
    {
        if (sAudioBackgroundSource.Exists())
        {
            Tweens.KillTarget(sAudioBackgroundSource!);
            sAudioBackgroundSource!.Stop();
        }

        sLastClipResName = string.Empty;
    }

    /// <summary>Seconds into the effect <paramref name="id"/>; 0 when no source has that id.</summary>
    public float GetSoundTime(int id) => QueryEffect(id)?.Time ?? 0f;

    public bool IsEffectPlaying(int id) => QueryEffect(id)?.IsPlaying ?? false;

    public void StopEffect(int id) => QueryEffect(id)?.Stop();

    public void StopAllEffect()
    {
        foreach (var s in dic_AudioSource.Values)
        {
            if (s.Exists())
            {
                s.Stop();
            }
        }
    }

    public AudioSource? QueryEffect(int id)
    {
        return dic_AudioSource.TryGetValue(id, out var s) && s.Exists() ? s : null;
    }

    protected override void Update()
    {
        SoundSources.ForgetFinished(dic_AudioSource, mWaitRemoveList, destroy: false);

        // placed effects go when they have finished
        for (var i = placedSources.Count - 1; i >= 0; i--)
        {
            var s = placedSources[i];
            if (!s.Exists())
            {
                placedSources.RemoveAt(i);
            }
            else if (!s.IsPlaying)
            {
                placedSources.RemoveAt(i);
                GameObject.Destroy(s.GameObject);
            }
        }
    }

    /// <summary>Number of placed effect objects still alive (tests, debug panel).</summary>
    public int PlacedSourceCount => placedSources.Count(s => s.Exists());

    private AudioSource MakePlaced(float minDistance)
    {
        var s = SoundSources.AddPositioned(new GameObject("_sound3D"), minDistance);
        ++sAutomaticId;
        placedSources.Add(s);
        return s;
    }

    private static bool Lookup(string key, out SoundInfo info)
    {
        info = default;
        if (IsSoundEffectMute)
        {
            return false;
        }

        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(EmptyKeyWarning);
            return false;
        }

        info = Info(key);
        return true;
    }

    private static SoundInfo Info(string key)
    {
        var known = S.KeyInfo;
        if (!known.TryGetValue(key, out var info))
        {
            info = SoundInfo.ForKey(key);
            known[key] = info;
        }

        return info;
    }

    private static void PlaySource(AudioSource source, SoundInfo info, bool mute)
    {
        var clip = LoadClip(info.ClipPath);
        if (clip is null)
        {
            Log.Error(MissingClipError + ": " + info.ClipPath);
            return;
        }

        SoundSources.Play(source, clip, info.IsLoop, info.Volume, mute, info.Delay);
    }

    private static AudioClip? LoadClip(string path)
    {
        var state = S;
        if (state.Clips.TryGetValue(path, out var c))
        {
            return c;
        }

        var clip = state.ClipSource(path);
        if (clip is not null)
        {
            state.Clips[path] = clip;
        }

        return clip;
    }
}

/// <summary>What the sound manager keeps for one running game.</summary>
internal sealed class SoundState
{
    public Func<string, AudioClip?> ClipSource { get; set; } = GameAudio.Load;

    public bool IsSoundEffectMute { get; set; }

    public bool IsBackgroundMute { get; set; }

    public bool FirstReadSoundEffectMute { get; set; } = true;

    public bool FirstReadBackgroundMute { get; set; } = true;

    public AudioSource? BackgroundSource { get; set; }

    public string LastClipResName { get; set; } = string.Empty;

    public List<AudioSource> SourceBuffer { get; set; } = [];

    public Dictionary<int, AudioSource> Sources { get; set; } = [];

    public Dictionary<string, AudioClip> Clips { get; set; } = new(StringComparer.Ordinal);

    // what each key stands for, looked up once per game
    public Dictionary<string, SoundInfo> KeyInfo { get; private set; } = new(StringComparer.Ordinal);

    public int AutomaticId { get; set; }

    /// <summary>Everything but the clip finder, as a game starts.</summary>
    public void Forget()
    {
        FirstReadSoundEffectMute = true;
        FirstReadBackgroundMute = true;
        BackgroundSource = null;
        LastClipResName = string.Empty;
        SourceBuffer = [];
        Sources = [];
        Clips = new(StringComparer.Ordinal);
        KeyInfo = new(StringComparer.Ordinal);
        AutomaticId = 0;
    }
}
