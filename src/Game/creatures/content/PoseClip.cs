using System.Numerics;
using TitanScope.Engine.Animation;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// Writes a clip from whole poses: each key names the bones it bends (Euler degrees from the rest pose);
/// every bone the clip touches gets a key at every pose, at rest where the pose leaves it out. Poses of
/// one side mirror onto the other by bone name ("_L" / "_R").
/// </summary>
public sealed class PoseClip
{
    private readonly List<(float Time, Dictionary<string, Vector3> Bones, Vector3 Hips)> keys = [];
    private readonly List<(float Time, string Name)> events = [];

    public PoseClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>A pose at <paramref name="time"/>; <paramref name="hips"/> moves the hips from rest (fractions of the height).</summary>
    public PoseClip Key(float time, Vector3 hips, params (string Bone, Vector3 Euler)[] bones)
    {
        // a bone named twice takes its last bend
        var pose = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var (bone, euler) in bones)
            pose[bone] = euler;
        keys.Add((time, pose, hips));
        return this;
    }

    public PoseClip Key(float time, params (string Bone, Vector3 Euler)[] bones) => Key(time, Vector3.Zero, bones);

    /// <summary>The same pose again at <paramref name="time"/> (a hold).</summary>
    public PoseClip Hold(float time)
    {
        var last = keys[^1];
        keys.Add((time, new Dictionary<string, Vector3>(last.Bones), last.Hips));
        return this;
    }

    /// <summary>An animation event through the creature's relay at <paramref name="time"/>.</summary>
    public PoseClip Event(float time, string name)
    {
        events.Add((time, name));
        return this;
    }

    /// <summary>The mirror image: left and right bones swap, sideways turns change sign.</summary>
    public PoseClip Mirrored(string name, Func<string, string>? renameEvent = null)
    {
        var m = new PoseClip(name, Length, Loop);
        foreach (var (t, bones, hips) in keys)
            m.keys.Add((t, bones.ToDictionary(b => MirrorName(b.Key), b => new Vector3(b.Value.X, -b.Value.Y, -b.Value.Z)), new Vector3(-hips.X, hips.Y, hips.Z)));
        foreach (var (t, e) in events)
            m.events.Add((t, renameEvent?.Invoke(e) ?? e));
        return m;
    }

    /// <summary>
    /// The clip on the bones of <paramref name="paths"/> (bone name → path below the animator);
    /// <paramref name="rest"/> adds a standing bend (a hunch) to every key; hips move by <paramref name="scale"/>.
    /// </summary>
    public AnimationClip Build(IReadOnlyDictionary<string, string> paths, IReadOnlyDictionary<string, Vector3> rest, Vector3 hipsRest, float scale)
    {
        var clip = new AnimationClip(Name, Length, Loop);
        var used = keys.SelectMany(k => k.Bones.Keys).Distinct().Where(paths.ContainsKey).ToList();
        foreach (var bone in rest.Keys)
        {
            if (paths.ContainsKey(bone) && !used.Contains(bone))
                used.Add(bone);
        }

        var sorted = keys.OrderBy(k => k.Time).ToList();
        foreach (var bone in used)
        {
            var track = sorted.Select(k => (k.Time, (k.Bones.TryGetValue(bone, out var e) ? e : Vector3.Zero) + rest.GetValueOrDefault(bone))).ToArray();
            clip.SetEuler(paths[bone], KeyInterpolation.Smooth, track);
        }

        if (paths.TryGetValue("Hips", out var hipsPath) && sorted.Any(k => k.Hips != Vector3.Zero))
            clip.SetPosition(hipsPath, KeyInterpolation.Smooth, [.. sorted.Select(k => (k.Time, hipsRest + (k.Hips * scale)))]);

        foreach (var (t, e) in events)
            clip.AddEvent(t, UIAnimationEvent.CallbackMethod, e);
        return clip;
    }

    public static string MirrorName(string bone) =>
        bone.EndsWith("_L", StringComparison.Ordinal) ? bone[..^2] + "_R" :
        bone.EndsWith("_R", StringComparison.Ordinal) ? bone[..^2] + "_L" : bone;

    public static (string, Vector3) B(string bone, float x, float y = 0f, float z = 0f) => (bone, new Vector3(x, y, z));
}
