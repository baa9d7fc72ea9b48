using System.Numerics;

namespace TitanScope.Engine.Tweening;

/// <summary>Steps every live tween once per frame, scaled or unscaled as each asks.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> active = [];

    public int Count => active.Count;

    internal T Add<T>(T tween)
        where T : Tween
    {
        active.Add(tween);
        return tween;
    }

    internal void Update(float scaledDt, float unscaledDt)
    {
        // tweens made during this pass sit past the end and start on the next update
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsActive && !t.IsNested)
            {
                t.Advance(t.IsUnscaled ? unscaledDt : scaledDt);
            }
        }

        active.RemoveAll(static t => !t.IsActive || t.IsNested);
    }

    /// <summary>Kills every live tween with this id; returns how many.</summary>
    public int Kill(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Kills every live tween on this target; returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    public void KillAll()
    {
        KillWhere(static _ => true, false);
    }

    public bool IsTweening(object id)
    {
        foreach (var t in active)
        {
            if (t.IsActive && Equals(t.Id, id))
            {
                return true;
            }
        }

        return false;
    }

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        // a kill callback may make or kill tweens, so pick the victims first
        var victims = active.FindAll(t => t.IsActive && match(t));
        foreach (var t in victims)
        {
            t.Kill(complete);
        }

        return victims.Count;
    }
}

/// <summary>Making and killing tweens on the running engine.</summary>
public static class Tweens
{
    private static TweenManager Manager => GameEngine.RequireCurrent().Tweens;

    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Manager.Add(new ValueTween<T>(getter, setter, end, duration, lerp));

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, MathUtil.LerpUnclamped);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, p) => a + ((b - a) * p));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, p) => a + ((b - a) * p));

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(getter, setter, end, duration, static (a, b, p) => Quaternion.Slerp(a, b, p));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, static (a, b, p) => Color.LerpUnclamped(a, b, p));

    /// <summary>An integer tween; the value is rounded to the nearest integer at every step.</summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        To(getter, setter, end, duration, RoundedLerp);

    /// <summary>Tweens a plain float from <paramref name="from"/> to <paramref name="to"/>, reporting each value.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue) =>
        Between(from, to, duration, onValue, MathUtil.LerpUnclamped);

    /// <summary>Tweens a plain integer, rounded at every step, reporting each value.</summary>
    public static ValueTween<int> Int(int from, int to, float duration, Action<int> onValue) =>
        Between(from, to, duration, onValue, RoundedLerp);

    // Doubles hold every int exactly, so p = 1 lands on b for any pair; a float would stop within 2^-24 of
    // the span (a balance of 100,000,237 showed 100,000,240). The span is taken in 64 bits so it cannot
    // overflow, and an overshooting ease is held to what an int can show.
    private static int RoundedLerp(int a, int b, float p) =>
        (int)Math.Clamp(Math.Round(a + (((long)b - a) * (double)p)), int.MinValue, int.MaxValue);

    private static ValueTween<T> Between<T>(T from, T to, float duration, Action<T> onValue, Func<T, T, float, T> lerp)
    {
        var value = from;
        var t = To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration, lerp);
        t.From(from);
        return t;
    }

    /// <summary>A tween that does nothing but wait, then completes.</summary>
    public static Tween Delay(float seconds, Action onComplete) => Float(0, 1, seconds, static _ => { }).SetEase(Ease.Linear).OnComplete(onComplete);

    public static Sequence Sequence() => Manager.Add(new Sequence());

    public static int Kill(object id, bool complete = false) => Manager.Kill(id, complete);

    public static int KillTarget(object target, bool complete = false) => Manager.KillTarget(target, complete);

    public static void KillAll() => Manager.KillAll();

    public static bool IsTweening(object id) => Manager.IsTweening(id);
}

/// <summary>Tween shortcuts for transforms.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t.GameObject);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t.GameObject);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, to, duration).SetTarget(t.GameObject);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, to, duration).SetTarget(t.GameObject);

    /// <summary>Tweens the local Euler angles (degrees), which can turn more than half a circle.</summary>
    public static Tween TweenLocalEuler(this Transform t, Vector3 toDegrees, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, toDegrees, duration).SetTarget(t.GameObject);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t.GameObject);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Kills every tween on this transform's object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.KillTarget(t.GameObject, complete);
}
