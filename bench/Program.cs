using System.Reflection;

namespace TitanScope.Bench;

/// <summary>A group of measurements, printed as one table.</summary>
public interface IBenchSuite
{
    /// <summary>Short name used on the command line ("engine", "physics", "economy").</summary>
    string Name { get; }

    void Run(TextWriter output);
}

/// <summary>
/// Runs every benchmark suite in this assembly, or the ones named on the command line:
/// <c>dotnet run -c Release --project bench -- physics economy</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        TitanScope.Engine.Log.ConsoleEnabled = false;
        if (args is [Rendering.FloorWindow.Verb, var tris, var frames])
        {
            return Rendering.FloorWindow.Run(int.Parse(tris, System.Globalization.CultureInfo.InvariantCulture), int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
        }

        var suites = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? suites : suites.Where(s => args.Contains(s.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no suite named {string.Join(", ", args)}; have: {string.Join(", ", suites.Select(s => s.Name))}");
            return 2;
        }

        foreach (var s in chosen)
        {
            Console.WriteLine($"## {s.Name}");
            s.Run(Console.Out);
            Console.WriteLine();
        }

        return 0;
    }
}
