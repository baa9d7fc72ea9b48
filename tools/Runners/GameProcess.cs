using System.Diagnostics;

namespace TitanScope.Runners;

/// <summary>Starts the built game (the desktop executable's DLL) as a child process.</summary>
public static class GameProcess
{
    /// <summary>The game's DLL: beside this program when it was built with it, else under the
    /// repository's src/Desktop/bin (Release preferred).</summary>
    public static string FindDesktopDll()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "TitanScope.Desktop.dll");
        if (File.Exists(beside))
            return beside;

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "TitanScope.slnx")))
                continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "TitanScope.Desktop.dll");
                if (File.Exists(built))
                    return built;
            }
        }

        throw new FileNotFoundException("the game is not built: run 'dotnet build -c Release src/Desktop' first");
    }

    public static ProcessStartInfo StartInfo(string dll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the game to its end and returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        using var p = Process.Start(StartInfo(dll, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result + stderr.Result + $"\n(killed after {timeout.TotalSeconds:0} s)");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
