using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using TitanScope.Game.Data;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Sound;

/// <summary>
/// The small flat-effect player of the application object, for a few interface sounds. Its own
/// sources and ids; it follows the player's effects switch as it stands when a sound starts.
/// </summary>
public sealed class Sound2D : GameBehaviour
{
    private readonly List<AudioSource> buffer = [];
    private readonly Dictionary<int, AudioSource> playing = [];
    private readonly List<int> finished = [];
    private int nextId;

    /// <summary>The player on the application object (made there, or on its own persistent object when there is none).</summary>
    public static Sound2D Instance => FindOrMake<Sound2D>();

    internal static T FindOrMake<T>()
        where T : GameBehaviour, new()
    {
        var engine = GameEngine.RequireCurrent();

        // sounds play often: remember the player instead of searching the scenes every time
        var players = GameServices.StateOf<SoundPlayers>(engine).Found;
        if (players.TryGetValue(typeof(T), out var known) && known is T cached && cached.Exists())
        {
            return cached;
        }

        var found = Find<T>(engine);
        players[typeof(T)] = found;
        return found;
    }

    private static T Find<T>(GameEngine engine)
        where T : GameBehaviour, new()
    {
        var found = engine.Scenes.FindObjectsOfType<T>(includeInactive: true);
        if (found.Count > 0)
        {
            return found[0];
        }

        var app = engine.Scenes.FindObjectsOfType<YxApplication>(includeInactive: true);
        if (app.Count > 0)
        {
            return app[0].GameObject.AddComponent<T>();
        }

        var go = new GameObject("(sound) " + typeof(T).Name);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    // the players a game found or made, by type
    private sealed class SoundPlayers
    {
        public Dictionary<Type, GameBehaviour> Found { get; } = [];
    }

    /// <summary>The effects switch ("IsSoundEffectMute"); turning effects off in the settings silences these sounds too.</summary>
    public bool IsMute => SoundManager.IsSoundEffectMute;

    /// <summary>Plays <paramref name="clipResName"/>; returns its id, or 0 when the clip is missing.</summary>
    public int PlayEffect(string clipResName, bool isLoop = false, float delay = 0f, float volume = 1f)
    {
        var source = SoundSources.TakeIdle(buffer, Transform);

        var clip = SoundManager.ClipSource(clipResName);
        if (clip is null)
        {
            Log.Error(SoundManager.MissingClipError + ": " + clipResName);
            return 0;
        }

        var id = ++nextId;
        SoundSources.Enter(playing, id, source, finished);
        SoundSources.Play(source, clip, isLoop, volume, IsMute, delay);

        return id;
    }

    public AudioSource? Query(int id) => playing.TryGetValue(id, out var s) && s.Exists() ? s : null;

    public bool IsPlaying(int id) => Query(id)?.IsPlaying ?? false;

    public void StopEffect(int id) => Query(id)?.Stop();

    public int SourceCount => buffer.Count;

    protected override void Update() => SoundSources.ForgetFinished(playing, finished, destroy: false);
}

/// <summary>The positioned-effect player of the application object: one object per sound, gone when it ends.</summary>
public sealed class Sound3D : GameBehaviour
{
    private readonly Dictionary<int, AudioSource> playing = [];
    private readonly List<int> finished = [];
    private int nextId;

    public static Sound3D Instance => Sound2D.FindOrMake<Sound3D>();

    /// <summary>When set, positions are relative to this object and the sounds ride along with it.</summary>
    public Transform? tran_Listener { get; set; }

    public int Count => playing.Count;

    public int PlayEffect(Vector3 pos, string clipResName, float minDistance = 5f, bool isLoop = false, float delay = 0f, float volume = 1f, string key = "")
    {
        var clip = SoundManager.ClipSource(clipResName);
        if (clip is null)
        {
            Log.Error(SoundManager.MissingClipError + ": " + clipResName);
            return 0;
        }

        var go = new GameObject(string.IsNullOrEmpty(key) ? "Audio" : key);
        if (tran_Listener is not null && !tran_Listener.GameObject.IsDestroyed)
        {
            go.Transform.SetParent(tran_Listener, worldPositionStays: false);
            go.Transform.LocalPosition = pos;
        }
        else
        {
            go.Transform.Position = pos;
        }

        var s = SoundSources.AddPositioned(go, minDistance);
        SoundSources.Play(s, clip, isLoop, volume, SoundManager.IsSoundEffectMute, delay);

        var id = ++nextId;
        playing[id] = s;
        return id;
    }

    public AudioSource? Query(int id) => playing.TryGetValue(id, out var s) && s.Exists() ? s : null;

    public void StopEffect(int id) => Query(id)?.Stop();

    protected override void Update() => SoundSources.ForgetFinished(playing, finished, destroy: true);
}

/// <summary>
/// Flat interface sounds by key through <see cref="Sound2D"/>. The key is turned into clip, loop,
/// delay and volume by a resolver the application installs at start-up (the sound table).
/// </summary>
public static class SampleSound2D
{
    internal const string MissingKeyWarning = "确认音效配置表！key不存在";
    internal const string MissingResolverError = "必须做一个Key转audio信息的代理！";

    // ids belong to one game's player
    private static Dictionary<string, int> LastIds => S.LastIds;

    private static SampleSoundState S => GameServices.State<SampleSoundState>();

    /// <summary>Key → clip path, loop, delay, volume (null for an unknown key).</summary>
    public static Func<string, SoundInfo?>? KeyToAudioInfo { get => S.KeyToAudioInfo; set => S.KeyToAudioInfo = value; }

    /// <summary>Key → clip path only.</summary>
    public static Func<string, string?>? KeyToClipName { get => S.KeyToClipName; set => S.KeyToClipName = value; }

    /// <summary>Whether the sound table has the key (the resolver may answer without one).</summary>
    public static Func<string, bool> HasKey { get => S.HasKey; set => S.HasKey = value; }

    /// <summary>Installs the resolvers that read the sound table.</summary>
    public static void InstallTableHandlers()
    {
        KeyToAudioInfo = static key => SoundTemplate.Tem(key) is { } t ? new SoundInfo(t.ClipPath, t.IsLoop, t.Delay, t.volume) : null;
        KeyToClipName = static key => SoundTemplate.Tem(key)?.ClipPath;
    }

    public static void PlayEffect(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(SoundManager.EmptyKeyWarning);
            return;
        }

        if (!HasKey(key))
        {
            Log.Warning(MissingKeyWarning + key);
            return;
        }

        if (KeyToAudioInfo is null)
        {
            Log.Error(MissingResolverError);
            return;
        }

        if (KeyToAudioInfo(key) is not { } info)
        {
            Log.Warning(MissingKeyWarning + key);
            return;
        }

        LastIds[key] = Sound2D.Instance.PlayEffect(info.ClipPath, info.IsLoop, info.Delay, info.Volume);
    }

    /// <summary>The id of the key's last effect (0 when none).</summary>
    public static int LastId(string key) => LastIds.GetValueOrDefault(key);

    public static bool IsPlaying(string key) => LastIds.TryGetValue(key, out var id) && Sound2D.Instance.IsPlaying(id);

    public static void StopEffect(string key)
    {
        if (LastIds.TryGetValue(key, out var id))
        {
            Sound2D.Instance.StopEffect(id);
        }
    }
}

/// <summary>What the simple flat-sound player keeps for one running game: its resolvers and the last id of each key.</summary>
internal sealed class SampleSoundState
{
    public Dictionary<string, int> LastIds { get; } = new(StringComparer.Ordinal);

    public Func<string, SoundInfo?>? KeyToAudioInfo { get; set; }

    public Func<string, string?>? KeyToClipName { get; set; }

    public Func<string, bool> HasKey { get; set; } = static k => SoundTemplate.Tem(k) is not null;
}
