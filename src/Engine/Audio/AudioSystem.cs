/*
 * Keeps time for playing sounds and passes them to a replaceable backend that makes them audible.
 * A source rents a voice, sets its delay and passes it to Begin, which lists it and starts it at
 * once when no delay is left. Once per frame Advance moves the listed voices on, recomputes gain
 * and pan and sends the result to the backend. Voices leave through End, directly when a source
 * stops them or by way of Finish when they run out, and go to a pool for reuse. Call wraps the
 * backend calls, so an exception there doesn't disturb the timing.
 */
using System.Numerics;

namespace TitanScope.Engine.Audio;

/// <summary>
/// Where sound actually goes. The audio system owns timing (positions, loops, ends), so game logic
/// behaves the same with any backend; a backend only makes the voices audible.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>The voice starts sounding from <see cref="AudioVoice.Time"/>.</summary>
    void Start(AudioVoice voice);

    /// <summary>Volume, pan or pitch may have changed; called every frame for sounding voices.</summary>
    void Update(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>The voice ended or was stopped; release its handle.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Once per frame after every voice was updated.</summary>
    void EndFrame();

    /// <summary>
    /// Comes after Stop has been sent for the started voices, both when the backend is replaced and
    /// when the system closes.
    /// </summary>
    void Shutdown();
}

/// <summary>Plays nothing. The default, and what runs where no sound device exists.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    /// <summary>
    /// Counts Start calls, not distinct sounds: a seek restarts its voice and adds one more.
    /// </summary>
    public int Started { get; private set; }

    public void Start(AudioVoice voice) => Started++;

    public void Update(AudioVoice voice)
    {
    }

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

/// <summary>
/// Advances every playing voice in real time after LateUpdate, computes its gain and pan from the
/// listener, ends finished voices and hands the rest to the backend.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly RegisteredSet<AudioSource> sources = new();
    private readonly RegisteredSet<AudioListener> listeners = new();
    /// <summary>
    /// Holds voices from Begin until End, including paused ones and those still waiting out a
    /// delay.
    /// </summary>
    private readonly List<AudioVoice> voices = [];
    /// <summary>
    /// Ended voices for Rent to reuse. A voice must not be kept after End, because the same object
    /// may soon belong to another source.
    /// </summary>
    private readonly Stack<AudioVoice> spare = [];
    private IAudioBackend backend = new SilentAudioBackend();
    private float masterVolume = 1f;
    /// <summary>
    /// ActiveListener is read every frame, so without this flag the warning would repeat each time.
    /// </summary>
    private bool warnedListeners;

    public override int Order => 100;

    public IAudioBackend Backend => backend;

    public float MasterVolume
    {
        get => masterVolume;
        // NaN would pass through Math.Clamp unchanged, so a non-finite value keeps the old volume.
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    /// <summary>The player's volumes (0–1): all sound, then music and effects apart, on top of <see cref="MasterVolume"/>.</summary>
    public AudioMix Mix { get; set; } = AudioMix.Full;

    /// <summary>
    /// While true, Advance skips voices whose source is alive, so clip time and delays stand still.
    /// EndFrame is still sent.
    /// </summary>
    public bool Paused { get; set; }

    public int VoiceCount => voices.Count;

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Replaces the backend; voices already playing move over to it.</summary>
    public void SetBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        // Call uses the current backend field, so Stop and Shutdown must run before the field
        // changes. Waiting voices are left out because no backend has seen them yet; Advance
        // starts them later on the new one.
        foreach (var v in voices.Where(v => v.Started))
        {
            Call(Op.Stop, v);
        }

        Call(Op.Shutdown, null);
        backend = next;
        foreach (var v in voices.Where(v => v.Started))
        {
            Call(Op.Start, v);
        }
    }

    /// <summary>The listener 3D sounds are heard from: the one on the main camera, else the first active.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            AudioListener? first = null;
            var active = 0;
            foreach (var l in listeners.Items)
            {
                if (!l.IsActiveAndEnabled)
                {
                    continue;
                }

                active++;
                first ??= l;
                if (l.GameObject.Tag == "MainCamera")
                {
                    return l;
                }
            }

            // Reached only when no active listener sits on an object tagged MainCamera, so several
            // listeners cause no warning if one of them does.
            if (active > 1 && !warnedListeners)
            {
                warnedListeners = true;
                Log.Warning($"{active} audio listeners are active; sounds are heard from '{first!.GameObject.Name}'");
            }

            return first;
        }
    }

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l) => listeners.Add(l);

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>
    /// The voice isn't listed yet, which lets the caller set Delay before Begin reads it.
    /// </summary>
    internal AudioVoice Rent(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot) =>
        (spare.Count > 0 ? spare.Pop() : new AudioVoice()).Reset(source, clip, loop, volumeScale, oneShot);

    internal void Begin(AudioVoice v)
    {
        voices.Add(v);
        if (v.Delay <= 0)
        {
            // Gain and pan must be set before Start, or the backend would begin with the zero
            // volume left by Reset.
            Compute(v, ActiveListener);
            v.Started = true;
            Call(Op.Start, v);
        }
    }

    internal void End(AudioVoice v)
    {
        // Makes a second End harmless. Otherwise the voice would enter the pool twice and could be
        // rented to two sources at once.
        if (!voices.Remove(v))
        {
            return;
        }

        if (v.Started)
        {
            Call(Op.Stop, v);
        }

        if (spare.Count < 256)
        {
            spare.Push(v);
        }
    }

    internal void Restart(AudioVoice v)
    {
        // Start plays from the voice's Time, so this pair carries out a seek.
        Call(Op.Stop, v);
        Call(Op.Start, v);
    }

    internal void PauseVoice(AudioVoice v, bool paused)
    {
        // The backend doesn't know a waiting voice; its Paused flag alone makes Advance hold the
        // delay.
        if (v.Started)
        {
            Call(paused ? Op.Pause : Op.Resume, v);
        }
    }

    protected internal override void AfterLateUpdate() => Advance(Engine.Clock.UnscaledDeltaTime);

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        var dt = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        var listener = ActiveListener;
        // Runs backwards because Finish removes the current entry, which would shift the ones
        // still to visit in a forward loop.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            // The list can shrink by more than the current voice, for example if a backend stops a
            // source during a call.
            if (i >= voices.Count)
            {
                continue;
            }

            var v = voices[i];
            var src = v.Source;
            // Checked before the pause test, so voices of destroyed sources are removed even while
            // paused.
            if (src.IsDestroyed)
            {
                Finish(v);
                continue;
            }

            if (Paused || v.Paused)
            {
                continue;
            }

            v.Pitch = src.Pitch;
            if (!v.Started)
            {
                v.Delay -= dt;
                if (v.Delay > 0)
                {
                    continue;
                }

                // the part of the frame after the delay already plays
                var into = -v.Delay;
                v.Delay = 0;
                // The delay runs in real time but clip time scales with pitch: with 0.01 s left, a
                // 0.016 s frame and pitch 2, the voice starts at 0.012 s.
                v.Time = into * v.Pitch;
                Compute(v, listener);
                v.Started = true;
                Call(Op.Start, v);
            }
            else
            {
                v.Time += dt * v.Pitch;
            }

            if (!v.OneShot)
            {
                // Switching Loop off on the source lets the current pass play to its end.
                // One-shots keep the false they were rented with.
                v.Loop = src.Loop;
            }

            var len = v.Clip.Length;
            if (v.Time >= len)
            {
                if (v.Loop && len > 0)
                {
                    // The remainder keeps the overshoot, even over several passes: 5 s in a 2 s
                    // clip becomes 1 s. A zero-length clip ends instead, since the remainder by
                    // zero is NaN.
                    v.Time %= len;
                }
                else
                {
                    Finish(v);
                    continue;
                }
            }

            Compute(v, listener);
            Call(Op.Update, v);
        }

        Call(Op.EndFrame, null);
    }

    private void Finish(AudioVoice v)
    {
        var src = v.Source;
        // The source must drop the voice before End pools it, or it could later control a sound
        // that belongs to another source.
        if (src.Main == v)
        {
            src.Main = null;
        }
        else
        {
            src.OneShots.Remove(v);
        }

        End(v);
    }

    private void Compute(AudioVoice v, AudioListener? listener)
    {
        var src = v.Source;
        var gain = src.Volume * v.VolumeScale * masterVolume * Mix.For(src.IsMusic);
        var pan = Math.Clamp(src.PanStereo, -1f, 1f);
        var blend = src.SpatialBlend;
        if (blend > 0f && !src.IsDestroyed)
        {
            // With no listener, sounds are heard from the world origin, unrotated.
            var earPos = listener?.Transform.Position ?? Vector3.Zero;
            var earRot = listener?.Transform.Rotation ?? Quaternion.Identity;
            var offset = src.Transform.Position - earPos;
            var d = offset.Length();
            var att = Attenuation(src.RolloffMode, d, src.MinDistance, src.MaxDistance);
            // Blends between no distance effect and the full one: attenuation 0.25 at blend 0.5
            // gives a factor of 0.625.
            gain *= 1f + ((att - 1f) * blend);
            var side = 0f;
            // At almost no distance there is no usable direction and the division could give NaN,
            // so the sound stays centred.
            if (d > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, earRot);
                // Projects the direction onto the listener's right axis: 1 is fully right, -1
                // fully left, 0 straight ahead or behind.
                side = Vector3.Dot(offset / d, right);
            }

            pan = (pan * (1f - blend)) + (side * blend);
        }

        // Only the gain drops; Advance still moves the time, so an unmuted sound is heard further
        // on.
        if (src.Mute)
        {
            gain = 0f;
        }

        v.Volume = Math.Clamp(gain, 0f, 1f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        // One-shots publish their values only while the source has no main voice, so they don't
        // overwrite its reading.
        if (src.Main == v || src.Main is null)
        {
            src.EffectiveVolume = v.Volume;
            src.EffectivePan = v.Pan;
        }
    }

    /// <summary>Distance gain 0..1 of a placed sound.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float min, float max)
    {
        if (max < min)
        {
            max = min;
        }

        if (distance <= min)
        {
            return 1f;
        }

        if (mode == AudioRolloffMode.Linear)
        {
            // With min 1 and max 11, distance 6 gives 0.5. An empty range is silent past min,
            // which also avoids dividing by zero.
            return max <= min ? 0f : Math.Clamp(1f - ((distance - min) / (max - min)), 0f, 1f);
        }

        // With min 1 and max 500, distance 4 gives 0.25, and from 500 on the gain stays at 0.002.
        return min / Math.Min(distance, max);
    }

    private enum Op
    {
        Start,
        Update,
        Stop,
        Pause,
        Resume,
        EndFrame,
        Shutdown,
    }

    // a failing backend is logged and the game goes on
    private void Call(Op op, AudioVoice? v)
    {
        try
        {
            switch (op)
            {
                case Op.Start:
                    backend.Start(v!);
                    break;
                case Op.Update:
                    backend.Update(v!);
                    break;
                case Op.Stop:
                    backend.Stop(v!);
                    break;
                case Op.Pause:
                    backend.SetPaused(v!, true);
                    break;
                case Op.Resume:
                    backend.SetPaused(v!, false);
                    break;
                case Op.EndFrame:
                    backend.EndFrame();
                    break;
                // Handles Shutdown. A new Op needs its own case, or it would shut the backend
                // down.
                default:
                    backend.Shutdown();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"audio backend '{backend.Name}' ({op})");
        }
    }

    protected internal override void Shutdown()
    {
        // Loops over a copy because End removes from the list.
        foreach (var v in voices.ToArray())
        {
            End(v);
        }

        Call(Op.Shutdown, null);
    }
}

/// <summary>The player's volume sliders as factors 0–1.</summary>
public readonly record struct AudioMix(float Master, float Music, float Effects)
{
    /// <summary>
    /// A default AudioMix has zero factors and would silence everything, so full volume has to be
    /// built explicitly.
    /// </summary>
    public static AudioMix Full => new(1f, 1f, 1f);

    public float For(bool music) => Clamp(Master) * Clamp(music ? Music : Effects);

    /// <summary>
    /// A non-finite slider value counts as full volume.
    /// </summary>
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
