using TitanScope.Engine;
using TitanScope.Engine.Audio;

namespace TitanScope.Game.Framework.Sound;

/// <summary>Flat sound players keep a few audio sources and reuse whichever has gone quiet.</summary>
internal static class SoundSources
{
    /// <summary>An idle source from <paramref name="buffer"/>, or a new one under <paramref name="parent"/>.</summary>
    public static AudioSource TakeIdle(List<AudioSource> buffer, Transform parent, string name = "_sound2D")
    {
        buffer.RemoveAll(static s => !s.Exists());
        foreach (var s in buffer)
        {
            if (!s.IsPlaying)
            {
                return s;
            }
        }

        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        buffer.Add(source);
        return source;
    }

    /// <summary>
    /// Enters <paramref name="id"/> for <paramref name="source"/>, dropping older ids of that source first:
    /// a reused source must not answer to (or be stopped through) the id of the sound it played before.
    /// </summary>
    public static void Enter(Dictionary<int, AudioSource> playing, int id, AudioSource source, List<int> scratch)
    {
        scratch.Clear();
        foreach (var (old, s) in playing)
        {
            if (ReferenceEquals(s, source))
            {
                scratch.Add(old);
            }
        }

        foreach (var old in scratch)
        {
            playing.Remove(old);
        }

        playing[id] = source;
    }

    /// <summary>Drops the ids whose sound has ended; with <paramref name="destroy"/> their objects go too.</summary>
    public static void ForgetFinished(Dictionary<int, AudioSource> playing, List<int> scratch, bool destroy)
    {
        if (playing.Count == 0)
        {
            return;
        }

        scratch.Clear();
        foreach (var (id, s) in playing)
        {
            if (!s.Exists() || !s.IsPlaying)
            {
                scratch.Add(id);
                if (destroy && s.Exists())
                {
                    GameObject.Destroy(s.GameObject);
                }
            }
        }

        foreach (var id in scratch)
        {
            playing.Remove(id);
        }
    }

    /// <summary>Sets up <paramref name="source"/> for <paramref name="clip"/> and starts it after <paramref name="delay"/> seconds.</summary>
    public static void Play(AudioSource source, AudioClip clip, bool loop, float volume, bool mute, float delay)
    {
        source.Clip = clip;
        source.Loop = loop;
        source.Mute = mute;
        source.Volume = volume;
        source.PlayDelayed(delay);
    }

    /// <summary>A source on <paramref name="go"/> heard from the world, full volume within <paramref name="minDistance"/>.</summary>
    public static AudioSource AddPositioned(GameObject go, float minDistance)
    {
        var s = go.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Logarithmic;
        s.MinDistance = minDistance;
        return s;
    }
}
