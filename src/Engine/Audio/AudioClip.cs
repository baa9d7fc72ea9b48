namespace TitanScope.Engine.Audio;

/// <summary>
/// Sound data: interleaved float PCM samples in [-1, 1] at a sample rate, or only a name the backend
/// knows (a file or a stream). Clips are shared assets.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    private AudioClip(string name, float[]? samples, int channels, int sampleRate, double lengthSeconds)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Length = (float)lengthSeconds;
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public string Name { get; }

    /// <summary>Interleaved samples; null for a clip known only by its resource name.</summary>
    public float[]? Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => Samples is null ? (int)(Length * SampleRate) : Samples.Length / Math.Max(1, Channels);

    /// <summary>Backend-specific handle cache (uploaded sound); owned by the backend.</summary>
    public object? BackendData { get; set; }

    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        return new AudioClip(name, samples, channels, sampleRate, (double)samples.Length / channels / sampleRate);
    }

    /// <summary>A clip the backend finds by <paramref name="resourceName"/>, of a known length.</summary>
    public static AudioClip Named(string resourceName, float lengthSeconds, int sampleRate = 44100) =>
        new(resourceName, null, 1, sampleRate, Math.Max(0, lengthSeconds));

    /// <summary>16-bit PCM of the samples (for backends and WAV export).</summary>
    public short[] ToPcm16()
    {
        var s = Samples ?? [];
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>The clip as a RIFF/WAVE file (16-bit PCM).</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        using var ms = new MemoryStream(44 + (pcm.Length * 2));
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + (pcm.Length * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var v in pcm)
        {
            w.Write(v);
        }

        w.Flush();
        return ms.ToArray();
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###}s)";
}
