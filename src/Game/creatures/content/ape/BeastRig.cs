using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Content.Ape;

/// <summary>One bone of a beast's skeleton: its parent and where it sits in the parent's space.</summary>
public sealed record BeastBone(string Name, string? Parent, Vector3 LocalPosition);

/// <summary>
/// A hit zone a beast model asks for: the bone it rides on, the body part it stands for (by name), and a
/// capsule along the bone's local axis (0 = X, 1 = Y, 2 = Z) around <see cref="Center"/>. The zone is drawn
/// by the model's mesh of <see cref="MeshKey"/> (the bone's own unless given) and named after the bone, or
/// after its part when the bone carries two zones.
/// </summary>
public sealed record BeastZone(string Bone, string Part, float Radius, float Height, int Axis, Vector3 Center, int Hp = 10, string[]? Dependents = null, string? MeshKey = null)
{
    public string Mesh => MeshKey ?? Bone;
}

/// <summary>
/// The bones of one kind of beast, parents first. Clips address bones by their path below the
/// animator's object ("Hips/Spine/Chest"), which the skeleton works out once.
/// </summary>
public sealed class BeastSkeleton
{
    private readonly FrozenSet<string> bones;
    private readonly FrozenDictionary<string, string> paths;

    public BeastSkeleton(params BeastBone[] list)
    {
        Bones = [.. list];
        var made = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in list)
        {
            made[b.Name] = b.Parent is { } p ? made[p] + "/" + b.Name : b.Name;
        }

        paths = made.ToFrozenDictionary(StringComparer.Ordinal);
        bones = made.Keys.ToFrozenSet(StringComparer.Ordinal);
    }

    public ImmutableArray<BeastBone> Bones { get; }

    public string Path(string bone) => paths[bone];

    public bool Has(string bone) => bones.Contains(bone);

    /// <summary>Makes the bone objects under <paramref name="body"/>; returns them by name.</summary>
    public Dictionary<string, Transform> Build(Transform body)
    {
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in Bones)
        {
            var go = new GameObject(b.Name);
            go.Transform.SetParent(b.Parent is { } p ? made[p] : body, worldPositionStays: false);
            go.Transform.LocalPosition = b.LocalPosition;
            made[b.Name] = go.Transform;
        }

        return made;
    }
}

/// <summary>A pose: bone turns in degrees (Euler), and where the root bone (the hips) sits.</summary>
public sealed class BeastPose
{
    public Dictionary<string, Vector3> Turns { get; } = new(StringComparer.Ordinal);

    public Vector3? Hips { get; set; }

    public Vector3 this[string bone]
    {
        set => Turns[bone] = value;
    }

    /// <summary>A copy of this pose with the changes of <paramref name="edit"/> on top.</summary>
    public BeastPose With(Action<BeastPose> edit)
    {
        var p = new BeastPose { Hips = Hips };
        foreach (var (k, v) in Turns)
        {
            p.Turns[k] = v;
        }

        edit(p);
        return p;
    }

    /// <summary>This pose mirrored left to right (bones ending "_L" swap with "_R", yaw and roll flip).</summary>
    public BeastPose Mirrored()
    {
        var p = new BeastPose { Hips = Hips is { } h ? new Vector3(-h.X, h.Y, h.Z) : null };
        foreach (var (k, v) in Turns)
        {
            var other = k.EndsWith("_L", StringComparison.Ordinal) ? k[..^2] + "_R" : k.EndsWith("_R", StringComparison.Ordinal) ? k[..^2] + "_L" : k;
            p.Turns[other] = new Vector3(v.X, -v.Y, -v.Z);
        }

        return p;
    }
}

/// <summary>Writes clips from keyed poses over a skeleton, and places the events the behaviours answer.</summary>
public static class BeastClips
{
    /// <summary>The relay method clip events call, with the event's name as its argument.</summary>
    public const string RelayMethod = "DoCallBackEvent";

    /// <summary>
    /// A clip through <paramref name="keys"/>: every bone any key turns gets a rotation track (a key
    /// that leaves the bone out holds it at <paramref name="rest"/>), and the root bone a position track when a key places it.
    /// </summary>
    public static AnimationClip Build(string name, float length, bool loop, BeastSkeleton skeleton, BeastPose rest, params (float Time, BeastPose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var bones = keys.SelectMany(k => k.Pose.Turns.Keys).Concat(rest.Turns.Keys).Distinct().Where(skeleton.Has).ToList();
        foreach (var bone in bones)
        {
            var track = keys.Select(k => (k.Time, MathUtil.Euler(Turn(k.Pose, rest, bone)))).ToArray();
            clip.SetRotation(skeleton.Path(bone), KeyInterpolation.Smooth, track);
        }

        if (keys.Any(k => k.Pose.Hips is not null) || rest.Hips is not null)
        {
            var root = skeleton.Bones[0];
            var track = keys.Select(k => (k.Time, k.Pose.Hips ?? rest.Hips ?? root.LocalPosition)).ToArray();
            clip.SetPosition(skeleton.Path(root.Name), KeyInterpolation.Smooth, track);
        }

        return clip;
    }

    /// <summary>Adds an event that calls the relay with <paramref name="eventName"/> at <paramref name="time"/> seconds.</summary>
    public static AnimationClip Event(this AnimationClip clip, float time, string eventName)
    {
        clip.AddEvent(new AnimationEvent(time, RelayMethod, eventName));
        return clip;
    }

    /// <summary>Adds an event that calls <paramref name="method"/> itself on the animator's object.</summary>
    public static AnimationClip Call(this AnimationClip clip, float time, string method)
    {
        clip.AddEvent(new AnimationEvent(time, method));
        return clip;
    }

    /// <summary>Method the sound player on the animator's object answers with a sound key.</summary>
    public const string SoundMethod = "PlaySound3D";

    /// <summary>Adds an event that plays the sound of <paramref name="key"/> where the beast is.</summary>
    public static AnimationClip Sound(this AnimationClip clip, float time, string key)
    {
        clip.AddEvent(new AnimationEvent(time, SoundMethod, key));
        return clip;
    }

    /// <summary>A float track (a glow, an eyelid) on the object at <paramref name="path"/>.</summary>
    public static AnimationClip Float(this AnimationClip clip, string path, string property, params (float Time, float Value)[] keys)
    {
        clip.SetFloat(path, property, KeyInterpolation.Smooth, keys);
        return clip;
    }

    private static Vector3 Turn(BeastPose pose, BeastPose rest, string bone) =>
        pose.Turns.TryGetValue(bone, out var v) ? v : rest.Turns.TryGetValue(bone, out var r) ? r : Vector3.Zero;
}

/// <summary>
/// Drives the glow of the materials of the renderers below it (eyes): 0 is their resting emission,
/// 1 the full colour of <see cref="GlowColor"/>. Clips animate <see cref="Glow"/>.
/// </summary>
public sealed class GlowControl : GameBehaviour
{
    private readonly List<Material> materials = [];
    private float glow;

    public Color RestEmission { get; set; } = Color.Black;

    public Color GlowColor { get; set; } = Color.White;

    public float Glow
    {
        get => glow;
        set
        {
            glow = float.IsFinite(value) ? Math.Clamp(value, 0f, 1.5f) : 0f;
            Apply();
        }
    }

    /// <summary>Gives each renderer below its own copy of its material so one beast's glow stays its own.</summary>
    public void TakeMaterials()
    {
        materials.Clear();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Material is null)
            {
                continue;
            }

            r.Material = r.Material.Clone();
            materials.Add(r.Material);
        }

        Apply();
    }

    private void Apply()
    {
        var c = Color.LerpUnclamped(RestEmission, GlowColor, glow);
        foreach (var m in materials)
        {
            m.Emission = new Color(c.R, c.G, c.B, 1f);
        }
    }
}
