using System.Numerics;

namespace TitanScope.Engine.Animation;

/// <summary>What a clip track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,

    /// <summary>A named float on a component of the target (see <see cref="AnimationPropertyBindings"/>).</summary>
    Float,
}

/// <summary>
/// One track of a clip: the object found by <see cref="Path"/> below the animator ("" is the animator's
/// own object, "arm_l/hand" a grandchild) and the property it drives.
/// </summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, AnimatedProperty property, string propertyName, object curve)
    {
        Path = path;
        Property = property;
        PropertyName = propertyName;
        Curve = curve;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>For float tracks: "Camera.FieldOfView", or "Component.Member" of a registered or public float.</summary>
    public string PropertyName { get; }

    /// <summary>A <see cref="Vector3Track"/>, <see cref="QuaternionTrack"/>, <see cref="AnimationCurve"/> or <see cref="FloatTrack"/>.</summary>
    public object Curve { get; }

    public float Duration => Curve switch
    {
        Vector3Track v => v.Duration,
        QuaternionTrack q => q.Duration,
        AnimationCurve c => c.Duration,
        FloatTrack f => f.Duration,
        _ => 0f,
    };

    internal float EvaluateFloat(float t) => Curve switch
    {
        AnimationCurve c => c.Evaluate(t),
        FloatTrack f => f.Evaluate(t),
        _ => 0f,
    };
}

/// <summary>
/// A moment in a clip that calls a method by name on the animator's object. The method may take no
/// argument, or one string, float, int, object or <see cref="AnimationEvent"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
    }

    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    public object? ObjectReferenceParameter { get; set; }

    public override string ToString() => $"{FunctionName}({StringParameter}) @ {Time:0.###}s";
}

/// <summary>
/// Keyframed tracks on transforms and float properties, with a length, a loop flag and timed events.
/// Clips are shared assets: an event added to a clip fires for every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = [];
    private List<AnimationEvent> events = [];
    private float? length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        if (length > 0)
        {
            this.length = length;
        }

        Loop = loop;
    }

    public string Name { get; set; }

    public bool Loop { get; set; }

    /// <summary>Seconds; the explicit length, else the last key of any track (at least 1/60 s).</summary>
    public float Length
    {
        get
        {
            if (length is { } l)
            {
                return l;
            }

            var max = 0f;
            foreach (var t in tracks)
            {
                max = Math.Max(max, t.Duration);
            }

            return Math.Max(max, 1f / 60f);
        }
        set => length = value > 0 ? value : null;
    }

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Bumped when events change, so players re-read them.</summary>
    public int EventVersion { get; private set; }

    /// <summary>A copy of the events in time order; setting replaces them all.</summary>
    public AnimationEvent[] Events
    {
        get => [.. events];
        set
        {
            events = [.. value];
            SortEvents();
        }
    }

    internal List<AnimationEvent> EventList => events;

    public AnimationClip SetPosition(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new ClipTrack(path, AnimatedProperty.LocalPosition, "", new Vector3Track(keys, interpolation)));

    public AnimationClip SetPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        SetPosition(path, KeyInterpolation.Linear, keys);

    public AnimationClip SetRotation(string path, KeyInterpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Add(new ClipTrack(path, AnimatedProperty.LocalRotation, "", new QuaternionTrack(keys, interpolation)));

    public AnimationClip SetRotation(string path, params (float Time, Quaternion Value)[] keys) =>
        SetRotation(path, KeyInterpolation.Linear, keys);

    /// <summary>Rotation keys as Euler angles in degrees.</summary>
    public AnimationClip SetEuler(string path, KeyInterpolation interpolation, params (float Time, Vector3 Degrees)[] keys) =>
        SetRotation(path, interpolation, [.. keys.Select(k => (k.Time, MathUtil.Euler(k.Degrees)))]);

    public AnimationClip SetEuler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        SetEuler(path, KeyInterpolation.Linear, keys);

    public AnimationClip SetScale(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new ClipTrack(path, AnimatedProperty.LocalScale, "", new Vector3Track(keys, interpolation)));

    public AnimationClip SetFloat(string path, string propertyName, AnimationCurve curve) =>
        Add(new ClipTrack(path, AnimatedProperty.Float, propertyName, curve));

    public AnimationClip SetFloat(string path, string propertyName, KeyInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Add(new ClipTrack(path, AnimatedProperty.Float, propertyName, new FloatTrack(keys, interpolation)));

    public void AddEvent(AnimationEvent e)
    {
        events.Add(e);
        SortEvents();
    }

    public AnimationEvent AddEvent(float time, string functionName, string stringParameter = "")
    {
        var e = new AnimationEvent(time, functionName, stringParameter);
        AddEvent(e);
        return e;
    }

    public bool RemoveEvent(AnimationEvent e)
    {
        var removed = events.Remove(e);
        if (removed)
        {
            EventVersion++;
        }

        return removed;
    }

    /// <summary>Removes every event matching <paramref name="match"/>; returns how many went.</summary>
    public int RemoveEvents(Predicate<AnimationEvent> match)
    {
        var n = events.RemoveAll(match);
        if (n > 0)
        {
            EventVersion++;
        }

        return n;
    }

    public void ClearEvents()
    {
        events.Clear();
        EventVersion++;
    }

    private AnimationClip Add(ClipTrack track)
    {
        tracks.RemoveAll(t => t.Path == track.Path && t.Property == track.Property && t.PropertyName == track.PropertyName);
        tracks.Add(track);
        return this;
    }

    private void SortEvents()
    {
        // stable: events at the same time keep their order of addition
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToList();
        events = ordered;
        EventVersion++;
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###}s{(Loop ? ", loop" : "")})";
}
