using System.Globalization;
using System.Text;
using TitanScope.Engine.Rendering;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// Which parts of the world the triangles in view belong to, frame by frame: a part is the place of a
/// renderer in the scene, the top two names of its place and its own, numbers blurred ("map/buildings/…/tower_#x#x#"),
/// so a city's hundred towers count as one part. For measuring where a frame's triangles go.
/// </summary>
internal sealed class ViewCensus
{
    private const int TopNames = 2;
    private readonly Dictionary<MeshRenderer, string> parts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> frame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> totals = new(StringComparer.Ordinal);
    private int frames;

    public IReadOnlyDictionary<string, int> Frame => frame;

    public void BeginFrame() => frame.Clear();

    public void Add(MeshRenderer renderer, int triangles)
    {
        if (!parts.TryGetValue(renderer, out var part))
        {
            part = PartOf(renderer.Transform);
            parts[renderer] = part;
        }

        frame[part] = frame.GetValueOrDefault(part) + triangles;
    }

    /// <summary>The frame was a steady one: its counts go into the summary.</summary>
    public void Commit()
    {
        foreach (var (part, n) in frame)
        {
            totals[part] = totals.GetValueOrDefault(part) + n;
        }

        frames++;
        if (parts.Count > 20_000)
        {
            // renderers of finished levels; the names come back on demand
            parts.Clear();
        }
    }

    /// <summary>The frame's parts as "part=triangles" words, the biggest first.</summary>
    public string FrameLine() => string.Join(' ', frame.OrderByDescending(kv => kv.Value).Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value}")));

    /// <summary>Mean triangles per steady frame for each part, the biggest first.</summary>
    public string Summary()
    {
        if (frames == 0)
        {
            return "triangles in view by part: no steady frames";
        }

        var sb = new StringBuilder("triangles in view by part (mean per frame):");
        foreach (var (part, n) in totals.OrderByDescending(kv => kv.Value).Take(40))
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n  {n / (double)frames,9:0} {part}");
        }

        return sb.ToString();
    }

    /// <summary>The renderer's part: the two top names of its place in the scene and its own, digits blurred.</summary>
    public static string PartOf(TitanScope.Engine.Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent)
        {
            names.Add(at.GameObject.Name);
        }

        names.Reverse();
        var top = names.Take(Math.Min(TopNames, names.Count - 1)).Select(Blur);
        var between = names.Count > TopNames + 1 ? "/…/" : "/";
        return names.Count == 1 ? Blur(names[0]) : string.Join('/', top) + between + Blur(names[^1]);
    }

    /// <summary>Runs of digits become one '#': "tower_12x30" and "tower_4x9" are the same part.</summary>
    public static string Blur(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsAsciiDigit(c))
            {
                if (sb.Length == 0 || sb[^1] != '#')
                {
                    sb.Append('#');
                }
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
