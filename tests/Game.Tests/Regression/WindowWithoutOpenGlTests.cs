using TitanScope.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A display the window cannot use ends the game with its own message and exit code, never a crash.</summary>
[Collection(nameof(WindowWithoutOpenGlTests))]
public sealed class WindowWithoutOpenGlTests(ITestOutputHelper output)
{
    [Fact]
    public void A_display_without_OpenGL_gets_the_hosts_message_not_a_segfault()
    {
        if (DesktopProcessTests.Xvfb() is null)
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        var data = Path.Combine(Path.GetTempPath(), "titanscope-noglx-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the server is the test's own and is ended with the run, whatever the game did
            var (code, _, stderr) = DesktopProcessTests.RunUnderXvfb("-screen 0 640x480x24 -extension GLX", ["--scene", "axes-test", "--window", "320x240", "--frames", "3", "--data-dir", data], timeoutSeconds: 120);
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
