using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Audio;

namespace TitanScope.Desktop.Audio;

/// <summary>
/// Makes the engine's voices audible through raylib. Each clip is uploaded once as a sound; each voice
/// plays an alias of it so that overlapping plays of one clip mix. Timing stays with the audio system:
/// a looping voice is restarted here when raylib finishes it.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> uploaded = [];

    // aliases share their clip's samples: each must be gone before its clip is unloaded, or the mixer
    // thread goes on reading freed samples until the device closes
    private readonly HashSet<VoiceHandle> live = [];

    public string Name => "raylib";

    public int VoicesStarted { get; private set; }

    public void Start(AudioVoice voice)
    {
        if (!Raylib.IsAudioDeviceReady() || Upload(voice.Clip) is not { } sound)
        {
            return;
        }

        // aliases share the clip's samples; loading one of an invalid sound would crash, hence the check above
        var alias = Raylib.LoadSoundAlias(sound);
        var handle = new VoiceHandle(alias);
        voice.BackendData = handle;
        live.Add(handle);
        Apply(voice, alias);
        Raylib.PlaySound(alias);
        VoicesStarted++;
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendData is not VoiceHandle h || !live.Contains(h))
        {
            return;
        }

        Apply(voice, h.Sound);
        if (voice.Loop && !h.Paused && !Raylib.IsSoundPlaying(h.Sound))
        {
            Raylib.PlaySound(h.Sound);
        }
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.BackendData is not VoiceHandle h || !live.Contains(h))
        {
            return;
        }

        h.Paused = paused;
        if (paused)
        {
            Raylib.PauseSound(h.Sound);
        }
        else
        {
            Raylib.ResumeSound(h.Sound);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendData is not VoiceHandle h)
        {
            return;
        }

        voice.BackendData = null;
        if (live.Remove(h) && Raylib.IsAudioDeviceReady())
        {
            Unload(h);
        }
    }

    public void EndFrame()
    {
    }

    public void Shutdown()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            live.Clear();
            uploaded.Clear();
            return;
        }

        foreach (var h in live)
        {
            Unload(h);
        }

        live.Clear();
        foreach (var s in uploaded)
        {
            Raylib.UnloadSound(s);
        }

        uploaded.Clear();
    }

    private static void Unload(VoiceHandle h)
    {
        Raylib.StopSound(h.Sound);
        Raylib.UnloadSoundAlias(h.Sound);
    }

    private static void Apply(AudioVoice voice, Sound s)
    {
        Raylib.SetSoundVolume(s, voice.Volume);
        Raylib.SetSoundPitch(s, voice.Pitch);

        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right)
        Raylib.SetSoundPan(s, 0.5f - (voice.Pan * 0.5f));
    }

    private unsafe Sound? Upload(AudioClip clip)
    {
        if (clip.BackendData is Sound cached)
        {
            return cached;
        }

        if (clip.Samples is null)
        {
            // a clip known by name: a sound file raylib reads itself
            if (!File.Exists(clip.Name))
            {
                return null;
            }

            var fromFile = Raylib.LoadSound(clip.Name);
            if (!Raylib.IsSoundValid(fromFile))
            {
                Log.Warning($"sound file '{clip.Name}' could not be read");
                return null;
            }

            clip.BackendData = fromFile;
            uploaded.Add(fromFile);
            return fromFile;
        }

        if (clip.Samples.Length == 0)
        {
            return null;
        }

        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels), // frames (samples per channel)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };

            // the sound gets its own copy of the samples
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"sound '{clip.Name}' could not be uploaded");
            return null;
        }

        clip.BackendData = sound;
        uploaded.Add(sound);
        return sound;
    }

    private sealed class VoiceHandle(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Paused { get; set; }
    }
}

/// <summary>Installs the raylib audio backend when the host opened a sound device; otherwise the game stays on the silent one.</summary>
internal sealed class RaylibAudioModule : IDesktopModule
{
    private RaylibAudioBackend? backend;

    public int Order => -10;

    public void Init(GameEngine engine)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device, playing silently");
            return;
        }

        backend = new RaylibAudioBackend();
        engine.GetSystem<AudioSystem>().SetBackend(backend);
        Log.Info("audio: raylib device ready");
    }

    public void Shutdown()
    {
        // unload before the host closes the device
        if (backend is not null)
        {
            Log.Info($"audio: {backend.VoicesStarted} sounds played");
        }

        backend?.Shutdown();
        backend = null;
    }
}
