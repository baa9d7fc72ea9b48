using System.Numerics;

namespace TitanScope.Engine.Tweening;

/// <summary>
/// A tween that moves a vector from a start value read when it begins, by a function of progress that knows
/// the start: jumps, shakes and punches. Each ends exactly where its function says at progress 1.
/// </summary>
internal sealed class PathTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Func<Vector3, float, Vector3> path;
    private readonly Action? prepare;
    private Vector3 start;

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Func<Vector3, float, Vector3> path, Action? prepare = null)
    {
        this.getter = getter;
        this.setter = setter;
        this.path = path;
        this.prepare = prepare;
        Duration = Math.Max(0f, duration);
    }

    protected override void Capture()
    {
        start = getter();
        prepare?.Invoke();
    }

    protected override void Apply(float p) => setter(path(start, p));
}

/// <summary>Jumps, shakes and punches: the tweens that make hits, landings and throws feel physical.</summary>
public static class MotionTweens
{
    /// <summary>
    /// Moves to <paramref name="end"/> (world space) in <paramref name="jumps"/> hops, each arcing up by
    /// <paramref name="height"/> metres above the straight line; lands exactly on the end. Linear by default.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float height, int jumps, float duration)
    {
        var hops = Math.Max(1, jumps);
        var tween = new PathTween(() => t.Position, v => t.Position = v, duration, (start, p) =>
        {
            var k = p * hops;
            var f = k - MathF.Floor(k);
            if (p >= 1f)
            {
                f = 0f;
            }

            return Vector3.Lerp(start, end, p) + new Vector3(0, height * 4f * f * (1f - f), 0);
        });
        return Add(tween, t).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> metres per axis, <paramref name="vibrato"/>
    /// times a second, each kick turned up to <paramref name="randomness"/> degrees away from straight back;
    /// with <paramref name="fadeOut"/> the kicks die down. Ends where it started.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var kicks = new List<Vector3>();
        var tween = new PathTween(() => t.LocalPosition, v => t.LocalPosition = v, duration, (start, p) => start + Along(kicks, p),
            () => Kicks(kicks, duration, strength, vibrato, randomness, fadeOut));
        return Add(tween, t).SetEase(Ease.Linear);
    }

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis; ends on the start rotation.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var kicks = new List<Vector3>();
        var rest = Quaternion.Identity;
        var tween = new PathTween(() => Vector3.Zero, offset => t.LocalRotation = rest * MathUtil.Euler(offset), duration, (_, p) => Along(kicks, p), () =>
        {
            rest = t.LocalRotation;
            Kicks(kicks, duration, strength, vibrato, randomness, fadeOut);
        });
        return Add(tween, t).SetEase(Ease.Linear);
    }

    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Punches the local scale out by <paramref name="punch"/> and springs back, swinging past the rest scale
    /// by <paramref name="elasticity"/> (0 never, 1 as far) <paramref name="vibrato"/> times a second. Ends on the start scale.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PathTween(() => t.LocalScale, v => t.LocalScale = v, duration, (start, p) => start + (punch * Punch(p, duration, vibrato, elasticity))), t).SetEase(Ease.Linear);

    /// <summary>Punches the local position by <paramref name="punch"/> and springs back (a recoil, a hit reaction).</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PathTween(() => t.LocalPosition, v => t.LocalPosition = v, duration, (start, p) => start + (punch * Punch(p, duration, vibrato, elasticity))), t).SetEase(Ease.Linear);

    /// <summary>The punch curve: 0 at both ends, first out to 1, then damped swings.</summary>
    internal static float Punch(float p, float duration, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        var swings = Math.Max(1, (int)MathF.Round(vibrato * duration));
        var s = MathF.Sin(p * MathF.PI * ((2 * swings) - 1));
        if (s < 0f)
        {
            s *= Math.Clamp(elasticity, 0f, 1f);
        }

        return s * (1f - p);
    }

    private static Tween Add(Tween tween, Transform t) => GameEngine.RequireCurrent().Tweens.Add(tween).SetTarget(t.GameObject);

    /// <summary>Where the shake stands at progress p, between the kicks (the last kick is back at rest).</summary>
    private static Vector3 Along(List<Vector3> kicks, float p)
    {
        if (kicks.Count == 0 || p >= 1f)
        {
            return Vector3.Zero;
        }

        var x = Math.Clamp(p, 0f, 1f) * kicks.Count;
        var i = Math.Min((int)x, kicks.Count - 1);
        var from = i == 0 ? Vector3.Zero : kicks[i - 1];
        return Vector3.Lerp(from, kicks[i], x - i);
    }

    private static void Kicks(List<Vector3> kicks, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        kicks.Clear();
        var n = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var direction = GameRandom.OnUnitSphere;
        var spread = Math.Clamp(randomness, 0f, 180f) * MathUtil.Deg2Rad;
        for (var i = 0; i < n - 1; i++)
        {
            var fade = fadeOut ? 1f - ((float)i / (n - 1)) : 1f;
            kicks.Add(direction * strength * fade);

            // the next kick goes roughly back the other way, turned by up to the randomness
            var axis = Vector3.Normalize(Vector3.Cross(direction, GameRandom.OnUnitSphere) + new Vector3(1e-4f, 0, 0));
            direction = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, GameRandom.Range(-spread, spread)));
        }

        kicks.Add(Vector3.Zero);
    }
}
