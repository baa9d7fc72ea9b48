using System.Numerics;

namespace TitanScope.Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Full volume inside the minimum distance, then min ÷ distance, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full volume at the minimum distance falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// One playing sound of a source (its clip, or a one-shot). Backends keep their handle in
/// <see cref="BackendData"/>; the audio system owns the timing.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    public AudioSource Source { get; private set; } = null!;

    public AudioClip Clip { get; private set; } = null!;

    public bool Loop { get; internal set; }

    public bool OneShot { get; private set; }

    public float VolumeScale { get; private set; }

    // voices are reused: the audio system hands out finished ones again
    internal AudioVoice Reset(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Time = 0;
        Delay = 0;
        Started = false;
        Paused = false;
        Volume = 0;
        Pan = 0;
        Pitch = 1f;
        BackendData = null;
        return this;
    }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds still to wait before it sounds (PlayDelayed).</summary>
    public double Delay { get; internal set; }

    public bool Started { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Final gain 0..1 after volume, mute, listener volume and distance.</summary>
    public float Volume { get; internal set; }

    /// <summary>-1 left … 1 right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public object? BackendData { get; set; }
}

/// <summary>
/// Plays clips: flat (spatial blend 0) or placed in the world (1) with roll-off by distance from the
/// listener; loop, volume, pitch, mute, delayed starts and overlapping one-shots. Playback runs in
/// real time whether or not a sound device exists.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;

    internal AudioVoice? Main { get; set; }

    internal List<AudioVoice> OneShots { get; } = [];

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback rate (0.01–3); also raises or lowers the tone.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : pitch;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Music follows the player's music volume; every other source their effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>0 = flat (2D), 1 = fully placed in the world (3D).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : minDistance;
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : maxDistance;
    }

    /// <summary>Left/right placement of the flat part of the sound, -1 … 1.</summary>
    public float PanStereo { get; set; }

    /// <summary>Starts playing when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing, waiting for a delayed start, or sounding a one-shot.</summary>
    public bool IsPlaying => (Main is { Paused: false }) || OneShots.Count > 0;

    /// <summary>Seconds into the clip; setting it seeks the current playback.</summary>
    public float Time
    {
        get => (float)(Main?.Time ?? 0);
        set
        {
            if (Main is { } m && Main.Clip.Length > 0)
            {
                m.Time = Math.Clamp(value, 0f, m.Clip.Length);
                if (m.Started)
                {
                    System?.Restart(m);
                }
            }
        }
    }

    public int TimeSamples => Main is { } m ? (int)(m.Time * m.Clip.SampleRate) : 0;

    /// <summary>The gain of the last frame (after distance and mute); for tests and meters.</summary>
    public float EffectiveVolume { get; internal set; }

    public float EffectivePan { get; internal set; }

    private AudioSystem? System => IsDestroyed ? null : GameObject.Engine.GetSystem<AudioSystem>();

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after <paramref name="delaySeconds"/> of real time; it counts as playing while it waits.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (IsDestroyed)
        {
            return;
        }

        StopMain();
        if (Clip is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{GameObject.Name}' cannot play while it is disabled or inactive");
            return;
        }

        var system = System!;
        Main = system.Rent(this, Clip, Loop, 1f, oneShot: false);
        Main.Delay = float.IsFinite(delaySeconds) ? Math.Max(0, delaySeconds) : 0;
        system.Begin(Main);
    }

    /// <summary>Plays <paramref name="clip"/> over whatever plays already, once, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        var system = System!;
        var v = system.Rent(this, clip, loop: false, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
        OneShots.Add(v);
        system.Begin(v);
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in OneShots.ToArray())
        {
            System?.End(v);
        }

        OneShots.Clear();
    }

    public void Pause()
    {
        if (Main is { Paused: false } m)
        {
            m.Paused = true;
            System?.PauseVoice(m, true);
        }
    }

    public void UnPause()
    {
        if (Main is { Paused: true } m)
        {
            m.Paused = false;
            System?.PauseVoice(m, false);
        }
    }

    /// <summary>Plays a clip once at a world point on a temporary object that goes when it ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Play();
        GameObject.Destroy(go, clip.Length + 0.1f);
        return s;
    }

    private void StopMain()
    {
        if (Main is { } m)
        {
            Main = null;
            System?.End(m);
        }
    }

    internal override void InvokeOnEnable()
    {
        GameObject.Engine.GetSystem<AudioSystem>().Register(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    internal override void InvokeOnDisable()
    {
        Stop();
        GameObject.Engine.FindSystem<AudioSystem>()?.Unregister(this);
    }

    protected internal override void OnComponentDestroyed()
    {
        Stop();
        GameObject.Engine.FindSystem<AudioSystem>()?.Unregister(this);
    }
}

/// <summary>The ears of the scene: 3D sounds are heard from here. Put one on the active camera.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the running engine.</summary>
    public static float Volume
    {
        get => GameEngine.RequireCurrent().GetSystem<AudioSystem>().MasterVolume;
        set => GameEngine.RequireCurrent().GetSystem<AudioSystem>().MasterVolume = value;
    }

    /// <summary>Pauses every sound of the running engine (the game is minimised).</summary>
    public static bool Pause
    {
        get => GameEngine.RequireCurrent().GetSystem<AudioSystem>().Paused;
        set => GameEngine.RequireCurrent().GetSystem<AudioSystem>().Paused = value;
    }

    internal override void InvokeOnEnable() => GameObject.Engine.GetSystem<AudioSystem>().AddListener(this);

    internal override void InvokeOnDisable() => GameObject.Engine.FindSystem<AudioSystem>()?.RemoveListener(this);

    protected internal override void OnComponentDestroyed() => GameObject.Engine.FindSystem<AudioSystem>()?.RemoveListener(this);
}
