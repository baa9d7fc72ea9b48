using System.Numerics;

namespace TitanScope.Engine.Animation;

/// <summary>How a track moves between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight lines between keys (rotations slerp).</summary>
    Linear,

    /// <summary>Catmull-Rom through the keys: soft arrivals and departures, passes every key.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a float curve: a value at a time, with Hermite slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A float over time made of Hermite segments. Before the first key it holds the first value, after
/// the last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys) => this.keys = Sorted(keys);

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Length;

    public float Duration => keys.Length == 0 ? 0 : keys[^1].Time;

    /// <summary>A straight ramp from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Ease in and out from (t0, v0) to (t1, v1): flat slopes at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public void AddKey(Keyframe key) => keys = Sorted([.. keys, key]);

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (k.Length == 1 || time <= k[0].Time)
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        var i = FindSegment(time);
        var a = k[i];
        var b = k[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2 * t3) - (3 * t2) + 1;
        var h10 = t3 - (2 * t2) + t;
        var h01 = (-2 * t3) + (3 * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private int FindSegment(float time)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static Keyframe[] Sorted(Keyframe[] k)
    {
        var copy = (Keyframe[])k.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

/// <summary>Keys of one value type over time, with an interpolation mode.</summary>
public abstract class KeyTrack<T>
{
    protected KeyTrack((float Time, T Value)[] keys, KeyInterpolation interpolation)
    {
        var copy = ((float Time, T Value)[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = copy;
        Interpolation = interpolation;
    }

    public (float Time, T Value)[] Keys { get; }

    public KeyInterpolation Interpolation { get; }

    public float Duration => Keys.Length == 0 ? 0 : Keys[^1].Time;

    public T Evaluate(float time)
    {
        var k = Keys;
        if (k.Length == 0)
        {
            return default!;
        }

        if (k.Length == 1 || time <= k[0].Time)
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        var i = 0;
        while (i < k.Length - 2 && k[i + 1].Time <= time)
        {
            i++;
        }

        var span = k[i + 1].Time - k[i].Time;
        var t = span <= 0 ? 1f : (time - k[i].Time) / span;
        return Interpolation switch
        {
            KeyInterpolation.Step => k[i].Value,
            KeyInterpolation.Smooth => Smooth(k[Math.Max(i - 1, 0)].Value, k[i].Value, k[i + 1].Value, k[Math.Min(i + 2, k.Length - 1)].Value, t),
            _ => Lerp(k[i].Value, k[i + 1].Value, t),
        };
    }

    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Smooth(T p0, T p1, T p2, T p3, float t);

    protected static float CatmullRom(float p0, float p1, float p2, float p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2 * p1) + ((-p0 + p2) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + ((-p0 + (3 * p1) - (3 * p2) + p3) * t3));
    }
}

public sealed class Vector3Track((float Time, Vector3 Value)[] keys, KeyInterpolation interpolation = KeyInterpolation.Linear)
    : KeyTrack<Vector3>(keys, interpolation)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    protected override Vector3 Smooth(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        new(CatmullRom(p0.X, p1.X, p2.X, p3.X, t), CatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, t), CatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, t));
}

public sealed class QuaternionTrack((float Time, Quaternion Value)[] keys, KeyInterpolation interpolation = KeyInterpolation.Linear)
    : KeyTrack<Quaternion>(keys, interpolation)
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    // smooth rotation: slerp with an eased parameter keeps the path on the sphere
    protected override Quaternion Smooth(Quaternion p0, Quaternion p1, Quaternion p2, Quaternion p3, float t) =>
        Quaternion.Slerp(p1, p2, t * t * (3 - (2 * t)));
}

public sealed class FloatTrack((float Time, float Value)[] keys, KeyInterpolation interpolation = KeyInterpolation.Linear)
    : KeyTrack<float>(keys, interpolation)
{
    protected override float Lerp(float a, float b, float t) => a + ((b - a) * t);

    protected override float Smooth(float p0, float p1, float p2, float p3, float t) => CatmullRom(p0, p1, p2, p3, t);
}
