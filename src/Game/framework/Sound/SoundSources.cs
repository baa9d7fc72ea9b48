using TitanScope.Engine;
using TitanScope.Engine.Audio;

namespace TitanScope.Game;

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
}
