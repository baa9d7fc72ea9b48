namespace TitanScope.Game.Framework.Content.Sounds;

/// <summary>
/// A tiny offline synthesiser: voices are mixed into a mono buffer at a time offset. Every sound of
/// the game is made from these pieces at first use.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;
    private readonly Random rng;

    public Synth(float seconds, int seed)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        rng = new Random(seed);
    }

    public float[] Buffer { get; }

    public float Seconds => (float)Buffer.Length / Rate;

    public enum Wave
    {
        Sine,
        Square,
        Saw,
        Triangle,
    }

    /// <summary>A tone sweeping from <paramref name="f0"/> to <paramref name="f1"/> Hz, with attack and an exponential decay.</summary>
    public Synth Tone(float at, float length, float f0, float f1, float gain, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < Buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var u = (float)i / Math.Max(1, n);
            var f = f0 * MathF.Pow(f1 / f0, u);
            if (vibratoHz > 0)
            {
                f *= 1f + (vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t));
            }

            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => (2f * p) - 1f,
                Wave.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
                _ => MathF.Sin(2 * MathF.PI * p),
            };
            Buffer[start + i] += s * gain * Envelope(t, length, attack, decay);
        }

        return this;
    }

    /// <summary>Noise through a sweeping one-pole low-pass (cutoff <paramref name="c0"/> → <paramref name="c1"/> Hz).</summary>
    public Synth Noise(float at, float length, float c0, float c1, float gain, float attack = 0.002f, float decay = 0f, float highPass = 0f)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        float lp = 0, hpPrev = 0, hpOut = 0;
        for (var i = 0; i < n && start + i < Buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var u = (float)i / Math.Max(1, n);
            var cutoff = c0 * MathF.Pow(Math.Max(c1, 1f) / Math.Max(c0, 1f), u);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            var white = ((float)rng.NextDouble() * 2f) - 1f;
            lp += a * (white - lp);
            var s = lp;
            if (highPass > 0)
            {
                var rc = 1f / (2f * MathF.PI * highPass);
                var k = rc / (rc + (1f / Rate));
                hpOut = k * (hpOut + lp - hpPrev);
                hpPrev = lp;
                s = hpOut;
            }

            Buffer[start + i] += s * gain * Envelope(t, length, attack, decay);
        }

        return this;
    }

    /// <summary>A struck metal: inharmonic partials ringing down.</summary>
    public Synth Ring(float at, float length, float f, float gain)
    {
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f];
        for (var k = 0; k < ratios.Length; k++)
        {
            Tone(at, length / (1 + (k * 0.6f)), f * ratios[k], f * ratios[k], gain / (1 + k), Wave.Sine, 0.001f, length / (3f + k));
        }

        return this;
    }

    /// <summary>A deep kick: a falling sine.</summary>
    public Synth Thump(float at, float length, float f0, float f1, float gain) =>
        Tone(at, length, f0, f1, gain, Wave.Sine, 0.002f, length / 4f);

    /// <summary>Gain over the voice's own time: attack ramp, then exponential decay (0 = hold, short release).</summary>
    private static float Envelope(float t, float length, float attack, float decay)
    {
        var e = attack > 0 && t < attack ? t / attack : 1f;
        if (decay > 0)
        {
            e *= MathF.Exp(-t / decay);
        }

        var release = Math.Min(0.01f, length * 0.2f);
        if (t > length - release)
        {
            e *= Math.Max(0f, (length - t) / release);
        }

        return e;
    }

    /// <summary>Soft clips and scales the mix so its peak sits at <paramref name="peak"/>.</summary>
    public float[] Finish(float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < Buffer.Length; i++)
        {
            Buffer[i] = MathF.Tanh(Buffer[i]);
            max = Math.Max(max, MathF.Abs(Buffer[i]));
        }

        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < Buffer.Length; i++)
            {
                Buffer[i] *= k;
            }
        }

        return Buffer;
    }

    public float RandomRange(float a, float b) => a + ((b - a) * (float)rng.NextDouble());
}
