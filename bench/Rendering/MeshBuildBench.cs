/*
 * Compares building a 40-part figure with a seed not used before against building the seed 1
 * figure again through the same MeshCache. Run alternates the two in each of 200 rounds and
 * reports the median and 95th percentile of both. The shared cache and the ever-rising seed keep
 * the two cases apart, so both must live through the whole run.
 */
using System.Diagnostics;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Bench.Rendering;

/// <summary>Cost of building a 40-part figure's meshes from nothing and again from the cache.</summary>
public sealed class MeshBuildBench : IBenchSuite
{
    public string Name => "meshbuild";

    public void Run(TextWriter output)
    {
        var cache = new MeshCache();
        var seed = 0;

        // warm the JIT on both paths
        for (var i = 0; i < 50; i++)
        {
            // The warm-up uses seeds 0 to 49, so the measured cold builds get 50 to 249 and never
            // meet seed 1 again.
            BuildFigure(seed++, cache);
            BuildFigure(1, cache);
        }

        var cold = new List<double>();
        var warm = new List<double>();
        var vertices = 0;
        for (var i = 0; i < 200; i++)
        {
            var sw = Stopwatch.StartNew();
            // Only the last figure's vertex count survives the loop, and both rows print it.
            vertices = BuildFigure(seed++, cache);
            cold.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            BuildFigure(1, cache);
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }

        output.WriteLine("| 40-part figure | median (ms) | p95 (ms) | budget (ms) | vertices |");
        output.WriteLine("|---|---:|---:|---:|---:|");
        output.WriteLine($"| from scratch | {Percentile(cold, 0.5):0.000} | {Percentile(cold, 0.95):0.000} | 2 | {vertices} |");
        output.WriteLine($"| from the cache | {Percentile(warm, 0.5):0.000} | {Percentile(warm, 0.95):0.000} | 0.1 | {vertices} |");
    }

    /// <summary>40 parts, one mesh per part as a figure's bones would have, each from its own builder.</summary>
    private static int BuildFigure(int seed, MeshCache cache)
    {
        var skin = Paint.Solid(new Color(0.79f, 0.55f, 0.31f)).Tinted(0.06f, 0.7f);
        var vertices = 0;
        for (var part = 0; part < 40; part++)
        {
            // Each part has its own builder, but all share the cache passed in.
            var b = new MeshBuilder(seed) { Cache = cache };
            // The remainder cycles through four shapes, so a figure has ten of each.
            switch (part % 4)
            {
                case 0:
                    b.Superellipsoid(new Vector3(1.2f, 1.5f, 0.8f), 0.5f, 0.7f, paint: skin);
                    break;
                case 1:
                    b.Tube([Vector3.Zero, new(0.2f, -1.2f, 0.1f), new(0.1f, -2.4f, 0.3f)], 0.4f, 0.3f, paint: skin);
                    break;
                case 2:
                    b.Capsule(0.3f, 1.4f, paint: skin);
                    b.Sphere(0.2f, at: new Vector3(0, 0.8f, 0.2f), paint: Color.Black);
                    break;
                default:
                    b.Box(new Vector3(0.6f, 0.3f, 1f), paint: skin);
                    break;
            }

            vertices += b.Build().Vertices.Length;
        }

        return vertices;
    }

    /// <summary>
    /// Picks a sorted value without interpolating: with 200 values, 0.5 takes index 100 and 0.95
    /// index 190. Min keeps p = 1 inside the list, which must not be empty.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
