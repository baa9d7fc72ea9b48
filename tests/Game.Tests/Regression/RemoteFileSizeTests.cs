using TitanScope.Engine;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Regression;

/// <summary>The remote configuration file is read only up to a size a real one never reaches, and saying so when it is bigger.</summary>
[Collection(nameof(RemoteFileSizeTests))]
public sealed class RemoteFileSizeTests : GameFixture
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(RemoteConfig.MaxFileBytes + 1, false)]
    public void An_oversized_remote_file_is_refused_with_a_warning(long padding, bool read)
    {
        ListenToLog();
        var dir = Path.Combine(Path.GetTempPath(), "titanscope-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, RemoteConfig.FileName), "{\"Mix2\": \"C\", \"pad\": \"" + new string('x', (int)padding) + "\"}");
            var config = RemoteConfig.Load(dir, null);
            Assert.Equal(read ? "C" : null, config.Get("Mix2"));
            Assert.Equal(!read, Logged.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("are not read", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
