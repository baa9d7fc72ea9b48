using System.Diagnostics;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>
/// An X server a test starts for the real window and always ends. Xvfb picks a free display number
/// itself and reports it once it takes connections, so runs at the same moment never clash, and
/// the server is killed whatever the game did, even when the run timed out or failed.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process server;

    private OwnDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display to hand the game, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb with <paramref name="serverArgs"/> ("-screen 0 640x480x24", "-extension GLX").</summary>
    public static OwnDisplay Start(string serverArgs)
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (serverArgs + " -nolisten tcp -displayfd 1").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            psi.ArgumentList.Add(a);
        }

        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            // the server writes its display number once it is ready for clients
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(120)) || !int.TryParse(number.Result, out var n))
            {
                throw new InvalidOperationException("Xvfb did not report a display");
            }

            return new OwnDisplay(server, ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch
        {
            End(server);
            throw;
        }
    }

    public void Dispose() => End(server);

    private static void End(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }

        p.Dispose();
    }
}
