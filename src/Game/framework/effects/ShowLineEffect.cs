/*
 * Animates a line renderer as a scrolling wave and supplies the noise that shapes it. Start
 * captures the base amplitude and fills the points; after that Update shifts the heights one point
 * down the array on a timer and samples one fresh height for the end. SetStrengh gives a temporary
 * amplitude, which reaches the wave only through points sampled afterwards. The noise table is
 * built once from a fixed seed and then only read.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Framework.Effects;

/// <summary>A wavy line that scrolls sideways: heights from noise move one point toward the start at a time.</summary>
public sealed class ShowLineEffect : GameBehaviour
{
    public int PointCount = 10;
    public float length = 1f;
    public float rate = 1f;
    public float moveSpeed = 1f;

    /// <summary>Current amplitude; eases back to <see cref="m_strengh"/>.</summary>
    public float strengh = 1f;
    public float m_strengh;
    public float updateTime = 0.1f;
    public float m_updatetime;
    public float time;
    public Vector3[] points = [];

    private LineRenderer? line;
    private float clock;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        m_strengh = strengh;
        // At least two points, because x below divides by n - 1.
        var n = Math.Max(2, PointCount);
        points = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var x = (float)i / (n - 1);
            // Along y = 0 the noise stays within 0.25..0.75, so a height is at most a quarter of
            // strengh either way.
            points[i] = new Vector3(x, (Noise.Perlin(x * rate, 0f) - 0.5f) * strengh, 0f);
        }

        Write();
    }

    protected override void Update()
    {
        if (points.Length == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        clock += dt;
        time += dt;
        m_updatetime += dt;
        if (m_updatetime > updateTime)
        {
            // Ascending order matters: each point must read its right neighbour before that one is
            // overwritten.
            for (var i = 0; i < points.Length - 1; i++)
            {
                points[i].Y = points[i + 1].Y;
            }

            points[^1].Y = (Noise.Perlin(clock * rate, 0f) - 0.5f) * strengh;
            m_updatetime = 0f;
        }

        Write();
        // The factor grows with the seconds since SetStrengh and reaches 1 within about a second,
        // so strengh then lands on the base instead of only nearing it.
        strengh += (m_strengh - strengh) * Math.Clamp(time + (2f * dt), 0f, 1f);
    }

    /// <summary>Sets the amplitude (it then eases back to the base) and restarts the easing.</summary>
    public void SetStrengh(float s)
    {
        strengh = s;
        time = 0f;
    }

    private void Write()
    {
        line ??= GetComponent<LineRenderer>();
        if (line is not null)
        {
            line.SetPositions(points);
        }
    }
}

/// <summary>Two-dimensional gradient noise in about 0..1 (0.5 at whole coordinates).</summary>
public static class Noise
{
    private static readonly ImmutableArray<int> P = Permutation();

    public static float Perlin(float x, float y)
    {
        // The mask wraps negative cells too (-1 becomes 255), so the pattern repeats every 256
        // units.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = P[P[xi] + yi];
        var ab = P[P[xi] + yi + 1];
        var ba = P[P[xi + 1] + yi];
        var bb = P[P[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static ImmutableArray<int> Permutation()
    {
        var rng = new Random(1234);
        var p = Enumerable.Range(0, 256).ToArray();
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }

        // Perlin's largest index is 255 + 255 + 1 = 511, so the second copy spares it from
        // wrapping each sum.
        return [.. p, .. p, 0];
    }
}
