using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>What the command line asked of the platform services; the boot fills it from the launch options.</summary>
public sealed record ServiceOptions
{
    /// <summary>The options the running game was booted with.</summary>
    public static ServiceOptions Current
    {
        get => GameServices.State<OfGame>().Options;
        set => GameServices.State<OfGame>().Options = value;
    }

    /// <summary>Folder for settings and analytics; null keeps them in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>Remote configuration values given on the command line (key → value).</summary>
    public IReadOnlyDictionary<string, string> Remote { get; init; } = new Dictionary<string, string>();

    /// <summary>How the desktop stands in for rewarded videos: video, instant, unavailable, fail.</summary>
    public string AdMode { get; init; } = "video";

    /// <summary>Shows the level-skip debug panel.</summary>
    public bool DebugPanel { get; init; }

    /// <summary>Whether the player lets statistics be written (asked at each event, so the switch acts at once).</summary>
    public Func<bool> AnalyticsAllowed { get; init; } = static () => true;

    private sealed class OfGame
    {
        public ServiceOptions Options = new();
    }
}
