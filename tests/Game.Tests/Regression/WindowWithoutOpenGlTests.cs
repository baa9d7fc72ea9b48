using TitanScope.Game.Tests.Desktop;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>A display the window cannot use ends the game with its own message and exit code, never a crash.</summary>
[Collection(nameof(WindowWithoutOpenGlTests))]
public sealed class WindowWithoutOpenGlTests(ITestOutputHelper output)
{
    [Theory]
    // the display check sees that the server has no OpenGL at all
    [InlineData("-screen 0 640x480x24 -extension GLX", null, 2, "has no OpenGL (GLX)")]
    // OpenGL is there but too old for the window's context: the window library fails after the check,
    // where Raylib used to crash in native code
    [InlineData("-screen 0 640x480x24", "2.1", 1, "the window could not be opened (GLFW: Error: 65543")]
    public void A_display_the_window_cannot_use_gets_the_hosts_message_not_a_segfault(string server, string? glVersion, int expectedCode, string expectedText)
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
            var env = new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = glVersion };
            var (code, _, stderr) = DesktopProcessTests.RunUnderXvfb(server, ["--scene", "axes-test", "--window", "320x240", "--frames", "3", "--data-dir", data], timeoutSeconds: 120, env);
            Assert.True(code == expectedCode, $"exit {code}\n{stderr}");
            Assert.Contains(expectedText, stderr, StringComparison.Ordinal);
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
