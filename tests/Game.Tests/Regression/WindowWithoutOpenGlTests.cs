using TitanScope.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A display the window cannot use ends the game with its own message and exit code, never a crash.</summary>
public sealed class WindowWithoutOpenGlTests(ITestOutputHelper output)
{
    [Fact]
    public void A_display_without_OpenGL_gets_the_hosts_message_not_a_segfault()
    {
        if (DesktopProcessTests.Xvfb() is not { } xvfb)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var data = Path.Combine(Path.GetTempPath(), "titanscope-noglx-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["-a", "-s", "-screen 0 640x480x24 -extension GLX", DesktopProcessTests.Dotnet(), DesktopProcessTests.DesktopDll(), "--scene", "axes-test", "--window", "320x240", "--frames", "3", "--data-dir", data];
            var (code, _, stderr) = DesktopProcessTests.Run(xvfb, args, timeoutSeconds: 120);

            // another run may take the same display number at the same moment; try another one then
            for (var attempt = 1; attempt < 4 && !stderr.Contains("OpenGL", StringComparison.Ordinal); attempt++)
            {
                Thread.Sleep(Random.Shared.Next(200, 900));
                (code, _, stderr) = DesktopProcessTests.Run(xvfb, args, timeoutSeconds: 120);
            }

            Assert.True(code == 2, $"exit {code}\n{stderr}");
            Assert.Contains("has no OpenGL (GLX)", stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
